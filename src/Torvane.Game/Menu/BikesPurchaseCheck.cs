using Torvane.Game.Core;
using Torvane.Game.Data;

namespace Torvane.Game.Menu;

/// <summary>
/// The garage's unlock-all-bikes offer. Each time it becomes active it hides itself when the device is
/// offline or when all ten bikes 2..11 have been bought in the store; otherwise it shows.
/// </summary>
public sealed class BikesPurchaseCheck : GameBehaviour
{
    protected override void OnEnable()
    {
        if (!Engine.Device.InternetReachable)
        {
            Object.SetActive(false);
            return;
        }
        Object.SetActive(!AllBikesBought(Store));
    }

    /// <summary>All ten store keys "BikeTwoPurcahsed" .. "BikeElevenPurcahsed" read 1.</summary>
    public static bool AllBikesBought(ProgressStore store)
    {
        for (int n = 2; n <= ProgressKeys.BikeCount; n++)
        {
            if (store.ReadInt(ProgressKeys.BikePurchased(n)) != 1) return false;
        }
        return true;
    }
}
