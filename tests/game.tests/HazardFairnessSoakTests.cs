using Xunit.Abstractions;

namespace Tarnwick.Game.Tests;

public class HazardFairnessSoakTests(ITestOutputHelper output)
{
    /// <summary>
    /// The full soak: 20 seeds × 10 minutes of game time. Minutes of wall time, so it runs when asked:
    /// TARNWICK_SOAK=1 dotnet test tests/game.tests --filter HazardFairnessSoak (TARNWICK_SOAK_MINUTES and
    /// TARNWICK_SOAK_SEEDS shorten it). The table goes to the test output and to TARNWICK_SOAK_OUT if set. It plays
    /// seeds side by side on TARNWICK_SOAK_CORES cores (4 unless told: the machine is shared).
    /// </summary>
    [Fact]
    public void HazardFairnessSoak()
    {
        if (Environment.GetEnvironmentVariable("TARNWICK_SOAK") != "1") return;
        float minutes = float.TryParse(Environment.GetEnvironmentVariable("TARNWICK_SOAK_MINUTES"), out var m) ? m : 10f;
        int seeds = int.TryParse(Environment.GetEnvironmentVariable("TARNWICK_SOAK_SEEDS"), out var s) ? s : 20;
        int cores = int.TryParse(Environment.GetEnvironmentVariable("TARNWICK_SOAK_CORES"), out var c) && c > 0 ? c : 4;
        var results = new HazardSoak.Result[seeds];
        Parallel.For(0, seeds, new ParallelOptions { MaxDegreeOfParallelism = Math.Min(cores, Environment.ProcessorCount) },
            i => results[i] = HazardSoak.Run(i + 1, minutes * 60));
        var table = HazardSoak.Table(results);
        output.WriteLine(table);
        foreach (var r in results)
            foreach (var d in r.Deaths)
                output.WriteLine(Line(r, d));
        if (Environment.GetEnvironmentVariable("TARNWICK_SOAK_OUT") is { Length: > 0 } path)
        {
            using var f = new StreamWriter(path);
            f.WriteLine(table);
            foreach (var r in results)
                foreach (var d in r.Deaths)
                    f.WriteLine(Line(r, d));
        }
        // No death may come from road that no action passes: a cross-section with no line through it, or a hazard
        // that appeared too shortly before the cowboy reached it to be reacted to.
        Assert.All(results, r => Assert.All(r.Deaths, d => Assert.True(d.Passable && !d.Late, Line(r, d))));
    }

    static string Line(HazardSoak.Result r, HazardSoak.Death d) =>
        $"seed {r.Seed} t={d.At:0.0} {d.Cause} by {d.Killer} on {d.Road} passable={d.Passable} late={d.Late}: {d.Scene}";

    /// <summary>A short soak that always runs: the autopilot survives a minute of dressed road on two seeds.</summary>
    [Fact]
    public void TheAutopilotGetsThroughAMinuteOfDressedRoad()
    {
        var results = new HazardSoak.Result[2];
        Parallel.For(0, results.Length, i => results[i] = HazardSoak.Run(101 + i, 60));
        output.WriteLine(HazardSoak.Table(results));
        foreach (var r in results)
        {
            Assert.True(r.Pieces >= 10, $"seed {r.Seed}: {r.Pieces} pieces");
            Assert.All(r.Deaths, d => Assert.True(d.Passable, d.Scene));
        }
    }
}
