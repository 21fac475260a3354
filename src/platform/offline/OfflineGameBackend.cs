using System.Globalization;
using Microsoft.Data.Sqlite;

namespace Tarnwick.Platform;

/// <summary>
/// A game backend with no network, on a real database: "leaderboard.db" in the profile folder (in memory when
/// there is none), opened with the profile's durability (<see cref="SqliteDurability"/>). A login must carry a token
/// the social network vouches for; every statistic keeps the best value posted (a board is best-of); any statistic
/// name is a board of its own, so a new board is rows, not code. A new file is seeded with the rival riders.
/// The database work runs on the backend's own thread, never the frame's, and an answer is sent only once its work
/// is committed: a post that was answered is on disk. Answers arrive through the world's service queue.
/// </summary>
public sealed class OfflineGameBackend : IGameBackend, IDisposable
{
    public const string FileName = "leaderboard.db";
    /// <summary>Rows a page may ask for at most, as the real backend allows.</summary>
    public const int MaxPageRows = 100;

    static readonly IReadOnlyDictionary<string, IReadOnlyList<string>> NoDetails = new Dictionary<string, IReadOnlyList<string>>();

    const string Schema =
        "CREATE TABLE IF NOT EXISTS players (player_id TEXT PRIMARY KEY NOT NULL, social_id TEXT NOT NULL UNIQUE, " +
        "display_name TEXT NOT NULL DEFAULT '', created INTEGER NOT NULL);" +
        "CREATE TABLE IF NOT EXISTS statistics (player_id TEXT NOT NULL, name TEXT NOT NULL, value INTEGER NOT NULL, " +
        "updated INTEGER NOT NULL, PRIMARY KEY (player_id, name));" +
        "CREATE INDEX IF NOT EXISTS statistics_board ON statistics (name, value DESC, updated);";
    // The better value stays; a tie keeps the earlier time, so whoever got there first ranks first.
    const string PostSql =
        "INSERT INTO statistics (player_id, name, value, updated) VALUES ($player, $name, $value, $updated) " +
        "ON CONFLICT(player_id, name) DO UPDATE SET value = excluded.value, updated = excluded.updated " +
        "WHERE excluded.value > statistics.value";
    const string BoardSql =
        "SELECT s.player_id, p.display_name, s.value FROM statistics s JOIN players p ON p.player_id = s.player_id " +
        "WHERE s.name = $name {0} ORDER BY s.value DESC, s.updated, s.player_id LIMIT $max OFFSET $start";

    /// <summary>The statistic the riders are seeded on.</summary>
    public const string SeededStatistic = "Default";

    readonly ServiceQueue queue;
    readonly Log log;
    readonly string? path;
    readonly Func<string, string?> tokenOwner;
    readonly Func<IReadOnlyList<string>> friends;
    readonly object gate = new();
    readonly Queue<Action> jobs = new();
    bool running;
    SqliteConnection? connection; // touched only by the job that runs
    long clock;
    volatile string? playerId;
    bool disposed;

    public OfflineSocialSettings Settings { get; }
    public string TitleId { get; set; } = "";
    public bool IsLoggedIn => playerId != null;
    /// <summary>The database file, or null in memory.</summary>
    public string? FilePath => path;

    /// <param name="folder">The profile folder, or null for a database in memory.</param>
    /// <param name="tokenOwner">The social id a social access token belongs to, or null: a login is checked with it.</param>
    /// <param name="friends">The logged-in player's friends' social ids, for the friends board.</param>
    public OfflineGameBackend(ServiceQueue queue, OfflineSocialSettings settings, string? folder, Log log,
                              Func<string, string?> tokenOwner, Func<IReadOnlyList<string>> friends)
    {
        this.queue = queue ?? throw new ArgumentNullException(nameof(queue));
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        this.log = log ?? throw new ArgumentNullException(nameof(log));
        this.tokenOwner = tokenOwner ?? throw new ArgumentNullException(nameof(tokenOwner));
        this.friends = friends ?? throw new ArgumentNullException(nameof(friends));
        path = string.IsNullOrEmpty(folder) ? null : Path.Combine(folder, FileName);
    }

    public void LoginWithSocialToken(string titleId, string accessToken, bool createAccount,
                                     Action<BackendLoginResult> onSuccess, Action<BackendError> onError)
    {
        // Read on the game thread, where the social network lives; the database is the worker's.
        var socialId = string.IsNullOrEmpty(accessToken) ? null : tokenOwner(accessToken);
        var title = TitleId;
        Run(onError, db =>
        {
            if (string.IsNullOrWhiteSpace(titleId) || title.Length > 0 && titleId != title) return Fail("Invalid title id.");
            if (socialId == null) return Fail("Invalid social network access token.");
            var id = PlayerOf(db, socialId);
            bool created = false;
            if (id == null)
            {
                if (!createAccount) return Fail("Account not found.");
                id = "TW" + socialId;
                using var insert = Command(db, "INSERT INTO players (player_id, social_id, created) VALUES ($player, $social, $created)");
                insert.Parameters.AddWithValue("$player", id);
                insert.Parameters.AddWithValue("$social", socialId);
                insert.Parameters.AddWithValue("$created", Now());
                insert.ExecuteNonQuery();
                created = true;
            }
            var loggedIn = id;
            return () => { playerId = loggedIn; onSuccess(new BackendLoginResult(loggedIn, created)); };
        });
    }

    public void SetDisplayName(string displayName, Action<string> onSuccess, Action<BackendError> onError)
    {
        var player = playerId;
        var name = displayName ?? "";
        Run(onError, db =>
        {
            if (player == null) return Fail("Not logged in.");
            if (name.Trim().Length is < 3 or > 25) return Fail("A display name must be 3 to 25 characters long.");
            using var update = Command(db, "UPDATE players SET display_name = $name WHERE player_id = $player");
            update.Parameters.AddWithValue("$name", name);
            update.Parameters.AddWithValue("$player", player);
            update.ExecuteNonQuery();
            return () => onSuccess(name);
        });
    }

    public void UpdateStatistics(IReadOnlyList<StatisticUpdate> statistics, Action onSuccess, Action<BackendError> onError)
    {
        var player = playerId;
        var copy = statistics?.ToArray() ?? [];
        Run(onError, db =>
        {
            if (player == null) return Fail("Not logged in.");
            foreach (var s in copy)
                if (string.IsNullOrWhiteSpace(s.Name) || s.Name.Length > 50) return Fail($"'{s.Name}' is not a statistic name.");
            using var tx = db.BeginTransaction();
            foreach (var s in copy)
            {
                using var post = Command(db, PostSql, tx);
                post.Parameters.AddWithValue("$player", player);
                post.Parameters.AddWithValue("$name", s.Name);
                post.Parameters.AddWithValue("$value", s.Value);
                post.Parameters.AddWithValue("$updated", Now());
                post.ExecuteNonQuery();
            }
            tx.Commit();
            return onSuccess;
        });
    }

    public void GetLeaderboard(string statisticName, int startPosition, int maxResults,
                               Action<LeaderboardResult> onSuccess, Action<BackendError> onError) =>
        Board(statisticName, startPosition, maxResults, null, onSuccess, onError);

    /// <summary>The player and the social network's friends of the player, ranked among themselves.</summary>
    public void GetFriendLeaderboard(string statisticName, int startPosition, int maxResults, bool includeSocialFriends,
                                     Action<LeaderboardResult> onSuccess, Action<BackendError> onError) =>
        Board(statisticName, startPosition, maxResults, includeSocialFriends ? friends() : Array.Empty<string>(), onSuccess, onError);

    void Board(string statistic, int start, int max, IReadOnlyList<string>? friendIds,
               Action<LeaderboardResult> onSuccess, Action<BackendError> onError)
    {
        var player = playerId;
        var name = statistic ?? "";
        Run(onError, db =>
        {
            if (player == null) return Fail("Not logged in.");
            if (start < 0) return Fail("The start position cannot be negative.");
            if (max is < 1 or > MaxPageRows) return Fail($"A page holds 1 to {MaxPageRows} rows.");
            string filter = "";
            if (friendIds != null)
            {
                // One bound parameter per friend: the ids never become part of the SQL text.
                var names = new List<string> { "$me" };
                for (int i = 0; i < friendIds.Count; i++) names.Add("$f" + i.ToString(CultureInfo.InvariantCulture));
                filter = "AND (s.player_id = $me OR p.social_id IN (" + string.Join(", ", names.GetRange(1, names.Count - 1)) + "))";
                if (friendIds.Count == 0) filter = "AND s.player_id = $me";
            }
            using var query = Command(db, string.Format(CultureInfo.InvariantCulture, BoardSql, filter));
            query.Parameters.AddWithValue("$name", name);
            query.Parameters.AddWithValue("$max", max);
            query.Parameters.AddWithValue("$start", start);
            if (friendIds != null)
            {
                query.Parameters.AddWithValue("$me", player);
                for (int i = 0; i < friendIds.Count; i++) query.Parameters.AddWithValue("$f" + i.ToString(CultureInfo.InvariantCulture), friendIds[i]);
            }
            var rows = new List<LeaderboardRow>();
            using (var reader = query.ExecuteReader())
                while (reader.Read()) rows.Add(new LeaderboardRow(start + rows.Count, reader.GetInt32(2), reader.GetString(1), reader.GetString(0)));
            var result = new LeaderboardResult(rows);
            return () => onSuccess(result);
        });
    }

    /// <summary>Blocks until every request made so far has done its database work (tests, quitting).</summary>
    public bool WaitIdle(TimeSpan limit)
    {
        var deadline = DateTime.UtcNow + limit;
        lock (gate)
        {
            while (running)
            {
                var left = deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero || !Monitor.Wait(gate, left)) return !running;
            }
        }
        return true;
    }

    /// <summary>Finishes the work queued and closes the database; later requests are dropped.</summary>
    public void Dispose()
    {
        lock (gate)
        {
            if (disposed) return;
            disposed = true;
        }
        WaitIdle(TimeSpan.FromSeconds(5));
        lock (gate)
        {
            connection?.Dispose();
            connection = null;
        }
    }

    // ---- the worker

    /// <summary>
    /// Queues database work. The work returns the answer to deliver on the game thread; a failure it reports (or
    /// a database error) goes to <paramref name="onError"/>. With failures switched on, nothing is done at all.
    /// </summary>
    void Run(Action<BackendError> onError, Func<SqliteConnection, Action> job)
    {
        ArgumentNullException.ThrowIfNull(onError);
        if (Settings.FailBackend) { Deliver(() => onError(Error(OfflineSocialSettings.BackendFailureMessage))); return; }
        Enqueue(() =>
        {
            Action answer;
            try
            {
                var db = connection ??= Open();
                answer = job(db);
            }
            catch (Refusal r) { answer = () => onError(Error(r.Message)); }
            catch (Exception e) when (e is SqliteException or IOException or UnauthorizedAccessException)
            {
                log.Error($"Offline backend: the leaderboard database failed ({e.Message}).");
                answer = () => onError(Error("The backend could not complete the request: " + e.Message));
            }
            Deliver(answer);
        });
    }

    void Deliver(Action answer) => queue.PostAfter(Settings.BackendDelaySeconds, answer);

    /// <summary>
    /// Jobs run one at a time, in order, on a pool thread while there are any; none holds a thread idle. A database
    /// in memory (headless worlds) has no disk to wait for: its jobs run at once, so a headless run answers at the
    /// same frame every time.
    /// </summary>
    void Enqueue(Action job)
    {
        lock (gate)
        {
            if (disposed) return;
            if (path == null && !running)
            {
                try { job(); }
                catch (Exception e) { log.Error($"Offline backend: {e}"); }
                return;
            }
            jobs.Enqueue(job);
            if (running) return;
            running = true;
        }
        ThreadPool.UnsafeQueueUserWorkItem(_ => RunJobs(), null);
    }

    void RunJobs()
    {
        while (true)
        {
            Action job;
            lock (gate)
            {
                if (jobs.Count == 0) { running = false; Monitor.PulseAll(gate); return; }
                job = jobs.Dequeue();
            }
            try { job(); }
            catch (Exception e) { log.Error($"Offline backend: {e}"); }
        }
    }

    sealed class Refusal(string message) : Exception(message);
    static Action Fail(string message) => throw new Refusal(message);

    long Now() => Math.Max(++clock, DateTimeOffset.UtcNow.ToUnixTimeMilliseconds());

    SqliteConnection Open()
    {
        if (path == null)
        {
            var memory = new SqliteConnection("Data Source=:memory:");
            memory.Open();
            Prepare(memory);
            return memory;
        }
        try { return OpenFile(); }
        catch (SqliteException e) when (SqliteDurability.IsDamage(e))
        {
            // The boards are the backend's, not the player's: the best score lives in the profile and is posted again.
            var moved = MoveAside(path);
            log.Error($"Offline backend: the leaderboard '{path}' was damaged ({e.Message}); it was moved to '{moved}' and a new one started.");
            return OpenFile();
        }
    }

    SqliteConnection OpenFile()
    {
        var c = SqliteDurability.Connect(path!);
        try
        {
            c.Open();
            using (var check = Command(c, "PRAGMA quick_check"))
                if (Convert.ToString(check.ExecuteScalar(), CultureInfo.InvariantCulture) != "ok")
                    throw new SqliteException("quick_check failed", 11);
            SqliteDurability.Apply(c);
            Prepare(c);
            return c;
        }
        catch
        {
            c.Dispose();
            throw;
        }
    }

    void Prepare(SqliteConnection c)
    {
        using (var schema = Command(c, Schema)) schema.ExecuteNonQuery();
        using (var count = Command(c, "SELECT COUNT(*) FROM players"))
            if (Convert.ToInt64(count.ExecuteScalar(), CultureInfo.InvariantCulture) > 0) return;
        using var tx = c.BeginTransaction();
        long order = 0;
        foreach (var r in OfflineRiders.All)
        {
            var id = "TW" + r.SocialId;
            using (var player = Command(c, "INSERT INTO players (player_id, social_id, display_name, created) VALUES ($p, $s, $s, 0)", tx))
            {
                player.Parameters.AddWithValue("$p", id);
                player.Parameters.AddWithValue("$s", r.SocialId);
                player.ExecuteNonQuery();
            }
            using var stat = Command(c, "INSERT INTO statistics (player_id, name, value, updated) VALUES ($p, $n, $v, $u)", tx);
            stat.Parameters.AddWithValue("$p", id);
            stat.Parameters.AddWithValue("$n", SeededStatistic);
            stat.Parameters.AddWithValue("$v", r.Best);
            stat.Parameters.AddWithValue("$u", ++order);
            stat.ExecuteNonQuery();
        }
        tx.Commit();
    }

    static string? PlayerOf(SqliteConnection db, string socialId)
    {
        using var find = Command(db, "SELECT player_id FROM players WHERE social_id = $social");
        find.Parameters.AddWithValue("$social", socialId);
        return find.ExecuteScalar() as string;
    }

    static SqliteCommand Command(SqliteConnection c, string sql, SqliteTransaction? tx = null)
    {
        var command = c.CreateCommand();
        command.CommandText = sql;
        command.Transaction = tx;
        return command;
    }

    static string MoveAside(string file)
    {
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        var target = Path.ChangeExtension(file, null) + $".damaged-{stamp}.db";
        for (int n = 2; File.Exists(target); n++) target = Path.ChangeExtension(file, null) + $".damaged-{stamp}-{n}.db";
        File.Move(file, target);
        foreach (var suffix in (string[])["-wal", "-shm"])
            if (File.Exists(file + suffix)) File.Move(file + suffix, target + suffix);
        return target;
    }

    static BackendError Error(string message) => new(message, NoDetails);
}
