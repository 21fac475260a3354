using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

public enum Swipe { None = 0, Up = 1, Down = 2, Left = 3, Right = 4, UpLeft = 5, UpRight = 6, DownLeft = 7, DownRight = 8 }

/// <summary>The swipe directions as screen vectors (y up). The diagonals are deliberately not normalised.</summary>
public static class CardinalDirection
{
    public static readonly Vector2 Up = new(0, 1);
    public static readonly Vector2 Down = new(0, -1);
    public static readonly Vector2 Right = new(1, 0);
    public static readonly Vector2 Left = new(-1, 0);
    public static readonly Vector2 UpRight = new(1, 1);
    public static readonly Vector2 UpLeft = new(-1, 1);
    public static readonly Vector2 DownRight = new(1, -1);
    public static readonly Vector2 DownLeft = new(-1, -1);
}

/// <summary>
/// The run scene's swipe recogniser: every frame it classifies the finished swipe of the first touch (or of the
/// mouse) and calls the runner's entry points on "Cowboy".
/// </summary>
public sealed class SwipeManager : Behaviour
{
    /// <summary>Centimetres a swipe must cover.</summary>
    public float minSwipeLength = 0.5f;
    /// <summary>Classify while the finger is still down, as soon as the swipe is long enough.</summary>
    public bool triggerSwipeAtMinLength;
    public bool useEightDirections;

    /// <summary>Dots per inch to assume when the device reports 0.</summary>
    const float FallbackDpi = 72f;
    const float FourWayThreshold = 0.5f, EightWayThreshold = 0.906f;

    sealed class Shared
    {
        /// <summary>Tested in this order.</summary>
        public readonly KeyValuePair<Swipe, Vector2>[] cardinalDirections =
        [
            new(Swipe.Up, CardinalDirection.Up), new(Swipe.Down, CardinalDirection.Down),
            new(Swipe.Right, CardinalDirection.Right), new(Swipe.Left, CardinalDirection.Left),
            new(Swipe.UpRight, CardinalDirection.UpRight), new(Swipe.UpLeft, CardinalDirection.UpLeft),
            new(Swipe.DownRight, CardinalDirection.DownRight), new(Swipe.DownLeft, CardinalDirection.DownLeft),
        ];
        public float dpcm, swipeStartTime, swipeEndTime;
        public bool swipeEnded;
        public Swipe swipeDirection;
        public Vector2 firstPressPos, secondPressPos;
        public SwipeManager? instance;
    }

    static Shared S => World.Current.Statics<Shared>();

    public static IReadOnlyList<KeyValuePair<Swipe, Vector2>> cardinalDirections => S.cardinalDirections;
    /// <summary>Pixels per centimetre.</summary>
    public static float dpcm { get => S.dpcm; set => S.dpcm = value; }
    public static float swipeStartTime { get => S.swipeStartTime; set => S.swipeStartTime = value; }
    public static float swipeEndTime { get => S.swipeEndTime; set => S.swipeEndTime = value; }
    /// <summary>This press has already produced its swipe.</summary>
    public static bool swipeEnded { get => S.swipeEnded; set => S.swipeEnded = value; }
    /// <summary>The result of the latest classification.</summary>
    public static Swipe swipeDirection { get => S.swipeDirection; set => S.swipeDirection = value; }
    /// <summary>Screen pixels, y up.</summary>
    public static Vector2 firstPressPos { get => S.firstPressPos; set => S.firstPressPos = value; }
    public static Vector2 secondPressPos { get => S.secondPressPos; set => S.secondPressPos = value; }
    public static SwipeManager? instance { get => S.instance; set => S.instance = value; }

    protected override void Created()
    {
        var current = instance;
        if (current == null || current.Object.IsRemoved) instance = this;
        else if (current != this) Remove(Object);
        float dpi = Input.Dpi == 0 ? FallbackDpi : Input.Dpi;
        dpcm = dpi / 2.54f;
    }

    /// <summary>This press's swipe has called its entry point.</summary>
    bool actedOnPress;

    protected override void EveryFrame()
    {
        // Classified while held, a swipe stays reported until the touch ends; it acts once, on the frame it is made,
        // or a held drag would jump again at every landing.
        DetectSwipe();
        if (!swipeEnded) actedOnPress = false;
        // A press made while a menu is up (a click on the death menu) never turns into a swipe, even once it closes.
        if (!RunInput.GameplayAllowed(World) && swipeDirection != Swipe.None) actedOnPress = true;
        if (swipeDirection == Swipe.None || actedOnPress) return;
        actedOnPress = true;
        // Found at the moment of use, as every part of the run finds the runner.
        if (IsSwipingUp) Runner().CowboyJumpByTouch();
        if (IsSwipingLeft) Runner().CowboySwipeLeftByTouch();
        if (IsSwipingRight) Runner().CowboySwipeRightByTouch();
        if (IsSwipingDown) Runner().CowboySlideByTouch();
    }

    PlayerMover2 Runner() => Find("Cowboy")!.Require<PlayerMover2>();

    public bool IsSwiping => swipeDirection != Swipe.None;
    public bool IsSwipingUp => IsSwipingDirection(Swipe.Up);
    public bool IsSwipingDown => IsSwipingDirection(Swipe.Down);
    public bool IsSwipingLeft => IsSwipingDirection(Swipe.Left);
    public bool IsSwipingRight => IsSwipingDirection(Swipe.Right);
    public bool IsSwipingUpLeft => IsSwipingDirection(Swipe.UpLeft);
    public bool IsSwipingUpRight => IsSwipingDirection(Swipe.UpRight);
    public bool IsSwipingDownLeft => IsSwipingDirection(Swipe.DownLeft);
    public bool IsSwipingDownRight => IsSwipingDirection(Swipe.DownRight);

    bool IsSwipingDirection(Swipe direction)
    {
        DetectSwipe();
        return swipeDirection == direction;
    }

    public void DetectSwipe()
    {
        if (!GetTouchInput() && !GetMouseInput()) { swipeDirection = Swipe.None; return; }
        if (swipeEnded) return;
        var v = secondPressPos - firstPressPos;
        float centimetres = v.Length() / dpcm;
        if (centimetres < minSwipeLength)
        {
            // Held: wait for more movement. Released: it was a tap.
            if (!triggerSwipeAtMinLength) swipeDirection = Swipe.None;
            return;
        }
        swipeEndTime = Time.Now;
        swipeDirection = Classify(v, useEightDirections);
        swipeEnded = true;
    }

    /// <summary>The first direction, in testing order, within the threshold of the swipe's unit vector.</summary>
    public static Swipe Classify(Vector2 v, bool eightDirections)
    {
        if (v == Vector2.Zero) return Swipe.None;
        var unit = Vector2.Normalize(v);
        float threshold = eightDirections ? EightWayThreshold : FourWayThreshold;
        foreach (var (swipe, c) in S.cardinalDirections)
            if (Vector2.Dot(unit, c) > threshold) return swipe;
        return Swipe.None;
    }

    bool GetTouchInput()
    {
        if (Input.TouchCount == 0) { secondPressPos = Vector2.Zero; return false; }
        var t = Input.GetTouch(0);
        switch (t.Phase)
        {
            case TouchPhase.Began:
                firstPressPos = t.Position;
                swipeStartTime = Time.Now;
                swipeEnded = false;
                return false;
            case TouchPhase.Ended:
                secondPressPos = t.Position;
                return true;
            default:
                secondPressPos = t.Position;
                return triggerSwipeAtMinLength;
        }
    }

    bool GetMouseInput()
    {
        var input = Input;
        // The release frame already reads as not held: without triggerSwipeAtMinLength a mouse never swipes.
        if (!input.PrimaryHeld) { secondPressPos = Vector2.Zero; return false; }
        if (input.PrimaryDown)
        {
            firstPressPos = input.PointerPosition;
            swipeStartTime = Time.Now;
            swipeEnded = false;
            return false;
        }
        secondPressPos = input.PointerPosition;
        if (input.PrimaryUp) return true;
        return triggerSwipeAtMinLength;
    }
}
