using System.Numerics;
using Torvane.Game.Bike.Designs;
using Torvane.Game.Bike.Rider;
using Torvane.Game.Level.Parachute;
using Torvane.Platform;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;
using Torvane.Game.Records;

namespace Torvane.Game.Level.Records;

/// <summary>
/// The bike and the parachutist a replay drives: the garage bike and a rider in its outfit with a canopy,
/// built as the level builds them and then stripped to their meshes (no body, collider, controller, animator,
/// sound, light or effect), so they move only where the replay puts them and nothing touches them. A ghost's
/// meshes are drawn see-through in a pale tint and cast no shadow.
/// </summary>
public static class ReplayPuppets
{
    /// <summary>Opacity of the ghost.</summary>
    public const float GhostAlpha = 0.38f;

    /// <summary>The tag of a puppet's root (never "Player", so the level never takes it for the bike).</summary>
    public const string Tag = "Replay";

    private static readonly Color GhostTint = new(0.7f, 0.88f, 1f, 1f);

    /// <summary>Builds the puppets of bike <paramref name="bike"/> (1..11, else 1), hidden; returns the rig that poses them.</summary>
    /// <param name="engine">The level's engine.</param>
    /// <param name="bike">The garage bike the run was ridden on.</param>
    /// <param name="ghost">See-through and shadowless.</param>
    public static PoseRig Build(Engine engine, int bike, bool ghost)
    {
        if (bike is < 1 or > Core.ProgressKeys.BikeCount) bike = 1;
        var bikeRoot = BikeTemplates.Get(bike).Instantiate(engine, Vector3.Zero, Quaternion.Identity);
        bikeRoot.Name = (ghost ? "Ghost" : "Replay") + bikeRoot.Name;

        var rider = RiderBuilder.Build(engine, null, RiderOutfit.ForBike(bike));
        var parachutist = rider.Root;
        parachutist.Name = ghost ? "GhostParachutist" : "ReplayParachutist";
        var canopy = ParachuteCanopy.Build(engine, parachutist);
        canopy.Transform.LocalPosition = ParachuteRig.Harness;

        foreach (var root in new[] { bikeRoot, parachutist })
        {
            Strip(engine, root, ghost);
            root.SetActive(false);
        }
        return new PoseRig(bikeRoot, parachutist, canopy);
    }

    /// <summary>Removes every component but the meshes below <paramref name="root"/>, untags it and (ghost) makes it see-through.</summary>
    private static void Strip(Engine engine, SceneObject root, bool ghost)
    {
        var stack = new Stack<SceneObject>();
        stack.Push(root);
        while (stack.Count > 0)
        {
            var o = stack.Pop();
            if (o.Tag != SceneObject.Untagged) o.Tag = SceneObject.Untagged;
            foreach (var c in o.Components.ToArray())
            {
                if (c is MeshRenderer r)
                {
                    if (ghost) MakeGhost(r);
                    continue;
                }
                engine.Destroy(c);
            }
            foreach (var child in o.Transform.Children) stack.Push(child.Object);
        }
        root.Tag = Tag;
    }

    private static void MakeGhost(MeshRenderer r)
    {
        var m = r.Material.Clone();
        var c = m.Color;
        m.Color = new Color(float.Lerp(c.R, GhostTint.R, 0.55f), float.Lerp(c.G, GhostTint.G, 0.55f), float.Lerp(c.B, GhostTint.B, 0.55f), GhostAlpha * c.A);
        m.Emission = MathF.Max(m.Emission, 0.25f);
        r.Material = m;
        r.CastShadows = false;
    }
}
