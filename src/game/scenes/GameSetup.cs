using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>How the game was launched (from the command line or a test).</summary>
public sealed class GameOptions
{
    /// <summary>The autopilot plays.</summary>
    public bool Bot;
    /// <summary>The autopilot leaves the death menu alone, so the run stands at its first death.</summary>
    public bool BotStopsAtDeath;
    /// <summary>Where to write a top-down map of the road when the run ends, if anywhere.</summary>
    public string? TopDownPath;
    /// <summary>Road pieces carry no obstacles or bandits (geometry runs: the track's soak and tests).</summary>
    public bool NoObstacles;
    /// <summary>Road pieces carry no pickups (the track's tests of a run left to itself).</summary>
    public bool NoPickups;
    /// <summary>The road log keeps every piece laid and the cowboy's trail (the map and the soaks read them); a top-down map asks for it too.</summary>
    public bool KeepTrackHistory;
    /// <summary>The folder of the settings file; null keeps the defaults in memory (tests, benchmarks).</summary>
    public string? SettingsFolder;
    /// <summary>
    /// The developer keys that reset or fake progress (the missions' A/S chords, the achievements' R and Y) work.
    /// Off for players: a stray R would wipe every achievement.
    /// </summary>
    public bool DeveloperKeys;
}

/// <summary>What a host needs from the game: the scenes, the first scene, and set-up of a world.</summary>
public static class GameSetup
{
    /// <summary>The splash; it hands over to the main menu. The menu keeps build index 0, which other screens load to go home.</summary>
    public const string FirstScene = SplashScene.Name;

    public static SceneCatalog Scenes()
    {
        var c = new SceneCatalog();
        GameScenes.Register(c);
        return c;
    }

    /// <summary>Per-world launch options, read by content (the bot, the top-down map).</summary>
    public static GameOptions Options(World w) => w.Statics<GameOptions>();

    public static void Prepare(World world, GameOptions options)
    {
        var o = Options(world);
        o.Bot = options.Bot;
        o.BotStopsAtDeath = options.BotStopsAtDeath;
        o.TopDownPath = options.TopDownPath;
        o.NoObstacles = options.NoObstacles;
        o.NoPickups = options.NoPickups;
        o.KeepTrackHistory = options.KeepTrackHistory || options.TopDownPath != null;
        o.DeveloperKeys = options.DeveloperKeys;
        TrackLog.Of(world).KeepHistory = o.KeepTrackHistory;
        if (options.SettingsFolder is { } folder)
        {
            var settings = GameSettings.Of(world);
            new SettingsFile(Path.Combine(folder, SettingsFile.FileName)).Load(settings, world.Log);
            settings.MarkSaved();
        }
        SoundSettings.Apply(world);
    }

    /// <summary>Called by hosts when the program ends (writes the top-down map, flushes the profile). False when
    /// something asked for could not be written (the error is logged); the host then exits with a failure.</summary>
    public static bool Finish(World world)
    {
        Replay.EndRun(world);
        world.Prefs.Flush();
        var settings = GameSettings.Of(world);
        if (settings.File != null && !settings.IsSaved) settings.Save(world.Log);
        OfflineServices.Flush(world, TimeSpan.FromSeconds(2));
        return Options(world).TopDownPath is not { Length: > 0 } path || WriteTopDown(world, path);
    }

    static bool WriteTopDown(World world, string path)
    {
        try
        {
            TopDownMap.Write(world, path);
            world.Log.Info($"Top-down map of {TrackLog.Of(world).Laid} road pieces written to {path}");
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            world.Log.Error($"Cannot write the top-down map to '{path}': {e.Message}");
            return false;
        }
    }
}
