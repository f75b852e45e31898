namespace Torvane.Platform.Services.Store;

/// <summary>Whether a product can be bought again (<see cref="Consumable"/>) or is owned for good.</summary>
public enum ProductType
{
    /// <summary>Bought any number of times; nothing is kept after the reward.</summary>
    Consumable = 0,

    /// <summary>Bought once and owned from then on; restored on a new installation.</summary>
    NonConsumable = 1,
}

/// <summary>The listener's answer to a purchase.</summary>
public enum PurchaseProcessingResult
{
    /// <summary>The reward is granted; the store finishes the transaction.</summary>
    Complete = 0,

    /// <summary>The store keeps the transaction until it is confirmed.</summary>
    Pending = 1,
}

/// <summary>Why setting up the store failed.</summary>
public enum InitializationFailureReason
{
    /// <summary>The store cannot be reached (offline, or purchasing turned off).</summary>
    PurchasingUnavailable = 0,

    /// <summary>None of the registered products is sold.</summary>
    NoProductsAvailable = 1,

    /// <summary>The store does not know this application.</summary>
    AppNotKnown = 2,
}

/// <summary>Why a purchase failed.</summary>
public enum PurchaseFailureReason
{
    /// <summary>The store cannot be reached.</summary>
    PurchasingUnavailable = 0,

    /// <summary>Another purchase is still in progress.</summary>
    ExistingPurchasePending = 1,

    /// <summary>The product is not sold, or a non-consumable is already owned.</summary>
    ProductUnavailable = 2,

    /// <summary>The receipt did not verify.</summary>
    SignatureInvalid = 3,

    /// <summary>The player cancelled the store's dialog.</summary>
    UserCancelled = 4,

    /// <summary>The payment was refused.</summary>
    PaymentDeclined = 5,

    /// <summary>The transaction was already processed.</summary>
    DuplicateTransaction = 6,

    /// <summary>Any other failure.</summary>
    Unknown = 7,
}

/// <summary>A product to register at set-up: its identifier and type.</summary>
/// <param name="Id">The store product identifier.</param>
/// <param name="Type">Consumable or not.</param>
public sealed record ProductDefinition(string Id, ProductType Type);

/// <summary>A product as the store knows it after set-up.</summary>
public sealed class StoreProduct
{
    /// <summary>Makes a product record; <paramref name="definition"/> must not be null.</summary>
    /// <exception cref="ArgumentNullException"><paramref name="definition"/> is null.</exception>
    public StoreProduct(ProductDefinition definition, bool availableToPurchase, string title, decimal price, string currency, string localizedPriceString)
    {
        Definition = definition ?? throw new ArgumentNullException(nameof(definition));
        AvailableToPurchase = availableToPurchase;
        Title = title ?? "";
        Price = price;
        Currency = currency ?? "";
        LocalizedPriceString = localizedPriceString ?? "";
    }

    /// <summary>The identifier and type it was registered with.</summary>
    public ProductDefinition Definition { get; }

    /// <summary>The identifier of the product in this store (the same as <see cref="ProductDefinition.Id"/> here).</summary>
    public string StoreSpecificId => Definition.Id;

    /// <summary>False when the store does not sell it.</summary>
    public bool AvailableToPurchase { get; }

    /// <summary>The store listing's title ("" when not sold).</summary>
    public string Title { get; }

    /// <summary>The price in <see cref="Currency"/> (0 when not sold).</summary>
    public decimal Price { get; }

    /// <summary>The ISO 4217 currency code of the price ("" when not sold).</summary>
    public string Currency { get; }

    /// <summary>The price as the store shows it, for example "$2.99" ("" when not sold).</summary>
    public string LocalizedPriceString { get; }

    /// <summary>The identifier of the product's latest unfinished transaction, or null.</summary>
    public string? TransactionId { get; set; }
}

/// <summary>A purchase the store reports to its listener.</summary>
/// <param name="Product">The product bought.</param>
/// <param name="TransactionId">The transaction's identifier, unique to this purchase and kept by restores.</param>
/// <param name="Restored">True when the purchase is given back by a restore rather than bought now.</param>
public sealed record PurchaseEvent(StoreProduct Product, string TransactionId, bool Restored);

/// <summary>The purchase operations of a ready store.</summary>
public interface IStoreController
{
    /// <summary>Every registered product, in registration order.</summary>
    IReadOnlyList<StoreProduct> Products { get; }

    /// <summary>The product registered with <paramref name="id"/>, or null.</summary>
    StoreProduct? WithId(string id);

    /// <summary>Starts buying <paramref name="product"/>; the answer reaches the listener later, on the main thread.</summary>
    void InitiatePurchase(StoreProduct product);

    /// <summary>Finishes the product's pending transaction (after its reward is safely stored).</summary>
    void ConfirmPendingPurchase(StoreProduct product);
}

/// <summary>Platform-specific extras of a ready store.</summary>
public interface IStoreExtensions
{
    /// <summary>
    /// Gives back every owned non-consumable as a restored purchase through the listener, then calls
    /// <paramref name="done"/> with success and, on failure, a message.
    /// </summary>
    void RestoreTransactions(Action<bool, string?> done);
}

/// <summary>Receives the store's answers; every call arrives on the main thread.</summary>
public interface IStoreListener
{
    /// <summary>The store is ready.</summary>
    void OnInitialized(IStoreController controller, IStoreExtensions extensions);

    /// <summary>Setting up the store failed; <paramref name="message"/> says more when known.</summary>
    void OnInitializeFailed(InitializationFailureReason reason, string? message);

    /// <summary>A purchase succeeded (or was given back); the answer says whether the store may finish it.</summary>
    PurchaseProcessingResult ProcessPurchase(PurchaseEvent purchase);

    /// <summary>A purchase failed; <paramref name="message"/> says more when known.</summary>
    void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason, string? message);
}

/// <summary>
/// The store purchasing service: registers products, sells them and keeps what the player owns.
/// A real store replaces <see cref="LocalStoreService"/> through <see cref="ServiceHub.Store"/>.
/// </summary>
public interface IStoreService
{
    /// <summary>
    /// Sets up the store with <paramref name="products"/> for <paramref name="listener"/>, answered on
    /// a later frame by <see cref="IStoreListener.OnInitialized"/> or <see cref="IStoreListener.OnInitializeFailed"/>.
    /// Purchases left unfinished by an earlier run are then delivered again to the listener.
    /// </summary>
    void Initialize(IStoreListener listener, IReadOnlyList<ProductDefinition> products);
}
