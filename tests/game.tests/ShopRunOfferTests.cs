/*
 * Plays short runs on a RunStage whose profile is filled in beforehand, then takes offers by key,
 * by button or by direct call. The proof is mostly in the stock left in run.Prefs, backed by the
 * run's boosts, time scale and button labels. ShopRunOffers handles the shop's three goods, while
 * the theories fed by EveryOffer also cover the run's own three offers. Static fields of
 * GameControllerCowBoy and PlayerMover2 are touched only after run.Current(), an order new tests
 * should keep. The last two tests turn to the chosen cycle and the colours it gives the cowboy.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The shop's goods in a run: offered at the start, one spent when taken, each doing what it says.</summary>
public class ShopRunOfferTests
{
    /// <summary>
    /// Finds the component by the name of its object, so callers first let the run play for a
    /// second.
    /// </summary>
    static ShopRunOffers Offers(RunStage run) => run.Host.Find("ShopRunOffers").Require<ShopRunOffers>();

    [Theory]
    [InlineData(ShopRunOffers.HeadStart)]
    [InlineData(ShopRunOffers.Shield)]
    [InlineData(ShopRunOffers.Tonic)]
    public void AGoodInStockIsOfferedAndTakingItSpendsExactlyOne(int offer)
    {
        // The offer number is an index shared by Offers, Holders and Buttons, so the three must
        // stay in the same order.
        var key = ShopRunOffers.Offers[offer].StockKey;
        var run = new RunStage(p => p.SetInt(key, 3));
        run.Seconds(1);
        var offers = Offers(run);
        Assert.True(offers.Holders[offer]!.ActiveInHierarchy);
        Assert.Contains("x3", offers.Buttons[offer]!.Label);
        offers.Buttons[offer]!.Click();
        Assert.Equal(2, run.Prefs.GetInt(key));
        // Two are still in stock, yet the offer goes away once it has been taken.
        Assert.False(offers.Holders[offer]!.ActiveSelf);
        offers.Buttons[offer]!.Click();   // hidden now; even a stray call spends nothing more
        Assert.Equal(2, run.Prefs.GetInt(key));
    }

    [Fact]
    public void NothingIsOfferedWithoutStockAndTheRunsOwnStockIsNotTouched()
    {
        // Two separate stocks of shields: GameLifeTimeShields belongs to the run's own offer,
        // TotalShields to the shop's. The other shop goods are not set and count as none.
        var run = new RunStage(p => { p.SetInt(ProfileKeys.GameLifeTimeShields, 2); p.SetInt(ProfileKeys.TotalShields, 1); });
        run.Seconds(1);
        var offers = Offers(run);
        Assert.False(offers.Holders[ShopRunOffers.HeadStart]!.ActiveSelf);
        Assert.False(offers.Holders[ShopRunOffers.Tonic]!.ActiveSelf);
        // The one offer shown takes the top place.
        Assert.Equal(offers.FirstOfferAt, offers.Holders[ShopRunOffers.Shield]!.Require<Panel>().Offset);
        // Digit5 is the shop shield's default key, so only that stock falls, from 1 to 0, and the
        // run's own two remain.
        run.Host.Tap(Key.Digit5);
        run.Frames(2);
        Assert.Equal(0, run.Prefs.GetInt(ProfileKeys.TotalShields));
        Assert.Equal(2, run.Prefs.GetInt(ProfileKeys.GameLifeTimeShields));
    }

    [Fact]
    public void TheShopsHeadStartAndShieldStartTheRunsBoosts()
    {
        var run = new RunStage(p => { p.SetInt(ProfileKeys.HeadStart, 1); p.SetInt(ProfileKeys.TotalShields, 1); });
        run.Seconds(1);
        // Read before the keys are tapped, since the head start is judged by the speed gained over
        // this value.
        float speed = run.Runner.ChracterSpeed;
        // Both keys are tapped before any frame runs, so the two offers must not get in each
        // other's way.
        run.Host.Tap(Key.Digit4);
        run.Host.Tap(Key.Digit5);
        run.Frames(2);
        run.Current();
        Assert.True(GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger);
        Assert.True(GameControllerCowBoy.ShieldDuringGamePlayTrigger);
        Assert.True(run.Runner.ChracterSpeed > speed + 10);
        Assert.Equal(0, run.Prefs.GetInt(ProfileKeys.HeadStart));
        Assert.Equal(0, run.Prefs.GetInt(ProfileKeys.TotalShields));
        // The missions count them as used, as they count the run's own.
        Assert.Equal(1, RunEvents.Of(run.World)[RunEvent.HeadStartUsed]);
        Assert.Equal(1, RunEvents.Of(run.World)[RunEvent.ShieldUsed]);
    }

    [Fact]
    public void ADeadCowboyTakesNoOffer()
    {
        var run = new RunStage(p => p.SetInt(ProfileKeys.TotalRedbulls, 1));
        run.Seconds(1);
        run.Current();
        GameControllerCowBoy.CowBoyDeathFlag = true;
        // Called directly, with no key or button in between, so the refusal must hold in the
        // taking itself and not just in the input handling.
        Offers(run).TakeTonic();
        Assert.Equal(1, run.Prefs.GetInt(ProfileKeys.TotalRedbulls));
        Assert.False(Offers(run).TonicActive);
    }

    /// <summary>
    /// The two seconds between a crash and the death menu: an offer's key pressed in the panic (the offers are up
    /// in the first seconds, when a newcomer crashes most) kept nothing alive and used to spend the good all the same.
    /// </summary>
    [Theory]
    [MemberData(nameof(EveryOffer))]
    public void ACowboyAlreadyDyingTakesNoOfferAndItStaysForARevival(RunAction action, string stockKey, string buttonName)
    {
        var run = new RunStage(p => p.SetInt(stockKey, 2));
        run.Seconds(1);
        // Looked up from the bindings, so one test body serves all six offers whatever their
        // default keys are.
        var key = GameSettings.Of(run.World).Bindings.Get(action, 0);
        run.Current();
        run.Runner.CowboyFall1(); // into a gap: the death menu comes two seconds later
        // Together with the three frames after the tap this stays well within the two seconds
        // before the menu, so the key arrives while the cowboy is dying.
        run.Frames(2);
        int score = GameControllerCowBoy.DuringGameCurrentScore;
        run.Host.Tap(key);
        run.Frames(3);
        Assert.Equal(2, run.Prefs.GetInt(stockKey));
        // Refusing must not hide the offer either: it has to be there to take if the cowboy is
        // revived.
        Assert.True(run.Host.Find(buttonName).ActiveInHierarchy);
        Assert.InRange(GameControllerCowBoy.DuringGameCurrentScore - score, 0, 5); // the ticker only, no bonus
    }

    [Fact]
    public void ThePadsUpAndDownTakeTheTopAndBottomOffersStillShown()
    {
        // From top to bottom the offers stand as head start, shield, tonic. The first PadDown
        // takes the tonic, which leaves the shield lowest, so the second PadDown takes that. PadUp
        // then takes the head start, the only one left.
        var run = new RunStage(p => { p.SetInt(ProfileKeys.HeadStart, 1); p.SetInt(ProfileKeys.TotalShields, 1); p.SetInt(ProfileKeys.TotalRedbulls, 1); });
        run.Seconds(1);
        run.Host.Tap(Key.PadDown);
        // The frames between taps let the taken offer disappear, so that the next press is
        // measured against those still shown.
        run.Frames(3);
        Assert.Equal(0, run.Prefs.GetInt(ProfileKeys.TotalRedbulls));
        run.Host.Tap(Key.PadDown);
        run.Frames(3);
        Assert.Equal(0, run.Prefs.GetInt(ProfileKeys.TotalShields));
        Assert.Equal(1, run.Prefs.GetInt(ProfileKeys.HeadStart));
        run.Host.Tap(Key.PadUp);
        run.Frames(3);
        Assert.Equal(0, run.Prefs.GetInt(ProfileKeys.HeadStart));
    }

    [Fact]
    public void OnAPadTheShopsOffersNameTheButtonsThatTakeThemWhereTheyStand()
    {
        var run = new RunStage(p => { p.SetInt(ProfileKeys.HeadStart, 1); p.SetInt(ProfileKeys.TotalShields, 1); p.SetInt(ProfileKeys.TotalRedbulls, 1); });
        run.Seconds(1);
        var buttons = Offers(run).Buttons;
        // A function and not a stored array, because the labels change during the test and must be
        // read afresh.
        string[] Labels() => buttons.Select(b => b!.Label).ToArray();
        Assert.Equal(["HEAD START  x1  [4]", "SHIELD  x1  [5]", "TONIC  x1  [6]"], Labels());
        run.Host.Tap(Key.PadB); // a slide: the player has the pad in hand
        run.Frames(2);
        // The pad has buttons only for the two ends, so the middle offer names none while three
        // are shown.
        Assert.Equal(["HEAD START  x1  [D-pad up]", "SHIELD  x1", "TONIC  x1  [D-pad down]"], Labels());
        run.Host.Tap(Key.PadDown);
        run.Frames(3);
        // With the tonic gone the shield is the lowest offer, and its label has to follow the
        // button that now takes it.
        Assert.Equal("SHIELD  x1  [D-pad down]", buttons[ShopRunOffers.Shield]!.Label);
        // Any keyboard key in use brings the key names back; this one is not an offer's key, so
        // the stock stays as it is.
        run.Host.Tap(Key.S);
        run.Frames(2);
        Assert.Equal("SHIELD  x1  [5]", buttons[ShopRunOffers.Shield]!.Label);
    }

    [Fact]
    public void TheOffersKeysRestWhileThePauseIsUp()
    {
        var run = new RunStage(p => p.SetInt(ProfileKeys.TotalRedbulls, 1));
        run.Seconds(1);
        run.Host.Find("RunPause").Require<RunPause>().Pause();
        run.Frames(2);
        // Digit6 would take the tonic in a running game, so an unchanged stock shows that the
        // pause blocks it.
        run.Host.Tap(Key.Digit6);
        run.Frames(3);
        Assert.Equal(1, run.Prefs.GetInt(ProfileKeys.TotalRedbulls));
    }

    /// <summary>
    /// Each row gives the action, the profile key of its stock and the name of its button, in the
    /// order of the theories' parameters. The first three are the run's own offers, the last three
    /// the shop's. xUnit's MemberData needs the member to be public and static.
    /// </summary>
    public static readonly TheoryData<RunAction, string, string> EveryOffer = new()
    {
        { RunAction.HeadStartOffer, ProfileKeys.GameLifeTimeMegaHeadStarts, "GameBegginingMegaHeadStartButton" },
        { RunAction.ShieldOffer, ProfileKeys.GameLifeTimeShields, "GameBegginingShieldButton" },
        { RunAction.ScoreBoosterOffer, ProfileKeys.ScoreBoost, "GameBegginingScoreBoosterButton" },
        { RunAction.ShopHeadStartOffer, ProfileKeys.HeadStart, "ShopHeadStartOfferButton" },
        { RunAction.ShopShieldOffer, ProfileKeys.TotalShields, "ShopShieldOfferButton" },
        { RunAction.TonicOffer, ProfileKeys.TotalRedbulls, "TonicOfferButton" },
    };

    [Theory]
    [MemberData(nameof(EveryOffer))]
    public void EveryOfferIsTakenByItsReboundKeyNamedOnItsButtonAtOnceAndNotWhilePaused(RunAction action, string stockKey, string buttonName)
    {
        // With two in stock a wrong take would show at each step. Of the three taps below only the
        // last may spend: the old key does nothing, the new key does nothing while paused, then 2
        // becomes 1.
        var run = new RunStage(p => p.SetInt(stockKey, 2));
        run.Seconds(1);
        var bindings = GameSettings.Of(run.World).Bindings;
        var old = bindings.Get(action, 0);
        var button = run.Host.Find(buttonName).Require<Button>();
        Assert.EndsWith("[" + KeyNames.Name(old) + "]", button.Label);
        // Rebound mid-run (from the pause panel's settings, say): the button names the new key on the next frame.
        Assert.Null(bindings.TryBind(action, 0, Key.Digit7));
        run.Frames(1);
        Assert.EndsWith("[7]", button.Label);

        run.Host.Tap(old);
        run.Frames(3);
        Assert.Equal(2, run.Prefs.GetInt(stockKey));
        var pause = run.Host.Find("RunPause").Require<RunPause>();
        pause.Pause();
        run.Frames(2);
        run.Host.Tap(Key.Digit7);
        run.Frames(3);
        Assert.Equal(2, run.Prefs.GetInt(stockKey));
        pause.Resume();
        // Resuming counts down CountFrom steps of CountSeconds each before play goes on; the extra
        // 0.2 seconds puts the tap safely past the end of the count.
        run.Seconds(RunPause.CountFrom * RunPause.CountSeconds + 0.2f);
        run.Host.Tap(Key.Digit7);
        run.Frames(3);
        Assert.Equal(1, run.Prefs.GetInt(stockKey));
    }

    [Fact]
    public void TheShopsHeadStartIsRefusedInsideATurnZoneAndKeepsItsStock()
    {
        var run = new RunStage(p => p.SetInt(ProfileKeys.HeadStart, 1));
        run.Seconds(1);
        run.Current();
        // Sets the turn zone by its flag instead of steering the run to a real turn.
        PlayerMover2.TakeTurn = true;
        Offers(run).TakeShopHeadStart();
        // The refusal must come before the stock is spent, or the player would pay for a head
        // start that never begins.
        Assert.Equal(1, run.Prefs.GetInt(ProfileKeys.HeadStart));
        Assert.False(GameControllerCowBoy.MegaHeadStartDuringGamePlayTrigger);
    }

    [Fact]
    public void ATonicSlowsTheRunForItsSecondsAndThenGivesItBack()
    {
        var run = new RunStage(p => p.SetInt(ProfileKeys.TotalRedbulls, 1));
        run.Seconds(1);
        run.Host.Tap(Key.Digit6);
        run.Frames(2);
        var offers = Offers(run);
        Assert.True(offers.TonicActive);
        Assert.Equal(ShopRunOffers.TonicTimeScale, run.World.Time.TimeScale);
        Assert.NotNull(run.World.Find("TonicBadge"));
        // Six seconds of game time at 0.6 are ten on the clock.
        run.Seconds(ShopRunOffers.TonicSeconds / ShopRunOffers.TonicTimeScale - 0.3f);
        // At 9.7 of the ten seconds the slowdown must still hold; the next half second passes the
        // end, at 10.2, and full speed has to be back.
        Assert.Equal(ShopRunOffers.TonicTimeScale, run.World.Time.TimeScale);
        run.Seconds(0.5f);
        Assert.Equal(1f, run.World.Time.TimeScale);
        Assert.False(offers.TonicActive);
        Assert.Null(run.World.Find("TonicBadge"));
    }

    [Fact]
    public void ATonicEndingWhileTheRunIsHeldLeavesTheHoldAlone()
    {
        var run = new RunStage(p => p.SetInt(ProfileKeys.TotalRedbulls, 1));
        run.Seconds(1);
        Offers(run).TakeTonic();
        // About half of the tonic's ten clock seconds, so it is still at work when the hold
        // begins.
        run.Seconds(5);
        run.Current();
        run.World.Time.TimeScale = 0;     // the death hand-off holds the run
        run.Seconds(20);
        // When its time is up the tonic may restore the speed only if the scale is still its own;
        // writing 1 here would set a held run moving.
        Assert.Equal(0f, run.World.Time.TimeScale);
        run.World.Time.TimeScale = 1;     // a revival gives the run back at full speed
        run.Seconds(10);
        // Nor may the tonic bring its slow rate back once the hold is over.
        Assert.Equal(1f, run.World.Time.TimeScale);
    }

    [Fact]
    public void TheChosenCycleStandsAtTheStartAndTheCowboyWearsItsColours()
    {
        var red = Cycles.All[0];
        // Both values are needed: the cycle's own key marks it as owned, and ActiveCycle holds the
        // value of the one chosen.
        var run = new RunStage(p => { p.SetInt(red.OwnedKey, 1); p.SetInt(ProfileKeys.ActiveCycle, red.Value); });
        run.Frames(1);
        var parked = run.Host.Find("ParkedCycle");
        Assert.NotNull(parked.Child("CycleRed"));
        var volumes = new List<Volume>();
        // Hidden children are searched too, so the empty list speaks for the whole parked model.
        parked.GetComponentsInChildren(volumes, includeHidden: true);
        Assert.Empty(volumes);
        // The vest wears the paint colour scaled by VestShade, the hat band the same paint
        // unscaled, and the neckerchief the trim colour.
        Assert.Equal(red.Paint.Scaled(ActiveCycleLook.VestShade), run.Cowboy.RequireChild("Model/Hips/Torso/VestLeft").Require<Shape>().Color);
        Assert.Equal(red.Trim, run.Cowboy.RequireChild("Model/Hips/Torso/Neckerchief").Require<Shape>().Color);
        Assert.Equal(red.Paint, run.Cowboy.RequireChild("Model/Hips/Torso/Head/Hat/Band").Require<Shape>().Color);
    }

    [Theory]
    [InlineData(0, 0)]   // nothing chosen
    [InlineData(1, 0)]   // chosen but not owned (a damaged profile)
    [InlineData(9, 1)]   // a value no cycle has
    public void NoCycleIsSeenWithoutAnOwnedChoice(int active, int owned)
    {
        // Despite its name, RedCycleActive serves here as the mark of ownership, and ActiveCycle
        // is the choice. In the row (9, 1) the red cycle is owned, but 9 matches no cycle, so
        // nothing is parked.
        var run = new RunStage(p => { p.SetInt(ProfileKeys.RedCycleActive, owned); p.SetInt(ProfileKeys.ActiveCycle, active); });
        run.Frames(1);
        Assert.Null(run.World.Find("ParkedCycle"));
    }
}
