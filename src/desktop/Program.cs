using Tarnwick.Game;
using Tarnwick.Platform;

namespace Tarnwick.Desktop;

/// <summary>The executable: reads the command line, opens the profile, runs the world in a window or headless.</summary>
public static class Program
{
    /// <summary>0 done; 1 could not start or stopped on an error (the message says which); 2 is a bad command line.</summary>
    public const int ExitOk = 0, ExitCannotStart = 1;

    public static int Main(string[] args)
    {
        var read = CommandLine.Read(args);
        if (read.Error != null) return BadUsage(read.Error);
        if (read.Action != null) return read.Action.Invoke(); // help, or completions for a shell
        var options = read.Options!;
        if (options.Replay != null && options.Headless) return CheckReplay(options.Replay);

        // In a window, --replay FILE opens the replay theatre on it (and its Back goes to the menu).
        ReplayFile? watched = null;
        if (options.Replay != null)
        {
            try { watched = ReplayFile.Load(options.Replay); }
            catch (Exception e) when (e is ReplayFileException or IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"tarnwick: cannot play the replay '{CommandLine.Printable(options.Replay)}': {e.Message}");
                return ReplayUnreadable;
            }
        }

        var scenes = Scenes();
        // Headless, nobody sees a splash: soaks and tools start in the menu.
        var sceneName = options.Scene ?? (watched != null ? ReplayTheatreScene.Name : options.Headless ? MainMenuScene.Name : GameSetup.FirstScene);
        if (scenes.Get(sceneName) == null) return BadUsage($"--scene: there is no scene named '{sceneName}' (scenes: {SceneList(scenes)})");

        var folders = DataFolders.Resolve(options.DataDir);
        if (File.Exists(folders.Data))
            return CannotStart($"cannot use the data folder '{CommandLine.Printable(folders.Data)}': it is a file, not a folder. Start with --data-dir pointing at a folder.");
        using var signals = new QuitSignals();
        // Until the profile is open, lines go to the log file only: a start that fails says one line on the terminal.
        var log = new Log();
        folders.OpenLog(log);

        PrefStore prefs;
        try { prefs = SqlitePrefStore.Open(folders.Data, log); }
        catch (Exception e)
        {
            log.Error($"The profile could not be opened: {e}");
            log.Close();
            // The store's own exceptions are one line saying what, where and what to do; anything else is named.
            return CannotStart(e is IOException ? e.Message : $"cannot open the profile in '{folders.Data}': {e.GetType().Name}: {e.Message}");
        }
        foreach (var line in log.Lines) Console.Error.WriteLine($"{line.Level.ToString().ToLowerInvariant()}: {line.Text}");
        log.ToStandardError = true;

        int seed = options.Seed ?? Environment.TickCount;
        var world = new World(seed, log, prefs) { Scenes = scenes };
        world.Services.Log = log;
        GameSetup.Prepare(world, new GameOptions
        {
            Bot = options.Bot, BotStopsAtDeath = options.BotStopsAtDeath, TopDownPath = options.TopDown, DeveloperKeys = options.Developer,
            SettingsFolder = ProfilePaths.ConfigFolder(options.DataDir),
        });
        if (watched != null) { ReplayTheatre.Of(world).Requested = watched; ReplayTheatre.Of(world).RequestedTitle = Path.GetFileName(options.Replay!); }
        log.Info($"Tarnwick: scene '{sceneName}', seed {seed}, data in {folders.Data}");
        int code;
        try
        {
            code = options.Headless ? RunHeadless(world, sceneName, options, folders, signals) : RunWindow(world, sceneName, options, folders, signals);
            if (signals.Requested) log.Info($"Quitting on {signals.Signal}.");
        }
        catch (Exception e)
        {
            // Hook failures are logged by the engine and the frame goes on; this is a failure of the host or a scene
            // build. The profile is still flushed below, and the full story is in the log.
            log.Error($"Stopped by an unexpected error: {e}");
            Console.Error.WriteLine($"tarnwick: stopped by an unexpected error: {e.GetType().Name}: {e.Message}");
            code = ExitCannotStart;
        }
        bool written = GameSetup.Finish(world);
        prefs.Dispose();
        if (!written)
        {
            Console.Error.WriteLine($"tarnwick: the top-down map could not be written to '{CommandLine.Printable(options.TopDown ?? "")}' (see the log).");
            code = ExitCannotStart;
        }
        if (prefs.UnsavedChanges > 0)
        {
            Console.Error.WriteLine($"tarnwick: {prefs.UnsavedChanges} change(s) to the profile could not be saved to '{folders.Data}' (a full disk or a read-only folder?); see {folders.LogFile}");
            code = ExitCannotStart;
        }
        if (log.ErrorCount > 0) Console.Error.WriteLine($"tarnwick: {log.ErrorCount} error(s) logged; see {folders.LogFile}");
        log.Close();
        return code;
    }

    /// <summary>Exit codes of a replay checked headless.</summary>
    public const int ReplayMatched = 0, ReplayMismatched = 1, ReplayUnreadable = 2;

    /// <summary>Plays a replay headless as fast as it goes, checking every second; the profile is not touched.</summary>
    static int CheckReplay(string path)
    {
        ReplayFile file;
        try { file = ReplayFile.Load(path); }
        catch (Exception e) when (e is ReplayFileException or IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"tarnwick: cannot play the replay '{CommandLine.Printable(path)}': {e.Message}");
            return ReplayUnreadable;
        }
        var clock = System.Diagnostics.Stopwatch.StartNew();
        var result = ReplayCheck.Run(file);
        double fps = result.TicksPlayed / Math.Max(1e-9, clock.Elapsed.TotalSeconds);
        if (result.Matched)
        {
            Console.Out.WriteLine($"replay matched: {result.HashesChecked} seconds checked, score {file.Score}, {result.TicksPlayed} frames at {fps:F0} frames/s");
            return ReplayMatched;
        }
        Console.Out.WriteLine($"replay mismatch at second {result.MismatchSecond}");
        return ReplayMismatched;
    }

    static int CannotStart(string message)
    {
        Console.Error.WriteLine($"tarnwick: {message.ReplaceLineEndings(" ")}");
        return ExitCannotStart;
    }

    /// <summary>The game's scenes and the host's own showcase.</summary>
    public static SceneCatalog Scenes()
    {
        var scenes = GameSetup.Scenes();
        DemoScene.Register(scenes);
        return scenes;
    }

    static string SceneList(SceneCatalog scenes)
    {
        var names = new List<string>();
        foreach (var s in scenes.All) names.Add(s.Name);
        names.Sort(StringComparer.Ordinal);
        return string.Join(", ", names);
    }

    static int BadUsage(string message)
    {
        Console.Error.WriteLine($"tarnwick: {message}");
        return CommandLine.BadUsageExitCode;
    }

    static int RunHeadless(World world, string scene, LaunchOptions options, DataFolders folders, QuitSignals signals)
    {
        using var audio = new Audio.SynthAudio(world.Log, useDevice: false);
        var device = new DesktopDevice(world.Log, folders.Screenshots, capture: null);
        world.Audio = audio;
        world.Device = device;
        world.LoadSceneNow(scene);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int frames = 0;
        for (; options.Frames is not { } n || frames < n; )
        {
            world.Update(HeadlessHost.DefaultFrameTime);
            audio.Update();
            world.EndFrame();
            frames++;
            if (device.QuitRequested || world.QuitRequested || signals.Requested) break;
        }
        // One line of key=value pairs for scripts: how the run went.
        Console.Out.WriteLine(RunRecord.Summary(world, frames, clock.Elapsed.TotalSeconds));
        return ExitOk;
    }

    static int RunWindow(World world, string scene, LaunchOptions options, DataFolders folders, QuitSignals signals)
    {
        DesktopHost host;
        try
        {
            // The command line wins over the settings for this launch; the settings file keeps what the player chose.
            var settings = GameSettings.Of(world);
            var (width, height) = options.SizeGiven ? (options.Width, options.Height) : settings.WindowSize;
            int mode = settings[Setting.WindowMode];
            host = new DesktopHost(world, folders.Screenshots, new WindowSettings
            {
                Width = width, Height = height, Fullscreen = options.Fullscreen || mode != 0, ExclusiveFullscreen = !options.Fullscreen && mode == 1,
                Antialias = settings[Setting.Quality] == 2, VSync = settings.On(Setting.VSync), TargetFps = settings.FrameCap,
            });
            host.Settings = settings;
        }
        catch (InvalidOperationException e)
        {
            Console.Error.WriteLine($"tarnwick: {e.Message}");
            return ExitCannotStart;
        }
        using (host)
        {
            world.LoadSceneNow(scene);
            bool saved = true, captured = false;
            for (int frame = 1; ; frame++)
            {
                if (host.ShouldStop || signals.Requested) break;
                bool last = options.Frames == frame;
                bool ok = host.Frame(last ? options.Screenshot : null);
                if (last) { saved = ok; captured = true; break; }
            }
            // Closed by the player or the game before --frames ran out: the picture is what was last on screen.
            if (options.Screenshot != null && !captured) saved = host.Redraw(options.Screenshot);
            return saved ? ExitOk : ExitCannotStart;
        }
    }
}
