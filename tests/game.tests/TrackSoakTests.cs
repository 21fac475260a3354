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
    /// <summary>Seconds of game time between the head starts the soak throws in (on average).</summary>
    const float HeadStartEvery = 25f;

    [Fact]
    public void The_autopilot_runs_every_seed_without_dying_and_the_road_stays_fair()
    {
        var clock = Stopwatch.StartNew();
        var runs = new TrackRun[Seeds];
        // No pickups: the speed the runner's rules leave after a head start collected in a corner is not the road's
        // doing (reported); the soak throws in head starts of its own, on the straight, instead.
        Parallel.For(0, Seeds, i => runs[i] = new TrackRun(seed: 1000 + i, pickups: false, headStartEvery: HeadStartEvery).Until(Pieces));
        clock.Stop();

        int frames = 0, headStarts = 0;
        float top = 0;
        var exits = new Dictionary<string, int>();
        var faults = new List<string>();
        foreach (var run in runs)
        {
            frames += run.Frames; headStarts += run.HeadStarts; top = MathF.Max(top, run.TopSpeed);
            if (run.Failure != null) faults.Add(run.Describe());
            foreach (var (made, standing) in run.Log.Overlaps)
                faults.Add($"piece {made.Index} was laid over piece {standing.Index}, still standing ({run.Describe()})");
            foreach (var (piece, at) in run.Log.RemovedUnderCowboy)
                faults.Add($"piece {piece.Index} went with the cowboy on it at ({at.X:F1}, {at.Z:F1}) ({run.Describe()})");
            foreach (var e in run.Log.Pieces)
            {
                if (e.Exit == null) continue;
                var kind = (e.Dual ? (e.Register!.ChoseOnLeftRoad ? "dual, left road: " : "dual, main road: ") : "") + e.Exit;
                exits[kind] = exits.GetValueOrDefault(kind) + 1;
            }
        }
        output.WriteLine($"{Seeds} seeds × {Pieces} pieces: {frames} frames in {clock.Elapsed.TotalSeconds:F1} s "
            + $"({frames / clock.Elapsed.TotalSeconds:F0} frames/s over {Environment.ProcessorCount} cores); {headStarts} head starts; top speed {top:F1}");
        foreach (var (k, n) in exits.OrderBy(p => p.Key)) output.WriteLine($"  {k}: {n}");
        foreach (var f in faults) output.WriteLine("FAULT " + f);
        Assert.Empty(faults);

        foreach (var exit in new[] { "Center", "Left", "Right", "DualRoad" })
        {
            Assert.True(exits.GetValueOrDefault(exit) > 0, $"no ordinary piece chose {exit}");
            Assert.True(exits.GetValueOrDefault("dual, main road: " + exit) > 0, $"no dual piece chose {exit} on its main road");
            Assert.True(exits.GetValueOrDefault("dual, left road: " + exit) > 0, $"no dual piece chose {exit} on its left road");
        }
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
            bool straight = e.Exit == "Center" || (e.Exit == "DualRoad" && !(e.Dual && e.Register!.ChoseOnLeftRoad));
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
