namespace Tarnwick.Platform;

/// <summary>The social network: login with read permissions, the profile graph, link sharing.</summary>
public interface ISocialNetwork
{
    bool IsInitialized { get; }
    /// <summary>Readies the network; <paramref name="onInitialized"/> runs once, when it is ready.</summary>
    void Initialize(Action onInitialized);
    /// <summary>Records an app activation with the network.</summary>
    void ActivateApp();

    /// <summary>Whether a user is logged in; a login from an earlier launch may have been restored.</summary>
    bool IsLoggedIn { get; }
    /// <summary>The logged-in user's access token; empty when nobody is logged in.</summary>
    string AccessToken { get; }

    /// <summary>Interactive login. On success <see cref="SocialResult.Data"/> holds "user_id".</summary>
    void LogInWithReadPermissions(IReadOnlyList<string> permissions, Action<SocialLoginResult> callback);
    void LogOut();

    /// <summary>
    /// A GET query on the graph: "/{id}" answers "name", "/{id}?fields=email" answers "email",
    /// "/{id}/picture?type=square&amp;height={h}&amp;width={w}" answers a <see cref="SocialGraphResult.Picture"/>.
    /// </summary>
    void GraphGet(string path, Action<SocialGraphResult> callback);

    void ShareLink(SocialShareContent content, Action<SocialShareResult> callback);
}

/// <summary>What every social answer carries: an error text (empty on success), a cancelled flag and the raw entries.</summary>
public abstract record SocialResult(string Error, bool Cancelled, IReadOnlyDictionary<string, string> Data);

public sealed record SocialLoginResult(string Error, bool Cancelled, IReadOnlyDictionary<string, string> Data)
    : SocialResult(Error, Cancelled, Data);

public sealed record SocialGraphResult(string Error, bool Cancelled, IReadOnlyDictionary<string, string> Data, ServicePicture? Picture = null)
    : SocialResult(Error, Cancelled, Data);

public sealed record SocialShareResult(string Error, bool Cancelled, IReadOnlyDictionary<string, string> Data)
    : SocialResult(Error, Cancelled, Data);

public sealed record SocialShareContent(string ContentUrl, string Title, string Description, string PictureUrl);
