using System.Numerics;

namespace Tarnwick.Platform;

public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Tab, Backspace, Up, Down, Left, Right,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    // Gamepad buttons, filled by hosts that have one.
    PadA, PadB, PadX, PadY, PadLeftBumper, PadRightBumper, PadLeftTrigger, PadRightTrigger,
    PadUp, PadDown, PadLeft, PadRight, PadStart, PadBack,
    Count,
}

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

public struct Touch
{
    public int FingerId;
    public TouchPhase Phase;
    /// <summary>Pixels, origin at the bottom left, y up.</summary>
    public Vector2 Position;
    public Vector2 DeltaPosition;
    public int TapCount;
}

/// <summary>
/// Everything the player's devices said this frame. Hosts (or test scripts) fill the raw state before a frame;
/// the engine derives the went-down / went-up edges.
/// </summary>
public sealed class InputState
{
    readonly bool[] held = new bool[(int)Key.Count];
    readonly bool[] pressedSinceLast = new bool[(int)Key.Count];
    readonly bool[] releasedSinceLast = new bool[(int)Key.Count];
    readonly bool[] downEdge = new bool[(int)Key.Count];
    readonly bool[] upEdge = new bool[(int)Key.Count];
    bool primaryHeld, primaryPressedSinceLast, primaryReleasedSinceLast;
    readonly List<Touch> touches = new();

    /// <summary>Pixels, origin at the bottom left, y up.</summary>
    public Vector2 PointerPosition { get; set; }
    public Vector2 ScreenSize { get; set; } = new(1280, 720);
    /// <summary>The accelerometer (x is the sideways tilt, about -1 to 1).</summary>
    public Vector3 Acceleration { get; set; }
    /// <summary>Screen dots per inch; 0 when the platform cannot tell.</summary>
    public float Dpi { get; set; } = 96;
    /// <summary>Clicks counted by the host's double-click timer (1 single, 2 double); set with the primary press.</summary>
    public int PrimaryClickCount { get; set; }
    /// <summary>Scroll wheel movement this frame (positive away from the player).</summary>
    public float Scroll { get; set; }
    /// <summary>Whether the window has the keyboard focus (hosts set it; headless always true).</summary>
    public bool HasFocus { get; set; } = true;
    /// <summary>Text typed this frame, for text fields.</summary>
    public string TypedText { get; set; } = "";

    public IReadOnlyList<Touch> Touches => touches;
    public int TouchCount => touches.Count;
    public Touch GetTouch(int i) => touches[i];

    // ---- raw state, written by hosts and scripts

    public void SetKey(Key k, bool down)
    {
        int i = (int)k;
        if (down && !held[i]) pressedSinceLast[i] = true;
        if (!down && held[i]) releasedSinceLast[i] = true;
        held[i] = down;
    }

    public void SetPrimary(bool down)
    {
        if (down && !primaryHeld) primaryPressedSinceLast = true;
        if (!down && primaryHeld) primaryReleasedSinceLast = true;
        primaryHeld = down;
    }

    public void SetTouches(ReadOnlySpan<Touch> now) { touches.Clear(); foreach (var t in now) touches.Add(t); }
    public void ClearTouches() => touches.Clear();

    // ---- what behaviours read

    public bool KeyHeld(Key k) => held[(int)k];
    /// <summary>Went down this frame (a press and release between two frames still counts).</summary>
    public bool KeyDown(Key k) => downEdge[(int)k];
    public bool KeyUp(Key k) => upEdge[(int)k];
    public bool AnyKeyDown { get; private set; }

    public bool PrimaryHeld => primaryHeld;
    public bool PrimaryDown { get; private set; }
    public bool PrimaryUp { get; private set; }

    /// <summary>Consumes a key press so later readers in this frame do not see it (menus over a run).</summary>
    public void Consume(Key k) => downEdge[(int)k] = false;

    /// <summary>The wheel and typed text belong to one frame; hosts that set them every frame lose nothing.</summary>
    internal void EndFrame()
    {
        Scroll = 0;
        if (TypedText.Length != 0) TypedText = "";
    }

    internal void BeginFrame(double realNow)
    {
        bool any = false;
        for (int i = 0; i < held.Length; i++)
        {
            downEdge[i] = pressedSinceLast[i];
            upEdge[i] = releasedSinceLast[i];
            any |= downEdge[i];
            pressedSinceLast[i] = false;
            releasedSinceLast[i] = false;
        }
        AnyKeyDown = any;
        PrimaryDown = primaryPressedSinceLast;
        PrimaryUp = primaryReleasedSinceLast;
        primaryPressedSinceLast = primaryReleasedSinceLast = false;
    }
}
