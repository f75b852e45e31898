using System.Numerics;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Physics;

/// <summary>
/// A suspended, driven, braked and steered wheel of the <see cref="RigidBody"/> above its object.
/// The object's position (plus <see cref="Center"/>) is the top of the suspension; the wheel hangs
/// along the object's down axis by up to <see cref="SuspensionDistance"/> and touches the ground found
/// by a ray (so it never snags on seams and cannot tunnel). In every physics sub-step it pushes the body
/// with its spring and damper, spins under <see cref="MotorTorque"/>, <see cref="BrakeTorque"/> and the
/// road, and grips through its friction curves.
/// <para>
/// How it works (the choices made for riding a heavy stunt bike well):
/// the spring carries the wheel's share of the body's weight (its sprung mass) at <see cref="TargetPosition"/>
/// and adds <see cref="Spring"/> × the distance from there, so a bike of any mass rests half-way down its
/// travel; at the end of the travel a hard stop keeps the body above the ground on any landing. The tyre is
/// solved as an impulse per sub-step, implicitly: the impulse equals the grip (curve × load) of the slip it
/// leaves behind, and never more than it takes to stop the slip. So a gripping tyre keeps the small slip a
/// real one has, a spinning or locked one slides at its asymptote, and even very stiff curves (the bike's
/// rear grip starts near infinite) or light wheels under big torques stay stable. Below half a metre per
/// second the tyre holds like static friction, so a braked bike stands on a slope. Forward and sideways
/// grip share a friction circle the size of the larger peak, so a locked wheel still steers a little.
/// </para>
/// </summary>
public sealed class PhysicsWheel : Behaviour
{
    /// <summary>Speeds below this (m/s) count as this when slips are divided by the rolling speed.</summary>
    public const float SlipSpeedFloor = 1f;

    /// <summary>Below this contact speed (m/s) the tyre grips like static friction.</summary>
    public const float StaticGripSpeed = 0.5f;

    /// <summary>Fraction of its spin a free wheel loses per second.</summary>
    public const float FreeSpinDamping = 0.1f;

    private float _radius = 0.5f;
    private float _mass = 20f;
    private float _travel = 0.3f;
    private float _spring = 35000f;
    private float _damper = 4500f;
    private float _target = 0.5f;
    private Vector3 _center;
    private float _motorTorque, _brakeTorque, _steerAngle;
    private int? _layerMask;

    private float _omega;
    private float _compression;
    private bool _hadContact;
    private bool _grounded;
    private WheelHit _hit;

    private RigidBody? _body;
    private Vector3 _mount;
    private Quaternion _frame = Quaternion.Identity;
    private float _sprungMass;

    /// <summary>Wheel radius in metres. Default 0.5.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not a positive finite number.</exception>
    public float Radius { get => _radius; set => _radius = Positive(value, nameof(Radius)); }

    /// <summary>Wheel mass in kilograms; the spin inertia is that of a disc, ½ · mass · radius². Default 20.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not a positive finite number.</exception>
    public float Mass { get => _mass; set => _mass = Positive(value, nameof(Mass)); }

    /// <summary>Suspension travel in metres, from full extension to full compression. Default 0.3.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is negative or not finite.</exception>
    public float SuspensionDistance { get => _travel; set => _travel = NotNegative(value, nameof(SuspensionDistance)); }

    /// <summary>Spring rate in newtons per metre away from the target position. Default 35000.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is negative or not finite.</exception>
    public float Spring { get => _spring; set => _spring = NotNegative(value, nameof(Spring)); }

    /// <summary>Damper rate in newton-seconds per metre of suspension speed. Default 4500.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is negative or not finite.</exception>
    public float Damper { get => _damper; set => _damper = NotNegative(value, nameof(Damper)); }

    /// <summary>
    /// Where the loaded suspension rests: 0 fully compressed, 1 fully extended. Default 0.5 (half-way),
    /// which leaves equal travel for bumps and for dips.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is outside 0..1 or not finite.</exception>
    public float TargetPosition
    {
        get => _target;
        set
        {
            if (!float.IsFinite(value) || value is < 0f or > 1f) throw new ArgumentOutOfRangeException(nameof(value), value, "The target position is 0..1.");
            _target = value;
        }
    }

    /// <summary>Offset of the top of the suspension from the object's origin, in its local frame (metres). Default zero.</summary>
    /// <exception cref="ArgumentException">The value is not finite.</exception>
    public Vector3 Center
    {
        get => _center;
        set => _center = MathUtil.IsFinite(value) ? value : throw new ArgumentException("The wheel's centre must be finite.", nameof(value));
    }

    /// <summary>
    /// Grip along the wheel against the slip ratio (−1 locked, 0 rolling, toward 1 spinning). Default:
    /// extremum (0.4, 3), asymptote (0.8, 0.5), stiffness 1. The extremum of 3 is a drag slick rather than
    /// a road tyre: the stunt bike's drivetrain gives its rear wheel several times the torque a tyre of
    /// grip 1 can put down, and with 3 most of it reaches the road instead of spinning the wheel. A locked
    /// or spinning tyre falls to the asymptote, so braking still skids at half a g.
    /// </summary>
    public FrictionCurve ForwardFriction { get; set; } = new(0.4f, 3f, 0.8f, 0.5f);

    /// <summary>
    /// Grip across the wheel against the slip angle in radians. Default: extremum (0.2, 1), asymptote
    /// (0.5, 0.75), stiffness 1 — full grip at 11°, three quarters of it when sliding sideways.
    /// </summary>
    public FrictionCurve SidewaysFriction { get; set; } = new(0.2f, 1f, 0.5f, 0.75f);

    /// <summary>Drive torque in newton-metres; positive drives forward. Non-finite values are taken as 0. Default 0.</summary>
    public float MotorTorque { get => _motorTorque; set => _motorTorque = float.IsFinite(value) ? value : 0f; }

    /// <summary>Brake torque in newton-metres, 0 or more; it slows the spin and never reverses it. Default 0.</summary>
    public float BrakeTorque { get => _brakeTorque; set => _brakeTorque = float.IsFinite(value) ? MathF.Max(0f, value) : 0f; }

    /// <summary>Steering angle in degrees about the wheel's up axis; positive turns right. Default 0.</summary>
    public float SteerAngle { get => _steerAngle; set => _steerAngle = float.IsFinite(value) ? value : 0f; }

    /// <summary>Layers the wheel rolls on. Default: the layers that collide with the wheel object's layer.</summary>
    public int LayerMask
    {
        get => _layerMask ?? (Engine.GetSystem<PhysicsWorld>()?.CollisionMask(Object.Layer) ?? Layers.All);
        set => _layerMask = value;
    }

    /// <summary>Spin in revolutions per minute; positive rolls forward.</summary>
    public float Rpm => _omega * 60f / (2f * MathF.PI);

    /// <summary>Spin in radians per second; positive rolls forward.</summary>
    public float AngularVelocity
    {
        get => _omega;
        set => _omega = float.IsFinite(value) ? value : 0f;
    }

    /// <summary>Whether the wheel touched ground in the last physics step.</summary>
    public bool IsGrounded => _grounded && IsActiveAndEnabled;

    /// <summary>Suspension compression in metres (0 fully extended .. <see cref="SuspensionDistance"/>).</summary>
    public float Compression => _compression;

    /// <summary>The part of the body's mass this wheel carries at rest, in kilograms.</summary>
    public float SprungMass => _sprungMass;

    /// <summary>The body this wheel belongs to, or null.</summary>
    public RigidBody? AttachedBody => _body;

    /// <summary>The ground contact of the last physics step; false when the wheel is in the air (or disabled).</summary>
    public bool GetGroundHit(out WheelHit hit)
    {
        hit = _hit;
        return IsGrounded;
    }

    /// <summary>The wheel centre in world space as the suspension placed it in the last step.</summary>
    public Vector3 WheelCenter
    {
        get
        {
            var t = Transform;
            var top = t.TransformPoint(_center);
            return top - t.Up * (_travel - _compression);
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable() => PhysicsWorld.Of(Engine).AddWheel(this);

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        Engine.GetSystem<PhysicsWorld>()?.RemoveWheel(this);
        ForgetBody();
        _grounded = false;
        _hadContact = false;
        _compression = 0f;
    }

    internal void ForgetBody()
    {
        if (_body == null) return;
        _body.Wheels.Remove(this);
        _body.UpdateSleepRule();
        _body = null;
    }

    /// <summary>Before the step: find the body and this wheel's place on it.</summary>
    internal void BeforeStep()
    {
        if (_body != null && _body.Body == null) ForgetBody();
        if (_body == null)
        {
            var owner = Object.GetComponentInParent<RigidBody>();
            if (owner?.Body == null)
            {
                _grounded = false;
                return;
            }
            _body = owner;
            owner.Wheels.Add(this);
            owner.UpdateSleepRule();
        }
        var bodyTransform = _body.Transform;
        var inverse = Quaternion.Inverse(bodyTransform.Rotation);
        _frame = Quaternion.Normalize(inverse * Transform.Rotation);
        _mount = Vector3.Transform(Transform.TransformPoint(_center) - bodyTransform.Position, inverse);
        _sprungMass = SprungShare();
    }

    /// <summary>The lever rule between two wheels (of a bike); an even share otherwise.</summary>
    private float SprungShare()
    {
        var wheels = _body!.Wheels;
        float mass = _body.Mass;
        if (wheels.Count <= 1) return mass;
        if (wheels.Count > 2) return mass / wheels.Count;
        var other = wheels[0] == this ? wheels[1] : wheels[0];
        var axis = _mount - other._mount;
        float lengthSq = axis.LengthSquared();
        if (lengthSq < 1e-8f) return mass / 2f;
        float t = Vector3.Dot(_body.CenterOfMass - other._mount, axis) / lengthSq;
        return mass * Math.Clamp(t, 0.05f, 0.95f);
    }

    /// <summary>One sub-step of <paramref name="h"/> seconds: suspension, spin and tyre.</summary>
    internal void SubStep(float h)
    {
        _hSub = h;
        _tyre.Active = false;
        if (!float.IsFinite(_omega)) _omega = 0f;
        var body = _body;
        var jb = body?.Body;
        if (body == null || jb == null)
        {
            FreeSpin(h);
            return;
        }
        ref var data = ref jb.Data;
        var rotation = data.Orientation.ToQ();
        var origin = data.Position.ToV() - Vector3.Transform(body.CenterOfMass, rotation);
        var frame = rotation * _frame;
        var up = Vector3.Transform(Vector3.UnitY, frame);
        var forward = Vector3.Transform(Vector3.UnitZ, frame);
        if (_steerAngle != 0f) forward = Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, _steerAngle * Rotations.Deg2Rad));
        var mount = origin + Vector3.Transform(_mount, rotation);

        // The ray starts one radius above the top of the suspension, so ground that rose above it is still found.
        float margin = _radius;
        var world = body.World!;
        int mask = _layerMask ?? world.CollisionMask(Object.Layer);
        bool found = world.Raycast(mount + up * margin, -up, out var ray, margin + _travel + _radius, mask, false, jb);
        if (!found)
        {
            _grounded = false;
            _hadContact = false;
            _compression = 0f;
            FreeSpin(h);
            return;
        }

        float distance = ray.Distance - margin;
        float depth = _travel + _radius - distance;
        float compression = Math.Clamp(depth, 0f, _travel);
        var point = ray.Point;
        var groundBody = ray.Collider.AttachedBody;
        var relative = PointVelocity(jb, point) - (groundBody?.GetPointVelocity(point) ?? Vector3.Zero);
        float rate = _hadContact ? (compression - _compression) / h : -Vector3.Dot(relative, up);
        _compression = compression;
        _hadContact = true;

        // Spring and damper: the sprung weight at the target position, plus the spring away from it.
        float gravity = world.Gravity.Length();
        float uphill = gravity > 0f ? MathF.Max(0f, Vector3.Dot(up, -world.Gravity / gravity)) : 0f;
        float preload = _sprungMass * gravity * uphill;
        float load = preload + _spring * (compression - _travel * (1f - _target)) + _damper * rate;
        if (!float.IsFinite(load) || load < 0f) load = 0f;
        float normalImpulse = load * h;

        // At the end of the travel the suspension is solid: the wheel is then a contact against the ground,
        // stopping the closing speed along the ground's normal and lifting the body out at up to 1 m/s.
        var normal = ray.Normal;
        var bump = Vector3.Zero;
        if (depth > _travel)
        {
            float closing = Vector3.Dot(relative, normal);
            float lift = MathF.Min((depth - _travel) * 0.2f / h, 1f);
            float k = body.InverseMassAt(point, normal) + (groundBody?.InverseMassAt(point, normal) ?? 0f);
            float push = k > 1e-9f ? (lift - closing) / k - normalImpulse * Vector3.Dot(up, normal) : 0f;
            if (push > 0f) bump = normal * push;
        }

        // Tyre frame on the ground.
        var side = Vector3.Cross(normal, forward);
        if (side.LengthSquared() < 1e-8f) side = Vector3.Cross(normal, Vector3.Transform(Vector3.UnitY, frame));
        side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.Transform(Vector3.UnitX, frame);
        var along = Vector3.Cross(side, normal);

        var support = up * normalImpulse + bump;
        if (MathUtil.IsFinite(support))
        {
            body.ApplyImpulseAt(support, point);
            if (groundBody?.Body != null && !groundBody.IsKinematic) groundBody.ApplyImpulseAt(-support, point);
        }

        // The tyre is solved next, together with the other wheels of the world (see SolveTyre).
        float inertia = 0.5f * _mass * _radius * _radius;
        _omega += _motorTorque / inertia * h;
        _tyre = new TyreContact
        {
            Active = true,
            Point = point,
            Along = along,
            Side = side,
            Ground = groundBody,
            Load = load * h,
            Inertia = inertia,
            SpinBase = _omega,
            KAlong = body.InverseMassAt(point, along) + (groundBody?.InverseMassAt(point, along) ?? 0f),
            KSide = body.InverseMassAt(point, side) + (groundBody?.InverseMassAt(point, side) ?? 0f),
            Gravity = body.UseGravity ? world.Gravity * h : Vector3.Zero,
        };
        _grounded = true;
        _hit = new WheelHit(point, normal, ray.Collider, 0f, 0f, load, along, side);
    }

    /// <summary>What one sub-step's tyre solve needs of a wheel on the ground.</summary>
    private struct TyreContact
    {
        public bool Active, Held;
        public Vector3 Point, Along, Side, Gravity;
        public RigidBody? Ground;
        public float Load, Inertia, SpinBase, KAlong, KSide, Forward, Sideways, Spin;
    }

    private TyreContact _tyre;
    private float _hSub = 0.01f;

    /// <summary>
    /// One pass of the tyre solve of a sub-step. The world runs a few passes over all its wheels, so that
    /// two wheels on one body (whose impulses turn it and so disturb each other) settle together: each pass
    /// solves this wheel's total impulses anew with the other wheels' current ones in place.
    /// </summary>
    internal void SolveTyre()
    {
        ref var t = ref _tyre;
        if (!t.Active) return;
        var jb = _body!.Body!;
        // The contact's slip velocities without this wheel's own impulses so far (others kept).
        var relative = PointVelocity(jb, t.Point) - (t.Ground?.GetPointVelocity(t.Point) ?? Vector3.Zero) + t.Gravity;
        float vl = Vector3.Dot(relative, t.Along) - t.Forward * t.KAlong;
        float vs = Vector3.Dot(relative, t.Side) - t.Sideways * t.KSide;

        // Static grip below walking pace, so a braked bike stands on a slope instead of creeping.
        float still = MathUtil.Clamp01(1f - MathF.Sqrt(vl * vl + vs * vs) / StaticGripSpeed);
        float holdF = ForwardFriction.ExtremumValue * ForwardFriction.Stiffness * still;
        float holdS = SidewaysFriction.ExtremumValue * SidewaysFriction.Stiffness * still;
        float spinPerImpulse = _radius * _radius / t.Inertia;

        // The brake holds the wheel against the road if it can; otherwise it slows it and the road turns it.
        float spin = t.SpinBase;
        float jl;
        bool held = false;
        if (_brakeTorque > 0f)
        {
            float locked = SolveLongitudinal(0f, vl, t.KAlong, 0f, t.Load, holdF);
            float needed = t.Inertia * spin - locked * _radius;
            float brake = _brakeTorque * _hSub;
            if (MathF.Abs(needed) <= brake)
            {
                spin = 0f;
                jl = locked;
                held = true;
            }
            else
            {
                spin -= MathF.Sign(needed) * brake / t.Inertia;
                jl = SolveLongitudinal(spin * _radius, vl, t.KAlong, spinPerImpulse, t.Load, holdF);
            }
        }
        else
        {
            jl = SolveLongitudinal(spin * _radius, vl, t.KAlong, spinPerImpulse, t.Load, holdF);
        }
        float js = SolveLateral(vs, vl, t.KSide, t.Load, holdS);

        float circle = MathF.Max(ForwardFriction.Peak, SidewaysFriction.Peak) * t.Load;
        float total = MathF.Sqrt(jl * jl + js * js);
        if (total > circle && total > 0f)
        {
            jl *= circle / total;
            js *= circle / total;
        }
        var change = t.Along * (jl - t.Forward) + t.Side * (js - t.Sideways);
        if (!MathUtil.IsFinite(change)) return;
        _body.ApplyImpulseAt(change, t.Point);
        if (t.Ground?.Body != null && !t.Ground.IsKinematic) t.Ground.ApplyImpulseAt(-change, t.Point);
        t.Forward = jl;
        t.Sideways = js;
        t.Held = held;
        t.Spin = held ? 0f : spin - jl * spinPerImpulse / _radius;
    }

    /// <summary>After the tyre passes: the wheel's spin and the slips of the contact.</summary>
    internal void FinishTyre()
    {
        ref var t = ref _tyre;
        if (!t.Active) return;
        t.Active = false;
        _omega = float.IsFinite(t.Spin) ? t.Spin : 0f;
        var jb = _body!.Body!;
        var relative = PointVelocity(jb, t.Point) - (t.Ground?.GetPointVelocity(t.Point) ?? Vector3.Zero) + t.Gravity;
        float vl = Vector3.Dot(relative, t.Along);
        float vs = Vector3.Dot(relative, t.Side);
        float forwardSlip = LongitudinalSlip(_omega * _radius, vl);
        float sidewaysSlip = MathF.Atan2(vs, MathF.Max(MathF.Abs(vl), SlipSpeedFloor));
        _hit = _hit with { ForwardSlip = forwardSlip, SidewaysSlip = sidewaysSlip };
    }

    /// <summary>The slip ratio against the faster of tyre and ground: −1 locked, 0 rolling, toward 1 spinning.</summary>
    private static float LongitudinalSlip(float surface, float ground) =>
        (surface - ground) / MathF.Max(MathF.Max(MathF.Abs(ground), MathF.Abs(surface)), SlipSpeedFloor);

    private const int SolveIterations = 10;

    /// <summary>
    /// The impulse j along the wheel (positive pushes the body forward) for which the grip of the slip left
    /// after it equals it: j = load · curve(slip after j). Between no impulse (all slip kept) and the impulse
    /// that stops the slip, the difference changes sign, so halving the interval finds the answer.
    /// </summary>
    private float SolveLongitudinal(float surface, float vl, float kBody, float spinPerImpulse, float load, float hold)
    {
        float slipSpeed = surface - vl;
        float k = kBody + spinPerImpulse;
        if (k <= 1e-9f || load <= 0f || slipSpeed == 0f) return 0f;
        float sign = MathF.Sign(slipSpeed);
        float hi = MathF.Abs(slipSpeed) / k;
        if (hold * load >= hi) return sign * hi;
        float lo = 0f;
        for (int i = 0; i < SolveIterations; i++)
        {
            float j = 0.5f * (lo + hi);
            float slip = LongitudinalSlip(surface - sign * j * spinPerImpulse, vl + sign * j * kBody);
            float grip = MathF.Max(ForwardFriction.Evaluate(slip), hold) * load;
            if (grip > j) lo = j; else hi = j;
        }
        return sign * 0.5f * (lo + hi);
    }

    /// <summary>The impulse across the wheel, solved as <see cref="SolveLongitudinal"/> for the slip angle it leaves.</summary>
    private float SolveLateral(float vs, float vl, float ks, float load, float hold)
    {
        if (ks <= 1e-9f || load <= 0f || vs == 0f) return 0f;
        float sign = -MathF.Sign(vs);
        float hi = MathF.Abs(vs) / ks;
        if (hold * load >= hi) return sign * hi;
        float lo = 0f;
        float rolling = MathF.Max(MathF.Abs(vl), SlipSpeedFloor);
        for (int i = 0; i < SolveIterations; i++)
        {
            float j = 0.5f * (lo + hi);
            float angle = MathF.Atan2(MathF.Abs(vs) - j * ks, rolling);
            float grip = MathF.Max(SidewaysFriction.Evaluate(angle), hold) * load;
            if (grip > j) lo = j; else hi = j;
        }
        return sign * 0.5f * (lo + hi);
    }

    private static Vector3 PointVelocity(Jitter2.Dynamics.RigidBody body, Vector3 point)
    {
        ref var d = ref body.Data;
        return d.Velocity.ToV() + Vector3.Cross(d.AngularVelocity.ToV(), point - d.Position.ToV());
    }

    private void FreeSpin(float h)
    {
        float inertia = 0.5f * _mass * _radius * _radius;
        _omega += _motorTorque / inertia * h;
        Brake(h, inertia);
        _omega -= _omega * MathF.Min(1f, FreeSpinDamping * h);
    }

    /// <summary>The brake takes spin away and stops at standstill; it never turns the wheel the other way.</summary>
    private void Brake(float h, float inertia)
    {
        if (_brakeTorque <= 0f) return;
        float slow = _brakeTorque / inertia * h;
        _omega = MathF.Abs(_omega) <= slow ? 0f : _omega - MathF.Sign(_omega) * slow;
    }

    /// <summary>After the step: a wheel without a body or disabled reports no ground.</summary>
    internal void AfterStep()
    {
        if (_body?.Body == null) _grounded = false;
    }

    private static float Positive(float v, string name) =>
        float.IsFinite(v) && v > 0f ? v : throw new ArgumentOutOfRangeException(name, v, $"The wheel's {name} is positive.");

    private static float NotNegative(float v, string name) =>
        float.IsFinite(v) && v >= 0f ? v : throw new ArgumentOutOfRangeException(name, v, $"The wheel's {name} is 0 or more.");
}
