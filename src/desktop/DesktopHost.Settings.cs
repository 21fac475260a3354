using Raylib_cs;
using Tarnwick.Desktop.Input;
using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Desktop;

/// <summary>The window's side of the player's settings: applied when they change, so a change shows at once.</summary>
public sealed partial class DesktopHost
{
    /// <summary>Share of the fog distance per quality preset (low, medium, high), and of the desert's dressing kept.</summary>
    static readonly float[] FogScaleOf = [0.6f, 0.8f, 1f];
    static readonly int[] SceneryOfThreeOf = [1, 2, 3];

    GameSettings? settings;
    int appliedVersion = -1;
    bool windowApplied;

    /// <summary>The settings this window follows (window mode and size, frame cap, vsync, quality, FPS counter,
    /// volumes, steering and the keyboard layout's names).</summary>
    public GameSettings? Settings
    {
        get => settings;
        set { settings = value; appliedVersion = -1; }
    }

    /// <summary>The layout key names are shown in, taught by the keys the player types.</summary>
    public KeyboardLayout Layout { get; private set; } = KeyboardLayout.Qwerty.Copy();
    int appliedLayout = -1;

    void ApplySettings()
    {
        var s = settings;
        if (s == null) return;
        // Mute in the background follows the focus every frame; the rest only when something changed.
        bool muted = s.On(Setting.MuteWhenUnfocused) && !Raylib.IsWindowFocused();
        Audio.MasterVolume = muted ? 0f : s.Fraction(Setting.MasterVolume);
        step.Speed = s.SpeedIn(world.SceneName);
        if (s.Version == appliedVersion) return;
        appliedVersion = s.Version;

        SoundSettings.Apply(world);
        Raylib.SetTargetFPS(s.FrameCap);
        if (s.On(Setting.VSync)) Raylib.SetWindowState(ConfigFlags.VSyncHint); else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Renderer.FogScale = FogScaleOf[s[Setting.Quality]];
        Renderer.SceneryOfThree = SceneryOfThreeOf[s[Setting.Quality]];
        Renderer.BlobShadows = s[Setting.Quality] > 0;
        Renderer.ShadowBlobs = s[Setting.Quality] >= 1;
        Renderer.Recolour = s.On(Setting.ColourSafeHazards) ? ColourSafePalette.Recolour : null;
        Widgets.LargeHudText = s.On(Setting.LargeHudText);
        Widgets.SteadyCaret = s.On(Setting.CalmCamera);
        world.Ui.Scale = s.Fraction(Setting.UiScale);
        input.Bindings = s.Bindings;
        input.SteeringSensitivity = s.Fraction(Setting.SteeringSensitivity);
        input.StickDeadZone = s.Fraction(Setting.PadDeadZone);
        input.StickCurve = (StickCurve)s[Setting.PadCurve];
        if (s[Setting.KeyboardLayout] != appliedLayout)
        {
            appliedLayout = s[Setting.KeyboardLayout];
            Layout = KeyboardLayout.ForSetting(appliedLayout, Environment.GetEnvironmentVariable, ReadSmallFile);
            input.Layout = Layout;
            s.Layout = Layout;
        }
        // The first pass only records the mode the window opened in (the command line may have asked for another):
        // the window follows the settings from the player's first change on.
        if (!windowApplied) { appliedMode = s[Setting.WindowMode]; appliedSize = s.WindowSize; windowApplied = true; }
        else ApplyWindow(s);
    }

    int appliedMode = -1;
    (int, int) appliedSize;

    void ApplyWindow(GameSettings s)
    {
        int mode = s[Setting.WindowMode];
        var size = s.WindowSize;
        if (mode == appliedMode && size == appliedSize) return;
        bool sizeChanged = size != appliedSize;
        appliedMode = mode; appliedSize = size;
        if (Raylib.IsWindowFullscreen()) Raylib.ToggleFullscreen();
        if (Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode)) Raylib.ToggleBorderlessWindowed();
        if (mode == 0 && sizeChanged) Raylib.SetWindowSize(size.Width, size.Height);
        if (mode == 1) { Raylib.SetWindowSize(size.Width, size.Height); Raylib.ToggleFullscreen(); }
        else if (mode == 2) Raylib.ToggleBorderlessWindowed();
    }

    /// <summary>F11 or Alt+Enter: windowed to borderless full screen and back, kept in the settings.</summary>
    void ToggleFullScreen()
    {
        if (settings == null) { Raylib.ToggleBorderlessWindowed(); return; }
        bool full = Raylib.IsWindowFullscreen() || Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);
        // Go by what is on screen (a --fullscreen launch may differ from the settings), and apply it now.
        settings.Set(Setting.WindowMode, full ? 0 : 2);
        appliedMode = -1;
        windowApplied = true;
        ApplyWindow(settings);
    }

    int shownFps = -1;
    string fpsText = "";
    readonly object fpsOwner = new();

    /// <summary>The frame rate in the bottom right corner, sized to the window; the text is made only when it changes.</summary>
    void DrawFps(int width, int height)
    {
        if (settings == null || !settings.On(Setting.ShowFps)) return;
        int fps = Raylib.GetFPS();
        if (fps != shownFps) { shownFps = fps; fpsText = fps.ToString(System.Globalization.CultureInfo.InvariantCulture) + " fps"; }
        // In the game's own face, on a dark plate tucked into the corner.
        int size = Math.Max(16, height / 34);
        var layout = Text.Layout(fpsOwner, fpsText, -1, size, 0);
        float w = layout.Width + size, h = size * 1.4f;
        var plate = new Rectangle(width - w, height - h, w, h);
        Raylib.DrawRectangleRec(plate, new Color(0, 0, 0, 150));
        Text.Draw(layout, plate, TextAlign.Center, Color.White, default, 0);
    }

    static string? ReadSmallFile(string path)
    {
        try { return File.Exists(path) && new FileInfo(path).Length < 64 * 1024 ? File.ReadAllText(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
