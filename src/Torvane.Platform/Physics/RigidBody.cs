using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Torvane.Platform.Physics;

/// <summary>
/// Makes its object a moving solid: the physics world moves it, and its transform follows the body
/// after every physics step. The colliders on the object and on its children (down to any child with a
/// rigid body of its own) form its shape. Moving the transform by code teleports the body; velocities
/// are kept. Units: kilograms, metres, seconds, radians for angular velocity; world frame unless a
/// member says "local".
/// </summary>
public sealed class RigidBody : Behaviour
{
    private float _mass = 1f;
    private float _drag;
    private float _angularDrag = 0.05f;
    private bool _kinematic;
    private bool _useGravity = true;
    private bool _continuous = true;
    private bool _canSleep = true;
    private MotionLocks _locks;
    private Vector3 _centerOfMass;
    private bool _autoCenterOfMass = true;

    // Inertia about the colliders' own centroid at the body's mass, in the body's frame (before locks).
    private JSymmetricMatrix _inertia = JSymmetricMatrix.Identity;

    // Forces and accelerations gathered for the next step (world frame).
    private Vector3 _force, _torque, _acceleration, _angularAcceleration;

    private bool _hasMovePosition, _hasMoveRotation;
    private Vector3 _movePosition;
    private Quaternion _moveRotation = Quaternion.Identity;
    private bool _kinematicMoved;

    // A kinematic body whose transform code moved travels there during the step and lands exactly here.
    private bool _codeTravel;
    private Vector3 _codeTravelCom;
    private Quaternion _codeTravelRotation = Quaternion.Identity;

    /// <summary>
    /// The longest move of a kinematic body's transform by code, metres, that the body travels over the
    /// step (with the velocity that takes, pushing what is in the way); a longer one is a jump.
    /// </summary>
    internal const float KinematicTravelLimit = 2f;

    // Where the transform was written after the last step; a different transform means code moved it.
    private Vector3 _syncedPosition;
    private Quaternion _syncedRotation = Quaternion.Identity;
    private bool _warnedNonFinite;

    internal JBody? Body;
    internal PhysicsWorld? World;
    internal readonly List<Collider> Colliders = new();
    internal readonly List<PhysicsWheel> Wheels = new();

    /// <summary>Mass in kilograms, positive. Default 1.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not a positive finite number.</exception>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "A body's mass is positive.");
            if (_mass == value) return;
            _inertia = JSymmetricMatrix.Multiply(in _inertia, value / _mass);
            _mass = value;
            UpdateMass();
        }
    }

    /// <summary>Linear drag: velocity falls by the factor 1 / (1 + drag · dt) over dt seconds. Default 0.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is negative or not finite.</exception>
    public float Drag
    {
        get => _drag;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "Drag is 0 or more.");
            _drag = value;
        }
    }

    /// <summary>Angular drag, as <see cref="Drag"/> for the angular velocity. Default 0.05.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is negative or not finite.</exception>
    public float AngularDrag
    {
        get => _angularDrag;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "Angular drag is 0 or more.");
            _angularDrag = value;
        }
    }

    /// <summary>A kinematic body is moved by code (<see cref="MovePosition"/>, <see cref="MoveRotation"/>), pushes dynamic bodies and ignores forces. Default false.</summary>
    public bool IsKinematic
    {
        get => _kinematic;
        set
        {
            if (_kinematic == value) return;
            _kinematic = value;
            if (Body == null) return;
            Body.MotionType = value ? MotionType.Kinematic : MotionType.Dynamic;
            Body.EnableCcd = SweptNow;
            World?.RebuildShapes(this);
        }
    }

    /// <summary>Whether the world's gravity pulls this body. Default true.</summary>
    public bool UseGravity
    {
        get => _useGravity;
        set
        {
            _useGravity = value;
            if (Body != null) Body.AffectedByGravity = value;
        }
    }

    /// <summary>
    /// Continuous collision detection: fast motion is swept so the body cannot pass through thin walls
    /// between two steps. Default true; slow bodies cost nothing extra. A kinematic body is never swept
    /// (nothing can stop it, so there is nothing to find); the setting applies while it is dynamic.
    /// </summary>
    public bool ContinuousCollision
    {
        get => _continuous;
        set
        {
            _continuous = value;
            if (Body != null) Body.EnableCcd = SweptNow;
        }
    }

    private bool SweptNow => _continuous && !_kinematic;

    /// <summary>Whether the body may fall asleep after resting for a second. A body with an enabled wheel never sleeps. Default true.</summary>
    public bool CanSleep
    {
        get => _canSleep;
        set
        {
            _canSleep = value;
            UpdateSleepRule();
        }
    }

    /// <summary>Degrees of freedom the body may not use (positions along world axes, rotations about its own axes). Default <see cref="MotionLocks.None"/>.</summary>
    public MotionLocks Constraints
    {
        get => _locks;
        set
        {
            if (_locks == value) return;
            _locks = value;
            if (Body == null) return;
            ApplyLinearLocks();
            UpdateMass();
        }
    }

    /// <summary>
    /// The point the body turns about, in its object's local frame (metres). By default the centroid of
    /// its colliders; setting it fixes it until <see cref="ResetCenterOfMass"/>. Moving it leaves the
    /// inertia tensor as it is (the colliders' own, about their centroid).
    /// </summary>
    /// <exception cref="ArgumentException">The value is not finite.</exception>
    public Vector3 CenterOfMass
    {
        get => _centerOfMass;
        set
        {
            if (!MathUtil.IsFinite(value)) throw new ArgumentException("The centre of mass must be finite.", nameof(value));
            _autoCenterOfMass = false;
            MoveCenterOfMass(value);
        }
    }

    /// <summary>Returns the centre of mass to the centroid of the colliders.</summary>
    public void ResetCenterOfMass()
    {
        _autoCenterOfMass = true;
        World?.RebuildShapes(this);
    }

    /// <summary>The centre of mass in world space.</summary>
    public Vector3 WorldCenterOfMass => Body != null ? Body.Position.ToV() : Transform.TransformPoint(_centerOfMass);

    /// <summary>World velocity of the centre of mass, metres per second.</summary>
    public Vector3 Velocity
    {
        get => Body?.Velocity.ToV() ?? Vector3.Zero;
        set
        {
            if (!MathUtil.IsFinite(value)) { WarnNonFinite("velocity"); return; }
            if (Body == null || Body.MotionType == MotionType.Static) return;
            Body.Velocity = value.ToJ();
            Wake();
        }
    }

    /// <summary>World angular velocity, radians per second (its direction is the axis, turning clockwise looking along it).</summary>
    public Vector3 AngularVelocity
    {
        get => Body?.AngularVelocity.ToV() ?? Vector3.Zero;
        set
        {
            if (!MathUtil.IsFinite(value)) { WarnNonFinite("angular velocity"); return; }
            if (Body == null || Body.MotionType == MotionType.Static) return;
            Body.AngularVelocity = LockAngular(value).ToJ();
            Wake();
        }
    }

    /// <summary>The world position of the body's object origin as the physics world has it.</summary>
    public Vector3 Position => Body != null ? OriginPosition() : Transform.Position;

    /// <summary>The world rotation of the body as the physics world has it.</summary>
    public Quaternion Rotation => Body != null ? Body.Orientation.ToQ() : Transform.Rotation;

    /// <summary>True while the body sleeps (rests without being simulated).</summary>
    public bool IsSleeping => Body != null && !Body.IsActive;

    /// <summary>Wakes the body at the start of the next step.</summary>
    public void WakeUp() => Wake();

    /// <summary>The world velocity of the body's material at <paramref name="worldPoint"/>.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body == null) return Vector3.Zero;
        return Body.Velocity.ToV() + Vector3.Cross(Body.AngularVelocity.ToV(), worldPoint - Body.Position.ToV());
    }

    // ---- Forces --------------------------------------------------------------------------------

    /// <summary>Pushes the centre of mass. Non-finite forces are ignored (and reported once).</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!MathUtil.IsFinite(force)) { WarnNonFinite("force"); return; }
        if (!Dynamic) return;
        switch (mode)
        {
            case ForceMode.Force: _force += force; break;
            case ForceMode.Acceleration: _acceleration += force; break;
            case ForceMode.Impulse: ApplyLinear(force / _mass); break;
            case ForceMode.VelocityChange: ApplyLinear(force); break;
        }
        Wake();
    }

    /// <summary>Pushes the body at a world point (the force also turns it).</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (!MathUtil.IsFinite(force) || !MathUtil.IsFinite(worldPoint)) { WarnNonFinite("force"); return; }
        if (!Dynamic) return;
        var torque = Vector3.Cross(worldPoint - Body!.Position.ToV(), force);
        AddForce(force, mode);
        AddTorque(torque, mode);
    }

    /// <summary>Pushes the body along its own axes.</summary>
    public void AddRelativeForce(Vector3 localForce, ForceMode mode = ForceMode.Force) =>
        AddForce(Vector3.Transform(localForce, Rotation), mode);

    /// <summary>Turns the body about a world axis (newton-metres for <see cref="ForceMode.Force"/>).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (!MathUtil.IsFinite(torque)) { WarnNonFinite("torque"); return; }
        if (!Dynamic) return;
        switch (mode)
        {
            case ForceMode.Force: _torque += torque; break;
            case ForceMode.Acceleration: _angularAcceleration += torque; break;
            case ForceMode.Impulse: ApplyAngularImpulse(torque); break;
            case ForceMode.VelocityChange: ApplyAngularVelocity(torque); break;
        }
        Wake();
    }

    /// <summary>Turns the body about one of its own axes.</summary>
    public void AddRelativeTorque(Vector3 localTorque, ForceMode mode = ForceMode.Force) =>
        AddTorque(Vector3.Transform(localTorque, Rotation), mode);

    // ---- Kinematic moves -------------------------------------------------------------------------

    /// <summary>
    /// Moves the body's object origin to <paramref name="position"/> over the next step: a kinematic body
    /// travels there with the velocity that takes (and pushes what is in the way); a dynamic body is placed there.
    /// </summary>
    public void MovePosition(Vector3 position)
    {
        if (!MathUtil.IsFinite(position)) { WarnNonFinite("position"); return; }
        _movePosition = position;
        _hasMovePosition = true;
        Wake();
    }

    /// <summary>Turns the body to <paramref name="rotation"/> over the next step (about its object origin), as <see cref="MovePosition"/>.</summary>
    public void MoveRotation(Quaternion rotation)
    {
        if (!MathUtil.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f) { WarnNonFinite("rotation"); return; }
        _moveRotation = Quaternion.Normalize(rotation);
        _hasMoveRotation = true;
        Wake();
    }

    /// <summary>
    /// Places the body's object at <paramref name="position"/> (its origin, metres, world frame) turned to
    /// <paramref name="rotation"/> at once, and at rest: linear and angular velocity become zero and a
    /// <see cref="MovePosition"/> or <see cref="MoveRotation"/> still pending from earlier in the frame is
    /// dropped, so nothing asked before the placement moves the body away from it at the next step. A move
    /// asked after it applies as usual. A non-finite pose is refused with a warning.
    /// </summary>
    public void Teleport(Vector3 position, Quaternion rotation)
    {
        if (!MathUtil.IsFinite(position) || !MathUtil.IsFinite(rotation) || rotation.LengthSquared() < 1e-12f)
        {
            WarnNonFinite("pose");
            return;
        }
        rotation = Quaternion.Normalize(rotation);
        _hasMovePosition = _hasMoveRotation = false;
        Transform.SetPositionAndRotation(position, rotation);
        if (Body is { } body)
        {
            body.Orientation = rotation.ToJ();
            body.Position = (position + Vector3.Transform(_centerOfMass, rotation)).ToJ();
            if (body.MotionType != MotionType.Static)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            _syncedPosition = Transform.Position;
            _syncedRotation = Transform.Rotation;
            Wake();
        }
    }

    // ---- Lifecycle -------------------------------------------------------------------------------

    /// <inheritdoc/>
    protected override void OnEnable() => PhysicsWorld.Of(Engine).AddBody(this);

    /// <inheritdoc/>
    protected override void OnDisable() => Engine.GetSystem<PhysicsWorld>()?.RemoveBody(this);

    /// <inheritdoc/>
    protected override void OnDestroy() => Engine.GetSystem<PhysicsWorld>()?.ForgetIgnoredPairs(this);

    // ---- World side ------------------------------------------------------------------------------

    private bool Dynamic => Body != null && Body.MotionType == MotionType.Dynamic;

    internal void CreateIn(PhysicsWorld world, JBody body)
    {
        World = world;
        Body = body;
        body.Tag = this;
        body.Damping = (0f, 0f);
        body.MotionType = _kinematic ? MotionType.Kinematic : MotionType.Dynamic;
        body.AffectedByGravity = _useGravity;
        body.EnableCcd = SweptNow;
        ApplyLinearLocks();
        UpdateSleepRule();
        _syncedPosition = Transform.Position;
        _syncedRotation = Transform.Rotation;
    }

    internal void Detach()
    {
        Body = null;
        World = null;
        _force = _torque = _acceleration = _angularAcceleration = Vector3.Zero;
        _hasMovePosition = _hasMoveRotation = false;
    }

    /// <summary>Puts the colliders' shapes into the body and recomputes mass, inertia and centre of mass.</summary>
    internal void PlaceShapes(List<RigidBodyShape> scratch)
    {
        var body = Body!;
        var origin = Transform.Position;
        var rotation = Transform.Rotation;
        body.ClearShapes(MassInertiaUpdateMode.Preserve);

        // First place every shape relative to the object origin to learn the colliders' centroid.
        float unitMass = 0f;
        var moment = Vector3.Zero;
        var inertiaAtOrigin = JSymmetricMatrix.Zero;
        float friction = 0f, restitution = 0f;
        foreach (var c in Colliders)
        {
            RelativePose(c, out var p, out var q, out var s);
            c.Shapes.Clear();
            c.BuildShapes(c.Shapes, p, q, s);
            c.PlacedPosition = p;
            c.PlacedRotation = q;
            c.PlacedScale = s;
            friction = MathF.Max(friction, c.Friction);
            restitution = MathF.Max(restitution, c.Bounciness);
            if (!c.HasVolume) continue;
            foreach (var shape in c.Shapes)
            {
                shape.CalculateMassInertia(out var inertia, out var com, out float m);
                if (!(m > 0f) || !float.IsFinite(m)) continue;
                unitMass += m;
                moment += com.ToV() * m;
                inertiaAtOrigin = JSymmetricMatrix.Add(in inertiaAtOrigin, in inertia);
            }
        }

        var centroid = unitMass > 0f ? moment / unitMass : Vector3.Zero;
        if (HasTriangles()) centroid = Vector3.Zero;
        if (_autoCenterOfMass) _centerOfMass = centroid;

        // Inertia about the centroid (parallel axis theorem), scaled from unit density to the mass.
        if (unitMass > 0f)
        {
            var shift = new JSymmetricMatrix(
                centroid.Y * centroid.Y + centroid.Z * centroid.Z, -centroid.X * centroid.Y, -centroid.X * centroid.Z,
                centroid.X * centroid.X + centroid.Z * centroid.Z, -centroid.Y * centroid.Z,
                centroid.X * centroid.X + centroid.Y * centroid.Y);
            shift = JSymmetricMatrix.Multiply(in shift, unitMass);
            var about = JSymmetricMatrix.Subtract(in inertiaAtOrigin, in shift);
            _inertia = JSymmetricMatrix.Multiply(in about, _mass / unitMass);
            if (!(_inertia.Determinant() > 1e-12f)) _inertia = JSymmetricMatrix.CreateScale(_mass, _mass, _mass);
        }
        else
        {
            _inertia = JSymmetricMatrix.CreateScale(_mass, _mass, _mass);
        }

        // Now shift every shape so the centre of mass is the body's reference point.
        foreach (var c in Colliders)
        {
            c.PlacedPosition -= _centerOfMass;
            if (!c.MoveShapes(c.PlacedPosition, c.PlacedRotation, c.PlacedScale))
            {
                c.Shapes.Clear();
                c.BuildShapes(c.Shapes, c.PlacedPosition, c.PlacedRotation, c.PlacedScale);
            }
            scratch.Clear();
            scratch.AddRange(c.Shapes);
            body.AddShapes(scratch, MassInertiaUpdateMode.Preserve);
        }
        body.Friction = Colliders.Count > 0 ? friction : 0.6f;
        body.Restitution = restitution;
        body.Orientation = rotation.ToJ();
        body.Position = (origin + Vector3.Transform(_centerOfMass, rotation)).ToJ();
        UpdateMass();
        _syncedPosition = origin;
        _syncedRotation = rotation;
    }

    private bool HasTriangles()
    {
        foreach (var c in Colliders)
        {
            if (c is TriangleMeshCollider && !c.HasVolume) return true;
        }
        return false;
    }

    /// <summary>The pose of a collider's object relative to this body's object.</summary>
    internal void RelativePose(Collider c, out Vector3 position, out Quaternion rotation, out Vector3 scale)
    {
        var t = c.Transform;
        if (c.Object == Object)
        {
            position = Vector3.Zero;
            rotation = Quaternion.Identity;
            scale = t.LocalScale;
            return;
        }
        var inv = Quaternion.Inverse(Transform.Rotation);
        position = Vector3.Transform(t.Position - Transform.Position, inv);
        rotation = Quaternion.Normalize(inv * t.Rotation);
        var bs = Transform.LossyScale;
        var cs = t.LossyScale;
        scale = new Vector3(cs.X / bs.X, cs.Y / bs.Y, cs.Z / bs.Z);
        position /= bs;
    }

    /// <summary>Moves children's shapes that moved relative to the body (animated parts); false when a rebuild is needed.</summary>
    internal bool FollowChildColliders()
    {
        foreach (var c in Colliders)
        {
            if (c.Object == Object) continue;
            RelativePose(c, out var p, out var q, out var s);
            p -= _centerOfMass;
            if (Near(p, c.PlacedPosition) && Near(q, c.PlacedRotation) && Near(s, c.PlacedScale)) continue;
            if (!c.MoveShapes(p, q, s)) return false;
            c.PlacedPosition = p;
            c.PlacedRotation = q;
            c.PlacedScale = s;
            foreach (var shape in c.Shapes) shape.UpdateWorldBoundingBox();
        }
        return true;
    }

    private static bool Near(Vector3 a, Vector3 b) => Vector3.DistanceSquared(a, b) < 1e-10f;

    private static bool Near(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-7f;

    private void MoveCenterOfMass(Vector3 com)
    {
        if (Body == null || Near(com, _centerOfMass))
        {
            _centerOfMass = com;
            return;
        }
        var origin = OriginPosition();
        var delta = com - _centerOfMass;
        _centerOfMass = com;
        foreach (var c in Colliders)
        {
            c.PlacedPosition -= delta;
            if (!c.MoveShapes(c.PlacedPosition, c.PlacedRotation, c.PlacedScale))
            {
                World?.RebuildShapes(this);
                return;
            }
        }
        // Keep the object where it is: only the reference point inside it moves.
        ref var data = ref Body.Data;
        var rotation = data.Orientation.ToQ();
        data.Position = (origin + Vector3.Transform(com, rotation)).ToJ();
        foreach (var c in Colliders)
        {
            foreach (var shape in c.Shapes) shape.UpdateWorldBoundingBox();
        }
    }

    private Vector3 OriginPosition()
    {
        ref var data = ref Body!.Data;
        return data.Position.ToV() - Vector3.Transform(_centerOfMass, data.Orientation.ToQ());
    }

    private void UpdateMass()
    {
        if (Body == null) return;
        // Rotation locks are about the body's own axes: a locked axis gets infinite inertia.
        JSymmetricMatrix.Inverse(in _inertia, out var inverse);
        bool lx = (_locks & MotionLocks.RotationX) != 0, ly = (_locks & MotionLocks.RotationY) != 0, lz = (_locks & MotionLocks.RotationZ) != 0;
        if (lx) { inverse.M11 = 0f; inverse.M12 = 0f; inverse.M13 = 0f; }
        if (ly) { inverse.M12 = 0f; inverse.M22 = 0f; inverse.M23 = 0f; }
        if (lz) { inverse.M13 = 0f; inverse.M23 = 0f; inverse.M33 = 0f; }
        Body.SetMassInertia(in inverse, 1f / _mass, setAsInverse: true);
    }

    private void ApplyLinearLocks()
    {
        var allowed = MotionAxes.Angular;
        if ((_locks & MotionLocks.PositionX) == 0) allowed |= MotionAxes.LinearX;
        if ((_locks & MotionLocks.PositionY) == 0) allowed |= MotionAxes.LinearY;
        if ((_locks & MotionLocks.PositionZ) == 0) allowed |= MotionAxes.LinearZ;
        Body!.AllowedMotion = allowed;
    }

    internal void UpdateSleepRule()
    {
        if (Body == null) return;
        bool sleeps = _canSleep && Wheels.Count == 0;
        Body.DeactivationTime = sleeps ? TimeSpan.FromSeconds(1) : TimeSpan.FromDays(36500);
        if (!sleeps) Wake();
    }

    private void Wake()
    {
        if (Body != null && Body.MotionType != MotionType.Static && !Body.IsActive) Body.SetActivationState(true);
    }

    /// <summary>Removes the angular velocity about locked local axes.</summary>
    private Vector3 LockAngular(Vector3 w)
    {
        if ((_locks & MotionLocks.Rotation) == 0 || Body == null) return w;
        if ((_locks & MotionLocks.Rotation) == MotionLocks.Rotation) return Vector3.Zero;
        var q = Body.Data.Orientation.ToQ();
        var local = Vector3.Transform(w, Quaternion.Inverse(q));
        if ((_locks & MotionLocks.RotationX) != 0) local.X = 0f;
        if ((_locks & MotionLocks.RotationY) != 0) local.Y = 0f;
        if ((_locks & MotionLocks.RotationZ) != 0) local.Z = 0f;
        return Vector3.Transform(local, q);
    }

    private void ApplyLinear(Vector3 dv)
    {
        ref var data = ref Body!.Data;
        // The inverse mass vector carries the position locks (0 on a locked axis); times the mass it is 1 or 0.
        var mask = data.InverseMassVector.ToV() * _mass;
        data.Velocity = (data.Velocity.ToV() + dv * mask).ToJ();
    }

    private void ApplyAngularImpulse(Vector3 angularImpulse)
    {
        ref var data = ref Body!.Data;
        data.AngularVelocity = (data.AngularVelocity.ToV() + JitterMath.Mul(data.InverseInertiaWorld, angularImpulse)).ToJ();
    }

    private void ApplyAngularVelocity(Vector3 dw)
    {
        ref var data = ref Body!.Data;
        data.AngularVelocity = LockAngular(data.AngularVelocity.ToV() + dw).ToJ();
    }

    /// <summary>An impulse at a world point, applied at once (wheels use it inside sub-steps).</summary>
    internal void ApplyImpulseAt(Vector3 impulse, Vector3 worldPoint)
    {
        ref var data = ref Body!.Data;
        data.Velocity = (data.Velocity.ToV() + impulse * data.InverseMassVector.ToV()).ToJ();
        var arm = worldPoint - data.Position.ToV();
        data.AngularVelocity = (data.AngularVelocity.ToV() + JitterMath.Mul(data.InverseInertiaWorld, Vector3.Cross(arm, impulse))).ToJ();
    }

    /// <summary>The inverse of the mass this body shows to an impulse along <paramref name="direction"/> at a world point.</summary>
    internal float InverseMassAt(Vector3 worldPoint, Vector3 direction)
    {
        ref var data = ref Body!.Data;
        var arm = worldPoint - data.Position.ToV();
        var rn = Vector3.Cross(arm, direction);
        float linear = Vector3.Dot(direction * data.InverseMassVector.ToV(), direction);
        return linear + Vector3.Dot(rn, JitterMath.Mul(data.InverseInertiaWorld, rn));
    }

    /// <summary>Before the step: follow a transform moved by code, apply pending moves and keep child shapes placed.</summary>
    internal void BeforeStep(float dt)
    {
        var body = Body!;
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        _codeTravel = false;
        if (!Near(position, _syncedPosition) || !Near(rotation, _syncedRotation))
        {
            var com = position + Vector3.Transform(_centerOfMass, rotation);
            if (body.MotionType == MotionType.Kinematic && Vector3.DistanceSquared(com, body.Position.ToV()) <= KinematicTravelLimit * KinematicTravelLimit)
            {
                // A kinematic part turned or slid by code (a rotor, a platform): one pose update by the
                // step itself, so the broad phase keeps its pairs and what it touches is pushed along.
                // Written into the body's data: Jitter's velocity setters refresh the broad phase at once,
                // which drops and re-finds every pair of the body; the step refreshes it anyway.
                ref var data = ref body.Data;
                data.Velocity = ((com - data.Position.ToV()) / dt).ToJ();
                data.AngularVelocity = AngularVelocityTo(data.Orientation.ToQ(), rotation, dt).ToJ();
                _codeTravel = _kinematicMoved = true;
                _codeTravelCom = com;
                _codeTravelRotation = rotation;
            }
            else
            {
                // Code moved the object: the body jumps there, keeping its velocity.
                body.Orientation = rotation.ToJ();
                body.Position = com.ToJ();
            }
        }
        if (_hasMovePosition || _hasMoveRotation)
        {
            var targetRotation = _hasMoveRotation ? _moveRotation : body.Orientation.ToQ();
            var targetOrigin = _hasMovePosition ? _movePosition : OriginPosition();
            var targetCom = targetOrigin + Vector3.Transform(_centerOfMass, targetRotation);
            if (body.MotionType == MotionType.Kinematic)
            {
                ref var data = ref body.Data;
                data.Velocity = ((targetCom - data.Position.ToV()) / dt).ToJ();
                data.AngularVelocity = AngularVelocityTo(data.Orientation.ToQ(), targetRotation, dt).ToJ();
                _kinematicMoved = true;
            }
            else
            {
                body.Orientation = targetRotation.ToJ();
                body.Position = targetCom.ToJ();
            }
            _hasMovePosition = _hasMoveRotation = false;
            _codeTravel = false;
        }
        if (!FollowChildColliders()) World!.RebuildShapes(this);
    }

    private static Vector3 AngularVelocityTo(Quaternion from, Quaternion to, float dt)
    {
        var delta = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (delta.W < 0f) delta = -delta;
        float sin = MathF.Sqrt(delta.X * delta.X + delta.Y * delta.Y + delta.Z * delta.Z);
        if (sin < 1e-9f) return Vector3.Zero;
        float angle = 2f * MathF.Atan2(sin, delta.W);
        return new Vector3(delta.X, delta.Y, delta.Z) / sin * (angle / dt);
    }

    /// <summary>Inside each sub-step, before the solver: gathered forces and drag.</summary>
    internal void SubStep(float h)
    {
        ref var data = ref Body!.Data;
        if (!data.IsActive || data.MotionType != MotionType.Dynamic) return;
        var v = data.Velocity.ToV();
        var w = data.AngularVelocity.ToV();
        v += (_force * data.InverseMassVector.ToV() + _acceleration * data.InverseMassVector.ToV() * _mass) * h;
        w += JitterMath.Mul(data.InverseInertiaWorld, _torque) * h + _angularAcceleration * h;
        if (_drag > 0f) v /= 1f + _drag * h;
        if (_angularDrag > 0f) w /= 1f + _angularDrag * h;
        data.Velocity = v.ToJ();
        data.AngularVelocity = LockAngular(w).ToJ();
    }

    /// <summary>After the step: forget the step's forces, check the state and move the transform.</summary>
    internal bool AfterStep()
    {
        var body = Body!;
        _force = _torque = _acceleration = _angularAcceleration = Vector3.Zero;
        ref var data = ref body.Data;
        bool finite = MathUtil.IsFinite(data.Position.ToV()) && MathUtil.IsFinite(data.Orientation.ToQ())
                      && MathUtil.IsFinite(data.Velocity.ToV()) && MathUtil.IsFinite(data.AngularVelocity.ToV());
        if (!finite)
        {
            // Never let a broken state reach the scene: back to the last good pose, at rest.
            body.Orientation = _syncedRotation.ToJ();
            body.Position = (_syncedPosition + Vector3.Transform(_centerOfMass, _syncedRotation)).ToJ();
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
        }
        if (_kinematicMoved && body.MotionType == MotionType.Kinematic)
        {
            data.Velocity = JVector.Zero;
            data.AngularVelocity = JVector.Zero;
            _kinematicMoved = false;
            if (_codeTravel && finite)
            {
                // Exactly where the code put it (the step's integration is within rounding of it); the
                // next step's broad phase follows the bounding boxes.
                data.Position = _codeTravelCom.ToJ();
                data.Orientation = _codeTravelRotation.ToJ();
            }
        }
        _codeTravel = false;
        var rotation = Quaternion.Normalize(data.Orientation.ToQ());
        var position = data.Position.ToV() - Vector3.Transform(_centerOfMass, rotation);
        Transform.SetPositionAndRotation(position, rotation);
        _syncedPosition = Transform.Position;
        _syncedRotation = Transform.Rotation;
        return finite;
    }

    private void WarnNonFinite(string what)
    {
        if (_warnedNonFinite) return;
        _warnedNonFinite = true;
        Log.Warning($"A non-finite {what} for the body of '{Object.Name}' was ignored.");
    }
}
