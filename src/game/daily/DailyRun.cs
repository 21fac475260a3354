using System.Globalization;
using System.Text;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The daily run: one road a calendar day (UTC), the same for everyone, from a seed made of the date alone. Started
/// from the main menu's daily panel; "Run again" from its death menu rides the same road again. Its scores go to the
/// day's board on the backend (each player's best of the day) and to the player's own history of past days.
/// </summary>
public sealed class DailyRun
{
    /// <summary>Days the local history keeps.</summary>
    public const int HistoryDays = 60;
    /// <summary>The day's board statistic: this prefix and the date as yyyyMMdd.</summary>
    public const string StatisticPrefix = "Daily";

    /// <summary>Where today comes from (tests set a date).</summary>
    public Func<DateTime> UtcNow = () => DateTime.UtcNow;
    /// <summary>The date of the daily run going on (or asked for next), else null.</summary>
    public DateOnly? Active;
    int bestShown;

    public static DailyRun Of(World w) => w.Statics<DailyRun>();

    public DateOnly Today => DateOnly.FromDateTime(UtcNow().ToUniversalTime());

    /// <summary>The day's seed: FNV-1a of the date's text, the same on every machine and runtime.</summary>
    public static int SeedFor(DateOnly date)
    {
        uint h = 2166136261;
        foreach (byte b in Encoding.ASCII.GetBytes("tarnwick-daily-" + Text(date))) h = (h ^ b) * 16777619;
        return (int)h;
    }

    public static string Text(DateOnly date) => date.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture);
    public static string Statistic(DateOnly date) => StatisticPrefix + date.ToString("yyyyMMdd", CultureInfo.InvariantCulture);

    /// <summary>Starts today's run from the menu.</summary>
    public static void Start(World w)
    {
        var d = Of(w);
        d.Active = d.Today;
        w.LoadScene(PlayerDieMenuScript.RunSceneName);
    }

    /// <summary>The menu shows: a run from it is an ordinary one again.</summary>
    public static void Leave(World w) => Of(w).Active = null;

    /// <summary>The run scene is being built (before any draw): a daily run reseeds the road with its day's seed.</summary>
    public static void BeginRun(World w, ReplaySession replay)
    {
        var d = Of(w);
        d.bestShown = 0;
        if (d.Active is not { } date) return;
        w.Random.Reseed(SeedFor(date));
        replay.NextFlags |= ReplayFlags.Daily;
        replay.NextDailyDate = Text(date);
    }

    /// <summary>Each frame the death menu shows: the day's best follows the score, in the history and on the board.</summary>
    public static void AtDeathMenu(World w, int score)
    {
        var d = Of(w);
        if (d.Active is not { } date || score <= d.bestShown) return;
        d.bestShown = score;
        if (score <= BestOf(w, date)) return;
        SetBest(w, date, score);
        RunBoards.Post(w, Statistic(date), score);
    }

    /// <summary>The replay of the player's best run of a day, if it is kept and plays.</summary>
    public static ReplayFile? BestReplay(World w, DateOnly date) =>
        ReplayLibrary.DailyFileName(Text(date)) is { } name ? ReplayLibrary.TryLoad(w, name) : null;

    /// <summary>The player's best of a day, 0 if none.</summary>
    public static int BestOf(World w, DateOnly date)
    {
        foreach (var (day, score) in History(w)) if (day == date) return score;
        return 0;
    }

    /// <summary>The days played, newest first, each with its best. Entries that do not read are left out.</summary>
    public static List<(DateOnly Day, int Score)> History(World w)
    {
        var list = new List<(DateOnly, int)>();
        foreach (var entry in w.Prefs.GetString(ProfileKeys.DailyHistory).Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            int eq = entry.IndexOf('=');
            if (eq < 0) continue;
            if (DateOnly.TryParseExact(entry[..eq], "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day)
                && int.TryParse(entry[(eq + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int score))
                list.Add((day, score));
        }
        list.Sort((a, b) => b.Item1.CompareTo(a.Item1));
        return list;
    }

    static void SetBest(World w, DateOnly date, int score)
    {
        var days = History(w);
        days.RemoveAll(x => x.Day == date);
        days.Add((date, score));
        days.Sort((a, b) => b.Day.CompareTo(a.Day));
        if (days.Count > HistoryDays) days.RemoveRange(HistoryDays, days.Count - HistoryDays);
        var sb = new StringBuilder();
        foreach (var (day, s) in days) sb.Append(Text(day)).Append('=').Append(s.ToString(CultureInfo.InvariantCulture)).Append(';');
        w.Prefs.SetString(ProfileKeys.DailyHistory, sb.ToString());
    }
}
