namespace Torvane.Game.Core;

/// <summary>
/// Every key of the progress store, spelled exactly as stored (the spellings are part of the saved
/// data and must not be corrected), and the key families built from a prefix and a number.
/// </summary>
public static class ProgressKeys
{
    // Selection and scene hand-over
    public const string LevelLoad = "LevelLoad";
    public const string ModeDB = "ModeDB";
    public const string BikeSelDB = "BikeSelDB";
    public const string MultiPlyerGameDB = "MultiPlyerGameDB";
    public const string Next = "Next";
    public const string PageNo = "PageNo";

    // Economy
    public const string CashDB = "CashDB";
    public const string DoubleCoinsPurcahsed = "DoubleCoinsPurcahsed";

    // Progress and ownership
    public const string UnlockTimeModeDB = "UnlockTimeModeDB";
    public const string UnlockALLLevelsDB = "UnlockALLLevelsDB";
    public const string Achive1DB = "Achive1DB";
    public const string Achive2DB = "Achive2DB";

    // Purchases
    public const string NoAdsPurchase = "NoAdsPurchase";
    public const string RemoveAds = "remove_ads";
    public const string UnlockAllBikes = "UnlockAllBikes";
    public const string StarterKitPurchase = "StarterKitPurchase";
    public const string CoinsOfferPurchase = "CoinsOfferPurchase";

    // Store price texts
    public const string NoAdsPriceDB = "NoAdsPriceDB";
    public const string StarterKitPriceDB = "StarterKitPriceDB";
    public const string CoinOfferPackPriceDB = "CoinOfferPackPriceDB";
    public const string DoubleCoinsPriceDB = "DoubleCoinsPriceDB";
    public const string DiscountPriceDB = "DiscountPriceDB";
    public const string UnlockAllLevelsPriceDB = "UnlockAllLevelsPriceDB";
    public const string UnlockAllBikesPriceDB = "UnlockAllBikesPriceDB";
    public const string CashSet1PriceDB = "CashSet1PriceDB";
    public const string CashSet2PriceDB = "CashSet2PriceDB";
    public const string CashSet3PriceDB = "CashSet3PriceDB";

    /// <summary>The ten price-text keys, in catalog order.</summary>
    public static readonly IReadOnlyList<string> PriceKeys =
    [
        NoAdsPriceDB, StarterKitPriceDB, CoinOfferPackPriceDB, DoubleCoinsPriceDB, DiscountPriceDB,
        UnlockAllLevelsPriceDB, UnlockAllBikesPriceDB, CashSet1PriceDB, CashSet2PriceDB, CashSet3PriceDB,
    ];

    // Settings and one-time screens
    public const string SoundStatus = "Sound Status";
    public const string MusicStatus = "Music Status";
    public const string LanguageSet = "LanguageSet";
    public const string PolicyCheckDB = "PolicyCheckDB";
    public const string MenuTutDB = "MenuTutDB";
    public const string SelTutDB = "SelTutDB";
    public const string RateUsDB = "RateUsDB";
    public const string TrainDb = "trainDb";

    // Level signals
    public const string RewardWacthed = "RewardWacthed";

    // Ad pacing counters and flags
    public const string ADCounter = "ADCounter";
    public const string LvlCompleteAdCallDB = "LvlCompleteAdCallDB";
    public const string LvlFailedAdCallDB = "LvlFailedAdCallDB";
    public const string PauseAdCallDB = "PauseAdCallDB";
    public const string RespawnAdCallDB = "RespawnAdCallDB";

    // Multiplayer
    public const string PlayerNameDB = "PlayerNameDB";
    public const string RoomNameDB = "RoomNameDB";

    public const int LevelCount = 20;
    public const int BikeCount = 11;

    private static readonly string[] NumberWords =
        ["Zero", "One", "Two", "Three", "Four", "Five", "Six", "Seven", "Eight", "Nine", "Ten", "Eleven"];

    /// <summary>"FUnlockedLevel" + N: Free level N is unlocked (2..20; level 1 has no key).</summary>
    public static string FUnlockedLevel(int level) => "FUnlockedLevel" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"TUnlockedLevel" + N: Time-trial level N is unlocked (2..20).</summary>
    public static string TUnlockedLevel(int level) => "TUnlockedLevel" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The unlock key of <paramref name="level"/> in a mode (0 Free, 1 Time-trial).</summary>
    public static string UnlockedLevel(int mode, int level) => mode == 1 ? TUnlockedLevel(level) : FUnlockedLevel(level);

    /// <summary>"bike_" + N: bike N (1..11) is owned.</summary>
    public static string Bike(int bike) => "bike_" + bike.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>"Bike" + number word + "Purcahsed" for bikes 2..11 ("BikeTwoPurcahsed").</summary>
    public static string BikePurchased(int bike)
    {
        if (bike is < 2 or > 11) throw new ArgumentOutOfRangeException(nameof(bike), bike, "Only bikes 2 to 11 are sold.");
        return "Bike" + NumberWords[bike] + "Purcahsed";
    }

    /// <summary>"Collider" + N: the bike has passed ramp trigger N (1..3).</summary>
    public static string Collider(int n) => "Collider" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
