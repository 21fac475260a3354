namespace Tarnwick.Platform;

/// <summary>The game backend: login with a social token, display name, integer statistics and their leaderboards.</summary>
public interface IGameBackend
{
    /// <summary>The game's title on the backend; an empty one makes every request fail.</summary>
    string TitleId { get; set; }

    /// <summary>Logs in with the social network's access token, creating the account on first use when asked.</summary>
    void LoginWithSocialToken(string titleId, string accessToken, bool createAccount,
                              Action<BackendLoginResult> onSuccess, Action<BackendError> onError);

    void SetDisplayName(string displayName, Action<string> onSuccess, Action<BackendError> onError);

    void UpdateStatistics(IReadOnlyList<StatisticUpdate> statistics, Action onSuccess, Action<BackendError> onError);

    /// <summary>One page of the global leaderboard of a statistic, best first.</summary>
    void GetLeaderboard(string statisticName, int startPosition, int maxResults,
                        Action<LeaderboardResult> onSuccess, Action<BackendError> onError);

    /// <summary>One page of the player's friends' leaderboard; social-network friends count when asked.</summary>
    void GetFriendLeaderboard(string statisticName, int startPosition, int maxResults, bool includeSocialFriends,
                              Action<LeaderboardResult> onSuccess, Action<BackendError> onError);
}

public sealed record BackendLoginResult(string PlayerId, bool NewlyCreated);

public readonly record struct StatisticUpdate(string Name, int Value);

/// <param name="Position">Zero-based rank on the board.</param>
/// <param name="DisplayName">The player's backend display name (the game sets it to the social user id).</param>
public sealed record LeaderboardRow(int Position, int Value, string DisplayName, string PlayerId);

public sealed record LeaderboardResult(IReadOnlyList<LeaderboardRow> Rows);

/// <summary>A failed request: a message and, per detail name, its texts.</summary>
public sealed record BackendError(string Message, IReadOnlyDictionary<string, IReadOnlyList<string>> Details);
