using System.Numerics;
using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The store panel on "Store_Menu": sells a mega head start, five bullets, a shield or a green gem for coins, offers
/// the coins and bullets videos through the ad manager and the four bundles through the purchase manager, and shows
/// every grant as a flight from where it came to the balance it joins. What is bought is written to the profile at
/// once, with the coins it cost; the balances shown lag by what is still in flight, so leaving the store (or the
/// game) mid-flight loses nothing.
/// </summary>
public sealed class Store_Actions : Behaviour, IRewardedVideoStore
{
    public const string ObjectName = "Store_Menu";
    public const string NeedMoreCoins = "Need More Coins";
    /// <summary>Game seconds a notice shows.</summary>
    public const float NoticeSeconds = 0.5f;
    public const string EventId = "1";

    public SoundSource? BriefCaseSound, BriefCaseSound2;
    public SceneObject? NotEnoughCoinsObject;
    public TextWidget? NotEnoghCoinsText { get; set; }
    public bool NotEnoughCoinsFlag;
    public TextWidget? coinsBundleInnAppPurchasePrice, headStartBundleInnAppPurchasePrice, shieldsBundleInnAppPurchasePrice, gemsBundleInnAppPurchasePrice;
    public SceneObject? particleEffect;
    public SceneObject? TotalCoinsText, updateHeadStartButton, updateShieldsButton, updateGreenGemsButton, updateBulletsButton;
    public SceneObject? coinsVideoButton, bulletsVideoButton;
    public SceneObject? coinsInAppPurchaseButton, headStartInAppPurchaseButton, shieldsInAppPurchaseButton, greenGemsInAppPurchaseButton;
    /// <summary>The widget the sparkle flies in: its local position is a point of this widget's rectangle from the top left.</summary>
    public Widget? FlightLayer;
    /// <summary>The numbers on the five balance displays, in <see cref="Balances"/> order.</summary>
    public readonly TextWidget?[] BalanceTexts = new TextWidget?[Balances.Length];

    /// <summary>The run balances the store shows, in display order.</summary>
    public static readonly string[] Balances =
    [
        ProfileKeys.GameLifeTimeCoins, ProfileKeys.GameLifeTimeMegaHeadStarts, ProfileKeys.GameLifeTimeShields,
        ProfileKeys.GreenGems, ProfileKeys.Bullets,
    ];
    const int Coins = 0, HeadStarts = 1, Shields = 2, Gems = 3, Bullets = 4;
    /// <summary>The picture that flies to each balance.</summary>
    public static readonly string[] BalancePictures = ["coin", "star", "shield", "gem", "bullet"];

    /// <summary>A coin purchase: price, what it adds, the flight's target and time, its routine and event.</summary>
    public readonly record struct CoinGood(int Price, int Balance, int Amount, float Seconds, string Routine, string Event);

    public static readonly CoinGood HeadStartGood = new(20, HeadStarts, 1, 1, "HeadStartParticleEffectIenumerator", "MegaHeadStart Simple-Purchase Button Clicked");
    public static readonly CoinGood BulletsGood = new(5, Bullets, 5, 2, "BulletsParticleEffectIenumerator", "Bullets Simple-Purchase Button Clicked");
    public static readonly CoinGood ShieldGood = new(20, Shields, 1, 1, "ShieldsParticleEffectIenumerator", "Shield Simple-Purchase Button Clicked");
    public static readonly CoinGood GemGood = new(20, Gems, 1, 1, "GreenGemsParticleEffectIenumerator", "GreenGems Simple-Purchase Button Clicked");

    /// <summary>Video payouts, drawn over [min, max).</summary>
    public const int CoinsVideoMin = 5, CoinsVideoMaxExclusive = 40, BulletsVideoMin = 5, BulletsVideoMaxExclusive = 20;
    /// <summary>Game seconds of every video and bundle flight.</summary>
    public const float RewardFlightSeconds = 2f;

    // Amounts already in the profile whose flight has not landed, per balance.
    readonly int[] inFlight = new int[Balances.Length];

    protected override void BeforeFirstFrame()
    {
        particleEffect?.SetActive(false);
        NotEnoughCoinsFlag = false;
        var iap = IAPManager.instance;
        if (iap != null)
        {
            SetPrice(coinsBundleInnAppPurchasePrice, iap.GetProductPriceFromStore(iap.coinsBundle));
            SetPrice(headStartBundleInnAppPurchasePrice, iap.GetProductPriceFromStore(iap.headStartBundle));
            SetPrice(shieldsBundleInnAppPurchasePrice, iap.GetProductPriceFromStore(iap.shieldsBundle));
            SetPrice(gemsBundleInnAppPurchasePrice, iap.GetProductPriceFromStore(iap.gemsBundle));
        }
        RefreshPriceTexts();
    }

    protected override void EveryFrame()
    {
        for (int i = 0; i < Balances.Length; i++)
            BalanceTexts[i]?.SetNumber(PrefStore.SaturatingAdd(Prefs.GetInt(Balances[i]), -inFlight[i]));
        // The service may answer while the store shows: the prices appear without waiting for a click.
        if (coinsBundleInnAppPurchasePrice is { Text.Length: 0 }) RefreshPriceTexts();
    }

    protected override void OnLiveChanged(bool live)
    {
        base.OnLiveChanged(live);
        if (live) return;
        // Hidden: the routines end, so the flights and the notice are put away here; the balances then show what
        // the profile holds, and the next visit starts with no notice hanging.
        Array.Clear(inFlight);
        particleEffect?.SetActive(false);
        NotEnoughCoinsObject?.SetActive(false);
        if (NotEnoghCoinsText != null) NotEnoghCoinsText.Text = NeedMoreCoins;
        NotEnoughCoinsFlag = false;
    }

    static void SetPrice(TextWidget? text, string price) { if (text != null) text.Text = price; }

    /// <summary>Puts the four prices in once the purchase manager has them; until then the texts stay as they are.</summary>
    public void RefreshPriceTexts()
    {
        var iap = IAPManager.instance;
        if (iap == null || iap.GetProductPriceFromStore(iap.coinsBundle).Length == 0) return;
        SetPrice(coinsBundleInnAppPurchasePrice, iap.GetProductPriceFromStore(iap.coinsBundle));
        SetPrice(headStartBundleInnAppPurchasePrice, iap.GetProductPriceFromStore(iap.headStartBundle));
        SetPrice(shieldsBundleInnAppPurchasePrice, iap.GetProductPriceFromStore(iap.shieldsBundle));
        SetPrice(gemsBundleInnAppPurchasePrice, iap.GetProductPriceFromStore(iap.gemsBundle));
    }

    // ---- coin purchases

    public void MegaHeadStartPurchase() => BuyWithCoins(HeadStartGood, updateHeadStartButton);
    public void BulletsPurchase() => BuyWithCoins(BulletsGood, updateBulletsButton);
    public void ShieldPurchase() => BuyWithCoins(ShieldGood, updateShieldsButton);
    public void GreenGemsPurchase() => BuyWithCoins(GemGood, updateGreenGemsButton);

    void BuyWithCoins(in CoinGood good, SceneObject? target)
    {
        BriefCaseSound?.Play();
        if (Prefs.GetInt(ProfileKeys.GameLifeTimeCoins) >= good.Price)
        {
            // Both in one frame, so they reach the disk together.
            Prefs.AddInt(ProfileKeys.GameLifeTimeCoins, -good.Price);
            Fly(good.Routine, TotalCoinsText, target, good.Seconds, good.Balance, good.Amount);
        }
        else if (!NotEnoughCoinsFlag) StartRoutine("NotEnoughCoins");
        LogEvent(good.Event);
    }

    // ---- videos

    public void CoinsVideoClick() => Video(GoogleMobileAdsDemoScript.CoinsReward, "Coins Video-Purchase Button Clicked");
    public void BulletsVideoClick() => Video(GoogleMobileAdsDemoScript.BulletsReward, "Bullets Video-Purchase Button Clicked");

    void Video(string scenario, string eventMessage)
    {
        BriefCaseSound?.Play();
        var ads = FindBehaviour<GoogleMobileAdsDemoScript>(DeathContent.AdManagerName);
        if (ads != null)
        {
            ads.rewardedScenario = scenario;
            ads.ShowRewardedAd();
        }
        else Log.Warning("Store: no \"AdManager\"; the video cannot be shown.");
        LogEvent(eventMessage);
    }

    public void CoinsRewardByRewardedAd() =>
        Fly("RewardedAdCoinsParticleEffectIenumerator", coinsVideoButton, TotalCoinsText, RewardFlightSeconds, Coins, Random.Range(CoinsVideoMin, CoinsVideoMaxExclusive));

    public void BulletsRewardByRewardedAd() =>
        Fly("RewardedAdBulletsParticleEffectIenumerator", bulletsVideoButton, updateBulletsButton, RewardFlightSeconds, Bullets, Random.Range(BulletsVideoMin, BulletsVideoMaxExclusive));

    // ---- bundles: the purchase manager grants; the store refreshes its prices, asks, and animates what arrives

    public void CoinsBundleInnAppPurchase() => Bundle(i => i.BuyCoinBundle(), "Coins InnApp-Purchase Button Clicked");
    public void HeadStartBundleInnAppPurchase() => Bundle(i => i.BuyHeadStartBundle(), "MegaHeadStart InnApp-Purchase Button Clicked");
    public void ShieldsBundleInnAppPurchase() => Bundle(i => i.BuyShieldsBundle(), "Shield InnApp-Purchase Button Clicked");
    public void GemsBundleInnAppPurchase() => Bundle(i => i.BuyGemsBundle(), "Gems InnApp-Purchase Button Clicked");

    void Bundle(Action<IAPManager> buy, string eventMessage)
    {
        RefreshPriceTexts();
        var iap = IAPManager.instance;
        if (iap != null) buy(iap);
        else Log.Warning("Store: no purchase manager; the bundle cannot be bought.");
        LogEvent(eventMessage);
    }

    /// <summary>The bundle grants' animations; the purchase manager has already written the grant.</summary>
    public void CoinsBundleRewardByInnAppPurchase() => Landing("CoinsBundleInAppPurchaseParticleEffectIenumerator", coinsInAppPurchaseButton, TotalCoinsText, Coins, IAPManager.Bundles[0].Amount);
    public void HeadStartBundleRewardByInnAppPurchase() => Landing("HeadStartBundleInAppPurchaseParticleEffectIenumerator", headStartInAppPurchaseButton, updateHeadStartButton, HeadStarts, IAPManager.Bundles[1].Amount);
    public void ShieldsBundleRewardByInnAppPurchase() => Landing("ShieldsBundleInAppPurchaseParticleEffectIenumerator", shieldsInAppPurchaseButton, updateShieldsButton, Shields, IAPManager.Bundles[2].Amount);
    public void GreenGemsBundleRewardByInnAppPurchase() => Landing("GreenGemsBundleInAppPurchaseParticleEffectIenumerator", greenGemsInAppPurchaseButton, updateGreenGemsButton, Gems, IAPManager.Bundles[3].Amount);

    // ---- flights

    /// <summary>Adds the amount to the profile now and shows it arriving when the flight lands.</summary>
    void Fly(string routine, SceneObject? from, SceneObject? to, float seconds, int balance, int amount)
    {
        Prefs.AddInt(Balances[balance], amount);
        Landing(routine, from, to, balance, amount, seconds);
    }

    void Landing(string routine, SceneObject? from, SceneObject? to, int balance, int amount, float seconds = RewardFlightSeconds) =>
        StartRoutine(Flight(from, to, seconds, balance, amount), routine);

    IEnumerator<Wait> Flight(SceneObject? from, SceneObject? to, float seconds, int balance, int amount)
    {
        inFlight[balance] += amount;
        if (particleEffect != null)
        {
            if (particleEffect.GetComponent<ImageWidget>() is { } image) image.Picture = BalancePictures[balance];
            particleEffect.Placement.LocalPosition = ToLayer(from);
            particleEffect.SetActive(true);
            World.Tweens.MoveLocal(particleEffect.Placement, ToLayer(to), seconds);
        }
        yield return Wait.Seconds(seconds);
        inFlight[balance] = Math.Max(0, inFlight[balance] - amount);
        BriefCaseSound2?.Play();
        particleEffect?.SetActive(false);
    }

    Vector3 ToLayer(SceneObject? o)
    {
        if (o?.GetComponent<Widget>() is not { } w) return Vector3.Zero;
        var origin = FlightLayer is { } layer ? new Vector2(layer.Rect.X, layer.Rect.Y) : Vector2.Zero;
        return new Vector3(w.Rect.Center - origin, 0);
    }

    // ---- notice

    IEnumerator<Wait> NotEnoughCoins()
    {
        NotEnoughCoinsFlag = true;
        NotEnoughCoinsObject?.SetActive(true);
        yield return Wait.Seconds(NoticeSeconds);
        NotEnoughCoinsObject?.SetActive(false);
        if (NotEnoghCoinsText != null) NotEnoghCoinsText.Text = NeedMoreCoins;
        NotEnoughCoinsFlag = false;
    }

    void LogEvent(string message) => FindBehaviour<CentralFunctions>(DeathContent.CentralObjectName)?.FirebaseLogEvent(message, EventId);
}
