/*
 * Each public request wraps its checks and its work in one callback and hands it to Answer, so
 * state is read and changed when the queue runs that callback, not when the caller asks. Every
 * path through a callback ends in either onSuccess or onError. A successful login sets playerId,
 * and the other requests fail with "Not logged in." while it is null at answer time. Statistics
 * and the display name live in this object's fields alone, and both leaderboard requests build
 * their rows from them in Board.
 */
namespace Tarnwick.Platform;

/// <summary>
/// A game backend with no network, in memory: a social-token login (an empty title id or token is refused, as the
/// real backend does), display names, integer statistics and their leaderboards with a few resident riders, so a
/// board is never empty. Answers arrive through the world's service queue after a short delay.
/// </summary>
public sealed class OfflineGameBackend : IGameBackend
{
    const string OfflinePlayerId = "OFFLINEPLAYER1";
    static readonly IReadOnlyDictionary<string, IReadOnlyList<string>> NoDetails = new Dictionary<string, IReadOnlyList<string>>();

    readonly ServiceQueue queue;
    readonly Dictionary<string, int> playerStats = new(StringComparer.Ordinal);
    // Resident riders: display names are social ids, as the game sets its own player's.
    static readonly (string Id, string DisplayName, int Score)[] Residents =
        [("OFFLINERIDER1", "100000000000002", 24_000), ("OFFLINERIDER2", "100000000000003", 9_500), ("OFFLINERIDER3", "100000000000004", 1_200)];

    /// <summary>
    /// Null until a login succeeds; nothing sets it back to null.
    /// </summary>
    string? playerId;
    string displayName = "";

    public OfflineGameBackend(ServiceQueue queue) { this.queue = queue ?? throw new ArgumentNullException(nameof(queue)); }

    public string TitleId { get; set; } = "";
    /// <summary>Real seconds before each answer.</summary>
    public float AnswerDelaySeconds { get; set; } = 0.4f;
    public bool IsLoggedIn => playerId != null;
    public string DisplayName => displayName;
    public IReadOnlyDictionary<string, int> Statistics => playerStats;

    public void LoginWithSocialToken(string titleId, string accessToken, bool createAccount,
                                     Action<BackendLoginResult> onSuccess, Action<BackendError> onError)
    {
        Answer(() =>
        {
            // An empty TitleId accepts any non-blank id; once it is set, the match is exact, so
            // "AB12" refuses "ab12".
            if (string.IsNullOrWhiteSpace(titleId) || titleId != TitleId && TitleId.Length > 0) { onError(Error("Invalid title id.")); return; }
            if (string.IsNullOrEmpty(accessToken)) { onError(Error("No access token: the player is not logged in on the social network.")); return; }
            // Worked out before playerId is set below, so only the first successful login reports
            // a new account; a repeated one gives false even with createAccount on.
            bool created = playerId == null && createAccount;
            if (playerId == null && !createAccount) { onError(Error("Account not found.")); return; }
            playerId = OfflinePlayerId;
            onSuccess(new BackendLoginResult(playerId, created));
        });
    }

    public void SetDisplayName(string name, Action<string> onSuccess, Action<BackendError> onError) => Answer(() =>
    {
        if (playerId == null) { onError(Error("Not logged in.")); return; }
        if (string.IsNullOrWhiteSpace(name)) { onError(Error("A display name cannot be empty.")); return; }
        displayName = name;
        onSuccess(name);
    });

    public void UpdateStatistics(IReadOnlyList<StatisticUpdate> statistics, Action onSuccess, Action<BackendError> onError)
    {
        // Copied at the call because the answer runs later, when the caller may have changed its
        // list.
        var copy = statistics.ToArray();
        Answer(() =>
        {
            if (playerId == null) { onError(Error("Not logged in.")); return; }
            // The new value replaces the old one, even a higher one: 500 followed by 300 leaves
            // 300. If a name occurs twice in one update, the last wins.
            foreach (var s in copy) playerStats[s.Name] = s.Value;
            onSuccess();
        });
    }

    public void GetLeaderboard(string statisticName, int startPosition, int maxResults,
                               Action<LeaderboardResult> onSuccess, Action<BackendError> onError) =>
        Answer(() => Board(statisticName, startPosition, maxResults, onSuccess, onError));

    // Offline, every resident counts as a friend.
    public void GetFriendLeaderboard(string statisticName, int startPosition, int maxResults, bool includeSocialFriends,
                                     Action<LeaderboardResult> onSuccess, Action<BackendError> onError) =>
        Answer(() => Board(statisticName, startPosition, maxResults, onSuccess, onError));

    /// <summary>
    /// The statistic name selects only the player's own row; the residents keep the same scores on
    /// every board. A start past the last row succeeds with an empty page.
    /// </summary>
    void Board(string statistic, int start, int max, Action<LeaderboardResult> onSuccess, Action<BackendError> onError)
    {
        if (playerId == null) { onError(Error("Not logged in.")); return; }
        if (start < 0 || max <= 0) { onError(Error("Invalid start position or row count.")); return; }
        var rows = new List<(string id, string name, int value)>();
        foreach (var r in Residents) rows.Add((r.Id, r.DisplayName, r.Score));
        if (playerStats.TryGetValue(statistic, out var mine)) rows.Add((playerId, displayName, mine));
        // Highest first; the sort is not stable, so equal scores have no promised order.
        rows.Sort(static (a, b) => b.value.CompareTo(a.value));
        var page = new List<LeaderboardRow>();
        // Positions count from zero over the whole board, not the page: with a player score of
        // 10,000, start 1 and max 2 give position 1 (10,000) and position 2 (9,500).
        for (int i = start; i < rows.Count && page.Count < max; i++) page.Add(new LeaderboardRow(i, rows[i].value, rows[i].name, rows[i].id));
        onSuccess(new LeaderboardResult(page));
    }

    /// <summary>
    /// The delay is read at the call, so a change to it leaves answers already queued as they were.
    /// </summary>
    void Answer(Action answer) => queue.PostAfter(AnswerDelaySeconds, answer);

    static BackendError Error(string message) => new(message, NoDetails);
}
