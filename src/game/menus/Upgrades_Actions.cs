using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The upgrades panel: four lines (magnet, mega head start, coin value, shield), each from level 0 to 4, bought one
/// level a click with the run's coins. Every frame it shows each line's level marks and the price of its next level.
/// </summary>
public sealed class Upgrades_Actions : Behaviour
{
    public const int MaxLevel = 4;
    /// <summary>Game seconds the not-enough-coins notice shows.</summary>
    public const float NoticeSeconds = 0.5f;

    /// <summary>Price in coins of the next level, by current level; none at the top.</summary>
    public static readonly int[] Prices = [250, 500, 1000, 2000];
    /// <summary>The price button's text, by current level.</summary>
    public static readonly string[] PriceTexts = ["250", "500", "1000", "2000", "****"];

    /// <summary>One upgrade line: its level key and the event logged when its coins are short (the magnet logs none).</summary>
    public readonly record struct Line(string Key, string? ShortEvent);

    public static readonly Line Magnet = new(ProfileKeys.MagnetUpgrade, null);
    public static readonly Line MegaHeadStart = new(ProfileKeys.MegaHeadStartUpgrade, "MegaHeadStart Upgrade Button Clicked");
    public static readonly Line Coin = new(ProfileKeys.CoinUpgrade, "Coin Upgrade Button Clicked");
    public static readonly Line Shield = new(ProfileKeys.ShieldUpgrade, "Shield Upgrade Button Clicked");
    public const string EventId = "1";

    public SoundSource? BriefCaseSound;
    public SceneObject? NotEnoughCoinsObject;
    public bool NotEnoghCoinsFlag;
    public SceneObject? MagnetFill1, MagnetFill2, MagnetFill3, MagnetFill4;
    public TextWidget? MagnetUpgradeButtonText;
    public SceneObject? MegaHeadStartFill1, MegaHeadStartFill2, MegaHeadStartFill3, MegaHeadStartFill4;
    public TextWidget? MegaHeadStartUpgradeButtonText;
    public SceneObject? CoinFill1, CoinFill2, CoinFill3, CoinFill4;
    public TextWidget? CoinUpgradeButtonText;
    public SceneObject? ShieldFill1, ShieldFill2, ShieldFill3, ShieldFill4;
    public TextWidget? ShieldUpgradeButtonText;

    protected override void BeforeFirstFrame() => NotEnoghCoinsFlag = false;

    protected override void OnLiveChanged(bool live)
    {
        base.OnLiveChanged(live);
        // Hidden mid-notice, the routine ends: the next visit must not find the notice stuck on.
        if (live) return;
        NotEnoughCoinsObject?.SetActive(false);
        NotEnoghCoinsFlag = false;
    }

    public void MagnetButtonAction() => Buy(Magnet);
    public void MegaHeadStartButtonAction() => Buy(MegaHeadStart);
    public void CoinButtonAction() => Buy(Coin);
    public void ShieldButtonAction() => Buy(Shield);

    void Buy(in Line line)
    {
        BriefCaseSound?.Play();
        int level = Prefs.GetInt(line.Key);
        if (level is < 0 or >= MaxLevel) return;
        int price = Prices[level];
        if (Prefs.GetInt(ProfileKeys.GameLifeTimeCoins) >= price)
        {
            Prefs.AddInt(ProfileKeys.GameLifeTimeCoins, -price);
            Prefs.SetInt(line.Key, level + 1);
            return;
        }
        if (!NotEnoghCoinsFlag) StartRoutine("NotEnoughCoinsRoutine");
        if (line.ShortEvent != null) FindBehaviour<CentralFunctions>(DeathContent.CentralObjectName)?.FirebaseLogEvent(line.ShortEvent, EventId);
    }

    IEnumerator<Wait> NotEnoughCoinsRoutine()
    {
        NotEnoghCoinsFlag = true;
        NotEnoughCoinsObject?.SetActive(true);
        yield return Wait.Seconds(NoticeSeconds);
        NotEnoughCoinsObject?.SetActive(false);
        NotEnoghCoinsFlag = false;
    }

    protected override void EveryFrame()
    {
        Show(Magnet.Key, MagnetFill1, MagnetFill2, MagnetFill3, MagnetFill4, MagnetUpgradeButtonText);
        Show(MegaHeadStart.Key, MegaHeadStartFill1, MegaHeadStartFill2, MegaHeadStartFill3, MegaHeadStartFill4, MegaHeadStartUpgradeButtonText);
        Show(Coin.Key, CoinFill1, CoinFill2, CoinFill3, CoinFill4, CoinUpgradeButtonText);
        Show(Shield.Key, ShieldFill1, ShieldFill2, ShieldFill3, ShieldFill4, ShieldUpgradeButtonText);
    }

    void Show(string key, SceneObject? f1, SceneObject? f2, SceneObject? f3, SceneObject? f4, TextWidget? price)
    {
        int level = Prefs.GetInt(key);
        if (level is < 0 or > MaxLevel) return;
        f1?.SetActive(level >= 1);
        f2?.SetActive(level >= 2);
        f3?.SetActive(level >= 3);
        f4?.SetActive(level >= 4);
        if (price != null) price.Text = PriceTexts[level];
    }
}
