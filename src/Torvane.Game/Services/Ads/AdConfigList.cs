namespace Torvane.Game.Services.Ads;

/// <summary>The ad units of the game, in order: the data asset "AdConfigList".</summary>
public sealed class AdConfigList
{
    /// <summary>The name the asset is loaded by.</summary>
    public const string AssetName = "AdConfigList";

    /// <summary>The configured units; names are unique.</summary>
    public List<AdUnitConfig> adUnits = new();
}
