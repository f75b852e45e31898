using System.Reflection;
using Torvane.Platform;
using Torvane.Platform.Scene;

namespace Torvane.Game.Bike;

/// <summary>
/// Something in the scene that puts the bike back at its last checkpoint: the level controller, or in
/// a scene without one (the ride course) a stand-in of that scene.
/// </summary>
public interface IBikeRespawner
{
    /// <summary>Respawns the bike at the spawn point of its checkpoint count.</summary>
    void RestBike();
}

/// <summary>
/// Finds the scene's level controller for the rider animation and calls its <c>RestBike</c>. A
/// component that implements <see cref="IBikeRespawner"/> is taken first; otherwise the first
/// component whose type is named like the level controller (<c>BikeUIController</c> in the levels,
/// <c>BikeUIControllerN</c> in the race) and has a public <c>RestBike()</c> without arguments.
/// </summary>
public static class BikeRespawn
{
    /// <summary>The type name of the single-player level controller.</summary>
    public const string LevelController = "BikeUIController";

    /// <summary>The type name of the race level controller.</summary>
    public const string RaceController = "BikeUIControllerN";

    /// <summary>The level controller of the scene, or null when there is none.</summary>
    public static Behaviour? Find(Engine engine, string typeName)
    {
        Behaviour? byName = null;
        foreach (var b in engine.FindComponents<Behaviour>())
        {
            if (b is IBikeRespawner) return b;
            if (byName == null && b.GetType().Name == typeName && RestMethod(b) != null) byName = b;
        }
        return byName;
    }

    /// <summary>Calls <c>RestBike</c> on <paramref name="controller"/>; false when it has none or is gone.</summary>
    public static bool Call(Behaviour? controller)
    {
        if (controller == null || controller.IsDestroyed) return false;
        if (controller is IBikeRespawner r)
        {
            r.RestBike();
            return true;
        }
        var method = RestMethod(controller);
        if (method == null) return false;
        method.Invoke(controller, null);
        return true;
    }

    private static MethodInfo? RestMethod(Behaviour b) =>
        b.GetType().GetMethod(nameof(IBikeRespawner.RestBike), BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes);
}
