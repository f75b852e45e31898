namespace Torvane.Platform.Physics;

public sealed partial class PhysicsWorld
{
    private readonly HashSet<(RigidBody, RigidBody)> _ignoredPairs = new();

    /// <summary>
    /// Makes two bodies pass through each other (<paramref name="ignore"/> true) or collide again (false),
    /// whatever their layers; their contacts with everything else are unchanged. Bodies that are destroyed
    /// drop out of the list by themselves.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="a"/> or <paramref name="b"/> is
    /// null.</exception>
    public void IgnoreCollision(RigidBody a, RigidBody b, bool ignore = true)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        if (a == b) return;
        if (ignore)
        {
            _ignoredPairs.Add((a, b));
            _ignoredPairs.Add((b, a));
        }
        else
        {
            _ignoredPairs.Remove((a, b));
            _ignoredPairs.Remove((b, a));
        }
    }

    /// <summary>Whether <see cref="IgnoreCollision"/> keeps the two bodies apart.</summary>
    public bool IsCollisionIgnored(RigidBody? a, RigidBody? b) =>
        a != null && b != null && _ignoredPairs.Count > 0 && _ignoredPairs.Contains((a, b));

    /// <summary>Forgets every pair that <paramref name="body"/> is in.</summary>
    internal void ForgetIgnoredPairs(RigidBody body)
    {
        if (_ignoredPairs.Count == 0) return;
        _ignoredPairs.RemoveWhere(p => p.Item1 == body || p.Item2 == body);
    }
}
