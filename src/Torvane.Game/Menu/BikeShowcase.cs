using Torvane.Platform.Animation;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Game.Menu;

/// <summary>
/// Turns a placed bike template into a display model for the garage: the looks stay (meshes, lights,
/// the rider's pose) and everything that would ride, fall, sound or react is switched off, so the bike
/// stands still on its stand and turns with it.
/// </summary>
public static class BikeShowcase
{
    /// <summary>Switches off every component of <paramref name="bike"/> but its meshes, lights and animators.</summary>
    public static void MakeDisplay(SceneObject bike)
    {
        var all = bike.GetComponentsInChildren<Behaviour>(includeInactive: true);
        foreach (var c in all)
        {
            if (c is MeshRenderer or Light or Animator) continue;
            c.Enabled = false;
        }
    }
}
