/*
 * Drives the cycle shop through a headless game, then reads the outcome from stored preferences,
 * log lines, keyboard focus and the objects the world can find. The panel tests enter through
 * OpenCycles, which fills the profile, loads the main menu and presses its cycles button. They
 * then act on the screen by focus and key, by button or by calling a handler directly. A null from
 * World.Find is taken to mean that the object is not on show. The last test skips the panel and
 * inspects the built models themselves.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The cycles panel: buying once with coins or pearls, using a cycle, its model on the screen.</summary>
public class CycleTests
{
    /// <summary>
    /// The profile callback runs before the menu loads, so the screen opens on the seeded values.
    /// The frames after the load and after the click let each take effect before the next step
    /// looks for its objects.
    /// </summary>
    static (HeadlessHost Host, CycleSelectionControllerScript Cycles) OpenCycles(Action<PrefStore>? profile = null)
    {
        var host = new HeadlessHost(3, GameSetup.Scenes());
        host.World.Prefs.SetInt(ProfileKeys.FirstTimeInGame, 1);
        profile?.Invoke(host.World.Prefs);
        host.Load(MainMenuScene.Name);
        host.RunFrames(2);
        host.Find("CyclesButton").Require<Button>().Click();
        host.RunFrames(2);
        return (host, host.Find("Canvas_Cycles").Require<CycleSelectionControllerScript>());
    }

    /// <summary>
    /// Looks the handler up by name among the public methods and calls it without a button. A
    /// misspelt name makes GetMethod return null, and the call then throws.
    /// </summary>
    static void Click(CycleSelectionControllerScript c, string handler) =>
        typeof(CycleSelectionControllerScript).GetMethod(handler)!.Invoke(c, null);

    [Fact]
    public void TheFocusStaysOnAButtonThatShowsWhenTheScreenOpensAndWhenACycleIsBought()
    {
        // Red owned: the screen opens by keyboard on its "Ride it", not on a buy button about to be hidden.
        var (host, cycles) = OpenCycles(p => { p.SetInt(Cycles.All[0].OwnedKey, 1); p.SetInt(ProfileKeys.TotalPearls, 100); });
        Assert.Same(cycles.UseButtonRedCycle, host.World.Ui.Focused);

        // Goes through focus and Enter because the button pressed here disappears with the
        // purchase, so the focus has to move to the button that replaces it.
        host.World.Ui.Focus(cycles.BuyPurpleCycleWithPearls);
        host.Tap(Key.Enter);
        host.RunFrames(3);
        Assert.Equal(1, host.World.Prefs.GetInt(Cycles.All[1].OwnedKey));
        Assert.Same(cycles.UseButtonPurpleCycle, host.World.Ui.Focused);
    }

    /// <summary>
    /// Gives four rows per cycle: each currency, once one short and once exact. A cycle added to
    /// Cycles.All is covered without a change here.
    /// </summary>
    public static TheoryData<int, bool, bool> EveryCycleByEitherCurrency()
    {
        var data = new TheoryData<int, bool, bool>();
        for (int i = 0; i < Cycles.All.Length; i++)
            foreach (bool pearls in new[] { false, true })
                foreach (bool exact in new[] { false, true }) data.Add(i, pearls, exact);
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryCycleByEitherCurrency))]
    public void ACycleIsRefusedOneShortAndBoughtAtItsExactPrice(int i, bool pearls, bool exact)
    {
        var cycle = Cycles.All[i];
        string key = pearls ? ProfileKeys.TotalPearls : ProfileKeys.TotalCoins;
        int price = pearls ? cycle.PearlPrice : cycle.CoinPrice;
        // Only the currency under test is seeded. With an exact purse the balance ends at 0; one
        // short, it stays at price - 1.
        var (host, cycles) = OpenCycles(p => p.SetInt(key, price - (exact ? 0 : 1)));
        string currency = pearls ? "Pearls" : "Coins";
        Click(cycles, $"Buy{cycle.Name}CycleBy{currency}");
        host.RunFrames(1);

        var prefs = host.World.Prefs;
        // This line is expected on both outcomes, so it records the click and not a sale. Only
        // InsufficientLog tells a refusal apart.
        Assert.Contains(host.Log.Lines, l => l.Text == (pearls ? cycle.PearlsLog : cycle.CoinsLog));
        Assert.Equal(exact ? 0 : price - 1, prefs.GetInt(key));
        Assert.Equal(exact ? 1 : 0, prefs.GetInt(cycle.OwnedKey));
        Assert.Equal(exact, host.World.Find($"UseButton{cycle.Name}Cycle") != null);
        Assert.Equal(!exact, host.World.Find($"Buy{cycle.Name}CycleWithCoins") != null);
        Assert.Equal(!exact, host.World.Find($"Buy{cycle.Name}CycleWithPearls") != null);
        Assert.Equal(!exact, cycles.Insufficient!.Object.ActiveSelf);
        Assert.Equal(!exact, host.Log.Lines.Any(l => l.Text == Cycles.InsufficientLog));
        if (exact) return;
        // A refusal shows its notice for a limited time: just over a second later both the notice
        // and its flag must be cleared.
        host.RunSeconds(1.05f);
        Assert.False(cycles.Insufficient.Object.ActiveSelf);
        Assert.False(cycles.InsufficientFlag);
    }

    [Fact]
    public void ACycleOwnedIsNotSoldAgain()
    {
        // Red costs 250000 coins, so one sale leaves 350000. That would still pay for a second,
        // which means the repeat is refused for ownership and not for lack of coins.
        var (host, cycles) = OpenCycles(p => { p.SetInt(ProfileKeys.TotalCoins, 600000); p.SetInt(ProfileKeys.TotalPearls, 30); });
        cycles.BuyRedCycleByCoins();
        cycles.BuyRedCycleByCoins();
        cycles.BuyRedCycleByPearls();
        Assert.Equal(350000, host.World.Prefs.GetInt(ProfileKeys.TotalCoins));
        Assert.Equal(30, host.World.Prefs.GetInt(ProfileKeys.TotalPearls));
        Assert.Equal(1, host.World.Prefs.GetInt(ProfileKeys.RedCycleActive));
    }

    [Fact]
    public void UsingACycleShowsItsModelAloneAndStoresIt()
    {
        var (host, cycles) = OpenCycles(p => p.SetInt(ProfileKeys.GreenCycleActive, 1));
        Assert.NotNull(host.World.Find("CycleDefaultObject"));
        cycles.GreenCycleUseButtonClick();
        host.RunFrames(1);
        // Green is stored as 3, as purple is 2 in the next test. Ownership sits under a separate
        // key.
        Assert.Equal(3, host.World.Prefs.GetInt(ProfileKeys.ActiveCycle));
        Assert.NotNull(host.World.Find("CycleGreenObject"));
        foreach (var name in new[] { "CycleDefaultObject", "CycleRedObject", "CyclePurpleObject", "CycleX6Object", "CycleX10Object" })
            Assert.Null(host.World.Find(name));
    }

    [Fact]
    public void AScreenOnAProfileOwningPurpleShowsItsUseButtonAndOpensOnTheCycleLastChosen()
    {
        var (host, _) = OpenCycles(p => { p.SetInt(ProfileKeys.PurpleCycleActive, 1); p.SetInt(ProfileKeys.ActiveCycle, 2); });
        Assert.NotNull(host.World.Find("UseButtonPurpleCycle"));
        Assert.Null(host.World.Find("BuyPurpleCycleWithCoins"));
        Assert.Null(host.World.Find("BuyPurpleCycleWithPearls"));
        Assert.NotNull(host.World.Find("BuyRedCycleWithCoins"));
        Assert.NotNull(host.World.Find("CyclePurpleObject"));
        Assert.Null(host.World.Find("CycleDefaultObject"));

        // The models show only with the screen.
        host.Find("Canvas_Cycles_BackButton").Require<Button>().Click();
        host.RunFrames(2);
        Assert.Null(host.World.Find("CycleShowcase"));
    }

    [Fact]
    public void FiveDistinctModelsOfShapesOnly()
    {
        var host = new HeadlessHost();
        var root = host.World.CreateObject("Root");
        var looks = new HashSet<string>();
        foreach (var cycle in Cycles.All.Append(null))
        {
            var m = CycleModels.Build(root, "M", cycle);
            var shapes = new List<Shape>();
            m.GetComponentsInChildren(shapes);
            Assert.True(shapes.Count >= 8);
            // The signature sorts each shape's kind, size and colour, so build order does not
            // count, and neither does position. Add returns false when two models come out the
            // same.
            Assert.True(looks.Add(string.Join("|", shapes.Select(s => $"{s.Kind}{s.Size}{s.Color}").OrderBy(x => x))));
            var volumes = new List<Volume>();
            m.GetComponentsInChildren(volumes);
            // The models are for display only: a volume in one would give it a collision body.
            Assert.Empty(volumes);
        }
    }
}
