using System.Numerics;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Animation;

/// <summary>
/// The joints an animator drives, resolved by name below its object, with their bind placement
/// (local position and rotation when the animator first saw them). Poses are resolved into arrays
/// indexed like <see cref="Joints"/>, so evaluating a blend never looks a name up.
/// </summary>
internal sealed class Skeleton
{
    private readonly Dictionary<string, int> _index = new(StringComparer.Ordinal);
    private readonly List<Transform> _joints = new();
    private readonly List<Vector3> _bindPositions = new();
    private readonly List<Quaternion> _bindRotations = new();
    private readonly Dictionary<Pose, Quaternion[]> _resolved = new();

    private readonly Dictionary<Transform, (Vector3 Position, Quaternion Rotation)> _bindPlacements;

    /// <summary>An empty skeleton below <paramref name="root"/>; joints join with <see cref="Add"/>.</summary>
    /// <param name="root">The animator's object; joints are found below it by name.</param>
    /// <param name="bindPlacements">Rest placements by joint, kept by the animator across rebinds; new joints are added with their current placement.</param>
    public Skeleton(Transform root, Dictionary<Transform, (Vector3 Position, Quaternion Rotation)> bindPlacements)
    {
        Root = root;
        _bindPlacements = bindPlacements;
    }

    public Transform Root { get; }

    public int Count => _joints.Count;

    public IReadOnlyList<Transform> Joints => _joints;

    public Vector3 BindPosition(int i) => _bindPositions[i];

    public Quaternion BindRotation(int i) => _bindRotations[i];

    /// <summary>The index of the joint named <paramref name="name"/>, adding it on first use; -1 when no such joint exists.</summary>
    public int Add(string name)
    {
        if (_index.TryGetValue(name, out int i)) return i;
        var t = FindJoint(Root, name);
        if (t == null) return -1;
        i = _joints.Count;
        _index[name] = i;
        _joints.Add(t);
        if (!_bindPlacements.TryGetValue(t, out var bind))
        {
            bind = (t.LocalPosition, t.LocalRotation);
            _bindPlacements[t] = bind;
        }
        _bindPositions.Add(bind.Position);
        _bindRotations.Add(bind.Rotation);
        return i;
    }

    public int IndexOf(string name) => _index.TryGetValue(name, out int i) ? i : -1;

    /// <summary>The pose as one local rotation per joint (bind rotation where the pose names none). Resolved once.</summary>
    public Quaternion[] Resolve(Pose pose)
    {
        if (_resolved.TryGetValue(pose, out var rotations)) return rotations;
        rotations = new Quaternion[_joints.Count];
        for (int i = 0; i < rotations.Length; i++) rotations[i] = _bindRotations[i];
        foreach (var (name, q) in pose.Rotations)
        {
            if (_index.TryGetValue(name, out int j)) rotations[j] = q;
        }
        _resolved[pose] = rotations;
        return rotations;
    }

    /// <summary>Depth-first search of <paramref name="root"/> and its descendants for a name.</summary>
    public static Transform? FindJoint(Transform root, string name)
    {
        if (root.Object.Name == name) return root;
        var children = root.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindJoint(children[i], name);
            if (found != null) return found;
        }
        return null;
    }
}
