namespace Tarnwick.Platform;

/// <summary>The mobile ad network: interstitial and rewarded-video ads. Every event is raised on the game thread.</summary>
public interface IAdNetwork
{
    /// <summary>Whether the game pauses while a full-screen ad covers it.</summary>
    void SetPauseOnBackground(bool pause);
    void Initialize(Action onInitialized);
    IInterstitialAd CreateInterstitial(string adUnitId);
    IRewardedAd CreateRewardedAd(string adUnitId);
}

public interface IInterstitialAd
{
    event Action? Loaded;
    event Action<AdError>? FailedToLoad;
    event Action? Opening;
    event Action? Closed;
    event Action? LeavingApplication;

    /// <summary>Starts loading; the outcome arrives as <see cref="Loaded"/> or <see cref="FailedToLoad"/>.</summary>
    void Load(AdRequest request);
    /// <summary>True when <see cref="Show"/> will play an ad.</summary>
    bool IsLoaded { get; }
    void Show();
    /// <summary>Releases the ad; it raises no more events.</summary>
    void Destroy();
}

public interface IRewardedAd
{
    event Action? Loaded;
    event Action<AdError>? FailedToLoad;
    event Action? Opening;
    event Action<AdError>? FailedToShow;
    event Action<AdReward>? EarnedReward;
    event Action? Closed;

    void Load(AdRequest request);
    bool IsLoaded { get; }
    void Show();
}

public readonly record struct AdError(string Message);

/// <summary>What the network says was earned; the game grants by its own scenario and only logs this.</summary>
public readonly record struct AdReward(double Amount, string Type);

/// <summary>An ad request. The game asks with no keywords, targeting or extras.</summary>
public sealed record AdRequest(IReadOnlyList<string> Keywords)
{
    public static readonly AdRequest Empty = new(Array.Empty<string>());
}
