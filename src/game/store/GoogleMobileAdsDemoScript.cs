using System.Globalization;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The ad manager on "AdManager", one instance for the whole game: keeps one interstitial and one rewarded video
/// loaded, shows an interstitial when the death menu starts another run (at most once per 50 s of game time), shows
/// a rewarded video when the store or the death menu asks, and hands the reward to the screen that asked.
/// </summary>
public sealed class GoogleMobileAdsDemoScript : Behaviour
{
    // ---- the rewarded scenarios: who asked for the video being shown
    public const string NoScenario = "";
    public const string CoinsReward = "CoinsReward";
    public const string BulletsReward = "BulletsReward";
    public const string PlayerRespawnScenario = "PlayerRespawn";

    /// <summary>Seconds of game time that interstitials are held back after one was offered.</summary>
    public const float InterstitialHoldBackSeconds = 50f;

    public const string NotLoadedNotice = "Rewarded ad not loaded";
    public const string FailedToShowNotice = "Rewarded ad failed to show";

    /// <summary>The ad network; the world's offline one unless the content sets another.</summary>
    public IAdNetwork? AdNetwork;

    public IInterstitialAd? interstitial;
    public IRewardedAd? rewardedAd;

    /// <summary>The ad manager that came first (class-wide), or null.</summary>
    public static GoogleMobileAdsDemoScript? instance => World.CurrentOrNull is { } w ? OneInstance.Get<GoogleMobileAdsDemoScript>(w) : null;

    /// <summary>"" (nobody), <see cref="CoinsReward"/>, <see cref="BulletsReward"/> or <see cref="PlayerRespawnScenario"/>. Callers set it.</summary>
    public string rewardedScenario = NoScenario;
    /// <summary>True while interstitials are held back after one was offered. The death menu reads it.</summary>
    public bool AdLimiter;

    protected override void BeforeFirstFrame()
    {
        AdLimiter = false;
        rewardedScenario = NoScenario;
        // A later copy removes itself at the end of this frame; the rest of the frame still runs for it, and its
        // handles are let go when it goes (Removed).
        OneInstance.Claim(this);
        var network = AdNetwork ??= OfflineServices.AdNetwork(World);
        HouseAds.Supply(network);
        network.SetPauseOnBackground(true);
        network.Initialize(static () => { });
        CreateAndLoadRewardedAd();
        RequestInterstitial();
    }

    protected override void Removed()
    {
        // A dead copy must not go on answering its ads' events: with loads failing, each failure would ask again,
        // for ever, on behalf of an ad manager that no longer exists.
        ReleaseInterstitial();
        ReleaseRewarded();
    }

    // ---------------------------------------------------------------- requests

    void RequestInterstitial()
    {
        ReleaseInterstitial();
        var ad = AdNetwork!.CreateInterstitial(BuildSettings.Of(World).InterstitialAdUnitId);
        interstitial = ad;
        ad.Loaded += HandleInterstitialLoaded;
        ad.FailedToLoad += HandleInterstitialFailedToLoad;
        ad.Opening += HandleInterstitialOpened;
        ad.Closed += HandleInterstitialClosed;
        ad.LeavingApplication += HandleInterstitialLeftApplication;
        ad.Load(AdRequest.Empty);
    }

    void ReleaseInterstitial()
    {
        var ad = interstitial;
        if (ad == null) return;
        ad.Loaded -= HandleInterstitialLoaded;
        ad.FailedToLoad -= HandleInterstitialFailedToLoad;
        ad.Opening -= HandleInterstitialOpened;
        ad.Closed -= HandleInterstitialClosed;
        ad.LeavingApplication -= HandleInterstitialLeftApplication;
        ad.Destroy();
        interstitial = null;
    }

    /// <summary>Makes and loads a fresh rewarded video; the previous handle is dropped.</summary>
    public void CreateAndLoadRewardedAd()
    {
        ReleaseRewarded(keepReward: true);
        var ad = AdNetwork!.CreateRewardedAd(BuildSettings.Of(World).RewardedAdUnitId);
        rewardedAd = ad;
        ad.Loaded += HandleRewardedAdLoaded;
        ad.FailedToLoad += HandleRewardedAdFailedToLoad;
        ad.Opening += HandleRewardedAdOpening;
        ad.FailedToShow += HandleRewardedAdFailedToShow;
        var video = new Video(ad);
        video.Handler = reward => RewardEarned(video, reward);
        ad.EarnedReward += video.Handler;
        videos.Add(video);
        ad.Closed += HandleRewardedAdClosed;
        ad.Load(AdRequest.Empty);
    }

    /// <summary>
    /// A rewarded video and the scenario it was shown for. A network may report the reward late, after the next
    /// video has started for another screen: the reward pays what its own video was watched for, once.
    /// </summary>
    sealed class Video(IRewardedAd ad)
    {
        public readonly IRewardedAd Ad = ad;
        public string Scenario = NoScenario;
        public Action<AdReward>? Handler;
    }

    /// <summary>The current video and the dropped ones still owed a reward (a few at most).</summary>
    readonly List<Video> videos = new();
    const int MaxOwedVideos = 4;

    Video? Current() => rewardedAd == null ? null : videos.Find(v => v.Ad == rewardedAd);

    void Forget(Video v)
    {
        v.Ad.EarnedReward -= v.Handler;
        videos.Remove(v);
    }

    // A dropped handle keeps its network-side life (the interface has no destroy for it) but no longer reaches us,
    // except, while we live, for its reward: a network may report the reward after "closed", which loads the next
    // video, and that reward must still be paid.
    void ReleaseRewarded(bool keepReward = false)
    {
        var ad = rewardedAd;
        if (ad == null) return;
        ad.Loaded -= HandleRewardedAdLoaded;
        ad.FailedToLoad -= HandleRewardedAdFailedToLoad;
        ad.Opening -= HandleRewardedAdOpening;
        ad.FailedToShow -= HandleRewardedAdFailedToShow;
        // Kept only if it was shown for something: its reward may still come (not once we are gone ourselves).
        if (!keepReward) while (videos.Count > 0) Forget(videos[0]);
        if (Current() is { } video && video.Scenario == NoScenario) Forget(video);
        while (videos.Count > MaxOwedVideos) Forget(videos[0]);
        ad.Closed -= HandleRewardedAdClosed;
        rewardedAd = null;
    }

    // ---------------------------------------------------------------- operations for other screens

    /// <summary>Shows the interstitial if one is loaded. Only the death menu's run-again button asks.</summary>
    public void ShowInterstitial()
    {
        if (interstitial is { IsLoaded: true }) interstitial.Show();
        else Log.Info("Interstitial is not ready yet");
    }

    /// <summary>Shows the rewarded video for the scenario the caller has just set; the reward comes with the earned-reward event.</summary>
    public void ShowRewardedAd()
    {
        if (rewardedAd is { IsLoaded: true })
        {
            if (Current() is { } video) video.Scenario = rewardedScenario;
            rewardedAd.Show();
            return;
        }
        Log.Info("Rewarded ad is not ready yet");
        Notice(NotLoadedNotice, NotLoadedNotice);
        rewardedScenario = NoScenario;
        CreateAndLoadRewardedAd();
    }

    /// <summary>Holds interstitials back for 50 s of game time; started by name by the run-again button.</summary>
    IEnumerator<Wait> LimitAds()
    {
        AdLimiter = true;
        Log.Info("AdLimiter = " + AdLimiter);
        yield return Wait.Seconds(InterstitialHoldBackSeconds);
        AdLimiter = false;
        Log.Info("AdLimiter = " + AdLimiter);
    }

    // ---------------------------------------------------------------- interstitial events

    public void HandleInterstitialLoaded() => Log.Info("HandleInterstitialLoaded event received");

    public void HandleInterstitialFailedToLoad(AdError error)
    {
        Log.Info("HandleInterstitialFailedToLoad event received with message: " + error.Message);
        RequestInterstitial();
    }

    public void HandleInterstitialOpened() => Log.Info("HandleInterstitialOpened event received");

    public void HandleInterstitialClosed()
    {
        Log.Info("HandleInterstitialClosed event received");
        RequestInterstitial();
    }

    public void HandleInterstitialLeftApplication() => Log.Info("HandleInterstitialLeftApplication event received");

    // ---------------------------------------------------------------- rewarded events

    public void HandleRewardedAdLoaded() => Log.Info("HandleRewardedAdLoaded event received");

    public void HandleRewardedAdFailedToLoad(AdError error)
    {
        Log.Info("HandleRewardedAdFailedToLoad event received with message: " + error.Message);
        CreateAndLoadRewardedAd();
    }

    public void HandleRewardedAdOpening() => Log.Info("HandleRewardedAdOpening event received");

    public void HandleRewardedAdFailedToShow(AdError error)
    {
        Log.Info("HandleRewardedAdFailedToShow event received with message: " + error.Message);
        Notice(FailedToShowNotice, NotLoadedNotice);
        rewardedScenario = NoScenario;
        if (Current() is { } video) video.Scenario = NoScenario;
    }

    /// <summary>The scenario stays as it was: a video closed before its end earned nothing, and the next caller overwrites it.</summary>
    public void HandleRewardedAdClosed()
    {
        Log.Info("HandleRewardedAdClosed event received");
        CreateAndLoadRewardedAd();
    }

    /// <summary>The reward of the current video (the network reports each video's own through <see cref="RewardEarned"/>).</summary>
    public void HandleUserEarnedReward(AdReward reward)
    {
        if (Current() is { } video) RewardEarned(video, reward);
    }

    /// <summary>
    /// The network's amount and type are only logged: what the player gets is fixed by the scenario the video was
    /// shown for. A video pays once; a dropped one is let go once it has paid.
    /// </summary>
    void RewardEarned(Video video, AdReward reward)
    {
        Log.Info("HandleRewardedAdRewarded event received for " + reward.Amount.ToString(CultureInfo.InvariantCulture) + " " + reward.Type);
        string scenario = video.Scenario;
        video.Scenario = NoScenario;
        bool current = video.Ad == rewardedAd;
        if (!current) Forget(video);
        switch (scenario)
        {
            case CoinsReward: StoreScreen(scenario)?.CoinsRewardByRewardedAd(); break;
            case BulletsReward: StoreScreen(scenario)?.BulletsRewardByRewardedAd(); break;
            case PlayerRespawnScenario: DeathMenu(scenario)?.PlayerRespawn(); break;
        }
        if (current) rewardedScenario = NoScenario;
    }

    // ---------------------------------------------------------------- the screens that asked

    /// <summary>The notice of the screen that asked: <paramref name="storeText"/> in the store, <paramref name="deathMenuText"/> in the death menu.</summary>
    void Notice(string storeText, string deathMenuText)
    {
        switch (rewardedScenario)
        {
            case CoinsReward:
            case BulletsReward:
                var store = StoreScreen(rewardedScenario);
                if (store == null) return;
                if (store.NotEnoghCoinsText != null) store.NotEnoghCoinsText.Text = storeText;
                ((Behaviour)store).StartRoutine("NotEnoughCoins");
                break;
            case PlayerRespawnScenario:
                var menu = DeathMenu(rewardedScenario);
                if (menu == null) return;
                menu.NotEnoughVideosText!.Text = deathMenuText;
                menu.StartRoutine("NotEnoughVideos");
                break;
        }
    }

    // Found by name at the moment of the call: a screen that is gone (or hidden) gets nothing.
    IRewardedVideoStore? StoreScreen(string scenario) => Present<IRewardedVideoStore>(StoreMenuName, scenario);
    PlayerDieMenuScript? DeathMenu(string scenario) => Present<PlayerDieMenuScript>(PlayerDieMenuScript.ObjectName, scenario);

    T? Present<T>(string objectName, string scenario) where T : class
    {
        var target = Find(objectName)?.GetComponent<T>();
        if (target == null) Log.Warning($"Ad manager: no \"{objectName}\" to take the '{scenario}' answer; nothing is granted or shown.");
        return target;
    }

    public const string StoreMenuName = "Store_Menu";
}
