using Torvane.Platform.Physics.Joints;

namespace Torvane.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly List<Joint> _joints = new();
    private readonly HashSet<(RigidBody, RigidBody)> _joinedPairs = new();
    private bool _joinedPairsDirty;

    internal Jitter2.World JitterWorld => _world;

    /// <summary>Joints in the world now (built or waiting for their bodies).</summary>
    public int JointCount => _joints.Count;

    internal void AddJoint(Joint joint)
    {
        if (_joints.Contains(joint)) return;
        _joints.Add(joint);
        _joinedPairsDirty = true;
    }

    internal void RemoveJoint(Joint joint)
    {
        if (_joints.Remove(joint)) _joinedPairsDirty = true;
    }

    internal void JoinedPairsChanged() => _joinedPairsDirty = true;

    /// <summary>Before the step: every joint builds its constraints once both its bodies are in the world.</summary>
    private void SyncJoints()
    {
        if (_joints.Count == 0) return;
        for (int i = 0; i < _joints.Count; i++) _joints[i].Sync(_world);
        _joinedPairsDirty = true;
    }

    /// <summary>Whether two bodies are joined by a joint that keeps them from colliding.</summary>
    private bool JoinedWithoutContact(RigidBody? a, RigidBody? b)
    {
        if (a == null || b == null || _joints.Count == 0) return false;
        if (_joinedPairsDirty)
        {
            _joinedPairs.Clear();
            foreach (var j in _joints)
            {
                if (j.CollideConnected || j.ConnectedBody == null) continue;
                var own = j.Body;
                if (own == null) continue;
                _joinedPairs.Add((own, j.ConnectedBody));
                _joinedPairs.Add((j.ConnectedBody, own));
            }
            _joinedPairsDirty = false;
        }
        return _joinedPairs.Contains((a, b));
    }
}
