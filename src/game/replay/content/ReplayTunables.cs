namespace Tarnwick.Game;

/// <summary>The replay's numbers, each in one place.</summary>
public static class ReplayTunables
{
    /// <summary>The world's ticks in a second of play.</summary>
    public const int TicksPerSecond = 60;
    /// <summary>Ticks between two state hashes: one a second.</summary>
    public const int HashEveryTicks = TicksPerSecond;
    /// <summary>Bytes the event buffer starts with: some 40 minutes of the autopilot's run, which steers every frame
    /// (about 1.9 bytes a frame), so recording does not grow it in play (past that it doubles).</summary>
    public const int StartBufferBytes = 256 * 1024;
    /// <summary>State hashes the recorder has room for at the start: an hour of play at one a second.</summary>
    public const int StartHashes = 4096;
    /// <summary>The folder under the profile folder that holds replays.</summary>
    public const string FolderName = "replays";
    /// <summary>The last run and the best run, saved on their own.</summary>
    public const string LastFileName = "last.tnrp", BestFileName = "best.tnrp";
    /// <summary>The file name ending of a replay.</summary>
    public const string Extension = ".tnrp";
    /// <summary>A replay longer than this (ticks) is taken as damaged: ten hours.</summary>
    public const int MaxTicks = 60 * 60 * 60 * 10;
    /// <summary>A replay file larger than this is refused unread.</summary>
    public const int MaxFileBytes = 64 * 1024 * 1024;
}
