using Torvane.Platform;

namespace Torvane.Game.Core;

/// <summary>How the autopilot rides.</summary>
public enum PilotStyle
{
    /// <summary>The skilled rider: knows the whole line and its speeds, steers and throttles smoothly.</summary>
    Expert,

    /// <summary>A first-time player: sees only the course ahead, reacts a quarter of a second late and
    /// presses keys that are either down or up.</summary>
    Novice,
}

/// <summary>What the command line asked the game to do.</summary>
public sealed class GameLaunch
{
    /// <summary>Start this level directly (1..20), skipping the menu.</summary>
    public int? Level { get; init; }

    /// <summary>0 Free, 1 Time-trial (with <see cref="Level"/>).</summary>
    public int Mode { get; init; }

    /// <summary>Bike 1..11 for a direct level start or a test ride.</summary>
    public int Bike { get; init; } = 1;

    /// <summary>Ride the physics test course instead of the game.</summary>
    public bool Ride { get; init; }

    /// <summary>The ride course's spawn point the ride starts at; null for the first.</summary>
    public string? RideSpawn { get; init; }

    /// <summary>Open the multiplayer lobby instead of the menu.</summary>
    public bool Lobby { get; init; }

    /// <summary>Start the services (analytics, remote configuration, ads) on a direct level start too.</summary>
    public bool Services { get; init; }

    /// <summary>Let the autopilot ride the level.</summary>
    public bool Autopilot { get; init; }

    /// <summary>How the autopilot rides (with <see cref="Autopilot"/>): the skilled rider by default.</summary>
    public PilotStyle Pilot { get; init; }

    /// <summary>Play the recorded run in this file in its level, then quit.</summary>
    public string? ReplayFile { get; init; }

    /// <summary>Open the Controls page on its own (the key bindings), instead of the game.</summary>
    public bool Controls { get; init; }

    /// <summary>How the game in <paramref name="engine"/> was launched (a default launch until one is set).</summary>
    public static GameLaunch Of(Engine engine) => engine.Statics<Holder>().Launch;

    /// <summary>Records <paramref name="launch"/> as how the game in <paramref name="engine"/> was launched.</summary>
    public static void Use(Engine engine, GameLaunch launch) => engine.Statics<Holder>().Launch = launch;

    private sealed class Holder
    {
        public GameLaunch Launch { get; set; } = new();
    }
}
