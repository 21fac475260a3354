/*
 * Checks that scene "m1" is put together as the run expects: objects that are looked up by name,
 * the runner's parts and animation triggers, the opening camera move, and the route from keys, pad
 * buttons and clicks to the runner's actions. Input tests let the run settle, feed the host or the
 * input object, run a few frames so the input is read, and then count triggers in the animator's
 * history. Static flags are touched after Current, because they read through the thread's current
 * world.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The objects of scene "m1" that the rest of the run finds by name, and the desktop bindings.</summary>
public class RunSceneTests
{
    [Theory]
    [InlineData("GameController")]
    [InlineData("Cowboy")]
    [InlineData("Canvas")]
    [InlineData("FootstepsSound")]
    [InlineData("ResurructionPoint")]
    [InlineData("LeftTurnPosition")]
    [InlineData("RightTurnPosition")]
    [InlineData("CentralObject")]
    public void EachObjectFoundByNameExistsOnce(string name)
    {
        var run = new RunStage();
        run.Frames(1);
        int n = 0;
        // Inactive objects of the same name are not counted. A second active one would leave it
        // open which of the two a search by name returns.
        foreach (var o in run.World.Objects) if (o.Name == name && o.ActiveInHierarchy) n++;
        Assert.Equal(1, n);
    }

    [Fact]
    public void TheCowboyIsThePlayerWithASolidCapsuleAKinematicBodyAndTheRunnersAnimation()
    {
        var run = new RunStage();
        var cowboy = run.Cowboy;
        Assert.Equal("Player", cowboy.Tag);
        Assert.Same(cowboy, run.World.FindWithTag("Player"));
        Assert.False(cowboy.Require<CapsuleVolume>().IsTrigger);
        Assert.True(cowboy.Require<Body>().IsKinematic);
        Assert.NotNull(cowboy.GetComponent<ObstacleDetectorScript>());
        Assert.NotNull(cowboy.GetComponent<Rig>()?.Poser);
        foreach (var part in new[] { "Model/Hips/Torso/Head/Hat", "Model/Hips/Torso/ArmL", "Model/Hips/Torso/ArmR", "Model/Hips/LegL/Boot", "Model/Hips/LegR/Boot" })
            Assert.NotNull(cowboy.Child(part));

        var a = run.Animator;
        // The triggers run as a chain: each is set in the state the one before it led to, with no
        // frame between. A trigger that is no longer set was consumed by a transition, so one
        // still set has no way out of that state. "Run" comes last and has to lead back from the
        // death states, which is why the final state is "Run".
        foreach (var trigger in new[] { "Jump", "Slide", "TurnRight", "TurnLeft", "Shoot", "DieByFall", "DieByObstacle", "DieByBullet", "Run" })
        {
            a.SetTrigger(trigger);
            Assert.False(a.IsTriggerSet(trigger), $"{trigger} leads nowhere from {a.CurrentState}");
        }
        Assert.Equal("Run", a.CurrentState);
    }

    [Fact]
    public void TheCameraJumpsToItsRunningPositionFourSecondsIn()
    {
        var run = new RunStage();
        var cam = run.Host.Find("Main Camera").Placement;
        Assert.Same(run.Cowboy.Placement, cam.Parent!.Parent);
        var intro = cam.LocalPosition;
        // The two waits straddle the four seconds: at 3.95 s the camera must not have moved at
        // all, and at 4.05 s it must already be in place, so a gradual move would fail.
        run.Seconds(3.95f);
        Assert.Equal(intro, cam.LocalPosition);
        run.Seconds(0.1f);
        Assert.Equal(new Vector3(0, 8, -7.3f), cam.LocalPosition);
        Assert.Equal(32.2f, cam.LocalEulerAngles.X, 2);
        Assert.True(run.Cowboy.Require<ClipPlayer>().IsPlaying("Cowboy_Run2"));
    }

    [Theory]
    [InlineData(Key.W, "Jump")]
    [InlineData(Key.Up, "Jump")]
    [InlineData(Key.PadA, "Jump")]
    [InlineData(Key.S, "Slide")]
    [InlineData(Key.PadB, "Slide")]
    [InlineData(Key.Space, "Shoot")]
    [InlineData(Key.F, "Shoot")]
    [InlineData(Key.PadRightTrigger, "Shoot")]
    [InlineData(Key.E, "TurnRight")]
    [InlineData(Key.Right, "TurnRight")]
    [InlineData(Key.PadLeftBumper, "TurnLeft")]
    [InlineData(Key.Q, "TurnLeft")]
    public void KeysAndPadButtonsCallTheSwipeEntryPoints(Key key, string trigger)
    {
        var run = new RunStage(p => p.SetInt(ProfileKeys.HighScore, 9999));
        run.Seconds(1);
        run.Current();
        // Needed by the turn rows, since a turn swipe is refused outside a turn zone; the other
        // rows are indifferent to it.
        PlayerMover2.TakeTurn = true;
        run.Host.Tap(key);
        run.Frames(2);
        Assert.Equal(1, run.Count(trigger));
    }

    [Fact]
    public void ADoubleClickFiresButAClickOnAButtonDoesNot()
    {
        var run = new RunStage(p =>
        {
            p.SetInt(ProfileKeys.HighScore, 9999);
            p.SetInt(ProfileKeys.GameLifeTimeShields, 1);
            p.SetInt(ProfileKeys.GameLifeTimeMegaHeadStarts, 1);
        });
        run.Seconds(1);
        var input = run.World.Input;
        input.PointerPosition = new Vector2(640, 400);
        // Each click is one frame down and three up, so the two presses are 4 frames, about 0.07
        // s, apart and count as a double click.
        for (int i = 0; i < 2; i++)
        {
            input.SetPrimary(true);
            run.Frames(1);
            input.SetPrimary(false);
            run.Frames(3);
        }
        Assert.Equal(1, run.Count("Shoot"));

        // A click on a button right after a click elsewhere is the button's, not a shot.
        run.Seconds(1);
        // The second's wait keeps this press from pairing with the clicks above. The pointer still
        // rests on the road at (640, 400), so this is the first half of a possible double click
        // whose second half lands on the button.
        input.SetPrimary(true);
        run.Frames(1);
        input.SetPrimary(false);
        run.Frames(3);
        var shield = run.Host.Find("GameBegginingShieldButton").Require<Button>();
        run.Host.ClickAt(shield.Rect.Center);
        run.Frames(3);
        Assert.Equal(1, run.Count("Shoot"));
        run.Current();
        Assert.True(GameControllerCowBoy.ShieldDuringGamePlayTrigger);

        // Nor is a click on the road right after one on a button: a double click on an offer, which goes at the
        // first click, used to fire too.
        run.Seconds(1);
        run.Host.ClickAt(run.Host.Find("GameBegginingMegaHeadStartButton").Require<Button>().Rect.Center);
        run.Frames(3);
        // The pointer goes back to the road, so the press is close in time to the button click but
        // is not on a button.
        input.PointerPosition = new Vector2(640, 400);
        input.SetPrimary(true);
        run.Frames(1);
        input.SetPrimary(false);
        run.Frames(3);
        Assert.Equal(1, run.Count("Shoot"));
    }

    [Fact]
    public void TheNumberKeysTakeTheStartOfRunOffers()
    {
        var run = new RunStage(p => { p.SetInt(ProfileKeys.GameLifeTimeShields, 2); p.SetInt(ProfileKeys.GameLifeTimeMegaHeadStarts, 2); });
        run.Seconds(1);
        // Both taps are made before a frame runs, so neither may swallow the other. Each offer
        // then costs one from the stock: 2 becomes 1.
        run.Host.Tap(Key.Digit1);
        run.Host.Tap(Key.Digit2);
        run.Frames(2);
        run.Current();
        Assert.True(GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger && GameControllerCowBoy.ShieldDuringGamePlayTrigger);
        Assert.Equal(1, run.Prefs.GetInt(ProfileKeys.GameLifeTimeShields));
        Assert.Equal(1, run.Prefs.GetInt(ProfileKeys.GameLifeTimeMegaHeadStarts));
    }

    [Fact]
    public void ThePoserGivesEveryStateAFinitePoseAndTheRunCycleMovesTheLegs()
    {
        var run = new RunStage();
        var rig = run.Cowboy.Require<Rig>();
        var leg = run.Cowboy.RequireChild("Model/Hips/LegL").Placement;
        var a = run.Animator;
        var seen = new HashSet<Quaternion>();
        // The poser is driven directly, without world frames, for 20 steps or a third of a second.
        // The set keeps distinct rotations, so a leg that stands still would leave a count of 1.
        for (int i = 0; i < 20; i++) { rig.Poser!.Pose(rig, 1 / 60f); seen.Add(leg.LocalRotation); }
        Assert.True(seen.Count > 10);
        foreach (var state in CowboyModel.LiveStates.Concat(CowboyModel.DeathStates))
        {
            a.Play(state);
            for (int i = 0; i < 60; i++) rig.Poser!.Pose(rig, 1 / 60f);
            foreach (var part in new[] { "Model", "Model/Hips", "Model/Hips/Torso", "Model/Hips/Torso/ArmR", "Model/Hips/LegR/Boot" })
            {
                var q = run.Cowboy.RequireChild(part).Placement.LocalRotation;
                // One NaN or infinite component makes the whole sum non-finite, so a single test
                // covers all four.
                Assert.True(float.IsFinite(q.X + q.Y + q.Z + q.W), $"{state}: {part}");
            }
        }
        // Played again by itself so that the pose checked is this state's after a full second,
        // whatever state the loop ended on.
        a.Play("DeathObstacle");
        for (int i = 0; i < 60; i++) rig.Poser!.Pose(rig, 1 / 60f);
        Assert.Equal(270f, run.Cowboy.RequireChild("Model").Placement.LocalEulerAngles.X, 1);
    }
}
