using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Xunit.Abstractions;

namespace Tarnwick.Platform.Tests;

/// <summary>
/// Kills real child processes that write the profile, at random instants: during the runtime's start, the first
/// start's creation of the profile, the recovery of a damaged file (damage is laid between kills), the taking of
/// copies, and frame commits. After each kill the next child says what its start read; the loop checks that no start
/// finds a damaged profile that no one damaged, none starts a new profile where one existed, and no value goes back
/// from what the previous start read. It also measures the loss window: from the first set a kill lost to the kill.
/// </summary>
public sealed class ProfileKillLoop
{
    public const string ChildVerb = "kill-loop-child";
    /// <summary>Kills in the CI run; TARNWICK_KILLS asks for more (bench/profile-kills.sh).</summary>
    public const int DefaultKills = 320;
    const int Chains = 4;
    /// <summary>Rounds between damage laid on the profile, and between starting a chain afresh (first starts).</summary>
    const int DamageEvery = 9, FreshEvery = 45;

    /// <summary>The child: opens, says what it read, then commits a frame every few milliseconds until killed.</summary>
    public static int Child(string folder)
    {
        // The runtime is up: the parent's kill clock starts here, so a busy machine's slow start-up does not eat it.
        Console.Out.WriteLine("up");
        Console.Out.Flush();
        var store = SqlitePrefStore.Open(folder, new Log());
        int a = store.GetInt("A");
        Console.Out.WriteLine(string.Join(' ', "open", a.ToString(CultureInfo.InvariantCulture), store.Opening.Origin,
                                          store.GetString("T", "0"), DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture)));
        Console.Out.Flush();
        for (int frame = 1; ; frame++)
        {
            store.SetInt("A", a + frame);
            store.SetString("T", DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture));
            store.EndFrame();
            Thread.Sleep(2);
        }
    }

    public sealed class Figures
    {
        public int Kills, Opens, DamageLaid, Recovered, IntegrityFailures, FreshWhereOneExisted, Backwards, FirstStarts;
        public double LongestLossMs;
        public readonly List<double> LossesMs = new();
        public readonly List<string> Faults = new();
        double Percentile(double q)
        {
            if (LossesMs.Count == 0) return 0;
            var sorted = LossesMs.Order().ToArray();
            return sorted[Math.Min(sorted.Length - 1, (int)(q * sorted.Length))];
        }
        public override string ToString() => string.Create(CultureInfo.InvariantCulture,
            $"kills={Kills} opens={Opens} first_starts={FirstStarts} damage_laid={DamageLaid} recovered={Recovered} " +
            $"integrity_failures={IntegrityFailures} fresh_where_one_existed={FreshWhereOneExisted} backwards={Backwards} " +
            $"loss_ms_median={Percentile(0.5):F1} loss_ms_p99={Percentile(0.99):F1} longest_loss_ms={LongestLossMs:F1}");
    }

    public static Figures Run(int kills, int seed)
    {
        var all = new Figures();
        var perChain = new Figures[Chains];
        Parallel.For(0, Chains, new ParallelOptions { MaxDegreeOfParallelism = Chains }, c =>
            perChain[c] = Chain(kills / Chains + (c < kills % Chains ? 1 : 0), seed * 31 + c));
        foreach (var f in perChain)
        {
            all.Kills += f.Kills; all.Opens += f.Opens; all.DamageLaid += f.DamageLaid; all.Recovered += f.Recovered;
            all.IntegrityFailures += f.IntegrityFailures; all.FreshWhereOneExisted += f.FreshWhereOneExisted;
            all.Backwards += f.Backwards; all.FirstStarts += f.FirstStarts;
            all.LongestLossMs = Math.Max(all.LongestLossMs, f.LongestLossMs);
            all.LossesMs.AddRange(f.LossesMs);
            all.Faults.AddRange(f.Faults);
        }
        return all;
    }

    static Figures Chain(int rounds, int seed)
    {
        var f = new Figures();
        var random = new Random(seed);
        // How long an open takes on this machine now, from the child's "up" to its "open" line: the kills are spread
        // over that, so a loaded machine's slower opens are hit as often as a quiet one's.
        double openMs = 150;
        ProfileFolder? folder = null;
        try
        {
            long lastRead = -1;      // A as the last start that spoke read it; -1 before any
            bool damagePending = false;
            for (int round = 0; round < rounds; round++)
            {
                if (round % FreshEvery == 0)
                {
                    folder?.Dispose();
                    folder = new ProfileFolder();
                    lastRead = -1;
                    damagePending = false;
                    f.FirstStarts++;
                }
                if (lastRead >= 0 && round % DamageEvery == DamageEvery - 1)
                {
                    Damage(folder!, random.Next(3));
                    damagePending = true;
                    f.DamageLaid++;
                }
                // Mostly within the open (counted from the child's "up"); now and then a longer run of frame commits.
                // One start in eight runs its open to the end and is killed among its frame commits; it also times the
                // open, unbiased by kills, for the others to be spread over.
                bool amongFrames = random.Next(8) == 0;
                int delayMs = amongFrames ? random.Next(0, 600) : (int)(random.NextDouble() * 1.5 * openMs);
                var (line, killedAt, tookMs) = StartAndKill(folder!.Path, delayMs, amongFrames);
                if (amongFrames && tookMs is { } took) openMs = 0.5 * openMs + 0.5 * took;
                f.Kills++;
                if (line == null) continue;

                var parts = line.Split(' ');
                long read = long.Parse(parts[1], CultureInfo.InvariantCulture);
                var origin = Enum.Parse<ProfileOrigin>(parts[2]);
                long durableT = long.Parse(parts[3], CultureInfo.InvariantCulture);
                f.Opens++;
                if (origin is ProfileOrigin.Restored or ProfileOrigin.Unrecoverable) f.Recovered++;
                if (origin is ProfileOrigin.Restored or ProfileOrigin.Unrecoverable && !damagePending)
                    Fault(f, ref f.IntegrityFailures, $"round {round}: {origin} with no damage laid");
                if (origin is ProfileOrigin.New or ProfileOrigin.Unrecoverable && lastRead >= 0)
                    Fault(f, ref f.FreshWhereOneExisted, $"round {round}: {origin} after a start read A={lastRead}");
                if (read < lastRead) Fault(f, ref f.Backwards, $"round {round}: A={read} after a start read {lastRead}");
                lastRead = Math.Max(lastRead, read);
                damagePending = false;

                // What is on the disk now is what this child's kill left.
                double loss = LossMs(folder.Path, line + " " + killedAt.ToString(CultureInfo.InvariantCulture));
                f.LossesMs.Add(loss);
                f.LongestLossMs = Math.Max(f.LongestLossMs, loss);
            }
            // The last state, checked by a start of our own.
            if (folder != null)
            {
                using var store = SqlitePrefStore.Open(folder.Path, new Log());
                if (store.Opening.Origin != ProfileOrigin.Existing && !damagePending)
                    Fault(f, ref f.IntegrityFailures, $"final start: {store.Opening.Origin}");
                if (store.GetInt("A") < lastRead) Fault(f, ref f.Backwards, $"final start: A={store.GetInt("A")} after {lastRead}");
            }
        }
        finally { folder?.Dispose(); }
        return f;
    }

    static void Fault(Figures f, ref int counter, string what)
    {
        counter++;
        lock (f.Faults) f.Faults.Add(what);
    }

    /// <summary>
    /// The loss window of the kill of a child that opened: from the first set it made that is not on disk to the kill.
    /// Read from the file without a start (a start would take copies and move things).
    /// </summary>
    static double LossMs(string folder, string openAndKill)
    {
        var p = openAndKill.Split(' ');
        long openedAt = long.Parse(p[4], CultureInfo.InvariantCulture), killedAt = long.Parse(p[5], CultureInfo.InvariantCulture);
        var durable = ReadT(Path.Combine(folder, SqlitePrefStore.FileName));
        // Nothing it set reached the disk: everything from just after its open was lost.
        long lostFrom = durable is { } t && t >= openedAt ? t : openedAt;
        return Math.Max(0, (killedAt - lostFrom) / (double)TimeSpan.TicksPerMillisecond);
    }

    static long? ReadT(string database)
    {
        try
        {
            using var c = new SqliteConnection($"Data Source={database};Mode=ReadOnly;Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "SELECT text_value FROM prefs WHERE key = 'T'";
            return cmd.ExecuteScalar() is string s && long.TryParse(s, CultureInfo.InvariantCulture, out var v) ? v : null;
        }
        catch (SqliteException) { return null; }
    }

    static void Damage(ProfileFolder folder, int how)
    {
        var file = folder.Database;
        if (!File.Exists(file)) return;
        switch (how)
        {
            case 0: using (var s = File.OpenWrite(file)) s.Write(new byte[100]); break; // zeroed header
            case 1: File.WriteAllBytes(file, []); break;                                 // 0-byte
            default: using (var s = File.OpenWrite(file)) s.SetLength(Math.Min(s.Length, 4096 + 512)); break; // truncated
        }
    }

    static readonly string Dotnet =
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>Starts a child, kills it (SIGKILL) <paramref name="delayMs"/> after it is up (or, with
    /// <paramref name="afterOpen"/>, after its open), and returns its open line if it said one, the instant of the kill
    /// (UTC ticks), and how long its open took.</summary>
    static (string?, long, double?) StartAndKill(string folder, int delayMs, bool afterOpen)
    {
        var start = new ProcessStartInfo(Dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { typeof(ProfileKillLoop).Assembly.Location, ChildVerb, folder }) start.ArgumentList.Add(arg);
        using var child = Process.Start(start)!;
        string? line = null;
        double? tookMs = null;
        using var up = new ManualResetEventSlim();
        using var open = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            var first = child.StandardOutput.ReadLine();
            var upAt = Stopwatch.GetTimestamp();
            up.Set();
            line = first == "up" ? child.StandardOutput.ReadLine() : first;
            if (line != null) tookMs = Stopwatch.GetElapsedTime(upAt).TotalMilliseconds;
            open.Set();
        }) { IsBackground = true };
        reader.Start();
        _ = child.StandardError.ReadToEndAsync();
        // The delay counts from the child's "up", so that it lands in the open or the frames however slowly the
        // runtime started.
        up.Wait(TimeSpan.FromSeconds(60));
        if (afterOpen) open.Wait(TimeSpan.FromSeconds(60));
        Thread.Sleep(delayMs);
        long killedAt = DateTime.UtcNow.Ticks;
        try { child.Kill(); } catch (InvalidOperationException) { } // it already ended: an error it printed
        if (!child.WaitForExit(30_000)) throw new TimeoutException("a killed child did not end");
        reader.Join(TimeSpan.FromSeconds(10));
        bool opened = line?.StartsWith("open ", StringComparison.Ordinal) == true;
        return (opened ? line : null, killedAt, opened ? tookMs : null);
    }
}

public sealed class ProfileKillLoopTests(ITestOutputHelper output)
{
    [Fact]
    public void HundredsOfKillsAtAnyInstantLoseNothingAStartHadRead()
    {
        int kills = int.TryParse(Environment.GetEnvironmentVariable("TARNWICK_KILLS"), out var n) && n > 0 ? n : ProfileKillLoop.DefaultKills;
        var clock = Stopwatch.StartNew();
        var f = ProfileKillLoop.Run(kills, seed: 15);
        output.WriteLine($"{f} seconds={clock.Elapsed.TotalSeconds:F1}");
        foreach (var fault in f.Faults.Take(20)) output.WriteLine(fault);
        Assert.True(f.Faults.Count == 0, string.Join('\n', f.Faults.Take(20)) + "\n" + f);
        Assert.Equal(kills, f.Kills);
        Assert.True(f.Opens > kills / 4, $"too few starts got as far as reading: {f}");
        Assert.True(f.Recovered > 0 && f.FirstStarts > 0, f.ToString());
    }
}
