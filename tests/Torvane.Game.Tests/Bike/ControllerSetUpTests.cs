/*
 * Checks what a bike's set-up leaves behind: its wheels and tuning, its reaction to a missing
 * reference, the numbering of race bikes and the engine sounds at rest. The first two tests use
 * BikeRig, which places a bike and runs one step; the others place bikes straight into a bare
 * engine. BikeControlN bikes share counters held per engine, so the order of placing them decides
 * the result.
 */
using Torvane.Game.Bike.Designs;
using System.Numerics;
using Torvane.Game.Bike;
using Torvane.Game.Content;
using Torvane.Platform.Physics;

namespace Torvane.Game.Tests.Bike;

public class ControllerSetUpTests
{
    [Fact]
    public void The_set_up_makes_two_physics_wheels_on_the_centre_plane_with_the_bike_s_tuning()
    {
        using var rig = BikeRig.Create();
        var b = rig.Bike;
        var s = b.bikeSetting;
        Assert.Equal(2, b.wheels!.Length);
        Assert.Equal("WheelFrontWheelCollider", rig.Front.Object.Name);
        Assert.Equal("WheelBackWheelCollider", rig.Rear.Object.Name);
        Assert.Equal(b.Object, rig.Front.Object.Parent);
        // Index 0 is the front wheel, which steers and is not driven; index 1 is the rear, driven
        // with no steering angle.
        Assert.Equal((false, true), (b.wheels[0].drive, b.wheels[1].drive));
        Assert.Equal((s.maxSteerAngle, 0f), (b.wheels[0].maxSteer, b.wheels[1].maxSteer));
        foreach (var w in new[] { rig.Front, rig.Rear })
        {
            Assert.Equal(0f, w.Transform.LocalPosition.X);
            Assert.Equal((0.2f, 35000f, 4000f, 0.3f, b.bikeWheels.setting.Weight), (w.SuspensionDistance, w.Spring, w.Damper, w.Radius, w.Mass));
            Assert.Equal((0.4f, 0.8f, 0.5f), (w.ForwardFriction.ExtremumSlip, w.ForwardFriction.AsymptoteSlip, w.ForwardFriction.AsymptoteValue));
            Assert.Equal((0.2f, 0.5f, 0.75f), (w.SidewaysFriction.ExtremumSlip, w.SidewaysFriction.AsymptoteSlip, w.SidewaysFriction.AsymptoteValue));
        }
        // Only X and Z are compared with the axle: Y is copied from startPos itself, so a height
        // that differs from the axle's passes.
        Assert.Equal(b.bikeWheels.wheels.AxleFront!.LocalPosition with { Y = b.wheels[0].startPos.Y }, b.wheels[0].startPos);
        Assert.Equal(s.bikeSteer!.LocalRotation, b.SteerRotation);
        Assert.False(b.NeutralGear);
        Assert.False(b.shiftParticle1Obj!.ActiveSelf || b.shiftParticle2Obj!.ActiveSelf);
        Assert.Equal(b.Object.GetComponent<RigidBody>(), b.myRigidbody);
    }

    [Fact]
    public void A_missing_reference_is_named_and_the_bike_stays_still()
    {
        // The configure callback runs before set-up, so set-up already meets the null. It must
        // leave wheels null, which also makes the rig's Front, Rear and Place unusable here.
        using var rig = BikeRig.Create(configure: b => b.bikeSetting.bikeSteer = null);
        Assert.Null(rig.Bike.wheels);
        Assert.Contains(rig.Engine.Log.Entries, l => l.Text.Contains("bikeSetting.bikeSteer is not set"));
        // Steps asserts a finite position, rotation and velocity after each step, so these ten
        // steps are a check in themselves.
        rig.Steps(10);
    }

    [Fact]
    public void Race_bikes_number_their_players_until_one_is_disabled()
    {
        using var e = GameTestKit.Engine();
        // The name is stored before any bike is placed, because the first two bikes take it as
        // their object name.
        ProgressStore.Of(e).WriteString(ProgressKeys.PlayerNameDB, "Ada");
        var shared = BikeControlN.Statics(e);
        // The counters start at 1 so that the zeros expected below prove a reset rather than an
        // untouched default.
        shared.StaticHostCounterz = shared.StaticClienttCounterz = shared.CheckDistanceCounter = 1;
        var one = BikeBuilder.Place<BikeControlN>(e, 1, new Vector3(0f, 1f, 0f));
        var two = BikeBuilder.Place<BikeControlN>(e, 2, new Vector3(5f, 1f, 0f));
        var three = BikeBuilder.Place<BikeControlN>(e, 3, new Vector3(10f, 1f, 0f));
        Assert.Equal((16, "P1", "Ada"), (one.Object.Layer, one.Object.Tag, one.Object.Name));
        Assert.Equal((17, "P2", "Ada"), (two.Object.Layer, two.Object.Tag, two.Object.Name));
        // Only the first two bikes get a player's layer, tag and name; the third is still counted
        // but keeps its own.
        Assert.Equal((0, "Player", "Bike3"), (three.Object.Layer, three.Object.Tag, three.Object.Name));
        Assert.Equal(3, shared.Counter);
        Assert.Equal((0, 0, 0), (shared.StaticHostCounterz, shared.StaticClienttCounterz, shared.CheckDistanceCounter));
        Assert.Contains(e.Log.Entries, l => l.Text == "Counterzzzz:0");
        Assert.Contains(e.Log.Entries, l => l.Text == "Counterzzzz:2");
        Assert.True(one.IsSetUp && one.IsScheduled(one.SetDelaDisable));
        two.Object.SetActive(false);
        // Disabling one bike of three sets the count to 0, not to 2.
        Assert.Equal(0, shared.Counter);
    }

    /// <summary>
    /// Both controllers run in one engine under the same conditions, so a difference in volume
    /// comes from the controller or its bike.
    /// </summary>
    [Fact]
    public void The_idle_engine_mix_differs_between_the_two_controllers()
    {
        using var e = GameTestKit.Engine();
        var single = BikeBuilder.Place(e, 1, new Vector3(0f, 20f, 0f));
        var race = BikeBuilder.Place<BikeControlN>(e, 2, new Vector3(5f, 20f, 0f));
        // There is no ground here, so gravity is removed before the first frame to keep the bikes
        // from falling and picking up speed.
        PhysicsWorld.Of(e).Gravity = Vector3.Zero;
        e.Run(5);
        // Standing in gear 0: idle 0.5 / 1, low 0.1 / 0.5, high 0.
        Assert.Equal(0.5f, single.bikeSounds.IdleEngine!.Volume, 0.01f);
        Assert.Equal(0.1f, single.bikeSounds.LowEngine!.Volume, 0.01f);
        Assert.Equal(1f, race.bikeSounds.IdleEngine!.Volume, 0.01f);
        Assert.Equal(0.5f, race.bikeSounds.LowEngine!.Volume, 0.01f);
        Assert.Equal(0f, race.bikeSounds.HighEngine!.Volume, 0.01f);
    }
}
