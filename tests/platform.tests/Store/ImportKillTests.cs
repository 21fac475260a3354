using System.Diagnostics;
using System.Globalization;

namespace Tarnwick.Platform.Tests;

/// <summary>
/// A profile replaced by imported copies while the game runs, killed at random instants: the next start always finds
/// one of the two profiles whole (never a restored copy, never a new one), and the store goes on after a replace.
/// </summary>
public sealed class ImportKillTests
{
    public const string ChildVerb = "import-loop-child";
    const int Kills = 24;

    /// <summary>The child: replaces its profile by x.db and y.db of the sources folder in turn, saying each, until killed.</summary>
    public static int Child(string folder, string sources)
    {
        Console.Out.WriteLine("up");
        Console.Out.Flush();
        var store = SqlitePrefStore.Open(folder, new Log());
        for (int i = 0; ; i++)
        {
            File.Copy(Path.Combine(sources, i % 2 == 0 ? "y.db" : "x.db"), Path.Combine(folder, SqlitePrefStore.ImportingName), overwrite: true);
            store.ReplaceWithImported();
            store.SetInt("N", i);
            store.EndFrame();
            Console.Out.WriteLine("replaced " + i.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }

    static void MakeSource(string path, string who)
    {
        using var f = new ProfileFolder();
        using var s = SqlitePrefStore.Open(f.Path, new Log());
        Fill(s, who);
        s.WriteCopy(path);
    }

    static void Fill(SqlitePrefStore s, string who)
    {
        s.SetString("Who", who);
        for (int i = 0; i < 300; i++) s.SetInt($"{who}{i}", i);
        s.EndFrame();
    }

    [Fact]
    public void A_kill_at_any_instant_of_an_import_leaves_the_old_profile_or_the_new_one()
    {
        using var sources = new ProfileFolder();
        MakeSource(Path.Combine(sources.Path, "x.db"), "x");
        MakeSource(Path.Combine(sources.Path, "y.db"), "y");
        using var profile = new ProfileFolder();
        using (var first = SqlitePrefStore.Open(profile.Path, new Log())) Fill(first, "x");

        var random = new Random(22);
        int replacedSeen = 0;
        for (int round = 0; round < Kills; round++)
        {
            // Half the kills land after a first replacement, the others anywhere from the start of the child.
            replacedSeen += StartAndKill(profile.Path, sources.Path, random.Next(0, 400), afterAReplace: round % 2 == 0);
            using var store = SqlitePrefStore.Open(profile.Path, new Log());
            Assert.Equal(ProfileOrigin.Existing, store.Opening.Origin);
            string who = store.GetString("Who");
            Assert.True(who is "x" or "y", $"round {round}: the profile is neither ({who})");
            Assert.Equal(299, store.GetInt(who + "299"));
            Assert.Equal(0, store.GetInt((who == "x" ? "y" : "x") + "299")); // whole, never a mix
            Assert.False(File.Exists(Path.Combine(profile.Path, SqlitePrefStore.ImportingName)));
        }
        Assert.True(replacedSeen >= Kills / 2, $"only {replacedSeen} replacements were made before the kills");
    }

    static readonly string Dotnet =
        Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";

    /// <summary>Runs a child, kills it that long after it is up, and answers how many replacements it said it made.</summary>
    static int StartAndKill(string folder, string sources, int delayMs, bool afterAReplace)
    {
        var start = new ProcessStartInfo(Dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var arg in new[] { typeof(ImportKillTests).Assembly.Location, ChildVerb, folder, sources }) start.ArgumentList.Add(arg);
        using var child = Process.Start(start)!;
        int replaced = 0;
        using var up = new ManualResetEventSlim();
        using var replacedOnce = new ManualResetEventSlim();
        var reader = new Thread(() =>
        {
            for (string? line; (line = child.StandardOutput.ReadLine()) != null;)
            {
                if (line == "up") up.Set();
                else if (line.StartsWith("replaced ", StringComparison.Ordinal)) { Interlocked.Increment(ref replaced); replacedOnce.Set(); }
            }
            up.Set();
            replacedOnce.Set();
        }) { IsBackground = true };
        reader.Start();
        _ = child.StandardError.ReadToEndAsync();
        Assert.True(up.Wait(TimeSpan.FromSeconds(60)), "the child did not start");
        if (afterAReplace) Assert.True(replacedOnce.Wait(TimeSpan.FromSeconds(60)), "the child made no replacement");
        Thread.Sleep(delayMs); // where the kill lands; what is checked after it does not depend on it
        try { child.Kill(); } catch (InvalidOperationException) { }
        Assert.True(child.WaitForExit(30_000), "a killed child did not end");
        reader.Join(TimeSpan.FromSeconds(10));
        return replaced;
    }
}
