using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>How the game was launched (from the command line or a test).</summary>
public sealed class GameOptions
{
    /// <summary>The autopilot plays.</summary>
    public bool Bot;
    /// <summary>Where to write a top-down map of the road when the run ends, if anywhere.</summary>
    public string? TopDownPath;
    /// <summary>Road pieces carry no obstacles or bandits (geometry runs: the track's soak and tests).</summary>
    public bool NoObstacles;
    /// <summary>Road pieces carry no pickups (the track's tests of a run left to itself).</summary>
    public bool NoPickups;
    /// <summary>The road log keeps every piece laid and the cowboy's trail (the map and the soaks read them); a top-down map asks for it too.</summary>
    public bool KeepTrackHistory;
}

/// <summary>What a host needs from the game: the scenes, the first scene, and set-up of a world.</summary>
public static class GameSetup
{
    public const string FirstScene = MainMenuScene.Name;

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
        o.TopDownPath = options.TopDownPath;
        o.NoObstacles = options.NoObstacles;
        o.NoPickups = options.NoPickups;
        o.KeepTrackHistory = options.KeepTrackHistory || options.TopDownPath != null;
        TrackLog.Of(world).KeepHistory = o.KeepTrackHistory;
    }

    /// <summary>Called by hosts when the program ends (writes the top-down map, flushes the profile).</summary>
    public static void Finish(World world)
    {
        world.Prefs.Flush();
        OfflineServices.Flush(world, TimeSpan.FromSeconds(2));
        if (Options(world).TopDownPath is { Length: > 0 } path) WriteTopDown(world, path);
    }

    static void WriteTopDown(World world, string path)
    {
        try
        {
            TopDownMap.Write(world, path);
            world.Log.Info($"Top-down map of {TrackLog.Of(world).Laid} road pieces written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            world.Log.Error($"Cannot write the top-down map to '{path}': {e.Message}");
        }
    }
}
