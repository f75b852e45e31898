/*
 * Follows the garage's video unlock from launch to stored ownership. The test runs to the menu,
 * moves to the locked second bike, presses buy and closes the rewarded video either early or after
 * its end. Ownership is read from the progress store.
 */
using Torvane.Game.Core;
using Torvane.Game.Menu;
using Torvane.Platform.Services.Ads;
using static Torvane.Game.Tests.Services.ServiceTestKit;

namespace Torvane.Game.Tests.Services;

/// <summary>The garage's video unlock, from a launch through the loading screen with the game's own ad configuration.</summary>
public class GarageVideoTests
{
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void Buy_on_a_locked_bike_plays_a_video_and_only_a_video_played_out_owns_the_bike(bool watchToEnd, int owned)
    {
        using var engine = Engine();
        GameSetup.Install(engine, new GameLaunch());
        Assert.True(engine.RunUntil(() => engine.Scenes.CurrentName == GameScenes.MenuName, 11));
        // Left open, this ad would still be the one in Showing when the video is looked up.
        engine.Network().Showing?.Close(); // the opening interstitial
        var menu = engine.FindComponent<MenuScript>()!;
        menu.RightClick_Btn();
        Assert.Equal(2, menu.counter);
        Assert.Equal(0, ProgressStore.Of(engine).ReadInt(ProgressKeys.Bike(2)));
        engine.Run(1.5); // the opening interstitial's reload

        menu.BikeBuyBtn_Click();
        var video = engine.Network().Showing!;
        Assert.Equal(AdFormat.Rewarded, video.Format);
        // The video lasts six seconds, so 6.2 plays it out and 2 breaks it off.
        engine.Run(watchToEnd ? 6.2 : 2);
        video.Close();
        engine.Frames(2);
        Assert.Equal(owned, ProgressStore.Of(engine).ReadInt(ProgressKeys.Bike(2)));
    }
}
