/*
 * Drives the runner's actions through the same entry points the input uses and checks their
 * timing, heights, speeds and flags. A typical test takes a started stage, sets the static flags
 * that a zone or pickup would set, calls an action, lets frames pass and then reads the runner,
 * the controller or the count of fired triggers. Many waits sit just before and just after a
 * limit, so a changed duration fails on one side. The static flags belong to the thread's current
 * world, so tests call Current before they use them, including inside conditions that are polled
 * between frames.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>Jump, slide, corners, turn zones, falls, terrain, revival, magnet and firing.</summary>
public class RunnerActionTests
{
    /// <summary>
    /// Runs two frames before handing the stage over, so that tests act on a run already under way,
    /// and makes its world current so the static flags can be used at once. The profile callback
    /// runs before the scene loads; a value needed later has to be written to Prefs afterwards.
    /// </summary>
    static RunStage Started(Action<PrefStore>? profile = null)
    {
        var run = new RunStage(profile);
        run.Frames(2);
        return run.Current();
    }

    static void Act(PlayerMover2 r, string gesture)
    {
        // An unknown gesture does nothing and raises no error, so a misspelt row would show up as
        // a wrong count.
        switch (gesture)
        {
            case "up": r.CowboyJumpByTouch(); break;
            case "down": r.CowboySlideByTouch(); break;
            case "left": r.CowboySwipeLeftByTouch(); break;
            case "right": r.CowboySwipeRightByTouch(); break;
        }
    }

    /// <summary>
    /// A jump shuts out both gestures until it lands: 30 frames is 0.5 s, still inside its 0.6 s in
    /// the air. A slide shuts out a second slide but gives way to a jump, hence one of each in the
    /// last row. The counts are read without another frame, so triggers must fire within the call.
    /// </summary>
    [Theory]
    // first gesture, frames later, second gesture, jumps and slides fired in all
    [InlineData("up", 5, "up", 1, 0)]
    [InlineData("up", 5, "down", 1, 0)]
    [InlineData("up", 30, "down", 1, 0)]
    [InlineData("down", 5, "down", 0, 1)]
    [InlineData("down", 5, "up", 1, 1)]
    public void GesturesDuringAJumpOrASlide(string first, int frames, string second, int jumps, int slides)
    {
        var run = Started();
        var r = run.Runner;
        Act(r, first);
        run.Frames(frames);
        Act(r, second);
        Assert.Equal(jumps, run.Count("Jump"));
        Assert.Equal(slides, run.Count("Slide"));
    }

    [Fact]
    public void AJumpDuringASlideStartsAtOnceAndItsLandingRestoresHeightAndCollider()
    {
        var run = Started();
        var r = run.Runner;
        r.CowboySlideByTouch();
        run.Frames(8);
        Assert.True(r.slideFlag);
        // The collider drops by 0.7 while the body sinks by less than half of that, so the two are
        // lowered separately and both have to be put back.
        Assert.Equal(r.capsuleColliderDefaultYposition - 0.7f, r.Capsule.Center.Y, 4);
        float lowered = run.Cowboy.Placement.Position.Y;
        Assert.True(lowered < r.yPositionDefault - 0.25f);

        r.CowboyJumpByTouch();
        Assert.True(r.jumpStartFlag);
        // The slide's routine has to stop with the jump; left running, it would go on setting the
        // height while the jump raises him.
        Assert.False(r.IsRoutineRunning("CowboySlideIEnumerator"));
        run.Frames(1);
        Assert.True(run.Cowboy.Placement.Position.Y > lowered);

        run.Host.RunUntil(() => !r.jumpStartFlag && !r.jumpEndFlag, 3);
        // Compared without tolerance: the landing must set the stored height itself, or small
        // errors would pile up from jump to jump.
        Assert.Equal(r.yPositionDefault, run.Cowboy.Placement.Position.Y);
        Assert.Equal(r.capsuleColliderDefaultYposition, r.Capsule.Center.Y);
        Assert.False(r.slideFlag);
    }

    [Fact]
    public void AJumpRisesToItsTopThenLandsExactlyOnTheRunningHeight()
    {
        var run = Started();
        var r = run.Runner;
        r.CowboyJumpByTouch();
        run.Frames(3);
        Assert.Equal(0f, run.Host.Find("FootstepsSound").Require<SoundSource>().Volume);
        float top = 0;
        // The condition is polled between frames, so it also serves to sample the height,
        // including in the frame that ends the wait. By the times in the next test the rise covers
        // 2.2 m in about 0.314 s, or 0.12 m a frame, which is why 0.15 is enough margin.
        run.Host.RunUntil(() => { top = MathF.Max(top, run.Cowboy.Placement.Position.Y); return r.jumpEndFlag; }, 2);
        // The fall starts in the frame the rise reaches the top, so the highest height seen is within a step of it.
        Assert.True(top >= r.jumpValue - 0.15f && top < r.jumpValue + 0.15f, $"top {top}");
        run.Host.RunUntil(() => !r.jumpEndFlag, 2);
        Assert.Equal(r.yPositionDefault, run.Cowboy.Placement.Position.Y);
        Assert.Equal(run.Controller.FootstepsVolume, run.Host.Find("FootstepsSound").Require<SoundSource>().Volume);
    }

    [Fact]
    public void AJumpAtTheStartingSpeedIsInTheAirSixTenthsOfASecondAndCarriesSevenMetres()
    {
        // How long and how far a jump carries is what obstacle spacing and the autopilot's timing are tuned to:
        // the rise at its own speed, the fall at a share of the forward speed.
        var run = Started();
        var r = run.Runner;
        float speed = r.ChracterSpeed;
        var from = run.Cowboy.Placement.Position;
        float t0 = run.Now;
        r.CowboyJumpByTouch();
        float? top = null;
        // Notes the first moment the fall is seen, which splits the air time into rise and fall.
        // If no fall ever began, top would stay null and reading its value below would throw.
        run.Host.RunUntil(() =>
        {
            if (top == null && r.jumpEndFlag) top = run.Now;
            return !r.jumpStartFlag && !r.jumpEndFlag;
        }, 3);
        float air = run.Now - t0, fall = run.Now - top!.Value;
        // Height is set to zero at both ends so that just the distance along the ground counts. At
        // 12 m/s for 0.596 s that is about 7.15 m; the range leaves room for a frame or two more.
        float carried = Vector3.Distance(new Vector3(from.X, 0, from.Z), new Vector3(run.Cowboy.Placement.Position.X, 0, run.Cowboy.Placement.Position.Z));
        Assert.Equal(12f, speed, 1);
        const float frame = 1 / 60f;
        Assert.InRange(fall, 0.282f - 1.5f * frame, 0.282f + 1.5f * frame); // 2.2 m at 0.65 × 12 m/s
        Assert.InRange(air, 0.596f - 1.5f * frame, 0.596f + 1.5f * frame);
        Assert.InRange(carried, 6.9f, 7.6f);
    }

    [Fact]
    public void ASlideLastsPointSevenSecondsAndEndsOnTheRunningHeight()
    {
        var run = Started();
        var r = run.Runner;
        float start = run.Now;
        r.CowboySlideByTouch();
        Assert.Equal(r.yPositionDefault - 0.1f, run.Cowboy.Placement.Position.Y, 4);
        run.Seconds(0.4f);
        // The body sinks in stages: 0.1 at the call itself, and 0.3 by 0.4 s, while the slide is
        // still on.
        Assert.Equal(r.yPositionDefault - 0.3f, run.Cowboy.Placement.Position.Y, 4);
        run.Host.RunUntil(() => !r.slideFlag, 2);
        Assert.InRange(run.Now - start, 0.69f, 0.8f);
        Assert.Equal(r.yPositionDefault, run.Cowboy.Placement.Position.Y);
        Assert.Equal(r.capsuleColliderDefaultYposition, r.Capsule.Center.Y);
    }

    [Theory]
    [InlineData("Left", "right", false)]
    [InlineData("Left", "left", true)]
    [InlineData("Right", "left", false)]
    [InlineData("Right", "right", true)]
    [InlineData("DualRoad", "left", true)]
    [InlineData("DualRoad", "right", true)]
    [InlineData("Center", "right", true)]
    public void ATurnSwipeFollowsTheWayTheRoadTurns(string road, string swipe, bool accepted)
    {
        var run = Started();
        // Waits a full TurnTime first, so that the minimum spacing between turns cannot be what
        // refuses the swipe and the road alone decides.
        run.Seconds(RunTunables.TurnTime);
        run.Current();
        run.Controller.updatedRoadPath = road;
        PlayerMover2.TakeTurn = true;
        Act(run.Runner, swipe);
        // Counts the trigger of the side that was swiped. A "Left" road refuses "right" and the
        // reverse, while "DualRoad" takes either side and "Center" does not refuse.
        Assert.Equal(accepted ? 1 : 0, run.Count(swipe == "left" ? "TurnLeft" : "TurnRight"));
    }

    [Fact]
    public void ATurnSwipeOutsideAZoneOrDuringAMegaHeadStartIsRefused()
    {
        var run = Started();
        run.Seconds(1);
        run.Current();
        // Refused because no zone has allowed a turn yet. The second swipe has TakeTurn set and is
        // refused for the head start instead, so the two reasons are tested one after the other.
        run.Runner.CowboySwipeLeftByTouch();
        PlayerMover2.TakeTurn = true;
        GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger = true;
        run.Runner.CowboySwipeLeftByTouch();
        Assert.Equal(0, run.Count("TurnLeft"));
    }

    [Fact]
    public void TwoTurnsCloserThanTurnTimeTakeOnlyTheFirst()
    {
        var run = Started();
        run.Seconds(1);
        run.Current();
        PlayerMover2.TakeTurn = true;
        run.Runner.CowboySwipeRightByTouch();
        // TakeTurn is set again, so the spacing is the one thing that can refuse the second swipe,
        // 0.1 s too early. The 0.15 s below brings the gap to TurnTime plus 0.05 s, measured from
        // the first turn; had the refused swipe restarted the clock, the third would fail too.
        run.Seconds(RunTunables.TurnTime - 0.1f);
        run.Current();
        PlayerMover2.TakeTurn = true;
        run.Runner.CowboySwipeRightByTouch();
        Assert.Equal(1, run.Count("TurnRight"));
        run.Seconds(0.15f);
        run.Current();
        run.Runner.CowboySwipeRightByTouch();
        Assert.Equal(2, run.Count("TurnRight"));
    }

    [Fact]
    public void ATurnSlowsHimForHalfASecondAndPlacesHimOnTheMarkerFacingItsWay()
    {
        var run = Started();
        run.Seconds(1);
        var marker = run.Host.Find("RightTurnPosition").Placement;
        var cowboy = run.Cowboy.Placement;
        // Puts the marker 4 m straight ahead and faces it along +x, so the turn has a known line
        // and direction to end on.
        marker.SetPositionAndRotation(cowboy.Position + new Vector3(0, 0, 4), Angles.Yaw(90));
        run.Current();
        PlayerMover2.TakeTurn = true;
        var r = run.Runner;
        float speed = r.ChracterSpeed;
        r.CowboyJumpByTouch();
        r.CowboySwipeRightByTouch();
        // The slow speed applies within the call, before any frame has run.
        Assert.Equal(r.ChracterSlowSpeed, r.ChracterSpeed);

        run.Frames(6);
        // The jump goes on during the turn: his height is his own.
        Assert.True(cowboy.Position.Y > r.yPositionDefault + 0.3f);
        run.Seconds(0.5f);
        Assert.Equal(90f, cowboy.Yaw, 1);
        Assert.Equal(0f, cowboy.EulerAngles.X, 1);
        // About 0.6 s have passed and the slow-down takes 0.5 s, so the old speed is back and has
        // grown for roughly 0.1 s. The bound allows 0.15 s of growth at 0.071 per second.
        Assert.InRange(r.ChracterSpeed, speed, speed + 0.071f * 0.15f);
        // On the marker's line, running its way (+x) since the tweens ended.
        Assert.Equal(marker.Position.Z, cowboy.Position.Z, 2);
        Assert.True(cowboy.Position.X > marker.Position.X);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AHeadStartBeginningOrEndingDuringATurnsSlowDownKeepsTheSpeedsApart(bool endsDuringTurn)
    {
        var run = Started();
        run.Seconds(1);
        var r = run.Runner;
        var gc = run.Controller;
        float normal = r.ChracterSpeed;
        run.Host.Find("RightTurnPosition").Placement.SetPositionAndRotation(run.Cowboy.Placement.Position + new Vector3(0, 0, 3), Angles.Yaw(90));
        run.Current();
        if (endsDuringTurn)
        {
            GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger = GameControllerCowBoy.HeadStartBeginFlag = true;
            run.Frames(1);
            // Stops when less than 0.2 s of the head start is left. The turn's half-second
            // slow-down then outlasts it, so the head start ends while the runner is still slowed.
            run.Host.RunUntil(() => gc.ShowMegaHeadStartTimmer!.ActiveSelf && run.Now - gc.ShowMegaHeadStartTimmerFreezeTime > gc.MegaHeadStartTime - 0.2f, 10);
            r.CowboyTurnRightMegaHeadStart();
        }
        else
        {
            // The other order: the turn has already lowered the speed when the head start begins,
            // so the current speed is not the one to go back to later.
            PlayerMover2.TakeTurn = true;
            r.CowboySwipeRightByTouch();
            GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger = GameControllerCowBoy.HeadStartBeginFlag = true;
        }
        run.Seconds(0.6f);
        run.Current();
        Assert.Equal(!endsDuringTurn, GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger);
        // Both changes store and restore a speed. If either took the slowed or the boosted value
        // for the normal one, the runner would keep it after both are over; PlayerNormalSpeed is
        // checked for the same reason.
        float expected = endsDuringTurn ? normal : normal + r.headStartIncrement;
        Assert.InRange(r.ChracterSpeed, expected - 0.05f, expected + 0.05f);
        Assert.InRange(gc.PlayerNormalSpeed, normal - 0.05f, normal + 0.05f);
    }

    [Fact]
    public void ARevivalAbandonsATurnTheDeathCutShort()
    {
        var run = Started();
        run.Seconds(1);
        var r = run.Runner;
        float speed = r.ChracterSpeed;
        run.Host.Find("RightTurnPosition").Placement.SetPositionAndRotation(run.Cowboy.Placement.Position + new Vector3(0, 0, 4), Angles.Yaw(90));
        var point = run.Host.Find("ResurructionPoint").Placement;
        point.SetPositionAndRotation(new Vector3(0, 0, 100), Quaternion.Identity);
        run.Current();
        PlayerMover2.TakeTurn = true;
        r.CowboySwipeRightByTouch();
        run.Frames(6);
        // Six frames are 0.1 s into the half-second turn, so the death leaves its movement and its
        // slow-down unfinished.
        GameControllerCowBoy.CowBoyDeathFlag = true;
        run.Frames(2);

        r.ResurructHeadStart();
        run.Seconds(1);
        var p = run.Cowboy.Placement;
        // A turn still at work would pull him to its marker and leave him at yaw 90. Instead he
        // runs straight on from z 100, and at more than 12 m/s passes 110 within the second.
        Assert.Equal(0f, p.Position.X, 3);
        Assert.True(p.Position.Z > 110, $"z {p.Position.Z}");
        Assert.Equal(0f, p.Yaw, 1);
        // The increment is added to the speed from before the turn, not to the slow speed he had
        // when he died.
        Assert.InRange(r.ChracterSpeed, speed + r.headStartIncrement, speed + r.headStartIncrement + 0.01f);
    }

    [Fact]
    public void TurnZonesCopyTheirMarkersAndAllowTheTurnWhileThePlayerIsInside()
    {
        var run = Started();
        // The zone is 4 deep, so with its centre 8 m ahead it reaches from 6 to 10 m, and at 12
        // m/s he is inside after about half a second.
        var zone = MakeZone(run, run.Cowboy.Placement.Position + new Vector3(0, 1, 8));
        var left = run.Host.Find("LeftTurnPosition").Placement;
        Assert.Equal(zone.leftTurnPosition!.Placement.Position, left.Position);

        run.Host.RunUntil(() => PlayerMover2.TakeTurn, 2);
        // TakeTurn has to drop again by itself once he has left; the check below makes sure that
        // this happened beyond the zone's centre and not on entry.
        run.Host.RunUntil(() => { run.Current(); return !PlayerMover2.TakeTurn; }, 3);
        Assert.True(run.Cowboy.Placement.Position.Z > zone.Placement.Position.Z);
    }

    [Theory]
    [InlineData("Left", true, false)]
    [InlineData("Right", false, true)]
    [InlineData("Center", false, false)]
    public void InsideAZoneDuringAMegaHeadStartTheRunnerTurnsByHimself(string road, bool left, bool right)
    {
        var run = Started();
        run.Controller.updatedRoadPath = road;
        run.Current();
        // No swipe is made in this test: a trigger counted below comes from the zone. On a
        // "Center" road there is no side to take, so none may fire.
        GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger = true;
        MakeZone(run, run.Cowboy.Placement.Position + new Vector3(0, 1, 10));
        run.Seconds(1.5f);
        Assert.Equal(left ? 1 : 0, run.Count("TurnLeft"));
        Assert.Equal(right ? 1 : 0, run.Count("TurnRight"));
    }

    [Fact]
    public void AtADualRoadTheHeadStartTurnTakesARandomSide()
    {
        // Each of the 16 seeds gives one turn, so the total shows that no run missed it or turned
        // twice. Both sides must turn up among them, and fixed seeds keep the outcome the same
        // from one test run to the next.
        int lefts = 0, rights = 0;
        for (int seed = 1; seed <= 16; seed++)
        {
            var run = new RunStage(seed: seed);
            run.Frames(2);
            run.Controller.updatedRoadPath = "DualRoad";
            run.Current();
            GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger = true;
            MakeZone(run, run.Cowboy.Placement.Position + new Vector3(0, 1, 10));
            run.Seconds(1.5f);
            lefts += run.Count("TurnLeft");
            rights += run.Count("TurnRight");
        }
        Assert.Equal(16, lefts + rights);
        Assert.True(lefts > 0 && rights > 0, $"{lefts} left, {rights} right");
    }

    /// <summary>A turn zone across the stand-in road with its two markers, as a road piece would carry it.</summary>
    static SwipeCollider MakeZone(RunStage run, Vector3 at)
    {
        var w = run.World;
        SwipeCollider zone = null!;
        // The zone is assigned inside the callback, so the method relies on BuildObjects having
        // run it before it returns. Callers place the zone 1 above the runner and the markers sit
        // 1 lower, which puts them at his height; 270 faces -x for the left turn and 90 faces +x
        // for the right.
        w.BuildObjects(() =>
        {
            var o = w.CreateObject("TurnZone").At(at);
            o.Add(new BoxVolume { IsTrigger = true, Size = new Vector3(10, 2, 4) });
            var l = w.CreateObject("LeftMarker", o.Placement).At(new Vector3(0, -1, 1)).Turned(270);
            var r = w.CreateObject("RightMarker", o.Placement).At(new Vector3(0, -1, 1)).Turned(90);
            zone = o.Add(new SwipeCollider { leftTurnPosition = l, rightTurnPosition = r });
        });
        return zone;
    }

    [Fact]
    public void AGapFallDuringProtectionCostsNothingAndAfterItEndsTheRunTwoSecondsLater()
    {
        var run = Started();
        var r = run.Runner;
        r.ResurructHeadStart();
        run.Seconds(1);
        r.CowboyFall1();
        Assert.False(r.playerDieFlag);
        // Longer than the two seconds a real fall takes to end the run, so a death that was merely
        // delayed would show up here.
        run.Seconds(2.5f);
        run.Current();
        Assert.False(GameControllerCowBoy.CowBoyDeathFlag);
        Assert.Equal(0, run.Count("DieByFall"));

        // Brings the time since the revival to 6.5 s, past the end of the protection, so the same
        // call now counts.
        run.Seconds(3);
        Assert.False(r.playerResurectFlag);
        r.CowboyFall1();
        Assert.True(r.playerDieFlag && r.dieByFallFlag);
        Assert.Equal(1, run.Count("DieByFall"));
        run.Seconds(1.9f);
        run.Current();
        Assert.False(GameControllerCowBoy.CowBoyDeathFlag);
        run.Seconds(0.2f);
        run.Current();
        Assert.True(GameControllerCowBoy.CowBoyDeathFlag);
        Assert.Equal(0f, run.World.Time.TimeScale);
    }

    [Fact]
    public void AFallingRunnerSinksEveryFrameEvenWithTimeStopped()
    {
        var run = Started();
        var r = run.Runner;
        r.CowboyFall1();
        run.Frames(1);
        float y = run.Cowboy.Placement.Position.Y;
        run.World.Time.TimeScale = 0;
        run.Frames(3);
        // Three frames at 0.3 each, with no time factor: the sinking goes by frames, and scaling
        // it by time would stop it here.
        Assert.Equal(y - 0.9f, run.Cowboy.Placement.Position.Y, 4);
    }

    [Fact]
    public void RevivalAfterAGapFallPutsTheRunnerAtTheCheckpointWithAHeadStartAndTimeRunning()
    {
        var run = Started();
        var r = run.Runner;
        var point = run.Host.Find("ResurructionPoint").Placement;
        point.SetPositionAndRotation(new Vector3(3, 0.9f, 40), Angles.Yaw(90));
        r.CowboyFall1();
        run.Seconds(2.1f);
        run.Current();
        Assert.True(GameControllerCowBoy.CowBoyDeathFlag);
        Assert.Equal(0f, run.World.Time.TimeScale);
        float speed = r.ChracterSpeed;

        // The death screen is put away by hand, as the revival is called directly. The later check
        // that it is still hidden shows that the controller does not bring it back in the next
        // frame.
        run.Controller.DeathContainer!.SetActive(false);
        r.ResurructHeadStart();
        var p = run.Cowboy.Placement;
        // Position and heading come from the checkpoint, but his height does not: it is 0.2, not
        // the marker's 0.9.
        Assert.Equal(new Vector3(3, 0.2f, 40), p.Position);
        Assert.Equal(90f, p.Yaw, 2);
        Assert.Equal(1f, run.World.Time.TimeScale);
        Assert.False(GameControllerCowBoy.CowBoyDeathFlag || r.playerDieFlag || r.dieByFallFlag);
        Assert.True(r.playerResurectFlag);

        run.Frames(1);
        Assert.True(GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger);
        Assert.Equal(speed + r.headStartIncrement, r.ChracterSpeed, 3);
        Assert.False(run.Controller.DeathContainer.ActiveSelf);
        // Facing +x, he covers at least 12 / 60 = 0.2 m in one frame, so passing 3.1 proves he is
        // running again at once.
        Assert.True(p.Position.X > 3.1f);
        run.Seconds(6.1f);
        Assert.False(r.playerResurectFlag);
    }

    [Fact]
    public void ResurructShieldRaisesAShieldForTheNextFrameUnlessOneIsInForce()
    {
        var run = Started();
        int score = GameControllerCowBoy.DuringGameCurrentScore;
        run.Runner.ResurructShield();
        run.Runner.ResurructShield();
        // Two calls in the same frame add 100 once: the first already has a shield on its way, so
        // the second changes nothing.
        Assert.Equal(score + 100, GameControllerCowBoy.DuringGameCurrentScore);
        run.Frames(1);
        run.Current();
        Assert.True(GameControllerCowBoy.ShieldDuringGamePlayTrigger);
        // The begin flag is a request that the next frame takes up and clears; the timer routine
        // then holds the shield.
        Assert.False(GameControllerCowBoy.ShieldBeginFlag);
        Assert.True(run.Controller.IsRoutineRunning("ShieldDuringGamePlayTimer"));
    }

    [Fact]
    public void RunningIntoTerrainEndsTheRunASecondLaterWithoutTheDyingDrift()
    {
        var run = Started();
        var w = run.World;
        w.BuildObjects(() =>
        {
            var rock = w.CreateObject("Rock").At(run.Cowboy.Placement.Position + new Vector3(0, 1, 3)).Tagged("terrain");
            rock.Add(new BoxVolume { Size = new Vector3(10, 3, 1) });
        });
        // Waits for the routine itself, so the second is measured from the collision and not from
        // the start of the approach.
        run.Host.RunUntil(() => run.Runner.IsRoutineRunning("DeathByTerrain"), 1);
        float at = run.Now;
        // Death by terrain leaves playerDieFlag unset, unlike a gap fall, which sets it at once.
        Assert.False(run.Runner.playerDieFlag);
        run.Host.RunUntil(() => { run.Current(); return GameControllerCowBoy.CowBoyDeathFlag; }, 2);
        Assert.InRange(run.Now - at, 0.95f, 1.1f);
        Assert.Equal(1, run.Host.Sounds.Count("banditdeath"));
    }

    [Fact]
    public void MagnetRoutinesOverlapAndTheLastOfTheFirstMagnetCutsASecondOneShort()
    {
        var run = Started();
        var r = run.Runner;
        float magnet = GameControllerCowBoy.MagnetTime;
        PlayerMover2.MagnetActivate = true;
        run.Frames(1);
        Assert.True(r.PlayerMagnetCollider!.ActiveSelf && r.MagnetOnPlayerHead!.ActiveSelf);
        Assert.True(r.CoinPositioner!.ActiveSelf && r.CoinsCollectedByMagnet!.ActiveSelf);

        // The routine started in the first frame ends first and switches the magnet off, so the
        // effect lasts one magnet time although later routines are still waiting.
        run.Host.RunUntil(() => { run.Current(); return !PlayerMover2.MagnetActivate; }, magnet + 1);
        float firstEnd = run.Now;
        Assert.False(r.PlayerMagnetCollider.ActiveSelf);
        // One routine was started every frame of the magnet; most of them are still waiting.
        Assert.True(r.IsRoutineRunning("MagnetBegin"));

        run.Seconds(2);
        run.Current();
        PlayerMover2.MagnetActivate = true;
        run.Frames(1);
        run.Current();
        // Routines started late in the first magnet still end one by one, up to about two magnet
        // times after its start. One of them ends in this very frame and clears the flag the test
        // has just set. Code that raises a magnet soon after another has to expect this.
        Assert.False(PlayerMover2.MagnetActivate);
        Assert.False(r.PlayerMagnetCollider.ActiveSelf);

        // The second magnet's own routine and the last of the first end within a magnet time from now.
        run.Seconds(magnet + 0.1f);
        Assert.False(r.IsRoutineRunning("MagnetBegin"));
        Assert.True(run.Now - firstEnd > magnet);
    }

    [Theory]
    [InlineData(0, 0, 0)]
    [InlineData(1, 1, 0)]
    [InlineData(3, 1, 2)]
    public void FiringNeedsABulletAtTheTapAndSpendsItWhenTheShotLeaves(int bullets, int shots, int left)
    {
        var run = new RunStage(p => p.SetInt(ProfileKeys.HighScore, 9999));
        run.Frames(2);
        // Set after the scene has loaded, so the count at the tap is exactly the row's.
        run.Prefs.SetInt(ProfileKeys.Bullets, bullets);
        run.Current().Runner.CowboyDoubleTapByTouch();
        Assert.Equal(shots, run.Count("Shoot"));
        run.Seconds(0.15f);
        // At 0.15 s the shot has not left and the count is untouched; by 0.25 s it has, and one
        // bullet is gone. With 3 bullets the count reads 3 and then 2.
        Assert.Equal(bullets, run.Prefs.GetInt(ProfileKeys.Bullets));
        run.Seconds(0.1f);
        Assert.Equal(left, run.Prefs.GetInt(ProfileKeys.Bullets));
        Assert.Equal(shots, run.Host.Sounds.Count("gunshot"));
    }

    [Fact]
    public void TwoTapsOnTheLastBulletFireOneShot()
    {
        var run = new RunStage(p => p.SetInt(ProfileKeys.HighScore, 9999));
        run.Frames(2);
        run.Prefs.SetInt(ProfileKeys.Bullets, 1);
        run.Current().Runner.CowboyDoubleTapByTouch();
        run.Frames(3);
        // Three frames are 0.05 s, before the first shot leaves, so the count still reads 1 and
        // the check at the tap would let this one through. The bullet has to be checked again when
        // the shot leaves, or the count would fall to -1 and a second gunshot would sound.
        run.Runner.CowboyDoubleTapByTouch();
        run.Seconds(0.5f);
        Assert.Equal(0, run.Prefs.GetInt(ProfileKeys.Bullets));
        Assert.Equal(1, run.Host.Sounds.Count("gunshot"));
    }
}
