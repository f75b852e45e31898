using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Rendering;

public enum LightKind { Directional, Point }

/// <summary>
/// A light. The scene's one directional light is the sun (its forward is the light's direction);
/// point lights are small coloured glows (brake lights, sirens). Disable the component to turn it off.
/// </summary>
public sealed class Light : Behaviour
{
    public LightKind Kind { get; set; } = LightKind.Point;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>Reach of a point light in metres.</summary>
    public float Range { get; set; } = 3f;

    /// <summary>Whether a directional light casts shadows (at quality levels that draw them).</summary>
    public bool Shadows { get; set; } = true;

    protected override void OnEnable() => RenderWorld.Of(Engine).Add(this);

    protected override void OnDisable() => RenderWorld.Of(Engine).Remove(this);
}
