using Tarnwick.Platform;

namespace Tarnwick.Game;

/// <summary>
/// The purchase manager, one for the whole game: registers the four bundles with the purchase service (retrying
/// every 45 s of game time while that fails), starts a purchase when a store button asks, and grants each paid
/// bundle. A grant is written to the profile and the purchase is confirmed to the service only once the profile
/// says it is on disk; the service keeps an unconfirmed purchase and delivers it again at the next start, and the
/// transaction ids already granted make a second delivery grant nothing. The store screen, when shown, only
/// animates the grant.
/// </summary>
public sealed class IAPManager : Behaviour, IPurchaseListener
{
    public const string ObjectName = "IAPManager";
    /// <summary>Game seconds between attempts to initialise while the service is unavailable.</summary>
    public const float InitializeRetrySeconds = 45f;
    /// <summary>How many granted transaction ids the profile remembers (a redelivery comes at the next start, long before this many more).</summary>
    public const int RememberedGrants = 32;

    public const string NotInitializedNotice = "Internet Connectivity Problem";
    public const string NotAvailableNotice = "AIL. Not purchasing product, either is not found or is not available for purchase";
    public const string PurchaseFailedNotice = "Purchased Failed";

    /// <summary>The four bundles: product id, what it grants, its log line, and the store's animation of it.</summary>
    public static readonly Bundle[] Bundles =
    [
        new(BuildSettings.ApplicationId + ".coinsbundle", ProfileKeys.GameLifeTimeCoins, 1000, "Give the Player 1000 Coins", "1000 Coins", s => s.CoinsBundleRewardByInnAppPurchase()),
        new(BuildSettings.ApplicationId + ".headstartbundle", ProfileKeys.GameLifeTimeMegaHeadStarts, 50, "Give the Player 50 Head Starts", "50 Mega Head Starts", s => s.HeadStartBundleRewardByInnAppPurchase()),
        new(BuildSettings.ApplicationId + ".shieldsbundle", ProfileKeys.GameLifeTimeShields, 50, "Give the Player 50 Shields", "50 Shields", s => s.ShieldsBundleRewardByInnAppPurchase()),
        new(BuildSettings.ApplicationId + ".gemsbundle", ProfileKeys.GreenGems, 50, "Give the Player 50 Gems", "50 Green Gems", s => s.GreenGemsBundleRewardByInnAppPurchase()),
    ];

    public sealed record Bundle(string ProductId, string Key, int Amount, string LogLine, string Title, Action<Store_Actions> Animate);

    sealed class Shared { public IStoreController? controller; public IStoreExtensions? extensions; }

    public static IAPManager? instance => World.CurrentOrNull is { } w ? OneInstance.Get<IAPManager>(w) : null;
    /// <summary>Class-wide: set when the service reports it is initialised; never cleared.</summary>
    public static IStoreController? m_StoreController { get => World.Current.Statics<Shared>().controller; set => World.Current.Statics<Shared>().controller = value; }
    public static IStoreExtensions? m_StoreExtensionProvider { get => World.Current.Statics<Shared>().extensions; set => World.Current.Statics<Shared>().extensions = value; }

    public string coinsBundle = "", headStartBundle = "", shieldsBundle = "", gemsBundle = "";
    /// <summary>The purchase service; the world's offline one unless the content sets another.</summary>
    public IPurchaseService? PurchaseService;

    bool copy, initializing;
    // Granted and waiting for the profile to reach the disk before the service hears "done".
    readonly List<(Product Purchase, long Ticket)> awaitingDisk = new();

    static bool IsInitialized => m_StoreController != null && m_StoreExtensionProvider != null;

    protected override void Created()
    {
        copy = !OneInstance.Claim(this);
    }

    protected override void BeforeFirstFrame()
    {
        if (copy) return;
        coinsBundle = Bundles[0].ProductId;
        headStartBundle = Bundles[1].ProductId;
        shieldsBundle = Bundles[2].ProductId;
        gemsBundle = Bundles[3].ProductId;
        if (m_StoreController == null) InitializePurchasing();
    }

    protected override void EveryFrame()
    {
        for (int i = awaitingDisk.Count - 1; i >= 0; i--)
        {
            var (purchase, ticket) = awaitingDisk[i];
            if (!Prefs.IsDurable(ticket)) continue;
            awaitingDisk.RemoveAt(i);
            m_StoreController?.ConfirmPendingPurchase(purchase);
        }
    }

    public void InitializePurchasing()
    {
        Log.Info("m_StoreController -> " + (m_StoreController?.ToString() ?? ""));
        Log.Info("m_StoreExtensionProvider -> " + (m_StoreExtensionProvider?.ToString() ?? ""));
        if (IsInitialized || initializing) return;
        var config = new PurchaseConfiguration();
        foreach (var b in Bundles) config.AddProduct(b.ProductId, ProductType.Consumable);
        initializing = true;
        (PurchaseService ??= OfflineServices.Purchases(World, Catalogue(World))).Initialize(this, config);
    }

    /// <summary>The offline store's catalogue: each bundle's id, the name its checkout shows, and its price text from the build settings.</summary>
    public static IEnumerable<(string Id, string Title, string Price)> Catalogue(World world)
    {
        var prices = BuildSettings.Of(world).BundlePrices;
        for (int i = 0; i < Bundles.Length; i++) yield return (Bundles[i].ProductId, Bundles[i].Title, prices[i]);
    }

    IEnumerator<Wait> InitilizeTryAgain()
    {
        yield return Wait.Seconds(InitializeRetrySeconds);
        BeforeFirstFrame();
    }

    // ---- operations for the store screen

    public void BuyCoinBundle() => BuyProductID(coinsBundle);
    public void BuyHeadStartBundle() => BuyProductID(headStartBundle);
    public void BuyShieldsBundle() => BuyProductID(shieldsBundle);
    public void BuyGemsBundle() => BuyProductID(gemsBundle);

    void BuyProductID(string productId)
    {
        Log.Info("Localized price is -> " + GetProductPriceFromStore(productId));
        if (!IsInitialized)
        {
            Log.Info("BuyProductID FAIL. Not initialized.");
            StoreNotice(NotInitializedNotice);
            return;
        }
        var product = m_StoreController!.WithId(productId);
        if (product is { AvailableToPurchase: true })
        {
            Log.Info($"Purchasing product asychronously: '{product.Definition.Id}'");
            m_StoreController.InitiatePurchase(product);
            return;
        }
        Log.Info("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
        StoreNotice(NotAvailableNotice);
    }

    /// <summary>The product's price text as the service gives it, or "" while the service has no products.</summary>
    public string GetProductPriceFromStore(string productId) =>
        m_StoreController?.WithId(productId)?.Metadata.LocalizedPriceString ?? "";

    public void RestorePurchases()
    {
        if (!IsInitialized) { Log.Info("RestorePurchases FAIL. Not initialized."); return; }
        var platform = Device.PlatformName;
        if (Game.RestorePurchases.IsApplePlatform(platform) && m_StoreExtensionProvider!.Apple is { } apple)
        {
            Log.Info("RestorePurchases started ...");
            apple.RestoreTransactions(result =>
                Log.Info("RestorePurchases continuing: " + (result ? "True" : "False") + ". If no further messages, no purchases available to restore."));
            return;
        }
        Log.Info("RestorePurchases FAIL. Not supported on this platform. Current = " + platform);
    }

    // ---- the service's answers

    public void OnInitialized(IStoreController controller, IStoreExtensions extensions)
    {
        initializing = false;
        Log.Info("OnInitialized: PASS");
        m_StoreController = controller;
        m_StoreExtensionProvider = extensions;
    }

    public void OnInitializeFailed(InitializationFailureReason reason)
    {
        initializing = false;
        Log.Info("OnInitializeFailed InitializationFailureReason:" + reason);
        // One retry waits at a time, however often the service says no.
        if (!copy && !Object.IsRemoved && !IsRoutineRunning(nameof(InitilizeTryAgain))) StartRoutine(nameof(InitilizeTryAgain));
    }

    public PurchaseProcessingResult ProcessPurchase(Product product)
    {
        var id = product.Definition.Id;
        Bundle? bundle = null;
        foreach (var b in Bundles) if (b.ProductId == id) { bundle = b; break; }
        if (bundle == null)
        {
            Log.Info("Purchase Failed");
            return PurchaseProcessingResult.Complete;
        }

        var tx = product.TransactionId;
        if (tx != null && AlreadyGranted(tx))
        {
            Log.Info($"Purchase '{tx}' of '{id}' was granted before; it is confirmed again and not granted twice.");
            return Confirmed(product);
        }
        Prefs.AddInt(bundle.Key, bundle.Amount);
        if (tx != null) RememberGrant(tx);
        Log.Info(bundle.LogLine);
        if (FindBehaviour<Store_Actions>(Store_Actions.ObjectName) is { } store) bundle.Animate(store);
        return Confirmed(product);
    }

    // Answered Pending and confirmed once the grant is on disk; a store with no disk is durable at once.
    PurchaseProcessingResult Confirmed(Product product)
    {
        awaitingDisk.Add((product, Prefs.RequestDurable()));
        return PurchaseProcessingResult.Pending;
    }

    public void OnPurchaseFailed(Product product, PurchaseFailureReason reason)
    {
        Log.Info($"OnPurchaseFailed: FAIL. Product: '{product.Definition.StoreSpecificId}', PurchaseFailureReason: {reason}");
        StoreNotice(PurchaseFailedNotice);
    }

    bool AlreadyGranted(string tx)
    {
        var list = Prefs.GetString(ProfileKeys.GrantedPurchases).AsSpan();
        foreach (var range in list.Split(' '))
            if (list[range].SequenceEqual(tx)) return true;
        return false;
    }

    void RememberGrant(string tx)
    {
        // Ids are the service's; one with a space in it would read as two.
        tx = tx.Replace(' ', '_');
        var ids = new List<string>(Prefs.GetString(ProfileKeys.GrantedPurchases).Split(' ', StringSplitOptions.RemoveEmptyEntries)) { tx };
        if (ids.Count > RememberedGrants) ids.RemoveRange(0, ids.Count - RememberedGrants);
        Prefs.SetString(ProfileKeys.GrantedPurchases, string.Join(' ', ids));
    }

    void StoreNotice(string text)
    {
        var store = FindBehaviour<Store_Actions>(Store_Actions.ObjectName);
        if (store == null) { Log.Warning($"Purchase manager: no \"{Store_Actions.ObjectName}\" to show '{text}'."); return; }
        if (store.NotEnoghCoinsText != null) store.NotEnoghCoinsText.Text = text;
        store.StartRoutine("NotEnoughCoins");
    }
}

/// <summary>The restore button: shown only where the store can restore purchases (Apple platforms).</summary>
public sealed class RestorePurchases : Behaviour
{
    public static bool IsApplePlatform(string platform) => platform is "IPhonePlayer" or "OSXPlayer";

    protected override void BeforeFirstFrame()
    {
        if (!IsApplePlatform(Device.PlatformName)) Object.SetActive(false);
    }

    public void Click() => IAPManager.instance?.RestorePurchases();
}
