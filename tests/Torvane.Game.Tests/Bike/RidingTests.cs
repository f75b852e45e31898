/*
 * Rides the default bike over flat ground and the pieces of the ride course and judges the whole
 * ride. Each test makes a touch rig, sets accelFwd, accelBack or steerAmount, and lets simulated
 * time run. Most pass a callback to rig.Seconds that records peaks and first crossings or checks
 * the pose as the ride goes on, and the captured values are judged afterwards. The ramp and jump
 * tests also add the Knocks component, which must be on the bike before it moves.
 */
using Torvane.Game.Bike.Designs;
using Torvane.Game.Scenes;
using System.Numerics;
using Torvane.Game.Content;
using Torvane.Platform.Physics;
using Torvane.Platform.Scene;

namespace Torvane.Game.Tests.Bike;

/// <summary>How the default bike rides, on flat ground and over the ride course.</summary>
public class RidingTests
{
    /// <summary>Hardest knock of the bike's hull, m/s (the wheels roll on rays and never knock).</summary>
    private sealed class Knocks : Behaviour
    {
        /// <summary>
        /// Stays 0 when the hull touches nothing, so a clean ride passes every upper limit on it.
        /// </summary>
        public float Hardest;

        protected override void OnContactEnter(Contact contact) => Hardest = MathF.Max(Hardest, contact.ImpactSpeed);
    }

    [Fact]
    public void Full_throttle_takes_the_learner_to_100_in_about_twelve_seconds_and_holds_below_the_speed_limit()
    {
        using var rig = BikeRig.Create(touch: true);
        var b = rig.Bike;
        float limit = b.bikeSetting.LimitForwardSpeed;
        b.accelFwd = 1f;
        // −1 stands for not reached yet, so only the first crossing is stored.
        double reached100 = -1, reachedNearLimit = -1;
        float top = 0f, lowestAfter = float.MaxValue;
        rig.Seconds(130, () =>
        {
            double t = rig.Engine.Time.SinceStart;
            if (reached100 < 0 && b.speed >= 100f) reached100 = t;
            if (reachedNearLimit < 0 && b.speed >= limit - 5f) reachedNearLimit = t;
            top = MathF.Max(top, b.speed);
            // Collected only after the bike has come within 5 of the limit, so the slow start does
            // not count as falling back.
            if (reachedNearLimit > 0) lowestAfter = MathF.Min(lowestAfter, b.speed);
        });
        Assert.InRange(reached100, 8, 14);
        Assert.True(reachedNearLimit > 0, $"top speed {top} under the limit {limit}");
        // Allows half a unit of overshoot, because the limiter acts only once the speed has been
        // reached.
        Assert.True(top <= limit + 0.5f, $"passed the limit {limit}: {top}");
        Assert.True(lowestAfter > limit - 15f, $"fell back to {lowestAfter}");
        Assert.True(b.Transform.Up.Y > 0.99f);
    }

    [Fact]
    public void The_back_control_brakes_the_bike_to_a_stop_and_then_reverses_it()
    {
        using var rig = BikeRig.Create(touch: true);
        var b = rig.Bike;
        b.accelFwd = 1f;
        rig.Seconds(10);
        Assert.True(b.speed > 90f);
        b.accelFwd = 0f;
        // The back control is negative at full press. The throttle is released first, so the two
        // do not compete.
        b.accelBack = -1f;
        double stoppedAfter = -1;
        rig.Seconds(15, () =>
        {
            // The clock includes the ten seconds of speeding up, so the value is used only to tell
            // whether the bike stopped.
            if (stoppedAfter < 0 && b.speed < 1f) stoppedAfter = rig.Engine.Time.SinceStart;
        });
        Assert.True(stoppedAfter > 0, $"still at {b.speed}");
        Assert.True(b.bikeLights.brakeLights[0].Intensity > 7f, "brake lights on");
        // At rest in reverse the same control backs up.
        Assert.True(Vector3.Dot(rig.Body.Velocity, b.Transform.Forward) < -2f);
        Assert.True(b.Transform.Up.Y > 0.99f);
    }

    [Fact]
    public void Riding_on_grass_makes_each_wheel_s_surface_effect_once_and_keeps_it_going()
    {
        using var rig = BikeRig.Create("Straight", touch: true);
        var b = rig.Bike;
        // x = 30 lies off the street, and the small 2 cm drop lets the wheels settle onto the
        // grass.
        rig.Place(new Vector3(30f, BikeBuilder.RideHeight + 0.02f, 50f), 0f, 0f);
        b.accelFwd = 1f;
        rig.Seconds(3);
        var dust = b.Particle[1];
        Assert.NotNull(dust);
        Assert.Equal("WheelParticle", dust.Name);
        Assert.Equal(b.Object, dust.Parent);
        Assert.NotNull(dust.GetComponent<Platform.Audio.AudioSource>());
        Assert.True(dust.GetComponent<Platform.Rendering.ParticleEmitter>()!.Emitting, "grass throws dust while rolling fast");
        Assert.Equal(0.5f, dust.GetComponent<Platform.Audio.AudioSource>()!.Volume);
        rig.Seconds(1);
        // Still the same object a second later: the effect is made once and then switched, not
        // made anew in each step.
        Assert.Same(dust, b.Particle[1]);
        Assert.Single(b.Object.Transform.Children, c => c.Object.Name == "WheelParticle" && c.Object == dust);
    }

    [Fact]
    public void Full_steer_turns_the_bike_right_without_rolling_it()
    {
        using var rig = BikeRig.Create(touch: true);
        var b = rig.Bike;
        b.accelFwd = 1f;
        b.steerAmount = 1f;
        rig.Seconds(6);
        float yaw = b.Transform.EulerAngles.Y;
        // Angles wrap at 360, so a bike that drifted slightly left would read about 355. The range
        // refuses that as well as a turn under 60°.
        Assert.InRange(yaw, 60f, 300f);
        Assert.True(b.Transform.Up.Y > 0.99f);
        Assert.True(rig.Front.IsGrounded && rig.Rear.IsGrounded);
    }

    [Fact]
    public void The_bike_climbs_the_steep_ramp_onto_its_deck()
    {
        using var rig = BikeRig.Create("SteepRamp", touch: true);
        var knocks = rig.Bike.Object.AddComponent<Knocks>();
        // A run-up of 25 m from rest, so the bike meets the ramp at moderate speed.
        rig.Place(new Vector3(RideCourse.LaneX, BikeBuilder.RideHeight + 0.02f, RideCourse.SteepRampFoot - 25f), 0f, 0f);
        rig.Bike.accelFwd = 1f;
        float highest = 0f;
        rig.Seconds(6, () =>
        {
            var p = rig.Bike.Transform.Position;
            // Looks only at the deck, from 1 m to 19 m past the slope, and only with the rear
            // wheel down, so flying over it does not count as climbing it.
            if (p.Z > RideCourse.SteepRampFoot + RideCourse.SteepRampLength + 1f && p.Z < RideCourse.SteepRampFoot + RideCourse.SteepRampLength + 19f && rig.Rear.IsGrounded)
                highest = MathF.Max(highest, p.Y);
            Assert.True(rig.Bike.Transform.Up.Y > 0.7f);
        });
        Assert.True(highest > RideCourse.SteepRampHeight, $"highest on the deck {highest}");
        // A hull that caught the foot or the top edge of the ramp would show as a hard knock, even
        // if the bike got up in the end.
        Assert.True(knocks.Hardest < 4f, $"a knock of {knocks.Hardest} m/s");
    }

    [Fact]
    public void The_bike_takes_the_jump_and_lands_on_its_wheels()
    {
        using var rig = BikeRig.Create("Jump", touch: true);
        var knocks = rig.Bike.Object.AddComponent<Knocks>();
        rig.Bike.accelFwd = 1f;
        bool flew = false;
        float landedAt = -1f;
        float gapEnd = RideCourse.JumpFoot + RideCourse.JumpLength + RideCourse.JumpGap;
        rig.Seconds(9, () =>
        {
            var p = rig.Bike.Transform.Position;
            // Both wheels must be off the ground beyond the end of the ramp, so a hop on the way
            // up is not taken for the jump.
            if (p.Z > RideCourse.JumpFoot + RideCourse.JumpLength && !rig.Front.IsGrounded && !rig.Rear.IsGrounded) flew = true;
            // Keeps only the first moment with both wheels down after the flight, so rolling on
            // does not move the landing point.
            if (flew && landedAt < 0f && rig.Front.IsGrounded && rig.Rear.IsGrounded) landedAt = p.Z;
            Assert.True(rig.Bike.Transform.Up.Y > 0.8f, $"tipped over at z = {p.Z}");
        });
        Assert.True(flew);
        Assert.True(landedAt > gapEnd, $"landed at z = {landedAt}");
        Assert.True(knocks.Hardest < 4f, $"a knock of {knocks.Hardest} m/s");
        // At the end the bike is back at its normal height on the flat, neither sunk in nor still
        // in the air.
        Assert.Equal(BikeBuilder.RideHeight, rig.Bike.Transform.Position.Y, 0.1f);
    }
}
