using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Rendering;

/// <summary>What kind of light a <see cref="Light"/> is.</summary>
public enum LightKind
{
    /// <summary>Parallel light from far away along the object's forward (the sun); it may cast shadows.</summary>
    Directional,
    /// <summary>A small glow from the object's position that reaches <see cref="Light.Range"/> metres.</summary>
    Point,
}

/// <summary>
/// A light. The scene's one directional light is the sun (its forward is the light's direction);
/// point lights are small coloured glows (brake lights, sirens). Disable the component to turn it off.
/// </summary>
public sealed class Light : Behaviour
{
    /// <summary>Directional (the sun) or point (a small glow); <see cref="LightKind.Point"/> by
    /// default.</summary>
    public LightKind Kind { get; set; } = LightKind.Point;

    /// <summary>Colour of the light; white by default.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Brightness multiplier of <see cref="Color"/>; 1 by default.</summary>
    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point light in metres. Default 3.</summary>
    public float Range { get; set; } = 3f;

    /// <summary>Whether a directional light casts shadows (at quality levels that draw them). Default true.</summary>
    public bool Shadows { get; set; } = true;

    /// <inheritdoc/>
    protected override void OnEnable() => RenderWorld.Of(Engine).Add(this);

    /// <inheritdoc/>
    protected override void OnDisable() => RenderWorld.Of(Engine).Remove(this);
}
