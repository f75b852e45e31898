using System.Globalization;
using Torvane.Game.Scenes;
using Torvane.Game.Services.Ads;
using Torvane.Platform.Scenes;
using Torvane.Platform.Ui;
using static Torvane.Game.Services.Ads.AdUnitConfig;

namespace Torvane.Game.Services;

/// <summary>
/// The start-up scene's loading screen: starts the services, loads "MenuBike" in the background with
/// its activation held, fills a bar with time, and lets the menu in once <see cref="minWait"/> has
/// passed and the opening interstitial has loaded (or ads are removed), at the latest after
/// <see cref="maxWaitTime"/>; then it shows the opening interstitial and the banner.
/// </summary>
public sealed class LoadingScreen : GameBehaviour
{
    /// <summary>The time bar; its maximum becomes <see cref="maxWaitTime"/>.</summary>
    public Slider? progressBar;

    /// <summary>The percentage text.</summary>
    public Label? progressText;

    /// <summary>Latest moment of the switch, seconds.</summary>
    public float maxWaitTime = 10f;

    /// <summary>Earliest moment of the switch, seconds.</summary>
    public float minWait = 5f;

    /// <summary>An opening interstitial has loaded.</summary>
    public bool isOpenAdsReady;

    /// <summary>The background load of the menu.</summary>
    public SceneLoadOperation? operation;

    /// <summary>The switch to the menu has been made.</summary>
    public bool isLoadNextScene;

    private float _value;

    /// <summary>The bar's value in seconds.</summary>
    public float Value => progressBar?.Value ?? _value;

    /// <summary>Starts the services and listens for the opening interstitial.</summary>
    protected override void OnCreate()
    {
        if (progressBar != null)
        {
            progressBar.Min = 0f;
            progressBar.Max = maxWaitTime;
            progressBar.Interactable = false;
        }
        SDKManager.Instance(Engine)?.Init();
        var ads = AdManager.Instance(Engine);
        if (ads != null) ads.OnAdLoaded += OnInterOpenLoaded;
    }

    /// <summary>Starts the menu's background load.</summary>
    protected override void OnStart()
    {
        if (operation != null) return;
        Log.Info("Calling LoadSceneAsync");
        operation = Engine.Scenes.LoadInBackground(GameScenes.MenuName);
        operation.AllowActivation = false;
    }

    /// <summary>Notes that an opening interstitial has loaded.</summary>
    public void OnInterOpenLoaded(AdType type)
    {
        if (type != AdType.InterstitialOpen) return;
        Log.Info(">>>>>>>>>>OnInterOpenLoaded<<<<<<<<<<<");
        isOpenAdsReady = true;
    }

    /// <summary>Fills the bar and switches when the time is right.</summary>
    protected override void OnFrame()
    {
        if (isLoadNextScene || operation == null) return;
        if (Value < maxWaitTime)
        {
            SetValue(Value + Time.Delta);
            if (progressText != null) progressText.Text = Percent(Value, maxWaitTime);
            if (Value < minWait) return;
            bool removeAds = GameConfig.Of(Engine).IsRemoveAds;
            if (!removeAds && !isOpenAdsReady) return;
            Log.Info($"Calling LoadNextScene.IsRemoveAds: {(removeAds ? "True" : "False")}, isOpenAdsReady:{(isOpenAdsReady ? "True" : "False")}");
            LoadNextScene();
        }
        else
        {
            Log.Info("LoadNextScene endtime............ ");
            LoadNextScene();
        }
    }

    /// <summary>The percentage text of <paramref name="value"/> out of <paramref name="maximum"/>: "50%".</summary>
    public static string Percent(float value, float maximum) =>
        ((int)Math.Round(value / maximum * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>Lets the menu in once it is loaded, with the opening interstitial and the banner.</summary>
    public void LoadNextScene()
    {
        Log.Info("Request LoadNextScene.........");
        if (operation == null || operation.Progress < 0.9f || isLoadNextScene) return;
        Log.Info(">>>>>>>>>> LoadNextScene.........");
        isLoadNextScene = true;
        SetValue(maxWaitTime);
        if (progressText != null) progressText.Text = "100%";
        var ads = AdManager.Instance(Engine);
        ads?.ShowAd(AdType.InterstitialOpen);
        ads?.ShowAd(AdType.Banner);
        operation.AllowActivation = true;
    }

    private void SetValue(float v)
    {
        _value = Math.Clamp(v, 0f, maxWaitTime);
        progressBar?.SetValueWithoutNotify(_value);
    }

    /// <summary>Stops listening to the ad manager.</summary>
    protected override void OnDestroy()
    {
        var ads = AdManager.Existing(Engine);
        if (ads != null) ads.OnAdLoaded -= OnInterOpenLoaded;
    }
}
