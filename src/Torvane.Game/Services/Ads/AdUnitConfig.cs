using System.Numerics;

namespace Torvane.Game.Services.Ads;

/// <summary>One configured ad unit, as listed in the ad configuration asset.</summary>
public sealed class AdUnitConfig
{
    /// <summary>
    /// Kinds of advertisement. <see cref="Banner"/> and <see cref="MREC"/> are banner views; the
    /// others are full-screen. The numbers are stored in configuration and index the analytics events.
    /// </summary>
    public enum AdType
    {
        Banner = 0,
        MREC = 1,
        Interstitial = 2,
        InterstitialOpen = 3,
        Rewarded = 4,
        AppOpen = 5,
    }

    /// <summary>Unique name of the unit; used in logs and analytics.</summary>
    public string adName = "";

    /// <summary>Among loaded units of one type the lowest value is shown first.</summary>
    public int priority;

    public AdType adType = AdType.Banner;

    /// <summary>The ad network's identifier; a unit without one never loads.</summary>
    public string adUnitId = "";

    /// <summary>Load as soon as the unit is created.</summary>
    public bool autoLoad = true;

    /// <summary>Anchor of a banner view when it is created.</summary>
    public BannerPosition position = BannerPosition.Bottom;

    public bool useCustomPosition;

    public Vector2 mrecCoordinates;

    /// <summary>True for <see cref="AdType.Banner"/> and <see cref="AdType.MREC"/>.</summary>
    public static bool IsBannerType(AdType type) => type is AdType.Banner or AdType.MREC;

    /// <summary>True for the full-screen types, 2 to 5.</summary>
    public static bool IsFullScreenType(AdType type) => type is >= AdType.Interstitial and <= AdType.AppOpen;
}
