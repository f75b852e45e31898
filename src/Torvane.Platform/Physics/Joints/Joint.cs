using System.Numerics;
using Jitter2;
using Jitter2.Dynamics.Constraints;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Torvane.Platform.Physics.Joints;

/// <summary>
/// Connects the <see cref="RigidBody"/> on this object to <see cref="ConnectedBody"/> (usually the
/// body of a parent bone). The joint's zero pose is the placement of the two bodies relative to each
/// other when the joint is first enabled (or when <see cref="CaptureReference"/> is called); its
/// limits are angles measured from that pose, whatever pose the bodies are in when the physics world
/// builds the joint. The world builds it at the start of a physics step once both bodies are in the
/// world, and again after either body left the world and came back. Bodies joined by a joint do not
/// collide with each other unless <see cref="CollideConnected"/> is set.
/// </summary>
/// <remarks>
/// Axes and the anchor are in this object's local frame (metres, before scale). A joint whose body or
/// connected body is missing, disabled or the same body does nothing and says so once in the log.
/// Angles are degrees.
/// </remarks>
public abstract class Joint : Behaviour
{
    private RigidBody? _connected;
    private Vector3 _anchor;
    private bool _collideConnected;
    private bool _hasReference;
    private Quaternion _reference = Quaternion.Identity;
    private readonly List<Constraint> _constraints = new();
    private JBody? _builtParent, _builtChild;
    private PhysicsWorld? _world;
    private bool _warned;

    /// <summary>The body this object's body hangs on. Null leaves the joint idle. Default null.</summary>
    public RigidBody? ConnectedBody
    {
        get => _connected;
        set
        {
            if (_connected == value) return;
            _connected = value;
            _hasReference = false;
            Rejoin();
        }
    }

    /// <summary>The point both bodies share, in this object's local frame. Default: the object's origin.</summary>
    /// <exception cref="ArgumentException">The value is not finite.</exception>
    public Vector3 Anchor
    {
        get => _anchor;
        set
        {
            if (!MathUtil.IsFinite(value)) throw new ArgumentException("A joint's anchor must be finite.", nameof(value));
            _anchor = value;
            Rejoin();
        }
    }

    /// <summary>Whether the two joined bodies still collide with each other. Default false.</summary>
    public bool CollideConnected
    {
        get => _collideConnected;
        set
        {
            if (_collideConnected == value) return;
            _collideConnected = value;
            _world?.JoinedPairsChanged();
        }
    }

    /// <summary>True while the physics world holds the joint's constraints.</summary>
    public bool IsJoined => _constraints.Count > 0 && _constraints.TrueForAll(c => c.IsValid);

    /// <summary>The body on this object, or null.</summary>
    public RigidBody? Body => IsDestroyed ? null : Object.GetComponent<RigidBody>();

    /// <summary>The rotation of this body relative to the connected body in the joint's zero pose.</summary>
    public Quaternion ReferenceRotation => _reference;

    /// <summary>Takes the bodies' present relative placement as the joint's zero pose (and rebuilds the joint).</summary>
    public void CaptureReference()
    {
        if (_connected == null || _connected.IsDestroyed) return;
        _reference = Quaternion.Normalize(Quaternion.Inverse(_connected.Transform.Rotation) * Transform.Rotation);
        _hasReference = true;
        Rejoin();
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        if (!_hasReference) CaptureReference();
        _world = PhysicsWorld.Of(Engine);
        _world.AddJoint(this);
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        Unjoin();
        _world?.RemoveJoint(this);
        _world = null;
    }

    /// <summary>Makes the world build the joint again at the next step (after a change of its settings).</summary>
    protected void Rejoin()
    {
        if (_world == null) return;
        Unjoin();
    }

    /// <summary>Called by the world before each step: builds the constraints when both bodies are in it.</summary>
    internal void Sync(World world)
    {
        var body = Body;
        var child = body?.Body;
        var parent = _connected?.Body;
        if (child == null || parent == null || child == parent)
        {
            if (_constraints.Count > 0) Unjoin();
            if (!_warned && (body == null || _connected == null || _connected == body))
            {
                _warned = true;
                Log.Warning($"The joint on '{Object.Name}' needs a rigid body on its object and a different connected body; it does nothing.");
            }
            return;
        }
        if (_builtChild == child && _builtParent == parent && IsJoined) return;
        Unjoin();
        if (!_hasReference) CaptureReference();

        var childRotation = body!.Rotation;
        var parentRotation = _connected!.Rotation;
        // The rotation of the child relative to the zero pose, in the child's frame.
        var relative = Quaternion.Inverse(parentRotation) * childRotation;
        var offset = Quaternion.Normalize(Quaternion.Inverse(_reference) * relative);
        var anchor = Transform.TransformPoint(_anchor);
        try
        {
            Build(world, parent, child, new JointFrame(anchor, childRotation, parentRotation * _reference, offset), _constraints);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            foreach (var c in _constraints) if (c.IsValid) world.Remove(c);
            _constraints.Clear();
            if (!_warned)
            {
                _warned = true;
                Log.Warning($"The joint on '{Object.Name}' could not be built: {e.Message}");
            }
            return;
        }
        _builtChild = child;
        _builtParent = parent;
    }

    private void Unjoin()
    {
        var world = _world?.JitterWorld;
        foreach (var c in _constraints)
        {
            if (world != null && c.IsValid) world.Remove(c);
        }
        _constraints.Clear();
        _builtChild = _builtParent = null;
    }

    /// <summary>
    /// Where the joint is being built. <see cref="Anchor"/> is the shared point (world);
    /// <see cref="ChildRotation"/> the child body's world rotation now; <see cref="ZeroRotation"/>
    /// the world rotation the child would have in the zero pose; <see cref="Offset"/> the child's
    /// rotation from the zero pose, in its own frame.
    /// </summary>
    protected readonly record struct JointFrame(Vector3 Anchor, Quaternion ChildRotation, Quaternion ZeroRotation, Quaternion Offset)
    {
        /// <summary>A direction of the child's frame, in world space now.</summary>
        public Vector3 ChildAxis(Vector3 local) => Vector3.Normalize(Vector3.Transform(local, ChildRotation));

        /// <summary>Where that direction would be in the zero pose (fixed to the parent), world space now.</summary>
        public Vector3 ZeroAxis(Vector3 local) => Vector3.Normalize(Vector3.Transform(local, ZeroRotation));

        /// <summary>How far (degrees) the child has turned about its own <paramref name="localAxis"/> from the zero pose.</summary>
        public float TurnAbout(Vector3 localAxis) => TwistDegrees(Offset, Vector3.Normalize(localAxis));
    }

    /// <summary>Creates the joint's constraints between <paramref name="parent"/> and <paramref name="child"/>.</summary>
    private protected abstract void Build(World world, JBody parent, JBody child, in JointFrame frame, List<Constraint> into);

    /// <summary>The twist of <paramref name="q"/> about a unit axis, degrees in −180..180.</summary>
    internal static float TwistDegrees(Quaternion q, Vector3 unitAxis)
    {
        float along = q.X * unitAxis.X + q.Y * unitAxis.Y + q.Z * unitAxis.Z;
        float angle = 2f * MathF.Atan2(along, q.W);
        if (angle > MathF.PI) angle -= 2f * MathF.PI;
        if (angle < -MathF.PI) angle += 2f * MathF.PI;
        return angle * 180f / MathF.PI;
    }

    /// <summary>A Jitter limit from degrees, kept inside −180..180.</summary>
    internal static AngularLimit JitterLimit(float min, float max)
    {
        min = Math.Clamp(min, -179.9f, 179.9f);
        max = Math.Clamp(max, -179.9f, 179.9f);
        if (max < min) max = min;
        return AngularLimit.FromDegree(min, max);
    }

    internal static void CheckLimits(float min, float max, string what)
    {
        if (!float.IsFinite(min) || !float.IsFinite(max) || min > max || min < -180f || max > 180f)
            throw new ArgumentOutOfRangeException(what, $"{what} must be finite degrees with min ≤ max inside −180..180 (got {min}..{max}).");
    }
}
