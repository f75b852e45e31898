using Torvane.Game.Bike.Designs;
using Torvane.Game.Bike;
using Torvane.Platform.Physics;

namespace Torvane.Game.Tests.Feel;

public class FloorCrashTests
{
    /// <summary>The thresholds are those of the rider's crash gate: level 5 for bike 1, 9, 13, 16 for bikes 2 to 4, 17 for the rest.</summary>
    [Theory]
    [InlineData("floorcrash", 0, 1, 5, true)]
    [InlineData("floorcrash", 0, 1, 4, false)]
    [InlineData("floorcrash", 0, 4, 16, true)]
    [InlineData("floorcrash", 0, 4, 15, false)]
    [InlineData("floorcrash", 0, 9, 16, false)]
    [InlineData("floorcrash", 0, 9, 17, true)]
    [InlineData("floorcrash", 1, 1, 20, false)]
    [InlineData("street", 0, 1, 20, false)]
    public void A_crash_floor_crashes_the_bike_from_the_bike_s_crash_level_outside_multiplayer(string tag, int multiplayer, int bike, int level, bool crashes)
    {
        using var rig = new FeelRig();
        var b = (BikeControl)rig.Bike;
        ProgressStore.Of(b.Engine).WriteInt(ProgressKeys.MultiPlyerGameDB, multiplayer);
        ProgressStore.Of(b.Engine).WriteInt(ProgressKeys.BikeSelDB, bike);
        ProgressStore.Of(b.Engine).WriteInt(ProgressKeys.LevelLoad, level);
        var floor = rig.Engine.CreateObject("Floor");
        floor.Tag = tag;
        b.FloorCrash(floor.AddComponent<BoxCollider>());
        Assert.Equal(crashes, b.crash);
    }

    [Fact]
    public void Landing_on_a_crash_floor_crashes_the_bike_and_plays_the_contact_sound()
    {
        using var e = GameTestKit.Engine();
        var b = BikeBuilder.Place(e, 1, new System.Numerics.Vector3(0f, 2f, 0f));
        // Upside down, so the body (not the wheels, which roll on rays) lands on the floor.
        b.Transform.Rotation = Platform.Mathematics.Rotations.FromEuler(0f, 0f, 180f);
        ProgressStore.Of(e).WriteInt(ProgressKeys.LevelLoad, 20);
        var floor = e.CreateObject("Floor");
        floor.Tag = BikeControl.FloorCrashTag;
        floor.Position = new System.Numerics.Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().Size = new System.Numerics.Vector3(50f, 1f, 50f);
        // The rider's crash recovery clears the flag again later: look at the first frames after the fall.
        for (int i = 0; i < 120 && !b.crash; i++) e.Frames(1);
        Assert.True(b.crash);
        Assert.True(b.bikeSounds.lowCrash!.IsPlaying);
    }
}
