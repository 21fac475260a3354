namespace Tarnwick.Game;

/// <summary>Every scalar setting, in the order the settings screen shows them within their group.</summary>
public enum Setting
{
    WindowMode, WindowSize, FrameCap, VSync, Quality, ShowFps,
    MasterVolume, MusicVolume, EffectsVolume, MuteWhenUnfocused,
    SteeringSensitivity, PadDeadZone, PadCurve, TurnAssist, KeyboardLayout, Ghost,
    ColourSafeHazards, CalmCamera, UiScale, LargeHudText, AudioCues, GameSpeed,
    Count,
}

public enum SettingGroup { Display, Sound, Controls, Accessibility }

public enum SettingKind { Choice, Toggle, Percent }

/// <summary>
/// One setting: its key in the settings file, its label and group on the screen, and what it may hold. A choice
/// stores the index of one of <see cref="Choices"/> (written to the file as that text); a toggle 0 or 1; a percent
/// a whole number from <see cref="Min"/> to <see cref="Max"/> in steps of <see cref="Step"/>.
/// </summary>
public sealed record SettingRow(Setting Id, string Key, string Label, SettingGroup Group, SettingKind Kind, int Default,
                                string[]? Choices = null, int Min = 0, int Max = 1, int Step = 1)
{
    public bool Allows(int value) => Kind switch
    {
        SettingKind.Choice => value >= 0 && value < Choices!.Length,
        SettingKind.Toggle => value is 0 or 1,
        _ => value >= Min && value <= Max && (value - Min) % Step == 0,
    };

    /// <summary>The value shown on the screen ("Borderless", "On", "80 %").</summary>
    public string Show(int value) => Kind switch
    {
        SettingKind.Choice => ChoiceLabels![value],
        SettingKind.Toggle => value != 0 ? "On" : "Off",
        _ => $"{value} %",
    };

    /// <summary>What a choice reads as on the screen; the file keeps <see cref="Choices"/>.</summary>
    public string[]? ChoiceLabels { get; init; } = Choices;

    /// <summary>The next value one step up or down, wrapping for choices and toggles, held at the ends for percents.</summary>
    public int Stepped(int value, int direction) => Kind switch
    {
        SettingKind.Choice => ((value + direction) % Choices!.Length + Choices.Length) % Choices.Length,
        SettingKind.Toggle => value != 0 ? 0 : 1,
        _ => Math.Clamp(value + direction * Step, Min, Max),
    };
}

/// <summary>
/// The settings' table: names in the file, defaults, ranges and labels, written once. Key bindings are kept
/// apart, in <see cref="ControlBindings"/>.
/// </summary>
public static class SettingRows
{
    /// <summary>Frame caps a player can pick; 0 is uncapped.</summary>
    public static readonly int[] FrameCaps = [30, 60, 120, 144, 0];
    /// <summary>Window sizes a player can pick, in pixels.</summary>
    public static readonly (int Width, int Height)[] WindowSizes = [(1280, 720), (1600, 900), (1920, 1080), (2560, 1440), (800, 600), (1024, 768)];

    static string[] SizeNames()
    {
        var names = new string[WindowSizes.Length];
        for (int i = 0; i < names.Length; i++) names[i] = $"{WindowSizes[i].Width}x{WindowSizes[i].Height}";
        return names;
    }

    public static readonly SettingRow[] All =
    [
        new(Setting.WindowMode, "display.mode", "Window", SettingGroup.Display, SettingKind.Choice, 0,
            ["windowed", "fullscreen", "borderless"]) { ChoiceLabels = ["Windowed", "Full screen", "Borderless"] },
        new(Setting.WindowSize, "display.size", "Window size", SettingGroup.Display, SettingKind.Choice, 0, SizeNames()),
        new(Setting.FrameCap, "display.frameCap", "Frame cap", SettingGroup.Display, SettingKind.Choice, 1,
            ["30", "60", "120", "144", "uncapped"]) { ChoiceLabels = ["30 fps", "60 fps", "120 fps", "144 fps", "Uncapped"] },
        new(Setting.VSync, "display.vsync", "Vsync", SettingGroup.Display, SettingKind.Toggle, 1),
        new(Setting.Quality, "display.quality", "Quality", SettingGroup.Display, SettingKind.Choice, 2,
            ["low", "medium", "high"]) { ChoiceLabels = ["Low", "Medium", "High"] },
        new(Setting.ShowFps, "display.showFps", "FPS counter", SettingGroup.Display, SettingKind.Toggle, 0),

        new(Setting.MasterVolume, "sound.master", "Master volume", SettingGroup.Sound, SettingKind.Percent, 100, Min: 0, Max: 100, Step: 5),
        new(Setting.MusicVolume, "sound.music", "Music volume", SettingGroup.Sound, SettingKind.Percent, 100, Min: 0, Max: 100, Step: 5),
        new(Setting.EffectsVolume, "sound.effects", "Effects volume", SettingGroup.Sound, SettingKind.Percent, 100, Min: 0, Max: 100, Step: 5),
        new(Setting.MuteWhenUnfocused, "sound.muteWhenUnfocused", "Mute in background", SettingGroup.Sound, SettingKind.Toggle, 1),

        new(Setting.SteeringSensitivity, "controls.steering", "Steering sensitivity", SettingGroup.Controls, SettingKind.Percent, 100, Min: 50, Max: 200, Step: 10),
        new(Setting.PadDeadZone, "controls.padDeadZone", "Stick dead zone", SettingGroup.Controls, SettingKind.Percent, 18, Min: 4, Max: 40, Step: 2),
        new(Setting.PadCurve, "controls.padCurve", "Stick response", SettingGroup.Controls, SettingKind.Choice, 0,
            ["linear", "gentle", "sharp"]) { ChoiceLabels = ["Linear", "Gentle centre", "Quick centre"] },
        new(Setting.TurnAssist, "controls.turnAssist", "Turn assist", SettingGroup.Controls, SettingKind.Toggle, 0),
        new(Setting.KeyboardLayout, "controls.keyboardLayout", "Keyboard layout", SettingGroup.Controls, SettingKind.Choice, 0,
            ["auto", "qwerty", "azerty", "qwertz"]) { ChoiceLabels = ["Automatic", "QWERTY", "AZERTY", "QWERTZ"] },
        new(Setting.Ghost, "controls.ghost", "Ghost of your best", SettingGroup.Controls, SettingKind.Toggle, 1),

        new(Setting.ColourSafeHazards, "accessibility.colourSafeHazards", "Colour-safe hazards", SettingGroup.Accessibility, SettingKind.Toggle, 0),
        new(Setting.CalmCamera, "accessibility.calmCamera", "Less shake, no flashes", SettingGroup.Accessibility, SettingKind.Toggle, 0),
        new(Setting.UiScale, "accessibility.uiScale", "UI scale", SettingGroup.Accessibility, SettingKind.Percent, 100, Min: 75, Max: 200, Step: 25),
        new(Setting.LargeHudText, "accessibility.largeHudText", "Large high-contrast HUD", SettingGroup.Accessibility, SettingKind.Toggle, 0),
        new(Setting.AudioCues, "accessibility.audioCues", "Audio cues", SettingGroup.Accessibility, SettingKind.Toggle, 0),
        new(Setting.GameSpeed, "accessibility.gameSpeed", "Game speed", SettingGroup.Accessibility, SettingKind.Percent, 100, Min: 60, Max: 100, Step: 10),
    ];

    public static SettingRow Of(Setting s) => All[(int)s];
}
