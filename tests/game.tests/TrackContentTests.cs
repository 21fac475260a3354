using System.Buffers.Binary;
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The road content of "m1" and the prototype pieces: what the run finds on them, their default states, the lifetimes, the map.</summary>
public class TrackContentTests
{
    static TrackStage Stage(int seed = 1)
    {
        var s = new TrackStage(seed);
        GameSetup.Options(s.W).NoObstacles = true; // the generators run; their bandits would want the run scene
        s.Controller.Path = TrackContent.Path;
        s.Controller.PathDualRoad = TrackContent.PathDualRoad;
        s.Build(w => { w.CreateObject("ResurructionPoint"); return 0; });
        return s;
    }

    static readonly string[] Named = ["RoadCenter", "RoadCenterLeft", "SwipeColliderObjectCenter", "LeftPathCircle", "RightPathCircle", "LefttPathFence", "RightPathFence"];

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Each_path_piece_has_what_the_track_and_the_generators_look_for(bool dual)
    {
        var s = Stage();
        var piece = s.Make(dual ? TrackContent.PathDualRoad : TrackContent.Path, new Vector3(0, 0, 500));
        s.Frames(3);
        Assert.Equal(dual, piece.Name.Contains("Dual"));
        var r = piece.Require<RoadRegister>();
        foreach (var name in dual ? [.. Named, "SwipeColliderLeftObject", "SwipeColliderRightObject"] : Named)
            Assert.Equal(1, CountNamed(piece, name));
        Assert.Equal(3, r.PathSpawnPoints.Length);
        Assert.Equal(3, r.PathSpawnPointsLeft.Length);
        Assert.NotEmpty(r.PathSpawnPointsRight);
        Assert.NotNull(piece.GetComponent<ObjectDestroyerScript>());

        var obstacles = piece.Require<ObstaclesGeneratorScript>();
        Assert.Equal(12, obstacles.obstaclePoints.Length);
        Assert.Equal(12, piece.Require<PowerUpsGenerationScript>().obstaclePoints.Length);
        Assert.NotNull(obstacles.patch2); Assert.NotNull(obstacles.patch3); Assert.NotNull(obstacles.patch4);
        Assert.NotNull(obstacles.emptyGroundBack); Assert.NotNull(obstacles.leftFence);
        Assert.Equal(0, s.Host.Log.ErrorCount);
    }

    static int CountNamed(SceneObject root, string name)
    {
        int n = root.Name == name ? 1 : 0;
        foreach (var c in root.Placement.Children) n += CountNamed(c.Object, name);
        return n;
    }

    [Fact]
    public void The_ordinary_piece_keeps_its_junction_zone_hidden_and_its_junction_fenced_until_it_chooses()
    {
        var s = Stage();
        var piece = s.Make(TrackContent.Path, new Vector3(0, 0, 500));
        var r = piece.Require<RoadRegister>();
        Assert.False(r.SwipeColliderObjectCenter!.ActiveSelf);   // a "DualRoad" choice goes straight on and leaves it so
        Assert.True(r.LefttPathFence!.ActiveSelf && r.RightPathFence!.ActiveSelf);
        Assert.False(r.LeftPathCircle!.ActiveSelf || r.RightPathCircle!.ActiveSelf);
        Assert.True(piece.RequireChild("leftFence").ActiveSelf && piece.RequireChild("rightFence").ActiveSelf);
        Assert.Equal(new Vector3(0, 0, RoadGeometry.NoLeftRoadZ + 500), r.RoadCenterLeft!.Placement.Position);
    }

    [Fact]
    public void The_dual_piece_opens_its_fork_and_keeps_its_other_junctions_closed_and_its_fork_leads_on_either_way()
    {
        var s = Stage();
        var piece = s.Make(TrackContent.PathDualRoad, Vector3.Zero);
        var r = piece.Require<RoadRegister>();
        Assert.True(r.SwipeColliderObjectCenter!.ActiveSelf);
        Assert.False(r.SwipeColliderRightObject!.ActiveSelf);
        Assert.False(r.SwipeColliderLeftObject!.ActiveSelf);
        Assert.False(piece.RequireChild("leftFence").ActiveSelf || piece.RequireChild("rightFence").ActiveSelf);

        // At the fork: the left marker straight on, the right one onto the arm.
        var fork = r.SwipeColliderObjectCenter.Require<SwipeCollider>();
        Assert.Equal(0, Yaw(fork.leftTurnPosition!));
        Assert.Equal(90, Yaw(fork.rightTurnPosition!));
        Assert.Equal(new Vector3(0, 0, RoadGeometry.ForkCentreZ), fork.leftTurnPosition!.Placement.Position);

        // The zone over the junction it hangs on: both ways lead onto its own road.
        var entry = piece.RequireChild("SwipeColliderEntry");
        Assert.True(entry.ActiveSelf);
        var e = entry.Require<SwipeCollider>();
        Assert.Equal(0, Yaw(e.leftTurnPosition!));
        Assert.Equal(0, Yaw(e.rightTurnPosition!));
        Assert.Equal(new Vector3(0, 0, -5), e.rightTurnPosition!.Placement.Position);
    }

    static float Yaw(SceneObject o) => MathF.Round(o.Placement.Yaw) % 360;

    [Fact]
    public void The_centres_squares_lie_where_only_their_road_reaches()
    {
        var s = Stage();
        var r = s.Make(TrackContent.PathDualRoad, Vector3.Zero).Require<RoadRegister>();
        // The square of the main road's centre covers only the arm; that of the left road only the road past the
        // fork, beyond the fork's turn zone.
        Assert.True(RoadRegister.AtCentre(r.RoadCenter!.Placement.Position, new Vector3(HalfWidth + 2, 0, RoadGeometry.ForkCentreZ)));
        Assert.False(RoadRegister.AtCentre(r.RoadCenter.Placement.Position, new Vector3(HalfWidth - 1, 0, RoadGeometry.ForkCentreZ)));
        Assert.False(RoadRegister.AtCentre(r.RoadCenter.Placement.Position, new Vector3(0, 0, 30)));
        Assert.True(RoadRegister.AtCentre(r.RoadCenterLeft!.Placement.Position, new Vector3(0, 0, 22)));
        Assert.False(RoadRegister.AtCentre(r.RoadCenterLeft.Placement.Position, new Vector3(0, 0, 20)));
        Assert.False(RoadRegister.AtCentre(r.RoadCenterLeft.Placement.Position, new Vector3(HalfWidth + 2, 0, RoadGeometry.ForkCentreZ)));
    }

    const float HalfWidth = RoadGeometry.HalfWidth;

    // ---------------------------------------------------------------- lifetimes

    [Theory]
    [InlineData(12f, false)]
    [InlineData(18f, true)]
    [InlineData(26f, true)]
    [InlineData(40f, true)]
    public void A_piece_stands_until_the_cowboy_has_left_it_and_is_gone_before_a_square_of_turns_brings_him_back_even_if_a_head_start_begins(
        float speed, bool goneBeforeTheSquareIsLaid)
    {
        float life = RoadLifetime.Crossing(RoadLifetime.OrdinaryTurns, speed, speed, float.PositiveInfinity);
        Assert.True(life > RoadGeometry.KeepDistance / speed + RoadLifetime.OrdinaryTurns * RoadLifetime.TurnSeconds - 0.01f);
        // The fastest way round the square: a head start from now on, its four corners taken in the tweens' half
        // seconds from where the zones begin (9 m short of each junction's centre).
        float fast = speed + RunTunables.headStartIncrement;
        float cornerLoss = MathF.Max(0, RoadLifetime.TurnSeconds - (RoadGeometry.TurnLead + RoadGeometry.Junction / 2) / fast);
        // He never runs onto the piece laid over this one while this one stands...
        float reachesIt = (RoadGeometry.SquareDistance + RoadGeometry.AheadAtMaking) / fast + 4 * cornerLoss;
        Assert.True(life < reachesIt, $"{life} s at {speed} m/s, back on it after {reachesIt} s");
        // ...and unless a head start more than doubles his speed, it is gone before that piece is even laid (the
        // centre early in the piece, which keeps late placements ahead of him, costs this at the starting speed).
        float laid = RoadGeometry.SquareDistance / fast + 4 * cornerLoss;
        Assert.Equal(goneBeforeTheSquareIsLaid, life < laid);
    }

    [Fact]
    public void A_piece_made_near_a_head_starts_end_stands_for_the_slower_rest_of_the_way()
    {
        // 40 m/s for one more second, then 12: the corners eat into the fast second first.
        float life = RoadLifetime.Crossing(2, 40, 12, 1.0f);
        Assert.Equal(1.0f + RoadGeometry.KeepDistance / 12, life, 3);
        float longer = RoadLifetime.Crossing(2, 40, 12, 3.0f);
        Assert.Equal(1.0f + 2.0f + (RoadGeometry.KeepDistance - 80) / 12, longer, 3);
    }

    [Fact]
    public void The_lifetime_keeper_sets_both_lifetimes_from_the_runners_speed_before_the_pieces_look()
    {
        var s = Stage();
        var keeper = s.Build(w => w.CreateObject("RoadLifetime").Add(new RoadLifetime { Runner = s.Runner, Controller = s.Controller }));
        s.Runner.ChracterSpeed = 20;
        s.Frames(1);
        Assert.Equal(RoadLifetime.Crossing(2, 20, 20, float.PositiveInfinity), s.Controller.roadCleanupTime, 3);
        Assert.Equal(RoadLifetime.Crossing(3, 20, 20, float.PositiveInfinity), s.Controller.roadCleanupTimeDualRoad, 3);
        _ = keeper;
    }

    // ---------------------------------------------------------------- trigger-extended pieces

    [Fact]
    public void A_trigger_road_followed_piece_by_piece_goes_on_and_keeps_exact_headings()
    {
        var s = new TrackStage(seed: 5);
        s.Controller.roadCleanupTime = 5f; // a few pieces stand: the road may come back over where it was
        GameControllerCowBoy.TrackCreationFlag = true;
        s.Build(w => TrackPrototypeContent.BuildTriggerRoadStart(w, Vector3.Zero));
        s.Frames(2);
        var laid = new List<SceneObject>();
        for (int i = 0; i < 60; i++)
        {
            SceneObject? newest = null;
            foreach (var o in s.W.Objects)
                if (o.Parent == null && o.Name.StartsWith("TriggerRoad") && !o.IsRemoved && !laid.Contains(o)) newest = o;
            Assert.True(newest != null, $"the road stopped after {laid.Count} pieces");
            laid.Add(newest);
            float heading = newest.Placement.Yaw;
            Assert.True(MathF.Abs(heading - MathF.Round(heading / 90) * 90) < 0.01f, $"piece {i} heads {heading}");
            if (laid.Count > 1)
            {
                // Laid at the attach point of the one before.
                var attach = laid[^2].RequireChild("TriggerNewRoad").RequireChild("NewRoad").Placement.Position;
                Assert.True(Vector3.Distance(attach, newest.Placement.Position) < 0.01f);
            }
            s.Put(newest.RequireChild("TriggerNewRoad").Require<BoxVolume>().WorldCenter, frames: 2);
            s.Seconds(TriggerNewRoad.RearmSeconds + 0.05f);
        }
        Assert.Equal(0, s.Host.Log.ErrorCount);
    }

    [Fact]
    public void The_timed_road_lays_its_pieces_at_its_point()
    {
        var s = new TrackStage(seed: 2);
        s.Build(w =>
        {
            var at = w.CreateObject("GenerationPoint").At(new Vector3(0, 0, 40));
            return TrackPrototypeContent.BuildTimedRoad(w, at);
        });
        s.Seconds(6.1f);
        int n = 0;
        foreach (var o in s.W.Objects) if (o.Parent == null && o.Name.StartsWith("TimedRoad")) { n++; Assert.Equal(new Vector3(0, 0, 40), o.Placement.Position); }
        Assert.Equal(3, n);
    }

    // ---------------------------------------------------------------- the top-down map

    [Fact]
    public void The_top_down_map_is_a_png_of_the_road_as_laid()
    {
        var run = new TrackRun(seed: 9, pickups: false).Until(12); // on the centre line, so the trail leaves the sides bare
        Assert.Null(run.Failure);
        var path = Path.Combine(Path.GetTempPath(), $"tarnwick-map-{Guid.NewGuid():N}.png");
        try
        {
            TopDownMap.Write(run.Host.World, path);
            var png = File.ReadAllBytes(path);
            Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A], png[..8]);
            int width = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(16)), height = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(20));
            var image = TopDownMap.Draw(run.Log, out var frame);
            Assert.Equal((image.Width, image.Height), (width, height));

            // It decodes to exactly the picture drawn.
            var decoded = StbImageSharp.ImageResult.FromMemory(png, StbImageSharp.ColorComponents.RedGreenBlue);
            Assert.Equal((width, height), (decoded.Width, decoded.Height));
            Assert.Equal(image.Rgb, decoded.Data);

            // The last piece's road, off the trail, is road-coloured; the first one's paler; beside the road, background.
            var last = run.Log.Pieces[^1];
            Assert.Equal(last.Dual ? ((byte)0x8C, (byte)0x6A, (byte)0x45) : ((byte)0xB4, (byte)0x8A, (byte)0x5C), ColourAt(last, 2.5f, 10));
            var (r, _, _) = ColourAt(run.Log.Pieces[0], 2.5f, 10);
            Assert.InRange(r, 0xB4 + 1, 0xE9 - 1);
            Assert.Equal((0xE9, 0xD6, 0xB0), ColourAt(run.Log.Pieces[0], 15, 10));

            (byte, byte, byte) ColourAt(PieceEntry e, float x, float z)
            {
                var p = e.Position + Vector3.Transform(new Vector3(x, 0, z), e.Rotation);
                var (px, py) = frame.Pixel(p.X, p.Z);
                return image.Get(px, py);
            }
        }
        finally { File.Delete(path); }
    }

    [Fact]
    public void Finish_writes_the_map_when_asked_and_says_so_when_it_cannot()
    {
        var run = new TrackRun(seed: 4).Until(3);
        var dir = Path.Combine(Path.GetTempPath(), $"tarnwick-map-{Guid.NewGuid():N}");
        var path = Path.Combine(dir, "road.png");
        try
        {
            GameSetup.Options(run.Host.World).TopDownPath = path;
            Assert.True(GameSetup.Finish(run.Host.World));
            Assert.True(File.Exists(path));

            run.Host.ErrorsExpected = true;
            GameSetup.Options(run.Host.World).TopDownPath = Path.Combine(path, "under-a-file.png");
            Assert.False(GameSetup.Finish(run.Host.World));
            Assert.True(run.Host.Log.Contains("Cannot write the top-down map", LogLevel.Error));
        }
        finally { if (Directory.Exists(dir)) Directory.Delete(dir, recursive: true); }
    }
    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)] // as a revival lays the road afresh under him
    public void A_piece_taken_from_under_the_running_cowboy_is_recorded_unless_the_whole_road_is_cleared(bool clear, int recorded)
    {
        var run = new TrackRun(seed: 3, bot: false, pickups: false);
        run.Host.RunSeconds(1f);
        var under = run.Log.PieceAt(run.Cowboy.Placement.Position);
        Assert.NotNull(under);
        if (clear) run.Log.ClearRoad(run.Host.World);
        else run.Host.World.Remove(under.Piece);
        run.Host.RunFrame();
        Assert.False(under.Standing);
        Assert.Equal(recorded, run.Log.RemovedUnderCowboy.Count);
    }

    [Fact]
    public void A_spare_road_entry_serves_the_next_piece_with_none_of_the_last_pieces_parts()
    {
        var host = new HeadlessHost(7, GameSetup.Scenes());
        GameSetup.Prepare(host.World, new GameOptions { Bot = true });
        host.World.Prefs.SetInt(ProfileKeys.GreenGems, 1_000_000);
        host.Load("m1");
        var log = TrackLog.Of(host.World);
        var pieceOf = new Dictionary<PieceEntry, SceneObject>(ReferenceEqualityComparer.Instance);
        var groundOf = new Dictionary<PieceEntry, RoadGeometry.Rect[]>(ReferenceEqualityComparer.Instance);
        // The piece copies kept ready made their entries at load: the first pieces, laid before any went, use them.
        var madeAtLoad = new HashSet<PieceEntry>(log.Spares.Concat(log.Standing), ReferenceEqualityComparer.Instance);
        int pieceCopies = ReadyCopies.Counts.Where(c => c.Template == TrackContent.Path || c.Template == TrackContent.PathDualRoad).Sum(c => c.Count);
        Assert.Equal(pieceCopies, madeAtLoad.Count); // one for each piece copy kept ready
        int reused = 0;
        for (int frame = 0; log.Laid < 40 && frame < 60 * 60 * 6; frame++)
        {
            host.RunFrame();
            foreach (var e in log.Standing)
            {
                if (pieceOf.TryGetValue(e, out var was) && was != e.Piece)
                {
                    reused++;
                    // Handed only to a piece its arrays fit: an ordinary piece's entry never serves a dual one.
                    Assert.Same(groundOf[e], e.Ground);
                }
                Assert.True(madeAtLoad.Contains(e), $"Piece {e.Index} has an entry made in play.");
                pieceOf[e] = e.Piece;
                groundOf[e] = e.Ground;
                Assert.True(e.Standing && e.RemovesAt > e.CreatedAt, $"Piece {e.Index} stands with the times of another.");
                foreach (var (part, _, _) in e.Parts)
                {
                    var root = part;
                    while (root.Parent != null) root = root.Parent;
                    Assert.Same(e.Piece, root);
                }
                Assert.True(e.Covers(e.Position.X, e.Position.Z) || e.Ground.Length == 0, $"Piece {e.Index}'s ground is not where it stands.");
            }
        }
        Assert.True(log.Laid >= 40, $"Only {log.Laid} pieces laid.");
        Assert.True(reused > 0, "No entry was handed to a later piece.");
    }
}
