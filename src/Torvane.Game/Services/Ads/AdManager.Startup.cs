using Torvane.Game.Data;
using Torvane.Platform.Services;
using Torvane.Platform.Services.Ads;
using static Torvane.Game.Services.Ads.AdUnitConfig;

namespace Torvane.Game.Services.Ads;

public sealed partial class AdManager
{
    /// <summary>The loaded "AdConfigList" asset (an empty list when it is missing or malformed).</summary>
    public AdConfigList adConfigList = new();

    private GoogleAdmobMediation? _mediation;
    private IAdNetwork? _appStateSource;

    /// <summary>Loads the ad configuration.</summary>
    protected override void OnCreate()
    {
        adConfigList = Engine.Assets.LoadJson<AdConfigList>(AdConfigList.AssetName) ?? new AdConfigList();
        adConfigList.adUnits ??= new List<AdUnitConfig>();
        adConfigList.adUnits.RemoveAll(static u => u == null);
        Log.Info("Complete load adconfig :" + adConfigList.adUnits.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
    }

    /// <summary>
    /// Starts advertising once the remote configuration is active: consent, then the network's start,
    /// then (unless in review) the ad units. Runs once; later calls do nothing.
    /// </summary>
    public override void Init()
    {
        if (_mediation != null) return;
        Log.Info("Begin init admanager");
        _mediation = new GoogleAdmobMediation(Engine);
        _mediation.onInitDone += OnAdServiceInitDone;
        _appStateSource = ServiceHub.Of(Engine).AdNetwork;
        _appStateSource.AppStateChanged += OnAppStateChanged;
        _mediation.Init();
    }

    /// <summary>The ad network finished starting: the units are made unless review mode is on.</summary>
    public void OnAdServiceInitDone()
    {
        bool inReview = GameConfig.Of(Engine).InReview;
        Log.Info("AdMob Initialized:" + (inReview ? "True" : "False"));
        if (!inReview) InitializeAds();
    }

    /// <summary>Makes one unit per configured entry, in order, and loads those that load by themselves. A repeated name is skipped.</summary>
    public void InitializeAds()
    {
        Log.Info(">>>>>>>>>>>InitializeAds<<<<<<<<<<<");
        foreach (var config in adConfigList.adUnits)
        {
            if (adUnits.ContainsKey(config.adName))
            {
                Log.Warning("The ad unit name " + config.adName + " is configured twice; the repeated entry is skipped.");
                continue;
            }
            var unit = new AdUnit(config, Engine);
            adUnits.Add(config.adName, unit);
            if (config.autoLoad)
            {
                Log.Info(">>>>>>>Loading " + config.adName + "..........");
                unit.LoadAd();
            }
        }
    }

    /// <summary>The app came to the foreground or went to the background: an app-open ad greets the player's return.</summary>
    public void OnAppStateChanged(AppState state)
    {
        Log.Info("App State changed to : " + state);
        if (state == AppState.Foreground && Store.ReadInt(ProgressKeys.RemoveAds) == 0 && IsDurationInterstitialPass())
        {
            ShowAd(AdType.AppOpen);
        }
    }

    /// <summary>Lets go of the network's notifications.</summary>
    protected override void OnManagerDestroy()
    {
        if (_appStateSource != null) _appStateSource.AppStateChanged -= OnAppStateChanged;
        if (_mediation != null) _mediation.onInitDone -= OnAdServiceInitDone;
    }
}
