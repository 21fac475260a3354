using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The player's settings for this launch: every row of <see cref="SettingRows"/> and the key bindings. One per world
/// (<see cref="Of"/>); a headless world has the defaults and no file. Whoever applies a setting (the window, the
/// mixer, the HUD) compares <see cref="Version"/> with the one it last applied, so a change shows at once and costs
/// nothing on the frames in between.
/// </summary>
public sealed class GameSettings
{
    readonly int[] values = new int[(int)Setting.Count];

    public GameSettings()
    {
        foreach (var row in SettingRows.All) values[(int)row.Id] = row.Default;
    }

    public static GameSettings Of(World world) => world.Statics<GameSettings>();

    public ControlBindings Bindings { get; } = new();

    /// <summary>The file these settings are kept in, or null (headless, tests).</summary>
    public SettingsFile? File { get; set; }

    /// <summary>Something the player should be told about the settings file (it was damaged and set aside), or null.</summary>
    public string? Notice { get; set; }

    int version;
    /// <summary>Bumped by every change of a setting or a binding.</summary>
    public int Version => version + Bindings.Version;

    public int this[Setting s] => values[(int)s];

    /// <summary>Sets a value the row allows; answers false (and changes nothing) for one it does not.</summary>
    public bool Set(Setting s, int value)
    {
        if (!SettingRows.Of(s).Allows(value)) return false;
        if (values[(int)s] == value) return true;
        values[(int)s] = value;
        version++;
        return true;
    }

    public void ResetGroup(SettingGroup group)
    {
        foreach (var row in SettingRows.All) if (row.Group == group) Set(row.Id, row.Default);
        if (group == SettingGroup.Controls) Bindings.ResetAll();
    }

    int savedVersion = -1;

    /// <summary>Writes the file, if there is one; a failure is logged and the settings stay as they are.</summary>
    public void Save(Log log)
    {
        if (File == null) return;
        File.Save(this, log);
        savedVersion = Version;
    }

    /// <summary>Whether the file holds what is in use (a missing file is written at the end, so it documents itself).</summary>
    public bool IsSaved => savedVersion == Version;

    /// <summary>Called after loading: what was read is what the file holds, unless it was missing or damaged.</summary>
    public void MarkSaved()
    {
        if (File != null && System.IO.File.Exists(File.Path)) savedVersion = Version;
    }

    // ---- typed reads for the code that applies them

    public bool On(Setting s) => values[(int)s] != 0;
    public float Fraction(Setting s) => values[(int)s] / 100f;

    public (int Width, int Height) WindowSize => SettingRows.WindowSizes[values[(int)Setting.WindowSize]];
    /// <summary>Frames a second the window is held to; 0 uncapped.</summary>
    public int FrameCap => SettingRows.FrameCaps[values[(int)Setting.FrameCap]];
    /// <summary>Game seconds per real second: 1, or less for the slower game.</summary>
    public float GameSpeed => values[(int)Setting.GameSpeed] / 100f;
    /// <summary>The names keys are shown by: the player's layout, as the window learned it (QWERTY headless).</summary>
    public KeyboardLayout Layout { get; set; } = KeyboardLayout.Qwerty;

    /// <summary>The scene the slower game slows: the run; menus keep their pace.</summary>
    public const string SlowedScene = "m1";
    public float SpeedIn(string scene) => scene == SlowedScene ? GameSpeed : 1f;

    /// <summary>Whether runs played now count apart from the normal board (the slower game).</summary>
    public bool SlowerGame => values[(int)Setting.GameSpeed] < 100;
}
