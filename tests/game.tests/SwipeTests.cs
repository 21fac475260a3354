/*
 * Checks how finger, mouse and key input becomes a direction, at two levels. SwipeManager is
 * driven inside the run scene, where a recognised swipe shows up as a counted "Jump" or "Slide";
 * SwipeDetector and ArrowKeysDetector stand alone on a bare host and are polled after a frame for
 * a direction or null. Input is set first and then a frame is run to let the code see it, so the
 * order of those two calls matters throughout. Swipe lengths are given in centimetres and turned
 * into pixels through the screen's dpi.
 */
using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

public class SwipeTests
{
    /// <summary>
    /// Angles run anticlockwise from the positive X axis with Y upwards, so 50 degrees is roughly
    /// (0.64, 0.77) and counts as Up. The sectors depend on the mode: 30 degrees is Right among
    /// four directions but UpRight among eight.
    /// </summary>
    [Theory]
    [InlineData(50f, false, Swipe.Up)]
    [InlineData(30f, false, Swipe.Right)]
    [InlineData(90f, false, Swipe.Up)]
    [InlineData(-61f, false, Swipe.Down)]
    [InlineData(180f, false, Swipe.Left)]
    [InlineData(155f, false, Swipe.Left)]
    [InlineData(20f, true, Swipe.Right)]
    [InlineData(30f, true, Swipe.UpRight)]
    [InlineData(135f, true, Swipe.UpLeft)]
    [InlineData(-100f, true, Swipe.Down)]
    [InlineData(-45f, true, Swipe.DownRight)]
    public void SwipesAreClassifiedByTheFirstDirectionPastTheThreshold(float degrees, bool eight, Swipe expected)
    {
        new HeadlessHost().World.MakeCurrent();
        float r = degrees * Angles.DegToRad;
        Assert.Equal(expected, SwipeManager.Classify(new Vector2(MathF.Cos(r), MathF.Sin(r)) * 200, eight));
    }

    /// <summary>The run scene with nothing to slow a swipe down: no offers, no tutorial shot.</summary>
    static RunStage Stage(float dpi = 96, bool atMinLength = false)
    {
        // Loading is held back so that the profile and the dpi are in place before the scene
        // starts; ASwipeShorterThanHalfACentimetreDoesNothing relies on dpcm matching the dpi
        // given here.
        var run = new RunStage(p => p.SetInt(ProfileKeys.HighScore, 9999), load: false);
        run.World.Input.Dpi = dpi;
        run.Host.Load("m1");
        run.Current();
        // Set before the first frame, because the run scene itself comes with this switched on.
        run.Host.Find("SwipeManager").Require<SwipeManager>().triggerSwipeAtMinLength = atMinLength;
        run.Frames(2);
        return run;
    }

    /// <summary>
    /// Replaces the whole touch list with one finger. The touch stays as it is over later frames
    /// until the caller sets another or clears it, which is how a held drag is made.
    /// </summary>
    static void Touch(RunStage run, TouchPhase phase, Vector2 at) =>
        run.World.Input.SetTouches([new Touch { FingerId = 0, Phase = phase, Position = at, TapCount = 1 }]);

    /// <summary>A touch swipe over a few frames; returns the frame on which the finger lifted (1-based).</summary>
    static void Flick(RunStage run, Vector2 from, Vector2 to)
    {
        // Began, Moved and Ended get a frame apiece, the middle one halfway along the path, and a
        // last frame runs with no touch at all.
        Touch(run, TouchPhase.Began, from);
        run.Frames(1);
        Touch(run, TouchPhase.Moved, (from + to) / 2);
        run.Frames(1);
        Touch(run, TouchPhase.Ended, to);
        run.Frames(1);
        run.World.Input.ClearTouches();
        run.Frames(1);
    }

    [Fact]
    public void ATwoCentimetreUpwardFlickJumpsOnceOnTheFrameTheFingerLifts()
    {
        var run = Stage();
        // At 96 dpi a centimetre is about 37.8 pixels, so the flick is about 75.6 pixels long.
        float twoCm = 2 * 96 / 2.54f;
        var from = new Vector2(640, 200);
        Touch(run, TouchPhase.Began, from);
        run.Frames(1);
        Touch(run, TouchPhase.Moved, from + new Vector2(0, twoCm));
        run.Frames(1);
        // The finger has already covered the full distance, but with triggerSwipeAtMinLength off
        // nothing may happen before it lifts.
        Assert.Equal(0, run.Count("Jump"));
        Touch(run, TouchPhase.Ended, from + new Vector2(0, twoCm));
        run.Frames(1);
        Assert.Equal(1, run.Count("Jump"));
        run.World.Input.ClearTouches();
        // Idle frames after the lift must not repeat the jump, and the static direction has to
        // fall back to None.
        run.Frames(3);
        Assert.Equal(1, run.Count("Jump"));
        Assert.Equal(Swipe.None, SwipeManager.swipeDirection);
    }

    [Fact]
    public void ADragHeldPastItsLengthActsOnceNotAtEveryLanding()
    {
        var run = Stage(atMinLength: true);
        var from = new Vector2(640, 200);
        Touch(run, TouchPhase.Began, from);
        run.Frames(1);
        Touch(run, TouchPhase.Moved, from + new Vector2(0, 2 * 96 / 2.54f));
        // The touch stays down and past its length for 180 frames, time enough to land again. The
        // swipe has to be spent on the first jump, and lifting the finger afterwards must not
        // count as another.
        run.Frames(180);
        Assert.Equal(1, run.Count("Jump"));
        Touch(run, TouchPhase.Ended, from + new Vector2(0, 2 * 96 / 2.54f));
        run.Frames(1);
        run.World.Input.ClearTouches();
        run.Frames(2);
        Assert.Equal(1, run.Count("Jump"));

        // The next press swipes afresh.
        Touch(run, TouchPhase.Began, from);
        run.Frames(1);
        Touch(run, TouchPhase.Moved, from + new Vector2(0, 2 * 96 / 2.54f));
        run.Frames(2);
        Assert.Equal(2, run.Count("Jump"));
    }

    /// <summary>
    /// Half a centimetre is about 18.9 pixels at 96 dpi, between the 11.3 and 22.7 tried here. A
    /// dpi of 0 is treated as 72, where the limit is about 14.2 pixels, so 13 does nothing and 15
    /// slides.
    /// </summary>
    [Theory]
    [InlineData(96f, 0.3f, 0)]
    [InlineData(96f, 0.6f, 1)]
    [InlineData(0f, 13f / (72f / 2.54f), 0)]
    [InlineData(0f, 15f / (72f / 2.54f), 1)]
    public void ASwipeShorterThanHalfACentimetreDoesNothing(float dpi, float centimetres, int slides)
    {
        var run = Stage(dpi);
        float pixelsPerCm = (dpi == 0 ? 72 : dpi) / 2.54f;
        Assert.Equal(pixelsPerCm, SwipeManager.dpcm, 3);
        // Y falls along the path, so an accepted swipe is a downward one and is counted as a
        // slide.
        Flick(run, new Vector2(640, 400), new Vector2(640, 400 - centimetres * pixelsPerCm));
        Assert.Equal(slides, run.Count("Slide"));
    }

    /// <summary>
    /// The pointer climbs 100 pixels in five steps, about 2.6 centimetres at 96 dpi and so well
    /// over the minimum. Releasing the button yields no swipe; the jump comes solely from
    /// classification during the drag.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void AMouseDragSwipesOnlyWhenClassifiedWhileHeld(bool atMinLength, int jumps)
    {
        var run = Stage(atMinLength: atMinLength);
        var input = run.World.Input;
        input.PointerPosition = new Vector2(640, 300);
        input.SetPrimary(true);
        run.Frames(1);
        for (int i = 1; i <= 5; i++)
        {
            input.PointerPosition = new Vector2(640, 300 + i * 20);
            run.Frames(1);
        }
        input.SetPrimary(false);
        run.Frames(2);
        Assert.Equal(jumps, run.Count("Jump"));
    }

    [Fact]
    public void TheRunSceneSwipesWithTheMouseAndASecondManagerRemovesItself()
    {
        // Built directly and not through Stage, which would overwrite the setting being checked.
        var run = new RunStage();
        var manager = run.Host.Find("SwipeManager").Require<SwipeManager>();
        Assert.True(manager.triggerSwipeAtMinLength);
        run.Current();
        Assert.Same(manager, SwipeManager.instance);
        var w = run.World;
        SceneObject copy = null!;
        // The copy is built while the first manager is in place. One frame later the copy's object
        // must be gone and the static instance must still be the first.
        w.BuildObjects(() => { copy = w.CreateObject("SwipeManager"); copy.Add(new SwipeManager()); });
        run.Frames(1);
        Assert.True(copy.IsRemoved);
        Assert.Same(manager, SwipeManager.instance);
    }

    // ---------------------------------------------------------------- the prototype movers' detectors

    static (HeadlessHost host, SwipeDetector detector) Detector()
    {
        // The detector is created inside the BuildObjects callback, which has run by the time the
        // method returns, so d is set when it is handed out.
        var host = new HeadlessHost();
        SwipeDetector d = null!;
        host.World.BuildObjects(() => d = host.World.CreateObject("Detector").Add(new SwipeDetector()));
        return (host, d);
    }

    /// <summary>Presses, waits, releases; returns what the detector reported on the release frame.</summary>
    static InputDirection? PressAndRelease(HeadlessHost host, SwipeDetector d, Vector2 from, Vector2 to, float seconds)
    {
        // The detector is polled once after each frame and must answer null up to the release. The
        // hold is the press frame plus seconds / FrameTime rounded to whole frames, so the release
        // comes about one frame later than the time asked for.
        var input = host.Input;
        input.PointerPosition = from;
        input.SetPrimary(true);
        host.RunFrame();
        Assert.Null(d.DetectInputDirection());
        int frames = (int)MathF.Round(seconds / host.FrameTime);
        for (int i = 0; i < frames; i++) { host.RunFrame(); Assert.Null(d.DetectInputDirection()); }
        // The pointer jumps to its end point on the same frame as the release, so that frame has
        // to supply the end of the swipe.
        input.PointerPosition = to;
        input.SetPrimary(false);
        host.RunFrame();
        return d.DetectInputDirection();
    }

    /// <summary>
    /// Four sectors of 90 degrees. The upper edge belongs to the lower sector at 45, 135 and 225,
    /// but 315 already counts as Right, whose sector runs through 0 up to 45.
    /// </summary>
    [Theory]
    [InlineData(0f, InputDirection.Right)]
    [InlineData(45f, InputDirection.Right)]
    [InlineData(46f, InputDirection.Top)]
    [InlineData(135f, InputDirection.Top)]
    [InlineData(136f, InputDirection.Left)]
    [InlineData(225f, InputDirection.Left)]
    [InlineData(226f, InputDirection.Bottom)]
    [InlineData(314f, InputDirection.Bottom)]
    [InlineData(315f, InputDirection.Right)]
    public void SwipeDetectorSectors(float degrees, InputDirection expected)
    {
        float r = degrees * Angles.DegToRad;
        Assert.Equal(expected, SwipeDetector.DirectionOf(new Vector2(MathF.Cos(r), MathF.Sin(r)) * 100));
    }

    [Theory]
    [InlineData(0.5f, true)]
    [InlineData(0.05f, false)]
    [InlineData(1.2f, false)]
    public void SwipeDetectorTimesTheSwipeOnTheWallClock(float seconds, bool reported)
    {
        var (host, d) = Detector();
        var at = new Vector2(300, 300);
        // Both ends are the same point, so the time held is what decides. Within the limits a
        // swipe of no length reads as Right, as an angle of 0 does; 0.05 seconds is too short and
        // 1.2 too long.
        var result = PressAndRelease(host, d, at, at, seconds);
        Assert.Equal(reported ? InputDirection.Right : null, result);
        // The next press starts a fresh swipe.
        Assert.Equal(InputDirection.Top, PressAndRelease(host, d, at, at + new Vector2(0, 80), 0.3f));
    }

    [Fact]
    public void ArrowKeysReportTheFirstReleasedInTheirOrder()
    {
        var host = new HeadlessHost();
        ArrowKeysDetector d = null!;
        host.World.BuildObjects(() => d = host.World.CreateObject("Arrows").Add(new ArrowKeysDetector()));
        host.Hold(Key.Up);
        host.Hold(Key.Right);
        host.RunFrame();
        Assert.Null(d.DetectInputDirection());
        // Both keys go up before the same frame, so the detector has to pick one: Up comes before
        // Right in its order. The release is reported for that frame and is gone on the next.
        host.Hold(Key.Up, false);
        host.Hold(Key.Right, false);
        host.RunFrame();
        Assert.Equal(InputDirection.Top, d.DetectInputDirection());
        host.RunFrame();
        Assert.Null(d.DetectInputDirection());
        host.Tap(Key.Left);
        host.RunFrames(2);
        Assert.Equal(InputDirection.Left, d.DetectInputDirection());
    }
}
