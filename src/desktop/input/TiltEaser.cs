namespace Tarnwick.Desktop.Input;

/// <summary>How stick travel past the dead zone becomes tilt: in proportion, gentle near the centre (fine
/// corrections), or quick near the centre (small pushes steer hard).</summary>
public enum StickCurve { Linear, Gentle, Sharp }

/// <summary>
/// The accelerometer's sideways reading made from keys or a stick: it eases toward the wanted tilt and back to 0 on
/// release, as a phone being tipped would, rather than jumping.
/// </summary>
public sealed class TiltEaser
{
    /// <summary>The reading a held A or D (or a stick pushed all the way) settles at.</summary>
    public const float FullTilt = 0.6f;
    /// <summary>Seconds for the reading to cover about 63 % of the way to where it is heading.</summary>
    public const float EaseSeconds = 0.12f;
    /// <summary>Stick travel ignored around the centre, so a worn stick does not drift the cowboy.</summary>
    public const float StickDeadZone = 0.18f;

    public float Value { get; private set; }

    /// <summary>The tilt wanted now: keys win over the stick; the stick is scaled past its dead zone.</summary>
    public static float Target(bool left, bool right, float stickX) => Target(left, right, stickX, 1f, StickDeadZone, StickCurve.Linear);

    /// <summary>
    /// As above with the player's settings: <paramref name="sensitivity"/> scales the whole reading (held to the
    /// phone's full range, 1), the dead zone is the stick travel ignored, and the curve shapes the travel past it.
    /// </summary>
    public static float Target(bool left, bool right, float stickX, float sensitivity, float deadZone, StickCurve curve)
    {
        if (!float.IsFinite(sensitivity) || sensitivity <= 0) sensitivity = 1f;
        deadZone = float.IsFinite(deadZone) ? Math.Clamp(deadZone, 0f, 0.9f) : StickDeadZone;
        if (left != right) return (right ? 1 : -1) * MathF.Min(1f, FullTilt * sensitivity);
        float a = MathF.Abs(stickX);
        if (a <= deadZone || !float.IsFinite(stickX)) return 0;
        float k = MathF.Min(1f, (a - deadZone) / (1f - deadZone));
        k = curve switch { StickCurve.Gentle => k * k, StickCurve.Sharp => MathF.Sqrt(k), _ => k };
        return MathF.Sign(stickX) * MathF.Min(1f, k * FullTilt * sensitivity);
    }

    public float Step(float target, float dt)
    {
        if (!(dt > 0)) return Value;
        float k = 1f - MathF.Exp(-dt / EaseSeconds);
        Value += (target - Value) * k;
        if (MathF.Abs(target - Value) < 1e-3f) Value = target;
        return Value;
    }
}

/// <summary>Counts the clicks of a double click: a press soon enough after the last, close enough to it, is a second.</summary>
public sealed class ClickCounter
{
    /// <summary>Longest gap, in seconds, between the presses of a double click (the engine's double tap uses the same).</summary>
    public const double DoubleClickSeconds = 0.3;
    /// <summary>How far, in pixels, the pointer may move between the two presses.</summary>
    public const float DoubleClickSlop = 8f;

    double lastAt = double.NegativeInfinity;
    System.Numerics.Vector2 lastAtPoint;
    int count;

    /// <summary>Call on each press; answers 1 for a single click and 2 for the second press of a double click.</summary>
    public int Press(double now, System.Numerics.Vector2 point)
    {
        bool second = count == 1 && now - lastAt <= DoubleClickSeconds
            && System.Numerics.Vector2.Distance(point, lastAtPoint) <= DoubleClickSlop;
        count = second ? 2 : 1;
        lastAt = now;
        lastAtPoint = point;
        return count;
    }
}
