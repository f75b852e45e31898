/*
 * Connects the game to the platform store. OnCreate loads the catalogue and OnStart passes it to
 * the store with this object as listener; the store answers through OnInitialized, which supplies
 * the controller that buying, lookup and confirming work through. BuyProduct only starts a
 * purchase: its outcome comes back later through ProcessPurchase or OnPurchaseFailed, which raise
 * the events with the product id. ProcessPurchase looks the id up in the catalogue again, so that
 * list matters after start-up too.
 */
using Torvane.Platform.Services;
using Torvane.Platform.Services.Store;

namespace Torvane.Game.Services.Store;

/// <summary>
/// The generic purchasing manager: registers the products of the "IAPProductList" asset with the
/// store, buys, looks products up and confirms pending purchases, and reports outcomes through four
/// events. A consumable purchase is completed at once; a non-consumable one stays pending with the
/// store until <see cref="ConfirmPendingPurchase"/>. A persistent singleton; it exists only when a
/// scene contains it or someone asks for it.
/// </summary>
public sealed class IAPManager : SDKSingleton<IAPManager>, IStoreListener
{
    /// <summary>
    /// Null until OnCreate has run, and still null if the asset yields no list; ProcessPurchase
    /// then treats every id as unknown.
    /// </summary>
    public IAPProductList? productList;
    public event Action<string>? onPurchaseSuccess;
    public event Action<string>? onPurchaseFailed;
    public event Action? onInitialized;
    public event Action? onInitializeFailed;
    public IStoreController? storeController;
    public IStoreExtensions? storeExtensionProvider;

    protected override void OnCreate()
    {
        base.OnCreate();
        productList = Engine.Assets.LoadJson<IAPProductList>(IAPProductList.AssetName);
        Log.Info(">>>>>>>>>productList:" + (productList?.products.Count ?? 0));
    }

    protected override void OnStart() => InitializePurchasing();

    /// <summary>
    /// OnInitialized sets both references before it raises onInitialized, so a handler of that
    /// event can already call BuyProduct.
    /// </summary>
    public bool IsInitialized() => storeController != null && storeExtensionProvider != null;

    public bool IsReady() => storeController != null;

    /// <summary>
    /// Does nothing once the store has answered with success; after a failure it can be called
    /// again to retry.
    /// </summary>
    public void InitializePurchasing()
    {
        if (IsInitialized()) return;
        if (productList == null)
        {
            Log.Error("IAPProductList is not assigned in Inspector!");
            return;
        }
        try
        {
            // ToList copies the definitions out at this moment, so a product added to the list
            // later is not among those the store receives here.
            var builder = productList.products
                .Select(p => new ProductDefinition(p.productId, p.isConsumable ? ProductType.Consumable : ProductType.NonConsumable))
                .ToList();
            // Runs before Initialize so that a local store has its listings by the time it gets
            // the definitions; with any other store it returns at once.
            IAPProductList.ListInLocalStore(Engine);
            ServiceHub.Of(Engine).Store.Initialize(this, builder);
            Log.Info("IAP initialization started.");
        }
        catch (Exception e)
        {
            // Catches what the setup itself throws; a failure the store reports arrives in
            // OnInitializeFailed, and both raise the same event.
            Log.Error("IAP initialization failed: " + e.Message);
            onInitializeFailed?.Invoke();
        }
    }

    public void BuyProduct(string productId)
    {
        if (!IsInitialized())
        {
            Log.Error("IAP not initialized!");
            onPurchaseFailed?.Invoke(productId);
            return;
        }
        var product = storeController!.WithId(productId);
        // An unknown id and a listed product that is not on sale end alike, with onPurchaseFailed
        // raised before this method returns.
        if (product == null || !product.AvailableToPurchase)
        {
            Log.Error("Product " + productId + " not found or not available!");
            onPurchaseFailed?.Invoke(productId);
            return;
        }
        storeController.InitiatePurchase(product);
        Log.Info("Initiating purchase for: " + productId);
    }

    public StoreProduct? GetProduct(string productId) => storeController?.WithId(productId);

    public void ConfirmPendingPurchase(string productId)
    {
        if (!IsInitialized()) return;
        var product = storeController!.WithId(productId);
        // Without a transaction id there is no purchase to confirm, so the call ends silently.
        if (product?.TransactionId == null) return;
        storeController.ConfirmPendingPurchase(product);
        Log.Info("Confirmed pending purchase: " + productId);
    }

    /// <summary>
    /// Changes only the list in memory and does not check for duplicates. Find returns the first
    /// match, so if "gems" is added as consumable and again as non-consumable, ProcessPurchase
    /// still completes it at once.
    /// </summary>
    public void AddProductToList(string productId, string productName, string description, float price, bool isConsumable)
    {
        if (productList == null)
        {
            Log.Error("IAPProductList is not assigned!");
            return;
        }
        productList.AddProduct(productId, productName, description, price, isConsumable);
        Log.Info("Added product " + productId + " to IAPProductList.");
    }

    // ---- Store listener --------------------------------------------------------------------------

    public void OnInitialized(IStoreController controller, IStoreExtensions extensions)
    {
        storeController = controller;
        storeExtensionProvider = extensions;
        onInitialized?.Invoke();
        Log.Info("IAP Initialized successfully.");
        foreach (var product in controller.Products)
        {
            Log.Info("Product: " + product.Definition.Id + ", Price: " + product.LocalizedPriceString);
        }
    }

    public void OnInitializeFailed(InitializationFailureReason reason, string? message)
    {
        onInitializeFailed?.Invoke();
        if (message == null) Log.Warning(string.Format("IAP Initialization failed (basic): {0}", reason));
        else Log.Error(string.Format("IAP Initialization failed (detailed): {0}, Message: {1}", reason, message));
    }

    public PurchaseProcessingResult ProcessPurchase(PurchaseEvent purchase)
    {
        string id = purchase.Product.Definition.Id;
        var record = productList?.Find(id);
        // Ids match by exact case: "Gems" does not find "gems", and such a purchase is completed
        // without onPurchaseSuccess.
        if (record == null)
        {
            Log.Warning("Unknown product purchased: " + id);
            return PurchaseProcessingResult.Complete;
        }
        // Handlers run before the result is returned, so the game has reacted to the purchase
        // before the store learns whether it is complete or pending.
        onPurchaseSuccess?.Invoke(id);
        Log.Info("Purchase successful: " + id);
        return record.isConsumable ? PurchaseProcessingResult.Complete : PurchaseProcessingResult.Pending;
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason, string? message)
    {
        onPurchaseFailed?.Invoke(product.Definition.Id);
        if (message == null) Log.Error(string.Format("Purchase failed: {0}, Reason: {1}", product.Definition.Id, reason));
        else Log.Error(string.Format("Purchase failed: {0}, Reason: {1}, Message: {2}", product.Definition.Id, reason, message));
    }
}
