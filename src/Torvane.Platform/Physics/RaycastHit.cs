using System.Numerics;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Physics;

/// <summary>What a ray cast hit: the point and surface normal (world), the distance along the ray in metres, and the collider.</summary>
public readonly record struct RaycastHit(Vector3 Point, Vector3 Normal, float Distance, Collider Collider)
{
    /// <summary>The object the collider is on.</summary>
    public SceneObject Object => Collider.Object;

    /// <summary>The rigid body the collider belongs to, or null for static geometry.</summary>
    public RigidBody? Body => Collider.AttachedBody;

    /// <summary>The body's object, or for static geometry the top of the collider's hierarchy.</summary>
    public SceneObject Root => Collider.AttachedBody?.Object ?? Collider.Object.Root;
}
