/*
 * Checks what callers of a PrefStore may rely on, from single reads up to a killed process. The
 * rules on defaults and value types run against both the memory and the SQLite store, through
 * Make; the other tests use one kind only. For the SQLite store, values go from a Set call through
 * EndFrame to a writer that commits in the background, and the tests watch them arrive through a
 * second, read-only connection. The last tests cover the lock on a folder and a child process
 * killed while it holds a profile.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Tarnwick.Platform.Tests;

public sealed class PrefStoreTests
{
    /// <summary>
    /// Each string is passed to Make, which treats anything other than "memory" as the SQLite
    /// store.
    /// </summary>
    public static TheoryData<string> Kinds => new() { "memory", "sqlite" };

    /// <summary>
    /// The folder is null for the memory store, and a using on null does nothing. Callers put the
    /// folder in the outer using, so that the store closes its files before the folder is disposed.
    /// </summary>
    static (PrefStore store, Log log, ProfileFolder? folder) Make(string kind)
    {
        var log = new Log();
        if (kind == "memory") return (new MemoryPrefStore(log), log, null);
        var folder = new ProfileFolder();
        return (SqlitePrefStore.Open(folder.Path, log), log, folder);
    }

    [Theory, MemberData(nameof(Kinds))]
    public void MissingKeysAnswerTheReadersDefault(string kind)
    {
        var (store, log, folder) = Make(kind);
        using (folder)
        using (store)
        {
            Assert.Equal(0, store.GetInt("MissionNumber"));
            Assert.Equal(1, store.GetInt("MissionNumber", 1));
            Assert.Equal("", store.GetString("SoundKey"));
            Assert.Equal("false", store.GetString("DataSentFirebase", "false"));
            store.SetInt("Screenshots", 0);
            Assert.Equal(0, store.GetInt("Screenshots", 1)); // a stored value beats the default, even a stored 0
            Assert.Equal(0, log.WarningCount);
        }
    }

    /// <summary>
    /// Six reads of the wrong type give two warnings, one for each key. The reads of the right type
    /// that follow show that the stored values were not converted or replaced, and they add no
    /// warning.
    /// </summary>
    [Theory, MemberData(nameof(Kinds))]
    public void WrongTypeReadAnswersTheDefaultAndWarnsOncePerKey(string kind)
    {
        var (store, log, folder) = Make(kind);
        using (folder)
        using (store)
        {
            store.SetString("SoundKey", "true");
            store.SetInt("HighScore", 5001);
            for (int i = 0; i < 3; i++)
            {
                Assert.Equal(7, store.GetInt("SoundKey", 7));
                Assert.Equal("none", store.GetString("HighScore", "none"));
            }
            Assert.Equal("true", store.GetString("SoundKey"));
            Assert.Equal(5001, store.GetInt("HighScore"));
            Assert.Equal(1, log.Count("'SoundKey'"));
            Assert.Equal(1, log.Count("'HighScore'"));
            Assert.Equal(2, log.WarningCount);
        }
    }

    /// <summary>
    /// In the second case 2,147,483,644 + 93 would pass int.MaxValue (2,147,483,647), so the sum
    /// stops there. The fourth case shows that a value at the limit can still come down.
    /// </summary>
    [Theory]
    [InlineData(0, 5, 5)]
    [InlineData(2_147_483_644, 93, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue, int.MaxValue)]
    [InlineData(int.MaxValue, -1, int.MaxValue - 1)]
    [InlineData(int.MinValue + 1, -5, int.MinValue)]
    public void AddingToAnIntegerSaturatesInsteadOfWrapping(int start, int amount, int expected)
    {
        using var store = new MemoryPrefStore(new Log());
        store.SetInt("GameLifeTimeCoins", start);
        Assert.Equal(expected, store.AddInt("GameLifeTimeCoins", amount));
        Assert.Equal(expected, store.GetInt("GameLifeTimeCoins"));
        // The key is missing, so the sum starts from the default: 4 + 3 = 7.
        Assert.Equal(7, store.AddInt("Bullets", 3, defaultValue: 4));
    }

    [Fact]
    public void ValuesSurviveReopenAndBackupsRotateAtThree()
    {
        using var folder = new ProfileFolder();
        var log = new Log();
        using (var store = SqlitePrefStore.Open(folder.Path, log))
        {
            store.SetInt("Max", int.MaxValue);
            store.SetInt("Min", int.MinValue);
            store.SetInt("GreenGems", 3);
            store.SetInt("GreenGems", -2); // balances may go below 0; the last set wins
            store.SetString("Empty", "");
            // Accents, both kinds of quote and SQL text: a value pasted into a statement instead
            // of bound as a parameter would not come back the same.
            store.SetString("Text", "Škoda ✓ \"quoted\" 'and' ; DROP TABLE prefs; --");
            store.SetString("Long", new string('x', 10_000));
            store.SetInt("Changed", 1);
            store.SetString("Changed", "now text"); // a fault, warned about; the last set still wins
            store.EndFrame();
        }
        // With the first session this makes five openings, more than the three copies that are
        // kept, so the rotation has to drop old ones. These sessions only read, so each must find
        // the same values.
        for (int session = 0; session < 4; session++)
        {
            using var store = SqlitePrefStore.Open(folder.Path, log);
            Assert.False(store.RecoveredFromDamage);
            Assert.Equal(int.MaxValue, store.GetInt("Max"));
            Assert.Equal(int.MinValue, store.GetInt("Min"));
            Assert.Equal(-2, store.GetInt("GreenGems"));
            Assert.True(store.HasKey("Empty"));
            Assert.Equal("", store.GetString("Empty", "default"));
            Assert.Equal("Škoda ✓ \"quoted\" 'and' ; DROP TABLE prefs; --", store.GetString("Text"));
            Assert.Equal(10_000, store.GetString("Long").Length);
            Assert.Equal("now text", store.GetString("Changed"));
            Assert.False(store.HasKey("Never"));
        }
        Assert.Equal(0, log.ErrorCount);
        // GetFiles promises no order, hence the sort. The comparison is exact: a fourth copy or a
        // leftover file would fail it.
        var copies = Directory.GetFiles(Path.Combine(folder.Path, SqlitePrefStore.BackupFolderName)).Select(Path.GetFileName).Order();
        Assert.Equal(["profile-1.db", "profile-2.db", "profile-3.db"], copies);
    }

    [Fact]
    public void SetsReachTheDiskWithoutAFlush()
    {
        using var folder = new ProfileFolder();
        using var store = SqlitePrefStore.Open(folder.Path, new Log());
        store.SetInt("EndedFrame", 42);
        store.EndFrame();
        store.SetInt("OpenFrame", 43); // a host that never ends a frame must not hold changes back for ever
        // Both waits run while the store is still open, so the values cannot have been written by
        // its disposal.
        Assert.Equal(42, WaitForDiskValue(folder.Database, "EndedFrame"));
        Assert.Equal(43, WaitForDiskValue(folder.Database, "OpenFrame"));
    }

    [Fact]
    public void AFrameCommitsOnlyWhenItEnds()
    {
        using var folder = new ProfileFolder();
        // The huge limit keeps the writer from committing a frame merely because it has been open
        // too long, which the test above relies on.
        using var store = SqlitePrefStore.Open(folder.Path, new Log(), openFrameLimitMs: long.MaxValue);
        store.SetInt("GreenGems", 5);
        store.SetInt("Revived", 1);
        store.EndFrame();
        // Set perhaps before the first frame is on disk, so the writer has to keep the frames
        // apart: 5 must land, not 55.
        store.SetInt("GreenGems", 55); // the next frame: a bundle of gems, and its coins to come
        Assert.Equal(1, WaitForDiskValue(folder.Database, "Revived"));
        Thread.Sleep(3 * SqlitePrefStore.CommitIntervalMs); // more writer rounds: the open frame still waits
        Assert.Equal(5, ReadDiskValue(folder.Database, "GreenGems"));
        store.SetInt("GameLifeTimeCoins", 1000);
        store.EndFrame();
        // Once the coins are seen, the gems are read without waiting, because one frame lands in
        // one commit.
        Assert.Equal(1000, WaitForDiskValue(folder.Database, "GameLifeTimeCoins"));
        Assert.Equal(55, ReadDiskValue(folder.Database, "GreenGems"));
    }

    /// <summary>
    /// Sees only what is committed, since it uses a connection of its own. Answers null when the
    /// key has no row or holds no integer; SQLite integers arrive as long.
    /// </summary>
    static long? ReadDiskValue(string database, string key)
    {
        using var c = new SqliteConnection($"Data Source={database};Mode=ReadOnly;Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT int_value FROM prefs WHERE key = $k";
        cmd.Parameters.AddWithValue("$k", key);
        return cmd.ExecuteScalar() as long?;
    }

    // Not a speed test: only proof that the writer gets there by itself; the deadline is generous.
    static long? WaitForDiskValue(string database, string key)
    {
        // Returns the first integer found for the key, whatever it is, so it suits keys that are
        // not on disk yet. After 20 seconds it answers null, which fails the caller's assertion.
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            if (ReadDiskValue(database, key) is { } v) return v;
            Thread.Sleep(20);
        }
        return null;
    }

    [Fact]
    public void SecondOpenerIsRefusedWithTheFolderInTheMessage()
    {
        using var folder = new ProfileFolder();
        using (var first = SqlitePrefStore.Open(folder.Path, new Log()))
        {
            first.SetInt("Bullets", 5);
            var refused = Assert.Throws<ProfileLockedException>(() => SqlitePrefStore.Open(folder.Path, new Log()));
            Assert.Contains(folder.Path, refused.Message);
            Assert.Equal(5, first.GetInt("Bullets")); // the refused opener touched nothing
        }
        // The lock ends with the first store, so the same folder opens again and holds its value.
        using var second = SqlitePrefStore.Open(folder.Path, new Log());
        Assert.Equal(5, second.GetInt("Bullets"));
    }

    [Theory]
    [InlineData(false)] // killed the moment it reports its flush
    [InlineData(true)]  // killed while it commits frame after frame
    public async Task AKilledProcessLosesNothingItFlushed(bool amongFrameCommits)
    {
        using var folder = new ProfileFolder();
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var start = new ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // Runs this test assembly itself as the child program, with the verb and the profile
        // folder as its arguments.
        foreach (var arg in new[] { typeof(ProfileChild).Assembly.Location, ProfileChild.Verb, folder.Path }) start.ArgumentList.Add(arg);
        using var child = Process.Start(start)!;
        // Drained from the start so that the child cannot block on a full pipe. It is awaited for
        // the message only if the child has exited, as it would otherwise not end.
        var stderr = child.StandardError.ReadToEndAsync();
        try
        {
            using var deadline = new CancellationTokenSource(TimeSpan.FromSeconds(60));
            var line = await child.StandardOutput.ReadLineAsync(deadline.Token);
            Assert.True(line == ProfileChild.FlushedLine, $"child said '{line}': {(child.HasExited ? await stderr : "")}");
            if (amongFrameCommits) Assert.True(WaitForDiskValue(folder.Database, "A") > 0, "the child committed no frame");
        }
        finally
        {
            // In the finally block, so a failed assertion leaves no child behind. The wait matters
            // too: the profile is opened next, and the child must be gone by then.
            child.Kill(); // SIGKILL on Unix: no finalisers, no flush, no unlock
            await child.WaitForExitAsync();
        }

        var log = new Log();
        using var store = SqlitePrefStore.Open(folder.Path, log); // the dead child's lock went with it
        Assert.False(store.RecoveredFromDamage);
        Assert.Equal(0, log.ErrorCount);
        // Expected values start at -300 for i = 0 and rise by 7; the default int.MinValue is none
        // of them, so a lost key shows.
        for (int i = 0; i < ProfileChild.FlushedKeys; i++) Assert.Equal(i * 7 - 300, store.GetInt($"Flushed{i}", int.MinValue));
        Assert.Equal("Škoda ✓", store.GetString("FlushedText"));
        // Without a committed frame both are 0, which is allowed only in the first case. Otherwise
        // the note must carry the same number, so all three keys come from one frame.
        int a = store.GetInt("A"), b = store.GetInt("B");
        Assert.Equal(a, b); // frames commit whole
        if (amongFrameCommits) Assert.True(a > 0);
        if (a > 0) Assert.Equal($"frame {a}", store.GetString("Note"));
    }
}
