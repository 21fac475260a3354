namespace Tarnwick.Platform;

/// <summary>
/// The platform store's in-app purchases. The game registers its products and listens; every listener call happens
/// on the game thread.
/// </summary>
public interface IPurchaseService
{
    /// <summary>Later exactly one of <see cref="IPurchaseListener.OnInitialized"/> or <see cref="IPurchaseListener.OnInitializeFailed"/>.</summary>
    void Initialize(IPurchaseListener listener, PurchaseConfiguration configuration);
}

public interface IPurchaseListener
{
    void OnInitialized(IStoreController controller, IStoreExtensions extensions);
    void OnInitializeFailed(InitializationFailureReason reason);
    /// <summary>A purchase (new or restored) went through; answering Complete consumes it.</summary>
    PurchaseProcessingResult ProcessPurchase(Product product);
    void OnPurchaseFailed(Product product, PurchaseFailureReason reason);
}

public interface IStoreController
{
    IReadOnlyList<Product> Products { get; }
    /// <summary>The product with this id (exact, case-sensitive), or null.</summary>
    Product? WithId(string productId);
    /// <summary>Later: <see cref="IPurchaseListener.ProcessPurchase"/> or <see cref="IPurchaseListener.OnPurchaseFailed"/>.</summary>
    void InitiatePurchase(Product product);
    /// <summary>
    /// Completes (consumes) the purchase <paramref name="product"/> stands for, answered earlier with
    /// <see cref="PurchaseProcessingResult.Pending"/>. Until then the service delivers it again at every start-up.
    /// </summary>
    void ConfirmPendingPurchase(Product product);
}

public interface IStoreExtensions
{
    /// <summary>The Apple store's extras; null on other platforms.</summary>
    IAppleExtensions? Apple { get; }
}

public interface IAppleExtensions
{
    /// <summary>Restored purchases arrive as ProcessPurchase calls; then <paramref name="onDone"/> runs with the outcome.</summary>
    void RestoreTransactions(Action<bool> onDone);
}

/// <summary>The products the game sells, registered before initialising.</summary>
public sealed class PurchaseConfiguration
{
    readonly List<ProductDefinition> products = new();
    public IReadOnlyList<ProductDefinition> Products => products;

    public PurchaseConfiguration AddProduct(string id, ProductType type)
    {
        if (string.IsNullOrEmpty(id)) throw new ArgumentException("A product needs an id.", nameof(id));
        products.Add(new ProductDefinition(id, id, type));
        return this;
    }
}

public enum ProductType { Consumable, NonConsumable, Subscription }

public sealed record ProductDefinition(string Id, string StoreSpecificId, ProductType Type);

public sealed record ProductMetadata(string LocalizedPriceString, string LocalizedTitle, string LocalizedDescription,
                                     string IsoCurrencyCode, decimal LocalizedPrice);

public sealed class Product
{
    public ProductDefinition Definition { get; }
    public ProductMetadata Metadata { get; }
    public bool AvailableToPurchase { get; }

    /// <summary>The purchase this product stands for, in ProcessPurchase and OnPurchaseFailed; null in the catalogue.</summary>
    public string? TransactionId { get; }

    public Product(ProductDefinition definition, ProductMetadata metadata, bool availableToPurchase, string? transactionId = null)
    {
        Definition = definition;
        Metadata = metadata;
        AvailableToPurchase = availableToPurchase;
        TransactionId = transactionId;
    }

    /// <summary>The same product, standing for one purchase.</summary>
    public Product ForTransaction(string transactionId) => new(Definition, Metadata, AvailableToPurchase, transactionId);
}

public enum PurchaseProcessingResult { Complete, Pending }

public enum InitializationFailureReason { PurchasingUnavailable, NoProductsAvailable, AppNotKnown }

public enum PurchaseFailureReason
{
    PurchasingUnavailable, ExistingPurchasePending, ProductUnavailable, SignatureInvalid, UserCancelled,
    PaymentDeclined, DuplicateTransaction, Unknown,
}
