using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The one place the game's actions meet keys: two keyboard keys and two pad buttons per action. Keys are physical
/// positions (named as on a US keyboard), so W-A-S-D is Z-Q-S-D on an AZERTY keyboard without any rebinding; only
/// the names shown follow the player's layout (<see cref="KeyboardLayout"/>). A key bound to one action is refused
/// for another, with a message saying which.
/// </summary>
public sealed class ControlBindings
{
    public const int KeySlots = 2, PadSlots = 2, Slots = KeySlots + PadSlots;

    /// <summary>Keys kept by others, and for what: the window (full screen), the menus (focus and pressing) and the
    /// screenshot key.</summary>
    public static readonly (Key Key, string For)[] Reserved =
    [
        (Key.F11, "the window"), (Key.LeftAlt, "the window"), (Key.RightAlt, "the window"),
        (Key.Tab, "the menus"), (Key.Enter, "the menus"), (Key.P, "screenshots"),
    ];

    /// <summary>Every action, in <see cref="RunAction"/> order (the controls list shows them so): its name in the
    /// settings file, its label, and its default keys (two keyboard keys, then two pad buttons).</summary>
    public static readonly (RunAction Action, string FileName, string Label, Key[] Defaults)[] Table =
    [
        (RunAction.Jump, "jump", "Jump", [Key.W, Key.Up, Key.PadA, Key.None]),
        (RunAction.Slide, "slide", "Slide", [Key.S, Key.Down, Key.PadB, Key.None]),
        (RunAction.TurnLeft, "turnLeft", "Turn left", [Key.Left, Key.Q, Key.PadLeftBumper, Key.PadLeft]),
        (RunAction.TurnRight, "turnRight", "Turn right", [Key.Right, Key.E, Key.PadRightBumper, Key.PadRight]),
        (RunAction.Fire, "fire", "Fire", [Key.Space, Key.F, Key.PadX, Key.PadRightTrigger]),
        (RunAction.SteerLeft, "steerLeft", "Steer left", [Key.A, Key.None, Key.None, Key.None]),
        (RunAction.SteerRight, "steerRight", "Steer right", [Key.D, Key.None, Key.None, Key.None]),
        (RunAction.Pause, "pause", "Pause", [Key.Escape, Key.None, Key.PadStart, Key.None]),
        (RunAction.HeadStartOffer, "takeHeadStart", "Take head start", [Key.Digit1, Key.None, Key.PadY, Key.None]),
        (RunAction.ShieldOffer, "takeShield", "Take shield", [Key.Digit2, Key.None, Key.PadLeftTrigger, Key.None]),
        (RunAction.ScoreBoosterOffer, "takeScoreBooster", "Take score boost", [Key.Digit3, Key.None, Key.PadBack, Key.None]),
        (RunAction.ShopHeadStartOffer, "takeShopHeadStart", "Shop head start", [Key.Digit4, Key.None, Key.None, Key.None]),
        (RunAction.ShopShieldOffer, "takeShopShield", "Shop shield", [Key.Digit5, Key.None, Key.None, Key.None]),
        (RunAction.TonicOffer, "takeTonic", "Take Tonic", [Key.Digit6, Key.None, Key.None, Key.None]),
        // The pad has no buttons left for one per shop good: these take the topmost and the lowest still shown.
        (RunAction.TopShopOffer, "takeTopShopOffer", "Top shop offer", [Key.None, Key.None, Key.PadUp, Key.None]),
        (RunAction.LowestShopOffer, "takeLowestShopOffer", "Lowest shop offer", [Key.None, Key.None, Key.PadDown, Key.None]),
        (RunAction.HideHints, "hideHints", "Hide hints", [Key.H, Key.None, Key.None, Key.None]),
    ];

    public static int Actions => Table.Length;

    readonly Key[] keys = new Key[Table.Length * Slots];

    public ControlBindings() => ResetAll();

    /// <summary>Bumped by every change, so whoever shows the bindings (the hint bar, the screen) redraws once.</summary>
    public int Version { get; private set; }

    public static bool IsPad(Key k) => k >= Key.PadA && k <= Key.PadBack;
    public static bool IsPadSlot(int slot) => slot >= KeySlots;

    public Key Get(RunAction a, int slot) => keys[(int)a * Slots + slot];

    public bool Held(InputState input, RunAction a)
    {
        int at = (int)a * Slots;
        for (int i = 0; i < Slots; i++) { var k = keys[at + i]; if (k != Key.None && input.KeyHeld(k)) return true; }
        return false;
    }

    public bool WentDown(InputState input, RunAction a)
    {
        int at = (int)a * Slots;
        for (int i = 0; i < Slots; i++) { var k = keys[at + i]; if (k != Key.None && input.KeyDown(k)) return true; }
        return false;
    }

    public bool HasPadButton(RunAction a)
    {
        for (int slot = KeySlots; slot < Slots; slot++) if (Get(a, slot) != Key.None) return true;
        return false;
    }

    /// <summary>The action a key is bound to, if any.</summary>
    public RunAction? ActionOf(Key key)
    {
        if (key == Key.None) return null;
        for (int i = 0; i < keys.Length; i++) if (keys[i] == key) return (RunAction)(i / Slots);
        return null;
    }

    /// <summary>
    /// Binds the key to the slot; Key.None clears it. Answers null when done, or why it was refused: a pad button in a
    /// keyboard slot or the other way round, a reserved key, or a key another action has. Binding a key the same
    /// action has in another slot moves it.
    /// </summary>
    public string? TryBind(RunAction a, int slot, Key key, KeyboardLayout? layout = null)
    {
        if (slot < 0 || slot >= Slots) return "There is no such slot.";
        if (key != Key.None)
        {
            string name = KeyNames.Name(key, layout);
            if (IsPad(key) != IsPadSlot(slot)) return IsPad(key) ? "That slot takes a key, not a pad button." : "That slot takes a pad button, not a key.";
            foreach (var (kept, by) in Reserved) if (kept == key) return $"{name} is kept for {by}.";
            var owner = ActionOf(key);
            if (owner is { } other && other != a) return $"{name} is already bound to {Label(other)}.";
            if (owner == a) for (int i = 0; i < Slots; i++) if (keys[(int)a * Slots + i] == key) keys[(int)a * Slots + i] = Key.None;
        }
        keys[(int)a * Slots + slot] = key;
        Version++;
        return null;
    }

    public void Reset(RunAction a)
    {
        var defaults = Table[(int)a].Defaults;
        for (int i = 0; i < Slots; i++)
        {
            // A default another action has taken meanwhile stays with that action.
            var owner = ActionOf(defaults[i]);
            keys[(int)a * Slots + i] = owner is { } other && other != a ? Key.None : defaults[i];
        }
        Version++;
    }

    public void ResetAll()
    {
        foreach (var row in Table) for (int i = 0; i < Slots; i++) keys[(int)row.Action * Slots + i] = row.Defaults[i];
        Version++;
    }

    public bool IsDefault(RunAction a)
    {
        var defaults = Table[(int)a].Defaults;
        for (int i = 0; i < Slots; i++) if (keys[(int)a * Slots + i] != defaults[i]) return false;
        return true;
    }

    public static string Label(RunAction a) => Table[(int)a].Label;

    /// <summary>The keys of an action for a hint ("W / Up"), keyboard keys only, in the player's layout.</summary>
    public string Describe(RunAction a, KeyboardLayout? layout = null)
    {
        string text = "";
        for (int i = 0; i < KeySlots; i++)
        {
            var k = Get(a, i);
            if (k == Key.None) continue;
            text = text.Length == 0 ? KeyNames.Name(k, layout) : text + " / " + KeyNames.Name(k, layout);
        }
        return text.Length == 0 ? "unbound" : text;
    }
}

/// <summary>Names of keys as a player reads them.</summary>
public static class KeyNames
{
    public static string Name(Key k, KeyboardLayout? layout = null)
    {
        if (k >= Key.A && k <= Key.Z) return layout?.Label(k) ?? k.ToString();
        if (k >= Key.Digit0 && k <= Key.Digit9) return layout?.Label(k) ?? ((char)('0' + (k - Key.Digit0))).ToString();
        return k switch
        {
            Key.None => "—",
            Key.Escape => "Esc",
            Key.Backspace => "Backspace",
            Key.LeftShift => "Left Shift", Key.RightShift => "Right Shift",
            Key.LeftControl => "Left Ctrl", Key.RightControl => "Right Ctrl",
            Key.LeftAlt => "Left Alt", Key.RightAlt => "Right Alt",
            Key.PadA => "Pad A", Key.PadB => "Pad B", Key.PadX => "Pad X", Key.PadY => "Pad Y",
            Key.PadLeftBumper => "LB", Key.PadRightBumper => "RB", Key.PadLeftTrigger => "LT", Key.PadRightTrigger => "RT",
            Key.PadUp => "D-pad up", Key.PadDown => "D-pad down", Key.PadLeft => "D-pad left", Key.PadRight => "D-pad right",
            Key.PadStart => "Start", Key.PadBack => "Back",
            _ => k.ToString(),
        };
    }
}
