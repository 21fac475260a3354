using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tarnwick.Platform;

/// <summary>
/// The player's profile on disk: an SQLite file in the profile folder, mirrored in memory.
/// Reads and sets touch only memory; a background writer commits the sets (WAL, synchronous=FULL, so the writer and
/// never the frame pays for the fsync). One frame's changes commit in one transaction; the writer commits at most
/// <see cref="CommitIntervalMs"/> after a frame ends, so a crash loses at most that much. The folder and the profile
/// file are locked for as long as the store is open. Opening, recovery and the last-good copies are in
/// SqlitePrefStore.Opening.cs.
/// </summary>
public sealed partial class SqlitePrefStore : PrefStore
{
    public const string FileName = "profile.db";
    public const string LockFileName = "profile.lock";
    public const string BackupFolderName = "backups";
    /// <summary>How many last-good copies are kept, newest first: backups/profile-1.db .. profile-3.db.</summary>
    public const int BackupCount = 3;
    /// <summary>Longest time, in milliseconds, a finished frame's changes wait before the writer commits them.</summary>
    public const int CommitIntervalMs = 100;

    const string UpsertSql =
        "INSERT INTO prefs (key, kind, int_value, text_value) VALUES ($key, $kind, $int, $text) " +
        "ON CONFLICT(key) DO UPDATE SET kind = excluded.kind, int_value = excluded.int_value, text_value = excluded.text_value";

    readonly PrefTable table;
    readonly Log log;
    readonly ProfileLocks locks;
    SqliteConnection connection; // owned by the writer thread once it runs (swapped only while it is stopped)
    Thread writer;
    readonly long openFrameLimitMs;

    // Guarded by table.Gate.
    long flushRequested, flushDone, durableDone;
    bool stopping, writerGone, disposed;
    int unsaved;
    volatile bool closedForWrites;
    int setsAfterClose;

    public string Folder { get; }
    public string DatabasePath { get; }
    public override ProfileOpening Opening { get; }
    /// <summary>Where the damaged file was moved when this open recovered from damage; null otherwise.</summary>
    public string? DamagedFileMovedTo => Opening.DamagedFileMovedTo;

    /// <summary>The live connection's journal mode and synchronous level (2 is FULL: a commit is on disk when it returns).</summary>
    internal (string JournalMode, long Synchronous) Durability { get; }

    SqlitePrefStore(string folder, PrefTable table, Log log, ProfileLocks locks, SqliteConnection connection,
                    ProfileOpening opening, long openFrameLimitMs)
    {
        this.openFrameLimitMs = openFrameLimitMs;
        Folder = folder;
        DatabasePath = Path.Combine(folder, FileName);
        this.table = table;
        this.log = log;
        this.locks = locks;
        this.connection = connection;
        Opening = opening;
        // Read back from the connection the writer will use, before it owns it: what the open actually set.
        Durability = (Convert.ToString(Scalar(connection, "PRAGMA journal_mode"), CultureInfo.InvariantCulture) ?? "",
                      Convert.ToInt64(Scalar(connection, "PRAGMA synchronous"), CultureInfo.InvariantCulture));
        writer = StartWriter();
    }

    Thread StartWriter()
    {
        table.Journalling = true;
        var t = new Thread(WriterLoop) { IsBackground = true, Name = "Profile writer" };
        t.Start();
        return t;
    }

    /// <summary>
    /// Opens the profile in <paramref name="folder"/>, creating it only when there is no trace of an earlier one.
    /// Throws <see cref="ProfileLockedException"/> when another process has it open and
    /// <see cref="ProfileOpenException"/> (one line: what, where, what to do) when it cannot be opened. A damaged or
    /// missing file is replaced by the newest last-good copy that passes its checks; <see cref="Opening"/> says what
    /// was done.
    /// </summary>
    public static SqlitePrefStore Open(string folder, Log log) => Open(folder, log, CommitIntervalMs);

    /// <param name="openFrameLimitMs">How long a frame may stay open before its changes are committed anyway; tests
    /// raise it to see frame boundaries alone decide.</param>
    internal static SqlitePrefStore Open(string folder, Log log, long openFrameLimitMs)
    {
        ArgumentNullException.ThrowIfNull(folder);
        ArgumentNullException.ThrowIfNull(log);
        folder = Path.GetFullPath(folder);
        var locks = ProfileLocks.Take(folder);
        try
        {
            var (table, connection, opening) = OpenOrRecover(folder, log, locks);
            return new SqlitePrefStore(folder, table, log, locks, connection, opening, openFrameLimitMs);
        }
        catch (SqliteException e) { locks.Dispose(); throw Unopenable(Path.Combine(folder, FileName), e); }
        catch (UnauthorizedAccessException e) { locks.Dispose(); throw Unopenable(Path.Combine(folder, FileName), e); }
        catch (IOException e) when (e is not ProfileOpenException and not ProfileLockedException)
        { locks.Dispose(); throw Unopenable(Path.Combine(folder, FileName), e); }
        catch
        {
            locks.Dispose();
            throw;
        }
    }

    public override int UnsavedChanges { get { lock (table.Gate) return unsaved; } }

    public override int GetInt(string key, int defaultValue = 0) => table.GetInt(key, defaultValue);
    public override string GetString(string key, string defaultValue = "") => table.GetString(key, defaultValue);
    public override List<KeyValuePair<string, object>> Entries() => table.Entries();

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

    public override long RequestDurable()
    {
        var gate = table.Gate;
        lock (gate)
        {
            long mine = ++flushRequested;
            Monitor.PulseAll(gate);
            return mine;
        }
    }

    public override bool IsDurable(long ticket)
    {
        lock (table.Gate) return durableDone >= ticket;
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
        // After the connection: closing our handle on the file drops every lock this process holds on it.
        locks.Dispose();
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
                    // Durable only when the commit went through: a failed batch is retried and counts then.
                    if (ok && generation > durableDone) durableDone = generation;
                    Monitor.PulseAll(gate);
                    if (stop && (!table.HasPendingLocked || !ok))
                    {
                        if (!ok)
                        {
                            unsaved = table.PendingCountLocked;
                            log.Error($"The profile '{DatabasePath}' was closed with {unsaved} unsaved change(s).");
                        }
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
                if (!closedForWrites) unsaved = Math.Max(unsaved, table.PendingCountLocked);
                writerGone = true;
                table.Journalling = false; // nobody takes the journal any more; let it not grow
                Monitor.PulseAll(gate);
            }
        }
    }

    // (opening, damage and copies: SqlitePrefStore.Opening.cs)

}
