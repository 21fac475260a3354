using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The cycles screen: five cycles (<see cref="Cycles"/>), each bought once with coins or pearls, after which its use
/// button replaces its two buy buttons; using one shows its model in place of the others and stores it in
/// "ActiveCycle". Fifteen handlers, one line each over the table; a short-funds notice shows for a second.
/// </summary>
public sealed class CycleSelectionControllerScript : Behaviour
{
    public TextWidget? Insufficient;
    public bool InsufficientFlag;
    /// <summary>Game time at which the notice is hidden.</summary>
    public float FireRate;

    public Button? UseButtonRedCycle, BuyRedCycleWithCoins, BuyRedCycleWithPearls;
    public int RedCycleActiveFlag;
    public Button? UseButtonPurpleCycle, BuyPurpleCycleWithCoins, BuyPurpleCycleWithPearls;
    public int PurpleCycleActiveFlag;
    public Button? UseButtonGreenCycle, BuyGreenCycleWithCoins, BuyGreenCycleWithPearls;
    public int GreenCycleActiveFlag;
    public Button? UseButtonX6Cycle, BuyX6CycleWithCoins, BuyX6CycleWithPearls;
    public int X6CycleActiveFlag;
    public Button? UseButtonX10Cycle, BuyX10CycleWithCoins, BuyX10CycleWithPearls;
    public int X10CycleActiveFlag;

    public SceneObject? CycleDefaultObject, CycleRedObject, CyclePurpleObject, CycleGreenObject, CycleX6Object, CycleX10Object;

    protected override void BeforeFirstFrame()
    {
        InsufficientFlag = false;
        FireRate = Time.Now;
        ShowOwnedAll();
    }

    // Shown the moment the panel shows too, so the menu focuses a button that stays (not a hidden buy button).
    protected override void OnLiveChanged(bool live)
    {
        if (live) ShowOwnedAll();
    }

    void ShowOwnedAll()
    {
        for (int i = 0; i < Cycles.All.Length; i++)
        {
            int owned = Prefs.GetInt(Cycles.All[i].OwnedKey);
            Flag(i) = owned;
            if (owned == 0) ShowOwned(i, false);
            else if (owned == 1) ShowOwned(i, true);
        }
    }

    protected override void EveryFrame()
    {
        if (Time.Now > FireRate && InsufficientFlag)
        {
            InsufficientFlag = false;
            Insufficient?.Object.SetActive(false);
        }
    }

    public void BuyRedCycleByCoins() => Buy(0, pearls: false);
    public void BuyRedCycleByPearls() => Buy(0, pearls: true);
    public void BuyPurpleCycleByCoins() => Buy(1, pearls: false);
    public void BuyPurpleCycleByPearls() => Buy(1, pearls: true);
    public void BuyGreenCycleByCoins() => Buy(2, pearls: false);
    public void BuyGreenCycleByPearls() => Buy(2, pearls: true);
    public void BuyX6CycleByCoins() => Buy(3, pearls: false);
    public void BuyX6CycleByPearls() => Buy(3, pearls: true);
    public void BuyX10CycleByCoins() => Buy(4, pearls: false);
    public void BuyX10CycleByPearls() => Buy(4, pearls: true);

    public void RedCycleUseButtonClick() => Use(0);
    public void PurpleCycleUseButtonClick() => Use(1);
    public void GreenCycleUseButtonClick() => Use(2);
    public void X6CycleUseButtonClick() => Use(3);
    public void X10CycleUseButtonClick() => Use(4);

    /// <summary>
    /// Buys a cycle, or shows the notice. A cycle already owned is not sold again: its buy buttons are hidden, but a
    /// second charge for something the player has would take coins for nothing.
    /// </summary>
    void Buy(int i, bool pearls)
    {
        var cycle = Cycles.All[i];
        Log.Info(pearls ? cycle.PearlsLog : cycle.CoinsLog);
        if (Prefs.GetInt(cycle.OwnedKey) == 1) { ShowOwned(i, true); return; }
        string key = pearls ? ProfileKeys.TotalPearls : ProfileKeys.TotalCoins;
        int price = pearls ? cycle.PearlPrice : cycle.CoinPrice;
        int balance = Prefs.GetInt(key);
        if (balance >= price)
        {
            Prefs.SetInt(key, balance - price);
            Prefs.SetInt(cycle.OwnedKey, 1);
            Flag(i) = 1;
            var (use, coins, bought) = Buttons(i);
            bool focused = World.Ui.Focused is { } f && (f == coins || f == bought);
            ShowOwned(i, true);
            // The keyboard's focus goes on to the cycle's "Ride it", not with the buy button it was on.
            if (focused) World.Ui.Focus(use);
            return;
        }
        Log.Info(Cycles.InsufficientLog);
        Insufficient?.Object.SetActive(true);
        InsufficientFlag = true;
        FireRate = Time.Now + Cycles.NoticeSeconds;
    }

    /// <summary>Shows this cycle's model alone and stores it as the one the cowboy rides out with.</summary>
    void Use(int i)
    {
        CycleDefaultObject?.SetActive(false);
        for (int k = 0; k < Cycles.All.Length; k++) Model(k)?.SetActive(k == i);
        Prefs.SetInt(ProfileKeys.ActiveCycle, Cycles.All[i].Value);
    }

    void ShowOwned(int i, bool owned)
    {
        var (use, coins, pearls) = Buttons(i);
        use?.Object.SetActive(owned);
        coins?.Object.SetActive(!owned);
        pearls?.Object.SetActive(!owned);
    }

    (Button? Use, Button? Coins, Button? Pearls) Buttons(int i) => i switch
    {
        0 => (UseButtonRedCycle, BuyRedCycleWithCoins, BuyRedCycleWithPearls),
        1 => (UseButtonPurpleCycle, BuyPurpleCycleWithCoins, BuyPurpleCycleWithPearls),
        2 => (UseButtonGreenCycle, BuyGreenCycleWithCoins, BuyGreenCycleWithPearls),
        3 => (UseButtonX6Cycle, BuyX6CycleWithCoins, BuyX6CycleWithPearls),
        _ => (UseButtonX10Cycle, BuyX10CycleWithCoins, BuyX10CycleWithPearls),
    };

    ref int Flag(int i)
    {
        switch (i)
        {
            case 0: return ref RedCycleActiveFlag;
            case 1: return ref PurpleCycleActiveFlag;
            case 2: return ref GreenCycleActiveFlag;
            case 3: return ref X6CycleActiveFlag;
            default: return ref X10CycleActiveFlag;
        }
    }

    /// <summary>The model of cycle i on the screen.</summary>
    public SceneObject? Model(int i) => i switch
    {
        0 => CycleRedObject, 1 => CyclePurpleObject, 2 => CycleGreenObject, 3 => CycleX6Object, _ => CycleX10Object,
    };
}
