using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>One start-of-run offer of a shop good: the stock it spends, its button's text and picture, the action
/// whose keys take it.</summary>
public sealed record ShopOffer(string Name, string StockKey, string Label, string Picture, RunAction Action);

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
        new("ShopHeadStartOffer", ProfileKeys.HeadStart, "HEAD START", ShopPictures.HeadStart, RunAction.ShopHeadStartOffer),
        new("ShopShieldOffer", ProfileKeys.TotalShields, "SHIELD", ShopPictures.Shield, RunAction.ShopShieldOffer),
        new("TonicOffer", ProfileKeys.TotalRedbulls, "TONIC", ShopPictures.Tonic, RunAction.TonicOffer),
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

    /// <summary>
    /// Where the first slot sits, and the step to the next, reference pixels: the offers in stock stack without gaps.
    /// A negative step stacks them upward from a bottom corner, laid from the last so the first still sits on top.
    /// </summary>
    public System.Numerics.Vector2 FirstOfferAt;
    public float OfferStep = 66f;

    readonly int[] stocks = new int[Offers.Length];

    /// <summary>
    /// An offer button's label: the good, the stock it had as the run began, the key that takes it. A player on a pad
    /// with no button for the good reads the button that takes it where it stands (the topmost or the lowest shown),
    /// or no key at all in between.
    /// </summary>
    public string LabelOf(int i)
    {
        string text = string.Concat(Offers[i].Label, "  x", stocks[i].ToString(System.Globalization.CultureInfo.InvariantCulture));
        var action = Offers[i].Action;
        if (LastDevice.Pad(World) && !CowboyControls.Bindings.HasPadButton(action))
        {
            var button = Buttons[i];
            if (button != null && Shown(first: true) == button) return CowboyControls.OfferLabel(text, RunAction.TopShopOffer);
            if (button != null && Shown(first: false) == button) return CowboyControls.OfferLabel(text, RunAction.LowestShopOffer);
            return text;
        }
        return CowboyControls.OfferLabel(text, action);
    }

    /// <summary>Which offers are shown, one bit each (their labels follow it on a pad).</summary>
    public int ShownMask()
    {
        int mask = 0;
        for (int i = 0; i < Offers.Length; i++) if (Holders[i] is { ActiveInHierarchy: true }) mask |= 1 << i;
        return mask;
    }

    protected override void Created()
    {
        int shown = 0;
        for (int n = 0; n < Offers.Length; n++)
        {
            int i = OfferStep < 0 ? Offers.Length - 1 - n : n;
            int stock = stocks[i] = Prefs.GetInt(Offers[i].StockKey);
            if (Buttons[i] is { } b) b.Label = LabelOf(i);
            Holders[i]?.SetActive(stock > 0);
            if (stock <= 0 || Holders[i]?.GetComponent<Widget>() is not { } holder) continue;
            holder.Offset = FirstOfferAt + new System.Numerics.Vector2(0, shown * OfferStep);
            shown++;
        }
    }

    protected override void EveryFrame()
    {
        // The death menu, the pause panel or an ad has the keys while it is up.
        if (!RunInput.GameplayAllowed(World)) return;
        var input = Input;
        for (int i = 0; i < Offers.Length; i++)
            if (CowboyControls.Pressed(input, Offers[i].Action)) Buttons[i]?.Click();
        // The pad has too few buttons for one an offer: the topmost and the lowest still shown have one each.
        if (CowboyControls.Pressed(input, RunAction.TopShopOffer)) Shown(first: true)?.Click();
        if (CowboyControls.Pressed(input, RunAction.LowestShopOffer)) Shown(first: false)?.Click();
    }

    Button? Shown(bool first)
    {
        for (int n = 0; n < Offers.Length; n++)
        {
            int i = first ? n : Offers.Length - 1 - n;
            if (Holders[i] is { ActiveInHierarchy: true }) return Buttons[i];
        }
        return null;
    }

    public void TakeShopHeadStart()
    {
        if (PlayerMover2.TakeTurn) return; // as the run's own offer: the boost would take the corner by itself
        if (!Spend(HeadStart)) return;
        RunEvents.Raise(RunEvent.HeadStartUsed);
        Offered().GrantMegaHeadStart();
    }

    public void TakeShopShield()
    {
        if (!Spend(Shield)) return;
        RunEvents.Raise(RunEvent.ShieldUsed);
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

    /// <summary>
    /// Hides the offer and spends one; false if the stock ran out meanwhile, or if the run is not in play (a menu is
    /// up, or the cowboy is dead or dying), when nothing happens at all.
    /// </summary>
    bool Spend(int i)
    {
        if (!RunInput.OffersOpen(World)) return false;
        Holders[i]?.SetActive(false);
        string key = Offers[i].StockKey;
        int stock = Prefs.GetInt(key);
        if (stock <= 0) return false;
        Prefs.SetInt(key, stock - 1);
        return true;
    }

    GameBegginingMegaAndShieldController Offered() => Find("GameController")!.Require<GameBegginingMegaAndShieldController>();
}
