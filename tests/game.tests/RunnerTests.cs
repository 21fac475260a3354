/*
 * Drives the running cowboy through a headless run stage and checks his speed, placement and turn
 * counts after a chosen number of frames or seconds. A test builds a RunStage, sets tilt, limits
 * or flags on the stage's input, on the runner or on static members, advances the clock, then
 * reads the result back. Where static flags are used, run.Current() is called before they are
 * touched. Time moves through Frames and Seconds, so expected values can be worked out from the
 * frame time.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The runner's per-frame and per-step work: speed, forward move, steering, fences, automatic turns.</summary>
public class RunnerTests
{
    const float Frame = HeadlessHost.DefaultFrameTime;

    /// <summary>
    /// The limit is compared before the rise and includes the maximum itself: at 26 of 26 the speed
    /// still goes up once, to 26 + 0.071 * Frame, while 26.01 is left alone.
    /// </summary>
    [Theory]
    [InlineData(25.9f, 26f, true)]
    [InlineData(26f, 26f, true)]
    [InlineData(26.01f, 26f, false)]
    public void TheSpeedRisesUpToAndOnceAtTheMaximum(float speed, float max, bool rises)
    {
        var run = new RunStage();
        run.Frames(1);
        var runner = run.Runner;
        runner.maxSpeed = max;
        runner.ChracterSpeed = speed;
        // This single frame is the one measured; the values above are written after the first
        // frame so that nothing but this step acts on them.
        run.Frames(1);
        float expected = rises ? speed + 0.071f * Frame : speed;
        Assert.Equal(expected, runner.ChracterSpeed, 5);
    }

    /// <summary>
    /// Starting at the maximum, the first of the ten frames lifts the speed just over it and the
    /// other nine leave it there. Clamping back to the maximum, or rising on in later frames, would
    /// both fail.
    /// </summary>
    [Fact]
    public void ASpeedAboveTheMaximumAfterTheLastRiseStaysThere()
    {
        var run = new RunStage();
        run.Frames(1);
        var runner = run.Runner;
        runner.ChracterSpeed = runner.maxSpeed;
        run.Frames(10);
        Assert.Equal(runner.maxSpeed + 0.071f * Frame, runner.ChracterSpeed, 5);
    }

    /// <summary>
    /// Ten seconds at 0.071 a second give 0.71. The other three values follow from the current
    /// speed: at 20, for example, the animation plays at 1.4, the footsteps at pitch 1.36 and
    /// RunSpeed is 1.
    /// </summary>
    [Fact]
    public void TheSpeedRisesAboutPointZeroSevenOneASecondAndDrivesAnimationAndFootsteps()
    {
        var run = new RunStage();
        run.Seconds(10);
        var runner = run.Runner;
        Assert.Equal(RunTunables.ChracterSpeed + 0.71f, runner.ChracterSpeed, 2);
        Assert.Equal(1f + 0.02f * runner.ChracterSpeed, run.Animator.Speed, 2);
        Assert.Equal(1f + 0.018f * runner.ChracterSpeed, run.Host.Find("FootstepsSound").Require<SoundSource>().Pitch, 2);
        Assert.Equal(runner.ChracterSpeed / 20f, run.Animator.GetFloat("RunSpeed"), 2);
    }

    [Fact]
    public void DuringAMegaHeadStartTheSpeedIsHeld()
    {
        var run = new RunStage();
        run.Frames(1);
        run.Current();
        GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger = true;
        var runner = run.Runner;
        float speed = runner.ChracterSpeed;
        run.Seconds(3);
        // Compared without a tolerance: three seconds of ordinary running would have added about
        // 0.21.
        Assert.Equal(speed, runner.ChracterSpeed);
    }

    [Fact]
    public void APhoneHeldLevelRunsStraightAhead()
    {
        var run = new RunStage();
        run.Seconds(3);
        var p = run.Cowboy.Placement.Position;
        Assert.Equal(0f, p.X, 4);
        Assert.Equal(RunTunables.RunnerHeight, p.Y, 4);
        // More than 30 units in three seconds, so the forward pace must average over 10 a second.
        Assert.True(p.Z > 30);
    }

    [Theory]
    // limit flags (left, right), tilt, expected sideways sign
    [InlineData(false, false, -0.6f, -1)]
    [InlineData(false, false, 0.6f, 1)]
    [InlineData(true, false, -0.6f, 0)]
    [InlineData(true, false, 0.6f, 1)]
    [InlineData(false, true, 0.6f, 0)]
    [InlineData(false, true, -0.6f, -1)]
    public void ATouchingFenceStopsOnlyTheMotionTowardIt(bool left, bool right, float tilt, int sign)
    {
        var run = new RunStage();
        run.Frames(1);
        var runner = run.Runner;
        run.World.Input.Acceleration = new Vector3(tilt, 0, 0);
        float x = run.Cowboy.Placement.Position.X;
        for (int i = 0; i < 10; i++)
        {
            // Written again before each of the ten frames, so that every step starts from the
            // row's flags, whatever the previous frame left in them.
            runner.leftLimit = left;
            runner.rightLimit = right;
            run.Frames(1);
        }
        float moved = run.Cowboy.Placement.Position.X - x;
        // A blocked side may not creep even slightly, whereas a free one must cover over one unit
        // in the right direction within ten frames.
        if (sign == 0) Assert.Equal(0f, moved, 5);
        else Assert.True(MathF.Sign(moved) == sign && MathF.Abs(moved) > 1f, $"moved {moved}");
    }

    [Theory]
    [InlineData(-0.6f, -1)]
    [InlineData(0.6f, 1)]
    public void TheSideProbesHoldTheRunnerInsideTheFences(float tilt, int side)
    {
        var run = new RunStage();
        run.Frames(1);
        run.World.Input.Acceleration = new Vector3(tilt, 0, 0);
        run.Seconds(3);
        // Multiplying by side folds both fences onto the positive axis, so x = -4 on the left is
        // judged as 4. The further second below then shows that he has come to rest and is not
        // still edging outwards.
        float x = run.Cowboy.Placement.Position.X;
        // Held by the probe before the fence line (the road is 5 either side of the centre).
        Assert.True(side * x > 3.5f && side * x < RunTunables.StandInRoadHalfWidth, $"x {x}");
        run.Seconds(1);
        Assert.Equal(x, run.Cowboy.Placement.Position.X, 3);

        // Tilting away is never blocked.
        run.World.Input.Acceleration = new Vector3(-tilt, 0, 0);
        run.Seconds(0.5f);
        Assert.True(side * (x - run.Cowboy.Placement.Position.X) > 1f);
    }

    [Fact]
    public void TheDyingRunnerDriftsBackAtAThirteenthOfHisSpeed()
    {
        var run = new RunStage();
        run.Frames(1);
        var runner = run.Runner;
        runner.playerDieFlag = true;
        // One frame passes with the flag set before z is sampled, so the measured step lies wholly
        // in the dying state. At a speed of 26 the drift would be 2 units a second backwards.
        run.Frames(1);
        float z = run.Cowboy.Placement.Position.Z;
        float speed = runner.ChracterSpeed;
        run.Frames(1);
        Assert.Equal(-speed * Frame / 13f, run.Cowboy.Placement.Position.Z - z, 5);
    }

    [Fact]
    public void WithTimeStoppedTheRunnerDoesNotMoveEvenWithAFrozenTilt()
    {
        var run = new RunStage();
        run.World.Input.Acceleration = new Vector3(0.4f, 0, 0);
        // Five frames run with the tilt applied before time stops, so there is sideways steering
        // in progress to freeze.
        run.Frames(5);
        run.World.Time.TimeScale = 0;
        var p = run.Cowboy.Placement.Position;
        run.Frames(30);
        Assert.Equal(p, run.Cowboy.Placement.Position);
    }

    [Fact]
    public void ATurnSwipeInTheFirstTurnTimeSecondsIsRefused()
    {
        var run = new RunStage();
        run.Frames(1);
        run.Current();
        PlayerMover2.TakeTurn = true;
        run.Runner.CowboySwipeRightByTouch();
        Assert.Equal(0, run.Count("TurnRight"));
        run.Seconds(RunTunables.TurnTime + 0.05f);
        run.Current();
        // Set again so that the second swipe differs from the refused one in elapsed time alone.
        PlayerMover2.TakeTurn = true;
        run.Runner.CowboySwipeRightByTouch();
        Assert.Equal(1, run.Count("TurnRight"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FlaggedHeadStartTurnsAreTakenOnceTheCooldownHasPassed(bool left)
    {
        var run = new RunStage();
        run.Frames(1);
        run.Current();
        GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger = true;
        if (left) PlayerMover2.HeadStartTurnLeftFlag = true; else PlayerMover2.HeadStartTurnRightFlag = true;
        run.Frames(1);
        Assert.Equal(0, run.Count(left ? "TurnLeft" : "TurnRight"));
        // The flag is not raised again here: it has to stay pending through the cooldown and then
        // be used up, giving one turn and leaving both flags down.
        run.Seconds(RunTunables.TurnTime);
        Assert.Equal(1, run.Count(left ? "TurnLeft" : "TurnRight"));
        run.Current();
        Assert.False(PlayerMover2.HeadStartTurnLeftFlag || PlayerMover2.HeadStartTurnRightFlag);
        // Taking the turn moves FireRate ahead of the clock, which starts the next cooldown.
        Assert.True(run.Runner.FireRate > run.Now);
    }
}
