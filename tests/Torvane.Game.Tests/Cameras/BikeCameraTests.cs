/*
 * Checks the bike camera in two ways: the dial formulas of BikeReadouts directly with fixed
 * numbers, and a BikeCamera following a simulated bike under throttle. The second test wires only
 * a target and three HUD elements, lets the simulation run, then compares the HUD with the bike's
 * own values and the camera's place with the bike's heading.
 */
using System.Numerics;
using Torvane.Game.Bike.Cameras;
using Torvane.Game.Bike.Hud;
using Torvane.Game.Tests.Bike;
using Torvane.Platform.Input;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Ui;

namespace Torvane.Game.Tests.Cameras;

public class BikeCameraTests
{
    /// <summary>
    /// The needle is at 135 - 2.5 * speed, so 54.9 gives -2.25 and 110 gives -140; above that it
    /// jumps to 230. The fill is 0.125 + speed / 144 and keeps growing past 110.
    /// </summary>
    [Theory]
    [InlineData(0f, 135f, 0.125f)]
    [InlineData(54.9f, -2.25f, 0.50625f)]
    [InlineData(110f, -140f, 0.888889f)]
    [InlineData(110.5f, 230f, 0.892361f)]
    public void The_speed_needle_turns_2_5_degrees_a_unit_up_to_110_then_parks(float speed, float needle, float fill)
    {
        Assert.Equal(needle, BikeReadouts.SpeedNeedleAngle(speed), 3);
        Assert.Equal(fill, BikeReadouts.SpeedDialFill(speed), 4);
    }

    /// <summary>
    /// The angle is rpm / 20 - 175 held within -180 to 90: 5300 gives exactly 90, while -200 would
    /// give -185 and stops at -180.
    /// </summary>
    [Theory]
    [InlineData(0f, -175f)]
    [InlineData(3500f, 0f)]
    [InlineData(5300f, 90f)]
    [InlineData(-200f, -180f)]
    public void The_tachometer_needle_follows_the_revs_within_its_stops(float rpm, float angle) =>
        Assert.Equal(angle, BikeReadouts.RpmNeedleAngle(rpm), 3);

    [Fact]
    public void Placed_behind_a_riding_bike_it_chases_it_and_fills_its_hud_from_the_bike()
    {
        using var rig = BikeRig.Create();
        var engine = rig.Engine;
        var bike = rig.Bike;
        var o = engine.CreateObject("BikeCamera");
        o.AddComponent<Camera>();
        var camera = o.AddComponent<BikeCamera>();
        camera.target = bike.Transform;
        var hud = engine.CreateObject("Hud");
        camera.BikeUI.speedText = engine.CreateObject("SpeedText", hud).AddComponent<Label>();
        camera.BikeUI.GearText = engine.CreateObject("GearText", hud).AddComponent<Label>();
        camera.BikeUI.tachometerNeedle = engine.CreateObject("Needle", hud).AddComponent<Image>();

        rig.Input.Press(Key.Up);
        rig.Steps(150);

        // Only target was set above, so the camera must have found the bike script and the rider
        // through it.
        Assert.Same(bike, camera.bikeScript);
        Assert.Same(bike.bikeSetting.bikerMan, camera.BikerMan);
        Assert.True(bike.speed > 30f, $"speed {bike.speed}");
        Assert.Equal(((int)bike.speed).ToString(System.Globalization.CultureInfo.InvariantCulture), camera.BikeUI.speedText.Text);
        Assert.Equal((bike.currentGear.ToString(System.Globalization.CultureInfo.InvariantCulture), new Color(0f, 1f, 0f, 1f)),
            (camera.BikeUI.GearText.Text, camera.BikeUI.GearText.Color));
        float needle = Math.Clamp(bike.motorRPM / 20f - 175f, -180f, 90f);
        // The dot product is the cosine of half the angle between the rotations, so this allows
        // about 1.6 degrees.
        Assert.True(Quaternion.Dot(Rotations.FromEuler(0f, 0f, -needle), camera.BikeUI.tachometerNeedle.Transform.LocalRotation) > 0.9999f);

        // Behind the bike, looking along it.
        var toBike = bike.Transform.Position - o.Transform.Position;
        Assert.InRange(toBike.Length(), 3f, 7f);
        Assert.True(Vector3.Dot(Vector3.Normalize(toBike), bike.Transform.Forward) > 0.8f);
        Assert.True(Vector3.Dot(o.Transform.Forward, bike.Transform.Forward) > 0.8f);
    }
}
