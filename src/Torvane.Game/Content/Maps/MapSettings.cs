using System.Numerics;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;

namespace Torvane.Game.Content.Maps;

/// <summary>The look and the hints of a level map: sky, fog, ambient light, sun, time limit, autopilot route.</summary>
public sealed class MapSettings
{
    /// <summary>The sky preset; null keeps the scene's sky.</summary>
    public Sky? Sky { get; set; }

    /// <summary>Distance fog; null keeps the scene's fog.</summary>
    public FogSettings? Fog { get; set; }

    /// <summary>Ambient light colour; null keeps the sky's.</summary>
    public Color? Ambient { get; set; }

    /// <summary>The sun; the loader places it as a directional light named "Sun" under the map root.</summary>
    public SunSettings? Sun { get; set; }

    /// <summary>Seconds a good ride takes at most; a hint for course design and tools, not the Time-trial timer.</summary>
    public float? TimeLimit { get; set; }

    /// <summary>A route an automatic rider can follow from start to finish; null when the map has none.</summary>
    public AutopilotRoute? Autopilot { get; set; }

    /// <summary>Gives the scene the map's look: sky, fog and ambient light, where the map sets them.</summary>
    public void ApplyTo(RenderSettings render)
    {
        if (Sky != null) render.Sky = Sky;
        if (Fog != null)
        {
            render.FogColor = Fog.Color;
            render.FogDensity = Fog.Density;
        }
        if (Ambient != null) render.Ambient = Ambient;
    }
}

/// <summary>Exponential-squared distance fog: <see cref="Density"/> per metre (0 for none); a null colour takes the sky's haze.</summary>
public sealed record FogSettings(Color? Color, float Density);

/// <summary>
/// The sun: <see cref="Direction"/> is where its light travels (world, need not be unit length; down is
/// negative Y), with colour, intensity and whether it casts shadows.
/// </summary>
public sealed record SunSettings(Vector3 Direction, Color Color, float Intensity, bool Shadows);

/// <summary>What the rider does on the way to a waypoint.</summary>
[Flags]
public enum AutopilotAction
{
    None = 0,
    Boost = 1,
    Brake = 2,
    Wheelie = 4,
}

/// <summary>
/// One point of an autopilot route: where to ride (world metres, after the map is placed), the speed
/// to hold on the way there (speed units: metres per second × 2.7), what to do meanwhile, and how close
/// counts as reached (metres).
/// </summary>
public sealed record AutopilotWaypoint(Vector3 Position, float Speed, AutopilotAction Actions, float Radius);

/// <summary>The waypoints of a course in riding order.</summary>
public sealed class AutopilotRoute
{
    public List<AutopilotWaypoint> Waypoints { get; } = new();
}
