using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tarnwick.Platform;

/// <summary>
/// The player's profile on disk: an SQLite file in the profile folder, mirrored in memory.
/// Reads and sets touch only memory; a background writer commits the sets (WAL, synchronous=FULL, so the writer and
/// never the frame pays for the fsync). One frame's changes commit in one transaction; the writer commits at most
/// <see cref="CommitIntervalMs"/> after a frame ends, so a crash loses at most that much. The folder is locked for as
/// long as the store is open.
/// </summary>
public sealed class SqlitePrefStore : PrefStore
{
    public const string FileName = "profile.db";
    public const string LockFileName = "profile.lock";
    public const string BackupFolderName = "backups";
    /// <summary>How many last-good copies are kept, newest first: backups/profile-1.db .. profile-3.db.</summary>
    public const int BackupCount = 3;
    /// <summary>Longest time, in milliseconds, a finished frame's changes wait before the writer commits them.</summary>
    public const int CommitIntervalMs = 100;

    const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, text_value TEXT)";
    const string UpsertSql =
        "INSERT INTO prefs (key, kind, int_value, text_value) VALUES ($key, $kind, $int, $text) " +
        "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, text_value = excluded.text_value";
    static readonly string[] Columns = ["key", "kind", "int_value", "text_value"];

    readonly PrefTable table;
    readonly Log log;
    readonly FileStream folderLock;
    readonly SqliteConnection connection; // owned by the writer thread once it runs
    readonly Thread writer;
    readonly bool recovered;
    readonly long openFrameLimitMs;

    // Guarded by table.Gate.
    long flushRequested, flushDone;
    bool stopping, writerGone, disposed;
    volatile bool closedForWrites;
    int setsAfterClose;

    public string Folder { get; }
    public string DatabasePath { get; }
    /// <summary>Where the damaged file was moved when this open recovered from damage; null otherwise.</summary>
    public string? DamagedFileMovedTo { get; }
    public override bool RecoveredFromDamage => recovered;

    SqlitePrefStore(string folder, PrefTable table, Log log, FileStream folderLock, SqliteConnection connection,
                    bool recovered, string? movedTo, long openFrameLimitMs)
    {
        this.openFrameLimitMs = openFrameLimitMs;
        Folder = folder;
        DatabasePath = Path.Combine(folder, FileName);
        this.table = table;
        this.log = log;
        this.folderLock = folderLock;
        this.connection = connection;
        this.recovered = recovered;
        DamagedFileMovedTo = movedTo;
        table.Journalling = true;
        writer = new Thread(WriterLoop) { IsBackground = true, Name = "Profile writer" };
        writer.Start();
    }

    /// <summary>
    /// Opens (or creates) the profile in <paramref name="folder"/>. Throws <see cref="ProfileLockedException"/> when
    /// another process has it open. A damaged file is moved aside and the newest valid last-good copy restored.
    /// </summary>
    public static SqlitePrefStore Open(string folder, Log log) => Open(folder, log, CommitIntervalMs);

    /// <param name="openFrameLimitMs">How long a frame may stay open before its changes are committed anyway; tests
    /// raise it to see frame boundaries alone decide.</param>
    internal static SqlitePrefStore Open(string folder, Log log, long openFrameLimitMs)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        folder = Path.GetFullPath(folder);
        Directory.CreateDirectory(folder);
        var folderLock = LockFolder(folder);
        try
        {
            var dbPath = Path.Combine(folder, FileName);
            var table = new PrefTable(log);
            SqliteConnection connection;
            bool recovered = false;
            string? movedTo = null;
            try
            {
                connection = OpenProfile(dbPath, table);
            }
            catch (DamagedProfileException damage)
            {
                movedTo = MoveAside(dbPath);
                var restoredFrom = RestoreNewestBackup(folder, dbPath, log);
                table = new PrefTable(log);
                try { connection = OpenProfile(dbPath, table); }
                catch (DamagedProfileException again)
                {
                    // The copy passed its checks a moment ago; failing now means the disk itself is unwell.
                    throw new IOException($"The profile in '{folder}' was damaged and its restored copy failed too ({again.Message}).");
                }
                recovered = true;
                log.Error(restoredFrom != null
                    ? $"The profile '{dbPath}' was damaged ({damage.Message}). It was moved to '{movedTo}' and the last good copy '{restoredFrom}' was restored."
                    : $"The profile '{dbPath}' was damaged ({damage.Message}). It was moved to '{movedTo}'; no good copy was found, so the profile starts empty.");
            }
            // After a recovery the copies stay as they are, so the older ones are not rotated away.
            if (!recovered) MakeBackup(connection, folder, log);
            return new SqlitePrefStore(folder, table, log, folderLock, connection, recovered, movedTo, openFrameLimitMs);
        }
        catch
        {
            folderLock.Dispose();
            throw;
        }
    }

    public override int GetInt(string key, int defaultValue = 0) => table.GetInt(key, defaultValue);
    public override string GetString(string key, string defaultValue = "") => table.GetString(key, defaultValue);

    public override void SetInt(string key, int value)
    {
        table.SetInt(key, value);
        if (closedForWrites) NoteSetAfterClose(key);
    }

    public override void SetString(string key, string value)
    {
        table.SetString(key, value);
        if (closedForWrites) NoteSetAfterClose(key);
    }

    public bool HasKey(string key) => table.HasKey(key);

    public override void EndFrame() => table.EndFrame();

    /// <summary>Blocks until every set so far is committed to disk (or the attempt failed, which is logged).</summary>
    public override void Flush()
    {
        var gate = table.Gate;
        lock (gate)
        {
            if (writerGone) return;
            long mine = ++flushRequested;
            Monitor.PulseAll(gate);
            while (flushDone < mine && !writerGone) Monitor.Wait(gate);
        }
    }

    public override void Dispose()
    {
        var gate = table.Gate;
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
            stopping = true;
            Monitor.PulseAll(gate);
        }
        writer.Join();
        closedForWrites = true;
        connection.Dispose();
        folderLock.Dispose();
    }

    void NoteSetAfterClose(string key)
    {
        if (Interlocked.Increment(ref setsAfterClose) == 1)
            log.Warning($"Profile key '{key}' was set after the profile was closed; the change is kept in memory only.");
    }

    // ------------------------------------------------------------------ writer thread

    void WriterLoop()
    {
        var gate = table.Gate;
        var spare = new List<PrefChange>();
        var latest = new Dictionary<string, PrefValue>(StringComparer.Ordinal);
        bool failing = false;
        try
        {
            using var upsert = connection.CreateCommand();
            upsert.CommandText = UpsertSql;
            var pKey = upsert.Parameters.Add("$key", SqliteType.Text);
            var pKind = upsert.Parameters.Add("$kind", SqliteType.Integer);
            var pInt = upsert.Parameters.Add("$int", SqliteType.Integer);
            var pText = upsert.Parameters.Add("$text", SqliteType.Text);

            while (true)
            {
                long generation;
                bool stop;
                List<PrefChange>? batch;
                lock (gate)
                {
                    if (!stopping && flushRequested == flushDone) Monitor.Wait(gate, CommitIntervalMs);
                    generation = flushRequested;
                    stop = stopping;
                    batch = table.TakeLocked(spare, all: stop || generation != flushDone, openFrameLimitMs);
                }

                bool ok = true;
                if (batch != null)
                {
                    try
                    {
                        latest.Clear();
                        foreach (var change in batch) latest[change.Key] = change.Value;
                        using var tx = connection.BeginTransaction();
                        upsert.Transaction = tx;
                        foreach (var (key, value) in latest)
                        {
                            pKey.Value = key;
                            pKind.Value = (int)value.Kind;
                            pInt.Value = value.Kind == PrefKind.Int ? value.Int : DBNull.Value;
                            pText.Value = value.Kind == PrefKind.Text ? value.Text : DBNull.Value;
                            upsert.ExecuteNonQuery();
                        }
                        tx.Commit();
                        if (failing) log.Info("The profile is being saved again.");
                        failing = false;
                    }
                    catch (Exception e) when (e is SqliteException or IOException)
                    {
                        ok = false;
                        // A full or failing disk: keep the changes and try again; say so once per bad spell.
                        if (!failing) log.Error($"The profile '{DatabasePath}' could not be saved, will retry: {e.Message}");
                        failing = true;
                    }
                }

                lock (gate)
                {
                    // Only each key's last value goes back, so a long bad spell cannot grow the journal without bound.
                    if (batch != null && !ok) table.ReturnLocked(latest);
                    flushDone = generation;
                    Monitor.PulseAll(gate);
                    if (stop && (!table.HasPendingLocked || !ok))
                    {
                        if (!ok) log.Error($"The profile '{DatabasePath}' was closed with unsaved changes.");
                        // Under the same lock as the last take, so no set can slip in between and vanish unseen.
                        table.Journalling = false;
                        closedForWrites = true;
                        return;
                    }
                }
                if (batch != null) { batch.Clear(); spare = batch; }
            }
        }
        catch (Exception e)
        {
            log.Error($"The profile writer stopped: {e}");
        }
        finally
        {
            lock (gate)
            {
                writerGone = true;
                table.Journalling = false; // nobody takes the journal any more; let it not grow
                Monitor.PulseAll(gate);
            }
        }
    }

    // ------------------------------------------------------------------ opening, damage, copies

    static FileStream LockFolder(string folder)
    {
        var path = Path.Combine(folder, LockFileName);
        try
        {
            // FileShare.None takes an OS lock (flock on Unix, a share mode on Windows) that dies with the process.
            return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
        }
        catch (IOException e) when (IsLockConflict(e))
        {
            throw new ProfileLockedException(folder, e);
        }
        catch (IOException e)
        {
            throw new IOException($"The profile folder '{folder}' cannot be used: {e.Message}", e);
        }
    }

    // EWOULDBLOCK from flock on Linux (11) and macOS (35); sharing or lock violation on Windows.
    static bool IsLockConflict(IOException e) =>
        e.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    static SqliteConnection Connect(string path, SqliteOpenMode mode) => SqliteDurability.Connect(path, mode);

    /// <summary>Opens the live profile, checks it and loads every value into <paramref name="into"/>.</summary>
    static SqliteConnection OpenProfile(string path, PrefTable into)
    {
        var c = Connect(path, SqliteOpenMode.ReadWriteCreate);
        try
        {
            c.Open();
            ReadAndCheck(c, into, create: true);
            SqliteDurability.Apply(c);
            return c;
        }
        catch (SqliteException e) when (IsDamage(e))
        {
            c.Dispose();
            throw new DamagedProfileException(e.Message);
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    static void ReadAndCheck(SqliteConnection c, PrefTable into, bool create)
    {
        var check = Convert.ToString(Scalar(c, "PRAGMA integrity_check"), CultureInfo.InvariantCulture);
        if (check != "ok") throw new DamagedProfileException($"integrity check: {check}");

        var columns = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        using (var info = c.CreateCommand())
        {
            info.CommandText = "PRAGMA table_info(prefs)";
            using var r = info.ExecuteReader();
            while (r.Read()) columns.Add(r.GetString(1));
        }
        if (columns.Count == 0)
        {
            if (create) Execute(c, CreateTableSql);
            return;
        }
        if (!columns.SetEquals(Columns)) throw new DamagedProfileException("the prefs table has unexpected columns");

        using var select = c.CreateCommand();
        select.CommandText = "SELECT key, kind, int_value, text_value FROM prefs";
        using var rows = select.ExecuteReader();
        while (rows.Read())
        {
            if (rows.IsDBNull(0) || rows.IsDBNull(1)) throw new DamagedProfileException("a row without key or kind");
            var key = rows.GetString(0);
            var kind = rows.GetInt64(1);
            if (kind == (long)PrefKind.Int)
            {
                if (rows.IsDBNull(2) || rows.GetFieldType(2) != typeof(long)) throw new DamagedProfileException($"key '{key}' has no integer");
                var v = rows.GetInt64(2);
                if (v is < int.MinValue or > int.MaxValue) throw new DamagedProfileException($"key '{key}' is out of range");
                into.Load(key, new PrefValue(PrefKind.Int, (int)v, null));
            }
            else if (kind == (long)PrefKind.Text)
            {
                if (rows.IsDBNull(3) || rows.GetFieldType(3) != typeof(string)) throw new DamagedProfileException($"key '{key}' has no text");
                into.Load(key, new PrefValue(PrefKind.Text, 0, rows.GetString(3)));
            }
            else throw new DamagedProfileException($"key '{key}' has unknown kind {kind}");
        }
    }

    // Only a file SQLite calls corrupt or foreign is damage; a full disk or a permission problem is not, and must not
    // make us set the player's profile aside.
    static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 11 /* CORRUPT */ or 26 /* NOTADB */;

    /// <summary>Renames the damaged file (and its WAL and shared-memory files) with a timestamp; nothing is overwritten.</summary>
    static string MoveAside(string dbPath)
    {
        var folder = Path.GetDirectoryName(dbPath)!;
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = Path.Combine(folder, $"profile.damaged-{stamp}.db");
        for (int n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++)
            target = Path.Combine(folder, $"profile.damaged-{stamp}-{n}.db");
        File.Move(dbPath, target);
        // The WAL belongs to the damaged file; left behind it would be replayed into the restored copy.
        foreach (var suffix in (string[])["-wal", "-shm"])
            if (File.Exists(dbPath + suffix)) File.Move(dbPath + suffix, target + suffix);
        return target;
    }

    static string BackupPath(string folder, int n) => Path.Combine(folder, BackupFolderName, $"profile-{n}.db");

    /// <summary>Restores the newest last-good copy that passes the checks; returns its path, or null when none does.</summary>
    static string? RestoreNewestBackup(string folder, string dbPath, Log log)
    {
        for (int n = 1; n <= BackupCount; n++)
        {
            var path = BackupPath(folder, n);
            if (!File.Exists(path)) continue;
            try
            {
                using var source = Connect(path, SqliteOpenMode.ReadOnly);
                source.Open();
                ReadAndCheck(source, new PrefTable(log), create: false);
                using (var target = Connect(dbPath, SqliteOpenMode.ReadWriteCreate))
                {
                    target.Open();
                    source.BackupDatabase(target);
                }
                return path;
            }
            catch (Exception e) when (e is SqliteException or DamagedProfileException)
            {
                log.Warning($"The last good copy '{path}' is damaged too ({e.Message}); trying an older one.");
                if (File.Exists(dbPath)) File.Delete(dbPath); // a half-written restore of our own, never the player's file
            }
        }
        return null;
    }

    /// <summary>
    /// Takes a last-good copy with SQLite's online backup (a plain copy of a live WAL database can be torn) and
    /// rotates the older ones. A failure costs only the copy, never the start.
    /// </summary>
    static void MakeBackup(SqliteConnection live, string folder, Log log)
    {
        var dir = Path.Combine(folder, BackupFolderName);
        var fresh = Path.Combine(dir, "profile-new.db");
        try
        {
            Directory.CreateDirectory(dir);
            if (File.Exists(fresh)) File.Delete(fresh);
            using (var copy = Connect(fresh, SqliteOpenMode.ReadWriteCreate))
            {
                copy.Open();
                live.BackupDatabase(copy);
                // A self-contained file: no WAL beside it, so it can be renamed and opened read-only.
                Execute(copy, "PRAGMA journal_mode=DELETE");
            }
            var oldest = BackupPath(folder, BackupCount);
            if (File.Exists(oldest)) File.Delete(oldest);
            for (int n = BackupCount - 1; n >= 1; n--)
                if (File.Exists(BackupPath(folder, n))) File.Move(BackupPath(folder, n), BackupPath(folder, n + 1));
            File.Move(fresh, BackupPath(folder, 1));
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"No last good copy of the profile was made: {e.Message}");
        }
    }

    static void Execute(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    static object? Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return cmd.ExecuteScalar();
    }

    sealed class DamagedProfileException(string message) : Exception(message);
}
