/*
 * Damages a closed profile on purpose and checks what the next SqlitePrefStore.Open makes of it.
 * Each test builds its own folder, runs ThreeSessions so that backup copies with known coins
 * exist, and calls Damage on the database, in one test on the copies as well. Then it opens the
 * store again and looks at the coins, the log or the file that was moved aside. A store has to be
 * disposed before its file is damaged or opened again.
 */
using Microsoft.Data.Sqlite;

namespace Tarnwick.Platform.Tests;

public sealed class DamagedProfileTests
{
    /// <summary>Three clean sessions that set Coins to 10, 20, 30: the copies then hold 20 (newest), 10, and nothing.</summary>
    static void ThreeSessions(ProfileFolder folder)
    {
        // A copy holds the profile as it stood before that session's own write, so the 30 of the
        // last session is in none of them.
        foreach (var coins in new[] { 10, 20, 30 })
        {
            using var store = SqlitePrefStore.Open(folder.Path, new Log());
            store.SetInt("Coins", coins);
        }
    }

    static void Damage(string file, string how)
    {
        switch (how)
        {
            case "header":
                // OpenWrite does not truncate: only the first 100 bytes, the SQLite header, become
                // zero, and the pages behind them stay.
                using (var f = File.OpenWrite(file)) f.Write(new byte[100]);
                break;
            case "not-a-database":
                File.WriteAllText(file, "these are not the bytes you are looking for, but there are enough of them to fill a header and more");
                break;
            // The header and page 1 stay intact, so the file still begins like a sound database.
            // Offset 4096 is the start of page 2 only while pages are 4096 bytes long.
            case "table-page":
                // Page 2 holds the prefs table: scribble over its b-tree page header.
                using (var f = File.OpenWrite(file)) { f.Position = 4096; f.Write(Enumerable.Repeat((byte)0xA5, 64).ToArray()); }
                break;
            case "foreign-schema":
                // The old file must go first, or CREATE TABLE would fail on the existing prefs
                // table. What replaces it is a valid database whose prefs table has the wrong
                // columns.
                File.Delete(file);
                using (var c = new SqliteConnection($"Data Source={file};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "CREATE TABLE prefs (name TEXT, blob BLOB); INSERT INTO prefs VALUES ('Coins', x'00')";
                    cmd.ExecuteNonQuery();
                }
                break;
            default: throw new ArgumentException(how);
        }
    }

    [Theory]
    [InlineData("header")]
    [InlineData("not-a-database")]
    [InlineData("table-page")]
    [InlineData("foreign-schema")]
    public void ADamagedFileIsMovedAsideAndTheLastGoodCopyRestored(string how)
    {
        using var folder = new ProfileFolder();
        ThreeSessions(folder);
        Damage(folder.Database, how);
        // Must be read before Open, which moves this file away and puts the restored copy in its
        // place.
        var damagedBytes = File.ReadAllBytes(folder.Database);

        var log = new Log();
        using (var store = SqlitePrefStore.Open(folder.Path, log))
        {
            Assert.True(store.RecoveredFromDamage);
            Assert.Equal(20, store.GetInt("Coins"));
            Assert.True(log.Contains("damaged", LogLevel.Error));
            Assert.Equal(1, log.ErrorCount);
            // Set aside, never overwritten: the player's file is still there byte for byte.
            Assert.NotNull(store.DamagedFileMovedTo);
            Assert.Equal(damagedBytes, File.ReadAllBytes(store.DamagedFileMovedTo!));
            store.SetInt("Coins", 21);
        }
        // A further opening shows that the restored profile kept a new write and no longer counts
        // as damaged.
        using var after = SqlitePrefStore.Open(folder.Path, new Log());
        Assert.False(after.RecoveredFromDamage);
        Assert.Equal(21, after.GetInt("Coins"));
    }

    [Theory]
    [InlineData(0, 20)]
    [InlineData(1, 10)] // the newest copy is damaged too: the next one serves
    [InlineData(3, -1)] // nothing good is left: an empty profile, and the player is told
    public void TheNewestValidCopyIsRestored(int damagedCopies, int expectedCoins)
    {
        using var folder = new ProfileFolder();
        ThreeSessions(folder);
        Damage(folder.Database, "header");
        // Copy 1 is the newest. With one copy damaged, copy 2 answers 10; with three, the expected
        // -1 is the default given to GetInt, not a stored value.
        for (int n = 1; n <= damagedCopies; n++) Damage(folder.Backup(n), "not-a-database");

        var log = new Log();
        using var store = SqlitePrefStore.Open(folder.Path, log);
        Assert.True(store.RecoveredFromDamage);
        Assert.Equal(expectedCoins, store.GetInt("Coins", -1));
        Assert.Equal(damagedCopies == 3 ? ProfileOrigin.Unrecoverable : ProfileOrigin.Restored, store.Opening.Origin);
        Assert.Equal(damagedCopies == 3, log.Contains("No good copy", LogLevel.Error));
        // Damaged copies are left where they were, for whoever wants to look at them.
        for (int n = 1; n <= damagedCopies; n++) Assert.True(File.Exists(folder.Backup(n)));
    }

    [Fact]
    public void TwoDamagesInOneSecondKeepBothFiles()
    {
        using var folder = new ProfileFolder();
        ThreeSessions(folder);
        var moved = new List<string>();
        for (int i = 0; i < 2; i++)
        {
            Damage(folder.Database, "header");
            // Disposed at the end of each pass, so the second pass damages the profile that the
            // first one restored.
            using var store = SqlitePrefStore.Open(folder.Path, new Log());
            moved.Add(store.DamagedFileMovedTo!);
        }
        Assert.NotEqual(moved[0], moved[1]);
        Assert.All(moved, m => Assert.True(File.Exists(m)));
    }
}
