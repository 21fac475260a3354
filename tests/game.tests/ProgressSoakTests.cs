using System.Diagnostics;
using Tarnwick.Platform;
using Xunit.Abstractions;

namespace Tarnwick.Game.Tests;

/// <summary>
/// Missions and achievements reached by playing: the autopilot plays "m1" for hours of game time as a keen player
/// would around it: it takes the three start-of-run offers, buys one of each shop item every few minutes (the
/// counters a purchase raises), revives with gems, lets one run in six go on for 50 minutes and leaves the others after a few, and opens the missions
/// screen whenever a mission is done. Missions must be completed in order, and every achievement counter must rise.
/// </summary>
public class ProgressSoakTests(ITestOutputHelper output)
{
    /// <summary>Game seconds of the soak in the ordinary test run, and with TARNWICK_SOAK=1.</summary>
    const float ShortSoak = 45 * 60, LongSoak = 6 * 3600;
    /// <summary>Game seconds between two shopping trips, and how long a run goes on being revived.</summary>
    const float ShopEvery = 240, LongRunSeconds = 50 * 60;
    const int LongRunEvery = 6;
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
        public readonly Dictionary<string, int> Counters = new();
    }

    static Report Soak(int seed, float gameSeconds)
    {
        var host = new HeadlessHost(seed, GameSetup.Scenes());
        var w = host.World;
        GameSetup.Prepare(w, new GameOptions { Bot = true });
        var p = w.Prefs;
        p.SetInt(ProfileKeys.HighScore, 6000);
        foreach (var stock in Stocks) p.SetInt(stock, 3);
        host.Load("m1");
        var report = new Report { Seed = seed };
        int run = -1;
        float runStarted = 0, nextShop = ShopEvery, offersAt = float.MaxValue;
        int lastMission = 1;

        while (w.Time.Now < gameSeconds)
        {
            host.RunFrame();
            w.MakeCurrent();
            var events = RunEvents.Of(w);
            if (events.Run != run)
            {
                run = events.Run;
                report.Runs++;
                runStarted = w.Time.Now;
                report.RunStarts.Add(w.Time.Now);
                offersAt = w.Time.Now + 5;
            }
            // Stock for the next run's offers.
            foreach (var stock in Stocks) if (p.GetInt(stock) < 1) p.SetInt(stock, 3);
            if (w.Time.Now >= offersAt)
            {
                offersAt = float.MaxValue;
                foreach (var key in (Key[])[Key.Digit1, Key.Digit2, Key.Digit3]) host.Tap(key);
            }
            // One run in six is a long one (the "in one run" tasks ask for long runs), the others short; the player
            // revives with gems and leaves a run for a new one when it has lasted long enough (the autopilot may not
            // die for hours).
            bool longRun = report.Runs % LongRunEvery == 1;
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
        }
        report.Seconds = w.Time.Now;
        report.End = $"time scale {w.Time.TimeScale}, death {GameControllerCowBoy.CowBoyDeathFlag}, gems {p.GetInt(ProfileKeys.GreenGems)}, menu {w.Find("PlayerDieContainer")?.ActiveInHierarchy}, frames {w.Time.FrameCount}, real {w.Time.RealTime:F0}";
        report.Missions = MissionProgress.Playing(p) - 1;
        foreach (var line in AchievementTable.Lines) report.Counters[line.Counter] = p.GetInt(line.Counter, line.CounterDefault);
        return report;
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
            output.WriteLine("  end: " + r.End);
            output.WriteLine("  runs began at (min): " + string.Join(", ", r.RunStarts.Select(t => (t / 60).ToString("F0"))));
            output.WriteLine("  counters: " + string.Join(", ", r.Counters.Select(c => $"{c.Key} {c.Value}")));
            Assert.Empty(r.OutOfOrder);
            Assert.True(r.Missions >= (full ? 10 : 3), $"seed {r.Seed}: only {r.Missions} missions");
            foreach (var (counter, value) in r.Counters)
                if (full || counter != ProfileKeys.MissionNumber) Assert.True(value > 0, $"seed {r.Seed}: {counter} never rose");
        }
    }
}
