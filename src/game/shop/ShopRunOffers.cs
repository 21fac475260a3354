using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>One start-of-run offer of a shop good: the stock it spends, its button's text and picture, its keys.</summary>
public sealed record ShopOffer(string Name, string StockKey, string Label, string Picture, Key[] Keys);

/// <summary>
/// The shop's goods at the start of a run, beside the run's own head start and shield: each good in stock shows an
/// offer button for the run's first seconds; taking it spends exactly one. A head start or a shield starts the
/// boost of the run's own offers; a Tonic slows the whole run to <see cref="TonicTimeScale"/> for
/// <see cref="TonicSeconds"/>.
/// </summary>
public sealed class ShopRunOffers : Behaviour
{
    public static readonly ShopOffer[] Offers =
    [
        new("ShopHeadStartOffer", ProfileKeys.HeadStart, "HEAD START", ShopPictures.HeadStart, [Key.Digit4, Key.PadUp]),
        new("ShopShieldOffer", ProfileKeys.TotalShields, "SHIELD", ShopPictures.Shield, [Key.Digit5, Key.PadDown]),
        new("TonicOffer", ProfileKeys.TotalRedbulls, "TONIC", ShopPictures.Tonic, [Key.Digit6, Key.PadBack]),
    ];
    public const int HeadStart = 0, Shield = 1, Tonic = 2;

    /// <summary>The run's speed while a Tonic works: slow enough to see, fast enough to keep running.</summary>
    public const float TonicTimeScale = 0.6f;
    /// <summary>Seconds of game time a Tonic lasts (10 s on the clock at its time scale).</summary>
    public const float TonicSeconds = 6f;

    /// <summary>Each offer's holder (shown while offered) and button, in <see cref="Offers"/>' order.</summary>
    public SceneObject?[] Holders = new SceneObject?[Offers.Length];
    public Button?[] Buttons = new Button?[Offers.Length];
    /// <summary>Shown while a Tonic works.</summary>
    public SceneObject? TonicBadge;

    /// <summary>True while a Tonic slows the run.</summary>
    public bool TonicActive { get; private set; }

    protected override void Created()
    {
        for (int i = 0; i < Offers.Length; i++)
        {
            int stock = Prefs.GetInt(Offers[i].StockKey);
            if (Buttons[i] is { } b) b.Label = string.Concat(Offers[i].Label, "  x", stock.ToString(System.Globalization.CultureInfo.InvariantCulture),
                                                              "  [", KeyName(Offers[i].Keys[0]), "]");
            Holders[i]?.SetActive(stock > 0);
        }
    }

    protected override void EveryFrame()
    {
        var input = Input;
        for (int i = 0; i < Offers.Length; i++)
            foreach (var k in Offers[i].Keys)
                if (input.KeyDown(k)) { Buttons[i]?.Click(); break; }
    }

    public void TakeShopHeadStart()
    {
        if (PlayerMover2.TakeTurn) return; // as the run's own offer: the boost would take the corner by itself
        if (!Spend(HeadStart)) return;
        Offered().GrantMegaHeadStart();
    }

    public void TakeShopShield()
    {
        if (!Spend(Shield)) return;
        Offered().GrantShield();
    }

    public void TakeTonic()
    {
        if (!Spend(Tonic)) return;
        StopRoutine("TonicSlowMotion");
        StartRoutine("TonicSlowMotion");
    }

    /// <summary>
    /// Slows the run, then brings it back to its own speed, unless something else set the time scale meanwhile (a
    /// death holds it at 0 and a revival sets it back itself).
    /// </summary>
    IEnumerator<Wait> TonicSlowMotion()
    {
        TonicActive = true;
        TonicBadge?.SetActive(true);
        Time.TimeScale = TonicTimeScale;
        yield return Wait.Seconds(TonicSeconds);
        if (Time.TimeScale == TonicTimeScale)
            Time.TimeScale = Find("GameController")?.GetComponent<GameControllerCowBoy>()?.TimeScaleValue ?? 1f;
        TonicBadge?.SetActive(false);
        TonicActive = false;
    }

    /// <summary>Hides the offer and spends one; false if the stock ran out meanwhile.</summary>
    bool Spend(int i)
    {
        Holders[i]?.SetActive(false);
        string key = Offers[i].StockKey;
        int stock = Prefs.GetInt(key);
        if (stock <= 0) return false;
        Prefs.SetInt(key, stock - 1);
        return true;
    }

    GameBegginingMegaAndShieldController Offered() => Find("GameController")!.Require<GameBegginingMegaAndShieldController>();

    static string KeyName(Key k) => k switch
    {
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (k - Key.Digit0))).ToString(),
        _ => k.ToString(),
    };
}
