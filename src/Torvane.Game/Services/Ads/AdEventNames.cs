namespace Torvane.Game.Services.Ads;

/// <summary>The analytics event names of each ad type.</summary>
public static class AdEventNames
{
    /// <summary>Recorded when a readiness check finds no loaded unit of the type; null for unknown types.</summary>
    public static string? ShowFail(AdUnitConfig.AdType type) => type switch
    {
        AdUnitConfig.AdType.Banner => "ad_banner_show_fail",
        AdUnitConfig.AdType.MREC => "ad_mrec_show_fail",
        AdUnitConfig.AdType.Interstitial => "ad_inter_show_fail",
        AdUnitConfig.AdType.InterstitialOpen => "ad_inter_open_show_fail",
        AdUnitConfig.AdType.Rewarded => "ad_reward_show_fail",
        AdUnitConfig.AdType.AppOpen => "ad_open_show_fail",
        _ => null,
    };

    /// <summary>Recorded when an ad of the type was seen; null for unknown types.</summary>
    public static string? Impression(AdUnitConfig.AdType type) => type switch
    {
        AdUnitConfig.AdType.Banner => "ad_banner_show",
        AdUnitConfig.AdType.MREC => "ad_mrec_show",
        AdUnitConfig.AdType.Interstitial => "ad_inter_show",
        AdUnitConfig.AdType.InterstitialOpen => "ad_inter_open_show",
        AdUnitConfig.AdType.Rewarded => "ad_reward_show",
        AdUnitConfig.AdType.AppOpen => "ad_open_show",
        _ => null,
    };
}
