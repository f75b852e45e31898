using Torvane.Platform.Scene;

namespace Torvane.Platform.Rendering;

/// <summary>A viewpoint. The enabled camera with the highest <see cref="Depth"/> draws the scene.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees. Default 60.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Near and far clip distances in metres.</summary>
    public float Near { get; set; } = 0.1f;
    public float Far { get; set; } = 2000f;

    /// <summary>Among enabled cameras, the highest depth draws.</summary>
    public float Depth { get; set; }

    protected override void OnEnable() => RenderWorld.Of(Engine).Add(this);

    protected override void OnDisable() => RenderWorld.Of(Engine).Remove(this);
}
