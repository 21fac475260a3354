/*
 * Builds real profiles on disk, spoils them and opens them again, then checks the origin the start
 * reports, the values it serves and the files it leaves. Most tests begin with ThreeSessions, and
 * many then damage the database file by hand before calling SqlitePrefStore.Open. A start takes
 * its copy before the session writes, so the newest copy lags the profile by one session, and the
 * expected numbers rest on that. Each store has to be closed before its files are spoiled, or its
 * own later writes would blur the state under test.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Tarnwick.Platform.Tests;

/// <summary>What a start makes of a profile folder in every state a crash, a full disk or a hand can leave it in.</summary>
public sealed class ProfileStartTests
{
    /// <summary>Three clean sessions that set Coins to 10, 20, 30 and Gems to 5: the newest copy holds Coins 20, and the next start takes one of Coins 30.</summary>
    static void ThreeSessions(ProfileFolder folder)
    {
        foreach (var coins in new[] { 10, 20, 30 })
        {
            // Disposed at the end of each turn, which both saves the values (nothing here flushes)
            // and releases the profile: a second open while the first still holds it is refused.
            using var store = SqlitePrefStore.Open(folder.Path, new Log());
            store.SetInt("Coins", coins);
            store.SetInt("Gems", 5);
            store.SetString("Name", "Ada");
        }
    }

    static void Sql(string file, string sql)
    {
        // Without pooling, disposing the connection really closes the file, so no idle handle is
        // left on it when the next start opens or moves it.
        using var c = new SqliteConnection($"Data Source={file};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    static void Damage(ProfileFolder folder, string how)
    {
        var file = folder.Database;
        switch (how)
        {
            case "0-byte": File.WriteAllBytes(file, []); break;
            case "truncated": using (var f = File.OpenWrite(file)) f.SetLength(4096 + 100); break;
            // The first 100 bytes are SQLite's file header. OpenWrite does not truncate, so
            // everything after them stays intact.
            case "zeroed-header": using (var f = File.OpenWrite(file)) f.Write(new byte[100]); break;
            case "flipped-pages":
                var bytes = File.ReadAllBytes(file);
                // Starts at offset 4096, so the header still looks healthy and the damage shows
                // only when the later content is checked. XOR with a non-zero value changes each
                // byte it touches.
                for (int i = 4096; i < bytes.Length; i += 7) bytes[i] ^= 0x5A;
                File.WriteAllBytes(file, bytes);
                break;
            case "foreign-wal":
            {
                // Another database's WAL beside the profile: replayed, it turns the profile into that database.
                var other = System.IO.Path.Combine(folder.Path, "other.db");
                using (var c = new SqliteConnection($"Data Source={other};Pooling=False"))
                {
                    c.Open();
                    using var cmd = c.CreateCommand();
                    cmd.CommandText = "PRAGMA journal_mode=WAL; PRAGMA wal_autocheckpoint=0; CREATE TABLE scores (v); INSERT INTO scores VALUES (1);";
                    cmd.ExecuteNonQuery();
                    // Copied while the connection is still open: closing the last connection would
                    // checkpoint the WAL and delete it. Automatic checkpoints are off for the same
                    // reason, to keep the table and its row in the WAL.
                    File.Copy(other + "-wal", file + "-wal", overwrite: true);
                }
                break;
            }
            case "dropped-table": Sql(file, "DROP TABLE prefs"); break;
            case "wrong-type": Sql(file, "UPDATE prefs SET int_value = 'lots' WHERE key = 'Coins'"); break;
            // Fits SQLite's 64-bit integer but not an int, whose maximum is 2147483647, so the row
            // is sound to the database and unreadable to the store.
            case "absurd-value": Sql(file, "UPDATE prefs SET int_value = 99999999999 WHERE key = 'Coins'"); break;
            case "folder-in-place":
                // The file has to go first, as a folder cannot be created under a name a file
                // already holds.
                File.Delete(file);
                Directory.CreateDirectory(file);
                break;
            default: throw new ArgumentException(how);
        }
    }

    [Theory]
    // how                  origin          Coins  notice names
    [InlineData("0-byte",          ProfileOrigin.Restored, 30, "restored from the copy saved")]
    [InlineData("truncated",       ProfileOrigin.Restored, 30, "restored from the copy saved")]
    [InlineData("zeroed-header",   ProfileOrigin.Restored, 30, "restored from the copy saved")]
    [InlineData("flipped-pages",   ProfileOrigin.Restored, 30, "restored from the copy saved")]
    [InlineData("foreign-wal",     ProfileOrigin.Restored, 30, "restored from the copy saved")]
    [InlineData("dropped-table",   ProfileOrigin.Restored, 30, "restored from the copy saved")]
    // A damaged value damages only itself: the rest of the session's progress stays.
    [InlineData("wrong-type",      ProfileOrigin.Existing, 0, "One saved value could not be read and was reset: Coins.")]
    [InlineData("absurd-value",    ProfileOrigin.Existing, 0, "One saved value could not be read and was reset: Coins.")]
    public void ADamagedProfileStartsFromWhatCanBeSavedAndThePlayerIsTold(string how, ProfileOrigin origin, int coins, string notice)
    {
        using var folder = new ProfileFolder();
        ThreeSessions(folder);
        // This fourth start copies Coins 30 and Gems 5, and the 9 then reaches only the live file.
        // Gems therefore tells the two outcomes apart below: 5 means the copy was used, 9 means
        // the live file survived.
        using (var last = SqlitePrefStore.Open(folder.Path, new Log())) last.SetInt("Gems", 9); // after the last copy
        Damage(folder, how);

        var log = new Log();
        using (var store = SqlitePrefStore.Open(folder.Path, log))
        {
            Assert.Equal(origin, store.Opening.Origin);
            Assert.Equal(coins, store.GetInt("Coins"));
            Assert.Equal("Ada", store.GetString("Name"));
            Assert.Contains(notice, store.GetString(PrefStore.NoticeKey));
            if (origin == ProfileOrigin.Restored)
            {
                Assert.Equal(5, store.GetInt("Gems")); // the copy is from the start of the last session
                Assert.True(File.Exists(store.DamagedFileMovedTo), "the damaged file was not kept");
                Assert.NotNull(store.Opening.CopyTakenUtc);
                Assert.Equal(1, log.ErrorCount);
            }
            else
            {
                Assert.Equal(9, store.GetInt("Gems"));
                Assert.Equal(0, log.ErrorCount);
                Assert.Equal(1, log.WarningCount);
                Assert.Equal(["Coins"], store.Opening.ResetKeys);
            }
            store.SetString(PrefStore.NoticeKey, ""); // the menu showed it
            // Shows the recovered store still saves: the next start must read 31 after a restore,
            // or 1 after a reset.
            store.SetInt("Coins", coins + 1);
        }
        // The next start is clean, tells nothing new, and the raw row is there to look at.
        var again = new Log();
        using (var next = SqlitePrefStore.Open(folder.Path, again))
        {
            Assert.Equal(ProfileOrigin.Existing, next.Opening.Origin);
            Assert.Equal(coins + 1, next.GetInt("Coins"));
            Assert.Equal("", next.GetString(PrefStore.NoticeKey));
            Assert.Equal(0, again.WarningCount + again.ErrorCount);
        }
        if (origin == ProfileOrigin.Existing)
        {
            using var c = new SqliteConnection($"Data Source={folder.Database};Mode=ReadOnly;Pooling=False");
            c.Open();
            using var cmd = c.CreateCommand();
            // The unreadable row was set aside, not discarded, and it is still there once, after
            // Coins has been written anew and the profile opened again.
            cmd.CommandText = "SELECT count(*) FROM prefs_set_aside WHERE key = 'Coins'";
            Assert.Equal(1L, cmd.ExecuteScalar());
        }
    }

    [Fact]
    public void AFolderInPlaceOfTheProfileIsAClearErrorAndNothingIsMoved()
    {
        using var folder = new ProfileFolder();
        ThreeSessions(folder);
        Damage(folder, "folder-in-place");
        var e = Assert.Throws<ProfileOpenException>(() => SqlitePrefStore.Open(folder.Path, new Log()));
        Assert.Contains("a folder stands in its place", e.Message);
        Assert.DoesNotContain('\n', e.Message);
        Assert.True(Directory.Exists(folder.Database));
        // The refused start must leave the copies alone, since the second half of this test
        // restores from them.
        Assert.True(File.Exists(folder.Backup(1)));
        // The folder taken away, the copies serve: the profile is missing, never a new player.
        Directory.Delete(folder.Database);
        using var store = SqlitePrefStore.Open(folder.Path, new Log());
        Assert.Equal(ProfileOrigin.Restored, store.Opening.Origin);
        // Coins 30 was only in the deleted file; the newest copy dates from the start of the third
        // session, when Coins was 20.
        Assert.Equal(20, store.GetInt("Coins"));
    }

    [Fact]
    public void AStartThatDiedMidRecoveryIsFinishedByTheNext()
    {
        using var folder = new ProfileFolder();
        ThreeSessions(folder);
        // What a kill leaves between setting the damaged file aside and renaming the checked copy over it: the damaged
        // file's WAL still where the profile was, a half-written copy, and no profile.
        File.Move(folder.Database, System.IO.Path.Combine(folder.Path, "profile.damaged-20260101-000000.db"));
        // SQLite pairs a WAL with a database by name alone, so this leftover would attach itself
        // to the restored profile. The start has to move it away first, which the orphan file
        // checked at the end proves.
        File.WriteAllText(folder.Database + "-wal", "half of a journal");
        File.WriteAllText(System.IO.Path.Combine(folder.Path, "profile.restoring.db"), "half of a copy");
        using var store = SqlitePrefStore.Open(folder.Path, new Log());
        Assert.Equal(ProfileOrigin.Restored, store.Opening.Origin);
        Assert.Equal(20, store.GetInt("Coins"));
        Assert.False(File.Exists(System.IO.Path.Combine(folder.Path, "profile.restoring.db")));
        Assert.Single(Directory.GetFiles(folder.Path, "profile.orphan-*-wal"));
    }

    [Fact]
    public void AMissingProfileWithOnlyUnreadableCopiesStartsEmptyKeepsThemAndSaysSo()
    {
        using var folder = new ProfileFolder();
        ThreeSessions(folder);
        foreach (var n in new[] { 1, 2, 3 }) File.WriteAllText(folder.Backup(n), "scribbled over");
        File.Delete(folder.Database);
        using var lost = SqlitePrefStore.Open(folder.Path, new Log());
        // Not New: the copies, though unreadable, show that a profile once existed here, so the
        // player is told of the loss.
        Assert.Equal(ProfileOrigin.Unrecoverable, lost.Opening.Origin);
        Assert.Contains("no saved copy could be read", lost.GetString(PrefStore.NoticeKey));
        foreach (var n in new[] { 1, 2, 3 }) Assert.Equal("scribbled over", File.ReadAllText(folder.Backup(n)));
    }

    [Fact]
    public void TheLastGoodCopyOfAnEarlierProfileIsKeptApartFromTheNewOnesRotation()
    {
        using var folder = new ProfileFolder();
        ThreeSessions(folder);
        var oldest = File.ReadAllBytes(folder.Backup(1));
        // The profile replaced by another player's (another generation), then many starts.
        using (var other = new ProfileFolder())
        {
            ThreeSessions(other);
            File.Copy(other.Database, folder.Database, overwrite: true);
            // A WAL left by the replaced database must not be applied to the new one. File.Delete
            // does nothing when the file is absent.
            foreach (var suffix in new[] { "-wal", "-shm" }) File.Delete(folder.Database + suffix);
        }
        // Each start closes before the next opens. Several are run so that the new profile's
        // copies have turns enough to push out the old ones, were they not kept apart.
        for (int i = 0; i < 5; i++) using (SqlitePrefStore.Open(folder.Path, new Log())) { }
        var previous = System.IO.Path.Combine(folder.Path, SqlitePrefStore.BackupFolderName, SqlitePrefStore.PreviousBackupName);
        Assert.Equal(oldest, File.ReadAllBytes(previous));
    }

    [Fact]
    public void ASecondCopyIsRefusedEvenWhenTheLockFileWasDeleted()
    {
        using var folder = new ProfileFolder();
        using var first = SqlitePrefStore.Open(folder.Path, new Log());
        first.SetInt("Coins", 3);
        if (OperatingSystem.IsWindows()) return; // an open file cannot be deleted there
        File.Delete(System.IO.Path.Combine(folder.Path, SqlitePrefStore.LockFileName));
        // Elsewhere than on Windows, deleting the file removes only its name, and a newcomer could
        // create and lock a fresh one. The refusal must therefore rest on something besides that
        // file.
        Assert.Throws<ProfileLockedException>(() => SqlitePrefStore.Open(folder.Path, new Log()));
        // The refused start must not have disturbed the owner, which can still write and read its
        // value.
        first.Flush();
        Assert.Equal(3, first.GetInt("Coins"));
    }
}
