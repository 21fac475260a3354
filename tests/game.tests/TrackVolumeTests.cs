/*
 * Each test builds its own TrackStage, sets trigger boxes or spheres in its world, and moves the
 * cowboy or a tagged thing in or out by writing positions. What the behaviours did is then read
 * from the static flags on PlayerMover2, GameControllerCowBoy and WildWestTerrainMover, from the
 * runner's limits, from removed objects and from the log. Overlaps are noticed only as frames run,
 * so a move counts once Put has run its own frames or the test has called Frames or Seconds. Timed
 * rules are checked by letting game time pass between moves.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The corner, turn-ahead, fence, falling-zone and clearing volumes and the ground that follows the cowboy, through real overlaps.</summary>
public class TrackVolumeTests
{
    /// <summary>
    /// The box is lifted by half its height so that its underside rests at the object's own y: a
    /// fence 3 high placed at y = 0 spans 0 to 3. The cowboy's capsule, centred at 0.9 once Put has
    /// set him at 0.2, is then well within its height.
    /// </summary>
    static T Volume<T>(TrackStage s, string name, Vector3 at, Vector3 size, T behaviour, string tag = "Untagged") where T : Behaviour => s.Build(w =>
    {
        var o = w.CreateObject(name).At(at).Tagged(tag);
        o.Add(new BoxVolume { IsTrigger = true, Size = size, Center = new Vector3(0, size.Y / 2, 0) });
        return o.Add(behaviour);
    });

    /// <summary>
    /// Well clear of the volumes it is used with: they stand at the origin and are 10 deep, so
    /// their near face is at z = -5, and going here is sure to count as leaving.
    /// </summary>
    static readonly Vector3 Outside = new(0, 0, -50);

    // ---------------------------------------------------------------- corner trigger

    static TriggerTurnScript Corner(TrackStage s, Vector3 at, float markerYaw) => s.Build(w =>
    {
        var o = w.CreateObject("Corner").At(at);
        o.Add(new BoxVolume { IsTrigger = true, Size = new Vector3(10, 3, 10), Center = new Vector3(0, 1.5f, 0) });
        // The marker is a child of a corner that is itself unturned, so its local yaw is also its
        // yaw in the world.
        var marker = w.CreateObject("RoadRotation", o.Placement);
        marker.Placement.LocalRotation = Angles.Yaw(markerYaw);
        return o.Add(new TriggerTurnScript { RoadRotation = marker });
    });

    [Fact]
    public void Without_a_head_start_a_corner_only_allows_the_turn_while_the_cowboy_is_inside()
    {
        var s = new TrackStage();
        var corner = Corner(s, Vector3.Zero, 90);
        s.Frames(1);
        Assert.Equal(0, corner.FireRate, 2); // the game time when it was made
        // Put runs two frames after the move, enough for a physics step, so the entry has been
        // handled by the time the flags are read.
        s.Put(Vector3.Zero);
        Assert.True(PlayerMover2.TakeTurn);
        Assert.False(PlayerMover2.HeadStartTurnLeftFlag || PlayerMover2.HeadStartTurnRightFlag);
        Assert.True(s.Host.Log.Contains("Trigger Turn : Player"));
        s.Put(Outside);
        Assert.False(PlayerMover2.TakeTurn);
    }

    /// <summary>
    /// Traced from the first entry at about 0.5 s: the second comes roughly 1.05 s later and is
    /// refused, the third roughly 2.2 s later and is taken. The third is only about 1.15 s after
    /// the second, so it also shows that a refused entry does not start the interval again.
    /// </summary>
    [Fact]
    public void During_a_head_start_two_entries_less_than_2_seconds_apart_ask_for_one_turn()
    {
        var s = new TrackStage();
        var corner = Corner(s, Vector3.Zero, 270);
        s.Seconds(0.5f);
        GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger = true;
        s.Put(Vector3.Zero);
        Assert.True(PlayerMover2.HeadStartTurnLeftFlag);
        Assert.False(PlayerMover2.TakeTurn); // a head start turns by itself; no swipe is let through
        Assert.Equal(s.W.Time.Now + TriggerTurnScript.HeadStartTurnInterval, corner.FireRate, 1);
        // Lowered by hand because leaving the corner is not what lowers it here; otherwise the
        // next check could not tell a new request from the old one.
        PlayerMover2.HeadStartTurnLeftFlag = false;

        s.Put(Outside);
        s.Seconds(1f);
        s.Put(Vector3.Zero);
        Assert.False(PlayerMover2.HeadStartTurnLeftFlag);

        s.Put(Outside);
        s.Seconds(1.1f);
        s.Put(Vector3.Zero);
        Assert.True(PlayerMover2.HeadStartTurnLeftFlag);
        // The log counts requests over the whole test, so a refused entry that had asked for a
        // turn and lost the flag afterwards would show as a third.
        Assert.Equal(2, s.Host.Log.Count("Turn Left"));
    }

    /// <summary>
    /// A marker near 90 asks for a right turn and one at 270, a quarter turn the other way, for a
    /// left. The 95 row shows that the yaw need not be exact, and the 0 and 180 rows that a marker
    /// along the road's line sets neither flag.
    /// </summary>
    [Theory]
    [InlineData(90f, false, true)]
    [InlineData(95f, false, true)]
    [InlineData(270f, true, false)]
    [InlineData(0f, false, false)]    // a marker about 0: no turn asked
    [InlineData(180f, false, false)]
    public void During_a_head_start_the_marker_says_which_way_he_turns(float markerYaw, bool left, bool right)
    {
        var s = new TrackStage();
        Corner(s, Vector3.Zero, markerYaw);
        // Moves game time past the corner's FireRate, which starts as the time it was made, so the
        // entry is not tested right on that limit.
        s.Seconds(0.1f);
        GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger = true;
        s.Put(Vector3.Zero);
        Assert.Equal(left, PlayerMover2.HeadStartTurnLeftFlag);
        Assert.Equal(right, PlayerMover2.HeadStartTurnRightFlag);
    }

    [Fact]
    public void Something_else_in_a_corner_asks_for_nothing()
    {
        var s = new TrackStage();
        Corner(s, Vector3.Zero, 90);
        s.Seconds(0.1f);
        GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger = true;
        s.Thing("obstacle", new Vector3(0, 1, 0));
        s.Frames(2);
        Assert.False(PlayerMover2.HeadStartTurnRightFlag);
        // The log line proves that the overlap was reported; without it, the unset flag could just
        // mean that the two volumes never met.
        Assert.True(s.Host.Log.Contains("Trigger Turn : obstacle"));
    }

    [Fact]
    public void The_turn_ahead_marker_holds_its_flag_while_the_cowboy_is_inside()
    {
        var s = new TrackStage();
        Volume(s, "Ahead", Vector3.Zero, new Vector3(10, 3, 10), new TurnAheadScript());
        s.Put(Vector3.Zero);
        Assert.True(PlayerMover2.TriggerAhead);
        s.Put(Outside);
        Assert.False(PlayerMover2.TriggerAhead);
        Assert.True(s.Host.Log.Contains("Trigger Ahead Enter") && s.Host.Log.Contains("Trigger Ahead Exit"));
    }

    // ---------------------------------------------------------------- fences

    public static TheoryData<string, bool> SweptTags => new()
    {
        { "Coin", true }, { "DuringGamePlayBullets", true }, { "DuringGameplayMegaHeadStart", true }, { "GreenGem", true },
        { "BlueMagnet", true }, { "Shield", true }, { "obstacle", true }, { "Bandit_Body", false }, { "Untagged", false },
    };

    /// <summary>
    /// The fence is 1.6 wide about x = -5, so it covers -5.8 to -4.2, and the thing is made at its
    /// middle. Nothing is moved: being inside when the first frames run is enough to be swept. The
    /// two false rows guard against a fence that removes whatever touches it.
    /// </summary>
    [Theory]
    [MemberData(nameof(SweptTags))]
    public void A_fence_clears_pickups_and_obstacles_out_of_its_line(string tag, bool removed)
    {
        var s = new TrackStage();
        Volume(s, "Fence", new Vector3(-5, 0, 0), new Vector3(1.6f, 3, 20), new LeftFenceCollider(), "Fence_Left");
        var thing = s.Thing(tag, new Vector3(-5, 1, 0));
        s.Frames(2);
        Assert.Equal(removed, thing.IsRemoved);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fence_holds_the_runner_on_its_side_while_he_touches_it(bool left)
    {
        var s = new TrackStage();
        float x = left ? -5 : 5;
        if (left) Volume(s, "Fence", new Vector3(x, 0, 0), new Vector3(1.6f, 3, 20), new LeftFenceCollider(), "Fence_Left");
        else Volume(s, "Fence", new Vector3(x, 0, 0), new Vector3(1.6f, 3, 20), new RightFenceCollider(), "Fence_Right");
        // 0.9 of 5 is 4.5, inside the fence's inner face at 4.2, so he touches it from the road
        // side. At x = 0 he is clear of it even with his radius of 0.4, and the limit is released.
        s.Put(new Vector3(x * 0.9f, 0, 0));
        Assert.Equal(left, s.Runner.leftLimit);
        Assert.Equal(!left, s.Runner.rightLimit);
        s.Put(new Vector3(0, 0, 0));
        Assert.False(s.Runner.leftLimit || s.Runner.rightLimit);
    }

    /// <summary>
    /// The limit is released by the runner leaving the fence, as the test above shows. A fence that
    /// is removed first gives no such leaving, so moving him to the middle afterwards changes
    /// nothing and leftLimit stays true.
    /// </summary>
    [Fact]
    public void A_fence_removed_while_the_runner_touches_it_leaves_the_limit_set()
    {
        var s = new TrackStage();
        var fence = Volume(s, "Fence", new Vector3(-5, 0, 0), new Vector3(1.6f, 3, 20), new LeftFenceCollider(), "Fence_Left");
        s.Put(new Vector3(-4.5f, 0, 0));
        s.W.Remove(fence.Object);
        s.Frames(1); // gone at the end of the frame, with the runner still inside
        s.Put(Vector3.Zero, frames: 3);
        Assert.True(s.Runner.leftLimit);
    }

    // ---------------------------------------------------------------- falling zones

    [Fact]
    public void The_cowboy_falls_into_a_gap_and_the_footsteps_stop_at_once()
    {
        var s = new TrackStage();
        Volume(s, "Gap", Vector3.Zero, new Vector3(10, 6, 10), new EmptyGround());
        s.Put(Vector3.Zero);
        Assert.Equal(0, s.Footsteps.Volume);
        Assert.True(s.Runner.dieByFallFlag);
        Assert.True(s.Runner.playerDieFlag);
        // The fall flags are up within Put's two frames, but CowBoyDeathFlag is looked for only
        // after this wait, as the death follows the fall with a delay.
        s.Seconds(2.1f);
        Assert.True(GameControllerCowBoy.CowBoyDeathFlag);
    }

    [Fact]
    public void During_a_head_start_he_runs_over_a_gap_unharmed()
    {
        var s = new TrackStage();
        Volume(s, "Gap", Vector3.Zero, new Vector3(10, 6, 10), new EmptyGround());
        GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger = true;
        s.Put(Vector3.Zero);
        // Longer than the 2.1 s in which a fall ends in death, so a death that was only delayed
        // would be caught too.
        s.Seconds(2.5f);
        Assert.Equal(0.6f, s.Footsteps.Volume);
        Assert.False(s.Runner.dieByFallFlag || s.Runner.playerDieFlag || GameControllerCowBoy.CowBoyDeathFlag);
    }

    [Fact]
    public void A_gap_removes_obstacles_and_whole_bandits_over_it_and_nothing_else()
    {
        var s = new TrackStage();
        Volume(s, "Gap", Vector3.Zero, new Vector3(10, 6, 10), new EmptyGround());
        var bandit = s.Build(w => w.CreateObject("Bandit3(Clone)"));
        // The trigger volume is on the child, while the bandit above it has none. The gap must
        // therefore go from the body it touches up to the parent, or an empty bandit would be left
        // standing.
        var body = s.Thing("Bandit_Body", new Vector3(2, 1, 0), parent: bandit);
        var obstacle = s.Thing("obstacle", new Vector3(-2, 1, 0));
        // Within the gap like the others, so it survives by its tag and not by its place.
        var coin = s.Thing("Coin", new Vector3(0, 1, 2));
        s.Frames(2);
        Assert.True(bandit.IsRemoved && body.IsRemoved);
        Assert.True(obstacle.IsRemoved);
        Assert.False(coin.IsRemoved);
    }

    // ---------------------------------------------------------------- clearing volume

    [Fact]
    public void The_clearing_volume_spins_and_removes_a_pickup_with_its_holder_as_it_enters()
    {
        var s = new TrackStage();
        var clearing = s.Build(w =>
        {
            var o = w.CreateObject("Clearing");
            o.Add(new SphereVolume { IsTrigger = true, Radius = 5 });
            return o.Add(new EmptyGroundObjectsRemover { rotator = 90 });
        });
        var holder = s.Build(w => w.CreateObject("Coin(Clone)").At(new Vector3(0, 1, 30)));
        var coin = s.Thing("Coin", new Vector3(0, 1, 30), parent: holder);
        var bandit = s.Build(w => w.CreateObject("Bandit(Clone)").At(new Vector3(0, 1, 30)));
        var banditVolume = s.Thing("CowBoy_Bandit", new Vector3(0, 1, 30), parent: bandit);
        var other = s.Thing("Untagged", new Vector3(0, 1, 30));
        // One frame with everything at z = 30, outside the radius of 5, makes the move to z = 2 a
        // real entry. Only the parents are moved; their volumes follow as children.
        s.Frames(1);
        holder.Placement.Position = bandit.Placement.Position = other.Placement.Position = new Vector3(0, 1, 2);
        s.Frames(2);
        Assert.True(holder.IsRemoved && coin.IsRemoved);
        Assert.True(bandit.IsRemoved && banditVolume.IsRemoved);
        Assert.False(other.IsRemoved);
        // It turns about its own x axis by its rate times the frame time.
        var before = clearing.Placement.LocalRotation;
        s.Frames(30);
        // The turn from the old rotation to the new one. At 90 degrees a second, 30 frames of 1/60
        // s give 45 degrees, so W is cos 22.5 = 0.924 and X is sin 22.5 = 0.383, just over the
        // 0.38 asked for. W is taken without its sign because a quaternion and its negative are
        // the same rotation, and clamped because rounding above 1 would make Acos return NaN.
        var turn = Quaternion.Concatenate(Quaternion.Inverse(before), clearing.Placement.LocalRotation);
        Assert.Equal(45f, 2 * MathF.Acos(Math.Clamp(MathF.Abs(turn.W), 0, 1)) * Angles.RadToDeg, 1);
        Assert.True(MathF.Abs(turn.X) > 0.38f && MathF.Abs(turn.Y) < 1e-4f && MathF.Abs(turn.Z) < 1e-4f);
    }

    [Fact]
    public void The_clearing_volume_also_removes_what_leaves_it()
    {
        var s = new TrackStage();
        s.Build(w =>
        {
            var o = w.CreateObject("Clearing");
            o.Add(new SphereVolume { IsTrigger = true, Radius = 5 });
            return o.Add(new EmptyGroundObjectsRemover());
        });
        // Inside under a tag it leaves alone, then tagged as a pickup on its way out.
        var thing = s.Thing("Untagged", new Vector3(0, 1, 0));
        s.Frames(2);
        Assert.False(thing.IsRemoved);
        // No frame runs between the new tag and the move, so the volume first meets the tag as the
        // thing leaves, never while it is inside.
        thing.Tag = "Shield";
        thing.Placement.Position = new Vector3(0, 1, 30);
        s.Frames(2);
        Assert.True(thing.IsRemoved);
    }

    // ---------------------------------------------------------------- ground

    [Fact]
    public void The_ground_moves_under_the_cowboy_once_per_request_keeping_its_height()
    {
        var s = new TrackStage();
        WildWestTerrainMover.TerrainMoverFlag = true;
        var ground = s.Build(w =>
        {
            var g = w.CreateObject("Ground").At(new Vector3(0, -40, 0));
            g.Add(new WildWestTerrainMover { CurrentChracter = w.Find("Cowboy") });
            return g;
        });
        // Gives the mover its first frames, in which it drops the early request, while the cowboy
        // is already away from the origin: a request that was kept would show as a moved ground.
        s.Put(new Vector3(30, 0, 70));
        Assert.Equal(new Vector3(0, -40, 0), ground.Placement.Position); // the flag raised before it started is cleared

        WildWestTerrainMover.TerrainMoverFlag = true;
        s.Frames(1);
        Assert.Equal(new Vector3(30, -40, 70), ground.Placement.Position);
        Assert.False(WildWestTerrainMover.TerrainMoverFlag);
        // The cowboy moves again without a new request. The ground stays at (30, -40, 70), so it
        // follows on demand and does not track him.
        s.Put(new Vector3(-10, 0, 5), frames: 3);
        Assert.Equal(new Vector3(30, -40, 70), ground.Placement.Position);
    }
}
