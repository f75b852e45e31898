using Torvane.Platform.Mathematics;

namespace Torvane.Platform.Rendering;

/// <summary>What the sky looks like: one of the presets.</summary>
public enum SkyKind
{
    /// <summary>A blue midday sky (<see cref="Sky.ClearDay"/>).</summary>
    ClearDay,
    /// <summary>A warm evening sky (<see cref="Sky.Sunset"/>).</summary>
    Sunset,
    /// <summary>A grey clouded sky (<see cref="Sky.Overcast"/>).</summary>
    Overcast,
    /// <summary>A starry night sky (<see cref="Sky.Night"/>).</summary>
    Night,
}

/// <summary>
/// A sky: a gradient dome from the ground below the horizon through the horizon haze to the zenith,
/// with the sun's disc and glow, clouds and (at night) stars. Its colours also give the fog, the
/// ambient light and a tint of the sun, so changing the sky changes the scene's mood in one step.
/// The presets are immutable; a `with` expression makes a variant.
/// </summary>
public sealed record Sky
{
    /// <summary>The preset's name ("ClearDay", "Sunset", "Overcast", "Night"); empty by default.</summary>
    public string Name { get; init; } = "";
    /// <summary>Which preset this sky is or was made from; <see cref="SkyKind.ClearDay"/> by
    /// default.</summary>
    public SkyKind Kind { get; init; }
    /// <summary>Colour of the sky straight overhead.</summary>
    public Color Zenith { get; init; }
    /// <summary>Colour of the haze at the horizon, blended toward the zenith above and the ground
    /// below.</summary>
    public Color Horizon { get; init; }
    /// <summary>Colour of the dome below the horizon.</summary>
    public Color Ground { get; init; }

    /// <summary>Colour of the sun disc and its glow in the sky.</summary>
    public Color SunGlow { get; init; }

    /// <summary>Multiplies the scene's directional light (dim and blue at night).</summary>
    public Color SunTint { get; init; } = Color.White;

    /// <summary>Colour of the distance fog, which melts the scene into the horizon.</summary>
    public Color Fog { get; init; }
    /// <summary>Colour of the ambient light from the sky hemisphere.</summary>
    public Color Ambient { get; init; }

    /// <summary>Share of the sky covered by clouds, 0..1.</summary>
    public float Clouds { get; init; }

    /// <summary>Colour of the clouds; white by default.</summary>
    public Color CloudColor { get; init; } = Color.White;

    /// <summary>Brightness of stars, 0..1.</summary>
    public float Stars { get; init; }

    /// <summary>Angular size of the sun disc (0 hides it).</summary>
    public float SunSize { get; init; } = 1f;

    /// <summary>How strongly far hills show along the horizon, 0 (none) to 1.</summary>
    public float Hills { get; init; } = 0.85f;

    /// <summary>A blue midday sky with a few white clouds.</summary>
    public static readonly Sky ClearDay = new()
    {
        Name = "ClearDay", Kind = SkyKind.ClearDay,
        Zenith = Color.FromHex("#2f6fc4"), Horizon = Color.FromHex("#b9d8f0"), Ground = Color.FromHex("#8a9fb0"),
        SunGlow = Color.FromHex("#fff4d6"), SunTint = new Color(1f, 0.97f, 0.9f),
        Fog = Color.FromHex("#c3dcef"), Ambient = new Color(0.42f, 0.47f, 0.56f),
        Clouds = 0.35f, CloudColor = Color.FromHex("#ffffff"),
    };

    /// <summary>A warm low sun under a deep blue sky with orange clouds.</summary>
    public static readonly Sky Sunset = new()
    {
        Name = "Sunset", Kind = SkyKind.Sunset,
        Zenith = Color.FromHex("#2b3a73"), Horizon = Color.FromHex("#f59a5a"), Ground = Color.FromHex("#6b4f5a"),
        SunGlow = Color.FromHex("#ffcf80"), SunTint = new Color(1f, 0.72f, 0.5f),
        Fog = Color.FromHex("#d99a7c"), Ambient = new Color(0.42f, 0.34f, 0.40f),
        Clouds = 0.3f, CloudColor = Color.FromHex("#ffb48a"), SunSize = 1.4f,
    };

    /// <summary>A grey sky covered by clouds, with no sun disc.</summary>
    public static readonly Sky Overcast = new()
    {
        Name = "Overcast", Kind = SkyKind.Overcast,
        Zenith = Color.FromHex("#7d8893"), Horizon = Color.FromHex("#c5cbd0"), Ground = Color.FromHex("#8d9296"),
        SunGlow = Color.FromHex("#e8ecef"), SunTint = new Color(0.62f, 0.64f, 0.67f),
        Fog = Color.FromHex("#bfc5ca"), Ambient = new Color(0.55f, 0.57f, 0.6f),
        Clouds = 0.85f, CloudColor = Color.FromHex("#e4e7ea"), SunSize = 0f,
    };

    /// <summary>A dark blue night sky with stars and a dim moon-like disc.</summary>
    public static readonly Sky Night = new()
    {
        Name = "Night", Kind = SkyKind.Night,
        Zenith = Color.FromHex("#050a1c"), Horizon = Color.FromHex("#1c2a4a"), Ground = Color.FromHex("#0c1020"),
        SunGlow = Color.FromHex("#dfe8ff"), SunTint = new Color(0.32f, 0.38f, 0.55f),
        Fog = Color.FromHex("#18223a"), Ambient = new Color(0.16f, 0.19f, 0.28f),
        Clouds = 0.15f, CloudColor = Color.FromHex("#3a4566"), Stars = 1f, SunSize = 0.7f,
    };

    /// <summary>The four presets, in order.</summary>
    public static IReadOnlyList<Sky> Presets { get; } = [ClearDay, Sunset, Overcast, Night];

    /// <summary>The preset of <paramref name="kind"/>.</summary>
    public static Sky Of(SkyKind kind) => kind switch
    {
        SkyKind.Sunset => Sunset,
        SkyKind.Overcast => Overcast,
        SkyKind.Night => Night,
        _ => ClearDay,
    };

    /// <summary>A preset by name ("ClearDay", "Sunset", "Overcast", "Night"; case ignored), or null.</summary>
    /// <param name="name">The preset's name; <c>null</c> finds nothing.</param>
    public static Sky? Named(string name)
    {
        foreach (var s in Presets)
        {
            if (string.Equals(s.Name, name, StringComparison.OrdinalIgnoreCase)) return s;
        }
        return null;
    }
}
