using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// How play moves the missions on: the rules of task progress over the profile, shared by the run's tracker and
/// the shop's purchase counters. Only the mission being played gains progress (missions are taken in order), and a
/// flag is set only when its task's count is reached.
/// </summary>
public static class MissionProgress
{
    /// <summary>
    /// The mission being played: the first from the stored current one on whose three tasks are not all done (the
    /// missions screen walks forward over done ones the same way), or <see cref="MissionTable.AllDone"/> when none
    /// is left. A stored 0 is read as 1, as the screen repairs it.
    /// </summary>
    public static int Playing(PrefStore prefs)
    {
        int n = prefs.GetInt(ProfileKeys.MissionNumber, ProfileKeys.MissionNumberDefaultMissions);
        if (n == 0) n = 1;
        if (n < 1) return MissionTable.AllDone;
        for (; n <= MissionTable.Count; n++)
            if (!Done(prefs, n, 1) || !Done(prefs, n, 2) || !Done(prefs, n, 3)) return n;
        return MissionTable.AllDone;
    }

    public static bool Done(PrefStore prefs, int n, int m) => prefs.GetInt(ProgressKeys.Flag(n, m)) == 1;

    /// <summary>
    /// Counts <paramref name="amount"/> toward every open task of the mission being played that counts
    /// <paramref name="kind"/> over the profile, and marks those that reach their count done.
    /// </summary>
    public static void Count(PrefStore prefs, TaskKind kind, int amount)
    {
        if (amount <= 0) return;
        int n = Playing(prefs);
        if (n > MissionTable.Count) return;
        for (int m = 1; m <= MissionTable.Tasks; m++)
        {
            var task = MissionTable.Task(n, m);
            if (task.Kind != kind || task.InOneRun || Done(prefs, n, m)) continue;
            string key = ProgressKeys.Progress(n, m);
            ProgressKeys.Add(prefs, key, amount);
            if (prefs.GetInt(key) >= task.Count) prefs.SetInt(ProgressKeys.Flag(n, m), 1);
        }
    }

    /// <summary>Marks done every open "in one run" task of the mission being played whose count this run has reached.</summary>
    public static void RunReached(PrefStore prefs, TaskKind kind, int runTotal)
    {
        if (runTotal <= 0) return;
        int n = Playing(prefs);
        if (n > MissionTable.Count) return;
        for (int m = 1; m <= MissionTable.Tasks; m++)
        {
            var task = MissionTable.Task(n, m);
            if (task.Kind == kind && task.InOneRun && runTotal >= task.Count && !Done(prefs, n, m))
                prefs.SetInt(ProgressKeys.Flag(n, m), 1);
        }
    }

    /// <summary>
    /// Counts the purchases made since the counters were last looked at. The shop calls it after each purchase; the
    /// missions screen and the run call it too, so a purchase counted by any other way is not missed. A counter
    /// that went down (the developer reset) is only noted.
    /// </summary>
    public static void SyncPurchases(PrefStore prefs)
    {
        foreach (var (counter, seen, kind) in ProgressKeys.Purchases)
        {
            int now = prefs.GetInt(counter), before = prefs.GetInt(seen);
            if (now == before) continue;
            prefs.SetInt(seen, now);
            if (now > before) Count(prefs, kind, now - before);
        }
    }

    /// <summary>Progress of a task for display: its count so far (0 for "in one run" tasks not done) and its target.</summary>
    public static (int Have, int Need) Of(PrefStore prefs, int n, int m)
    {
        var task = MissionTable.Task(n, m);
        if (Done(prefs, n, m)) return (task.Count, task.Count);
        return (task.InOneRun ? 0 : Math.Min(prefs.GetInt(ProgressKeys.Progress(n, m)), task.Count), task.Count);
    }
}
