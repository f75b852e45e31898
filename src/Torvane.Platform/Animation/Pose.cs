using System.Numerics;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Animation;

/// <summary>
/// A still pose of a skeleton: a local rotation (relative to the joint's parent) per joint name.
/// Joints a pose does not name keep their bind rotation when the pose is shown. Poses hold no
/// reference to a skeleton, so one pose can drive any skeleton whose joints carry the same names.
/// </summary>
public sealed class Pose
{
    private readonly Dictionary<string, Quaternion> _rotations = new(StringComparer.Ordinal);

    /// <summary>An empty pose called <paramref name="name"/> (the name appears in warnings).</summary>
    public Pose(string name) => Name = name;

    /// <summary>The pose's name, for warnings.</summary>
    public string Name { get; }

    /// <summary>The joint names and their local rotations.</summary>
    public IReadOnlyDictionary<string, Quaternion> Rotations => _rotations;

    /// <summary>Sets the local rotation of <paramref name="joint"/>; returns this pose for chaining.</summary>
    /// <exception cref="ArgumentException"><paramref name="joint"/> is empty, or
    /// <paramref name="localRotation"/> is not finite or has no length.</exception>
    /// <exception cref="ArgumentNullException"><paramref name="joint"/> is null.</exception>
    public Pose Set(string joint, Quaternion localRotation)
    {
        ArgumentException.ThrowIfNullOrEmpty(joint);
        if (!Mathematics.MathUtil.IsFinite(localRotation) || localRotation.LengthSquared() < 1e-12f)
            throw new ArgumentException($"Pose '{Name}': the rotation of joint '{joint}' is not a rotation.", nameof(localRotation));
        _rotations[joint] = Quaternion.Normalize(localRotation);
        return this;
    }

    /// <summary>Sets the local rotation of <paramref name="joint"/> from Euler degrees (Z, then X, then Y).</summary>
    /// <exception cref="ArgumentException"><paramref name="joint"/> is empty.</exception>
    /// <exception cref="ArgumentNullException"><paramref name="joint"/> is null.</exception>
    public Pose Set(string joint, float x, float y, float z) => Set(joint, Mathematics.Rotations.FromEuler(x, y, z));

    /// <summary>Gets the local rotation this pose gives <paramref name="joint"/>.</summary>
    /// <param name="joint">The joint's name.</param>
    /// <param name="localRotation">The rotation relative to the joint's parent, or identity when the pose
    /// does not name the joint.</param>
    /// <returns>True when the pose names the joint.</returns>
    public bool TryGet(string joint, out Quaternion localRotation) => _rotations.TryGetValue(joint, out localRotation);

    /// <summary>
    /// A pose read from a live skeleton: the current local rotation of each named joint found below
    /// (or at) <paramref name="root"/>. Joints that are not found are left out.
    /// </summary>
    public static Pose Capture(string name, Transform root, IEnumerable<string> joints)
    {
        var pose = new Pose(name);
        foreach (var joint in joints)
        {
            var t = Skeleton.FindJoint(root, joint);
            if (t != null) pose.Set(joint, t.LocalRotation);
        }
        return pose;
    }
}
