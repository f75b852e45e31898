using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Physics;

/// <summary>
/// A solid (or, with <see cref="IsTrigger"/>, a sensing) volume on a scene object. A collider on an
/// object with a <see cref="RigidBody"/>, or on a child of one, is part of that body (a compound of all
/// of them); a collider without a body above it is static geometry. Disabling the component takes it
/// out of the world. Sizes are in the object's own units and follow its scale.
/// </summary>
public abstract class Collider : Behaviour
{
    private static long s_nextId;

    private Vector3 _center;
    private bool _isTrigger;
    private float _friction = 0.6f;
    private float _bounciness;

    internal readonly long Id = Interlocked.Increment(ref s_nextId);
    internal readonly List<RigidBodyShape> Shapes = new();

    /// <summary>The Jitter body of a static collider (no <see cref="RigidBody"/> above it), else null.</summary>
    internal Jitter2.Dynamics.RigidBody? StaticBody;

    /// <summary>The pose of this collider in its body's frame when its shapes were last placed.</summary>
    internal Vector3 PlacedPosition;
    internal Quaternion PlacedRotation = Quaternion.Identity;
    internal Vector3 PlacedScale = Vector3.One;

    /// <summary>The static collider's world pose when it was last placed.</summary>
    internal Matrix4x4 PlacedWorld;

    /// <summary>Offset of the shape from the object's origin, in the object's local frame (metres before scale). Default zero.</summary>
    /// <exception cref="ArgumentException">The value is not finite.</exception>
    public Vector3 Center
    {
        get => _center;
        set
        {
            if (!Mathematics.MathUtil.IsFinite(value)) throw new ArgumentException("A collider's centre must be finite.", nameof(value));
            _center = value;
            ShapeChanged();
        }
    }

    /// <summary>A trigger reports overlaps (<see cref="Behaviour.OnTriggerEnter"/>) and never pushes anything. Default false.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set => _isTrigger = value;
    }

    /// <summary>Coulomb friction coefficient, 0 or more. Default 0.6. A body uses the largest of its colliders'.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is negative or not finite.</exception>
    public float Friction
    {
        get => _friction;
        set
        {
            if (!float.IsFinite(value) || value < 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "Friction is 0 or more.");
            _friction = value;
            ShapeChanged();
        }
    }

    /// <summary>Restitution 0 (no bounce, default) to 1 (elastic). A body uses the largest of its colliders'.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is outside 0..1 or not finite.</exception>
    public float Bounciness
    {
        get => _bounciness;
        set
        {
            if (!float.IsFinite(value) || value is < 0f or > 1f) throw new ArgumentOutOfRangeException(nameof(value), value, "Bounciness is 0..1.");
            _bounciness = value;
            ShapeChanged();
        }
    }

    /// <summary>The rigid body this collider is part of, or null for static geometry (or while disabled).</summary>
    public RigidBody? AttachedBody { get; internal set; }

    /// <summary>Whether this collider is in the physics world now.</summary>
    public bool InWorld => StaticBody != null || AttachedBody != null;

    /// <summary>Whether the shapes are solids with volume (they give the body mass and inertia).</summary>
    internal virtual bool HasVolume => true;

    /// <summary>
    /// Makes this collider's Jitter shapes for a placement in its body's frame: <paramref name="rotation"/>
    /// and <paramref name="scale"/> of the collider's object relative to the body, and the object's origin
    /// at <paramref name="position"/> (the body's centre of mass already subtracted).
    /// </summary>
    internal abstract void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale);

    /// <summary>Where a static collider's body sits relative to its object (its centre, scaled).</summary>
    internal Vector3 StaticOffset;

    /// <summary>
    /// Makes the shapes of a static collider, whose body sits at the object's pose plus the returned local
    /// offset. Primitives become Jitter's own shapes there (exact, fast ray casts); others are wrapped.
    /// </summary>
    internal virtual Vector3 BuildStaticShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        BuildShapes(into, Vector3.Zero, Quaternion.Identity, scale);
        return Vector3.Zero;
    }

    /// <summary>Moves already built shapes to a new placement; false when they must be rebuilt instead.</summary>
    internal virtual bool MoveShapes(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        foreach (var s in Shapes)
        {
            if (s is not OwnedShape owned) return false;
            owned.Place(position + Vector3.Transform(_center * scale, rotation), rotation, scale);
        }
        return true;
    }

    /// <summary>Wraps a primitive made in the collider's own frame into a shape placed in the body's frame.</summary>
    internal OwnedShape Wrap(RigidBodyShape primitive, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        var shape = new OwnedShape(this, primitive);
        shape.Place(position + Vector3.Transform(_center * scale, rotation), rotation, scale);
        return shape;
    }

    /// <summary>Call after a change of size or placement parameters: the world rebuilds the shapes.</summary>
    protected void ShapeChanged()
    {
        if (!IsActiveAndEnabled || !InWorld) return;
        PhysicsWorld.Of(Engine).ColliderChanged(this);
    }

    /// <inheritdoc/>
    protected override void OnEnable() => PhysicsWorld.Of(Engine).AddCollider(this);

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        var world = Engine.GetSystem<PhysicsWorld>();
        world?.RemoveCollider(this);
    }
}

/// <summary>A Jitter shape that knows the collider it came from.</summary>
internal interface IOwnedShape
{
    Collider Owner { get; }
}

/// <summary>A primitive shape placed in a body's frame, with the collider it came from.</summary>
internal sealed class OwnedShape : TransformedShape, IOwnedShape
{
    public OwnedShape(Collider owner, RigidBodyShape primitive) : base(primitive, Jitter2.LinearMath.JVector.Zero) => Owner = owner;

    public Collider Owner { get; }

    public void Place(Vector3 position, Quaternion rotation, Vector3 scale)
    {
        Translation = position.ToJ();
        Transformation = JitterMath.RotationScale(rotation, scale);
    }
}

/// <summary>One triangle of a triangle-mesh collider.</summary>
internal sealed class OwnedTriangle : TriangleShape, IOwnedShape
{
    public OwnedTriangle(Collider owner, TriangleMesh mesh, int index) : base(mesh, index) => Owner = owner;

    public Collider Owner { get; }
}

/// <summary>A static box as Jitter's own box (exact ray casts).</summary>
internal sealed class OwnedBox(Collider owner, Vector3 size) : BoxShape(size.X, size.Y, size.Z), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>A static ball as Jitter's own sphere.</summary>
internal sealed class OwnedSphere(Collider owner, float radius) : SphereShape(radius), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

/// <summary>A static convex hull with its scale and centre baked into its points.</summary>
internal sealed class OwnedHull(Collider owner, ReadOnlySpan<Jitter2.LinearMath.JVector> points) : PointCloudShape(points), IOwnedShape
{
    public Collider Owner { get; } = owner;
}

internal static class ShapeOwners
{
    public static Collider? Of(object? proxy) => (proxy as IOwnedShape)?.Owner;
}
