namespace Tarnwick.Platform;

/// <summary>
/// An ad network with no network: ads load after a short real-time delay, an interstitial is a full-screen panel the
/// player closes after a few seconds, a rewarded video is a full-screen panel with a countdown whose end earns the
/// reward. Everything counts in real time, because the game that asks for a video is often paused. Every event is
/// posted to the world's service queue, so handlers run on the game thread at the start of a later frame, as they
/// would with a real network.
/// </summary>
public sealed class OfflineAdNetwork : IAdNetwork
{
    internal readonly World World;
    public OfflineAdSettings Settings { get; }

    /// <summary>Whether a full-screen ad holds the game's clock while it covers the game.</summary>
    public bool PausesGame { get; private set; }
    public bool Initialized { get; private set; }
    /// <summary>The full-screen ad on screen, or null.</summary>
    public OfflineAdPanel? Showing { get; internal set; }
    /// <summary>Loads asked for so far (tests watch retries with it).</summary>
    public int LoadsStarted { get; private set; }

    /// <summary>
    /// What the offline ads show: the game's own house ads, taken in turn. Empty, a plain placeholder shows.
    /// </summary>
    public List<OfflineAdCreative> HouseAds { get; } = new();
    int nextHouseAd;

    internal OfflineAdCreative NextCreative(bool rewarded)
    {
        if (HouseAds.Count == 0) return rewarded ? OfflineAdCreative.PlaceholderVideo : OfflineAdCreative.Placeholder;
        var c = HouseAds[nextHouseAd % HouseAds.Count];
        nextHouseAd = (nextHouseAd + 1) % HouseAds.Count;
        return c;
    }

    public OfflineAdNetwork(World world, OfflineAdSettings? settings = null)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        Settings = settings ?? new OfflineAdSettings();
    }

    public void SetPauseOnBackground(bool pause) => PausesGame = pause;

    public void Initialize(Action onInitialized)
    {
        ArgumentNullException.ThrowIfNull(onInitialized);
        World.Services.Post(() => { Initialized = true; onInitialized(); });
    }

    public IInterstitialAd CreateInterstitial(string adUnitId) => new OfflineInterstitialAd(this, adUnitId ?? "");
    public IRewardedAd CreateRewardedAd(string adUnitId) => new OfflineRewardedAd(this, adUnitId ?? "");

    internal void Post(Action answer) => World.Services.Post(answer);

    internal void StartLoad(OfflineAd ad, int generation)
    {
        LoadsStarted++;
        World.Services.PostAfter(Settings.LoadDelaySeconds, () => ad.FinishLoad(generation, LoadFailure(ad)));
    }

    // Decided when the answer comes, so a switch flipped while a load is under way counts for it.
    string? LoadFailure(OfflineAd ad) =>
        string.IsNullOrWhiteSpace(ad.AdUnitId) ? OfflineAdSettings.BadUnitMessage
        : Settings.FailLoads ? OfflineAdSettings.LoadFailureMessage
        : !Settings.Fill ? OfflineAdSettings.NoFillMessage
        : null;

    internal void Open(OfflineAd ad, bool rewarded)
    {
        Showing = OfflineAdPanel.Build(this, ad, rewarded);
    }
}

/// <summary>One house ad: its texts, an optional picture (a host-drawn picture name) and its colours.</summary>
public sealed record OfflineAdCreative(string Title, string Line, string Picture, Rgba Background, Rgba Accent, Rgba Text)
{
    internal static readonly OfflineAdCreative Placeholder =
        new("Advertisement", "An ad would show here.", "", Rgba.Hex(0x101418), Rgba.Hex(0xF2C14E), Rgba.Hex(0xF4EAD5));
    internal static readonly OfflineAdCreative PlaceholderVideo = Placeholder with { Line = "Watch to the end for your reward." };
}

/// <summary>What the two offline ad kinds share: loading, the one-time show and the events both have.</summary>
public abstract class OfflineAd
{
    internal enum State { Empty, Loading, Loaded, Showing, Spent }

    internal readonly OfflineAdNetwork Network;
    internal State state;
    int loadGeneration;
    /// <summary>Destroyed (interstitials only): raises nothing more.</summary>
    protected bool destroyed;

    public string AdUnitId { get; }

    public event Action? Loaded;
    public event Action<AdError>? FailedToLoad;
    public event Action? Opening;
    public event Action? Closed;

    internal OfflineAd(OfflineAdNetwork network, string adUnitId) { Network = network; AdUnitId = adUnitId; }

    public bool IsLoaded => state == State.Loaded && !destroyed;
    /// <summary>On screen now.</summary>
    public bool IsShowing => state == State.Showing;

    public void Load(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        // An ad on screen cannot be reloaded under the player's eyes; the caller loads again after it closes.
        if (destroyed || state == State.Showing) return;
        state = State.Loading;
        Network.StartLoad(this, ++loadGeneration);
    }

    internal void FinishLoad(int generation, string? failure)
    {
        // Only the latest request answers; an older one was overtaken by a reload.
        if (destroyed || generation != loadGeneration || state != State.Loading) return;
        if (failure == null) { state = State.Loaded; Loaded?.Invoke(); }
        else { state = State.Empty; FailedToLoad?.Invoke(new AdError(failure)); }
    }

    public void Show()
    {
        if (destroyed) return;
        if (state != State.Loaded) { NotShown(OfflineAdSettings.NotLoadedMessage, spent: false); return; }
        if (Network.Showing != null) { NotShown(OfflineAdSettings.BusyMessage, spent: false); return; }
        if (Network.Settings.FailShows) { NotShown(OfflineAdSettings.ShowFailureMessage, spent: true); return; }
        state = State.Showing;
        Network.Open(this, this is OfflineRewardedAd);
        Network.Post(RaiseOpening);
    }

    /// <summary>A show that did not happen. <paramref name="spent"/>: the network used the ad up trying.</summary>
    internal abstract void NotShown(string message, bool spent);

    internal void PanelClosed()
    {
        state = State.Spent;
        Network.Post(RaiseClosed);
    }

    void RaiseOpening() { if (!destroyed) Opening?.Invoke(); }
    protected void RaiseClosed() { if (!destroyed) Closed?.Invoke(); }
}

public sealed class OfflineInterstitialAd : OfflineAd, IInterstitialAd
{
    /// <summary>Never raised offline: there is no advertiser's page to leave for.</summary>
    public event Action? LeavingApplication { add { } remove { } }

    internal OfflineInterstitialAd(OfflineAdNetwork network, string adUnitId) : base(network, adUnitId) { }

    public bool IsDestroyed => destroyed;

    public void Destroy()
    {
        if (destroyed) return;
        destroyed = true;
        if (state == State.Showing) Network.Showing?.Dismiss();
    }

    internal override void NotShown(string message, bool spent)
    {
        // The handle has no failed-to-show event: a refused show uses the ad up and reports it closed, so the game
        // asks for a fresh one as it does after any interstitial. Asking for one that is not loaded does nothing.
        if (!spent) return;
        state = State.Spent;
        Network.Post(RaiseClosed);
    }
}

public sealed class OfflineRewardedAd : OfflineAd, IRewardedAd
{
    public event Action<AdError>? FailedToShow;
    public event Action<AdReward>? EarnedReward;

    internal OfflineRewardedAd(OfflineAdNetwork network, string adUnitId) : base(network, adUnitId) { }

    internal override void NotShown(string message, bool spent)
    {
        // A rewarded ad that fails to show stays as it was: the next show asks it again.
        var error = new AdError(message);
        Network.Post(() => FailedToShow?.Invoke(error));
    }

    internal void VideoFinished()
    {
        var reward = new AdReward(Network.Settings.RewardAmount, Network.Settings.RewardType);
        Network.Post(() => EarnedReward?.Invoke(reward));
    }
}
