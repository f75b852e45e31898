/*
 * Tests start-up as a whole: the stored remove-ads flag, the order in which services come up on a
 * launch, and the app open ad on return to the foreground. The launch test installs the full game
 * and runs it to the menu, while the others start only the part they need. Order is judged from
 * the log, so the wording of those lines is part of what is tested.
 */
using Torvane.Game.Core;
using Torvane.Game.Services;
using Torvane.Game.Services.Ads;
using Torvane.Platform.Services.Ads;
using static Torvane.Game.Services.Ads.AdUnitConfig;
using static Torvane.Game.Tests.Services.ServiceTestKit;

namespace Torvane.Game.Tests.Services;

public class BootstrapTests
{
    /// <summary>
    /// Only a stored 1 removes ads; 0, any other number such as 2, and a key never written (null)
    /// leave them on.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    [InlineData(2, false)]
    [InlineData(null, false)]
    public void The_remove_ads_flag_is_read_once_at_start_up(int? stored, bool removed)
    {
        using var engine = Engine();
        var store = ProgressStore.Of(engine);
        if (stored is { } v) store.WriteInt(ProgressKeys.RemoveAds, v);
        SDKManager.Instance(engine)!.Init();
        Assert.Equal(removed, GameConfig.Of(engine).IsRemoveAds);
        // Stores the opposite of what was read, so a second Init that read the store again would
        // flip the flag.
        store.WriteInt(ProgressKeys.RemoveAds, removed ? 0 : 1); // a purchase while the game runs
        SDKManager.Instance(engine)!.Init();
        Assert.Equal(removed, GameConfig.Of(engine).IsRemoveAds);
    }

    [Fact]
    public void A_launch_brings_the_services_up_in_order_and_they_survive_into_the_menu()
    {
        using var engine = Engine();
        GameSetup.Install(engine, new GameLaunch());
        // The loading screen switches after ten seconds at the latest, which leaves one second of
        // margin.
        Assert.True(engine.RunUntil(() => engine.Scenes.CurrentName == GameScenes.MenuName, 11));
        var lines = engine.InfoLines().ToList();
        string[] order =
        [
            "Complete load adconfig :7", "Calling LoadSceneAsync", "✅ Firebase Initialized Successfully.", "✅ Remote Config Fetched and Activated.",
            "Begin init admanager", "Google Mobile Ads initialization complete.", ">>>>>>>>>>>InitializeAds<<<<<<<<<<<", ">>>>>>>>>>OnInterOpenLoaded<<<<<<<<<<<",
            ">>>>>>>>>> LoadNextScene.........", ">>>>>>>>>>Showing InterstitialOpen..........", "Loading ad banner_bottom with ID: torvane-local/banner",
        ];
        var at = order.Select(l => lines.IndexOf(l)).ToArray();
        // A missing line gives -1, which could still sort into place at the front, so absence is
        // ruled out before the order is compared.
        Assert.DoesNotContain(-1, at);
        Assert.Equal(at.Order(), at);
        foreach (var name in new[] { "(singleton) SDKManager", "(singleton) FirebaseManager", "(singleton) AdManager", "AdBreakCanvas" })
        {
            Assert.NotNull(engine.Find(name));
        }
        Assert.Equal(7, AdManager.Instance(engine)!.adUnits.Count);
        Assert.Equal(AdFormat.Interstitial, engine.Network().Showing!.Format);
    }

    [Fact]
    public void Coming_back_to_the_foreground_shows_an_app_open_ad_unless_an_ad_closed_lately_or_ads_were_bought()
    {
        using var engine = Engine();
        var ads = Boot(engine, Unit("open", AdType.AppOpen));
        var now = new DateTime(2026, 1, 1, 12, 0, 0);
        ads.Clock = () => now;
        Assert.True(engine.RunUntil(() => ads.IsAdReady(AdType.AppOpen)));
        // Stamps the interval as a closed ad would, so the first return falls within it.
        ads.UpdateTimeShow();

        // One frame runs in each state, so the engine sees both the pause and the resume.
        void Return()
        {
            engine.App.SetPaused(true);
            engine.Frames(1);
            engine.App.SetPaused(false);
            engine.Frames(1);
        }

        Return();
        Assert.Null(engine.Network().Showing);
        Assert.Contains("App State changed to : Foreground", engine.InfoLines());

        now = now.AddSeconds(31);
        // Here a change in the store takes effect while the game runs, unlike
        // GameConfig.IsRemoveAds, which keeps its start-up value.
        ProgressStore.Of(engine).WriteInt(ProgressKeys.RemoveAds, 1);
        Return();
        Assert.Null(engine.Network().Showing);

        ProgressStore.Of(engine).WriteInt(ProgressKeys.RemoveAds, 0);
        // The clock has not moved since the refused return, so only the flag can have made the
        // difference.
        Return();
        Assert.Equal(AdFormat.AppOpen, engine.Network().Showing!.Format);
    }
}
