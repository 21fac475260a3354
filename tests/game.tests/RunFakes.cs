using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>A social network whose login the test decides.</summary>
internal sealed class FakeSocialNetwork : ISocialNetwork
{
    static readonly IReadOnlyDictionary<string, string> Empty = new Dictionary<string, string>();
    public bool LoggedIn;
    public bool IsInitialized => true;
    public void Initialize(Action onInitialized) => onInitialized();
    public void ActivateApp() { }
    public bool IsLoggedIn => LoggedIn;
    public string AccessToken => LoggedIn ? "token" : "";
    /// <summary>
    /// Calls back at once but does not change LoggedIn; a test sets that field itself.
    /// </summary>
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback) => callback(new("", true, Empty));
    public void LogOut() => LoggedIn = false;
    /// <summary>
    /// Answers with an error and no data, so a caller takes its failure path.
    /// </summary>
    public void GraphGet(string path, Action<SocialGraphResult> callback) => callback(new("offline", false, Empty));
    public void ShareLink(SocialShareContent content, Action<SocialShareResult> callback) => callback(new("offline", false, Empty));
}

/// <summary>A backend that records the statistics posted to it.</summary>
internal sealed class FakeBackend : IGameBackend
{
    public readonly List<StatisticUpdate> Posted = new();
    public string TitleId { get; set; } = "test";
    public void LoginWithSocialToken(string titleId, string accessToken, bool createAccount, Action<BackendLoginResult> onSuccess, Action<BackendError> onError) =>
        onSuccess(new BackendLoginResult("p1", false));
    public void SetDisplayName(string displayName, Action<string> onSuccess, Action<BackendError> onError) => onSuccess(displayName);
    public void UpdateStatistics(IReadOnlyList<StatisticUpdate> statistics, Action onSuccess, Action<BackendError> onError)
    {
        // Recorded before the success callback runs, so code in that callback already finds the
        // update in Posted.
        Posted.AddRange(statistics);
        onSuccess();
    }
    public void GetLeaderboard(string statisticName, int startPosition, int maxResults, Action<LeaderboardResult> onSuccess, Action<BackendError> onError) =>
        onSuccess(new LeaderboardResult([]));
    public void GetFriendLeaderboard(string statisticName, int startPosition, int maxResults, bool includeSocialFriends, Action<LeaderboardResult> onSuccess, Action<BackendError> onError) =>
        onSuccess(new LeaderboardResult([]));
}

/// <summary>A review service that counts the requests and refuses them, so every request reaches it.</summary>
internal sealed class CountingReviewPrompt : IReviewPrompt
{
    /// <summary>
    /// Counts calls to RequestReviewFlow; LaunchReviewFlow leaves it alone.
    /// </summary>
    public int Requests;
    public ReviewOperation RequestReviewFlow()
    {
        Requests++;
        var op = new ReviewOperation();
        // Completed with a failure before it is returned, so the caller gets no token to keep for
        // a later death and has to ask again.
        op.Complete(ReviewError.RequestFailed);
        return op;
    }
    public ReviewOperation LaunchReviewFlow(ReviewToken token)
    {
        var op = new ReviewOperation();
        op.Complete(ReviewError.None);
        return op;
    }
}
