using Torvane.Platform.Scene;

namespace Torvane.Platform.Rendering;

/// <summary>A viewpoint. The enabled camera with the highest <see cref="Depth"/> draws the scene.</summary>
public sealed class Camera : Behaviour
{
    /// <summary>Vertical field of view in degrees. Default 60.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>Near clip distance in metres: nothing closer is drawn. Default 0.1.</summary>
    public float Near { get; set; } = 0.1f;

    /// <summary>Far clip distance in metres: nothing farther is drawn. Default 2000.</summary>
    public float Far { get; set; } = 2000f;

    /// <summary>Among enabled cameras, the highest depth draws. Default 0.</summary>
    public float Depth { get; set; }

    /// <inheritdoc/>
    protected override void OnEnable() => RenderWorld.Of(Engine).Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => RenderWorld.Of(Engine).Remove(this);
}
