/*
 * Rides a bike down the MapTest2 course, hands over to the parachutist and follows the skydive to
 * its end. RideToTheLaunch builds the map, bike, camera and rig, holds the Up key until
 * SwapFixture has shown the parachutist, and returns them in a Run. One test then opens the canopy
 * and steers for the pad through the keyboard; the other presses nothing and must fail. Every
 * waiting loop has a frame limit, so a stalled run ends in a failed check and does not hang.
 */
using Torvane.Game.Bike.Designs;
using System.Numerics;
using Torvane.Game.Bike;
using Torvane.Game.Bike.Cameras;
using Torvane.Game.Content;
using Torvane.Game.Content.Maps;
using Torvane.Game.Level.Parachute;
using Torvane.Platform;
using Torvane.Platform.Input;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Game.Tests.Parachute;

/// <summary>
/// The level's swap as a small fixture: 0.5 s after the bike reports the end of the track, the parachutist,
/// its camera and buttons are shown where the bike and its camera were, and the bike is hidden.
/// </summary>
public sealed class SwapFixture : GameBehaviour
{
    /// <summary>
    /// All three references must be set before the bike reports the end of the track; until the
    /// bike is set, OnFrame does nothing.
    /// </summary>
    public BikeControl? bike;
    public BikeCameraFollow? chase;
    public ParachuteRig? rig;

    protected override void OnFrame()
    {
        if (bike == null || !bike.ParachuteBool) return;
        Schedule(Swap, 0.5f);
        // The flag is cleared as soon as the swap is scheduled. Left on, it would schedule another
        // swap on each frame of the half second.
        bike.ParachuteBool = false;
    }

    private void Swap()
    {
        rig!.Player.SetActive(true);
        rig.Camera.SetActive(true);
        rig.Controls.SetActive(true);
        // The poses are read at the moment of the swap, not when it was scheduled, since the bike
        // and its camera keep moving during the half second.
        rig.Player.Transform.SetPositionAndRotation(bike!.Transform.Position, bike.Transform.Rotation);
        rig.Camera.Transform.SetPositionAndRotation(chase!.Transform.Position, chase.Transform.Rotation);
        bike.Object.SetActive(false);
        chase.Object.SetActive(false);
    }
}

/// <summary>The skydive course ridden headless from the start to the landing.</summary>
public class SkydiveRunTests
{
    private sealed record Run(Engine Engine, ManualInputSource Keys, BikeControl Bike, BikeCameraFollow Chase, ParachuteRig Rig);

    /// <summary>
    /// The map has to be loaded first, because the starting point is looked up in it by name. The
    /// engine is passed on to the test, which disposes it.
    /// </summary>
    private static Run RideToTheLaunch()
    {
        var keys = new ManualInputSource();
        var engine = GameTestKit.Engine(keys);
        var map = new LevelMapLoader(engine).Load("MapTest2")!;
        Assert.Empty(map.Errors);
        var start = engine.FindByName("Point1")!.Transform;
        var bike = BikeBuilder.Place(engine, 1, start.Position, start.EulerAngles.Y);
        var chase = BikeCameraRig.Build(engine, bike.Transform);
        var rig = ParachuteRig.Build(engine, Ui.Canvas(engine, "BikeCanvas"), bike: 1);
        var swap = engine.CreateObject("Swap").AddComponent<SwapFixture>();
        (swap.bike, swap.chase, swap.rig) = (bike, chase, rig);
        engine.Frames(2);
        bike.activeControl = true;

        keys.Press(Key.Up);
        var seen = (Position: Vector3.Zero, Rotation: Quaternion.Identity, Camera: Vector3.Zero);
        // The limit is 20 s at 60 frames a second. The pose is noted before each frame, so after
        // the loop it holds the last one before the swap.
        for (int i = 0; i < 60 * 20 && !rig.Player.ActiveSelf; i++)
        {
            seen = (bike.Transform.Position, bike.Transform.Rotation, chase.Transform.Position);
            engine.Frames(1);
        }
        keys.Release(Key.Up);
        Assert.True(rig.Player.ActiveSelf, "The bike never reached the launch edge.");
        Assert.Null(engine.FindWithTag(MapTags.FinishCol));
        Assert.False(bike.Object.ActiveSelf);
        // The tolerances leave room for the movement of one frame: 0.5 m in a sixtieth of a second
        // allows for up to 30 m/s.
        Assert.True(Vector3.Distance(seen.Position, rig.Player.Position) < 0.5f);
        Assert.True(Rotations.Angle(seen.Rotation, rig.Player.Transform.Rotation) < 2f);
        Assert.True(Vector3.Distance(seen.Camera, rig.Camera.Transform.Position) < 1f);
        return new Run(engine, keys, bike, chase, rig);
    }

    /// <summary>Holds the steer key that turns the parachutist toward <paramref name="goal"/>.</summary>
    private static void SteerToward(Run run, Vector3 goal)
    {
        // Heights are dropped so that just the heading counts. Atan2 of X over Z gives 0 degrees
        // along +Z and 90 along +X: facing +Z with the goal at X 10, Z 10, the angle is 45 and
        // Right is pressed.
        var t = run.Rig.Player.Transform;
        var forward = t.Forward with { Y = 0f };
        var to = (goal - t.Position) with { Y = 0f };
        float angle = MathUtil.DeltaAngle(
            MathF.Atan2(forward.X, forward.Z) * Rotations.Rad2Deg,
            MathF.Atan2(to.X, to.Z) * Rotations.Rad2Deg);
        // The opposite key is released each time, since right wins when both are held. Within 3
        // degrees neither is held, which keeps it from swinging to and fro.
        if (angle > 3f) { run.Keys.Press(Key.Right); run.Keys.Release(Key.Left); }
        else if (angle < -3f) { run.Keys.Press(Key.Left); run.Keys.Release(Key.Right); }
        else { run.Keys.Release(Key.Left); run.Keys.Release(Key.Right); }
    }

    [Fact]
    public void Opening_and_steering_onto_the_pad_lands_the_skydive()
    {
        var run = RideToTheLaunch();
        using var engine = run.Engine;
        var c = run.Rig.Controller;
        var pad = engine.FindByName("LandingZone")!.Position;
        // The open button comes a little over 6 s into the dive, so 8 s is enough to wait for it.
        for (int i = 0; i < 60 * 8 && !c.ParachuteOpen_Btn!.ActiveSelf; i++) engine.Frames(1);
        Assert.True(c.ParachuteOpen_Btn!.ActiveSelf);
        run.Keys.Press(Key.Space);
        engine.Frames(2);
        run.Keys.Release(Key.Space);
        Assert.Equal(ParachutController.OpeningState, c.AnimState);

        // The steering is worked out anew on each frame, because the drift and the turn keep
        // changing the direction to the pad. Either flag ends the loop.
        for (int i = 0; i < 60 * 60 && !c.LandingBool && !c.LandingFailedBool; i++)
        {
            SteerToward(run, pad);
            engine.Frames(1);
        }
        Assert.True(c.LandingBool, $"Came down at {run.Rig.Player.Position} without landing on the pad at {pad}.");
        Assert.False(c.LandingFailedBool);
        Assert.Equal(ParachutController.LandedState, c.AnimState);
    }

    [Fact]
    public void A_parachutist_that_never_opens_misses_the_pad_and_fails()
    {
        var run = RideToTheLaunch();
        using var engine = run.Engine;
        var c = run.Rig.Controller;
        // No key is down, as the ride released Up, so the parachutist just drifts on and falls.
        for (int i = 0; i < 60 * 60 && !c.LandingBool && !c.LandingFailedBool; i++) engine.Frames(1);
        Assert.True(c.LandingFailedBool);
        Assert.False(c.LandingBool);
    }
}
