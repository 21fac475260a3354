using System.Diagnostics;
using Tarnwick.Platform;
using Xunit.Abstractions;

namespace Tarnwick.Game.Tests;

/// <summary>
/// Fair geometry, proved by playing: the autopilot runs the real road of "m1" (no obstacles on it) for many pieces
/// and seeds, with mega head starts thrown in, and must never die by the road alone; every exit kind turns up; no
/// piece goes while the cowboy is on it; no piece is laid over one still standing. Left to itself the cowboy runs
/// straight into the first gap where the road turns.
/// </summary>
public class TrackSoakTests(ITestOutputHelper output)
{
    const int Seeds = 20, Pieces = 300;
    /// <summary>Seconds of game time between the head starts the soak throws in (on average), besides those picked up.</summary>
    const float HeadStartEvery = 25f;

    /// <summary>
    /// The road as played: pickups on it (the autopilot takes head starts as they come) and more head starts thrown in.
    /// A head start lifts the speed by up to 2.2 times during a piece's life; pieces live as long as their crossing
    /// takes at the speed they were made at, so a loop round a dual piece's short arm (the quickest way back, 1.76
    /// times a crossing) can bring a new piece over one about to go while the cowboy is elsewhere. That is counted
    /// and printed; what must never happen is the cowboy meeting it: running on ground two standing pieces share.
    /// </summary>
    [Fact]
    public void The_autopilot_runs_every_seed_without_dying_and_the_road_stays_fair()
    {
        var runs = Soak(seed => new TrackRun(seed, headStartEvery: HeadStartEvery));
        var faults = new List<string>();
        int overlaps = 0;
        foreach (var run in runs)
        {
            if (run.Failure != null) faults.Add(run.Describe());
            foreach (var (piece, at) in run.Log.RemovedUnderCowboy)
                faults.Add($"piece {piece.Index} went with the cowboy on it at ({at.X:F1}, {at.Z:F1}) ({run.Describe()})");
            foreach (var (newer, other) in run.SharedGround.Take(1))
                faults.Add($"the cowboy ran where pieces {other.Index} and {newer.Index} both stood ({run.Describe()})");
            overlaps += run.Log.Overlaps.Count;
        }
        var exits = ExitKinds(runs);
        output.WriteLine($"  pieces laid over one still standing, away from the cowboy: {overlaps}");
        foreach (var f in faults) output.WriteLine("FAULT " + f);
        Assert.Empty(faults);
        foreach (var exit in new[] { "Center", "Left", "Right", "DualRoad" })
        {
            Assert.True(exits.GetValueOrDefault(exit) > 0, $"no ordinary piece chose {exit}");
            Assert.True(exits.GetValueOrDefault("dual, main road: " + exit) > 0, $"no dual piece chose {exit} on its main road");
            Assert.True(exits.GetValueOrDefault("dual, left road: " + exit) > 0, $"no dual piece chose {exit} on its left road");
        }
    }

    /// <summary>At the speed the runner has of himself (no head starts), no piece is ever laid over one still standing.</summary>
    [Fact]
    public void At_the_runners_own_speed_no_piece_is_laid_over_one_still_standing()
    {
        var runs = Soak(seed => new TrackRun(seed, pickups: false));
        foreach (var run in runs)
        {
            Assert.True(run.Failure == null, run.Describe());
            Assert.True(run.Log.Overlaps.Count == 0, run.Log.Overlaps.Count == 0 ? "" :
                $"piece {run.Log.Overlaps[0].made.Index} was laid over piece {run.Log.Overlaps[0].standing.Index} ({run.Describe()})");
            Assert.Empty(run.Log.RemovedUnderCowboy);
        }
    }

    TrackRun[] Soak(Func<int, TrackRun> start)
    {
        var clock = Stopwatch.StartNew();
        var runs = new TrackRun[Seeds];
        Parallel.For(0, Seeds, i => runs[i] = start(1000 + i).Until(Pieces));
        clock.Stop();
        int frames = 0, headStarts = 0;
        float top = 0;
        foreach (var r in runs) { frames += r.Frames; headStarts += r.HeadStarts; top = MathF.Max(top, r.TopSpeed); }
        output.WriteLine($"{Seeds} seeds × {Pieces} pieces: {frames} frames in {clock.Elapsed.TotalSeconds:F1} s "
            + $"({frames / clock.Elapsed.TotalSeconds:F0} frames/s over {Environment.ProcessorCount} cores); {headStarts} head starts thrown in; top speed {top:F1}");
        return runs;
    }

    Dictionary<string, int> ExitKinds(TrackRun[] runs)
    {
        var exits = new Dictionary<string, int>();
        foreach (var run in runs)
            foreach (var e in run.Log.Pieces)
            {
                if (e.Exit == null) continue;
                var kind = (e.Dual ? (e.ChoseOnLeftRoad ? "dual, left road: " : "dual, main road: ") : "") + e.Exit;
                exits[kind] = exits.GetValueOrDefault(kind) + 1;
            }
        foreach (var (k, n) in exits.OrderBy(p => p.Key)) output.WriteLine($"  {k}: {n}");
        return exits;
    }

    [Theory]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    public void Left_to_itself_the_cowboy_falls_at_the_first_junction_that_turns(int seed)
    {
        var run = new TrackRun(seed, bot: false, pickups: false).Until(400, maxGameSeconds: 600);
        Assert.Equal("fell", run.Failure);

        // Straight on he passes pieces that went on straight ("Center"; "DualRoad" from an ordinary piece leads
        // straight into the dual one; a dual piece's left road is straight on from its fork). The first piece whose
        // road turned is where he fell.
        var first = FirstTurningPiece(run.Log);
        Assert.NotNull(first);
        var at = run.Cowboy.Placement.Position;
        Assert.True(first.Covers(at.X, at.Z) || Near(first, at), $"fell at ({at.X:F1}, {at.Z:F1}), the first turn is piece {first.Index}");
        Assert.Same(first, run.Log.Pieces[^2]); // nothing was laid beyond its successor
    }

    [Fact]
    public void Carried_over_the_drop_by_a_head_start_that_came_too_late_to_turn_he_meets_rock_not_nothing()
    {
        // No autopilot: in the first zone whose road turns, a head start begins (as a pickup there would start it).
        // Started inside the zone it neither lets a swipe through nor turns by itself, and it carries him over the gap.
        var run = new TrackRun(seed: 3, bot: false, pickups: false);
        var w = run.Host.World;
        for (int i = 0; i < 60 * 120 && !(PlayerMover2.TakeTurn && run.Controller.updatedRoadPath is "Left" or "Right"); i++)
        {
            run.Host.RunFrame();
            w.MakeCurrent();
        }
        Assert.True(PlayerMover2.TakeTurn);
        GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger = true;
        GameControllerCowBoy.HeadStartBeginFlag = true;
        run.Host.RunSeconds(3f);
        Assert.False(run.Runner.dieByFallFlag);
        Assert.True(GameControllerCowBoy.CowBoyDeathFlag); // the rock wall: terrain takes no account of a head start
        Assert.True(run.Host.Sounds.Count("banditdeath") > 0); // the terrain death's sound
    }

    [Fact]
    public void After_a_revival_the_road_is_laid_afresh_under_the_cowboy_and_runs_on()
    {
        // Left to himself he falls at the first turn; revived (as the death menu does it), he goes on with the autopilot.
        var run = new TrackRun(seed: 3, bot: false, pickups: false).Until(400, maxGameSeconds: 600);
        Assert.Equal("fell", run.Failure);
        run.Host.RunSeconds(2.5f);
        Assert.True(GameControllerCowBoy.CowBoyDeathFlag);
        int before = run.Log.Pieces.Count;
        var oldRoad = run.Log.Standing.ToArray();
        run.Host.World.Prefs.SetInt(ProfileKeys.GreenGems, 100_000);
        run.Host.World.FindBehaviour<PlayerDieMenuScript>()!.ClickRespawnByGems();
        run.Host.World.CreateObject("Autopilot").Add(new CowboyAutopilot());
        run.Host.RunFrames(3);

        foreach (var e in oldRoad) Assert.False(e.Standing);
        var fresh = run.Log.Standing[0];
        Assert.Equal(before, fresh.Index);
        var at = run.Cowboy.Placement.Position;
        Assert.True(fresh.Covers(at.X, at.Z));
        Assert.Equal(MathF.Round(run.Cowboy.Placement.Yaw) % 360, MathF.Round(fresh.Piece.Placement.Yaw) % 360);

        var on = new TrackRun(run).Until(before + 30);
        Assert.True(on.Failure == null, on.Describe());
        Assert.Empty(run.Log.Overlaps);
        Assert.Empty(run.Log.RemovedUnderCowboy);
    }

    static PieceEntry? FirstTurningPiece(TrackLog log)
    {
        foreach (var e in log.Pieces)
        {
            if (e.Exit is null) return null;
            bool straight = e.Exit == "Center" || (e.Exit == "DualRoad" && !(e.Dual && e.ChoseOnLeftRoad));
            if (!straight) return e;
        }
        return null;
    }

    /// <summary>Within the falling zones just past the piece's junction.</summary>
    static bool Near(PieceEntry e, System.Numerics.Vector3 p)
    {
        var local = System.Numerics.Vector3.Transform(p - e.Position, System.Numerics.Quaternion.Inverse(e.Rotation));
        return local.Z >= RoadGeometry.StraightLength && local.Z <= RoadGeometry.Length + RoadGeometry.FallSize && MathF.Abs(local.X) <= RoadGeometry.HalfWidth + RoadGeometry.FallSize;
    }
}
