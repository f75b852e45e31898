using Torvane.Game.Core;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Game.Menu;

/// <summary>
/// The store panel's price labels, each paired with a price key. Whenever the panel becomes active a
/// key holding a price replaces its label's text; an empty or missing key leaves the designed text.
/// </summary>
public sealed class PricesSCriptz : GameBehaviour
{
    public Label? NoAdsPriceText, StarterKitPriceText, CoinOfferPackPriceText, DoubleCoinsPriceText, DiscountOfferPackPriceText,
        UnlockAllLevelsPriceText, UnlockAllBikesPriceText, CashSet1PriceText, CashSet2PriceText, CashSet3PriceText;

    protected override void OnEnable()
    {
        (Label? Label, string Key)[] rows =
        [
            (NoAdsPriceText, ProgressKeys.NoAdsPriceDB), (StarterKitPriceText, ProgressKeys.StarterKitPriceDB),
            (CoinOfferPackPriceText, ProgressKeys.CoinOfferPackPriceDB), (DoubleCoinsPriceText, ProgressKeys.DoubleCoinsPriceDB),
            (DiscountOfferPackPriceText, ProgressKeys.DiscountPriceDB), (UnlockAllLevelsPriceText, ProgressKeys.UnlockAllLevelsPriceDB),
            (UnlockAllBikesPriceText, ProgressKeys.UnlockAllBikesPriceDB), (CashSet1PriceText, ProgressKeys.CashSet1PriceDB),
            (CashSet2PriceText, ProgressKeys.CashSet2PriceDB), (CashSet3PriceText, ProgressKeys.CashSet3PriceDB),
        ];
        foreach (var (label, key) in rows)
        {
            string price = Store.ReadString(key);
            if (label != null && !string.IsNullOrEmpty(price)) label.Text = price;
        }
    }
}

/// <summary>
/// Every frame: the all-bikes offer shows until all ten bikes are bought, the remove-ads marker shows
/// once ads are removed, the all-levels offer shows until every level is unlocked.
/// </summary>
public sealed class PurchaseCheck : GameBehaviour
{
    public SceneObject? UnlockAllBikesMenuBTn, UnlockAllLevelsMenuBTn, NoAdsPurchaseObj;

    protected override void OnFrame()
    {
        UnlockAllBikesMenuBTn?.SetActive(!BikesPurchaseCheck.AllBikesBought(Store));
        NoAdsPurchaseObj?.SetActive(Store.IsSet(ProgressKeys.NoAdsPurchase));
        UnlockAllLevelsMenuBTn?.SetActive(!Store.IsSet(ProgressKeys.UnlockALLLevelsDB));
    }
}

/// <summary>An offer that shows only online and until its flag reads 1, checked whenever it becomes active.</summary>
public abstract class OfferCheck : GameBehaviour
{
    /// <summary>The purchase flag that hides the offer.</summary>
    protected abstract string Flag { get; }

    protected override void OnEnable()
    {
        if (!Engine.Device.InternetReachable || Store.IsSet(Flag)) Object.SetActive(false);
    }
}

/// <summary>The remove-ads offer: hidden offline and once ads are removed.</summary>
public sealed class NoAdsCheck : OfferCheck
{
    protected override string Flag => ProgressKeys.NoAdsPurchase;
}

/// <summary>The double-coins offer: hidden offline and once double coins are bought.</summary>
public sealed class DoubleCoinsCheck : OfferCheck
{
    protected override string Flag => ProgressKeys.DoubleCoinsPurcahsed;
}
