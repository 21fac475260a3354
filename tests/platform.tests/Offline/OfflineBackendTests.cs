/*
 * Tests the offline backend through its callbacks. A Rig holds a backend and the queue its answers
 * come back on; each helper sends one request, waits for the backend to fall idle and drains the
 * queue, so tests read as plain calls in order. A post before a login is refused, so tests log in
 * first. Where a board has to outlive its rig, a ProfileFolder is passed; otherwise the folder is
 * null. The last test works from outside: it starts LeaderboardChild processes, kills them and
 * reads the SQLite file itself.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;

namespace Tarnwick.Platform.Tests;

/// <summary>The offline backend on its SQLite file: seeded boards, best-of posts, pages, friends, checked logins, kills.</summary>
public class OfflineBackendTests
{
    /// <summary>
    /// The social id that the rig's token check gives for "good-token". The backend's player id is
    /// this with "TW" in front, which is what the tests look for in the rows.
    /// </summary>
    const string Me = "200000000000001";

    sealed class Rig : IDisposable
    {
        public readonly ServiceQueue Queue = new();
        public readonly OfflineGameBackend Backend;
        /// <summary>
        /// Messages of refused requests in the order they came; Page puts them in its exception.
        /// </summary>
        public readonly List<string> Errors = new();
        readonly Stopwatch clock = Stopwatch.StartNew();

        public Rig(string? folder, string[]? friends = null)
        {
            Backend = new OfflineGameBackend(Queue, new OfflineSocialSettings { BackendDelaySeconds = 0 }, folder, new Log(),
                                             t => t == "good-token" ? Me : null, () => friends ?? Array.Empty<string>()) { TitleId = "T" };
        }

        /// <summary>
        /// Callbacks run inside Drain, on the calling thread, so results are there once this
        /// returns. The time handed over is a second ahead of the clock, so that an answer due
        /// about now is not left in the queue.
        /// </summary>
        public void Settle()
        {
            Assert.True(Backend.WaitIdle(TimeSpan.FromSeconds(10)));
            Queue.Drain(clock.Elapsed.TotalSeconds + 1);
        }

        public void Error(BackendError e) => Errors.Add(e.Message);

        public bool LogIn(string token = "good-token")
        {
            bool ok = false;
            Backend.LoginWithSocialToken("T", token, true, _ => ok = true, Error);
            Settle();
            return ok;
        }

        public void Post(int value, string name = "Default")
        {
            Backend.UpdateStatistics([new StatisticUpdate(name, value)], () => { }, Error);
            Settle();
        }

        /// <summary>
        /// A refused request leaves rows null and becomes an InvalidOperationException, which lets
        /// a test assert on the refusal. An empty page is not null and is returned as it is.
        /// </summary>
        public IReadOnlyList<LeaderboardRow> Page(int start, int max, bool friends = false, string name = "Default")
        {
            IReadOnlyList<LeaderboardRow>? rows = null;
            if (friends) Backend.GetFriendLeaderboard(name, start, max, true, r => rows = r.Rows, Error);
            else Backend.GetLeaderboard(name, start, max, r => rows = r.Rows, Error);
            Settle();
            return rows ?? throw new InvalidOperationException(string.Join("; ", Errors));
        }

        public void Dispose() => Backend.Dispose();
    }

    [Fact]
    public void A_token_the_social_network_does_not_vouch_for_is_refused()
    {
        using var rig = new Rig(null);
        Assert.False(rig.LogIn("forged-token"));
        Assert.False(rig.LogIn(""));
        Assert.False(rig.Backend.IsLoggedIn);
        rig.Post(5);                                         // not logged in: refused, nothing posted
        Assert.Contains("Not logged in.", rig.Errors);
        Assert.True(rig.LogIn());
    }

    [Fact]
    public void A_new_board_holds_the_rivals_in_order_and_pages_through_them()
    {
        using var rig = new Rig(null);
        rig.LogIn();
        // 100 is the largest page the backend accepts, and the whole board fits in it.
        var all = rig.Page(0, 100);
        Assert.Equal(OfflineRiders.All.Count, all.Count);
        Assert.Equal(Enumerable.Range(0, all.Count), all.Select(r => r.Position));
        Assert.True(all.Zip(all.Skip(1)).All(p => p.First.Value >= p.Second.Value));
        Assert.True(all[0].Value > 20 * all[^1].Value, "a board with a long tail");
        var second = rig.Page(10, 10);
        Assert.Equal(all.Skip(10).Take(10), second);
        // Skips 30 riders and expects the rest on one page of 10, so this holds only while
        // OfflineRiders.All has 30 to 40 entries.
        Assert.Equal(OfflineRiders.All.Count - 30, rig.Page(30, 10).Count);
        Assert.Empty(rig.Page(500, 10));
        Assert.Empty(rig.Page(0, 10, name: "NoRevive"));      // another statistic is another board, empty until posted to
    }

    [Fact]
    public void A_post_keeps_the_better_value_and_a_tie_ranks_the_earlier_rider_first()
    {
        using var rig = new Rig(null);
        rig.LogIn();
        rig.Post(30_000);
        rig.Post(100);
        var mine = rig.Page(0, 100).Single(r => r.PlayerId == "TW" + Me);
        Assert.Equal(30_000, mine.Value);
        var tied = OfflineRiders.All[5];
        // Makes a tie only if the rival's best is at least the 30,000 already held. With a lower
        // one the player would keep 30,000 and rank above the rival.
        rig.Post(tied.Best);
        var board = rig.Page(0, 100);
        Assert.True(board.Single(r => r.DisplayName == tied.SocialId).Position < board.Single(r => r.PlayerId == "TW" + Me).Position);
        rig.Post(7, "Daily-2026-12-24");                     // a new board is a row, not code
        Assert.Equal(7, Assert.Single(rig.Page(0, 10, name: "Daily-2026-12-24")).Value);
    }

    [Fact]
    public void The_friends_board_ranks_the_player_among_the_friends_only()
    {
        var friends = OfflineRiders.All.Where(r => r.Friend).Select(r => r.SocialId).ToArray();
        // The added id holds a quote and an SQL statement. It must be matched as plain text and
        // find no player, so it adds no row to the friends board and leaves the full board whole.
        using var rig = new Rig(null, friends.Append("1'); DROP TABLE players; --").ToArray());
        rig.LogIn();
        rig.Post(1);
        var board = rig.Page(0, 100, friends: true);
        Assert.Equal(friends.Length + 1, board.Count);
        // Positions are counted afresh among the friends, 0, 1, 2 and on, and not taken from the
        // full board.
        Assert.Equal(Enumerable.Range(0, board.Count), board.Select(r => r.Position));
        Assert.Equal("TW" + Me, board[^1].PlayerId);
        Assert.Equal(OfflineRiders.All.Count + 1, rig.Page(0, 100).Count); // the odd id was only a value
    }

    /// <summary>
    /// One case for each limit: a start below 0, a page of no rows, and one row more than the 100
    /// allowed.
    /// </summary>
    [Theory]
    [InlineData(-1, 10)]
    [InlineData(0, 0)]
    [InlineData(0, 101)]
    public void A_page_out_of_range_is_refused(int start, int max)
    {
        using var rig = new Rig(null);
        rig.LogIn();
        Assert.Throws<InvalidOperationException>(() => rig.Page(start, max));
    }

    [Fact]
    public void The_board_is_kept_in_the_profile_folder_and_a_damaged_file_is_moved_aside()
    {
        using var folder = new ProfileFolder();
        // Disposed before the next rig opens the same folder, so the 77,000 can only come from the
        // file.
        using (var rig = new Rig(folder.Path)) { rig.LogIn(); rig.Post(77_000); }
        using (var rig = new Rig(folder.Path))
        {
            rig.LogIn();
            Assert.Equal(77_000, rig.Page(0, 1)[0].Value);
        }
        var file = Path.Combine(folder.Path, OfflineGameBackend.FileName);
        File.WriteAllText(file, "this is not a database, it is a letter from home");
        // SQLite's side files belong to the old database; they go too, so that the damaged file is
        // all the backend finds.
        foreach (var extra in new[] { file + "-wal", file + "-shm" }) if (File.Exists(extra)) File.Delete(extra);
        using (var rig = new Rig(folder.Path))
        {
            rig.LogIn();
            // The new board is seeded again and led by the first rider; the 77,000 went aside with
            // the damaged file.
            Assert.Equal(OfflineRiders.All[0].Best, rig.Page(0, 1)[0].Value);
        }
        Assert.Single(Directory.GetFiles(folder.Path, "leaderboard.damaged-*.db"));
    }

    /// <summary>
    /// Kills a process posting scores, again and again: the file stays whole and no answered post is lost. The suite
    /// kills 60 times (each kill starts a process); TARNWICK_KILLS=300 runs the long soak.
    /// </summary>
    [Fact]
    public async Task Repeated_kills_while_posting_lose_no_answered_best()
    {
        // A missing, unreadable or non-positive setting falls back to 60.
        int Kills = int.TryParse(Environment.GetEnvironmentVariable("TARNWICK_KILLS"), out var k) && k > 0 ? k : 60;
        using var folder = new ProfileFolder();
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host && File.Exists(host) ? host : "dotnet";
        var file = Path.Combine(folder.Path, OfflineGameBackend.FileName);
        var random = new Random(19);
        int bestAnswered = 0, kills = 0;
        var deadline = Stopwatch.StartNew();
        // Allows 3 seconds a kill but at least 240 in all: 60 kills get 240 seconds, 300 get 900.
        // Running out ends the loop early, and the count at the end then fails the test.
        while (kills < Kills && deadline.Elapsed < TimeSpan.FromSeconds(Math.Max(240, Kills * 3)))
        {
            var start = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var arg in new[] { typeof(ProfileChild).Assembly.Location, LeaderboardChild.Verb, folder.Path }) start.ArgumentList.Add(arg);
            using var child = Process.Start(start)!;
            // Read from the start, so the child cannot block on a full error pipe; the text is
            // used only if the child has ended.
            var stderr = child.StandardError.ReadToEndAsync();
            // From 0 to 7 answers. With 0 the child may be killed while it is still starting.
            int wanted = random.Next(0, 8);
            try
            {
                using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(60));
                for (int i = 0; i < wanted; i++)
                {
                    var line = await child.StandardOutput.ReadLineAsync(limit.Token);
                    Assert.True(line != null && line.StartsWith("answered ", StringComparison.Ordinal), $"child said '{line}': {(child.HasExited ? await stderr : "")}");
                    bestAnswered = Math.Max(bestAnswered, int.Parse(line!["answered ".Length..]));
                }
                // Sometimes at once, sometimes in the middle of the next post.
                if (random.Next(2) == 0) await Task.Delay(random.Next(1, 15));
            }
            finally
            {
                // In finally, so a failed check or a timeout does not leave the child running.
                child.Kill();
                await child.WaitForExitAsync();
            }
            kills++;
            // A child killed early may not have made the file yet; the kill still counts.
            if (!File.Exists(file)) continue;
            // Without pooling the connection really closes at the end of the round and keeps no
            // hold on the file while the next child uses it.
            using var db = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = file, Pooling = false }.ToString());
            db.Open();
            using var check = db.CreateCommand();
            check.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", check.ExecuteScalar() as string);
            using var best = db.CreateCommand();
            best.CommandText = "SELECT value FROM statistics WHERE player_id = $p AND name = 'Default'";
            best.Parameters.AddWithValue("$p", "TW" + LeaderboardChild.SocialId);
            var value = best.ExecuteScalar();
            // The child may have stored posts whose answers were never read here, so the stored
            // best may be higher than bestAnswered but not lower.
            if (bestAnswered > 0) Assert.True(value != null && Convert.ToInt32(value) >= bestAnswered, $"after {kills} kills the best is {value}, {bestAnswered} was answered");
        }
        Assert.Equal(Kills, kills);
    }
}
