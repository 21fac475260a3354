using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tarnwick.Platform;

// Opening the profile, recovering it, and the last-good copies. Every step that replaces or creates the live file
// writes a temporary file, checks it, and renames it into place, so a kill at any instant leaves either the old state
// or the new one, never a folder without the player's progress in it:
//
//   profile.db                    the live profile (WAL mode; -wal and -shm beside it)
//   profile.damaged-STAMP.db      a damaged profile, set aside byte for byte with its -wal
//   profile.restoring.db          a copy being restored (temporary)
//   profile.creating.db           a new profile being made (temporary)
//   backups/profile-1..3.db       the last good copies, newest first, each taken when a start found the profile sound
//   backups/previous.db           the newest good copy of the profile before the current one (another generation)
//   backups/profile-new.db        a copy being taken (temporary)
public sealed partial class SqlitePrefStore
{
    public const string PreviousBackupName = "previous.db";
    const string RestoringName = "profile.restoring.db", CreatingName = "profile.creating.db", NewBackupName = "profile-new.db";
    const string DamagedPrefix = "profile.damaged-", OrphanPrefix = "profile.orphan-";

    const string CreateTableSql =
        "CREATE TABLE IF NOT EXISTS prefs (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, int_value INTEGER, text_value TEXT)";
    // Which profile this is: a copy carries its original's generation, a new profile gets a new one.
    const string CreateMetaSql = "CREATE TABLE IF NOT EXISTS profile_meta (name TEXT PRIMARY KEY NOT NULL, value TEXT)";
    // Unreadable rows, as they were, for whoever wants to look; the first copy of each key is kept.
    const string CreateSetAsideSql =
        "CREATE TABLE IF NOT EXISTS prefs_set_aside (key TEXT PRIMARY KEY, kind, int_value, text_value, reason TEXT, set_aside_utc TEXT)";
    static readonly string[] Columns = ["key", "kind", "int_value", "text_value"];

    /// <summary>Longest notice kept for the player, in characters; older news is cut from the front.</summary>
    public const int NoticeLimit = 1000;

    static (PrefTable, SqliteConnection, ProfileOpening) OpenOrRecover(string folder, Log log, ProfileLocks locks)
    {
        var dbPath = Path.Combine(folder, FileName);
        RemoveTemporaries(folder);
        if (Directory.Exists(dbPath))
            throw new ProfileOpenException($"Cannot open the profile '{dbPath}': a folder stands in its place. Move that folder away, or start with --data-dir pointing at another folder.");

        ProfileOrigin origin = ProfileOrigin.Existing;
        Restore? restore = null;
        string? damage = null;
        if (!File.Exists(dbPath))
        {
            SetAsideOrphanJournal(dbPath, log);
            if (HasTraces(folder))
            {
                // A start that died mid-recovery, or a profile deleted by hand: never a silent new player.
                damage = "the profile file is missing";
                restore = Recover(folder, dbPath, log, damagedInPlace: false);
            }
            else
            {
                CreateNew(folder, dbPath);
                origin = ProfileOrigin.New;
            }
        }
        locks.LockDatabase(dbPath);

        var table = new PrefTable(log);
        var resets = new List<SetAside>();
        SqliteConnection connection;
        try
        {
            connection = OpenProfile(dbPath, table, resets);
        }
        catch (DamagedProfileException e) when (restore == null)
        {
            damage = e.Message;
            locks.UnlockDatabase(); // the damaged file goes aside; the lock moves to the one put in its place
            restore = Recover(folder, dbPath, log, damagedInPlace: true);
            locks.LockDatabase(dbPath);
            table = new PrefTable(log);
            resets.Clear();
            try { connection = OpenProfile(dbPath, table, resets); }
            catch (DamagedProfileException again)
            {
                // The copy passed its checks a moment ago; failing now means the disk itself is unwell.
                throw new ProfileOpenException($"Cannot open the profile '{dbPath}': it was damaged and its restored copy failed too ({again.Message}). Check the disk, or start with --data-dir pointing at another folder.");
            }
        }
        catch (DamagedProfileException again)
        {
            throw new ProfileOpenException($"Cannot open the profile '{dbPath}': its restored copy is damaged too ({again.Message}). Check the disk, or start with --data-dir pointing at another folder.");
        }

        try
        {
            if (restore != null)
            {
                origin = restore.From != null ? ProfileOrigin.Restored : ProfileOrigin.Unrecoverable;
                log.Error(restore.From != null
                    ? $"The profile '{dbPath}' was damaged ({damage}).{MovedText(restore.MovedTo)} The last good copy '{restore.From}' (taken {restore.TakenUtc:yyyy-MM-dd HH:mm} UTC) was restored."
                    : $"The profile '{dbPath}' was damaged ({damage}).{MovedText(restore.MovedTo)} No good copy was found, so the profile starts empty; the old copies are kept in '{Path.Combine(folder, BackupFolderName)}'.");
            }
            var newlyReset = KeepSetAside(connection, resets, log);
            var opening = new ProfileOpening
            {
                Origin = origin,
                CopyTakenUtc = restore?.TakenUtc,
                RestoredFrom = restore?.From,
                DamagedFileMovedTo = restore?.MovedTo,
                ResetKeys = newlyReset,
            };
            if (opening.Notice is { } notice) AddNotice(connection, table, notice);
            // Only a profile that passed every check is copied; a restored or part-reset one keeps the copies as they
            // are, so the good ones before it are not rotated away (the next start copies the mended file).
            if (origin is ProfileOrigin.Existing or ProfileOrigin.New && resets.Count == 0) MakeBackup(connection, folder, log);
            return (table, connection, opening);
        }
        catch
        {
            connection.Dispose();
            throw;
        }

        static string MovedText(string? movedTo) => movedTo != null ? $" It was moved to '{movedTo}'." : "";
    }

    // ------------------------------------------------------------------ the live file

    static SqliteConnection Connect(string path, SqliteOpenMode mode) => SqliteDurability.Connect(path, mode);

    /// <summary>Opens the live profile, checks it and loads every readable value into <paramref name="into"/>.</summary>
    static SqliteConnection OpenProfile(string path, PrefTable into, List<SetAside> resets)
    {
        var c = Connect(path, SqliteOpenMode.ReadWrite);
        try
        {
            c.Open();
            ReadAndCheck(c, into, resets);
            SqliteDurability.Apply(c);
            // Profiles from before generations get one now. Every open writes once, so a file that cannot be saved (a
            // read-only file or folder: SQLite quietly opens those read-only) stops the start instead of the progress.
            if (Generation(c) == null) SetMeta(c, "generation", NewGeneration());
            SetMeta(c, "opened_utc", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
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

    /// <summary>
    /// Checks the whole file and reads every row. A damaged file throws; a damaged value (wrong type, out of range,
    /// unknown kind) damages only itself: it is left out, so it reads as its default, and listed in
    /// <paramref name="resets"/>.
    /// </summary>
    static void ReadAndCheck(SqliteConnection c, PrefTable into, List<SetAside>? resets)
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
        // Every profile is made with its table before it is put in place: an empty file, or one without the table,
        // is not a new player but a profile that lost its contents.
        if (columns.Count == 0) throw new DamagedProfileException("the file holds no profile table (empty or foreign)");
        if (!columns.SetEquals(Columns)) throw new DamagedProfileException("the prefs table has unexpected columns");

        using var select = c.CreateCommand();
        select.CommandText = "SELECT key, kind, int_value, text_value FROM prefs";
        using var rows = select.ExecuteReader();
        while (rows.Read())
        {
            if (rows.IsDBNull(0)) { resets?.Add(new SetAside(null, "a row without a key")); continue; }
            var key = Convert.ToString(rows.GetValue(0), CultureInfo.InvariantCulture) ?? "";
            var problem = ReadRow(rows, key, into);
            if (problem == null) continue;
            if (resets == null) throw new DamagedProfileException($"key '{key}' {problem}");
            resets.Add(new SetAside(key, problem));
        }
    }

    /// <summary>Loads one row; returns what is wrong with it, or null.</summary>
    static string? ReadRow(SqliteDataReader rows, string key, PrefTable into)
    {
        if (rows.IsDBNull(1) || rows.GetFieldType(1) != typeof(long)) return "has no kind";
        var kind = rows.GetInt64(1);
        if (kind == (long)PrefKind.Int)
        {
            if (rows.IsDBNull(2) || rows.GetFieldType(2) != typeof(long)) return "has no integer";
            var v = rows.GetInt64(2);
            if (v is < int.MinValue or > int.MaxValue) return $"is out of range ({v})";
            into.Load(key, new PrefValue(PrefKind.Int, (int)v, null));
            return null;
        }
        if (kind == (long)PrefKind.Text)
        {
            if (rows.IsDBNull(3) || rows.GetFieldType(3) != typeof(string)) return "has no text";
            into.Load(key, new PrefValue(PrefKind.Text, 0, rows.GetString(3)));
            return null;
        }
        return $"has unknown kind {kind}";
    }

    readonly record struct SetAside(string? Key, string Reason);

    /// <summary>
    /// Moves the unreadable rows into prefs_set_aside, as they were, and warns once for each. Returns the keys set aside
    /// for the first time (the player hears of each once).
    /// </summary>
    static List<string> KeepSetAside(SqliteConnection c, List<SetAside> resets, Log log)
    {
        var fresh = new List<string>();
        if (resets.Count == 0) return fresh;
        Execute(c, CreateSetAsideSql);
        using var tx = c.BeginTransaction();
        using var copy = c.CreateCommand();
        copy.Transaction = tx;
        copy.CommandText =
            "INSERT OR IGNORE INTO prefs_set_aside SELECT key, kind, int_value, text_value, $reason, $now FROM prefs WHERE key IS $key";
        var pKey = copy.Parameters.Add("$key", SqliteType.Text);
        var pReason = copy.Parameters.AddWithValue("$reason", "");
        copy.Parameters.AddWithValue("$now", DateTime.UtcNow.ToString("O", CultureInfo.InvariantCulture));
        foreach (var r in resets)
        {
            pKey.Value = (object?)r.Key ?? DBNull.Value;
            pReason.Value = r.Reason;
            bool first = copy.ExecuteNonQuery() > 0;
            log.Warning($"Profile key '{r.Key}' {r.Reason}; it reads as its default, and the stored row is kept in prefs_set_aside.");
            if (first && r.Key != null) fresh.Add(r.Key);
        }
        // Kept there, gone from here: the next start reads a clean file and does not warn again.
        using (var drop = c.CreateCommand())
        {
            drop.Transaction = tx;
            drop.CommandText = "DELETE FROM prefs WHERE key IS $key";
            var p = drop.Parameters.Add("$key", SqliteType.Text);
            foreach (var r in resets) { p.Value = (object?)r.Key ?? DBNull.Value; drop.ExecuteNonQuery(); }
        }
        tx.Commit();
        return fresh;
    }

    /// <summary>Adds to what the player has yet to be told, written at once so a kill cannot lose it.</summary>
    static void AddNotice(SqliteConnection c, PrefTable table, string notice)
    {
        var pending = table.GetString(NoticeKey, "");
        var text = pending.Length == 0 ? notice : pending + " " + notice;
        if (text.Length > NoticeLimit) text = text[^NoticeLimit..];
        using var cmd = c.CreateCommand();
        cmd.CommandText = UpsertSql;
        cmd.Parameters.AddWithValue("$key", NoticeKey);
        cmd.Parameters.AddWithValue("$kind", (int)PrefKind.Text);
        cmd.Parameters.AddWithValue("$int", DBNull.Value);
        cmd.Parameters.AddWithValue("$text", text);
        cmd.ExecuteNonQuery();
        table.Load(NoticeKey, new PrefValue(PrefKind.Text, 0, text));
    }

    // Only a file SQLite calls corrupt or foreign is damage; a full disk or a permission problem is not, and must not
    // make us set the player's profile aside.
    static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 11 /* CORRUPT */ or 26 /* NOTADB */;

    /// <summary>One line for a profile that cannot be opened: what, where, what to do.</summary>
    static ProfileOpenException Unopenable(string dbPath, Exception e)
    {
        var folder = Path.GetDirectoryName(dbPath)!;
        string what = e is SqliteException s ? (s.SqliteErrorCode & 0xFF) switch
        {
            13 => "the disk is full. Free some space",
            8 => "the profile or its folder is read-only. Make it writable",
            14 => "the file cannot be opened (is the folder read-only, or the file's permissions wrong?). Check the folder",
            3 or 23 => "permission denied. Check the permissions of the folder and the file",
            5 or 6 => "another program holds it. Close it",
            // A full disk often shows as an I/O error (the shared-memory file cannot grow): ask the disk.
            10 when NearlyFull(folder) => "the disk is full. Free some space",
            10 => $"the disk reported an error ({Detail(s)}). Check the disk",
            _ => $"{Detail(s)}. Check the folder",
        }
        : e is UnauthorizedAccessException ? "permission denied. Check the permissions of the folder and the file"
        : IsDiskFull(e) || NearlyFull(folder) && e is IOException ? "the disk is full. Free some space"
        : $"{Detail(e)}. Check the folder";
        return new ProfileOpenException($"Cannot open the profile '{dbPath}': {what}, or start with --data-dir pointing at another folder than '{folder}'.", e);

        static string Detail(Exception x) => x.Message.ReplaceLineEndings(" ").TrimEnd('.');
    }

    /// <summary>Whether the folder's disk has less room than SQLite needs to open a profile (its shared-memory file).</summary>
    static bool NearlyFull(string folder)
    {
        try { return new DriveInfo(folder).AvailableFreeSpace < 64 * 1024; }
        catch (Exception e) when (e is IOException or ArgumentException or UnauthorizedAccessException) { return false; }
    }

    // ENOSPC on Linux and macOS (28), ERROR_DISK_FULL / ERROR_HANDLE_DISK_FULL on Windows.
    static bool IsDiskFull(Exception e) => e.HResult is 28 or unchecked((int)0x80070070) or unchecked((int)0x80070027);

    // ------------------------------------------------------------------ making and replacing the live file

    /// <summary>Files of ours that a kill can leave half written; the files they came from are all still there.</summary>
    static void RemoveTemporaries(string folder)
    {
        foreach (var path in (string[])[Path.Combine(folder, RestoringName), Path.Combine(folder, CreatingName), Path.Combine(folder, ImportingName),
                                        Path.Combine(folder, BackupFolderName, NewBackupName)])
            foreach (var suffix in (string[])["", "-journal", "-wal", "-shm"])
                if (File.Exists(path + suffix)) File.Delete(path + suffix);
    }

    /// <summary>Any sign that a profile was here before: a copy, a damaged file set aside.</summary>
    static bool HasTraces(string folder)
    {
        var backups = Path.Combine(folder, BackupFolderName);
        if (Directory.Exists(backups) && Directory.EnumerateFiles(backups, "*.db").Any()) return true;
        return Directory.EnumerateFiles(folder, DamagedPrefix + "*").Any() || Directory.EnumerateFiles(folder, OrphanPrefix + "*").Any();
    }

    /// <summary>A -wal or -shm with no profile beside it would be replayed into the next file put there: set it aside.</summary>
    static void SetAsideOrphanJournal(string dbPath, Log log)
    {
        var folder = Path.GetDirectoryName(dbPath)!;
        foreach (var suffix in (string[])["-wal", "-shm"])
        {
            if (!File.Exists(dbPath + suffix)) continue;
            var target = FreeName(folder, OrphanPrefix, ".db" + suffix);
            File.Move(dbPath + suffix, target);
            log.Warning($"'{dbPath + suffix}' had no profile beside it; it was moved to '{target}'.");
        }
    }

    /// <summary>A new, empty profile with its table and a new generation, made aside and renamed into place.</summary>
    static void CreateNew(string folder, string dbPath)
    {
        var creating = Path.Combine(folder, CreatingName);
        WriteEmptyProfile(creating);
        DurableRename.Move(creating, dbPath);
    }

    static void WriteEmptyProfile(string path)
    {
        using var c = Connect(path, SqliteOpenMode.ReadWriteCreate);
        c.Open();
        Execute(c, "PRAGMA synchronous=FULL");
        using (var tx = c.BeginTransaction())
        {
            Execute(c, CreateTableSql, tx);
            Execute(c, CreateMetaSql, tx);
            SetMeta(c, "generation", NewGeneration(), tx);
            tx.Commit();
        }
    }

    sealed record Restore(string? From, DateTime? TakenUtc, string? MovedTo);

    /// <summary>
    /// Puts the newest good copy (or, when none is good, an empty profile) in place of a damaged or missing live file.
    /// The copy is written to a temporary name and checked first; the damaged file is moved aside only then, and the
    /// copy renamed over: a kill anywhere leaves the damaged file, the copies, or both.
    /// </summary>
    static Restore Recover(string folder, string dbPath, Log log, bool damagedInPlace)
    {
        var restoring = Path.Combine(folder, RestoringName);
        var (from, taken) = CopyNewestGoodBackup(folder, restoring, log);
        if (from == null) WriteEmptyProfile(restoring);
        string? movedTo = damagedInPlace ? MoveAside(dbPath) : null;
        SetAsideOrphanJournal(dbPath, log); // the -wal of a damaged file moved by a start that was killed midway
        DurableRename.Move(restoring, dbPath);
        return new Restore(from, taken, movedTo);
    }

    /// <summary>Renames the damaged file (and its WAL and shared-memory files) with a timestamp; nothing is overwritten.</summary>
    static string MoveAside(string dbPath)
    {
        var folder = Path.GetDirectoryName(dbPath)!;
        string target = FreeName(folder, DamagedPrefix, ".db");
        File.Move(dbPath, target);
        // The WAL belongs to the damaged file; left behind it would be replayed into the restored copy.
        foreach (var suffix in (string[])["-wal", "-shm"])
            if (File.Exists(dbPath + suffix)) File.Move(dbPath + suffix, target + suffix);
        return target;
    }

    static string FreeName(string folder, string prefix, string suffix)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        string target = Path.Combine(folder, $"{prefix}{stamp}{suffix}");
        for (int n = 2; File.Exists(target) || File.Exists(target + "-wal"); n++)
            target = Path.Combine(folder, $"{prefix}{stamp}-{n}{suffix}");
        return target;
    }

    // ------------------------------------------------------------------ last-good copies

    static string BackupPath(string folder, int n) => Path.Combine(folder, BackupFolderName, $"profile-{n}.db");
    static string PreviousPath(string folder) => Path.Combine(folder, BackupFolderName, PreviousBackupName);

    /// <summary>The copies in the order they are tried: newest of this profile first, then the previous profile's.</summary>
    static IEnumerable<string> Candidates(string folder)
    {
        for (int n = 1; n <= BackupCount; n++) yield return BackupPath(folder, n);
        yield return PreviousPath(folder);
    }

    /// <summary>Copies the newest copy that passes the checks to <paramref name="target"/> and checks the result;
    /// returns the copy used and when it was taken, or nulls when none is good.</summary>
    static (string?, DateTime?) CopyNewestGoodBackup(string folder, string target, Log log)
    {
        foreach (var path in Candidates(folder))
        {
            if (!File.Exists(path)) continue;
            try
            {
                var taken = File.GetLastWriteTimeUtc(path);
                using (var source = Connect(path, SqliteOpenMode.ReadOnly))
                {
                    source.Open();
                    ReadAndCheck(source, new PrefTable(log), resets: null);
                    using var copy = Connect(target, SqliteOpenMode.ReadWriteCreate);
                    copy.Open();
                    source.BackupDatabase(copy);
                    Execute(copy, "PRAGMA journal_mode=DELETE");
                }
                // Read back what was written before it replaces anything.
                using (var check = Connect(target, SqliteOpenMode.ReadOnly))
                {
                    check.Open();
                    ReadAndCheck(check, new PrefTable(log), resets: null);
                }
                return (path, taken);
            }
            catch (Exception e) when (e is SqliteException or DamagedProfileException)
            {
                log.Warning($"The last good copy '{path}' is damaged too ({e.Message}); trying an older one.");
                foreach (var suffix in (string[])["", "-journal"])
                    if (File.Exists(target + suffix)) File.Delete(target + suffix); // our own half-written copy
            }
        }
        return (null, null);
    }

    /// <summary>
    /// Takes a last-good copy with SQLite's online backup (a plain copy of a live WAL database can be torn) and
    /// rotates the older ones. When the newest copy is of an earlier profile (another generation: the player's file
    /// was lost and this one started anew), it is kept apart as previous.db rather than rotated out. A failure costs
    /// only the copy, never the start.
    /// </summary>
    static void MakeBackup(SqliteConnection live, string folder, Log log)
    {
        var dir = Path.Combine(folder, BackupFolderName);
        var fresh = Path.Combine(dir, NewBackupName);
        try
        {
            Directory.CreateDirectory(dir);
            using (var copy = Connect(fresh, SqliteOpenMode.ReadWriteCreate))
            {
                copy.Open();
                live.BackupDatabase(copy);
                // A self-contained file: no WAL beside it, so it can be renamed and opened read-only.
                Execute(copy, "PRAGMA journal_mode=DELETE");
            }
            var newest = BackupPath(folder, 1);
            if (File.Exists(newest) && BackupGeneration(newest) is { } older && older != Generation(live))
                File.Move(newest, PreviousPath(folder), overwrite: true);
            var oldest = BackupPath(folder, BackupCount);
            if (File.Exists(oldest)) File.Delete(oldest);
            for (int n = BackupCount - 1; n >= 1; n--)
                if (File.Exists(BackupPath(folder, n))) File.Move(BackupPath(folder, n), BackupPath(folder, n + 1));
            DurableRename.Move(fresh, newest);
        }
        catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
        {
            log.Warning($"No last good copy of the profile was made: {e.Message}");
        }
    }

    /// <summary>The generation of a copy that passes its checks; "" for a good copy from before generations, null
    /// for a damaged one (a damaged copy is no one's last good copy, and may rotate out).</summary>
    static string? BackupGeneration(string path)
    {
        try
        {
            using var c = Connect(path, SqliteOpenMode.ReadOnly);
            c.Open();
            ReadAndCheck(c, new PrefTable(new Log()), resets: null);
            return Generation(c) ?? "";
        }
        catch (Exception e) when (e is SqliteException or DamagedProfileException) { return null; }
    }

    static string? Generation(SqliteConnection c)
    {
        if (Scalar(c, "SELECT count(*) FROM sqlite_master WHERE type = 'table' AND name = 'profile_meta'") is not long count || count == 0) return null;
        return Scalar(c, "SELECT value FROM profile_meta WHERE name = 'generation'") as string;
    }

    static string NewGeneration() => Guid.NewGuid().ToString("N");

    static void SetMeta(SqliteConnection c, string name, string value, SqliteTransaction? tx = null)
    {
        Execute(c, CreateMetaSql, tx);
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText = "INSERT INTO profile_meta (name, value) VALUES ($n, $v) ON CONFLICT(name) DO UPDATE SET value = excluded.value";
        cmd.Parameters.AddWithValue("$n", name);
        cmd.Parameters.AddWithValue("$v", value);
        cmd.ExecuteNonQuery();
    }

    static void Execute(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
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
