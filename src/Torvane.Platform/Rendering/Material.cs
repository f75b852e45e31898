using System.Numerics;
using Torvane.Platform.Mathematics;

namespace Torvane.Platform.Rendering;

/// <summary>How a surface looks: a colour, an optional texture by name and a texture offset (scrolling).</summary>
public sealed class Material
{
    /// <summary>The material's name, for diagnostics; empty by default.</summary>
    public string Name { get; set; } = "";

    /// <summary>Base colour, multiplied with the texture; white by default.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Name of a texture (a generated pattern such as "stripes", "arrows", "checker"), or null. Default null (plain colour).</summary>
    public string? Texture { get; set; }

    /// <summary>Texture coordinates offset, in texture repeats; animate it to scroll. Default zero.</summary>
    public Vector2 TextureOffset { get; set; }

    /// <summary>Texture repeats across the surface. Default (1, 1).</summary>
    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Light given off regardless of the sun (lamps, flames, screens), 0..1. Default 0.</summary>
    public float Emission { get; set; }

    /// <summary>A separate copy with the same settings (to vary one object's look).</summary>
    public Material Clone() => (Material)MemberwiseClone();
}
