namespace Tarnwick.Platform;

/// <summary>
/// A purchase service with no store behind it. Initialising answers after a short real-time delay (or fails, when
/// the settings say so); a purchase opens a checkout panel the player answers with Buy or Cancel. A bought product
/// goes into the <see cref="PurchaseLedger"/> (on disk) before the game hears of it, and stays owed until the game
/// answers Complete or confirms it later; every successful initialisation delivers the owed purchases again. Every
/// answer is posted to the world's service queue and reaches the game at the start of a frame.
/// </summary>
public sealed class OfflinePurchaseService : IPurchaseService
{
    internal readonly World World;
    public OfflinePurchaseSettings Settings { get; }
    public PurchaseLedger Ledger { get; }

    IPurchaseListener? listener;
    Controller? controller;
    /// <summary>The checkout on screen, or null.</summary>
    public OfflineCheckoutPanel? Checkout { get; internal set; }
    /// <summary>Initialisations asked for so far (tests watch the retries with it).</summary>
    public int InitializeCalls { get; private set; }
    bool answerPending;

    public OfflinePurchaseService(World world, OfflinePurchaseSettings settings, PurchaseLedger ledger)
    {
        World = world ?? throw new ArgumentNullException(nameof(world));
        Settings = settings;
        Ledger = ledger;
    }

    public void Initialize(IPurchaseListener listener, PurchaseConfiguration configuration)
    {
        ArgumentNullException.ThrowIfNull(listener);
        ArgumentNullException.ThrowIfNull(configuration);
        InitializeCalls++;
        World.Services.PostAfter(Settings.InitializeDelaySeconds, () =>
        {
            if (Settings.FailInitialization) { listener.OnInitializeFailed(InitializationFailureReason.PurchasingUnavailable); return; }
            this.listener = listener;
            controller = new Controller(this, configuration);
            listener.OnInitialized(controller, NoExtensions.Instance);
            DeliverOwed();
        });
    }

    // Purchases paid in an earlier launch (or answered Pending and never confirmed) come again, as a real store
    // redelivers unfinished transactions.
    void DeliverOwed()
    {
        var owed = Ledger.Owed;
        for (int i = 0; i < owed.Count; i++)
        {
            var (tx, id) = owed[i];
            if (controller!.WithId(id) is not { } product) continue;
            World.Services.Post(() => Deliver(product.ForTransaction(tx)));
        }
    }

    void Deliver(Product purchase)
    {
        if (listener == null) return;
        bool owedStill = false;
        foreach (var (tx, _) in Ledger.Owed) if (tx == purchase.TransactionId) { owedStill = true; break; }
        if (!owedStill) return; // confirmed meanwhile
        if (listener.ProcessPurchase(purchase) == PurchaseProcessingResult.Complete) Ledger.Consume(purchase.TransactionId!);
    }

    internal void Start(Product product)
    {
        if (Checkout != null || answerPending)
        {
            World.Services.Post(() => listener?.OnPurchaseFailed(product, PurchaseFailureReason.ExistingPurchasePending));
            return;
        }
        if (Settings.Purchases == OfflinePurchaseSettings.PurchaseOutcome.Cancel)
        {
            Answer(product, PurchaseFailureReason.UserCancelled);
            return;
        }
        Checkout = OfflineCheckoutPanel.Build(this, product);
    }

    /// <summary>The player's answer in the checkout.</summary>
    internal void Answered(Product product, bool buy)
    {
        Checkout = null;
        if (!buy) { Answer(product, PurchaseFailureReason.UserCancelled); return; }
        if (Settings.Purchases == OfflinePurchaseSettings.PurchaseOutcome.Fail) { Answer(product, PurchaseFailureReason.PaymentDeclined); return; }
        // Paid: on the service's own record before the game hears of it, so a game that dies now still gets it.
        var tx = Ledger.RecordPaid(product.Definition.Id);
        if (tx == null) { Answer(product, PurchaseFailureReason.PurchasingUnavailable); return; }
        var purchase = product.ForTransaction(tx);
        answerPending = true;
        World.Services.PostAfter(Settings.AnswerDelaySeconds, () => { answerPending = false; Deliver(purchase); });
    }

    void Answer(Product product, PurchaseFailureReason reason)
    {
        answerPending = true;
        World.Services.PostAfter(Settings.AnswerDelaySeconds, () => { answerPending = false; listener?.OnPurchaseFailed(product, reason); });
    }

    internal void Confirm(Product product)
    {
        if (product.TransactionId is { } tx) Ledger.Consume(tx);
    }

    sealed class Controller : IStoreController
    {
        readonly OfflinePurchaseService service;
        readonly List<Product> products = new();

        public Controller(OfflinePurchaseService service, PurchaseConfiguration configuration)
        {
            this.service = service;
            foreach (var d in configuration.Products)
            {
                var price = service.Settings.PriceOf(d.Id);
                products.Add(new Product(d, new ProductMetadata(price, service.Settings.TitleOf(d.Id), "", "USD", 0m), availableToPurchase: true));
            }
        }

        public IReadOnlyList<Product> Products => products;

        public Product? WithId(string productId)
        {
            foreach (var p in products) if (p.Definition.Id == productId) return p;
            return null;
        }

        public void InitiatePurchase(Product product)
        {
            ArgumentNullException.ThrowIfNull(product);
            service.Start(product);
        }

        public void ConfirmPendingPurchase(Product product)
        {
            ArgumentNullException.ThrowIfNull(product);
            service.Confirm(product);
        }
    }

    sealed class NoExtensions : IStoreExtensions
    {
        public static readonly NoExtensions Instance = new();
        public IAppleExtensions? Apple => null;
    }
}
