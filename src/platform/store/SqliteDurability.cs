using Microsoft.Data.Sqlite;

namespace Tarnwick.Platform;

/// <summary>
/// How every SQLite file the game keeps is opened: no connection pool (a closed file is really closed, so a damaged
/// one can be moved aside), write-ahead log and <c>synchronous=FULL</c>, so a commit that returned survives a crash
/// or a power cut: the settings the profile store opens its file with, for the other files the game keeps (the offline
/// leaderboard).
/// </summary>
public static class SqliteDurability
{
    public static SqliteConnection Connect(string path, SqliteOpenMode mode = SqliteOpenMode.ReadWriteCreate) =>
        new(new SqliteConnectionStringBuilder { DataSource = path, Mode = mode, Pooling = false }.ToString());

    /// <summary>Call on an open connection, before its first write.</summary>
    public static void Apply(SqliteConnection connection)
    {
        Execute(connection, "PRAGMA journal_mode=WAL");
        Execute(connection, "PRAGMA synchronous=FULL");
    }

    /// <summary>SQLite's own word for a damaged file: "corrupt" or "not a database".</summary>
    public static bool IsDamage(SqliteException e) => (e.SqliteErrorCode & 0xFF) is 11 /* CORRUPT */ or 26 /* NOTADB */;

    static void Execute(SqliteConnection c, string sql)
    {
        using var command = c.CreateCommand();
        command.CommandText = sql;
        command.ExecuteNonQuery();
    }
}
