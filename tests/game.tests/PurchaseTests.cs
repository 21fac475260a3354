/*
 * Checks that a bundle paid for is granted exactly once, through cancelled checkouts, failing
 * initialisation, restarts and slow disks. Each Launch is one start of the game; launches within a
 * test share a folder, and so the purchase ledger in it, and may share a profile, which is how a
 * crash and restart are played out. A purchase is recorded as paid, granted to the profile, and
 * consumed from the ledger once the profile reports the grant durable. The last two classes test
 * the ledger and the settings file alone.
 */
using Tarnwick.Platform;

namespace Tarnwick.Game.Tests;

/// <summary>The bundles bought with real money, through the purchase manager and the offline purchase service.</summary>
public sealed class PurchaseTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test, so every test gets its own folder and no ledger
    /// leaks from one to another.
    /// </summary>
    readonly string folder = Path.Combine(Path.GetTempPath(), "tarnwick-purchases-" + Guid.NewGuid().ToString("N"));

    public PurchaseTests() => Directory.CreateDirectory(folder);
    /// <summary>
    /// A folder that cannot be deleted, for instance because a file in it is still open, is left
    /// behind rather than failing the test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(folder, true); } catch (IOException) { } }

    /// <summary>One launch of the game on this test's profile folder (the profile itself is the test's).</summary>
    MenuStage Launch(PrefStore? prefs = null, Action<OfflinePurchaseSettings>? settings = null) => new(prefs: prefs, before: w =>
    {
        // The folder is set before the purchase service is fetched, so that the service has it
        // from the start.
        OfflineServices.Of(w).ProfileFolder = folder;
        settings?.Invoke(OfflineServices.Purchases(w, IAPManager.Catalogue(w)).Settings);
    });

    static OfflinePurchaseService Service(MenuStage m) => OfflineServices.Purchases(m.World);

    /// <summary>
    /// The controller is null until initialisation succeeds, which takes 1 second by default; 5 is
    /// the limit for waiting.
    /// </summary>
    static void Ready(MenuStage m) => m.Host.RunUntil(() => IAPManager.m_StoreController != null, 5);

    /// <summary>Clicks a bundle, answers the checkout, and lets the answer arrive.</summary>
    static void Checkout(MenuStage m, string bundleButton, bool buy)
    {
        m.Click(bundleButton);
        var checkout = m.Host.Find(OfflineCheckoutPanel.ObjectName).Require<OfflineCheckoutPanel>();
        (buy ? checkout.BuyButton : checkout.CancelButton).Click();
        m.Host.RunSeconds(1);
    }

    [Theory]
    [InlineData("CoinsBundleButton", ProfileKeys.GameLifeTimeCoins, 1000)]
    [InlineData("HeadStartBundleButton", ProfileKeys.GameLifeTimeMegaHeadStarts, 50)]
    [InlineData("ShieldsBundleButton", ProfileKeys.GameLifeTimeShields, 50)]
    [InlineData("GemsBundleButton", ProfileKeys.GreenGems, 50)]
    public void EachBundleGrantsExactlyItsAmountAndIsConsumed(string button, string key, int amount)
    {
        var m = Launch().OpenStore();
        Ready(m);
        // Starting from 7 tells adding from overwriting: the coins bundle must leave 1007, not
        // 1000.
        m[key] = 7;
        Checkout(m, button, buy: true);
        Assert.Equal(7 + amount, m[key]);
        Assert.Empty(Service(m).Ledger.Owed);
        m.Host.RunSeconds(2.1f);
        // BalanceTexts and Store_Actions.Balances run in the same order, so a key's index in one
        // finds its text in the other. Reordering one alone would compare the wrong currency.
        Assert.Equal((7 + amount).ToString(), m.Store.BalanceTexts[Array.IndexOf(Store_Actions.Balances, key)]!.Text);
        Assert.Equal(1, m.Events().Count(e => e.EndsWith("InnApp-Purchase Button Clicked")));
    }

    [Fact]
    public void BeforeTheServiceAnswersThePricesAreEmptyAndBuyingSaysSo()
    {
        var m = Launch().OpenStore();
        Assert.Equal("", m.Text("CoinsBundleButtonPrice"));
        m.Click("CoinsBundleButton");
        Assert.Equal(IAPManager.NotInitializedNotice, m.Text("NotEnoughCoinsObjectText"));
        Assert.Null(m.World.Find(OfflineCheckoutPanel.ObjectName));
        // The notice borrows the text that normally says NeedMoreCoins, so it has to be put back
        // shortly afterwards.
        m.Host.RunSeconds(0.6f);
        Assert.Equal(Store_Actions.NeedMoreCoins, m.Store.NotEnoghCoinsText!.Text);
        Ready(m);
        m.Host.RunFrame();
        Assert.Equal("$0.99", m.Text("CoinsBundleButtonPrice"));
        Assert.Equal("$2.99", m.Text("GemsBundleButtonPrice"));
    }

    [Fact]
    public void AFailingServiceIsRetriedEvery45SecondsOneAtATime()
    {
        var m = Launch(settings: s => s.FailInitialization = true);
        var service = Service(m);
        float start = m.Host.Time.Now;
        // Runs to a time counted from the start, not for a length of time, so whatever the store
        // visit in between took is absorbed and the steps do not drift.
        void RunTo(float t) => m.Host.RunSeconds(start + t - m.Host.Time.Now);
        // Asked at 0, refused at 1 (the service's delay), asked again 45 s later: at 46, 92, ...
        RunTo(2);
        Assert.Equal(1, service.InitializeCalls);
        // Store visits ask nothing more while a retry waits.
        m.OpenStore();
        m.Click("Store_Menu_BackButton");
        RunTo(45.5f);
        Assert.Equal(1, service.InitializeCalls);
        RunTo(46.5f);
        Assert.Equal(2, service.InitializeCalls);
        RunTo(91f);
        Assert.Equal(2, service.InitializeCalls);
        RunTo(93.5f);
        Assert.Equal(3, service.InitializeCalls);
        Assert.Contains(m.Host.Log.Lines, l => l.Text == "OnInitializeFailed InitializationFailureReason:PurchasingUnavailable");

        // The third request went out at 92 and was refused at 93, before this switch. The fourth
        // follows 45 seconds later, at 138, and succeeds at 139, inside the run to 140. After that
        // no retry may be left waiting, which the run to 240 shows.
        service.Settings.FailInitialization = false;
        RunTo(140);
        Assert.Equal(4, service.InitializeCalls);
        Assert.NotNull(IAPManager.m_StoreController);
        RunTo(240);
        Assert.Equal(4, service.InitializeCalls);
    }

    [Fact]
    public void ASecondPurchaseManagerRemovesItselfAndTheFirstKeepsSelling()
    {
        var m = Launch();
        Ready(m);
        var first = IAPManager.instance;
        // Loading the menu again brings a second manager into the world while the first lives on.
        // The later one must give way: the first holds the initialised store, so prices show at
        // once and purchases still work.
        m.World.LoadScene(MainMenuScene.Name);
        m.Host.RunFrames(3);
        int managers = 0;
        foreach (var o in m.World.Objects) if (!o.IsRemoved && o.GetComponent<IAPManager>() != null) managers++;
        Assert.Equal(1, managers);
        Assert.Same(first, IAPManager.instance);
        m.OpenStore();
        Assert.Equal("$0.99", m.Text("CoinsBundleButtonPrice"));
        m[ProfileKeys.GreenGems] = 0;
        Checkout(m, "GemsBundleButton", buy: true);
        Assert.Equal(50, m[ProfileKeys.GreenGems]);
    }

    /// <summary>
    /// Two ways for a purchase to end without payment: the player presses cancel, or presses buy
    /// and the service declines. They differ in the logged reason alone; neither may change the
    /// balance or leave anything owed.
    /// </summary>
    [Theory]
    [InlineData(false, OfflinePurchaseSettings.PurchaseOutcome.Checkout, "UserCancelled")]
    [InlineData(true, OfflinePurchaseSettings.PurchaseOutcome.Fail, "PaymentDeclined")]
    public void ACancelledOrDeclinedCheckoutGrantsNothing(bool buy, OfflinePurchaseSettings.PurchaseOutcome outcome, string reason)
    {
        var m = Launch(settings: s => s.Purchases = outcome).OpenStore();
        Ready(m);
        m[ProfileKeys.GameLifeTimeCoins] = 3;
        m.Click("CoinsBundleButton");
        (buy ? m.Host.Find(OfflineCheckoutPanel.BuyButtonName) : m.Host.Find(OfflineCheckoutPanel.CancelButtonName)).Require<Button>().Click();
        // About two thirds of a second, shorter than the wait in Checkout: enough for the answer
        // to arrive, but soon enough to read the notice before its text is put back.
        m.Host.RunFrames(40);
        Assert.Equal(3, m[ProfileKeys.GameLifeTimeCoins]);
        Assert.Empty(Service(m).Ledger.Owed);
        Assert.Equal(IAPManager.PurchaseFailedNotice, m.Text("NotEnoughCoinsObjectText"));
        Assert.Contains(m.Host.Log.Lines, l => l.Text.Contains("PurchaseFailureReason: " + reason));
    }

    [Fact]
    public void TheCheckoutAnswersTheKeyboardAndACancelSettingSkipsIt()
    {
        var m = Launch().OpenStore();
        Ready(m);
        m[ProfileKeys.GreenGems] = 0;
        m.Click("GemsBundleButton");
        // Buy has the focus when the panel opens, which is why Enter further down completes the
        // purchase without any pointer.
        Assert.Equal(OfflineCheckoutPanel.BuyButtonName, m.World.Ui.Focused?.Object.Name);
        m.Host.Tap(Key.Escape);
        m.Host.RunSeconds(1);
        Assert.Null(m.World.Find(OfflineCheckoutPanel.ObjectName));
        Assert.True(m.Shown("Canvas_Store_Menu")); // Escape closed the checkout, not the store
        Assert.Equal(0, m[ProfileKeys.GreenGems]);
        m.Host.RunSeconds(1);

        m.Click("GemsBundleButton");
        m.Host.Tap(Key.Enter);
        m.Host.RunSeconds(1);
        Assert.Equal(50, m[ProfileKeys.GreenGems]);

        // With this outcome the service cancels by itself, so no panel opens and the gems stay at
        // the 50 bought before.
        Service(m).Settings.Purchases = OfflinePurchaseSettings.PurchaseOutcome.Cancel;
        m.Click("GemsBundleButton");
        Assert.Null(m.World.Find(OfflineCheckoutPanel.ObjectName));
        m.Host.RunSeconds(1);
        Assert.Equal(50, m[ProfileKeys.GreenGems]);
    }

    [Fact]
    public void RestoreIsHiddenOffApplePlatformsAndOnlySaysSoOnceInitialised()
    {
        var m = Launch().OpenStore();
        m.Host.RunFrame();
        Assert.False(m.Shown("RestorePurchasesButton"));
        // Called on the manager directly, since the button is hidden. The two messages show the
        // order of its checks: initialisation first, then the platform.
        IAPManager.instance!.RestorePurchases();
        Assert.Contains(m.Host.Log.Lines, l => l.Text == "RestorePurchases FAIL. Not initialized.");
        Ready(m);
        IAPManager.instance!.RestorePurchases();
        Assert.Contains(m.Host.Log.Lines, l => l.Text == "RestorePurchases FAIL. Not supported on this platform. Current = Headless");
    }

    [Fact]
    public void APurchaseTheStoreCannotRecordDoesNotGoThrough()
    {
        Directory.CreateDirectory(Path.Combine(folder, PurchaseLedger.FileName)); // where the record's file should be
        var m = Launch().OpenStore();
        // Must be set before the purchase, because the failed write logs an error on this host.
        m.Host.ErrorsExpected = true;
        Ready(m);
        m[ProfileKeys.GreenGems] = 0;
        // The player agrees to pay, but the payment cannot be recorded, so the purchase fails as a
        // whole: granting it anyway would leave no record to deliver from after a crash.
        Checkout(m, "GemsBundleButton", buy: true);
        Assert.Equal(0, m[ProfileKeys.GreenGems]);
        Assert.Contains(m.Host.Log.Lines, l => l.Text.Contains("PurchaseFailureReason: PurchasingUnavailable"));
        Assert.Contains(m.Host.Log.Lines, l => l.Level == LogLevel.Error && l.Text.Contains("could not be written"));
    }

    [Fact]
    public void AGameKilledBetweenPaymentAndGrantGrantsTheBundleOnceAtTheNextStart()
    {
        // One profile in memory is handed to all three launches and plays the part of the saved
        // game.
        var profile = new MemoryPrefStore(new Log());
        var first = Launch(profile).OpenStore();
        Ready(first);
        profile.SetInt(ProfileKeys.GameLifeTimeCoins, 10);
        first.Click("CoinsBundleButton");
        first.Host.Find(OfflineCheckoutPanel.BuyButtonName).Require<Button>().Click();
        first.Host.RunFrame(); // paid; the answer has not reached the game, which dies here
        Assert.Equal(10, profile.GetInt(ProfileKeys.GameLifeTimeCoins));
        // A new ledger on the same folder reads what is on disk, which is all that the next launch
        // will have to go by.
        Assert.Single(new PurchaseLedger(folder, new Log()).Owed);

        var second = Launch(profile); // the store is not even open: the grant is made at once
        second.Host.RunSeconds(2);
        Assert.Equal(1010, profile.GetInt(ProfileKeys.GameLifeTimeCoins));
        Assert.Empty(new PurchaseLedger(folder, new Log()).Owed);

        // The third launch shows that the second one's consumption was stored too: otherwise the
        // bundle would be delivered again and the coins would reach 2010.
        var third = Launch(profile);
        third.Host.RunSeconds(2);
        Assert.Equal(1010, profile.GetInt(ProfileKeys.GameLifeTimeCoins));
    }

    [Fact]
    public void APurchaseIsConfirmedOnlyOnceItsGrantIsOnDiskAndASecondDeliveryGrantsNothing()
    {
        var profile = new SlowDisk();
        var first = Launch(profile).OpenStore();
        Ready(first);
        Checkout(first, "ShieldsBundleButton", buy: true);
        Assert.Equal(50, profile.GetInt(ProfileKeys.GameLifeTimeShields));
        first.Host.RunSeconds(1);
        Assert.Single(Service(first).Ledger.Owed); // granted, not yet on disk: not confirmed

        // The game dies now; the service delivers the purchase again at the next start.
        profile.Durable = true;
        var second = Launch(profile);
        second.Host.RunSeconds(2);
        Assert.Equal(50, profile.GetInt(ProfileKeys.GameLifeTimeShields));
        Assert.Empty(Service(second).Ledger.Owed);
        Assert.Contains(second.Host.Log.Lines, l => l.Text.Contains("was granted before"));
    }

    [Fact]
    public void OnARealProfileTheGrantReachesTheDiskBeforeTheConfirmation()
    {
        var prefs = SqlitePrefStore.Open(folder, new Log());
        var m = Launch(prefs).OpenStore();
        Ready(m);
        Checkout(m, "CoinsBundleButton", buy: true);
        // The writer thread commits in real time; frames run far faster, so wait on the clock (bounded).
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (Service(m).Ledger.Owed.Count > 0 && clock.Elapsed < TimeSpan.FromSeconds(20)) { m.Host.RunFrame(); Thread.Sleep(2); }
        Assert.Empty(Service(m).Ledger.Owed);
        int coins = prefs.GetInt(ProfileKeys.GameLifeTimeCoins);
        // The starting balance is not set here, so the amount is checked from below; the exact
        // value is compared after reopening.
        Assert.True(coins >= 1000);
        // Closed before it is opened again, so the second store has to read the coins from the
        // file and not from the first one's memory.
        prefs.Dispose();
        using var again = SqlitePrefStore.Open(folder, new Log());
        Assert.Equal(coins, again.GetInt(ProfileKeys.GameLifeTimeCoins));
    }

    /// <summary>A profile whose disk has not caught up until the test says so.</summary>
    sealed class SlowDisk : PrefStore
    {
        readonly MemoryPrefStore inner = new(new Log());
        public bool Durable;
        public override int GetInt(string key, int defaultValue = 0) => inner.GetInt(key, defaultValue);
        public override void SetInt(string key, int value) => inner.SetInt(key, value);
        public override string GetString(string key, string defaultValue = "") => inner.GetString(key, defaultValue);
        public override void SetString(string key, string value) => inner.SetString(key, value);
        /// <summary>
        /// The ticket is ignored: either all writes count as on disk or none do. Reads see a write
        /// at once all the same, which is the state between granting and saving.
        /// </summary>
        public override bool IsDurable(long ticket) => Durable;
    }
}

public sealed class PurchaseLedgerTests : IDisposable
{
    readonly string folder = Path.Combine(Path.GetTempPath(), "tarnwick-ledger-" + Guid.NewGuid().ToString("N"));

    public PurchaseLedgerTests() => Directory.CreateDirectory(folder);
    public void Dispose() { try { Directory.Delete(folder, true); } catch (IOException) { } }

    [Fact]
    public void OwedPurchasesSurviveATornLineAndIdsAreNeverReused()
    {
        var log = new Log();
        var ledger = new PurchaseLedger(folder, log);
        var a = ledger.RecordPaid("coins")!;
        var b = ledger.RecordPaid("gems")!;
        Assert.True(ledger.Consume(a));
        // Consuming the same id twice reports false, so a caller can tell that the purchase was
        // already settled.
        Assert.False(ledger.Consume(a));
        // Half a record with no closing quote or line end, as a crash in the middle of a write
        // would leave it.
        File.AppendAllText(Path.Combine(folder, PurchaseLedger.FileName), "{\"tx\":\"offline-0000");

        var again = new PurchaseLedger(folder, log);
        // The first id stays consumed and the second stays owed; the broken tail costs a log line,
        // not the records before it.
        Assert.Equal([(b, "gems")], again.Owed);
        Assert.Contains(log.Lines, l => l.Text.Contains("damaged"));
        var c = again.RecordPaid("coins");
        // The first purchase is no longer owed, yet its id must not come back: a profile that
        // remembers it as granted would refuse the new purchase.
        Assert.NotEqual(a, c);
        Assert.NotEqual(b, c);
    }
}

public sealed class OfflinePurchaseSettingsTests
{
    [Fact]
    public void TheSettingsFileSetsTheSwitchesAndPricesAndSkipsABadLine()
    {
        var log = new Log();
        var s = new OfflinePurchaseSettings();
        // Covers the forms a line can take: a plain switch, a trailing comment after the hash, a
        // number, and a price whose product id contains dots. The last two lines are the bad ones:
        // "forever" is no number, so the delay keeps its default of 1, and "what" is no known
        // name. Each gives one warning, hence the count of 2.
        s.Apply("init = fail\npurchase = cancel # for a test\nanswer-delay = 2\nprice.com.x.gems = €4,99\ninit-delay = forever\nwhat = ever\n", log);
        Assert.True(s.FailInitialization);
        Assert.Equal(OfflinePurchaseSettings.PurchaseOutcome.Cancel, s.Purchases);
        Assert.Equal(2f, s.AnswerDelaySeconds);
        Assert.Equal(1f, s.InitializeDelaySeconds);
        Assert.Equal("€4,99", s.PriceOf("com.x.gems"));
        Assert.Equal(OfflinePurchaseSettings.DefaultPrice, s.PriceOf("com.x.coins"));
        Assert.Equal(2, log.WarningCount);
    }
}
