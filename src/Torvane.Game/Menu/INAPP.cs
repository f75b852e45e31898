using System.Globalization;
using Torvane.Game.Core;
using Torvane.Game.Services.Store;
using Torvane.Game.Services.Ads;
using Torvane.Platform.Device;
using Torvane.Platform.Services;
using Torvane.Platform.Services.Store;
using Torvane.Platform.Ui;

namespace Torvane.Game.Menu;

/// <summary>
/// The menu's store component: connects to the store once per process, offers one buy handler per
/// product and grants each completed purchase's reward by writing the progress keys. Every product
/// is registered with the store: the three cash sets as consumables, the others as non-consumables,
/// so that all nine buy handlers can succeed. When the store is ready the ten price keys are filled
/// with the store's prices. A reward is written and flushed to disk before the purchase is answered
/// as complete, and each transaction is granted once ("StoreGrantedTransactions"), so a purchase
/// interrupted before its reward is granted at the next start, exactly once. Bikes bought in the
/// store are also marked owned ("bike_N"), which is what the garage unlocks them by.
/// </summary>
public sealed class INAPP : GameBehaviour, IStoreListener
{
    /// <summary>The process-wide store connection (one per engine).</summary>
    public sealed class Shared
    {
        public IStoreController? m_StoreController;
        public IStoreExtensions? m_StoreExtensionProvider;
    }

    public const string NoAdsid = "com.torvane.removeads";
    public const string StarterKit = "com.torvane.starterkit";
    public const string CoinOfferPack = "com.torvane.coinofferpack";
    public const string DiscountOfferPack = "com.torvane.discountofferpack";
    public const string DoubleCoins = "com.torvane.doublecoins";
    public const string UnlockAllLevels = "com.torvane.unlockalllevels";
    public const string UnlockAllBikes = "com.torvane.unlockallbikes";
    public const string CashSet1 = "com.torvane.cashset1";
    public const string CashSet2 = "com.torvane.cashset2";
    public const string CashSet3 = "com.torvane.cashset3";

    /// <summary>The transactions whose reward is granted, newest last, separated by ';'.</summary>
    public const string GrantedTransactionsKey = "StoreGrantedTransactions";

    private const int GrantedKept = 200;

    /// <summary>Every registered product with its price key, in registration order.</summary>
    public static readonly IReadOnlyList<(string Id, ProductType Type, string PriceKey)> Products =
    [
        (UnlockAllLevels, ProductType.NonConsumable, ProgressKeys.UnlockAllLevelsPriceDB),
        (UnlockAllBikes, ProductType.NonConsumable, ProgressKeys.UnlockAllBikesPriceDB),
        (NoAdsid, ProductType.NonConsumable, ProgressKeys.NoAdsPriceDB),
        (StarterKit, ProductType.NonConsumable, ProgressKeys.StarterKitPriceDB),
        (CoinOfferPack, ProductType.NonConsumable, ProgressKeys.CoinOfferPackPriceDB),
        (DiscountOfferPack, ProductType.NonConsumable, ProgressKeys.DiscountPriceDB),
        (DoubleCoins, ProductType.NonConsumable, ProgressKeys.DoubleCoinsPriceDB),
        (CashSet1, ProductType.Consumable, ProgressKeys.CashSet1PriceDB),
        (CashSet2, ProductType.Consumable, ProgressKeys.CashSet2PriceDB),
        (CashSet3, ProductType.Consumable, ProgressKeys.CashSet3PriceDB),
    ];

    public Label? CashText;
    public MenuScript? MenuScriptsCRIPT;

    /// <summary>The store connection of <paramref name="engine"/>.</summary>
    public static Shared Of(Platform.Engine engine) => engine.Statics<Shared>();

    private Shared State => Of(Engine);

    protected override void OnStart()
    {
        if (State.m_StoreController == null) InitializePurchasing();
    }

    public bool IsInitialized() => State.m_StoreController != null && State.m_StoreExtensionProvider != null;

    public void InitializePurchasing()
    {
        if (IsInitialized()) return;
        IAPProductList.ListInLocalStore(Engine);
        ServiceHub.Of(Engine).Store.Initialize(this, Products.Select(p => new ProductDefinition(p.Id, p.Type)).ToList());
    }

    // ---- Buy handlers ----------------------------------------------------------------------------

    public void BuyNoAdsProduct_Click() => BuyProductID(NoAdsid);
    public void BuyStarterKitProduct_Click() => BuyProductID(StarterKit);
    public void BuyCoinsOfferPackProduct_Click() => BuyProductID(CoinOfferPack);
    public void BuyDoubleCoinsProduct_Click() => BuyProductID(DoubleCoins);
    public void BuyUnlockAllLevelsProduct_Click() => BuyProductID(UnlockAllLevels);
    public void BuyUnlockAllBikesProduct_Click() => BuyProductID(UnlockAllBikes);
    public void BuyCashSetOne_Click() => BuyProductID(CashSet1);
    public void BuyCashSetTwo_Click() => BuyProductID(CashSet2);
    public void BuyCashSetThree_Click() => BuyProductID(CashSet3);

    public void BuyProductID(string productId)
    {
        if (!IsInitialized())
        {
            Log.Info("BuyProductID FAIL. Not initialized.");
            return;
        }
        var product = State.m_StoreController!.WithId(productId);
        if (product == null || !product.AvailableToPurchase)
        {
            Log.Info("BuyProductID: FAIL. Not purchasing product, either is not found or is not available for purchase");
            return;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Purchasing product asychronously: '{0}'", product.Definition.Id));
        State.m_StoreController.InitiatePurchase(product);
    }

    public void RestorePurchases()
    {
        if (!IsInitialized())
        {
            Log.Info("RestorePurchases FAIL. Not initialized.");
            return;
        }
        if (Engine.Device.Kind == PlatformKind.Android)
        {
            Log.Info("RestorePurchases FAIL. Not supported on this platform. Current = Android");
            return;
        }
        Log.Info("RestorePurchases started ...");
        if (Engine.Device.Kind != PlatformKind.Desktop) return;
        State.m_StoreExtensionProvider!.RestoreTransactions((ok, message) =>
            Log.Info(ok ? "RestorePurchases continuing: purchases restored." : "RestorePurchases FAIL. " + message));
    }

    // ---- Store listener --------------------------------------------------------------------------

    public void OnInitialized(IStoreController controller, IStoreExtensions extensions)
    {
        Log.Info("OnInitialized: PASS");
        State.m_StoreController = controller;
        State.m_StoreExtensionProvider = extensions;
        foreach (var (id, _, key) in Products)
        {
            string price = controller.WithId(id)?.LocalizedPriceString ?? "";
            if (price.Length > 0) Store.WriteString(key, price);
        }
    }

    public void OnInitializeFailed(InitializationFailureReason reason, string? message)
    {
        if (message == null) Log.Info("OnInitializeFailed InitializationFailureReason:" + reason);
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason reason, string? message) =>
        Log.Info(string.Format(CultureInfo.InvariantCulture, "OnPurchaseFailed: FAIL. Product: '{0}', PurchaseFailureReason: {1}", product.StoreSpecificId, reason));

    public PurchaseProcessingResult ProcessPurchase(PurchaseEvent purchase)
    {
        string id = purchase.Product.Definition.Id;
        Action? reward = id switch
        {
            NoAdsid => RemoveAds,
            StarterKit => () =>
            {
                Cash(20000);
                Store.WriteInt(ProgressKeys.BikePurchased(6), 1);
                Store.WriteInt(ProgressKeys.NoAdsPurchase, 1);
                Store.WriteInt(ProgressKeys.StarterKitPurchase, 1);
                Store.WriteInt(ProgressKeys.Bike(6), 1); // the garage unlocks a bike by its ownership key
                RefreshGarage();
            },
            CoinOfferPack => () => { Cash(40000); Store.WriteInt(ProgressKeys.CoinsOfferPurchase, 1); },
            DoubleCoins => () => Store.WriteInt(ProgressKeys.DoubleCoinsPurcahsed, 1),
            UnlockAllLevels => GrantAllLevels,
            UnlockAllBikes => GrantAllBikes,
            CashSet1 => () => Cash(5000),
            CashSet2 => () => Cash(10000),
            CashSet3 => () => Cash(30000),
            _ => null,
        };
        if (reward == null)
        {
            Log.Info(string.Format(CultureInfo.InvariantCulture, "ProcessPurchase: FAIL. Unrecognized product: '{0}'", id));
            return PurchaseProcessingResult.Complete;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, "ProcessPurchase: PASS. Product: '{0}'", id));
        var granted = Granted();
        if (granted.Contains(purchase.TransactionId))
        {
            Log.Info("The reward of transaction " + purchase.TransactionId + " was already granted.");
            return PurchaseProcessingResult.Complete;
        }
        reward();
        granted.Add(purchase.TransactionId);
        Store.WriteString(GrantedTransactionsKey, string.Join(';', granted.TakeLast(GrantedKept)));
        Store.Flush(); // the reward is on disk before the store may forget the purchase
        return PurchaseProcessingResult.Complete;
    }

    // ---- Rewards ---------------------------------------------------------------------------------

    private List<string> Granted() =>
        Store.ReadString(GrantedTransactionsKey).Split(';', StringSplitOptions.RemoveEmptyEntries).ToList();

    private void RemoveAds()
    {
        Store.WriteInt(ProgressKeys.NoAdsPurchase, 1);
        Store.WriteInt(ProgressKeys.RemoveAds, 1);
        AdManager.Existing(Engine)?.HideBanner();
    }

    private void GrantAllLevels()
    {
        for (int level = 2; level <= 20; level++) Store.WriteInt(ProgressKeys.FUnlockedLevel(level), 1);
        for (int level = 2; level <= 20; level++) Store.WriteInt(ProgressKeys.TUnlockedLevel(level), 1);
        Store.WriteInt(ProgressKeys.UnlockTimeModeDB, 1);
        Store.WriteInt(ProgressKeys.UnlockALLLevelsDB, 1);
    }

    private void GrantAllBikes()
    {
        for (int bike = 2; bike <= 11; bike++) Store.WriteInt(ProgressKeys.BikePurchased(bike), 1);
        Store.WriteInt(ProgressKeys.UnlockAllBikes, 1);
        // The garage unlocks a bike by its ownership key, so the bought bikes are owned as well.
        for (int bike = 2; bike <= 11; bike++) Store.WriteInt(ProgressKeys.Bike(bike), 1);
        RefreshGarage();
    }

    /// <summary>The garage shows the bike on show again, with its select button in place of the unlock button once it is owned.</summary>
    private void RefreshGarage()
    {
        var menu = MenuScriptsCRIPT;
        if (menu == null || menu.IsDestroyed) return;
        menu.DesBikeIns();
        menu.BikeIns();
        menu.RefreshButtonState();
    }

    private void Cash(int amount)
    {
        Store.WriteInt(ProgressKeys.CashDB, Store.ReadInt(ProgressKeys.CashDB) + amount);
        if (CashText != null && !CashText.IsDestroyed)
        {
            CashText.Text = Store.ReadInt(ProgressKeys.CashDB).ToString(CultureInfo.InvariantCulture);
        }
    }
}
