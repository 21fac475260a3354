using Raylib_cs;
using Tarnwick.Desktop.Audio;
using Tarnwick.Desktop.Input;
using Tarnwick.Desktop.Render;
using Tarnwick.Desktop.Ui;
using Tarnwick.Platform;

namespace Tarnwick.Desktop;

/// <summary>How the window starts.</summary>
public sealed class WindowSettings
{
    public int Width = CommandLine.DefaultWidth, Height = CommandLine.DefaultHeight;
    public bool Fullscreen;
    /// <summary>Frames a second the loop is held to; 0 runs as fast as it can (benchmarks).</summary>
    public int TargetFps = DesktopHost.FramesPerSecond;
    public bool Sound = true;
    public string Title = "Tarnwick";
    /// <summary>Four-sample anti-aliasing; asked of the driver when the window opens.</summary>
    public bool Antialias;
    public bool VSync;
    /// <summary>Exclusive full screen rather than a borderless window over the monitor.</summary>
    public bool ExclusiveFullscreen;
}

/// <summary>
/// The window: each frame fills the input state from the devices, runs the world's frame (steps 1–6), poses rigs,
/// draws the scene and the widgets, takes any screen captures, then ends the world's frame.
/// </summary>
public sealed unsafe partial class DesktopHost : IDisposable
{
    public const int FramesPerSecond = 60;
    /// <summary>Longest frame time the world is given, in seconds: a stall (a drag of the window, a debugger) is not replayed as one giant step.</summary>
    public const float MaxFrameTime = 0.1f;

    readonly World world;
    readonly Log log;
    readonly DeviceInput input = new();
    readonly FixedStep step = new();
    readonly List<string> captures = new();
    bool disposed;

    public SceneRenderer Renderer { get; }
    public WidgetRenderer Widgets { get; }
    public TextRenderer Text { get; }
    public SynthAudio Audio { get; }
    public DesktopDevice Device { get; }
    public int FramesDrawn { get; private set; }
    public const string FirstFrameLine = "First frame drawn";
    readonly System.Diagnostics.Stopwatch opened = new();
    /// <summary>The world's ticks: display frames of any length become ticks of 1/60 s (docs/architecture.md).</summary>
    public FixedStep Step => step;

    public DesktopHost(World world, string screenshotFolder, WindowSettings settings)
    {
        this.world = world;
        log = world.Log;
        // raylib cannot recover from a window system that is not there (it crashes), so ask first.
        using var display = DisplayProbe.Open(out var problem);
        if (problem != null) throw new InvalidOperationException(problem + " Use --headless, or run under xvfb-run.");
        RaylibLog.Install(log, StopForNoWindow);
        var flags = ConfigFlags.ResizableWindow;
        if (settings.Antialias) flags |= ConfigFlags.Msaa4xHint;
        if (settings.VSync) flags |= ConfigFlags.VSyncHint;
        Raylib.SetConfigFlags(flags);
        RaylibLog.Opening(true);
        Raylib.InitWindow(settings.Width, settings.Height, settings.Title);
        RaylibLog.Opening(false);
        opened.Start();
        if (!Raylib.IsWindowReady())
            throw new InvalidOperationException("Could not open a window (is there a display? Under CI use xvfb-run).");
        Raylib.SetWindowMinSize(CommandLine.MinWidth, CommandLine.MinHeight);
        // Escape pauses a run; closing is the window's own business.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(settings.TargetFps);
        if (settings.Fullscreen && settings.ExclusiveFullscreen) Raylib.ToggleFullscreen();
        else if (settings.Fullscreen) Raylib.ToggleBorderlessWindowed();

        Renderer = new SceneRenderer();
        Text = new TextRenderer(log, FontFinder.Find());
        Widgets = new WidgetRenderer(Text, new Pictures(Text, log));
        if (settings.Sound) AlsaQuiet.Install();
        Audio = new SynthAudio(log, settings.Sound);
        Device = new DesktopDevice(log, screenshotFolder, path => captures.Add(path), world.Services);
        world.Audio = Audio;
        world.Device = Device;
        var w = Raylib.GetScreenWidth(); var h = Raylib.GetScreenHeight();
        world.Input.ScreenSize = new System.Numerics.Vector2(w, h);
    }

    /// <summary>
    /// The window could not be had and raylib cannot go back from here: say why and exit. Nothing in the profile has
    /// changed yet (the first scene loads after the window is up), so there is nothing to flush.
    /// </summary>
    void StopForNoWindow(string line)
    {
        log.ToStandardError = false; // the one line below is the player's; the log file gets its own
        log.Error(line);
        Console.Error.WriteLine($"tarnwick: {line}");
        log.Close();
        Environment.Exit(Program.ExitCannotStart);
    }

    /// <summary>Holds the loop to 60 frames a second, or lets it run free (benchmarks).</summary>
    public static void CapFrames(bool on) => Raylib.SetTargetFPS(on ? FramesPerSecond : 0);

    /// <summary>Whether the player or the game asked to stop.</summary>
    public bool ShouldStop => Raylib.WindowShouldClose() || Device.QuitRequested || world.QuitRequested;

    /// <summary>
    /// One display frame: the devices are read once, then as many ticks of the world run as the time since the last
    /// frame holds (none on a fast monitor's in-between frames, two at 30 frames a second), and the picture is drawn
    /// between the last two ticks. A key pressed on a frame that runs no tick reaches the next tick.
    /// <paramref name="capturePath"/> saves this frame's picture there as well.
    /// </summary>
    public bool Frame(string? capturePath = null)
    {
        float dt = MathF.Min(Raylib.GetFrameTime(), MaxFrameTime);
        ApplySettings();
        input.Fill(world.Input, dt);
        if (input.FullScreenToggled) ToggleFullScreen();
        int ticks = step.Advance(dt);
        long first = step.Ticks - ticks;
        for (int i = 0; i < ticks; i++)
        {
            DrawBlend.Record(world, first + i + 1);
            world.Update(FixedStep.TickSeconds);
            // The last tick's removals wait until it is drawn, as in a frame of one tick.
            if (i < ticks - 1) world.EndFrame();
        }
        Audio.Update();
        Renderer.BlendTick = step.Ticks;
        Renderer.FrameSeconds = dt;
        Renderer.Blend = step.Blend;
        // A replay being watched: its world is drawn, between its own ticks, under the theatre's controls.
        if (Theatre is { } viewer)
        {
            Renderer.BlendTick = viewer.Played;
            Renderer.Blend = viewer.Paused || viewer.Finished ? 1f : viewer.Step.Blend;
        }
        bool saved = Draw(dt, capturePath);
        if (ticks > 0) world.EndFrame();
        return saved;
    }

    /// <summary>Draws the current state again without running the world (the last picture, after the window closed).</summary>
    public bool Redraw(string capturePath) => Draw(0, capturePath);

    /// <summary>The replay the game's world is showing in its theatre, if any (<see cref="Game.ReplayTheatre"/>).</summary>
    Game.ReplayViewer? Theatre => Game.ReplayTheatre.Of(world).Viewer;

    /// <summary>Bytes allocated on this thread while drawing (posing, shapes, widgets, the swap), over every frame so far.</summary>
    public long DrawBytes { get; private set; }

    bool Draw(float dt, string? capturePath)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        var replay = Theatre?.World;
        var shown = replay ?? world;
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        SceneRenderer.PoseRigs(shown, dt);
        Raylib.BeginDrawing();
        // The sky covers the whole window every frame: only the depth is cleared.
        DepthClear.Clear();
        Renderer.Draw(shown, w, h);
        // The replay's widgets lie in the screen the theatre gave it: the window's part above the theatre's board.
        if (replay != null) Widgets.Draw(replay, (int)replay.Input.ScreenSize.X, (int)replay.Input.ScreenSize.Y);
        Widgets.Draw(world, w, h);
        DrawFps(w, h);
        bool saved = true;
        if (capturePath != null) saved = SaveScreen(capturePath);
        for (int i = 0; i < captures.Count; i++) SaveScreen(captures[i]);
        captures.Clear();
        Raylib.EndDrawing();
        // Scripts and the window tests wait for this line: from here the game answers input.
        if (FramesDrawn++ == 0) log.Info($"{FirstFrameLine} {opened.Elapsed.TotalMilliseconds:0} ms after the window opened");
        DrawBytes += GC.GetAllocatedBytesForCurrentThread() - allocated;
        return saved;
    }

    /// <summary>Reads what was drawn and writes it as PNG to the full path (raylib's own screenshot drops folders).</summary>
    bool SaveScreen(string path)
    {
        Rlgl.DrawRenderBatchActive();
        var image = Raylib.LoadImageFromScreen();
        try
        {
            int size = 0;
            byte* png;
            fixed (byte* type = ".png\0"u8) png = Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            if (png == null || size <= 0) { log.Error($"Could not encode the screenshot for '{path}'."); return false; }
            try
            {
                var full = Path.GetFullPath(path);
                var folder = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
                using var file = new FileStream(full, FileMode.Create, FileAccess.Write);
                file.Write(new ReadOnlySpan<byte>(png, size));
                log.Info($"Screenshot saved: {full}");
                return true;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                log.Error($"Could not save the screenshot '{path}': {e.Message}");
                return false;
            }
            finally { Raylib.MemFree(png); }
        }
        finally { Raylib.UnloadImage(image); }
    }

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        Audio.Dispose();
        Widgets.Dispose();
        Text.Dispose();
        Renderer.Dispose();
        Raylib.CloseWindow();
    }
}
