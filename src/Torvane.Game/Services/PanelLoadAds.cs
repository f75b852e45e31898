using System.Globalization;
using Torvane.Game.Scenes;
using Torvane.Game.Services.Ads;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;
using Torvane.Platform.Scenes;
using Torvane.Platform.Ui;
using static Torvane.Game.Services.Ads.AdUnitConfig;

namespace Torvane.Game.Services;

/// <summary>
/// The ad break panel, kept across scenes: when an interstitial is allowed and loaded it shows a
/// panel with a medium rectangle and a banner, starts an interstitial, and offers its close button
/// once a countdown of <see cref="GameConfig.CountDownTime"/> seconds has run. The game opens it when
/// the player comes back to the menu from a level.
/// </summary>
public sealed class PanelLoadAds : GameBehaviour
{
    /// <summary>The panel shown during the break.</summary>
    public SceneObject? panel;

    /// <summary>The countdown or "Close".</summary>
    public Label? txtCountDown;

    /// <summary>The close button; not clickable while the countdown runs.</summary>
    public Button? btnCountDown;

    /// <summary>Seconds left on the countdown.</summary>
    public int TimeRemain;

    private bool _menuSeen;

    /// <summary>The surviving panel of the game, or null.</summary>
    public static PanelLoadAds? Instance(Platform.Engine engine) => engine.Statics<Holder>().Panel is { IsDestroyed: false } p ? p : null;

    private sealed class Holder
    {
        public PanelLoadAds? Panel;
    }

    /// <summary>Keeps one panel: a second one destroys itself.</summary>
    protected override void OnCreate()
    {
        if (Engine.FindComponents<PanelLoadAds>(includeInactive: true).Count > 1)
        {
            Object.Destroy();
            return;
        }
        Engine.Statics<Holder>().Panel = this;
        Object.Root.KeepAcrossSceneLoads();
        if (btnCountDown != null) btnCountDown.Clicked += ClosePanel;
        Engine.Scenes.Loaded += OnSceneLoaded;
    }

    /// <summary>Ticks the countdown every second.</summary>
    protected override void OnStart() => ScheduleRepeating(CountDownTime, 1f, 1f);

    /// <summary>One tick: the next number, or "Close" and a clickable button at the end.</summary>
    public void CountDownTime()
    {
        if (TimeRemain <= 0)
        {
            if (btnCountDown != null) btnCountDown.Interactable = true;
            if (txtCountDown != null) txtCountDown.Text = "Close";
            return;
        }
        if (txtCountDown != null) txtCountDown.Text = TimeRemain.ToString(CultureInfo.InvariantCulture);
        TimeRemain--;
    }

    /// <summary>Starts an ad break when an interstitial may be shown and one is loaded.</summary>
    public void ShowPanel()
    {
        var ads = AdManager.Instance(Engine);
        if (ads == null || !ads.IsDurationPanelBreak()) return;
        if (btnCountDown != null) btnCountDown.Interactable = false;
        TimeRemain = GameConfig.Of(Engine).CountDownTime;
        if (txtCountDown != null) txtCountDown.Text = TimeRemain.ToString(CultureInfo.InvariantCulture);
        panel?.SetActive(true);
        ads.ShowAd(AdType.MREC);
        ads.ShowAd(AdType.Banner);
        ads.ShowInterBreak();
    }

    /// <summary>Ends the break: hides the panel and the banners and restarts the interval.</summary>
    public void ClosePanel()
    {
        panel?.SetActive(false);
        var ads = AdManager.Instance(Engine);
        if (ads == null) return;
        ads.HideMREC();
        ads.HideBanner();
        ads.UpdateTimeShow();
    }

    /// <summary>Does nothing.</summary>
    public void ShowOpenAdsDelay()
    {
    }

    /// <summary>Does nothing.</summary>
    public void ShowInter()
    {
    }

    private void OnSceneLoaded(SceneEntry scene)
    {
        if (scene.Name != GameScenes.MenuName) return;
        // The first arrival is the launch (the loading screen shows its own ads); later ones come back from a level.
        if (_menuSeen) ShowPanel();
        _menuSeen = true;
    }

    /// <summary>Stops listening to scene loads.</summary>
    protected override void OnDestroy()
    {
        Engine.Scenes.Loaded -= OnSceneLoaded;
        var holder = Engine.Statics<Holder>();
        if (holder.Panel == this) holder.Panel = null;
    }

    /// <summary>Builds the panel on a canvas of its own (under the ads, above the game), hidden.</summary>
    public static PanelLoadAds Build(Platform.Engine engine)
    {
        var canvas = Ui.Canvas(engine, "AdBreakCanvas", 800);
        var holder = canvas.Object;
        holder.SetActive(false);
        var cover = Ui.Cover(canvas, "Panel", new Color(0.03f, 0.04f, 0.07f, 0.9f));
        var hub = Platform.Services.ServiceHub.Of(engine);
        Ui.Text(cover, "Title", hub.Text("Ad break"), UiTheme.TitleSize, bold: true).At(Anchors.Top, 0f, -130f, 800f, 70f);
        Ui.Text(cover, "Hint", hub.Text("Your ride continues in a moment."), 26f, color: UiTheme.MutedText).At(Anchors.Top, 0f, -190f, 800f, 40f);
        var button = Ui.Button(cover, "CountDown", "10", null, ButtonStyle.Primary).At(Anchors.Bottom, 0f, 150f, 280f, 76f);
        var breakPanel = holder.AddComponent<PanelLoadAds>();
        breakPanel.panel = cover.Object;
        breakPanel.btnCountDown = button;
        breakPanel.txtCountDown = button.Object.Find("Text")!.GetComponent<Label>();
        cover.Object.SetActive(false);
        holder.SetActive(true);
        return breakPanel;
    }
}
