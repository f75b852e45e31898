using System.Numerics;
using Torvane.Game.Content.Maps;
using Torvane.Platform.Physics;

namespace Torvane.Game.Level.Props;

/// <summary>How the obstacles push the bike: through the rigid body of whatever tagged "Player" touched them.</summary>
internal static class PlayerKick
{
    /// <summary>
    /// The body of the player that <paramref name="other"/> belongs to: the body carrying the collider
    /// when that body's object or the collider's own object is tagged "Player"; otherwise null.
    /// </summary>
    public static RigidBody? BodyOf(Collider other)
    {
        var body = other.AttachedBody;
        if (body != null && body.Object.CompareTag(MapTags.Player)) return body;
        if (other.Object.CompareTag(MapTags.Player)) return body ?? other.Object.GetComponentInParent<RigidBody>();
        return null;
    }

    /// <summary>Adds <paramref name="speed"/> metres per second along the body's own <paramref name="localAxis"/>, whatever its mass.</summary>
    public static void Kick(RigidBody body, Vector3 localAxis, float speed) =>
        body.AddForce(Vector3.Transform(localAxis, body.Rotation) * speed, ForceMode.VelocityChange);
}
