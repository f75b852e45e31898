using Torvane.Platform;

namespace Torvane.Game.Bike;

/// <summary>
/// Something in the scene that puts the bike back at its last checkpoint: the level controller (of a
/// level or a race), or in a scene without one (the ride course) a stand-in of that scene. The rider
/// animation finds it by this interface.
/// </summary>
public interface IBikeRespawner
{
    /// <summary>Respawns the bike at the spawn point of its checkpoint count.</summary>
    void RestBike();
}

/// <summary>Finds and calls the scene's <see cref="IBikeRespawner"/> for the rider animation.</summary>
public static class BikeRespawn
{
    /// <summary>The scene's respawner (its level controller), or null when there is none.</summary>
    public static IBikeRespawner? Find(Engine engine) => engine.FindComponent<IBikeRespawner>();

    /// <summary>Calls <c>RestBike</c> on <paramref name="respawner"/>; false when there is none or its object is gone.</summary>
    public static bool Call(IBikeRespawner? respawner)
    {
        if (respawner == null || respawner is Torvane.Platform.Scene.Behaviour { IsDestroyed: true }) return false;
        respawner.RestBike();
        return true;
    }
}
