/*
 * Checks how road pieces are added and removed on a TrackStage, a small world in which the tests
 * place the cowboy by hand. Path pieces add a successor once he reaches their centre, trigger
 * pieces when something enters them, a generator lays the first piece, and a timed creator works
 * by the clock; removal goes by a piece's age. Successors come from marker templates, so counting
 * copies by name shows what was added. TrackCreationFlag is static and outlives a stage, so the
 * trigger tests set it after building theirs.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The three ways of adding road pieces and the removal rule.</summary>
public class TrackAssemblyTests
{
    /// <summary>
    /// Shared by the tests of this class. Copies carry the template's name with (Clone) added,
    /// which is what the tests look for.
    /// </summary>
    static readonly Template Next = TrackStage.Marker("Next"), NextDual = TrackStage.Marker("NextDual");

    static TrackStage Stage(int seed = 1)
    {
        var s = new TrackStage(seed);
        // Set before a piece is made, because a piece takes its templates from the controller.
        s.Controller.Path = Next;
        s.Controller.PathDualRoad = NextDual;
        return s;
    }

    // ---------------------------------------------------------------- path pieces

    [Theory]
    [InlineData(5f, 5f, true)]
    [InlineData(-5f, -5f, true)]
    [InlineData(5f, -5f, true)]
    [InlineData(5.01f, 0f, false)]
    [InlineData(0f, -5.01f, false)]
    [InlineData(0f, 0f, true)]
    public void The_centre_square_is_inclusive_at_5_and_not_at_5_01(float dx, float dz, bool chooses)
    {
        var s = Stage();
        var piece = s.Make(TrackStage.PathPiece(), Vector3.Zero);
        // The centre lies 20 ahead of a piece at the origin, and dx and dz are offsets from it.
        // The corner (5, -5) is about 7.07 away and still chooses, so each axis is held to 5 by
        // itself; it is not a circle.
        s.Put(new Vector3(dx, 0, 20 + dz));
        var r = piece.Require<RoadRegister>();
        Assert.Equal(chooses, r.newRoadGenerated);
        Assert.Equal(new Vector3(0, 0, 20), r.displayRoadCenter);
        Assert.Equal(new Vector3(dx, 0.2f, 20 + dz), r.displayCowboyPosition);
    }

    [Fact]
    public void A_path_piece_adds_exactly_one_piece_however_long_the_cowboy_stays()
    {
        // Twelve seeds bring different exits into play, so the rule is not shown for one kind of
        // successor alone.
        for (int seed = 1; seed <= 12; seed++)
        {
            var s = Stage(seed);
            var piece = s.Make(TrackStage.PathPiece(), Vector3.Zero);
            // He stands inside the square for 120 frames. Without the newRoadGenerated mark, each
            // of those frames could add another piece.
            s.Put(new Vector3(1, 0, 19), frames: 120);
            var r = piece.Require<RoadRegister>();
            Assert.True(r.newRoadGenerated);
            // The exit decides which template is copied, so both are counted together.
            Assert.Equal(1, s.CountCopies("Next") + s.CountCopies("NextDual"));
            Assert.Equal(r.ChosenExit, s.Controller.updatedRoadPath);
            Assert.Equal(1, s.Host.Log.Count("updatedRoadPath:"));
        }
    }

    [Fact]
    public void It_waits_untouched_until_the_cowboy_comes_and_copies_the_templates_of_the_controller()
    {
        var s = Stage();
        var piece = s.Make(TrackStage.PathPiece(), new Vector3(100, 0, 0));
        var r = piece.Require<RoadRegister>();
        Assert.Same(Next, r.Path);
        Assert.Same(NextDual, r.PathDualRoad);
        // The centre is at z 20, so at z 10 he is on the piece but 10 short of it, twice the
        // allowed distance.
        s.Put(new Vector3(100, 0, 10), frames: 30);
        Assert.False(r.newRoadGenerated);
        Assert.Equal(0, s.CountCopies("Next") + s.CountCopies("NextDual"));
        // A new controller already says Center, so this shows that no choice has been written to
        // it.
        Assert.Equal("Center", s.Controller.updatedRoadPath);
    }

    [Fact]
    public void The_exits_come_a_third_center_a_third_right_a_sixth_left_a_sixth_dual_road()
    {
        // Expected counts are 2000, 2000, 1000 and 1000.
        const int n = 6000;
        var s = Stage(seed: 20260101);
        var registers = new RoadRegister[n];
        // Built in one go, so that no piece is reached before the others exist. The 0 is returned
        // only because Build wants a result.
        s.Build(w =>
        {
            // Many pieces on the same spot, all reached in the same frame: one draw each.
            for (int i = 0; i < n; i++) registers[i] = w.Create(TrackStage.PathPiece(), Vector3.Zero, Quaternion.Identity).Require<RoadRegister>();
            return 0;
        });
        s.Put(new Vector3(0, 0, 20));
        var count = new Dictionary<string, int>();
        foreach (var r in registers) count[r.ChosenExit!] = count.GetValueOrDefault(r.ChosenExit!) + 1;

        // Within four standard deviations of the expected counts.
        AssertNear(count["Center"], n / 3.0);
        AssertNear(count["Right"], n / 3.0);
        AssertNear(count["Left"], n / 6.0);
        AssertNear(count["DualRoad"], n / 6.0);

        static void AssertNear(int got, double expected)
        {
            // The spread of a count with chance p over n draws. For a third of 6000 it is about
            // 36.5, allowing 1854 to 2146; for a sixth it is about 28.9, allowing 885 to 1115.
            double p = expected / n, sd = Math.Sqrt(n * p * (1 - p));
            Assert.InRange(got, expected - 4 * sd, expected + 4 * sd);
        }
    }

    /// <summary>A stage whose piece, reached at its centre (or its left road's), draws <paramref name="exit"/>.</summary>
    static (TrackStage stage, SceneObject piece) Reached(string exit, bool dual = false, bool leftRoad = false)
    {
        // The draw cannot be set from outside, so seeds are tried in turn on a new stage until one
        // gives the wanted exit. The rarest exits come about once in six, so 499 seeds leave ample
        // room, and a change in how exits are drawn merely moves the search to another seed.
        for (int seed = 1; seed < 500; seed++)
        {
            var s = Stage(seed);
            var piece = s.Make(TrackStage.PathPiece(dual ? "PathDualRoad" : "Path"), Vector3.Zero);
            // The left road's centre is 30 to the left of the main one, at the same z.
            s.Put(leftRoad ? new Vector3(-30, 0, 20) : new Vector3(0, 0, 20));
            if (piece.Require<RoadRegister>().ChosenExit == exit) return (s, piece);
        }
        throw new InvalidOperationException($"No seed draws {exit}.");
    }

    [Fact]
    public void After_a_dual_road_choice_at_the_centre_the_spawn_points_are_the_right_ones_and_after_any_left_road_choice_the_left_ones()
    {
        var (_, main) = Reached("DualRoad", dual: true);
        var r = main.Require<RoadRegister>();
        // Same checks for the very same array, so the piece must switch to its right-hand set and
        // not to a copy with equal points.
        Assert.Same(r.PathSpawnPointsRight, r.PathSpawnPoints);

        // On the left road the exit makes no difference to the set of points, unlike at the
        // centre, where this test looks at a dual road choice.
        foreach (var exit in new[] { "Center", "Left", "Right", "DualRoad" })
        {
            var (_, left) = Reached(exit, dual: true, leftRoad: true);
            var l = left.Require<RoadRegister>();
            Assert.True(l.ChoseOnLeftRoad);
            Assert.Same(l.PathSpawnPointsLeft, l.PathSpawnPoints);
        }
    }

    [Theory]
    // exit, expected successor template, its position (from the test piece's spawn points)
    [InlineData("Center", "Next", 0f, 50f, 0f)]
    [InlineData("Right", "Next", 5f, 45f, 90f)]
    [InlineData("Left", "Next", -5f, 45f, 270f)]
    [InlineData("DualRoad", "NextDual", 0f, 50f, 0f)]
    public void Each_exit_makes_its_piece_at_its_spawn_point(string exit, string next, float x, float z, float yaw)
    {
        var (s, piece) = Reached(exit);
        var made = piece.Require<RoadRegister>().Successor!;
        Assert.Equal(next + "(Clone)", made.Name);
        Assert.Equal(x, made.Placement.Position.X, 3);
        Assert.Equal(z, made.Placement.Position.Z, 3);
        // Rounding comes before the remainder, so a yaw of 359.9999 becomes 360 and then 0 and
        // matches a straight exit.
        Assert.Equal(yaw, Math.Round(made.Placement.Yaw) % 360);
        // The choice is checked in three places: the piece made, the controller's record and the
        // log.
        Assert.Equal(exit, s.Controller.updatedRoadPath);
        Assert.True(s.Host.Log.Contains("updatedRoadPath:" + exit));
    }

    [Theory]
    // exit, left circle, right circle, left fence, right fence (null: as the template had it, shown)
    [InlineData("Center", false, false, true, true)]
    [InlineData("Right", false, true, true, false)]
    [InlineData("Left", true, false, false, true)]
    [InlineData("DualRoad", true, true, true, true)]
    public void Each_exit_shows_and_hides_the_exit_scenery_and_fences(string exit, bool leftCircle, bool rightCircle, bool leftFence, bool rightFence)
    {
        var (_, piece) = Reached(exit);
        var r = piece.Require<RoadRegister>();
        // A turn shows the circle on its own side and takes away that side's fence. A dual road
        // shows both circles but keeps both fences, so the fences cannot be worked out from the
        // circles.
        Assert.Equal(leftCircle, r.LeftPathCircle!.ActiveSelf);
        Assert.Equal(rightCircle, r.RightPathCircle!.ActiveSelf);
        Assert.Equal(leftFence, r.LefttPathFence!.ActiveSelf);
        Assert.Equal(rightFence, r.RightPathFence!.ActiveSelf);
    }

    [Theory]
    // ordinary piece: its one zone
    [InlineData("Center", false, false, false, false, null, null)]
    [InlineData("Right", false, false, true, null, null, null)]
    [InlineData("Left", false, false, true, null, null, null)]
    [InlineData("DualRoad", false, false, true, null, null, null)]
    // dual piece, main road: centre, left, right zones
    [InlineData("Center", true, false, false, false, false, false)]
    [InlineData("Right", true, false, false, false, false, true)]
    [InlineData("Left", true, false, true, true, true, true)]
    [InlineData("DualRoad", true, false, true, true, true, true)]
    // dual piece, left road
    [InlineData("Center", true, true, false, false, false, false)]
    [InlineData("Right", true, true, false, false, true, false)]
    [InlineData("Left", true, true, true, true, true, true)]
    [InlineData("DualRoad", true, true, true, true, true, true)]
    public void Each_exit_sets_the_turn_zones_and_leaves_the_others_as_they_were(string exit, bool dual, bool leftRoad,
        bool centre, bool? centreDual, bool? leftZone, bool? rightZone)
    {
        // All zones start shown, so "as they were" reads shown.
        var (_, piece) = Reached(exit, dual, leftRoad);
        var r = piece.Require<RoadRegister>();
        // An ordinary piece is judged by the centre column and a dual one by centreDual, so the
        // centre value in the dual rows is not used. On a dual piece, Center hides all three zones
        // and Left and DualRoad hide none. Right keeps one: the right zone on the main road, the
        // left zone on the left road.
        Assert.Equal(dual ? centreDual : centre, r.SwipeColliderObjectCenter!.ActiveSelf);
        if (!dual) return;
        Assert.Equal(leftZone, r.SwipeColliderLeftObject!.ActiveSelf);
        Assert.Equal(rightZone, r.SwipeColliderRightObject!.ActiveSelf);
    }

    [Fact]
    public void Spawn_arrays_longer_than_three_can_draw_nothing_and_the_road_ends_there()
    {
        for (int seed = 1; seed < 200; seed++)
        {
            var s = Stage(seed);
            var piece = s.Make(TrackStage.PathPiece(), Vector3.Zero);
            var r = piece.Require<RoadRegister>();
            // A fourth entry, a repeat of the second, gives the draw a value that belongs to no
            // exit. It is put in after the piece is made and before the cowboy arrives, so the
            // draw must go by the array's length at that moment.
            r.PathSpawnPoints = [.. r.PathSpawnPoints, r.PathSpawnPoints[1]];
            s.Put(new Vector3(0, 0, 20), frames: 5);
            // This seed drew one of the ordinary exits; try the next.
            if (r.ChosenExit != null) continue;
            // The piece counts as done even though nothing was made, so it does not draw again and
            // no road follows. The controller and the log stay as they were.
            Assert.True(r.newRoadGenerated);
            Assert.Null(r.Successor);
            Assert.Equal("Center", s.Controller.updatedRoadPath);
            Assert.False(s.Host.Log.Contains("updatedRoadPath:"));
            return;
        }
        Assert.Fail("no seed drew the fourth spawn point");
    }

    // ---------------------------------------------------------------- trigger-extended road

    static readonly Template Straight = TrackStage.Marker("StraightNext"), LeftTurn = TrackStage.Marker("LeftNext"), RightTurn = TrackStage.Marker("RightNext");

    /// <summary>A trigger piece: heading <paramref name="yaw"/> (the piece's own), turn marker local yaw <paramref name="turn"/>.</summary>
    static TriggerNewRoad TriggerPiece(TrackStage s, Vector3 at, float yaw, float turn) => s.Build(w =>
    {
        var piece = w.CreateObject("TriggerRoad").At(at);
        piece.Placement.LocalRotation = Angles.Yaw(yaw);
        // The box reaches 2 units before and behind the piece's origin, so a cowboy put at its
        // position is inside, and one 30 or more away is not.
        piece.Add(new BoxVolume { IsTrigger = true, Size = new Vector3(10, 3, 4), Center = new Vector3(0, 1.5f, 0) });
        var t = piece.Add(new TriggerNewRoad
        {
            StraightRoadContainer = Straight, LeftRoadContainer = LeftTurn, RightRoadContainer = RightTurn,
            NewRoad = w.CreateObject("NewRoad", piece.Placement).At(new Vector3(0, 0, 30)),
            RoadRotation = w.CreateObject("RoadRotation", piece.Placement),
        });
        // The marker's yaw is local to the piece. A piece heading 95 with a marker at 270 points
        // to 5 in the world, yet the rules tested here go by 95 and 270 separately.
        t.RoadRotation!.Placement.LocalRotation = Angles.Yaw(turn);
        return t;
    });

    /// <summary>
    /// Which of the three is added is random, so tests that only ask whether a piece came use the
    /// sum.
    /// </summary>
    static int Added(TrackStage s) => s.CountCopies("StraightNext") + s.CountCopies("LeftNext") + s.CountCopies("RightNext");

    static TrackStage Armed(int seed = 1)
    {
        var s = new TrackStage(seed);
        // An entry sets this static flag to false, and a test may end before it is set again.
        // Arming after the stage is built keeps such leftovers out.
        GameControllerCowBoy.TrackCreationFlag = true;
        return s;
    }

    [Theory]
    // own heading, marker's local yaw, added, heading of the new piece
    [InlineData(0f, 0f, true, 0f)]
    [InlineData(359.9f, 0f, false, 0f)]     // a hair under a full turn matches no class
    [InlineData(10f, 0f, true, 10f)]        // straight: the attach point's own rotation
    [InlineData(10.5f, 0f, false, 0f)]
    [InlineData(90f, 90f, true, 90f)]
    [InlineData(95f, 270f, true, 90f)]      // a turn: the pure class of the heading
    [InlineData(184f, 90f, true, 180f)]
    [InlineData(265f, 270f, true, 270f)]
    [InlineData(45f, 0f, false, 0f)]
    [InlineData(0f, 180f, false, 0f)]       // the marker's 180 is not one the track uses
    [InlineData(0f, 45f, false, 0f)]
    public void A_trigger_piece_adds_by_the_yaw_classes_of_its_heading_and_its_marker(float yaw, float turn, bool adds, float newYaw)
    {
        // The heading must fall into a class: 95 counts as 90, 184 as 180 and 265 as 270, while 10
        // still counts as 0 but 10.5 and 359.9 do not. A straight marker keeps the exact heading,
        // so 10 stays 10, and a turn marker gives the class itself, so 95 becomes 90.
        var s = Armed();
        var t = TriggerPiece(s, Vector3.Zero, yaw, turn);
        Assert.Equal(yaw, t.Placement.Yaw, 2);
        s.Put(Vector3.Zero, frames: 2);
        Assert.Equal(adds ? 1 : 0, Added(s));
        if (!adds) return;
        SceneObject? made = null;
        // The last match wins, which is enough because exactly one piece was added.
        foreach (var o in s.W.Objects) if (o.Name.EndsWith("Next(Clone)")) made = o;
        // The new piece stands where the attach point is in the world, 30 ahead along the piece's
        // own heading.
        Assert.Equal(t.NewRoad!.Placement.Position.X, made!.Placement.Position.X, 3);
        Assert.Equal(t.NewRoad.Placement.Position.Z, made.Placement.Position.Z, 3);
        Assert.Equal(newYaw, made.Placement.Yaw, 2);
    }

    [Fact]
    public void A_second_entry_within_a_second_adds_nothing_and_does_not_extend_the_lock()
    {
        var s = Armed();
        var first = TriggerPiece(s, Vector3.Zero, 0, 0);
        // Placed 30 ahead, clear of the first piece's box, so each entry belongs to one piece.
        var second = TriggerPiece(s, new Vector3(0, 0, 30), 0, 0);
        s.Put(Vector3.Zero, frames: 2);
        Assert.Equal(1, Added(s));
        Assert.False(GameControllerCowBoy.TrackCreationFlag);

        s.Seconds(0.5f);
        s.Put(new Vector3(0, 0, 30), frames: 2); // the other piece, half a second later: ignored
        Assert.Equal(1, Added(s));
        // The first entry was at 0, the ignored one at about 0.5, and this check comes just after
        // 1. A lock restarted by the second entry would last until about 1.5 and fail here.
        s.Seconds(0.5f); // one second after the first entry, not after the second
        Assert.True(GameControllerCowBoy.TrackCreationFlag);

        // He has to leave first, as coming back is what makes a new entry.
        s.Put(new Vector3(0, 0, 100), frames: 2);
        s.Put(Vector3.Zero, frames: 2);
        Assert.Equal(2, Added(s));
        // Three entries but two log lines: the one during the lock is dropped before it is logged.
        Assert.Equal(2, s.Host.Log.Count("Trigger Detect"));
        _ = first; _ = second;
    }

    [Fact]
    public void Another_tag_still_locks_and_moves_the_ground_but_adds_nothing()
    {
        var s = Armed();
        TriggerPiece(s, Vector3.Zero, 0, 0);
        var ground = s.Build(w =>
        {
            var g = w.CreateObject("Ground").At(new Vector3(500, -40, 500));
            g.Add(new WildWestTerrainMover { CurrentChracter = w.Find("Cowboy") });
            return g;
        });
        // Runs one frame before the entry, so that the ground's mover has started when the trigger
        // calls for it.
        s.Frames(1);
        var bandit = s.Thing("Bandit_Body", new Vector3(0, 1, -50));
        // Made 50 behind and then moved in, so that the trigger sees it enter.
        bandit.Placement.Position = new Vector3(0, 1, 0);
        s.Frames(2);
        Assert.Equal(0, Added(s));
        Assert.False(GameControllerCowBoy.TrackCreationFlag);
        Assert.True(s.Host.Log.Contains("Detected Collider: Bandit_Body"));
        Assert.False(s.Host.Log.Contains("Hit collider"));
        // The ground came under the cowboy, at its own height.
        var c = s.Cowboy.Placement.Position;
        // The ground takes x and z from the cowboy, not from the bandit who set off the trigger,
        // and keeps its height of -40.
        Assert.Equal(new Vector3(c.X, -40, c.Z), ground.Placement.Position);
    }

    [Theory]
    [InlineData("Player")]
    [InlineData("Player_BulletRange")]
    [InlineData("Cowboy_Bandit_Body")]
    public void The_cowboys_tags_add_a_piece(string tag)
    {
        var s = Armed();
        TriggerPiece(s, Vector3.Zero, 0, 0);
        var thing = s.Thing(tag, new Vector3(0, 1, -50));
        // Moved in from outside the box, so this tagged object, and not the cowboy, makes the
        // entry.
        thing.Placement.Position = new Vector3(0, 1, 0);
        s.Frames(2);
        Assert.Equal(1, Added(s));
    }

    [Fact]
    public void The_three_pieces_come_about_equally_often()
    {
        var s = Armed(seed: 77);
        var count = new int[3];
        for (int i = 0; i < 600; i++)
        {
            // Pieces 100 apart do not share an entry, and the wait of 1.05 s below outlasts the
            // one-second lock, so each of the 600 rounds adds exactly one piece.
            var t = TriggerPiece(s, new Vector3(i * 100, 0, 0), 0, 0);
            s.Put(new Vector3(i * 100, 0, 0), frames: 2);
            s.Seconds(1.05f);
            _ = t;
        }
        count[0] = s.CountCopies("StraightNext"); count[1] = s.CountCopies("LeftNext"); count[2] = s.CountCopies("RightNext");
        Assert.Equal(600, count[0] + count[1] + count[2]);
        // A third of 600 draws has a spread of about 11.5, and four times that allows 154 to 246.
        foreach (var c in count) Assert.InRange(c, 200 - 4 * 11.5, 200 + 4 * 11.5);
    }

    [Fact]
    public void A_piece_removed_inside_its_second_leaves_extension_disarmed()
    {
        var s = Armed();
        var t = TriggerPiece(s, Vector3.Zero, 0, 0);
        s.Put(Vector3.Zero, frames: 2);
        // Arming again is the work of the piece that was entered. Once removed it does not do so,
        // and the flag is still false after twice the lock time.
        s.W.Remove(t.Object);
        s.Seconds(2f);
        Assert.False(GameControllerCowBoy.TrackCreationFlag);
    }

    [Fact]
    public void Disarmed_extension_ignores_an_entry_entirely()
    {
        var s = new TrackStage();
        // Set after the stage is built, so nothing in the setup can arm it again before the entry.
        GameControllerCowBoy.TrackCreationFlag = false;
        TriggerPiece(s, Vector3.Zero, 0, 0);
        s.Put(Vector3.Zero, frames: 2);
        Assert.Equal(0, Added(s));
        Assert.False(s.Host.Log.Contains("Trigger Detect"));
        // The ground is not called either, unlike an entry with a foreign tag, which still moves
        // it.
        Assert.False(WildWestTerrainMover.TerrainMoverFlag);
    }

    [Fact]
    public void The_first_piece_is_laid_where_its_generator_stands_before_its_first_frame()
    {
        var s = new TrackStage();
        s.Build(w =>
        {
            var g = w.CreateObject("Start").At(new Vector3(3, 0, 7));
            g.Placement.LocalRotation = Angles.Yaw(90);
            return g.Add(new StartingRoadGenerator { StraightRoad = Straight });
        });
        // Building alone lays nothing; the piece comes once frames run. Three frames still give
        // one piece, so the generator works once.
        Assert.Equal(0, s.CountCopies("StraightNext"));
        s.Frames(3);
        Assert.Equal(1, s.CountCopies("StraightNext"));
        var made = s.W.Find("StraightNext(Clone)")!;
        Assert.Equal(new Vector3(3, 0, 7), made.Placement.Position);
        Assert.Equal(90f, made.Placement.Yaw, 2);
    }

    // ---------------------------------------------------------------- timed road

    [Fact]
    public void The_timed_creator_makes_a_piece_every_3_seconds_and_catches_up_one_a_frame()
    {
        var s = new TrackStage();
        var creator = s.Build(w => w.CreateObject("Creator").Add(new RoadcreatorScript
        {
            FireRate = 0.5f, StraightRoad = Straight, RightRoad = RightTurn, LeftRoad = LeftTurn,
            RoadGenerationLocation = w.CreateObject("Here").At(new Vector3(0, 0, 100)),
        }));
        s.Seconds(1f);
        Assert.Equal(1, Added(s));
        // Despite its name, FireRate holds the time the next piece is due. It starts at 0.5 and
        // moves on by 3 when a piece is made, giving 3.5. So there is one piece at 3.4 s and a
        // second by 3.6.
        Assert.Equal(3.5f, creator.FireRate);
        Assert.InRange(creator.RandomRoad, 1, 3);
        s.Seconds(2.4f);
        Assert.Equal(1, Added(s));
        s.Seconds(0.2f);
        Assert.Equal(2, Added(s));
        // Fire follows the clock and not the last piece, which was due at 3.5, a little earlier
        // than now.
        Assert.Equal(s.W.Time.Now, creator.Fire);

        // Far behind the clock: one piece a frame until it has caught up.
        creator.FireRate = s.W.Time.Now - 29.5f; // ten pieces behind
        int before = Added(s);
        s.Frames(5);
        Assert.Equal(before + 5, Added(s));
        s.Frames(10);
        Assert.Equal(before + 10, Added(s));
        s.Frames(5);
        Assert.Equal(before + 10, Added(s));
    }

    // ---------------------------------------------------------------- removal

    [Theory]
    [InlineData("Path", false, 4f)]
    [InlineData("PathDualRoad", false, 4f)]   // RoadCleanup does not look at the name
    [InlineData("Path", true, 4f)]
    [InlineData("PathDualRoad", true, 9f)]
    public void A_piece_removes_itself_with_everything_on_it_its_lifetime_after_it_was_made(string name, bool destroyer, float lifetime)
    {
        var s = new TrackStage();
        s.Controller.roadCleanupTime = 4f;
        s.Controller.roadCleanupTimeDualRoad = 9f;
        var template = new Template(name, root =>
        {
            root.World.CreateObject("OnIt", root.Placement);
            // Just one of the two removers is added. ObjectDestroyerScript picks the lifetime by
            // the piece's name, 9 for PathDualRoad and 4 for Path, while RoadCleanup uses 4 for
            // both.
            if (destroyer) root.AddComponent<ObjectDestroyerScript>(); else root.AddComponent<RoadCleanup>();
        });
        var piece = s.Make(template, Vector3.Zero);
        var onIt = piece.RequireChild("OnIt");
        s.Controller.roadCleanupTime = s.Controller.roadCleanupTimeDualRoad = 100; // read once, when made
        // Brackets the lifetime by a tenth of a second: with 4, the piece is there at 3.9 and gone
        // at 4.1. A lifetime read again later would be 100, and the piece would still stand.
        s.Seconds(lifetime - 0.1f);
        Assert.False(piece.IsRemoved);
        s.Seconds(0.2f);
        Assert.True(piece.IsRemoved);
        // The child has no remover of its own, so it goes because its parent does.
        Assert.True(onIt.IsRemoved);
    }
}
