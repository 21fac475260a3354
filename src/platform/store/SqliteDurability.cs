using Microsoft.Data.Sqlite;

namespace Tarnwick.Platform;

/// <summary>
/// How the game's SQLite files are kept durable, for every database it writes (the profile, and any other the game
/// keeps): write-ahead log, and a full fsync at each commit so a committed transaction survives a power cut, not only
/// a crash. Pooling is off so a closed connection really lets go of the file and its locks.
/// </summary>
public static class SqliteDurability
{
    public const string JournalMode = "WAL", Synchronous = "FULL";

    /// <summary>A connection to <paramref name="path"/> with the game's settings (not yet open).</summary>
    public static SqliteConnection Connect(string path, SqliteOpenMode mode = SqliteOpenMode.ReadWriteCreate) =>
        new(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ToString());

    /// <summary>Puts an open connection in WAL mode with full syncs.</summary>
    public static void Apply(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = $"PRAGMA journal_mode={JournalMode}; PRAGMA synchronous={Synchronous};";
        cmd.ExecuteNonQuery();
    }
}
