using System.Numerics;
using Torvane.Game.Bike.Designs;
using Torvane.Platform;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Game.Bike.Ramp;

/// <summary>The looks of the garage bikes for the ramp jump: a copy of a bike's meshes without its physics.</summary>
public static class RampBikes
{
    /// <summary>
    /// Builds the looks of garage bike <paramref name="number"/> (1..11) under <paramref name="parent"/>: every
    /// mesh of the bike and its seated rider, placed as on the bike (the parent stands for the bike's root),
    /// and nothing else: no controller, body, wheels, sounds or tags. Returns the copy's root "Looks".
    /// </summary>
    public static SceneObject BuildLooks(Engine engine, int number, SceneObject parent)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(parent);
        var bike = BikeTemplates.Get(number).Instantiate(engine, Vector3.Zero, Quaternion.Identity);
        // Out of the world at once: its body, sounds and controller never run.
        bike.SetActive(false);
        var looks = engine.CreateObject("Looks", parent, active: false);
        foreach (var child in bike.Transform.Children) Copy(engine, child.Object, looks);
        engine.Destroy(bike);
        looks.SetActive(true);
        return looks;
    }

    /// <summary>Copies <paramref name="source"/> and its subtree when any of it draws; returns whether it did.</summary>
    private static bool Copy(Engine engine, SceneObject source, SceneObject parent)
    {
        if (!source.ActiveSelf || !Draws(source)) return false;
        var copy = engine.CreateObject(source.Name, parent);
        var t = source.Transform;
        copy.Transform.LocalPosition = t.LocalPosition;
        copy.Transform.LocalRotation = t.LocalRotation;
        copy.Transform.LocalScale = t.LocalScale;
        var renderer = source.GetComponent<MeshRenderer>();
        if (renderer != null && renderer.Enabled)
        {
            var r = copy.AddComponent<MeshRenderer>();
            r.Mesh = renderer.Mesh;
            r.Material = renderer.Material;
            r.CastShadows = renderer.CastShadows;
        }
        foreach (var child in t.Children) Copy(engine, child.Object, copy);
        return true;
    }

    private static bool Draws(SceneObject o)
    {
        if (!o.ActiveSelf) return false;
        var r = o.GetComponent<MeshRenderer>();
        if (r != null && r.Enabled) return true;
        foreach (var child in o.Transform.Children)
        {
            if (Draws(child.Object)) return true;
        }
        return false;
    }
}
