using System.Globalization;

namespace Tarnwick.Game;

/// <summary>
/// The profile keys of missions and achievements beyond the shared list in <see cref="ProfileKeys"/>: each task's
/// progress, the purchase counters last seen, and the score booster's purchase counter. All integers, default 0.
/// Every key text is made once here, so nothing builds a key a frame.
/// </summary>
public static class ProgressKeys
{
    /// <summary>
    /// Score boosters bought in the shop, plus 1 a purchase (the shop raises it beside "ScoreBoost", as it raises
    /// "TotalPurchasedShields" beside "TotalShields").
    /// </summary>
    public const string TotalPurchasedScoreBoosters = "TotalPurchasedScoreBoosters";

    /// <summary>The purchase counters missions follow, and the key that holds each one as last counted.</summary>
    public static readonly (string Counter, string Seen, TaskKind Kind)[] Purchases =
    [
        (ProfileKeys.TotalPurchasedGiftBoxes, "MissionSeenGiftBoxes", TaskKind.GiftBoxesBought),
        (ProfileKeys.TotalPurchasedShields, "MissionSeenShields", TaskKind.ShieldsBought),
        (ProfileKeys.TotalPurchasedMegaHeadStarts, "MissionSeenMegaHeadStarts", TaskKind.HeadStartsBought),
        (TotalPurchasedScoreBoosters, "MissionSeenScoreBoosters", TaskKind.ScoreBoostersBought),
    ];

    static readonly string[] flags = Build("Mission{0}Task{1}"), progress = Build("Mission{0}Task{1}Progress");

    /// <summary>"Mission{n}Task{m}": 1 once that task is done.</summary>
    public static string Flag(int n, int m) => flags[Index(n, m)];

    /// <summary>"Mission{n}Task{m}Progress": how far a task counted over the profile has come.</summary>
    public static string Progress(int n, int m) => progress[Index(n, m)];

    static int Index(int n, int m) =>
        n is >= 1 and <= MissionTable.Count && m is >= 1 and <= MissionTable.Tasks
            ? (n - 1) * MissionTable.Tasks + m - 1
            : throw new ArgumentOutOfRangeException(nameof(n), $"There is no task {m} of mission {n}.");

    static string[] Build(string format)
    {
        var keys = new string[MissionTable.Count * MissionTable.Tasks];
        for (int n = 1; n <= MissionTable.Count; n++)
            for (int m = 1; m <= MissionTable.Tasks; m++)
                keys[(n - 1) * MissionTable.Tasks + m - 1] = string.Format(CultureInfo.InvariantCulture, format, n, m);
        return keys;
    }

    /// <summary>Adds to a counter, holding it at the largest integer rather than wrapping round.</summary>
    public static void Add(Tarnwick.Platform.PrefStore prefs, string key, int amount)
    {
        if (amount == 0) return;
        long sum = (long)prefs.GetInt(key) + amount;
        prefs.SetInt(key, (int)Math.Clamp(sum, int.MinValue, int.MaxValue));
    }
}
