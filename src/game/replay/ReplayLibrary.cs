using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>One replay on disk, as a list shows it.</summary>
public sealed record ReplayEntry(string Path, string Title, ReplayFile? File, string? Problem, bool OtherVersion = false)
{
    /// <summary>Why it cannot be played, in a few words for a list; null when it can.</summary>
    public string? Short => File != null ? null : OtherVersion ? "recorded by another version" : "damaged";
}

/// <summary>
/// The replays in the profile folder's replays/: the last run and the best run, each kept as a run ends. A file that
/// cannot be read is listed with why, never overwritten: a damaged best is moved aside before a new best is written.
/// </summary>
public static class ReplayLibrary
{
    /// <summary>The replays folder of a world's profile, or null when the profile has no folder (tests, playback).</summary>
    public static string? FolderOf(World w) => OfflineServices.FolderOf(w) is { } f ? Path.Combine(f, ReplayTunables.FolderName) : null;

    /// <summary>Keeps a finished run as the last, and as the best when it beats the best kept.</summary>
    public static void Keep(World w, ReplayFile file)
    {
        if (FolderOf(w) is not { } folder) return;
        try
        {
            file.Save(Path.Combine(folder, ReplayTunables.LastFileName));
            string best = Path.Combine(folder, ReplayTunables.BestFileName);
            if (BeatsBest(best, file, w.Log)) file.Save(best);
            // The day's best, which the day's later runs race as a ghost.
            if (file.Flags.HasFlag(ReplayFlags.Daily) && DailyFileName(file.DailyDate) is { } name)
            {
                string daily = Path.Combine(folder, name);
                if (BeatsBest(daily, file, w.Log)) file.Save(daily);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            w.Log.Warning($"Replay: cannot save the run's replay in '{folder}': {e.Message}");
        }
    }

    static bool BeatsBest(string path, ReplayFile file, Log log)
    {
        if (!File.Exists(path)) return true;
        try { return file.Score > ReplayFile.Load(path).Score; }
        catch (ReplayFileException e)
        {
            // Another version's best cannot be played any more; a damaged one is set aside rather than lost.
            if (e.Fault == ReplayFault.Damaged)
            {
                string aside = path + ".damaged-" + DateTime.UtcNow.ToString("yyyyMMddTHHmmssZ");
                File.Move(path, aside);
                log.Warning($"Replay: the best run's replay was damaged; moved aside as {Path.GetFileName(aside)}.");
            }
            return true;
        }
    }

    /// <summary>The file of a day's best daily run ("daily-yyyy-MM-dd.tnrp"), or null for a date that is not one.</summary>
    public static string? DailyFileName(string date) =>
        DateOnly.TryParseExact(date, "yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture, System.Globalization.DateTimeStyles.None, out _)
            ? "daily-" + date + ReplayTunables.Extension : null;

    /// <summary>A replay in the folder, or null when it is missing or cannot be played.</summary>
    public static ReplayFile? TryLoad(World w, string name)
    {
        if (FolderOf(w) is not { } folder) return null;
        string path = Path.Combine(folder, name);
        if (!File.Exists(path)) return null;
        try { return ReplayFile.Load(path); }
        catch (Exception e) when (e is ReplayFileException or IOException or UnauthorizedAccessException)
        {
            w.Log.Warning($"Replay: '{name}' cannot be played: {e.Message}");
            return null;
        }
    }

    /// <summary>The replays in a folder, newest first, each read (or with the reason it cannot be).</summary>
    public static List<ReplayEntry> List(string? folder)
    {
        var list = new List<ReplayEntry>();
        if (folder == null || !Directory.Exists(folder)) return list;
        foreach (var path in Directory.GetFiles(folder, "*" + ReplayTunables.Extension))
        {
            string title = Path.GetFileNameWithoutExtension(path) switch
            {
                "last" => "Last run", "best" => "Best run", var n when n.StartsWith("daily-", StringComparison.Ordinal) => "Daily best " + n[6..], var n => n,
            };
            try { list.Add(new(path, title, ReplayFile.Load(path), null)); }
            catch (Exception e) when (e is ReplayFileException or IOException or UnauthorizedAccessException) { list.Add(new(path, title, null, e.Message, e is ReplayFileException { Fault: ReplayFault.OtherVersion })); }
        }
        list.Sort((a, b) => (b.File?.RecordedUtc ?? DateTime.MinValue).CompareTo(a.File?.RecordedUtc ?? DateTime.MinValue));
        return list;
    }
}

/// <summary>Plays a replay headless as fast as it goes and checks every hash.</summary>
public static class ReplayCheck
{
    public readonly record struct Result(int? MismatchSecond, int TicksPlayed, int HashesChecked)
    {
        public bool Matched => MismatchSecond == null;
    }

    /// <summary>A headless world set up to play the replay (its scene built, no tick run yet).</summary>
    public static HeadlessHost Start(ReplayFile file, Log? log = null)
    {
        log ??= new Log();
        var host = new HeadlessHost(1, GameSetup.Scenes(), new MemoryPrefStore(log), log) { ErrorsExpected = true };
        GameSetup.Prepare(host.World, new GameOptions());
        Replay.StartPlayback(host.World, file);
        return host;
    }

    /// <summary>Plays the whole replay, stopping at the first second whose hash does not match.</summary>
    public static Result Run(ReplayFile file, Log? log = null)
    {
        var host = Start(file, log);
        var p = Replay.Of(host.World).Playback!;
        int played = 0;
        while (played < file.Ticks && p.MismatchSecond == null) { host.RunFrame(); played++; }
        return new Result(p.MismatchSecond, played, p.HashesChecked);
    }
}
