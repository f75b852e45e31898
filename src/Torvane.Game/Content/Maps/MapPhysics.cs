using Torvane.Platform.Scene;

namespace Torvane.Game.Content.Maps;

/// <summary>Puts the engine's physics components on map objects.</summary>
internal sealed class MapPhysics : IMapPhysics
{
    public string? AddCollider(SceneObject obj, ColliderSpec spec) => "colliders are not available in this build";

    public string? AddRigidBody(SceneObject obj, RigidBodySpec spec) => "rigid bodies are not available in this build";
}
