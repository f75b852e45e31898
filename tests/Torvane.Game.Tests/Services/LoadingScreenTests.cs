/*
 * Tests the loading screen's timing and the ad break panel. The loading tests use a reduced
 * start-up scene and announce the opening interstitial by calling the screen directly, so the
 * moment of the switch depends only on engine time and the remove-ads flag. The ad break test
 * boots real units instead and replaces the manager's clock, which governs the interval between
 * breaks, while engine time drives the countdown.
 */
using Torvane.Game.Core;
using Torvane.Game.Scenes;
using Torvane.Game.Services;
using Torvane.Game.Services.Ads;
using Torvane.Platform;
using Torvane.Platform.Ui;
using static Torvane.Game.Services.Ads.AdUnitConfig;
using static Torvane.Game.Tests.Services.ServiceTestKit;

namespace Torvane.Game.Tests.Services;

public class LoadingScreenTests
{
    /// <summary>
    /// Logged when the screen moves on; its recorded time is the moment of the switch.
    /// </summary>
    private const string Switch = ">>>>>>>>>> LoadNextScene.........";

    /// <summary>A start-up scene with only the loading screen, and an empty menu scene; the services never bring ads.</summary>
    private static (Engine, LoadingScreen) Loading(bool removeAds = false)
    {
        var settings = Settings();
        // Without analytics the ad manager is not started, so no ad can arrive by itself and upset
        // the timing.
        settings.AnalyticsAvailable = false;
        var engine = Engine(settings);
        if (removeAds) ProgressStore.Of(engine).WriteInt(ProgressKeys.RemoveAds, 1);
        engine.Scenes.Catalog.Add(0, GameScenes.StartupName, e => StartupScene.BuildLoadingScreen(e));
        engine.Scenes.Catalog.Add(1, GameScenes.MenuName, e => e.CreateObject("MenuRoot"));
        engine.Scenes.LoadNow(0);
        return (engine, engine.FindComponent<LoadingScreen>()!);
    }

    /// <summary>
    /// An ad at 3 seconds still waits for the minimum of 5, one at 7 switches at once, and without
    /// any ad the limit of 10 applies.
    /// </summary>
    [Theory]
    [InlineData(3.0, 5.0)]
    [InlineData(7.0, 7.0)]
    [InlineData(null, 10.0)]
    public void The_menu_comes_in_between_5_and_10_seconds_as_soon_as_the_opening_interstitial_is_there(double? adAt, double expected)
    {
        var (engine, screen) = Loading();
        using var _ = engine;
        var switched = engine.Times(Switch);
        for (int i = 0; i < 12 * 60 && engine.Scenes.CurrentName != GameScenes.MenuName; i++)
        {
            // Half a frame to either side of the chosen time picks out a single frame, so the
            // screen is told once.
            if (adAt is { } at && Math.Abs(engine.Time.SinceStart - at) < 0.5 / 60) screen.OnInterOpenLoaded(AdType.InterstitialOpen);
            engine.Frame(1f / 60f);
        }
        Assert.Single(switched);
        Assert.InRange(switched[0], expected - 0.05, expected + 0.05);
        Assert.Equal(GameScenes.MenuName, engine.Scenes.CurrentName);
    }

    [Fact]
    public void With_ads_removed_the_menu_comes_at_5_seconds_and_no_ad_is_shown()
    {
        var (engine, screen) = Loading(removeAds: true);
        using var _ = engine;
        var switched = engine.Times(Switch);
        engine.RunUntil(() => engine.Scenes.CurrentName == GameScenes.MenuName, 12);
        // The screen does not wait for an ad that will not be shown, so the minimum of 5 seconds
        // decides.
        Assert.InRange(switched.Single(), 4.95, 5.05);
        Assert.True(engine.Logged("Calling LoadNextScene.IsRemoveAds: True, isOpenAdsReady:False"));
        Assert.False(engine.Logged(">>>>>>>>>>>Not found any id :Banner")); // refused before looking
        Assert.Empty(engine.Network().Banners);
    }

    [Fact]
    public void The_percentage_follows_the_bar_and_reads_100_at_the_switch()
    {
        Assert.Equal("50%", LoadingScreen.Percent(5f, 10f));
        Assert.Equal("0%", LoadingScreen.Percent(0f, 10f));
        var (engine, screen) = Loading();
        using var _ = engine;
        engine.Run(2.5);
        // The bar runs from 0 to 10 seconds, so 2.5 seconds reads as 25%.
        Assert.Equal("25%", screen.progressText!.Text);
        Assert.Equal(2.5f, screen.progressBar!.Value, 1);
        // Brings the time to 10.5 seconds, past the latest switch; the label is still read through
        // the reference held here.
        engine.Run(8);
        Assert.Equal("100%", screen.progressText.Text);
    }

    [Fact]
    public void The_ad_break_counts_down_to_close_and_its_interval_holds_it_back()
    {
        using var engine = Engine();
        var ads = Boot(engine, Unit("inter_open", AdType.InterstitialOpen), Unit("mrec", AdType.MREC, autoLoad: false), Unit("banner", AdType.Banner, autoLoad: false));
        var breakPanel = PanelLoadAds.Build(engine);
        var now = new DateTime(2026, 1, 1, 12, 0, 0);
        ads.Clock = () => now;
        Assert.True(engine.RunUntil(() => ads.IsAdReady(AdType.InterstitialOpen)));

        breakPanel.ShowPanel();
        Assert.True(breakPanel.panel!.ActiveInHierarchy);
        Assert.False(breakPanel.btnCountDown!.Interactable);
        var texts = new List<string> { breakPanel.txtCountDown!.Text };
        // Thirteen seconds leaves room for the ten-second countdown and the change to "Close".
        for (int i = 0; i < 13 * 60; i++)
        {
            engine.Frame(1f / 60f);
            // Adds a text only when it changes, so the list becomes the sequence the player sees
            // and a skipped or repeated number would show.
            if (texts[^1] != breakPanel.txtCountDown.Text) texts.Add(breakPanel.txtCountDown.Text);
            if (texts[^1] != "Close") Assert.False(breakPanel.btnCountDown.Interactable);
        }
        Assert.Equal(new[] { "10", "9", "8", "7", "6", "5", "4", "3", "2", "1", "Close" }, texts);
        Assert.True(breakPanel.btnCountDown.Interactable);
        Assert.Equal("Interstitial", AdFormat(engine));
        Assert.True(engine.Network().Banners.All(b => b.IsVisible));

        // The interstitial lies over the panel's own button, and both have to be closed to end the
        // break.
        engine.Network().Showing!.Close();
        breakPanel.btnCountDown.Click();
        Assert.False(breakPanel.panel.ActiveInHierarchy);
        Assert.Equal(now, ads.lastAdShow);
        Assert.True(engine.Network().Banners.All(b => !b.IsVisible));

        // Right after a break, and within 30 s of it, no new break starts.
        engine.Run(3);
        // Exactly 30 seconds after the break is still refused; 31 is accepted.
        now = now.AddSeconds(30);
        breakPanel.ShowPanel();
        Assert.False(breakPanel.panel.ActiveInHierarchy);
        now = now.AddSeconds(1);
        breakPanel.ShowPanel();
        Assert.True(breakPanel.panel.ActiveInHierarchy);
    }

    /// <summary>
    /// Gives the format as text, with "none" when no ad is open.
    /// </summary>
    private static string AdFormat(Engine engine) => engine.Network().Showing?.Format.ToString() ?? "none";
}
