using System.Numerics;
using Torvane.Platform.Mathematics;

namespace Torvane.Platform.Scene;

/// <summary>
/// Where a scene object is: a position, rotation and scale relative to its parent (local) and the
/// same composed up the hierarchy (world). Units are metres; rotations follow <see cref="Rotations"/>.
/// The world matrix is cached and recomputed only after this transform or an ancestor changed.
/// </summary>
public sealed class Transform
{
    private readonly List<Transform> _children = new();
    private Vector3 _localPosition;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _world = Matrix4x4.Identity;
    private Quaternion _worldRotation = Quaternion.Identity;
    private bool _dirty = true;

    internal Transform(SceneObject owner) => Object = owner;

    /// <summary>The scene object this transform places.</summary>
    public SceneObject Object { get; }

    /// <summary>The parent transform, or <c>null</c> for a scene root.</summary>
    public Transform? Parent { get; private set; }

    /// <summary>The children, in sibling order.</summary>
    public ListView<Transform> Children => new(_children);

    internal List<Transform> ChildList => _children;

    /// <summary>The number of children.</summary>
    public int ChildCount => _children.Count;

    /// <summary>The child at <paramref name="index"/> in sibling order.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is not between 0 and <see cref="ChildCount"/> - 1.</exception>
    public Transform GetChild(int index) => _children[index];

    /// <summary>Position relative to the parent, in the parent's space (metres when the parent is
    /// unscaled); zero by default.</summary>
    public Vector3 LocalPosition
    {
        get => _localPosition;
        set { _localPosition = value; MarkDirty(); }
    }

    /// <summary>Rotation relative to the parent; normalised on write; identity by default.</summary>
    public Quaternion LocalRotation
    {
        get => _localRotation;
        set { _localRotation = Quaternion.Normalize(value); MarkDirty(); }
    }

    /// <summary>Scale relative to the parent, per local axis; (1, 1, 1) by default.</summary>
    public Vector3 LocalScale
    {
        get => _localScale;
        set { _localScale = value; MarkDirty(); }
    }

    /// <summary>Local Euler angles in degrees, each read back in [0, 360).</summary>
    public Vector3 LocalEulerAngles
    {
        get => Rotations.ToEuler(_localRotation);
        set => LocalRotation = Rotations.FromEuler(value);
    }

    /// <summary>Position in world space, metres; setting it moves the object (and its children) without turning it.</summary>
    public Vector3 Position
    {
        get { Refresh(); return _world.Translation; }
        set
        {
            if (Parent == null) LocalPosition = value;
            else
            {
                Matrix4x4.Invert(Parent.WorldMatrix, out var inv);
                LocalPosition = Vector3.Transform(value, inv);
            }
        }
    }

    /// <summary>Rotation in world space (the parent's rotation times the local one); setting it keeps the position.</summary>
    public Quaternion Rotation
    {
        get { Refresh(); return _worldRotation; }
        set => LocalRotation = Parent == null ? value : Quaternion.Inverse(Parent.Rotation) * value;
    }

    /// <summary>World Euler angles in degrees, each in [0, 360).</summary>
    public Vector3 EulerAngles
    {
        get => Rotations.ToEuler(Rotation);
        set => Rotation = Rotations.FromEuler(value);
    }

    /// <summary>The product of the scales up the hierarchy (exact without rotated non-uniform parents).</summary>
    public Vector3 LossyScale => Parent == null ? _localScale : Parent.LossyScale * _localScale;

    /// <summary>Local-to-world matrix (row vectors: p_world = p_local · M).</summary>
    public Matrix4x4 WorldMatrix
    {
        get { Refresh(); return _world; }
    }

    /// <summary>The object's forward direction (+Z local) in world space, unit length.</summary>
    public Vector3 Forward => Vector3.Transform(Vector3.UnitZ, Rotation);
    /// <summary>The object's right direction (+X local) in world space, unit length.</summary>
    public Vector3 Right => Vector3.Transform(Vector3.UnitX, Rotation);
    /// <summary>The object's up direction (+Y local) in world space, unit length.</summary>
    public Vector3 Up => Vector3.Transform(Vector3.UnitY, Rotation);

    /// <summary>Turns a point of this object's local space into world space (position, rotation and scale
    /// applied).</summary>
    public Vector3 TransformPoint(Vector3 local) => Vector3.Transform(local, WorldMatrix);

    /// <summary>Turns a world point into this object's local space (the inverse of <see cref="TransformPoint"/>).</summary>
    public Vector3 InverseTransformPoint(Vector3 world)
    {
        Matrix4x4.Invert(WorldMatrix, out var inv);
        return Vector3.Transform(world, inv);
    }

    /// <summary>Rotates a local direction into world space (scale ignored).</summary>
    public Vector3 TransformDirection(Vector3 local) => Vector3.Transform(local, Rotation);

    /// <summary>Rotates a world direction into this object's local space (scale ignored).</summary>
    public Vector3 InverseTransformDirection(Vector3 world) => Vector3.Transform(world, Quaternion.Inverse(Rotation));

    /// <summary>Sets world position and rotation at once.</summary>
    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Rotation = rotation;
        Position = position;
    }

    /// <summary>Turns the object so its forward points at <paramref name="target"/> (world).</summary>
    /// <param name="target">The world point to face.</param>
    /// <param name="worldUp">The world direction the object's up leans toward.</param>
    public void LookAt(Vector3 target, Vector3 worldUp)
    {
        var dir = target - Position;
        if (dir.LengthSquared() > 1e-12f) Rotation = Rotations.LookRotation(dir, worldUp);
    }

    /// <summary>Turns the object so its forward points at <paramref name="target"/> (world), with world up
    /// (+Y) as up; does nothing when the target is where the object is.</summary>
    public void LookAt(Vector3 target) => LookAt(target, Vector3.UnitY);

    /// <summary>Rotates by Euler degrees about the object's own axes, or about world axes.</summary>
    public void Rotate(Vector3 eulerDegrees, bool worldSpace = false)
    {
        var q = Rotations.FromEuler(eulerDegrees);
        if (worldSpace) Rotation = q * Rotation;
        else LocalRotation = _localRotation * q;
    }

    /// <summary>Rotates about a world axis through a world point.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float degrees)
    {
        var q = Rotations.AngleAxis(degrees, axis);
        Position = point + Vector3.Transform(Position - point, q);
        Rotation = q * Rotation;
    }

    /// <summary>Moves by a distance along the object's own axes, or along world axes.</summary>
    public void Translate(Vector3 delta, bool worldSpace = false) =>
        Position += worldSpace ? delta : TransformDirection(delta);

    /// <summary>Re-parents; with <paramref name="keepWorld"/> the world placement is kept.</summary>
    /// <exception cref="InvalidOperationException"><paramref name="parent"/> is this transform or one of
    /// its descendants.</exception>
    public void SetParent(Transform? parent, bool keepWorld = true)
    {
        if (parent == Parent) return;
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this) throw new InvalidOperationException($"'{Object.Name}' cannot become a child of its own descendant.");
        }
        Vector3 pos = Position;
        Quaternion rot = Rotation;
        Vector3 scale = LossyScale;
        Object.DetachFromParent();
        Parent = parent;
        parent?._children.Add(this);
        Object.AttachedToParent();
        if (keepWorld)
        {
            Rotation = rot;
            Position = pos;
            var ps = parent?.LossyScale ?? Vector3.One;
            LocalScale = new Vector3(SafeDiv(scale.X, ps.X), SafeDiv(scale.Y, ps.Y), SafeDiv(scale.Z, ps.Z));
        }
        MarkDirty();
    }

    internal void RemoveChild(Transform child) => _children.Remove(child);

    internal void ClearParent() => Parent = null;

    /// <summary>The child whose name is <paramref name="name"/>, or null.</summary>
    public Transform? FindChild(string name) => FindChild(name.AsSpan());

    private Transform? FindChild(ReadOnlySpan<char> name)
    {
        foreach (var c in _children)
        {
            if (name.SequenceEqual(c.Object.Name)) return c;
        }
        return null;
    }

    /// <summary>Walks a "/"-separated path of child names below this transform.</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var range in path.AsSpan().Split('/'))
        {
            var part = path.AsSpan(range);
            if (part.IsEmpty) continue;
            current = current.FindChild(part);
            if (current == null) return null;
        }
        return current;
    }

    /// <summary>This transform's place among its parent's children (or among the scene roots), from
    /// 0.</summary>
    public int SiblingIndex => Parent?._children.IndexOf(this) ?? Object.Engine.RootIndex(Object);

    /// <summary>Moves this transform among its siblings (later siblings draw on top in UI).</summary>
    public void SetSiblingIndex(int index)
    {
        if (Parent == null) { Object.Engine.SetRootIndex(Object, index); return; }
        Parent._children.Remove(this);
        Parent._children.Insert(Math.Clamp(index, 0, Parent._children.Count), this);
    }

    /// <summary>Moves this transform after all its siblings (drawn last, on top, in UI).</summary>
    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    /// <summary>Moves this transform before all its siblings (drawn first, below the others, in
    /// UI).</summary>
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    private static float SafeDiv(float a, float b) => MathF.Abs(b) < 1e-9f ? a : a / b;

    private void MarkDirty()
    {
        // A clean transform always has clean ancestors, so a dirty one already has dirty descendants.
        if (_dirty) return;
        _dirty = true;
        foreach (var c in _children) c.MarkDirty();
    }

    private void Refresh()
    {
        if (!_dirty) return;
        var local = Matrix4x4.CreateScale(_localScale) * Matrix4x4.CreateFromQuaternion(_localRotation)
                    * Matrix4x4.CreateTranslation(_localPosition);
        if (Parent == null)
        {
            _world = local;
            _worldRotation = _localRotation;
        }
        else
        {
            _world = local * Parent.WorldMatrix;
            _worldRotation = Quaternion.Normalize(Parent.Rotation * _localRotation);
        }
        _dirty = false;
    }
}
