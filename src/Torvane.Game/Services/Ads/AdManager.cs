using static Torvane.Game.Services.Ads.AdUnitConfig;

namespace Torvane.Game.Services.Ads;

/// <summary>
/// The one place the game asks for advertisements. Callers reach it as
/// <c>AdManager.Instance(Engine)</c> every time (it may be null after shutdown), name an
/// <see cref="AdType"/> and never learn whether anything was shown: the manager alone decides
/// (review mode, the remove-ads flag, the interval between interstitials, readiness). Nothing
/// here throws to a caller. Until the ad units exist every request is answered as "not available".
/// </summary>
public sealed partial class AdManager : SDKSingleton<AdManager>
{
    /// <summary>The ad units by name, in configuration order.</summary>
    public readonly OrderedDictionary<string, IAdUnit> adUnits = new();

    /// <summary>What to run when a rewarded video grants its reward; replaced by every <see cref="ShowReward"/>.</summary>
    public Action? OnUserEarnedReward;

    /// <summary>When the last full-screen ad closed or an ad break ended (local clock).</summary>
    public DateTime lastAdShow = DateTime.MinValue;

    public event Action<AdType>? OnAdLoaded;
    public event Action<AdType, AdError>? OnAdFailedToLoad;
    public event Action<AdType>? OnAdShown;
    public event Action<AdType>? OnAdClosed;
    public event Action<AdType>? OnAdClicked;
    public event Action<AdType, double>? OnAdRevenuePaid;

    /// <summary>
    /// The clock the interval between full-screen ads is measured on: the game's unscaled time (real
    /// time in a window, fixed frames headless), so the same run shows the same ads, however fast the
    /// machine runs it.
    /// </summary>
    internal Func<DateTime> Clock { get; set; }

    public AdManager() => Clock = () => DateTime.UnixEpoch.AddSeconds(Engine.Time.UnscaledSinceStart);

    private GameConfig Config => GameConfig.Of(Engine);

    /// <summary>Asks for an ad of <paramref name="adType"/>; returns at once whatever happens.</summary>
    public void ShowAd(AdType adType)
    {
        if (Log.Writes(Torvane.Platform.Logging.LogLevel.Info)) Log.Info("Calling show ad :" + adType);
        if (IsBannerType(adType))
        {
            if (Config.InReview || Config.IsRemoveAds) return;
            var first = FirstUnit(adType, loadedOnly: false);
            if (first != null) Guarded(first, "load", static u => u.LoadAd());
            else if (Log.Writes(Torvane.Platform.Logging.LogLevel.Info)) Log.Info($">>>>>>>>>>>Not found any id :{adType}");
            return;
        }
        if (!IsAdReady(adType))
        {
            if (Log.Writes(Torvane.Platform.Logging.LogLevel.Info)) Log.Info($">>>>>>>>>>>>{adType} not ready.........");
            return;
        }
        IAdUnit? best = null;
        foreach (var unit in adUnits.Values)
        {
            // Strictly lower only: equal priorities keep configuration order.
            if (unit.Config.adType == adType && unit.IsLoaded && (best == null || unit.Config.priority < best.Config.priority)) best = unit;
        }
        if (best == null)
        {
            Log.Error($"No loaded ads of type {adType} found to show");
            return;
        }
        if (Log.Writes(Torvane.Platform.Logging.LogLevel.Info)) Log.Info($">>>>>>>>>>Showing {adType}..........");
        Guarded(best, "show", static u => u.ShowAd());
    }

    /// <summary>
    /// True when an ad of <paramref name="adType"/> can be shown now. Test <see cref="AdType.Rewarded"/>
    /// before offering a video, and say that none is available on false.
    /// </summary>
    public bool IsAdReady(AdType adType)
    {
        if (adType != AdType.Rewarded)
        {
            // Refusals by policy record nothing.
            if (Config.InReview || Config.IsRemoveAds) return false;
            if (adType == AdType.Interstitial && !IsDurationInterstitialPass()) return false;
        }
        foreach (var unit in adUnits.Values)
        {
            if (unit.Config.adType == adType && unit.IsLoaded) return true;
        }
        RecordShowFail(adType);
        return false;
    }

    /// <summary>
    /// Shows a rewarded video. <paramref name="completeAction"/> replaces any earlier pending callback
    /// and runs only if the reward is granted, possibly much later; it may never run.
    /// </summary>
    public void ShowReward(Action completeAction)
    {
        OnUserEarnedReward = completeAction;
        ShowAd(AdType.Rewarded);
    }

    /// <summary>Moves the banner, if one is on screen, to <paramref name="adPosition"/>.</summary>
    public void UpdateBannerPosition(BannerPosition adPosition)
    {
        var banner = FirstUnit(AdType.Banner, loadedOnly: true);
        if (banner != null && banner.HasView) Guarded(banner, "move", u => u.MoveView(adPosition));
    }

    /// <summary>Hides every banner view; a later <c>ShowAd(Banner)</c> shows it again.</summary>
    public void HideBanner() => HideViews(AdType.Banner, "Banner ", "No Banner ads found to hide");

    /// <summary>Hides every medium-rectangle view; a later <c>ShowAd(MREC)</c> shows it again.</summary>
    public void HideMREC() => HideViews(AdType.MREC, "MREC ", "No MREC ads found to hide");

    /// <summary>More than <see cref="GameConfig.AdDuration"/> seconds have passed since the last full-screen ad.</summary>
    public bool IsDurationInterstitialPass() => (Clock() - lastAdShow).TotalSeconds > Config.AdDuration;

    /// <summary>An ad break may start: the interval has passed and an interstitial of either kind is ready.</summary>
    public bool IsDurationPanelBreak() =>
        IsDurationInterstitialPass() && (IsAdReady(AdType.InterstitialOpen) || IsAdReady(AdType.Interstitial));

    /// <summary>Shows the interstitial of an ad break, preferring the opening kind.</summary>
    public void ShowInterBreak()
    {
        if (IsAdReady(AdType.InterstitialOpen)) ShowAd(AdType.InterstitialOpen);
        else ShowAd(AdType.Interstitial);
    }

    /// <summary>Restarts the interval between full-screen ads (an ad break ended).</summary>
    public void UpdateTimeShow() => lastAdShow = Clock();

    // ---- Outcomes raised by the units ------------------------------------------------------------

    public void TriggerAdLoaded(AdType t) => OnAdLoaded?.Invoke(t);

    public void TriggerAdFailedToLoad(AdType t, AdError error) => OnAdFailedToLoad?.Invoke(t, error);

    public void TriggerAdShown(AdType t) => OnAdShown?.Invoke(t);

    public void TriggerAdClicked(AdType t) => OnAdClicked?.Invoke(t);

    public void TriggerAdRevenuePaid(AdType t, double revenue) => OnAdRevenuePaid?.Invoke(t, revenue);

    /// <summary>A unit's full-screen content closed: the interval restarts for full-screen types.</summary>
    public void TriggerAdClosed(AdType t)
    {
        if (IsFullScreenType(t)) lastAdShow = Clock();
        OnAdClosed?.Invoke(t);
    }

    /// <summary>A unit used up its load retries; nothing follows.</summary>
    public void TriggerAdRetryMAX(AdType t)
    {
    }

    /// <summary>A rewarded video granted its reward: runs the pending callback (it is kept).</summary>
    public void TriggerUserEarnedReward()
    {
        var reward = OnUserEarnedReward;
        if (reward == null) return;
        try
        {
            reward();
        }
        catch (Exception e)
        {
            Log.Error($"The reward callback failed: {e.GetType().Name}: {e.Message}");
        }
    }

    // ---- Helpers ---------------------------------------------------------------------------------

    private IAdUnit? FirstUnit(AdType type, bool loadedOnly)
    {
        foreach (var unit in adUnits.Values)
        {
            if (unit.Config.adType == type && (!loadedOnly || unit.IsLoaded)) return unit;
        }
        return null;
    }

    private void HideViews(AdType type, string label, string noneFound)
    {
        bool any = false;
        foreach (var unit in adUnits.Values)
        {
            if (unit.Config.adType != type) continue;
            any = true;
            if (!unit.HasView) continue;
            Guarded(unit, "hide", static u => u.HideView());
            Log.Info(label + unit.Config.adName + " hidden");
        }
        if (!any) Log.Error(noneFound);
    }

    private void RecordShowFail(AdType type)
    {
        // Recorded only once the services are up; a readiness check never starts them.
        FirebaseManager.Existing(Engine)?.ShowAdFail(type);
    }

    private void Guarded(IAdUnit unit, string what, Action<IAdUnit> call)
    {
        try
        {
            call(unit);
        }
        catch (Exception e)
        {
            Log.Error($"Ad unit {unit.Config.adName} failed to {what}: {e.GetType().Name}: {e.Message}");
        }
    }
}
