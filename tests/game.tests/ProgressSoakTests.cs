using System.Diagnostics;
using Tarnwick.Platform;
using Xunit.Abstractions;

namespace Tarnwick.Game.Tests;

/// <summary>
/// Missions and achievements reached by playing: the autopilot plays "m1" for hours of game time as a keen player
/// would around it: it takes the three start-of-run offers, buys one of each shop item every few minutes (the
/// counters a purchase raises), revives with gems, plays runs of two hours while a mission asks for something in one run and of a few minutes otherwise, and opens the missions
/// screen whenever a mission is done. Missions must be completed in order, and every achievement counter must rise.
/// </summary>
public class ProgressSoakTests(ITestOutputHelper output)
{
    /// <summary>Game seconds of the soak in the ordinary test run, and with TARNWICK_SOAK=1.</summary>
    const float ShortSoak = 45 * 60, LongSoak = 6 * 3600;
    /// <summary>Game seconds between two shopping trips, and how long a run goes on being revived.</summary>
    const float ShopEvery = 240, LongRunSeconds = 120 * 60;
    const float ShortRunSeconds = 150;

    /// <summary>Flags the missions screen sets from purchase counters' exact values, whatever mission is being played.</summary>
    static readonly HashSet<string> ScreenRows = MissionsMenuControllerScript.PurchaseRows.Select(r => ProgressKeys.Flag(r.Mission, r.Task)).ToHashSet();

    static readonly string[] Stocks = [ProfileKeys.GameLifeTimeShields, ProfileKeys.GameLifeTimeMegaHeadStarts, ProfileKeys.ScoreBoost];

    sealed class Report
    {
        public int Seed, Runs, Missions;
        public float Seconds;
        public readonly List<(int Mission, float At)> Completed = new();
        public readonly List<string> OutOfOrder = new();
        public readonly List<float> RunStarts = new();
        public string End = "";
        public readonly Dictionary<string, int> Events = new();
        public readonly Dictionary<string, int> Counters = new();
    }

    static Report Soak(int seed, float gameSeconds, int startMission = 1, bool stopWhenDone = false)
    {
        var host = new HeadlessHost(seed, GameSetup.Scenes());
        var w = host.World;
        GameSetup.Prepare(w, new GameOptions { Bot = true });
        var p = w.Prefs;
        p.SetInt(ProfileKeys.HighScore, 6000);
        p.SetInt(ProfileKeys.MissionNumber, startMission);
        foreach (var stock in Stocks) p.SetInt(stock, 3);
        host.Load("m1");
        var report = new Report { Seed = seed };
        int run = -1;
        float runStarted = 0, nextShop = ShopEvery, offersAt = float.MaxValue;
        int lastMission = startMission;
        var tally = new int[RunEvents.Kinds];
        var lastCounts = new int[RunEvents.Kinds];

        while (w.Time.Now < gameSeconds)
        {
            host.RunFrame();
            w.MakeCurrent();
            var events = RunEvents.Of(w);
            if (events.Run != run)
            {
                for (int k = 0; k < tally.Length; k++) tally[k] += lastCounts[k];
                run = events.Run;
                report.Runs++;
                runStarted = w.Time.Now;
                report.RunStarts.Add(w.Time.Now);
                offersAt = w.Time.Now + 5;
            }
            // Stock for the next run's offers.
            foreach (var stock in Stocks) if (p.GetInt(stock) < 1) p.SetInt(stock, 3);
            // The review prompt a death may raise takes the keyboard until answered: the player says "not now".
            w.Find(OfflineReviewPanel.ObjectName)?.GetComponent<OfflineReviewPanel>()?.Close();
            if (w.Time.Now >= offersAt)
            {
                offersAt = float.MaxValue;
                foreach (var key in (Key[])[Key.Digit1, Key.Digit2, Key.Digit3]) host.Tap(key);
            }
            // A run is played long while the mission being played asks for something in one run, else short; the
            // player revives with gems and leaves a run for a new one when it has lasted long enough (the autopilot
            // may not die for hours).
            bool longRun = AsksForOneRun(p);
            p.SetInt(ProfileKeys.GreenGems, 1_000_000);
            if (w.Time.Now - runStarted > (longRun ? LongRunSeconds : ShortRunSeconds) && w.Time.TimeScale > 0)
            {
                w.LoadScene("m1");
                runStarted = float.MaxValue;
            }
            if (w.Time.Now >= nextShop)
            {
                nextShop += ShopEvery;
                foreach (var (counter, _, _) in ProgressKeys.Purchases) ProgressKeys.Add(p, counter, 1);
                MissionProgress.SyncPurchases(p);
            }

            for (int k = 0; k < tally.Length; k++) lastCounts[k] = events[(RunEvent)k];
            int playing = MissionProgress.Playing(p);
            if (playing != p.GetInt(ProfileKeys.MissionNumber, 1)) VisitMissionsScreen(host, playing);
            if (playing != lastMission)
            {
                for (int n = lastMission; n < playing && n <= MissionTable.Count; n++) report.Completed.Add((n, w.Time.Now));
                // Nothing of a later mission was done by play before its turn.
                for (int n = playing + 1; n <= MissionTable.Count; n++)
                    for (int m = 1; m <= MissionTable.Tasks; m++)
                        if (MissionProgress.Done(p, n, m) && !ScreenRows.Contains(ProgressKeys.Flag(n, m)) && !report.OutOfOrder.Contains(ProgressKeys.Flag(n, m)))
                            report.OutOfOrder.Add(ProgressKeys.Flag(n, m));
                lastMission = playing;
            }
            if (stopWhenDone && playing > startMission) break;
        }
        for (int k = 0; k < tally.Length; k++) report.Events[((RunEvent)k).ToString()] = tally[k] + lastCounts[k];
        report.Seconds = w.Time.Now;
        report.End = $"time scale {w.Time.TimeScale}, death {GameControllerCowBoy.CowBoyDeathFlag}, gems {p.GetInt(ProfileKeys.GreenGems)}, menu {w.Find("PlayerDieContainer")?.ActiveInHierarchy}, frames {w.Time.FrameCount}, real {w.Time.RealTime:F0}";
        report.Missions = MissionProgress.Playing(p) - 1;
        foreach (var line in AchievementTable.Lines) report.Counters[line.Counter] = p.GetInt(line.Counter, line.CounterDefault);
        return report;
    }

    static bool AsksForOneRun(PrefStore p)
    {
        int n = MissionProgress.Playing(p);
        if (n > MissionTable.Count) return false;
        for (int m = 1; m <= MissionTable.Tasks; m++)
            if (MissionTable.Task(n, m).InOneRun && !MissionProgress.Done(p, n, m)) return true;
        return false;
    }

    /// <summary>The missions screen, shown over the run for as many frames as it needs to walk to the mission being played.</summary>
    static void VisitMissionsScreen(HeadlessHost host, int playing)
    {
        var w = host.World;
        var canvas = w.CreateObject("SoakMenuCanvas");
        canvas.Add(new Canvas());
        ProgressScreens.BuildMissions(canvas);
        for (int i = 0; i < MissionTable.Count + 2 && w.Prefs.GetInt(ProfileKeys.MissionNumber, 1) < playing; i++) host.RunFrame();
        w.MakeCurrent();
        w.Remove(canvas);
    }

    [Fact]
    public void TheAutopilotCompletesMissionsInOrderAndRaisesEveryAchievementCounter()
    {
        bool full = Environment.GetEnvironmentVariable("TARNWICK_SOAK") == "1";
        float seconds = full ? LongSoak : ShortSoak;
        int[] seeds = full ? [11, 12, 13] : [11];
        var watch = Stopwatch.StartNew();
        var reports = new Report[seeds.Length];
        Parallel.For(0, seeds.Length, i => reports[i] = Soak(seeds[i], seconds));
        output.WriteLine($"{seeds.Length} seeds × {seconds / 3600:F2} h of game time in {watch.Elapsed.TotalSeconds:F0} s");
        foreach (var r in reports)
        {
            output.WriteLine($"seed {r.Seed}: {r.Missions} missions in {r.Seconds / 3600:F2} h ({r.Missions / (r.Seconds / 3600):F1} an hour), {r.Runs} runs");
            output.WriteLine("  completed at (min): " + string.Join(", ", r.Completed.Select(c => $"{c.Mission}@{c.At / 60:F0}")));
            output.WriteLine("  events: " + string.Join(", ", r.Events.Select(c => $"{c.Key} {c.Value}")));
            output.WriteLine("  runs began at (min): " + string.Join(", ", r.RunStarts.Select(t => (t / 60).ToString("F0"))));
            output.WriteLine("  counters: " + string.Join(", ", r.Counters.Select(c => $"{c.Key} {c.Value}")));
            Assert.Empty(r.OutOfOrder);
            Assert.True(r.Missions >= (full ? 10 : 3), $"seed {r.Seed}: only {r.Missions} missions");
            foreach (var (counter, value) in r.Counters)
                if (full || counter != ProfileKeys.MissionNumber) Assert.True(value > 0, $"seed {r.Seed}: {counter} never rose");
        }
    }

    /// <summary>
    /// Every one of the 87 tasks is reachable by play: a profile is put at each mission in turn, and the keen
    /// player above finishes it (with TARNWICK_SOAK=1; up to six hours of game time a mission).
    /// </summary>
    [Fact]
    public void EveryMissionCanBeFinishedByPlayFromItsStart()
    {
        if (Environment.GetEnvironmentVariable("TARNWICK_SOAK") != "1") return;
        var reports = new Report[MissionTable.Count];
        Parallel.For(1, MissionTable.Count + 1, n => reports[n - 1] = Soak(100 + n, 6 * 3600, startMission: n, stopWhenDone: true));
        var open = new List<string>();
        for (int n = 1; n <= MissionTable.Count; n++)
        {
            var r = reports[n - 1];
            output.WriteLine($"mission {n}: {(r.Missions >= n ? "done" : "NOT done")} in {r.Seconds / 60:F0} min, {r.Runs} runs");
            if (r.Missions < n) open.Add($"mission {n}");
        }
        Assert.Empty(open);
    }
}
