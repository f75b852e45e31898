using System.Numerics;
using Torvane.Platform.Mathematics;

namespace Torvane.Game.Content.Maps;

/// <summary>The look and the hints of a level map: sky, fog, ambient light, sun, time limit, autopilot route.</summary>
public sealed class MapSettings
{
    /// <summary>Name of the sky preset the renderer draws; null keeps the scene's sky.</summary>
    public string? Sky { get; set; }

    /// <summary>Distance fog; null for none.</summary>
    public FogSettings? Fog { get; set; }

    /// <summary>Ambient light colour; null keeps the renderer's default.</summary>
    public Color? Ambient { get; set; }

    /// <summary>Ambient light strength, 0..1.</summary>
    public float AmbientIntensity { get; set; } = 1f;

    /// <summary>The sun; the loader places it as a directional light named "Sun" under the map root.</summary>
    public SunSettings? Sun { get; set; }

    /// <summary>Seconds a good ride takes at most; a hint for course design and tools, not the Time-trial timer.</summary>
    public float? TimeLimit { get; set; }

    /// <summary>A route an automatic rider can follow from start to finish; null when the map has none.</summary>
    public AutopilotRoute? Autopilot { get; set; }
}

/// <summary>Linear distance fog: clear up to <see cref="Start"/> metres, solid <see cref="Color"/> from <see cref="End"/>.</summary>
public sealed record FogSettings(Color Color, float Start, float End);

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
