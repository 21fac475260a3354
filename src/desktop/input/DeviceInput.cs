using System.Numerics;
using System.Text;
using Raylib_cs;
using Tarnwick.Platform;
using Tarnwick.Game;

namespace Tarnwick.Desktop.Input;

/// <summary>
/// Fills the engine's input state from the keyboard, mouse and first gamepad once per frame (docs/controls.md):
/// keys as they are, gamepad buttons as the Pad keys, the pointer with its origin at the bottom left, the double
/// click, the wheel, the tilt eased from A/D or the left stick, and the screen's dots per inch.
/// </summary>
public sealed class DeviceInput
{
    /// <summary>Reported when the monitor does not say its physical size, as mobile engines do.</summary>
    public const float UnknownDpi = 72f;
    /// <summary>A trigger pulled past this counts as pressed.</summary>
    public const float TriggerPressed = 0.5f;

    static readonly (KeyboardKey from, Key to)[] Keys = BuildKeys();
    static readonly Key[] KeyOf = BuildKeyOf();
    static readonly (GamepadButton from, Key to)[] PadButtons =
    [
        (GamepadButton.RightFaceDown, Key.PadA), (GamepadButton.RightFaceRight, Key.PadB),
        (GamepadButton.RightFaceLeft, Key.PadX), (GamepadButton.RightFaceUp, Key.PadY),
        (GamepadButton.LeftTrigger1, Key.PadLeftBumper), (GamepadButton.RightTrigger1, Key.PadRightBumper),
        (GamepadButton.LeftFaceUp, Key.PadUp), (GamepadButton.LeftFaceDown, Key.PadDown),
        (GamepadButton.LeftFaceLeft, Key.PadLeft), (GamepadButton.LeftFaceRight, Key.PadRight),
        (GamepadButton.MiddleRight, Key.PadStart), (GamepadButton.MiddleLeft, Key.PadBack),
    ];
    const int Pad = 0;

    readonly TiltEaser tilt = new();
    readonly ClickCounter clicks = new();
    readonly StringBuilder typed = new();
    double now;
    int dpiMonitor = -1;
    float dpi = UnknownDpi;

    static (KeyboardKey, Key)[] BuildKeys()
    {
        var list = new List<(KeyboardKey, Key)>();
        for (int i = 0; i < 26; i++) list.Add((KeyboardKey.A + i, Key.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyboardKey.F1 + i, Key.F1 + i));
        list.Add((KeyboardKey.Space, Key.Space)); list.Add((KeyboardKey.Enter, Key.Enter)); list.Add((KeyboardKey.KpEnter, Key.Enter));
        list.Add((KeyboardKey.Escape, Key.Escape)); list.Add((KeyboardKey.Tab, Key.Tab)); list.Add((KeyboardKey.Backspace, Key.Backspace));
        list.Add((KeyboardKey.Up, Key.Up)); list.Add((KeyboardKey.Down, Key.Down)); list.Add((KeyboardKey.Left, Key.Left)); list.Add((KeyboardKey.Right, Key.Right));
        list.Add((KeyboardKey.LeftShift, Key.LeftShift)); list.Add((KeyboardKey.RightShift, Key.RightShift));
        list.Add((KeyboardKey.LeftControl, Key.LeftControl)); list.Add((KeyboardKey.RightControl, Key.RightControl));
        list.Add((KeyboardKey.LeftAlt, Key.LeftAlt)); list.Add((KeyboardKey.RightAlt, Key.RightAlt));
        return list.ToArray();
    }

    static Key[] BuildKeyOf()
    {
        int max = 0;
        foreach (var (from, _) in Keys) max = Math.Max(max, (int)from);
        var map = new Key[max + 1];
        foreach (var (from, to) in Keys) map[(int)from] = to;
        return map;
    }

    /// <summary>Alt+Enter belongs to the window (full screen), so Enter is not passed on while Alt is held.</summary>
    static bool AltHeld => Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);

    /// <summary>F11, or Enter with Alt held, went down this frame: the window's own full-screen keys.</summary>
    public bool FullScreenToggled { get; private set; }

    float lastTilt;
    bool altLastFrame;

    /// <summary>The player's keys: steering reads the steer actions' keys (A / D when there are none).</summary>
    public Game.ControlBindings? Bindings { get; set; }
    public float SteeringSensitivity { get; set; } = 1f;
    public float StickDeadZone { get; set; } = TiltEaser.StickDeadZone;
    public StickCurve StickCurve { get; set; }
    /// <summary>Taught what each letter and digit key types, so key names follow the player's layout.</summary>
    public Game.KeyboardLayout? Layout { get; set; }

    public void Fill(InputState input, float dt)
    {
        now += dt;
        bool alt = AltHeld;
        bool enterTapped = false;
        Span<bool> down = stackalloc bool[(int)Key.Count];
        Span<bool> tapped = stackalloc bool[(int)Key.Count];
        foreach (var (from, to) in Keys)
        {
            if (to == Key.Enter && alt) continue;
            down[(int)to] |= Raylib.IsKeyDown(from);
            tapped[(int)to] |= Raylib.IsKeyPressed(from);
        }
        // raylib's key state misses a press and release inside one frame; its queue of pressed keys does not,
        // so a quick tap still reaches the game as a press.
        // An Alt tapped in the same frame ahead of Enter, or let go in the frame Enter came, still makes Alt+Enter.
        bool altInQueue = alt || altLastFrame;
        altLastFrame = alt;
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (k <= 0 || k >= KeyOf.Length || KeyOf[k] == Key.None) continue;
            if (KeyOf[k] is Key.LeftAlt or Key.RightAlt) altInQueue = true;
            if (KeyOf[k] == Key.Enter && altInQueue) { enterTapped = true; continue; }
            tapped[(int)KeyOf[k]] = true;
        }
        FullScreenToggled = tapped[(int)Key.F11] || enterTapped || (alt && (Raylib.IsKeyPressed(KeyboardKey.Enter) || Raylib.IsKeyPressed(KeyboardKey.KpEnter)));

        float stickX = 0;
        if (Raylib.IsGamepadAvailable(Pad))
        {
            foreach (var (from, to) in PadButtons)
            {
                down[(int)to] |= Raylib.IsGamepadButtonDown(Pad, from);
                tapped[(int)to] |= Raylib.IsGamepadButtonPressed(Pad, from);
            }
            // Triggers are buttons on some pads and axes (−1 rest, 1 pulled) on others.
            down[(int)Key.PadLeftTrigger] |= Raylib.IsGamepadButtonDown(Pad, GamepadButton.LeftTrigger2)
                || Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftTrigger) > TriggerPressed;
            down[(int)Key.PadRightTrigger] |= Raylib.IsGamepadButtonDown(Pad, GamepadButton.RightTrigger2)
                || Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.RightTrigger) > TriggerPressed;
            stickX = Raylib.GetGamepadAxisMovement(Pad, GamepadAxis.LeftX);
        }

        for (int k = 1; k < (int)Key.Count; k++)
        {
            var key = (Key)k;
            if (tapped[k] && !down[k] && !input.KeyHeld(key)) input.SetKey(key, true);
            input.SetKey(key, down[k]);
        }

        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        input.ScreenSize = new Vector2(w, h);
        var mouse = Raylib.GetMousePosition();
        var pointer = new Vector2(mouse.X, h - mouse.Y);
        input.PointerPosition = pointer;
        bool pressed = Raylib.IsMouseButtonPressed(MouseButton.Left);
        if (pressed) input.PrimaryClickCount = clicks.Press(now, pointer);
        if (pressed && !Raylib.IsMouseButtonDown(MouseButton.Left) && !input.PrimaryHeld) input.SetPrimary(true);
        input.SetPrimary(Raylib.IsMouseButtonDown(MouseButton.Left));
        // Added, not set: a frame that runs no tick of the world keeps its wheel and typing for the next one.
        input.Scroll += Raylib.GetMouseWheelMove();
        input.HasFocus = Raylib.IsWindowFocused();

        bool left = Bindings?.Held(input, RunAction.SteerLeft) ?? input.KeyHeld(Key.A);
        bool right = Bindings?.Held(input, RunAction.SteerRight) ?? input.KeyHeld(Key.D);
        float target = TiltEaser.Target(left, right, stickX, SteeringSensitivity, StickDeadZone, StickCurve);
        var acc = input.Acceleration;
        float eased = tilt.Step(target, dt);
        // A reading set by someone else (the autopilot steers through it) stands while the devices are at rest.
        if (target != 0 || eased != 0 || acc.X == lastTilt)
        {
            input.Acceleration = new Vector3(eased, acc.Y, acc.Z);
            lastTilt = eased;
        }

        input.Dpi = MonitorDpi();

        int ch = Raylib.GetCharPressed();
        if (ch != 0)
        {
            typed.Clear();
            int before = input.TypedText.Length;
            typed.Append(input.TypedText);
            for (; ch != 0; ch = Raylib.GetCharPressed())
                if (Rune.IsValid(ch)) typed.Append(new Rune(ch).ToString());
            input.TypedText = typed.ToString();
            // One letter or digit key and one character this frame: that key prints that character.
            if (Layout != null && typed.Length == before + 1 && OnlyTapped(tapped) is { } only) Layout.Learn(only, typed[before].ToString());
        }
    }

    static Key? OnlyTapped(ReadOnlySpan<bool> tapped)
    {
        Key? only = null;
        for (int k = (int)Key.A; k <= (int)Key.Digit9; k++)
        {
            if (!tapped[k]) continue;
            if (only != null) return null;
            only = (Key)k;
        }
        return only;
    }

    /// <summary>Pixels across the monitor over its width in inches; asked again only when the window changes monitor.</summary>
    float MonitorDpi()
    {
        int m = Raylib.GetCurrentMonitor();
        if (m == dpiMonitor) return dpi;
        dpiMonitor = m;
        dpi = DpiOf(Raylib.GetMonitorWidth(m), Raylib.GetMonitorPhysicalWidth(m));
        return dpi;
    }

    /// <summary>Dots per inch from a width in pixels and millimetres; <see cref="UnknownDpi"/> when that is not believable.</summary>
    public static float DpiOf(int pixels, int millimetres)
    {
        if (pixels <= 0 || millimetres <= 0) return UnknownDpi;
        float value = pixels / (millimetres / 25.4f);
        // Monitors that do not know their size report nonsense (a few millimetres, or a projector's metres).
        return value is >= 40 and <= 800 ? value : UnknownDpi;
    }
}
