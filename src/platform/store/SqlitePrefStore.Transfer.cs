using Microsoft.Data.Sqlite;

namespace Tarnwick.Platform;

/// <summary>A profile copy that cannot be used: not an SQLite file, damaged, or not a profile.</summary>
public sealed class ProfileCopyException(string message) : Exception(message);

// Copies of the live profile for export, and putting a checked copy in its place (import) while the game runs:
//
//   profile.importing.db          a copy about to replace the live profile (temporary; removed by the next open)
public sealed partial class SqlitePrefStore
{
    /// <summary>Where a copy to put in place of the profile is written first: beside it, so the rename is atomic.</summary>
    public const string ImportingName = "profile.importing.db";

    /// <summary>
    /// Writes a self-contained copy of the profile as it stands (every set so far) to <paramref name="path"/>, with
    /// SQLite's online backup from a reader of its own: a plain copy of a live WAL database can be torn.
    /// </summary>
    public void WriteCopy(string path)
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        Flush();
        if (File.Exists(path)) File.Delete(path);
        using (var source = Connect(DatabasePath, SqliteOpenMode.ReadOnly))
        {
            source.Open();
            using var copy = Connect(path, SqliteOpenMode.ReadWriteCreate);
            copy.Open();
            source.BackupDatabase(copy);
            Execute(copy, "PRAGMA journal_mode=DELETE");
        }
        CheckCopy(path);
    }

    /// <summary>Opens a copy read-only and checks it as a start checks the profile (integrity, the table, every
    /// value); answers how many keys it holds, or throws <see cref="ProfileCopyException"/> saying what is wrong.</summary>
    public static int CheckCopy(string path) => ReadCopy(path).Entries().Count;

    static PrefTable ReadCopy(string path)
    {
        var table = new PrefTable(new Log());
        try
        {
            using var c = Connect(path, SqliteOpenMode.ReadOnly);
            c.Open();
            ReadAndCheck(c, table, resets: null);
            return table;
        }
        catch (SqliteException e) { throw new ProfileCopyException($"it is not a readable profile ({e.Message.ReplaceLineEndings(" ")})"); }
        catch (DamagedProfileException e) { throw new ProfileCopyException($"the profile in it is damaged ({e.Message})"); }
    }

    /// <summary>
    /// Puts the checked copy at <see cref="ImportingName"/> in the profile folder in place of the live profile, and
    /// goes on with it: every set so far is committed first, the writer stops, the live file leaves WAL mode (so no
    /// log of it is left to be replayed into the new file), the copy is renamed over it in one step, and the store
    /// reopens on it. A kill at any instant leaves the old profile or the new one in place, never neither; the folder
    /// stays locked throughout. Throws <see cref="ProfileCopyException"/> (changing nothing) when the copy fails its
    /// checks.
    /// </summary>
    public void ReplaceWithImported()
    {
        ObjectDisposedException.ThrowIf(disposed, this);
        string importing = Path.Combine(Folder, ImportingName);
        ReadCopy(importing);
        Execute(Connect(importing, SqliteOpenMode.ReadWrite), "PRAGMA journal_mode=DELETE", open: true);

        var gate = table.Gate;
        lock (gate) { stopping = true; Monitor.PulseAll(gate); }
        writer.Join();
        try
        {
            Execute(connection, "PRAGMA journal_mode=DELETE");
        }
        catch (SqliteException e) { log.Warning($"The profile could not leave WAL mode before it was replaced: {e.Message}"); }
        connection.Dispose();
        locks.UnlockDatabase();
        foreach (var suffix in (string[])["-wal", "-shm"])
            if (File.Exists(DatabasePath + suffix)) File.Delete(DatabasePath + suffix); // checkpointed: nothing of the old file is in them
        DurableRename.Move(importing, DatabasePath, overwrite: true);
        locks.LockDatabase(DatabasePath);

        var reopened = new PrefTable(log);
        connection = OpenProfile(DatabasePath, reopened, new List<SetAside>());
        table.ReplaceAll(reopened);
        lock (gate)
        {
            stopping = false;
            writerGone = false;
            closedForWrites = false;
            unsaved = 0;
            flushDone = flushRequested;
        }
        writer = StartWriter();
        log.Info($"The profile '{DatabasePath}' was replaced by an imported one ({reopened.Entries().Count} keys).");
    }

    static void Execute(SqliteConnection c, string sql, bool open)
    {
        using (c)
        {
            if (open) c.Open();
            Execute(c, sql);
        }
    }
}
