namespace Tarnwick.Game;

/// <summary>The replay's numbers, each in one place.</summary>
public static class ReplayTunables
{
    /// <summary>The world's ticks in a second of play.</summary>
    public const int TicksPerSecond = 60;
    /// <summary>Ticks between two state hashes: one a second.</summary>
    public const int HashEveryTicks = TicksPerSecond;
    /// <summary>Bytes the event buffer starts with: about ten minutes of a busy run, so recording never grows it in play.</summary>
    public const int StartBufferBytes = 64 * 1024;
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
