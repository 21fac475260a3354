/*
 * Replaces the ad network and the store screen so that a test can drive the ad manager step by
 * step. The fake ads only record Load and Show; nothing loads, opens or closes until the test
 * calls a Raise method, which fires the matching event at whoever has subscribed. Created ads stay
 * in the network's lists, so a test can count requests and still raise events on an ad that has
 * been replaced.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>An ad network a test drives by hand: it records every call and raises events when told.</summary>
sealed class FakeAdNetwork : IAdNetwork
{
    /// <summary>
    /// Null means that SetPauseOnBackground was not called, which a plain bool could not tell from
    /// false.
    /// </summary>
    public bool? PauseOnBackground;
    public int Initializations;
    public readonly List<FakeInterstitial> Interstitials = new();
    public readonly List<FakeRewarded> Rewarded = new();

    public void SetPauseOnBackground(bool pause) => PauseOnBackground = pause;
    /// <summary>
    /// Calls back before it returns, so whatever the caller does once initialised is done within
    /// this call.
    /// </summary>
    public void Initialize(Action onInitialized) { Initializations++; onInitialized(); }
    public IInterstitialAd CreateInterstitial(string adUnitId) { var a = new FakeInterstitial(adUnitId); Interstitials.Add(a); return a; }
    public IRewardedAd CreateRewardedAd(string adUnitId) { var a = new FakeRewarded(adUnitId); Rewarded.Add(a); return a; }

    /// <summary>
    /// The newest ad, so it changes when the manager asks for another; keep the old one in a local
    /// to raise events on it. Throws while the list is empty.
    /// </summary>
    public FakeInterstitial Interstitial => Interstitials[^1];
    public FakeRewarded Video => Rewarded[^1];
}

sealed class FakeInterstitial(string unit) : IInterstitialAd
{
    public readonly string Unit = unit;
    public readonly List<AdRequest> Loads = new();
    public int Shows;
    public bool Destroyed;
    public bool IsLoaded { get; set; }

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;
    public event Action? LeavingApplication;

    public void Load(AdRequest request) => Loads.Add(request);
    public void Show() => Shows++;
    /// <summary>
    /// Leaves the events alone, so listeners that were not removed still show in HasListeners.
    /// </summary>
    public void Destroy() => Destroyed = true;

    /// <summary>
    /// The flag goes first so that a handler reading IsLoaded sees true. Nothing here sets it back,
    /// not even Show.
    /// </summary>
    public void RaiseLoaded() { IsLoaded = true; Loaded?.Invoke(); }
    public void RaiseFailedToLoad(string m) => FailedToLoad?.Invoke(new AdError(m));
    public void RaiseOpening() => Opening?.Invoke();
    public void RaiseClosed() => Closed?.Invoke();
    public void RaiseLeavingApplication() => LeavingApplication?.Invoke();
    /// <summary>
    /// An event without subscribers is null, and only the declaring class can read that, so the
    /// check has to live here.
    /// </summary>
    public bool HasListeners => Loaded != null || FailedToLoad != null || Opening != null || Closed != null || LeavingApplication != null;
}

sealed class FakeRewarded(string unit) : IRewardedAd
{
    public readonly string Unit = unit;
    public readonly List<AdRequest> Loads = new();
    public int Shows;
    public bool IsLoaded { get; set; }

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;
    public event Action? Opening;
    public event Action<AdError>? FailedToShow;
    public event Action<AdReward>? EarnedReward;
    public event Action? Closed;

    public void Load(AdRequest request) => Loads.Add(request);
    public void Show() => Shows++;

    public void RaiseLoaded() { IsLoaded = true; Loaded?.Invoke(); }
    public void RaiseFailedToLoad(string m) => FailedToLoad?.Invoke(new AdError(m));
    public void RaiseOpening() => Opening?.Invoke();
    public void RaiseFailedToShow(string m) => FailedToShow?.Invoke(new AdError(m));
    /// <summary>
    /// Independent of Show and Closed, so a test can report a reward in whatever order it needs,
    /// even after closing.
    /// </summary>
    public void RaiseEarned(double amount, string type) => EarnedReward?.Invoke(new AdReward(amount, type));
    public void RaiseClosed() => Closed?.Invoke();
    public bool HasListeners => Loaded != null || FailedToLoad != null || Opening != null || FailedToShow != null || EarnedReward != null || Closed != null;
}

/// <summary>The store screen as the ad manager sees it: it counts grants and notices.</summary>
sealed class FakeStore : Behaviour, IRewardedVideoStore
{
    public int Coins, Bullets, Notices;
    public TextWidget? NotEnoghCoinsText { get; set; }
    public void CoinsRewardByRewardedAd() => Coins++;
    public void BulletsRewardByRewardedAd() => Bullets++;

    /// <summary>
    /// Private and called by nothing in this class: it is reached by its name as a routine, so
    /// renaming it compiles but stops the notice count. As an iterator it runs its body only when
    /// stepped, so Notices counts routines that really ran.
    /// </summary>
    IEnumerator<Wait> NotEnoughCoins()
    {
        Notices++;
        yield break;
    }
}
