using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

public enum InputDirection { Left = 0, Right = 1, Top = 2, Bottom = 3 }

/// <summary>A source of one direction per frame, for the prototype movers.</summary>
public interface IInputDetector
{
    /// <summary>The direction detected this frame, if any. Consumes this frame's press and release events.</summary>
    InputDirection? DetectInputDirection();
}

/// <summary>A press-and-release swipe timed on the wall clock, classified into four directions by its angle.</summary>
public sealed class SwipeDetector : Behaviour, IInputDetector
{
    public enum State { SwipeNotStarted = 0, SwipeStarted = 1 }

    public State state = State.SwipeNotStarted;
    /// <summary>Pixels, y up.</summary>
    public Vector2 startPoint;
    public DateTime timeSwipeStarted;
    public TimeSpan maxSwipeDuration = TimeSpan.FromSeconds(1);
    public TimeSpan minSwipeDuration = TimeSpan.FromMilliseconds(100);

    public InputDirection? DetectInputDirection()
    {
        var input = Input;
        if (state == State.SwipeNotStarted)
        {
            if (PressedThisFrame(input, out var at))
            {
                timeSwipeStarted = Time.WallClock;
                startPoint = at;
                state = State.SwipeStarted;
            }
            return null;
        }
        if (!ReleasedThisFrame(input, out var end)) return null;
        state = State.SwipeNotStarted;
        var elapsed = Time.WallClock - timeSwipeStarted;
        if (elapsed < minSwipeDuration || elapsed > maxSwipeDuration) return null;
        return DirectionOf(end - startPoint);
    }

    /// <summary>Degrees of rounding forgiven at the sector bounds, so a swipe at exactly 45° counts as 45°.</summary>
    const double BoundSlack = 1e-4;

    /// <summary>Right from 315° round to 45° (both ends), Top up to 135°, Left up to 225°, else Bottom.</summary>
    public static InputDirection DirectionOf(Vector2 d)
    {
        double angle = UnsignedAngleFromRight(d);
        if (d.Y < 0) angle = 360.0 - angle;
        if (angle >= 315.0 - BoundSlack || angle <= 45.0 + BoundSlack) return InputDirection.Right;
        if (angle <= 135.0 + BoundSlack) return InputDirection.Top;
        if (angle <= 225.0 + BoundSlack) return InputDirection.Left;
        return InputDirection.Bottom;
    }

    static double UnsignedAngleFromRight(Vector2 d)
    {
        double length = Math.Sqrt((double)d.X * d.X + (double)d.Y * d.Y);
        if (length < 1e-15) return 0.0;
        return Math.Acos(Math.Clamp(d.X / length, -1.0, 1.0)) * (180.0 / Math.PI);
    }

    static bool PressedThisFrame(InputState input, out Vector2 at)
    {
        if (input.TouchCount > 0 && input.GetTouch(0).Phase == TouchPhase.Began) { at = input.GetTouch(0).Position; return true; }
        at = input.PointerPosition;
        return input.PrimaryDown;
    }

    static bool ReleasedThisFrame(InputState input, out Vector2 at)
    {
        if (input.TouchCount > 0 && input.GetTouch(0).Phase is TouchPhase.Ended)
        { at = input.GetTouch(0).Position; return true; }
        at = input.PointerPosition;
        return input.PrimaryUp;
    }
}

/// <summary>The arrow keys as directions: the first released this frame, in the order Up, Down, Right, Left.</summary>
public sealed class ArrowKeysDetector : Behaviour, IInputDetector
{
    public InputDirection? DetectInputDirection()
    {
        var input = Input;
        if (input.KeyUp(Key.Up)) return InputDirection.Top;
        if (input.KeyUp(Key.Down)) return InputDirection.Bottom;
        if (input.KeyUp(Key.Right)) return InputDirection.Right;
        if (input.KeyUp(Key.Left)) return InputDirection.Left;
        return null;
    }
}

/// <summary>
/// Several detectors read as one: every one is read each frame, so each keeps its own gesture going, and the first
/// direction found wins.
/// </summary>
public sealed class InputDetectorSet : Behaviour, IInputDetector
{
    public IInputDetector[] Detectors = [];

    public InputDirection? DetectInputDirection()
    {
        InputDirection? found = null;
        foreach (var d in Detectors)
        {
            var read = d.DetectInputDirection();
            found ??= read;
        }
        return found;
    }
}
