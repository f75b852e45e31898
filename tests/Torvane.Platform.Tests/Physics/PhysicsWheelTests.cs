/*
 * Tests PhysicsWheel on a two-wheeled cart, and FrictionCurve on its own. MakeCart builds the
 * cart, a test sets torque, brake or steering on the wheels, and PhysicsKit.Steps advances the
 * engine by 0.02 s a step before the results are read. Tests on the ground first let the
 * suspension settle, so that the landing does not disturb what they measure. Each scene has an
 * engine of its own, so nothing carries over between cases.
 */
using System.Numerics;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Physics;

namespace Torvane.Platform.Tests.Physics;

public class PhysicsWheelTests
{
    /// <summary>A cart: a box body with a wheel 0.7 m ahead and one 0.7 m behind its middle.</summary>
    private sealed class Cart
    {
        public required RigidBody Body;
        public required PhysicsWheel Front, Rear;
    }

    /// <summary>
    /// Builds the body first and then hangs the wheels on it as child objects, so their local z
    /// places them along the cart's heading whatever the yaw, which is in degrees.
    /// </summary>
    private static Cart MakeCart(Engine e, float mass, Vector3 at, float target = 0.5f, float yaw = 0f)
    {
        var body = PhysicsKit.Box(e, at, new Vector3(0.5f, 0.4f, 2f), mass, "Cart");
        body.Transform.Rotation = Rotations.FromEuler(0f, yaw, 0f);
        // Raises the hull to between 0.3 and 0.7 above the origin, so it stays off the floor while
        // the wheels carry the cart.
        body.Object.GetComponent<BoxCollider>()!.Center = new Vector3(0f, 0.5f, 0f);
        body.CenterOfMass = new Vector3(0f, -0.2f, 0f);
        // The wheels stand in one line and give no support sideways, so without this lock the cart
        // could topple over.
        body.Constraints = MotionLocks.RotationZ;
        PhysicsWheel Wheel(string name, float z)
        {
            var o = e.CreateObject(name, body.Object);
            o.Transform.LocalPosition = new Vector3(0f, 0f, z);
            var w = o.AddComponent<PhysicsWheel>();
            w.Radius = 0.3f;
            w.SuspensionDistance = 0.2f;
            w.Spring = 35000f;
            w.Damper = 4000f;
            w.Mass = 20f;
            w.TargetPosition = target;
            return w;
        }
        return new Cart { Body = body, Front = Wheel("Front", 0.7f), Rear = Wheel("Rear", -0.7f) };
    }

    /// <summary>
    /// At 4000 kg each wheel carries about 19620 N, which a bare spring of 35000 N/m would balance
    /// only at 0.56 m, far past the 0.2 m of travel. The cases therefore pass only if the
    /// suspension makes up for the load.
    /// </summary>
    [Theory]
    [InlineData(150f, 0.5f)]
    [InlineData(1200f, 0.5f)]
    [InlineData(4000f, 0.5f)]
    [InlineData(1200f, 0.2f)]
    [InlineData(1200f, 0.9f)]
    public void The_suspension_rests_at_its_target_position_whatever_the_load(float mass, float target)
    {
        using var e = TestKit.Engine();
        var floor = PhysicsKit.Floor(e);
        var cart = MakeCart(e, mass, new Vector3(0f, 0.45f, 0f), target);
        e.Steps(300);
        foreach (var w in new[] { cart.Front, cart.Rear })
        {
            // Compression is counted from the fully extended end: a target of 0.2 gives 0.16 m,
            // 0.5 gives 0.1 m and 0.9 gives 0.02 m.
            Assert.Equal(0.2f * (1f - target), w.Compression, 0.01f);
            Assert.True(w.GetGroundHit(out var hit));
            Assert.Equal(floor, hit.Collider);
            Assert.Equal(0f, hit.Point.Y, 0.01f);
            Assert.Equal(Vector3.UnitY, hit.Normal);
            // Half the cart's weight, with a tolerance of about 4 percent: 5886 N give or take 240
            // at 1200 kg.
            Assert.Equal(mass * 9.81f / 2f, hit.Force, mass * 0.2f);
            Assert.Equal(mass / 2f, w.SprungMass, 1e-2f);
        }
        Assert.False(cart.Body.IsSleeping, "a body on wheels stays awake");
    }

    [Fact]
    public void A_driven_wheel_moves_the_body_and_the_brake_stops_it_without_ever_turning_the_wheel_back()
    {
        using var e = TestKit.Engine();
        PhysicsKit.Floor(e);
        var cart = MakeCart(e, 600f, new Vector3(0f, 0.45f, 0f), yaw: 90f);
        e.Steps(50);
        cart.Rear.MotorTorque = 600f;
        // Three seconds of drive. 600 N·m at a radius of 0.3 is 2000 N, or about 3.3 m/s² for 600
        // kg, so roughly 10 m/s without slip; the check for 3 leaves room for losses.
        e.Steps(150);
        Assert.True(cart.Body.Velocity.X > 3f, $"drives along its heading (+X): {cart.Body.Velocity}");
        Assert.True(cart.Rear.Rpm > 0f);
        // Without ground contact the value becomes -1, which is outside the range, so a lifted
        // wheel fails here too.
        Assert.InRange(cart.Rear.GetGroundHit(out var hit) ? hit.ForwardSlip : -1f, 0f, 0.4f);
        cart.Rear.MotorTorque = 0f;
        cart.Front.BrakeTorque = cart.Rear.BrakeTorque = 2000f;
        e.Steps(200);
        Assert.True(cart.Body.Velocity.Length() < 0.05f);
        // Compared without a tolerance: the brake has to end at exactly zero, not swing the wheel
        // back and forth around it.
        Assert.Equal(0f, cart.Rear.Rpm);
    }

    [Fact]
    public void In_the_air_the_motor_spins_the_wheel_by_its_inertia_and_the_brake_stops_it_at_zero()
    {
        using var e = TestKit.Engine();
        PhysicsWorld.Of(e).Gravity = Vector3.Zero;
        var cart = MakeCart(e, 600f, new Vector3(0f, 20f, 0f));
        e.Steps(1);
        cart.Rear.MotorTorque = 18f; // inertia ½ · 20 · 0.3² = 0.9: 20 rad/s², less a free wheel's slow decay.
        e.Steps(50);
        Assert.False(cart.Rear.IsGrounded);
        Assert.False(cart.Rear.GetGroundHit(out _));
        float decay = PhysicsWheel.FreeSpinDamping;
        // Solves w' = 20 - decay · w from rest after one second, which is the 50 steps above.
        Assert.Equal(20f / decay * (1f - MathF.Exp(-decay)), cart.Rear.AngularVelocity, 0.1f);
        cart.Rear.MotorTorque = 0f;
        // 100 over an inertia of 0.9 slows the wheel by about 111 rad/s², so it stops within 0.2
        // s. The remaining steps show that the brake does not then drive it backwards.
        cart.Rear.BrakeTorque = 100f;
        e.Steps(50);
        Assert.Equal(0f, cart.Rear.AngularVelocity);
    }

    [Fact]
    public void A_braked_body_stands_on_a_slope_and_a_free_one_rolls_down()
    {
        foreach (bool braked in new[] { true, false })
        {
            using var e = TestKit.Engine();
            var slope = PhysicsKit.Floor(e);
            slope.Transform.Rotation = Rotations.FromEuler(-15f, 0f, 0f);
            var cart = MakeCart(e, 800f, new Vector3(0f, 0.5f, 0f));
            // Lays the cart parallel to the slope before the first step, so that both wheels meet
            // it together.
            cart.Body.Transform.Rotation = Rotations.FromEuler(-15f, 0f, 0f);
            cart.Front.BrakeTorque = cart.Rear.BrakeTorque = braked ? 5000f : 0f;
            e.Steps(100);
            var downhill = slope.Transform.Forward;
            float start = Vector3.Dot(cart.Body.Transform.Position, downhill);
            e.Steps(150);
            // Measured after 100 settling steps, and as a size only, so it does not matter which
            // way along this axis the cart moves.
            float moved = MathF.Abs(Vector3.Dot(cart.Body.Transform.Position, downhill) - start);
            if (braked) Assert.True(moved < 0.01f, $"crept {moved} m");
            else Assert.True(moved > 1f, $"rolled {moved} m");
        }
    }

    [Fact]
    public void Steering_turns_the_body_and_a_disabled_wheel_leaves_it_on_its_hull()
    {
        using var e = TestKit.Engine();
        PhysicsKit.Floor(e);
        var cart = MakeCart(e, 600f, new Vector3(0f, 0.45f, 0f));
        e.Steps(20);
        cart.Rear.MotorTorque = 400f;
        cart.Front.SteerAngle = 20f;
        e.Steps(150);
        float yaw = cart.Body.Transform.EulerAngles.Y;
        // Angles read from 0 to 360, so the upper bound catches a turn to the wrong side: -20
        // would read as 340.
        Assert.InRange(yaw, 10f, 180f);
        cart.Front.Enabled = false;
        cart.Rear.Enabled = false;
        e.Steps(150);
        Assert.False(cart.Front.IsGrounded || cart.Rear.IsGrounded);
        Assert.False(cart.Front.GetGroundHit(out _));
        // Hull bottom 0.3 above the origin: the origin sinks to 0.3 below... the hull rests on the floor.
        Assert.Equal(-0.3f, cart.Body.Transform.Position.Y, 0.05f);
        // With the wheels disabled nothing keeps the body awake any more, unlike the resting cart
        // in the suspension test.
        Assert.True(cart.Body.IsSleeping);
    }

    /// <summary>
    /// The curve peaks at slip 0.4 with grip 1, levels off from slip 0.8 at 0.5, and is scaled by a
    /// stiffness of 2. Slip 0.2 gives 0.75, where a straight rise would give 0.5. The sign of the
    /// slip is ignored, and NaN gets the asymptote's grip.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.2f, 0.75f)]
    [InlineData(0.4f, 1f)]
    [InlineData(-0.4f, 1f)]
    [InlineData(0.6f, 0.75f)]
    [InlineData(0.8f, 0.5f)]
    [InlineData(5f, 0.5f)]
    [InlineData(float.NaN, 0.5f)]
    public void A_friction_curve_rises_to_its_extremum_and_falls_to_its_asymptote(float slip, float grip)
    {
        var curve = new FrictionCurve(0.4f, 1f, 0.8f, 0.5f, 2f);
        Assert.Equal(grip * 2f, curve.Evaluate(slip), 1e-4f);
    }

    [Fact]
    public void A_friction_curve_keeps_out_of_range_values_out()
    {
        var curve = new FrictionCurve(0.4f, 1f, 0.8f, 0.5f);
        curve.Stiffness = float.PositiveInfinity;
        Assert.Equal(FrictionCurve.MaxStiffness, curve.Stiffness);
        curve.Stiffness = float.NaN;
        Assert.Equal(FrictionCurve.MaxStiffness, curve.Stiffness);
        // Zero is replaced by a small positive slip, which keeps the rising part finite even for
        // slips close to zero.
        curve.ExtremumSlip = 0f;
        Assert.True(curve.ExtremumSlip > 0f);
        Assert.True(float.IsFinite(curve.Evaluate(0.0001f)));
        Assert.Throws<ArgumentOutOfRangeException>(() => new PhysicsWheel().Radius = 0f);
    }
}
