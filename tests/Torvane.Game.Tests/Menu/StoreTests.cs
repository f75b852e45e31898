/*
 * Runs the menu's store against the local store service: a test loads the menu, presses a buy
 * button, answers the service's dialog, then reads the preferences, the log or the screen. The
 * store works across frames, so set-up, the dialog and the answer each need engine.Frames before
 * their effect can be read. Ready waits for the set-up, Buy drives one purchase to its end, and
 * Keys with Changed show what a purchase wrote. Tests in which state must outlive an engine keep
 * preferences and receipts in a temporary directory, and dispose one engine before starting the
 * next on it.
 */
using Torvane.Game.Core;
using Torvane.Game.Menu;
using Torvane.Game.Services.Store;
using Torvane.Platform;
using Torvane.Platform.Services;
using Torvane.Platform.Services.Store;
using Torvane.Platform.Ui;
using static Torvane.Game.Tests.Menu.MenuTestKit;

namespace Torvane.Game.Tests.Menu;

public class StoreTests
{
    /// <summary>
    /// The cast reaches what only the local store offers here, such as Dialog, Choose, Owned and
    /// PendingTransactions. It throws if the engine runs on another kind of store.
    /// </summary>
    private static LocalStoreService LocalStore(Engine engine) => (LocalStoreService)ServiceHub.Of(engine).Store;

    private static INAPP Inapp(Engine engine) => engine.FindComponent<INAPP>()!;

    /// <summary>
    /// Searches the whole log by ordinal substring, so an entry from any earlier step of the same
    /// engine also counts. It shows that something was logged, not when.
    /// </summary>
    private static bool Logged(Engine engine, string text) => engine.Log.Entries.Any(e => e.Text.Contains(text, StringComparison.Ordinal));

    /// <summary>A menu whose store has answered its set-up.</summary>
    private static (Engine, MenuScript) Ready(Action<ProgressStore>? before = null, string? dataDir = null)
    {
        Engine engine;
        MenuScript menu;
        // Without a directory the kit's Load does all the work. With one, the engine is built by
        // hand so that it persists there, and "before" still has to run ahead of Open for the menu
        // to start on the prepared preferences.
        if (dataDir == null)
        {
            (engine, menu) = Load(before);
        }
        else
        {
            engine = NewEngine(persist: true, dataDir: dataDir);
            GameSetup.Register(engine, new GameLaunch());
            before?.Invoke(engine.Store());
            menu = Open(engine);
        }
        // Three frames let the set-up answer arrive. Asserting it here makes a store that is not
        // ready fail at once, and not later as a missing dialog.
        engine.Frames(3);
        Assert.True(Inapp(engine).IsInitialized());
        return (engine, menu);
    }

    /// <summary>Presses a buy button, answers the store's dialog and lets the answer arrive.</summary>
    private static void Buy(Engine engine, Action handler, bool confirm = true)
    {
        // The press only asks for the purchase: the dialog is looked for two frames later, and the
        // answer takes one more frame to reach the game. A press that should be refused can't go
        // through here, because a dialog is required.
        handler();
        engine.Frames(2);
        Assert.NotNull(LocalStore(engine).Dialog);
        LocalStore(engine).Choose(confirm);
        engine.Frames(1);
    }

    /// <summary>
    /// The record of granted transactions is left out, so that a comparison of two snapshots shows
    /// rewards and not the bookkeeping of the purchase.
    /// </summary>
    private static Dictionary<string, object> Keys(Engine engine) => engine.Prefs.Snapshot()
        .Where(p => p.Key != INAPP.GrantedTransactionsKey)
        .ToDictionary(p => p.Key, p => p.Value);

    /// <summary>
    /// Reports keys that are new or hold another value; a key that was removed is not reported,
    /// since only "after" is walked. Equals compares the boxed values themselves, where != on
    /// objects would compare references.
    /// </summary>
    private static Dictionary<string, object> Changed(Dictionary<string, object> before, Dictionary<string, object> after) =>
        after.Where(p => !before.TryGetValue(p.Key, out var v) || !Equals(v, p.Value)).ToDictionary(p => p.Key, p => p.Value);

    /// <summary>
    /// The second value is the ScreenNumber expected after closing: 1 when the store was opened
    /// over the garage, 0 when it was opened after leaving the garage.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Closing_the_store_returns_where_it_was_opened(bool fromGarage, int screen)
    {
        var (engine, menu) = Load();
        using var _ = engine;
        if (fromGarage)
        {
            menu.NotEnough_Buy_InAppClick_Btn();
        }
        else
        {
            menu.BikeSelectBackClick_Btn();
            menu.InAppClick_Btn();
        }
        engine.Frames(1);
        // Both ways in must look the same while the store is open: its panel shown, the garage
        // hidden and ScreenNumber 2. Only the way back differs.
        Assert.True(menu.InApPanel.Shown());
        Assert.False(menu.BikeSelectionPanel.Shown());
        Assert.Equal(2, menu.ScreenNumber);
        menu.InAppBackClick_Btn();
        engine.Frames(1);
        Assert.False(menu.InApPanel.Shown());
        Assert.Equal(screen, menu.ScreenNumber);
        Assert.Equal(fromGarage, menu.BikeSelectionPanel.Shown());
    }

    /// <summary>
    /// Each row pairs a product with the preference keys its purchase must change, spelled exactly
    /// as they are stored. Range(2, 10) gives 2 to 11 and Range(2, 19) gives 2 to 20, so the bikes
    /// row expects 10 + 1 + 10 = 21 keys and the levels row 19 + 19 + 2 = 40. The order within a
    /// row is free, since the test sorts both sides.
    /// </summary>
    public static TheoryData<string, string[]> Rewards => new()
    {
        { "CashSet1", ["CashDB"] },
        { "NoAds", ["NoAdsPurchase", "remove_ads"] },
        { "StarterKit", ["CashDB", "BikeSixPurcahsed", "NoAdsPurchase", "StarterKitPurchase", "bike_6"] },
        { "CoinOfferPack", ["CashDB", "CoinsOfferPurchase"] },
        { "DoubleCoins", ["DoubleCoinsPurcahsed"] },
        { "UnlockAllBikes", [.. Enumerable.Range(2, 10).Select(ProgressKeys.BikePurchased), "UnlockAllBikes", .. Enumerable.Range(2, 10).Select(ProgressKeys.Bike)] },
        {
            "UnlockAllLevels",
            [.. Enumerable.Range(2, 19).Select(ProgressKeys.FUnlockedLevel), .. Enumerable.Range(2, 19).Select(ProgressKeys.TUnlockedLevel), "UnlockTimeModeDB", "UnlockALLLevelsDB"]
        },
    };

    [Theory]
    [MemberData(nameof(Rewards))]
    public void A_completed_purchase_writes_exactly_its_reward_keys(string product, string[] keys)
    {
        // The time mode key starts at 0 so that its change to 1 is seen. A key that already held 1
        // would not show up in Changed, and the levels row would miss it.
        var (engine, _) = Ready(s => s.WriteInt(ProgressKeys.UnlockTimeModeDB, 0));
        using var __ = engine;
        var inapp = Inapp(engine);
        // The last arm catches every other name, so a new row in Rewards needs its own arm here;
        // without one the test would buy the levels and compare the wrong keys.
        Action handler = product switch
        {
            "CashSet1" => inapp.BuyCashSetOne_Click,
            "NoAds" => inapp.BuyNoAdsProduct_Click,
            "StarterKit" => inapp.BuyStarterKitProduct_Click,
            "CoinOfferPack" => inapp.BuyCoinsOfferPackProduct_Click,
            "DoubleCoins" => inapp.BuyDoubleCoinsProduct_Click,
            "UnlockAllBikes" => inapp.BuyUnlockAllBikesProduct_Click,
            _ => inapp.BuyUnlockAllLevelsProduct_Click,
        };
        var before = Keys(engine);
        Buy(engine, handler);
        var changed = Changed(before, Keys(engine));
        // Comparing the full sorted lists catches a key too many as well as one too few.
        Assert.Equal(keys.Order(StringComparer.Ordinal), changed.Keys.Order(StringComparer.Ordinal));
        // CashDB holds an amount; the other rewards are flags and must be exactly 1.
        Assert.All(changed.Where(p => p.Key != ProgressKeys.CashDB), p => Assert.Equal(1, p.Value));
        // Nothing pending means the game also told the store that the purchase is complete, so it
        // won't be delivered again.
        Assert.Empty(LocalStore(engine).PendingTransactions);
    }

    /// <summary>
    /// The number is the bike to scroll to, and it must be one the product unlocks: the starter kit
    /// gives bike 6, the bundle gives 2 to 11.
    /// </summary>
    [Theory]
    [InlineData("UnlockAllBikes", 3)]
    [InlineData("StarterKit", 6)]
    public void Bikes_bought_while_the_garage_shows_a_locked_one_turn_its_unlock_button_into_select(string product, int bike)
    {
        var (engine, menu) = Ready();
        using var _ = engine;
        while (menu.counter < bike) menu.RightClick_Btn();
        Assert.True(menu.buttonBuyBike.Shown());
        Assert.False(menu.BikeSelectBtn.Shown());
        // The store is opened from the garage, so the purchase happens while the garage panel is
        // hidden. The buttons must be right when the panel comes back, without scrolling to
        // another bike.
        menu.NotEnough_Buy_InAppClick_Btn();
        Buy(engine, product == "StarterKit" ? Inapp(engine).BuyStarterKitProduct_Click : Inapp(engine).BuyUnlockAllBikesProduct_Click);
        menu.InAppBackClick_Btn();
        engine.Frames(1);
        Assert.False(menu.buttonBuyBike.Shown());
        Assert.True(menu.BikeSelectBtn.Shown());
        Assert.False(menu.PriceLabel(bike).Shown());
    }

    [Fact]
    public void Cash_sets_are_consumable_and_add_their_exact_amount_while_an_owned_bundle_cannot_be_bought_twice()
    {
        var (engine, menu) = Ready();
        using var _ = engine;
        var inapp = Inapp(engine);
        // The starting cash is read and not assumed, so the test checks only what the two
        // purchases add: 10000 each, 20000 together.
        int start = engine.Store().ReadInt(ProgressKeys.CashDB);
        Buy(engine, inapp.BuyCashSetTwo_Click);
        Buy(engine, inapp.BuyCashSetTwo_Click);
        Assert.Equal(start + 20000, engine.Store().ReadInt(ProgressKeys.CashDB));
        Assert.Equal((start + 20000).ToString(System.Globalization.CultureInfo.InvariantCulture), menu.CashText!.Text);

        Buy(engine, inapp.BuyUnlockAllBikesProduct_Click);
        // Only the bundle is owned; the two cash sets bought before it leave no entry, which is
        // why they could be bought again.
        Assert.Equal(["com.torvane.unlockallbikes"], LocalStore(engine).Owned);
        // Pressed directly and not through Buy, which would fail for want of a dialog. The refusal
        // comes as a log entry.
        inapp.BuyUnlockAllBikesProduct_Click();
        engine.Frames(2);
        Assert.Null(LocalStore(engine).Dialog);
        Assert.True(Logged(engine, "PurchaseFailureReason: ProductUnavailable"));
    }

    [Fact]
    public void Cancelling_the_dialog_grants_nothing_and_an_unknown_product_is_completed_without_reward()
    {
        var (engine, _) = Ready();
        using var __ = engine;
        var before = Keys(engine);
        Buy(engine, Inapp(engine).BuyCashSetThree_Click, confirm: false);
        Assert.True(Logged(engine, "PurchaseFailureReason: UserCancelled"));

        // A product the game does not sell, handed straight to ProcessPurchase. It must still
        // answer Complete, or the store would go on holding the transaction as unfinished.
        var stranger = new StoreProduct(new ProductDefinition("com.other.thing", ProductType.Consumable), true, "x", 1m, "USD", "$1.00");
        Assert.Equal(PurchaseProcessingResult.Complete, Inapp(engine).ProcessPurchase(new PurchaseEvent(stranger, "t1", false)));
        Assert.True(Logged(engine, "ProcessPurchase: FAIL. Unrecognized product: 'com.other.thing'"));
        // The snapshot was taken before the cancelled purchase, so this one check covers both the
        // cancelling and the unknown product.
        Assert.Empty(Changed(before, Keys(engine)));
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("b")]
    [InlineData("back")]
    public void The_back_key_on_the_stores_dialog_cancels_the_purchase_and_leaves_the_store_open(string key)
    {
        var input = new Platform.Input.ManualInputSource();
        // Load is used because Ready takes no input source; the three frames below do the waiting
        // that Ready would do.
        var (engine, menu) = Load(input: input);
        using var _ = engine;
        engine.Frames(3);
        menu.InAppClick_Btn();
        Inapp(engine).BuyUnlockAllBikesProduct_Click();
        engine.Frames(2);
        Assert.NotNull(LocalStore(engine).Dialog);
        // One press must be used up by the dialog alone. If it also reached the menu, the store
        // panel would close with it and the checks on the panel and ScreenNumber would fail.
        SocialTests.PressBack(engine, input, key);
        Assert.Null(LocalStore(engine).Dialog);
        Assert.True(Logged(engine, "OnPurchaseFailed: FAIL. Product: 'com.torvane.unlockallbikes', PurchaseFailureReason: UserCancelled"));
        Assert.Equal(0, engine.Store().ReadInt(ProgressKeys.UnlockAllBikes));
        Assert.True(menu.InApPanel.Shown());
        Assert.Equal(2, menu.ScreenNumber);
        // The next press is the store's own back: it closes.
        SocialTests.PressBack(engine, input, key);
        Assert.False(menu.InApPanel.Shown());
    }

    [Fact]
    public void Offline_the_store_never_becomes_ready_buying_is_refused_and_the_online_offers_hide()
    {
        var (engine, menu) = Load(offline: true);
        using var _ = engine;
        engine.Frames(3);
        var inapp = Inapp(engine);
        Assert.False(inapp.IsInitialized());
        Assert.True(Logged(engine, "OnInitializeFailed InitializationFailureReason:PurchasingUnavailable"));
        // Before set-up has succeeded both calls must return quietly with a log entry: no
        // exception and, as checked below, no dialog.
        inapp.BuyCashSetTwo_Click();
        inapp.RestorePurchases();
        engine.Frames(2);
        Assert.True(Logged(engine, "BuyProductID FAIL. Not initialized."));
        Assert.True(Logged(engine, "RestorePurchases FAIL. Not initialized."));
        Assert.Null(LocalStore(engine).Dialog);

        menu.InAppClick_Btn();
        engine.Frames(1);
        // Going offline hides the NoAds and DoubleCoins offers, while CashSet1 stays in the list
        // even though buying is refused.
        var products = menu.InApPanel!.Transform.Find("Box/Products")!.Object;
        Assert.False(products.Transform.Find("NoAds")!.Object.Shown());
        Assert.False(products.Transform.Find("DoubleCoins")!.Object.Shown());
        Assert.True(products.Transform.Find("CashSet1")!.Object.Shown());
    }

    /// <summary>
    /// The first number counts owned bikes from bike 2 upwards. With 9, bikes 2 to 10 are owned and
    /// 11 is missing, so the bikes offer still shows; with 10 the set is complete and it hides. The
    /// marker follows noAds, and the levels offer is the opposite of levels.
    /// </summary>
    [Theory]
    [InlineData(9, false, false, true, false, true)]
    [InlineData(10, true, false, false, false, false)]
    [InlineData(0, false, true, true, true, true)]
    public void Purchase_flags_show_and_hide_the_offers_and_markers(int bikes, bool levels, bool noAds, bool bikesOffer, bool marker, bool levelsOffer)
    {
        var (engine, menu) = Load(s =>
        {
            for (int b = 2; b < 2 + bikes; b++) s.WriteInt(ProgressKeys.BikePurchased(b), 1);
            if (levels) s.WriteInt(ProgressKeys.UnlockALLLevelsDB, 1);
            if (noAds) s.WriteInt(ProgressKeys.NoAdsPurchase, 1);
        });
        using var _ = engine;
        // Leaves the garage first, so the offers are read on the menu's first screen.
        menu.BikeSelectBackClick_Btn();
        engine.Frames(2);
        var offers = engine.FindComponent<PurchaseCheck>()!;
        Assert.Equal(bikesOffer, offers.UnlockAllBikesMenuBTn.Shown());
        Assert.Equal(marker, offers.NoAdsPurchaseObj.Shown());
        Assert.Equal(levelsOffer, offers.UnlockAllLevelsMenuBTn.Shown());
        menu.InAppClick_Btn();
        engine.Frames(1);
        Assert.Equal(!noAds, menu.InApPanel!.Transform.Find("Box/Products/NoAds")!.Object.Shown());
    }

    [Fact]
    public void Price_labels_show_the_store_prices_and_an_empty_price_key_leaves_the_designed_text()
    {
        var (engine, menu) = Ready();
        using var _ = engine;
        // The store's set-up has already saved its prices in the preferences, so the empty value
        // below must be written after Ready or it would be overwritten.
        Assert.Equal("$5.99", engine.Store().ReadString(ProgressKeys.UnlockAllBikesPriceDB));
        engine.Store().WriteString(ProgressKeys.CashSet2PriceDB, "");
        var prices = menu.InApPanel!.GetComponent<PricesSCriptz>()!;
        // A text no price could produce: if it is still there after opening the store, the empty
        // key left the label alone.
        prices.CashSet2PriceText!.Text = "designed";
        menu.InAppClick_Btn();
        engine.Frames(1);
        Assert.Equal("$5.99", prices.UnlockAllBikesPriceText!.Text);
        Assert.Equal("$0.99", prices.CashSet1PriceText!.Text);
        Assert.Equal("designed", prices.CashSet2PriceText.Text);
    }

    [Fact]
    public void A_purchase_interrupted_before_its_reward_is_granted_at_the_next_start_exactly_once()
    {
        // The random name keeps runs from sharing receipts or preferences.
        string dir = Path.Combine(Path.GetTempPath(), "torvane-store-" + Guid.NewGuid().ToString("N"));
        string receipts = Path.Combine(dir, LocalStoreService.FileName);
        try
        {
            var (first, _) = Ready(dataDir: dir);
            // The store takes the answer but the purchase goes no further, so the receipts file
            // keeps a transaction whose reward was never given.
            LocalStore(first).StopAfterAnswer = true;
            Buy(first, Inapp(first).BuyCashSetTwo_Click);
            first.Dispose();
            // Kept before the second start confirms the transaction, so that the same unconfirmed
            // receipt can be put back for the third.
            string unconfirmed = File.ReadAllText(receipts);
            Assert.Contains("cashset2", unconfirmed);

            var (second, _) = Ready(dataDir: dir);
            // 1000000 plus the 10000 of the cash set: the reward arrived during set-up, with no
            // button pressed.
            Assert.Equal(1010000, second.Store().ReadInt(ProgressKeys.CashDB));
            Assert.Empty(LocalStore(second).PendingTransactions);
            second.Dispose();

            // As if the game stopped after storing the reward but before the store heard it was complete.
            File.WriteAllText(receipts, unconfirmed);
            var (third, _) = Ready(dataDir: dir);
            using var _ = third;
            // 1000000 is the cash without the reward, so the replayed receipt added nothing. The
            // game recognised the transaction from its own record, and still completed it so that
            // it doesn't stay pending.
            Assert.Equal(1000000, third.Store().ReadInt(ProgressKeys.CashDB));
            Assert.True(Logged(third, "was already granted"));
            Assert.Empty(LocalStore(third).PendingTransactions);
        }
        finally
        {
            // Runs after a failed assertion too. The third engine is disposed at the end of the
            // try block, before its directory is deleted.
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void Restore_gives_back_owned_bundles_after_the_preferences_were_lost_and_a_damaged_receipts_file_is_set_aside()
    {
        string dir = Path.Combine(Path.GetTempPath(), "torvane-store-" + Guid.NewGuid().ToString("N"));
        try
        {
            var (first, _) = Ready(dataDir: dir);
            Buy(first, Inapp(first).BuyUnlockAllBikesProduct_Click);
            Buy(first, Inapp(first).BuyCashSetOne_Click);
            first.Dispose();
            // Loses the unlocked bikes and the record of granted transactions, while the receipts
            // file still knows what is owned.
            File.Delete(Path.Combine(dir, "prefs.json"));

            var (second, _) = Ready(dataDir: dir);
            Assert.False(BikesPurchaseCheck.AllBikesBought(second.Store()));
            Inapp(second).RestorePurchases();
            second.Frames(2);
            Assert.True(BikesPurchaseCheck.AllBikesBought(second.Store()));
            Assert.All(Enumerable.Range(2, 10), b => Assert.Equal(1, second.Store().ReadInt(ProgressKeys.Bike(b))));
            Assert.Equal(1000000, second.Store().ReadInt(ProgressKeys.CashDB)); // the consumable is not given back
            // The first restore recorded the grant again, so a second one must recognise it and
            // not grant it twice.
            Inapp(second).RestorePurchases();
            second.Frames(2);
            Assert.True(Logged(second, "was already granted"));
            second.Dispose();

            // Text that can't be parsed as JSON. The store must start with nothing owned and log
            // the damage, not stop the game.
            File.WriteAllText(Path.Combine(dir, LocalStoreService.FileName), "{ not json");
            var (third, _) = Ready(dataDir: dir);
            using var _ = third;
            Assert.Empty(LocalStore(third).Owned);
            Assert.True(Logged(third, "are damaged"));
            // The damaged file must survive under a longer name that begins with the usual one, so
            // its content is not lost when new receipts are written.
            Assert.Contains(Directory.GetFiles(dir), f => Path.GetFileName(f).StartsWith(LocalStoreService.FileName, StringComparison.Ordinal) && f != Path.Combine(dir, LocalStoreService.FileName));
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    [Fact]
    public void The_purchasing_manager_completes_consumables_and_keeps_non_consumables_pending_until_confirmed()
    {
        // Load and not Ready, because the first BuyProduct has to come before the frames in which
        // set-up completes.
        var (engine, _) = Load();
        using var __ = engine;
        var manager = Torvane.Game.Services.SDKSingleton<IAPManager>.Instance(engine)!;
        // One list takes all three callbacks, so the final comparison checks their order as well
        // as their number.
        var events = new List<string>();
        manager.onInitialized += () => events.Add("ready");
        manager.onPurchaseSuccess += id => events.Add("ok " + id);
        manager.onPurchaseFailed += id => events.Add("fail " + id);
        // Too early: the manager is not ready, so this request is refused and gives the first
        // "fail" entry.
        manager.BuyProduct(INAPP.CashSet1);
        engine.Frames(3);
        Assert.True(manager.IsInitialized());
        Assert.True(Logged(engine, ">>>>>>>>>productList:10"));
        Assert.True(Logged(engine, "Product: com.torvane.cashset3, Price: $4.99"));

        Buy(engine, () => manager.BuyProduct(INAPP.CashSet1));
        // The consumable is finished with the store as soon as it is bought. The non-consumable
        // below stays pending until ConfirmPendingPurchase is called with its product id.
        Assert.Empty(LocalStore(engine).PendingTransactions);
        Buy(engine, () => manager.BuyProduct(INAPP.DoubleCoins));
        Assert.Single(LocalStore(engine).PendingTransactions);
        manager.ConfirmPendingPurchase(INAPP.DoubleCoins);
        Assert.Empty(LocalStore(engine).PendingTransactions);
        // No frame runs between this call and the comparison, so an unknown product must be
        // reported as failed within the call itself.
        manager.BuyProduct("com.missing");
        Assert.Equal(["fail " + INAPP.CashSet1, "ready", "ok " + INAPP.CashSet1, "ok " + INAPP.DoubleCoins, "fail com.missing"], events);
        Assert.True(Logged(engine, "IAP not initialized!"));
        Assert.True(Logged(engine, "Product com.missing not found or not available!"));
    }
}
