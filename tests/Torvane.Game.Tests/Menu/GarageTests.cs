/*
 * Exercises the garage screen of the menu: stepping through bikes, showing their ratings,
 * unlocking, buying and choosing them. Nearly all tests get an engine and an opened menu from
 * Load, press buttons by calling the menu's click methods, and read the outcome from the panels
 * and the progress store. The garage starts at bike 1, so n - 1 right clicks lead to bike n. The
 * last test needs no menu and places a SmoothFollowMenu camera behind a bare target instead.
 */
using Torvane.Game.Bike.Cameras;
using Torvane.Game.Core;
using Torvane.Game.Data;
using Torvane.Game.Menu;
using Torvane.Game.Tests.Level;
using Torvane.Platform.Logging;
using Torvane.Platform.Physics;
using static Torvane.Game.Tests.Menu.MenuTestKit;

namespace Torvane.Game.Tests.Menu;

public class GarageTests
{
    [Fact]
    public void The_arrows_stop_at_bikes_1_and_11_without_replacing_the_bike_on_show()
    {
        var (engine, menu) = Load();
        using var _ = engine;
        // Kept to prove by reference that a click at the end of the row leaves the same object
        // standing instead of building an equal one.
        var first = menu.BikeArrayDes;
        menu.LeftClick_Btn();
        Assert.Equal(1, menu.counter);
        Assert.Same(first, menu.BikeArrayDes);
        Assert.False(menu.BikeLeftBtn.Shown());

        // Nine clicks lead from bike 1 to bike 10, where the right arrow still shows. The tenth
        // reaches 11 and hides it.
        for (int n = 2; n <= 10; n++) menu.RightClick_Btn();
        Assert.True(menu.BikeRightBtn.Shown());
        menu.RightClick_Btn();
        Assert.Equal(11, menu.counter);
        Assert.False(menu.BikeRightBtn.Shown());
        Assert.True(menu.BikeLeftBtn.Shown());
        engine.Frames(1);
        var eleventh = menu.BikeArrayDes!;
        Assert.Equal("Bike11", eleventh.Name);
        Assert.True(first!.IsDestroyed);
        // A click past the last bike must change neither the counter nor the object.
        menu.RightClick_Btn();
        Assert.Equal(11, menu.counter);
        Assert.Same(eleventh, menu.BikeArrayDes);

        // Nine clicks lead from 11 back to 2, with the left arrow still showing; one more reaches
        // bike 1 and hides it.
        for (int n = 10; n >= 2; n--) menu.LeftClick_Btn();
        Assert.True(menu.BikeLeftBtn.Shown());
        menu.LeftClick_Btn();
        Assert.False(menu.BikeLeftBtn.Shown());
        Assert.Contains(engine.Log.Entries, e => e.Text == "Bike:11");
    }

    [Fact]
    public void The_bike_on_show_is_a_display_that_stands_still_and_rates_as_the_table_says()
    {
        var (engine, menu) = Load();
        using var _ = engine;
        menu.RightClick_Btn();
        menu.RightClick_Btn();
        // Two simulated seconds give a live body time to move, so the height check below would
        // catch a bike that is not held still.
        engine.Run(2.0);
        var bike = menu.BikeArrayDes!;
        // Inactive children are included, since a body on one of them could start moving once it
        // is activated.
        Assert.All(bike.GetComponentsInChildren<RigidBody>(includeInactive: true), b => Assert.False(b.Enabled));
        Assert.Equal(menu.Target!.Position.Y, bike.Transform.Position.Y, 3);
        // Two right clicks lead to bike 3, so these three fill amounts are that bike's ratings.
        Assert.Equal(0.25f, menu.PowerScrollBar!.FillAmount, 3);
        Assert.Equal(0.12f, menu.HandlingScrollBar!.FillAmount, 3);
        Assert.Equal(0.2f, menu.BrakingScrollBar!.FillAmount, 3);
    }

    [Fact]
    public void A_locked_bike_offers_the_video_and_the_watched_video_unlocks_it()
    {
        var (engine, menu) = Load();
        using var _ = engine;
        menu.RightClick_Btn();
        Assert.True(menu.buttonBuyBike.Shown());
        Assert.False(menu.BikeSelectBtn.Shown());
        Assert.True(menu.Bike2PriceText.Shown());
        Assert.False(menu.Bike3PriceText.Shown());

        // No rewarded video is set up yet, so the button opens the message panel and the ownership
        // key stays 0.
        menu.BikeBuyBtn_Click();
        Assert.True(menu.panelRewardNotAvailable.Shown());
        Assert.Contains(engine.Log.Entries, e => e.Text == "Calling panelRewardNotAvailable.......");
        Assert.Equal(0, engine.Store().ReadInt(ProgressKeys.Bike(2)));
        menu.ClosePanelRewardMessage();

        // With a video available the same button writes the ownership key and swaps the buy button
        // for the select button.
        LevelTestKit.RewardedVideo(engine);
        menu.BikeBuyBtn_Click();
        Assert.Equal(1, engine.Store().ReadInt(ProgressKeys.Bike(2)));
        Assert.False(menu.buttonBuyBike.Shown());
        Assert.True(menu.BikeSelectBtn.Shown());
    }

    [Theory]
    [InlineData(7, true)]
    [InlineData(1, false)]
    public void Choosing_a_bike_hands_it_to_the_level_and_marks_it_owned(int bike, bool writesOwnership)
    {
        var (engine, menu) = Load();
        using var _ = engine;
        for (int n = 1; n < bike; n++) menu.RightClick_Btn();
        // Cleared after the menu has opened, so that a write by the select button would show. Bike
        // 1 must stay at 0, while bike 7 goes to 1.
        engine.Store().WriteInt(ProgressKeys.Bike(1), 0);
        menu.BikeSelectGo_Btn();
        Assert.Equal(bike, engine.Store().ReadInt(ProgressKeys.BikeSelDB));
        Assert.Equal(writesOwnership ? 1 : 0, engine.Store().ReadInt(ProgressKeys.Bike(bike)));
        Assert.True(menu.ModeSelectionPanel.Shown());
        Assert.False(menu.BikeSelectionPanel.Shown());
        Assert.Equal(1, menu.ScreenNumber);
    }

    [Fact]
    public void The_multiplayer_garage_select_changes_nothing()
    {
        // Bike 3 is stored beforehand, so an unwanted write of 7 to the selection would be
        // visible.
        var (engine, menu) = Load(s => s.WriteInt(ProgressKeys.BikeSelDB, 3));
        using var _ = engine;
        menu.MultiplayerClick_Btn();
        for (int n = 1; n < 7; n++) menu.RightClick_Btn();
        menu.BikeSelectGo_Btn();
        Assert.Equal(3, engine.Store().ReadInt(ProgressKeys.BikeSelDB));
        Assert.Equal(0, engine.Store().ReadInt(ProgressKeys.Bike(7)));
        Assert.True(menu.BikeSelectionPanel.Shown());
        Assert.False(menu.ModeSelectionPanel.Shown());
    }

    [Theory]
    [InlineData(10, false, false)]
    [InlineData(9, false, true)]
    [InlineData(10, true, false)]
    public void The_unlock_all_bikes_offer_hides_when_every_bike_is_bought_or_the_device_is_offline(int bought, bool offline, bool shown)
    {
        var (engine, _) = Load(s =>
        {
            // The purchasable bikes are 2 to 11. A count of 10 marks them all, while 9 stops at
            // bike 10 and leaves 11 unbought, which keeps the offer on screen when online.
            for (int n = 2; n < 2 + bought; n++) s.WriteInt(ProgressKeys.BikePurchased(n), 1);
        }, offline: offline);
        using var __ = engine;
        Assert.Equal(shown, engine.Find("MenuCanvas/BikeSelectionPanel/UnlockAllBikes").Shown());
    }

    [Fact]
    public void The_menu_camera_settles_behind_its_target_at_its_height_and_looks_at_it()
    {
        using var engine = NewEngine();
        var target = engine.CreateObject("Target");
        target.Transform.SetPositionAndRotation(new System.Numerics.Vector3(2f, 1f, 0f), Platform.Mathematics.Rotations.FromEuler(0f, 90f, 0f));
        var camera = engine.CreateObject("Camera").AddComponent<SmoothFollowMenu>();
        camera.target = target.Transform;
        camera.distance = 4f;
        camera.height = 2f;
        // The camera approaches its place over time, so it gets six seconds before the position is
        // compared to one decimal.
        engine.Run(6.0);
        // The target is at X 2 and Y 1, so distance 4 gives 2 - 4 = -2 and height 2 gives 1 + 2 =
        // 3.
        var p = camera.Transform.Position;
        // Yaw 90 faces +X, so behind is -X; the height rises to target + height.
        Assert.Equal(-2f, p.X, 1);
        Assert.Equal(3f, p.Y, 1);
        Assert.Equal(0f, p.Z, 1);
        var look = System.Numerics.Vector3.Normalize(target.Transform.Position - p);
        // The dot product of two unit vectors is the cosine of the angle between them, so 0.999
        // allows an error of about 2.6 degrees.
        Assert.True(System.Numerics.Vector3.Dot(look, camera.Transform.Forward) > 0.999f);
    }
}
