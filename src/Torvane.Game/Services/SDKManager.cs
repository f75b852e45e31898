using Torvane.Game.Data;
using Torvane.Game.Services.Ads;

namespace Torvane.Game.Services;

/// <summary>
/// The first service component: its creation copies the remove-ads purchase into
/// <see cref="GameConfig.IsRemoveAds"/> and brings up <see cref="FirebaseManager"/>, which starts the
/// rest. It logs the ad manager's load outcomes. Made by the loading screen (<c>Instance</c>, then <c>Init</c>).
/// </summary>
public sealed class SDKManager : SDKSingleton<SDKManager>
{
    private AdManager? _ads;

    /// <summary>Reads the remove-ads flag and creates the analytics manager.</summary>
    protected override void OnCreate()
    {
        GameConfig.Of(Engine).IsRemoveAds = Store.ReadInt(ProgressKeys.RemoveAds) == 1;
        FirebaseManager.Instance(Engine)?.Init();
    }

    /// <summary>Subscribes the two loggers to the ad manager's events.</summary>
    protected override void OnStart()
    {
        _ads = AdManager.Instance(Engine);
        if (_ads == null) return;
        _ads.OnAdLoaded += LogLoaded;
        _ads.OnAdFailedToLoad += LogFailed;
    }

    private void LogLoaded(AdUnitConfig.AdType type) => Log.Info("OnAdLoaded:" + type);

    private void LogFailed(AdUnitConfig.AdType type, AdError error) => Log.Error($"OnAdFailedToLoad:{type}, error:{error.Message}");

    /// <summary>Lets go of the ad manager's events.</summary>
    protected override void OnManagerDestroy()
    {
        if (_ads == null) return;
        _ads.OnAdLoaded -= LogLoaded;
        _ads.OnAdFailedToLoad -= LogFailed;
    }
}
