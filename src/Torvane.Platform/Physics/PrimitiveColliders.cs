using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Torvane.Platform.Physics;

/// <summary>A box of <see cref="Size"/> metres centred on <see cref="Collider.Center"/>.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 _size = Vector3.One;

    /// <summary>Full extents along the object's X, Y and Z, metres before scale. Default 1 × 1 × 1.</summary>
    /// <exception cref="ArgumentOutOfRangeException">A component is not a positive finite
    /// number.</exception>
    public Vector3 Size
    {
        get => _size;
        set
        {
            if (!Mathematics.MathUtil.IsFinite(value) || value.X <= 0f || value.Y <= 0f || value.Z <= 0f)
                throw new ArgumentOutOfRangeException(nameof(value), value, "A box's size is positive on every axis.");
            _size = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale) =>
        into.Add(Wrap(new BoxShape(_size.X, _size.Y, _size.Z), position, rotation, scale));

    internal override Vector3 BuildStaticShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        into.Add(new OwnedBox(this, Vector3.Abs(_size * scale)));
        return Center * scale;
    }
}

/// <summary>A ball of <see cref="Radius"/> metres around <see cref="Collider.Center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private float _radius = 0.5f;

    /// <summary>Radius in metres before scale. Default 0.5.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not a positive finite number.</exception>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "A sphere's radius is positive.");
            _radius = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale) =>
        into.Add(Wrap(new SphereShape(_radius), position, rotation, scale));

    internal override Vector3 BuildStaticShapes(List<RigidBodyShape> into, Vector3 scale)
    {
        var s = Vector3.Abs(scale);
        if (MathF.Abs(s.X - s.Y) > 1e-4f || MathF.Abs(s.X - s.Z) > 1e-4f) return base.BuildStaticShapes(into, scale);
        into.Add(new OwnedSphere(this, _radius * s.X));
        return Center * scale;
    }
}

/// <summary>The axis a capsule's length runs along, in its object's frame.</summary>
public enum CapsuleAxis
{
    /// <summary>Along the object's X (right) axis.</summary>
    X,
    /// <summary>Along the object's Y (up) axis.</summary>
    Y,
    /// <summary>Along the object's Z (forward) axis.</summary>
    Z,
}

/// <summary>A capsule: a cylinder of <see cref="Radius"/> capped by half balls, <see cref="Height"/> long in all.</summary>
public sealed class CapsuleCollider : Collider
{
    private float _radius = 0.5f;
    private float _height = 2f;
    private CapsuleAxis _axis = CapsuleAxis.Y;

    /// <summary>Radius in metres before scale. Default 0.5.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not a positive finite number.</exception>
    public float Radius
    {
        get => _radius;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule's radius is positive.");
            _radius = value;
            ShapeChanged();
        }
    }

    /// <summary>Length from end to end including the caps, metres before scale; never less than twice the radius. Default 2.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not a positive finite number.</exception>
    public float Height
    {
        get => _height;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(value), value, "A capsule's height is positive.");
            _height = value;
            ShapeChanged();
        }
    }

    /// <summary>The axis the capsule runs along. Default Y.</summary>
    public CapsuleAxis Axis
    {
        get => _axis;
        set
        {
            _axis = value;
            ShapeChanged();
        }
    }

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 position, Quaternion rotation, Vector3 scale)
    {
        float length = MathF.Max(0f, _height - 2f * _radius);
        var capsule = new CapsuleShape(_radius, length);
        // Jitter's capsule runs along Y; turn it onto the chosen axis inside the collider's frame.
        RigidBodyShape primitive = _axis switch
        {
            CapsuleAxis.X => new TransformedShape(capsule, Jitter2.LinearMath.JMatrix.CreateRotationZ(MathF.PI / 2f)),
            CapsuleAxis.Z => new TransformedShape(capsule, Jitter2.LinearMath.JMatrix.CreateRotationX(MathF.PI / 2f)),
            _ => capsule,
        };
        into.Add(Wrap(primitive, position, rotation, scale));
    }
}
