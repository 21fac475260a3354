/*
 * Drives the two developer scenes through simulated keys and pointer presses and checks the
 * running, shooting, jumping, dying and ragdoll behaviour. Scene loads a scene by name on a new
 * seeded host and lets it settle for two frames. Tap and DoubleClick then spread presses and
 * releases over frames, since the scene sees input only as frames run. Each test is one long
 * session whose steps build on the state left by those before, so their order matters.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The developer scenes: the older runner on its road, and the animation check with the ragdoll wanderer.</summary>
public sealed class SideSceneTests
{
    static HeadlessHost Scene(string name)
    {
        var host = new HeadlessHost(8, GameSetup.Scenes());
        host.Load(name);
        host.RunFrames(2);
        return host;
    }

    static void Tap(HeadlessHost h, Key key)
    {
        // Press and release fall on separate frames, so a later tap of the same key counts as a
        // new press.
        h.Input.SetKey(key, true); h.RunFrames(1);
        h.Input.SetKey(key, false); h.RunFrames(1);
    }

    static void DoubleClick(HeadlessHost h)
    {
        for (int i = 1; i <= 2; i++)
        {
            // The click count is set by hand before each press, 1 and then 2, because the test
            // supplies what a platform would report for two quick clicks.
            h.Input.PrimaryClickCount = i;
            h.Input.SetPrimary(true); h.RunFrames(3);
            h.Input.SetPrimary(false); h.RunFrames(3);
        }
    }

    [Fact]
    public void TheOlderRunnerRunsOnFiresOnADoubleClickAndNotInAJumpAndARockEndsTheRun()
    {
        var h = Scene(SideScenes.OldRunner);
        h.World.Prefs.SetInt(ProfileKeys.Bullets, 5);
        var cowboy = h.Find("Cowboy");
        var mover = cowboy.Require<PlayerMover>();
        var clips = cowboy.Require<ClipPlayer>();
        float z = cowboy.Placement.Position.Z;
        h.RunSeconds(1);
        // Over one second the distance covered equals the speed in units per second; 0.3 is the
        // tolerance.
        Assert.Equal(mover.ChracterSpeed, cowboy.Placement.Position.Z - z, 0.3f);

        DoubleClick(h);
        Assert.Equal(4, h.World.Prefs.GetInt(ProfileKeys.Bullets));
        Assert.True(clips.IsPlaying("CowBoy_Fire"));
        h.RunSeconds(0.5f);
        var bullet = h.World.Find("CowboyBullet(Clone)")!;
        float ahead = bullet.Placement.Position.Z - cowboy.Placement.Position.Z;
        // The gap is compared over six frames. A bullet merely keeping pace with the runner would
        // leave it unchanged, so it must grow by more than one unit.
        h.RunFrames(6);
        Assert.True(bullet.Placement.Position.Z - cowboy.Placement.Position.Z > ahead + 1, "the shot flies ahead of him");

        // A drag up jumps; a double click during the jump fires nothing.
        h.Input.PointerPosition = new Vector2(600, 200);
        // DoubleClick left the count at 2; without this the drag would begin as the second click
        // of a pair.
        h.Input.PrimaryClickCount = 1;
        h.Input.SetPrimary(true); h.RunFrames(3);
        h.Input.PointerPosition = new Vector2(600, 320); h.RunFrames(3);
        h.Input.SetPrimary(false); h.RunFrames(1);
        Assert.True(clips.IsPlaying("Cowboy_Jump"));
        DoubleClick(h);
        Assert.Equal(4, h.World.Prefs.GetInt(ProfileKeys.Bullets));

        // Straight on, the rocks' pattern puts one in the middle of the road: knocked down, and the panel stops time.
        h.RunUntil(() => GameControllerCowBoy.CowBoyDeathFlag, 30);
        h.RunFrames(1);
        Assert.True(h.Find("RunOver").ActiveInHierarchy);
        Assert.Equal(0f, h.Time.TimeScale);
        h.Find("RunAgainButton").Require<Button>().Click();
        // Time stands still at this point, so the button has to work at a time scale of zero.
        h.RunFrames(2);
        Assert.Equal(1f, h.Time.TimeScale);
        // The flag is static and outlives the scene, so the restart has to clear it or the new run
        // would begin dead.
        Assert.False(GameControllerCowBoy.CowBoyDeathFlag);
        Assert.Equal(RunTunables.RunnerHeight, h.Find("Cowboy").Placement.Position.Y, 3);
        Tap(h, Key.Escape);
        Assert.Equal(MainMenuScene.Name, h.World.SceneName);
    }

    [Fact]
    public void TheAnimationCheckFiresTheRunnersTriggersRThrowsTheWandererAndSpaceSwitchesTheCamera()
    {
        var h = Scene(SideScenes.AnimationTest);
        var runner = h.Find("TestRunner").Require<AnimationController>();
        foreach (var (key, trigger) in new[] { (Key.Up, "Jump"), (Key.Left, "TurnLeft"), (Key.Right, "TurnRight"), (Key.F, "Shoot") })
        {
            Tap(h, key);
            Assert.Equal(trigger, runner.TriggerHistory[^1]);
        }

        var wanderer = h.Find("Wanderer");
        var home = wanderer.Placement.Position;
        h.RunSeconds(4);
        Assert.NotEqual(home, wanderer.Placement.Position);
        Tap(h, Key.R);
        Assert.True(wanderer.Require<RagdollToggle>().ragDollActivated);
        Assert.False(wanderer.Require<Agent>().Enabled);
        var at = wanderer.Placement.Position;
        h.RunSeconds(1);
        // With the agent off, the position must stay exactly equal for a whole second; turning the
        // ragdoll off gives the agent back.
        Assert.Equal(at, wanderer.Placement.Position);
        Tap(h, Key.R);
        Assert.True(wanderer.Require<Agent>().Enabled);

        var cam = h.Find("Main Camera").Require<CameraFollow>();
        // The camera starts on the runner, so the change of target after Space comes from the key.
        Assert.Same(runner.Object.Placement, cam.target);
        Tap(h, Key.Space);
        Assert.Same(wanderer.Placement, cam.target);
    }
}
