using Torvane.Game.Core;
using Torvane.Platform;
using Torvane.Platform.Services.Rooms;

namespace Torvane.Game.Multiplayer;

/// <summary>The race the lobby started, kept for the race scene (per engine, across the scene load).</summary>
public sealed class RaceSession
{
    /// <summary>The start both players agreed on, or null outside a networked race.</summary>
    public RaceStart? Start;

    /// <summary>The race session of <paramref name="engine"/>.</summary>
    public static RaceSession Of(Engine engine) => engine.Statics<RaceSession>();
}
