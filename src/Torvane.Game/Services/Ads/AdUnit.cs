using System.Collections;
using Torvane.Platform;
using Torvane.Platform.Scheduling;
using Torvane.Platform.Services;
using Torvane.Platform.Services.Ads;
using static Torvane.Game.Services.Ads.AdUnitConfig;

namespace Torvane.Game.Services.Ads;

/// <summary>
/// One configured ad slot bound to the ad network: loads its ad with the loader of its type, keeps
/// the loaded ad, shows and hides it when the ad manager asks, reloads a full-screen ad after it
/// closed, retries failed full-screen loads after 10, 20 and 40 s (up to <see cref="MAX_RETRY"/>),
/// passes the network's callbacks on as the manager's events and reports impressions and paid
/// revenue to analytics. Made by the ad manager's start-up; the manager is its only caller.
/// </summary>
public sealed class AdUnit : IAdUnit
{
    /// <summary>Consecutive failed loads per network identifier, shared by every unit of one game.</summary>
    public sealed class RetryCounts
    {
        /// <summary>Failed loads in a row by <c>adUnitId</c>.</summary>
        public readonly Dictionary<string, int> Counts = new();
    }

    private readonly Engine _engine;

    /// <summary>The unit's configuration.</summary>
    public readonly AdUnitConfig config;

    /// <summary>Retry limit: a copy of <see cref="GameConfig.MaxRetryLoadAd"/> taken when the unit was made.</summary>
    public int MAX_RETRY = 3;

    /// <summary>The banner or medium-rectangle view, once created.</summary>
    public IBannerAd? bannerView;

    /// <summary>The loaded interstitial (both interstitial types).</summary>
    public IFullScreenAd? interstitialAd;

    /// <summary>The loaded rewarded ad.</summary>
    public IFullScreenAd? rewardedAd;

    /// <summary>The loaded app-open ad.</summary>
    public IFullScreenAd? appOpenAd;

    /// <summary>The manager, taken when the unit was made.</summary>
    public readonly AdManager adManager;

    /// <summary>A unit for <paramref name="config"/> in <paramref name="engine"/>.</summary>
    public AdUnit(AdUnitConfig config, Engine engine)
    {
        _engine = engine;
        this.config = config;
        adManager = AdManager.Instance(engine)!;
        MAX_RETRY = GameConfig.Of(engine).MaxRetryLoadAd;
    }

    /// <inheritdoc/>
    public AdUnitConfig Config => config;

    /// <summary>The shared retry counts of <paramref name="engine"/>.</summary>
    public static Dictionary<string, int> RetryCountsOf(Engine engine) => engine.Statics<RetryCounts>().Counts;

    private Dictionary<string, int> retryCounts => RetryCountsOf(_engine);

    private IAdNetwork Network => ServiceHub.Of(_engine).AdNetwork;

    private Platform.Logging.Log Log => _engine.Log;

    /// <inheritdoc/>
    public bool IsLoaded => config.adType switch
    {
        AdType.Interstitial or AdType.InterstitialOpen => interstitialAd is { CanShow: true },
        AdType.Rewarded => rewardedAd is { CanShow: true },
        AdType.AppOpen => appOpenAd is { CanShow: true },
        AdType.Banner or AdType.MREC => bannerView != null,
        _ => false,
    };

    /// <inheritdoc/>
    public bool HasView => bannerView != null;

    /// <summary>The configured type.</summary>
    public AdType GetAdType() => config.adType;

    /// <summary>The configured priority.</summary>
    public int GetPriority() => config.priority;

    /// <inheritdoc/>
    public void LoadAd()
    {
        if (string.IsNullOrEmpty(config.adUnitId))
        {
            Log.Error("No valid ad unit ID provided for " + config.adName);
            return;
        }
        if (config.adType == AdType.Rewarded && GameConfig.Of(_engine).OpenAllRoom) return;
        if (IsLoaded)
        {
            if (IsBannerType(config.adType)) ShowAd();
            Log.Info(config.adName + " loaded............");
            return;
        }
        if (config.adType == AdType.Banner) Log.Info("Loading ad " + config.adName + " with ID: " + config.adUnitId);
        switch (config.adType)
        {
            case AdType.Banner or AdType.MREC:
                LoadBannerOrMREC();
                break;
            case AdType.Interstitial or AdType.InterstitialOpen:
                Network.LoadFullScreen(AdFormat.Interstitial, config.adUnitId, (ad, error) => FullScreenLoaded(ad, error, a => interstitialAd = a));
                break;
            case AdType.Rewarded:
                Network.LoadFullScreen(AdFormat.Rewarded, config.adUnitId, (ad, error) => FullScreenLoaded(ad, error, a => rewardedAd = a));
                break;
            case AdType.AppOpen:
                Network.LoadFullScreen(AdFormat.AppOpen, config.adUnitId, (ad, error) => FullScreenLoaded(ad, error, a => appOpenAd = a));
                break;
        }
    }

    private void LoadBannerOrMREC()
    {
        Log.Info(">>>>>>>>>>>>>>>>>LoadBannerOrMREC<<<<<<<<<<<<<<");
        bannerView?.Destroy();
        bannerView = null;
        var view = config.adType == AdType.MREC
            ? Network.CreateMediumRectangle(config.adUnitId, 10f, 10f)
            : Network.CreateBanner(config.adUnitId, (AdAnchor)(int)config.position);
        var type = config.adType;
        view.Loaded += () =>
        {
            if (retryCounts.ContainsKey(config.adUnitId)) retryCounts[config.adUnitId] = 0;
            adManager.TriggerAdLoaded(type);
        };
        view.LoadFailed += error => adManager.TriggerAdFailedToLoad(type, new AdError(error.Message));
        view.FullScreenOpened += () => adManager.TriggerAdShown(type);
        view.FullScreenClosed += () =>
        {
            adManager.TriggerAdClosed(type);
            FirebaseManager.Instance(_engine)?.ShowAd(type, config.adName);
        };
        view.Paid += value => ReportRevenue(value, view.ResponseInfo);
        view.Clicked += () => adManager.TriggerAdClicked(type);
        bannerView = view;
        view.Load();
    }

    private void FullScreenLoaded(IFullScreenAd? ad, AdLoadError? error, Action<IFullScreenAd> keep)
    {
        var type = config.adType;
        if (error != null || ad == null)
        {
            adManager.TriggerAdFailedToLoad(type, new AdError(error?.Message ?? "No ad."));
            RetryLoadAd();
            return;
        }
        keep(ad);
        ad.Opened += () =>
        {
            adManager.TriggerAdShown(type);
            if (type == AdType.AppOpen) FirebaseManager.Instance(_engine)?.ShowAd(type, config.adName);
        };
        ad.Closed += () =>
        {
            adManager.TriggerAdClosed(type);
            LoadAd();
            if (type != AdType.AppOpen) FirebaseManager.Instance(_engine)?.ShowAd(type, config.adName);
        };
        ad.Clicked += () => adManager.TriggerAdClicked(type);
        ad.Paid += value => ReportRevenue(value, ad.ResponseInfo);
        if (retryCounts.ContainsKey(config.adUnitId)) retryCounts[config.adUnitId] = 0;
        adManager.TriggerAdLoaded(type);
    }

    private void ReportRevenue(AdValue value, AdResponseInfo? info) =>
        FirebaseManager.Instance(_engine)?.OnAdRevenuePaidEvent(value.ValueMicros / 1_000_000.0, info);

    /// <summary>A failed load: the next attempt after 2^c × 5 s (10, 20, 40 s), or none once the retries are used up.</summary>
    public void RetryLoadAd()
    {
        retryCounts.TryAdd(config.adUnitId, 0);
        int c = ++retryCounts[config.adUnitId];
        if (c <= MAX_RETRY)
        {
            adManager.StartSequence(DelayedLoadAd((float)(Math.Pow(2, c) * 5.0)));
        }
        else
        {
            adManager.TriggerAdRetryMAX(config.adType);
        }
    }

    /// <summary>Waits <paramref name="delay"/> seconds, then loads again.</summary>
    public IEnumerator DelayedLoadAd(float delay)
    {
        yield return Wait.Seconds(delay);
        LoadAd();
    }

    /// <summary>Raises the failure and retries, as a failed full-screen load does.</summary>
    public void HandleAdFailed(AdError error)
    {
        adManager.TriggerAdFailedToLoad(config.adType, error);
        RetryLoadAd();
    }

    /// <inheritdoc/>
    public void ShowAd()
    {
        if (!IsLoaded) return;
        switch (config.adType)
        {
            case AdType.Banner or AdType.MREC:
                bannerView!.Show();
                adManager.TriggerAdShown(config.adType);
                break;
            case AdType.Interstitial or AdType.InterstitialOpen:
                interstitialAd!.Show();
                break;
            case AdType.Rewarded:
                rewardedAd!.Show(HandleUserEarnedReward);
                break;
            case AdType.AppOpen:
                appOpenAd!.Show();
                break;
        }
    }

    /// <summary>The network granted the reward: the manager's pending callback runs (amount and kind are not read).</summary>
    public void HandleUserEarnedReward(AdReward reward) => adManager.TriggerUserEarnedReward();

    /// <summary>Hides a banner unit's view.</summary>
    public void HideBanner()
    {
        if (config.adType != AdType.Banner || bannerView == null) return;
        bannerView.Hide();
        Log.Info("Banner " + config.adName + " hidden");
    }

    /// <summary>Hides a medium-rectangle unit's view.</summary>
    public void HideMREC()
    {
        if (config.adType != AdType.MREC || bannerView == null) return;
        bannerView.Hide();
        Log.Info("MREC " + config.adName + " hidden");
    }

    /// <summary>Moves the view, if there is one.</summary>
    public void UpdateBannerPosition(BannerPosition adPosition) => bannerView?.SetPosition((AdAnchor)(int)adPosition);

    /// <inheritdoc/>
    public void MoveView(BannerPosition position) => UpdateBannerPosition(position);

    /// <inheritdoc/>
    public void HideView() => bannerView?.Hide();
}
