using System.Numerics;

namespace Torvane.Platform.Physics;

/// <summary>
/// The first touch of two colliders, as seen from one of them: <see cref="Collider"/> is the
/// receiver's own collider, <see cref="Other"/> the one it touched. <see cref="Normal"/> points from
/// the other collider toward this one (the way this one is pushed); <see cref="RelativeVelocity"/> is
/// this side's velocity minus the other side's at the point, in metres per second, taken before the
/// contact was resolved (so its component against the normal is the impact speed).
/// </summary>
public readonly record struct Contact(Collider Collider, Collider Other, Vector3 Point, Vector3 Normal, Vector3 RelativeVelocity)
{
    /// <summary>The speed at which the two met along the normal, metres per second (0 or more).</summary>
    public float ImpactSpeed => MathF.Max(0f, -Vector3.Dot(RelativeVelocity, Normal));
}
