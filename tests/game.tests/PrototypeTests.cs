/*
 * Plays the straight and the rotated prototype level through simulated input and checks the rules
 * of their runners and managers. Level loads a scene with a fixed seed and lets it settle; Click
 * and Tap then press and release over two frames, and the tests run on by frames, by seconds or
 * until a state is reached. A level goes from Start to Playing on a click or key, to Dead on a
 * fall, and back to Start on the next click or key. Positions are compared with tolerances, since
 * movement advances in frame steps.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The two prototype levels: their runners' lane and turn rules, and a level played from start to the menu.</summary>
public sealed class PrototypeTests
{
    static HeadlessHost Level(string scene, int seed = 4)
    {
        var host = new HeadlessHost(seed, GameSetup.Scenes());
        host.Load(scene);
        host.RunFrames(2);
        return host;
    }

    /// <summary>
    /// Press and release each get a frame, so the game sees both edges and the next click counts as
    /// a new press. The level has therefore moved on two frames when this returns.
    /// </summary>
    static void Click(HeadlessHost h)
    {
        h.Input.SetPrimary(true); h.RunFrames(1);
        h.Input.SetPrimary(false); h.RunFrames(1);
    }

    static void Tap(HeadlessHost h, Key key)
    {
        h.Input.SetKey(key, true); h.RunFrames(1);
        h.Input.SetKey(key, false); h.RunFrames(1);
    }

    /// <summary>
    /// The manager is reached through a static, so this host's world is made current first; a test
    /// may have more than one host, as the loop over both scenes does.
    /// </summary>
    static GameManager Game(HeadlessHost h) { h.World.MakeCurrent(); return GameManager.instance!; }
    static string Status(HeadlessHost h) => h.Find("StatusText").Require<TextWidget>().Text;

    [Fact]
    public void TheStraightLevelWaitsScoresEndsInAGapStartsAgainOnAClickAndEscapeGoesToTheMenu()
    {
        var h = Level(IntroLevel.StraightScene);
        var runner = h.Find("Character");
        Assert.Equal(GameState.Start, Game(h).GameState);
        Assert.Equal(Constants2.StatusTapToStart, Status(h));
        h.RunSeconds(2);
        Assert.Equal(PrototypeScenes.StartZ, runner.Placement.Position.Z, 3);

        Click(h);
        Assert.Equal(GameState.Playing, Game(h).GameState);
        Assert.Equal("", Status(h));
        h.RunSeconds(2);
        // Two seconds are 120 frames at 60 a second, each adding ScorePerFrame. The tolerance
        // leaves room for the frames of play that Click itself runs.
        Assert.Equal(120 * CharacterMovement.ScorePerFrame, UIManager.instance.score, 0.005f);
        Assert.Contains("Score 0.1", h.Find("ScoreText").Require<TextWidget>().Text);

        // He never jumps: the first gap between two pieces takes him, and the level ends when he is 10 m down.
        h.RunUntil(() => Game(h).GameState == GameState.Dead, 10);
        // The first gap runs from 60 to 63, which is where he has to go down; the window allows
        // some metres around it.
        Assert.True(runner.Placement.Position.Z is > 59f and < 66f, $"died at {runner.Placement.Position}");
        Assert.Equal(Constants2.StatusDeadTapToStart, Status(h));
        float score = UIManager.instance.score;
        h.RunSeconds(1);
        Assert.Equal(score, UIManager.instance.score);

        // The click on a dead level loads the scene afresh and leaves it waiting in Start; it
        // takes another click to play. Score and position must come back to their starting values
        // with it.
        Click(h);
        h.RunFrames(1);
        Assert.Equal(IntroLevel.StraightScene, h.World.SceneName);
        Assert.Equal(GameState.Start, Game(h).GameState);
        Assert.Equal(0f, UIManager.instance.score);
        Assert.Equal(PrototypeScenes.StartZ, h.Find("Character").Placement.Position.Z, 3);

        Tap(h, Key.Escape);
        Assert.Equal(MainMenuScene.Name, h.World.SceneName);
    }

    [Theory]
    [InlineData(Key.Enter)]
    [InlineData(Key.Space)]
    [InlineData(Key.PadA)]
    public void AKeyStartsALevelAndStartsItAgainAfterAFall(Key key)
    {
        // Nobody steers, so the straight level ends in its first gap and the rotated one at a
        // corner, which is why the wait is as long as 30 seconds.
        foreach (var scene in new[] { IntroLevel.StraightScene, IntroLevel.RotatedScene })
        {
            var h = Level(scene);
            Tap(h, key);
            Assert.Equal(GameState.Playing, Game(h).GameState);
            h.RunUntil(() => Game(h).GameState == GameState.Dead, 30);
            Tap(h, key);
            h.RunFrames(2);
            Assert.Equal(GameState.Start, Game(h).GameState);
        }
    }

    [Fact]
    public void AJumpCarriesTheLaneRunnerOverTheGap()
    {
        var h = Level(IntroLevel.StraightScene);
        var runner = h.Find("Character");
        Click(h);
        // Take off 2 m before the first gap (the second piece is laid 33 m after the first, 30 m long).
        h.RunUntil(() => runner.Placement.Position.Z >= 58f, 10);
        // Taken just before the jump, so that the landing is compared with his real standing
        // height. Two seconds later he must be past 70, well beyond the gap's far edge at 63, and
        // back at this height.
        float standing = runner.Placement.Position.Y;
        Tap(h, Key.Up);
        h.RunFrames(1);
        Assert.True(runner.Placement.Position.Y > standing + 0.1f);
        h.RunSeconds(2);
        Assert.Equal(GameState.Playing, Game(h).GameState);
        Assert.True(runner.Placement.Position.Z > 70f);
        Assert.Equal(standing, runner.Placement.Position.Y, 0.02f);
    }

    [Fact]
    public void ALaneChangeGoesOneLaneIgnoresSwipesUntilDoneAndStopsAtTheBorder()
    {
        var h = Level(IntroLevel.StraightScene);
        var runner = h.Find("Character");
        var mover = runner.Require<CharacterSidewaysMovement>();
        Click(h);
        h.RunFrames(5);

        Tap(h, Key.Right);
        Assert.True(mover.isChangingLane);
        // A second swipe, and a jump, while the first is under way: ignored.
        Tap(h, Key.Right);
        Tap(h, Key.Up);
        Assert.Equal(0f, runner.Placement.Position.Y, 0.05f);
        h.RunSeconds(1);
        Assert.False(mover.isChangingLane);
        Assert.True(MathF.Abs(runner.Placement.Position.X - 2f) < 0.1f, $"at {runner.Placement.Position}");
        Assert.Equal(0f, mover.moveDirection.X);

        // Each change ends within 0.1 of where it aims, and the next aims 2 from where that left him.
        Tap(h, Key.Right);
        h.RunSeconds(1);
        // Twice the 0.1 of a single change, because the error of the first is carried into the
        // second.
        Assert.Equal(4f, runner.Placement.Position.X, 0.2f);

        // The outermost lane: the border ends the change where he stands, and he is free at once.
        Tap(h, Key.Right);
        h.RunSeconds(1);
        Assert.False(mover.isChangingLane);
        float stopped = runner.Placement.Position.X;
        Assert.InRange(stopped, 3.8f, TrackPrototypeContent.BorderInside - 0.4f + 0.02f);
        // The next change aims from where the border held him, not from a fixed lane centre:
        // stopped at 3.9, he goes to 1.9.
        Tap(h, Key.Left);
        h.RunSeconds(1);
        Assert.Equal(stopped - 2f, runner.Placement.Position.X, 0.1f);

        // Up and Down start no lane change: the next Left is taken at once.
        Tap(h, Key.Down);
        Assert.False(mover.isChangingLane);
    }

    [Fact]
    public void TheRotatingRunnerTurnsOnlyWhenTheLevelAllowsASwipeAndOnlyOnce()
    {
        var h = Level(IntroLevel.RotatedScene);
        var runner = h.Find("Character");
        var mover = runner.Require<CharacterRotateMovement>();
        Click(h);
        h.RunFrames(5);

        Tap(h, Key.Right);
        Assert.Equal(0f, runner.Placement.Yaw, 2);
        Assert.Equal(new Vector3(0, 0, mover.Speed), mover.moveDirection with { Y = 0 }, new Vec3Near(1e-3f));

        // Set by hand here to give the permission that a swipe needs. One turn uses it up, so the
        // Left that follows does nothing until it is set again.
        Game(h).CanSwipe = true;
        Tap(h, Key.Right);
        Assert.Equal(90f, runner.Placement.Yaw, 2);
        // Heading follows the turn: at yaw 90 the whole speed lies along X. Y is zeroed in the
        // comparison because only the ground direction matters here.
        Assert.Equal(new Vector3(mover.Speed, 0, 0), mover.moveDirection with { Y = 0 }, new Vec3Near(1e-3f));
        Assert.False(Game(h).CanSwipe);
        Tap(h, Key.Left);
        Assert.Equal(90f, runner.Placement.Yaw, 2);

        Game(h).CanSwipe = true;
        Tap(h, Key.Left);
        Assert.Equal(0f, runner.Placement.Yaw, 2);
    }

    [Fact]
    public void TheRotatedLevelsRoadIsLaidPieceByPieceFromTheFirstClickAndEndsHimAtACorner()
    {
        var h = Level(IntroLevel.RotatedScene, seed: 6);
        // Three idle seconds show that time alone lays no road; the first click does.
        h.RunSeconds(3);
        Assert.Null(h.World.Find("TriggerRoadStraight(Clone)"));
        Click(h);
        h.RunFrames(2);
        Assert.NotNull(h.World.Find("TriggerRoadStraight(Clone)"));
        // Straight on he meets a corner sooner or later, runs off its end and falls.
        h.RunUntil(() => Game(h).GameState == GameState.Dead, 120);
        Assert.True(h.Find("Character").Placement.Position.Z > TrackPrototypeContent.PieceLength * 2 - 1);
    }

    [Fact]
    public void OneGameManagerAndOneUiManagerLive()
    {
        var h = Level(IntroLevel.StraightScene);
        var first = Game(h);
        h.World.BuildObjects(() => h.World.CreateObject("Second").Add(new GameManager()));
        h.RunFrames(1);
        Assert.Same(first, Game(h));
        var ui = UIManager.instance;
        Assert.Same(ui, UIManager.instance);
        // With the old manager gone, reading the static yields a new one that is bound to no scene
        // text, so ScoreText is null and code using it has to allow for that.
        h.World.Remove(ui.Object);
        h.RunFrames(1);
        var bare = UIManager.instance;
        Assert.NotSame(ui, bare);
        Assert.Null(bare.ScoreText);
    }
}
