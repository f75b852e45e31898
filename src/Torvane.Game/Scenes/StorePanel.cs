/*
 * Builds the menu's shop interface in one pass and wires it to the objects that act on it. A table
 * of products drives a loop that makes the tiles, and the resulting price labels are then handed
 * by index to a price component. Buttons hold delegates to either the purchase component or the
 * menu script, so nothing here performs a purchase or decides what is owned. The finished panels
 * are left hidden, and their objects are stored on the menu script.
 */
using Torvane.Game.Menu;
using Torvane.Game.Services.Store;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Ui;

namespace Torvane.Game.Scenes;

/// <summary>
/// The menu's store: the panel with the ten products (title, what it gives, price label, buy button),
/// "Restore purchases", the discount offer message, and on the main screen the all-bikes and
/// all-levels offers and the ads-removed marker. The store component <see cref="INAPP"/> sits on the
/// menu canvas, so it connects at the menu's start.
/// </summary>
public static class StorePanel
{
    private static readonly Color Gold = Color.FromHex("#ffc83dff");

    /// <summary>
    /// Name does double duty: it becomes the tile's object name and is compared in the build loop
    /// to pick special cases. Buy is whatever the button runs, which for the discount offer opens a
    /// message instead of buying.
    /// </summary>
    private sealed record Tile(string Name, string Title, string Gives, string Price, Action Buy);

    /// <summary>
    /// Reads m.CashText while building, so the menu script must have that label assigned before
    /// this call. In return it fills m.InApPanel and m.StarterPackMSG, which hold nothing from here
    /// until it finishes.
    /// </summary>
    public static void Build(Canvas canvas, UiRect main, MenuScript m)
    {
        // Created before any button because the click delegates below are bound to this very
        // instance.
        var inapp = canvas.Object.AddComponent<INAPP>();
        inapp.CashText = m.CashText;
        inapp.MenuScriptsCRIPT = m;

        var (root, box) = Ui.Dialog(canvas, "InApPanel", "STORE", 1280f, 720f, Gold);
        // The dialog makes its own title label, so it is looked up by child name to mark it for
        // translation; a title under another name would fail here with a null reference.
        box.Object.Transform.Find("Title")!.Object.GetComponent<Label>()!.Translated();
        Ui.IconButton(box, "Close", UiIcons.Close, m.InAppBackClick_Btn, ButtonStyle.Ghost).At(Anchors.TopRight, -16f, -16f, 60f, 60f);
        var products = Ui.Group(box, "Products").Fill(32f, 32f, 32f, 110f);
        var prices = root.Object.AddComponent<PricesSCriptz>();

        // Order matters: the price assignments after the loop use these positions. Inserting an
        // entry in the middle would shift later prices onto the wrong fields without a compile
        // error, so change both places together.
        Tile[] tiles =
        [
            new("NoAds", "REMOVE ADS", "No more ads", "$1.99", inapp.BuyNoAdsProduct_Click),
            new("StarterKit", "STARTER KIT", "20000 cash, bike 6, no ads", "$2.99", inapp.BuyStarterKitProduct_Click),
            new("CoinOfferPack", "COIN OFFER PACK", "40000 cash", "$3.99", inapp.BuyCoinsOfferPackProduct_Click),
            new("DiscountOfferPack", "DISCOUNT OFFER", "The starter kit at a discount", "$2.99", m.StarterPackClick_Btn),
            new("DoubleCoins", "DOUBLE COINS", "Every level pays twice", "$2.49", inapp.BuyDoubleCoinsProduct_Click),
            new("UnlockAllLevels", "ALL LEVELS", "Every level of both modes", "$4.99", inapp.BuyUnlockAllLevelsProduct_Click),
            new("UnlockAllBikes", "ALL BIKES", "Every bike in the garage", "$5.99", inapp.BuyUnlockAllBikesProduct_Click),
            new("CashSet1", "CASH SET 1", "5000 cash", "$0.99", inapp.BuyCashSetOne_Click),
            new("CashSet2", "CASH SET 2", "10000 cash", "$1.99", inapp.BuyCashSetTwo_Click),
            new("CashSet3", "CASH SET 3", "30000 cash", "$4.99", inapp.BuyCashSetThree_Click),
        ];
        var labels = new Label[tiles.Length];
        const float w = 228f, h = 250f, gap = 15f;
        for (int i = 0; i < tiles.Length; i++)
        {
            var t = tiles[i];
            // Five tiles to a row, with integer division giving the row: i = 7 is column 2, row 1,
            // so x = 2 × 243 = 486 and y = -265. A full row is 5 × 228 + 4 × 15 = 1200 wide,
            // inside the 1280 dialog.
            float x = (i % 5) * (w + gap), y = -(i / 5) * (h + gap);
            var tile = Ui.Panel(products, t.Name, UiTheme.Panel, 16f).At(Anchors.TopLeft, x, y, w, h);
            Ui.Text(tile, "Title", t.Title, 24f, bold: true).Translated().At(Anchors.TopStretch, 0f, -14f, -16f, 40f);
            Ui.Text(tile, "Gives", t.Gives, 18f, color: UiTheme.MutedText).Translated().At(Anchors.TopStretch, 0f, -58f, -24f, 60f);
            // Unlike the title and description, the price is not marked for translation.
            labels[i] = Ui.Text(tile, "Price", t.Price, 30f, color: Gold, bold: true).At(Anchors.TopStretch, 0f, -124f, -16f, 44f);
            bool offer = t.Name == "DiscountOfferPack";
            Ui.Button(tile, "Buy", offer ? "DETAILS" : "BUY", t.Buy, fontSize: 24f).Translated().At(Anchors.Bottom, 0f, 16f, w - 40f, 60f);
            // Matched by the table's Name, so renaming that entry silently drops the component.
            if (t.Name == "NoAds") tile.Object.AddComponent<NoAdsCheck>();
            if (t.Name == "DoubleCoins") tile.Object.AddComponent<DoubleCoinsCheck>();
        }
        prices.NoAdsPriceText = labels[0];
        prices.StarterKitPriceText = labels[1];
        prices.CoinOfferPackPriceText = labels[2];
        prices.DiscountOfferPackPriceText = labels[3];
        prices.DoubleCoinsPriceText = labels[4];
        prices.UnlockAllLevelsPriceText = labels[5];
        prices.UnlockAllBikesPriceText = labels[6];
        prices.CashSet1PriceText = labels[7];
        prices.CashSet2PriceText = labels[8];
        prices.CashSet3PriceText = labels[9];

        Ui.Button(box, "RestorePurchases", "RESTORE PURCHASES", inapp.RestorePurchases, ButtonStyle.Secondary, 24f).Translated()
            .At(Anchors.Bottom, 0f, 24f, 380f, 64f);

        // The discount offer: the starter kit, bought from its own message.
        var (offerRoot, offerBox) = Ui.Dialog(root, "StarterPackMSG", "DISCOUNT OFFER", 640f, 380f, Gold);
        offerBox.Object.Transform.Find("Title")!.Object.GetComponent<Label>()!.Translated();
        Ui.IconButton(offerBox, "Close", UiIcons.Close, m.StarterPack_Cross_Click_Btn, ButtonStyle.Ghost).At(Anchors.TopRight, -16f, -16f, 60f, 60f);
        Ui.Text(offerBox, "Text", "Starter kit: 20000 cash, bike 6 and no ads", 26f, color: UiTheme.MutedText).Translated().At(Anchors.Top, 0f, -110f, 560f, 80f);
        var offerPrice = Ui.Text(offerBox, "Price", "$2.99", 36f, color: Gold, bold: true).At(Anchors.Top, 0f, -196f, 400f, 50f);
        // Uses the same handler as the starter kit tile, so both buttons start the same purchase.
        Ui.Button(offerBox, "Buy", "BUY", inapp.BuyStarterKitProduct_Click).Translated().At(Anchors.Bottom, 0f, 30f, 300f, 72f);
        offerRoot.Object.SetActive(false);
        m.StarterPackMSG = offerRoot.Object;
        // A second price component for this message, with just the starter kit label set; its code
        // must therefore tolerate the other labels being unset.
        var offerPrices = offerRoot.Object.AddComponent<PricesSCriptz>();
        offerPrices.StarterKitPriceText = offerPrice;

        root.Object.SetActive(false);
        m.InApPanel = root.Object;

        // On the main screen: offers that open the store, and the marker once ads are removed.
        var offers = Ui.Group(main, "StoreOffers");
        offers.Place(Anchors.TopRight, -28f, -112f, 260f, 230f);
        // This button and the next share one handler that takes no product, so neither tells the
        // menu which offer was pressed.
        var allBikes = Ui.Button(offers, "UnlockAllBikesMenuBTn", "ALL BIKES", m.InAppClick_Btn, ButtonStyle.Ghost, 24f).Translated().At(Anchors.Top, 0f, 0f, 260f, 60f);
        var allLevels = Ui.Button(offers, "UnlockAllLevelsMenuBTn", "ALL LEVELS", m.InAppClick_Btn, ButtonStyle.Ghost, 24f).Translated().At(Anchors.Top, 0f, -72f, 260f, 60f);
        var noAds = Ui.Panel(offers, "NoAdsPurchaseObj", UiTheme.Panel, 16f).At(Anchors.Top, 0f, -144f, 260f, 56f);
        Ui.Text(noAds, "Text", "ADS REMOVED", 22f, color: UiTheme.Success, bold: true).Translated().Fill(8f, 0f, 8f, 0f);
        noAds.Object.SetActive(false);
        var check = main.Object.AddComponent<PurchaseCheck>();
        check.UnlockAllBikesMenuBTn = allBikes.Object;
        check.UnlockAllLevelsMenuBTn = allLevels.Object;
        check.NoAdsPurchaseObj = noAds.Object;
    }
}
