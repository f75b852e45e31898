/*
 * Steps one simulated bike and checks what each physics step leaves in its controls, wheels and
 * rigid body. A test sets the inputs, runs steps of 0.02 s and then reads the results, since
 * inputs take effect only when a step runs. Touch rigs take accelFwd, accelBack and steerAmount,
 * while simple rigs take the keys pressed on rig.Input. Place sets position, heading and forward
 * speed in m/s, so a test can start from a moving or airborne state. In the wheel array index 0 is
 * the front and 1 the rear.
 */
using System.Numerics;
using Torvane.Game.Bike;
using Torvane.Platform.Input;
using Torvane.Platform.Physics;

namespace Torvane.Game.Tests.Bike;

public class PhysicsStepTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_active_controls_every_input_is_cleared_each_step(bool touch)
    {
        using var rig = BikeRig.Create(touch: touch, active: false);
        var b = rig.Bike;
        // Keys and touch fields are both set, so either control mode has something it could
        // wrongly act on.
        rig.Input.Press(Key.Up);
        rig.Input.Press(Key.LeftShift);
        rig.Input.Press(Key.Space);
        b.accelFwd = 1f;
        b.steerAmount = 1f;
        for (int i = 0; i < 3; i++)
        {
            // Set again on each pass, so the zeros below show that every step clears them and not
            // just the first.
            b.brake = b.shift = true;
            b.steer = 0.5f;
            rig.Steps(1);
            Assert.Equal((0f, 0f, false, false), (b.accel, b.steer, b.brake, b.shift));
        }
        // The vertical part is left out because the bike may still be settling on its suspension.
        Assert.True((rig.Body.Velocity with { Y = 0f }).Length() < 0.1f, "it does not ride off");
    }

    [Fact]
    public void Touch_steering_reaches_full_lock_in_15_steps_and_a_crash_keeps_it()
    {
        using var rig = BikeRig.Create(touch: true);
        var b = rig.Bike;
        Assert.Equal(ControlMode.touch, b.controlMode);
        b.steerAmount = 1f;
        // In touch mode a crash leaves the steering alone, whereas simple control clears it, as
        // the next test shows.
        b.crash = true;
        // Steering moves 0.07 a step: 14 × 0.07 = 0.98, and the 15th step would reach 1.05 but
        // stops at 1.
        rig.Steps(14);
        Assert.Equal(0.98f, b.steer, 1e-4f);
        rig.Steps(1);
        Assert.Equal(1f, b.steer);
        Assert.Equal(b.bikeSetting.maxSteerAngle, rig.Front.SteerAngle, 1e-3f);
        Assert.Equal(0f, rig.Rear.SteerAngle);
    }

    [Fact]
    public void Simple_control_reads_the_keys_and_a_crash_clears_steering_throttle_brake_and_boost()
    {
        using var rig = BikeRig.Create();
        var b = rig.Bike;
        Assert.Equal(ControlMode.simple, b.controlMode);
        rig.Input.Press(Key.Up);
        rig.Input.Press(Key.Right);
        rig.Input.Press(Key.Space);
        rig.Input.Press(Key.RightShift);
        rig.Seconds(0.5);
        Assert.True(b.accel > 0.9f && b.steer > 0.9f && b.brake && b.shift);
        b.crash = true;
        // The keys are still held during this step, so the zeros come from the crash and not from
        // released keys.
        rig.Steps(1);
        Assert.Equal((0f, 0f, false, false), (b.accel, b.steer, b.brake, b.shift));
        // Crashed: wheels off, the wheel meshes collide, the body is free.
        Assert.False(rig.Front.Enabled);
        Assert.True(b.bikeWheels.wheels.wheelFront!.Object.GetComponent<Collider>()!.Enabled);
        Assert.Equal(MotionLocks.None, rig.Body.Constraints);
        // Without wheels on the ground the airborne rules apply to it.
        Assert.Equal(BikeControlBase.AirborneCentre, rig.Body.CenterOfMass);
    }

    [Fact]
    public void A_crashed_bike_falls_on_its_side_and_slides_and_set_back_it_starts_again_from_first_gear()
    {
        using var rig = BikeRig.Create(touch: true);
        var b = rig.Bike;
        b.accelFwd = 1f;
        rig.Seconds(8);
        // The bike must have left first gear before the crash, or the gear check after the reset
        // would prove nothing.
        Assert.True(b.currentGear >= 3, $"gear {b.currentGear}");
        var from = b.Transform.Position;
        b.crash = true;
        rig.Seconds(3);
        Assert.True(b.Transform.Up.Y < 0.5f, $"still upright: up.y = {b.Transform.Up.Y}");
        Assert.True(Vector3.Distance(from, b.Transform.Position) > 10f, "slid on");

        b.crash = false;
        // PlaceAt runs after crash is cleared and puts the bike upright in first gear. The
        // throttle is still at 1, so it rides off again without new input.
        b.PlaceAt(from, Quaternion.Identity);
        Assert.Equal((1, false), (b.currentGear, b.NeutralGear));
        rig.Seconds(2);
        Assert.True(b.Transform.Up.Y > 0.99f && b.speed > 20f, $"up.y {b.Transform.Up.Y}, speed {b.speed}");
    }

    [Fact]
    public void At_rest_in_reverse_the_back_control_drives_backward()
    {
        using var rig = BikeRig.Create(touch: true);
        var b = rig.Bike;
        b.accelBack = -1f;
        rig.Seconds(3);
        Assert.Equal(0, b.currentGear);
        Assert.True(b.Backward);
        // accel is the size of the demand and stays positive in reverse. The direction comes from
        // the negative motor torque checked next.
        Assert.Equal(1f, b.accel);
        Assert.True(rig.Rear.MotorTorque < 0f);
        Assert.True(Vector3.Dot(rig.Body.Velocity, b.Transform.Forward) < -3f, $"rolling backward, v = {rig.Body.Velocity}");
    }

    [Theory]
    [InlineData(5, 221f)]
    [InlineData(0, 61f)]
    public void At_the_speed_limit_the_rear_wheel_gets_no_drive_and_a_2000_brake(int gear, float speed)
    {
        // Automatic shifting is off so that the gear set below stays in place during the run.
        using var rig = BikeRig.Create(touch: true, configure: b => b.bikeSetting.automaticGear = false);
        var b = rig.Bike;
        b.currentGear = gear;
        b.NeutralGear = false;
        float sign = gear == 0 ? -1f : 1f;
        // Starts a little over the limit, at 224 forward or 64 in reverse, converted from speed
        // units to m/s.
        rig.Place(b.Transform.Position, 0f, sign * (speed + 3f) / BikeControlBase.SpeedUnitsPerMetrePerSecond);
        b.Backward = true;
        b.accelFwd = gear == 0 ? 0f : 1f;
        b.accelBack = gear == 0 ? -1f : 0f;
        // Once the wanted RPM has risen above the wheel's, only the speed limit holds the drive back.
        rig.Steps(10);
        // The bike must still be over its limit after the ten steps, otherwise zero drive would
        // say nothing about the limiter.
        Assert.True(b.speed >= (gear == 0 ? 60f : 220f), $"speed {b.speed}");
        Assert.Equal(0f, rig.Rear.MotorTorque);
        Assert.Equal(BikeControlBase.LimiterBrakeTorque, rig.Rear.BrakeTorque);
    }

    [Fact]
    public void An_airborne_bike_is_pulled_down_twice_per_step_with_its_centre_of_mass_raised()
    {
        using var rig = BikeRig.Create();
        var b = rig.Bike;
        rig.Place(new Vector3(0f, 50f, 0f), 0f, 0f);
        // Two steps pass first, so the measured step begins with the bike already treated as
        // airborne.
        rig.Steps(2);
        float before = rig.Body.Velocity.Y;
        rig.Steps(1);
        float change = rig.Body.Velocity.Y - before;
        // Gravity plus two pulls of 10000 N over one 0.02 s step. For a mass of 200 kg that would
        // be (−9.81 − 100) × 0.02, about −2.2 m/s.
        float expected = (-9.81f - 2f * 10000f / rig.Body.Mass) * 0.02f;
        Assert.Equal(expected, change, 1e-3f);
        Assert.Equal(BikeControlBase.AirborneCentre, rig.Body.CenterOfMass);
        Assert.Equal(1f, rig.Body.AngularDrag);
        Assert.False(b.grounded);
        var axle = b.wheels![0];
        // With no ground under it the axle hangs the full suspension distance below its start
        // position.
        Assert.Equal(axle.startPos.Y - b.bikeWheels.setting.Distance, axle.axle.LocalPosition.Y, 1e-5f);
    }

    [Fact]
    public void In_a_wheelie_the_front_wheel_counts_as_airborne_without_the_pull_down()
    {
        using var rig = BikeRig.Create();
        var b = rig.Bike;
        rig.Seconds(1);
        // Set by hand while the bike stands on both wheels, so only the Wheelie value can make the
        // front count as airborne.
        b.Wheelie = 10f;
        rig.Steps(1);
        var front = b.wheels![0];
        var rear = b.wheels[1];
        Assert.Equal(front.startPos.Y - b.bikeWheels.setting.Distance, front.axle.LocalPosition.Y, 1e-5f);
        Assert.True(rear.axle.LocalPosition.Y > rear.startPos.Y - b.bikeWheels.setting.Distance + 0.01f, "the rear axle shows the loaded suspension");
        Assert.True(b.grounded, "grounded through the rear wheel");
        // Centre of mass and angular drag keep their grounded values, unlike the AirborneCentre
        // and drag of 1 in the test above.
        Assert.Equal(b.bikeSetting.shiftCentre, rig.Body.CenterOfMass);
        Assert.Equal(10f, rig.Body.AngularDrag);
    }

    [Fact]
    public void The_rear_grip_divides_by_slip_safely_from_the_first_step()
    {
        // Slip is the divisor of the rear grip. Starting it at 0 shows that MinimumSlip takes its
        // place, which bounds the grip at stiffness / MinimumSlip.
        using var rig = BikeRig.Create(active: false, configure: b => b.slip = 0f);
        var b = rig.Bike;
        float first = rig.Rear.ForwardFriction.Stiffness;
        Assert.True(float.IsFinite(first) && first > 10f && first <= b.bikeSetting.stiffness / BikeControlBase.MinimumSlip + 1e-3f, $"first-step grip {first}");
        Assert.Equal(first, rig.Rear.SidewaysFriction.Stiffness);
        Assert.Equal(b.bikeSetting.stiffness, rig.Front.ForwardFriction.Stiffness);
        // NaN must not get through either, since a non-finite grip would spread into the wheel
        // forces.
        b.slip = float.NaN;
        Assert.True(float.IsFinite(b.RearStiffness()));
        b.slip = 0f;
        rig.Seconds(5);
        // Grip equal to the plain stiffness means that slip has moved from 0 back to about 1.
        Assert.Equal(b.bikeSetting.stiffness, rig.Rear.ForwardFriction.Stiffness, 0.01f);
        // Holding the hand brake with throttle lets the rear slide: slip toward slipBrake.
        b.activeControl = true;
        rig.Input.Press(Key.Up);
        rig.Input.Press(Key.Space);
        rig.Seconds(3);
        Assert.True(b.slip > 1.3f, $"slip {b.slip}");
        // The same division now works the other way: slip above 1 makes the rear grip smaller.
        Assert.True(rig.Rear.ForwardFriction.Stiffness < 0.8f);
    }
}
