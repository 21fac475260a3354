using Tarnwick.Platform;

namespace Tarnwick.Game;

// Stand-ins for the outside services the run needs before the offline services of the platform exist. Each behaves
// like its service with no network: nobody is logged in; a review request is granted and its prompt ends at once.

/// <summary>A social network with no user: every login is cancelled, every query fails, nothing is shared.</summary>
internal sealed class OfflineSocialNetworkStandIn : ISocialNetwork
{
    static readonly IReadOnlyDictionary<string, string> Empty = new Dictionary<string, string>();
    const string Offline = "The social network is offline.";

    public bool IsInitialized { get; private set; }
    public void Initialize(Action onInitialized) { IsInitialized = true; onInitialized(); }
    public void ActivateApp() { }
    public bool IsLoggedIn => false;
    public string AccessToken => "";
    public void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback) =>
        callback(new SocialLoginResult("", Cancelled: true, Empty));
    public void LogOut() { }
    public void GraphGet(string path, Action<SocialGraphResult> callback) => callback(new SocialGraphResult(Offline, false, Empty));
    public void ShareLink(SocialShareContent content, Action<SocialShareResult> callback) => callback(new SocialShareResult(Offline, false, Empty));
}

/// <summary>A review service that grants the flow on the next frame and whose prompt closes at once.</summary>
internal sealed class OfflineReviewPromptStandIn(ServiceQueue queue) : IReviewPrompt
{
    int granted;

    public ReviewOperation RequestReviewFlow()
    {
        var op = new ReviewOperation();
        var token = new ReviewToken("offline-review-" + (++granted).ToString(System.Globalization.CultureInfo.InvariantCulture));
        queue.Post(() => op.Complete(ReviewError.None, token));
        return op;
    }

    public ReviewOperation LaunchReviewFlow(ReviewToken token)
    {
        var op = new ReviewOperation();
        queue.Post(() => op.Complete(ReviewError.None));
        return op;
    }
}
