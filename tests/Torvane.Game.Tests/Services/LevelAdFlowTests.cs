/*
 * Tests the level's ad offers in a running level: the checkpoint skip, the time trial extension
 * and the ads on the result screen. Level() prepares a loaded level with ads ready, and each test
 * then presses the level's buttons, plays the video or finishes the level, and checks both the
 * network and the level's own state.
 */
using Torvane.Game.Core;
using Torvane.Game.Level;
using Torvane.Game.Scenes;
using Torvane.Game.Services;
using Torvane.Game.Services.Ads;
using Torvane.Platform;
using Torvane.Platform.Services.Ads;
using static Torvane.Game.Services.Ads.AdUnitConfig;
using static Torvane.Game.Tests.Services.ServiceTestKit;

namespace Torvane.Game.Tests.Services;

/// <summary>The level's rewards and result ads over the game's own ad configuration and the local network.</summary>
public class LevelAdFlowTests
{
    /// <summary>Services started as at launch (with "remove_ads" as given), ads loaded, then the level scene on a test course.</summary>
    private static (Engine, BikeUIController, AdManager) Level(int mode = 0, bool removeAds = false)
    {
        var engine = Engine();
        GameSetup.Register(engine, new GameLaunch());
        // Progress is written before Boot because the remove-ads flag is read once at start-up;
        // the level, mode and bike are in place before the scene loads.
        var store = ProgressStore.Of(engine);
        store.WriteInt(ProgressKeys.LevelLoad, 4);
        store.WriteInt(ProgressKeys.ModeDB, mode);
        store.WriteInt(ProgressKeys.BikeSelDB, 1);
        if (removeAds) store.WriteInt(ProgressKeys.RemoveAds, 1);
        GameAdCreatives.Install(engine);
        var ads = Boot(engine);
        // The interstitial is judged by IsLoaded, which also becomes true with ads removed, so one
        // wait serves both cases.
        Assert.True(engine.RunUntil(() => ads.IsAdReady(AdType.Rewarded) && ads.adUnits.Values.Any(u => u.Config.adType == AdType.Interstitial && u.IsLoaded), 10));
        // The map is chosen before the scene loads.
        GameplayScene.UseMap(engine, "MapTest1");
        engine.Scenes.LoadNow(GameScenes.GameplayIndex);
        engine.Run(1.7);
        return (engine, engine.FindComponent<BikeUIController>()!, ads);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_checkpoint_skip_is_granted_only_for_a_video_played_out(bool watchToEnd)
    {
        var (engine, level, _) = Level();
        // The engine comes out of a tuple, so this extra variable is what disposes it at the end
        // of the test.
        using var _e = engine;
        int counter = level.bikeScript!.CheckpointCounter;
        level.CheckPoint_Skip_Btn_Click();
        level.CheckPoint_Reward_YesBtn_Click();
        var video = engine.Network().Showing!;
        Assert.Equal(AdFormat.Rewarded, video.Format);
        engine.Run(watchToEnd ? 6.2 : 3);
        video.Close();
        engine.Frames(2);
        // A video played out raises the counter by exactly one; one closed after three seconds
        // leaves it as it was.
        Assert.Equal(counter + (watchToEnd ? 1 : 0), level.bikeScript.CheckpointCounter);
        Assert.Equal(watchToEnd, engine.Analytics.Recorded.Any(e => e.Name == "RewardAdWatchedSuccess"));
    }

    [Fact]
    public void The_time_trial_extension_is_granted_after_the_video()
    {
        var (engine, level, _) = Level(mode: 1);
        using var _e = engine;
        level.timer = 0f;
        // With the scale at 0 the video must still run its six seconds, so it cannot depend on
        // scaled time.
        engine.Time.Scale = 0f; // the time-up offer holds the level
        level.Yesbtn_Click();
        engine.Run(6.2);
        engine.Network().Showing!.Close();
        engine.Frames(1);
        Assert.Equal(1f, engine.Time.Scale);
        // Sixty seconds are granted, and the range allows for the frame that has already run since
        // the level resumed.
        Assert.InRange(level.timer, 59f, 60f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_completed_level_shows_the_interstitial_and_medium_rectangle_unless_ads_were_removed(bool removeAds)
    {
        var (engine, level, ads) = Level(removeAds: removeAds);
        using var _e = engine;
        level.LevelComepleteCall();
        engine.Run(2);
        var network = engine.Network();
        // Showing is null when no ad is open, so the nullable format compares equal to null in the
        // case without ads.
        Assert.Equal(removeAds ? null : AdFormat.Interstitial, network.Showing?.Format);
        Assert.Equal(!removeAds, network.Banners.Any(b => b.Format == AdFormat.MediumRectangle && b.IsVisible));
        Assert.True(ads.IsAdReady(AdType.Rewarded)); // rewarded videos stay either way
    }
}
