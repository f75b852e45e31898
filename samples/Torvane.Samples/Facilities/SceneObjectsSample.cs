using System.Numerics;
using Torvane.Platform;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;

namespace Torvane.Samples.Facilities;

/// <summary>Objects in a hierarchy, a component with its hooks, lookups by path and tag, and destroy.</summary>
public static class SceneObjectsSample
{
    /// <summary>A component that turns its object about its own up axis.</summary>
    private sealed class Spinner : Behaviour
    {
        public float DegreesPerSecond = 90f;

        protected override void OnStart() => Log.Info($"{Object.Name} starts spinning.");

        protected override void OnFrame() => Transform.Rotate(new Vector3(0f, DegreesPerSecond * Time.Delta, 0f));

        protected override void OnDestroy() => Log.Info($"{Object.Name} is gone.");
    }

    /// <summary>Runs the sample; 0 when every lookup found what it should.</summary>
    public static int Run(SampleArgs args)
    {
        // Initialise: a turntable with two children; the moon's position is local to its parent.
        using var engine = new Engine();
        Stage.CameraAndSun(engine, new Vector3(0f, 4f, -8f), Vector3.Zero);
        var table = Stage.Shape(engine, "Table", Mesh.Cylinder(2f, 0.2f, 32), Color.FromHex("#3d5a80"), Vector3.Zero);
        table.AddComponent<Spinner>().DegreesPerSecond = 45f;
        var planet = Stage.Shape(engine, "Planet", Mesh.Sphere(0.6f), Color.FromHex("#ee6c4d"), new Vector3(1.2f, 0.8f, 0f), table);
        planet.Tag = "Player";
        planet.AddComponent<Spinner>().DegreesPerSecond = 100f;
        var moon = Stage.Shape(engine, "Moon", Mesh.Sphere(0.2f), Color.White, Vector3.Zero, planet);
        moon.Transform.LocalPosition = new Vector3(1f, 0f, 0f);

        bool found = engine.Find("Table/Planet/Moon") == moon && engine.FindWithTag("Player") == planet
            && table.GetComponentsInChildren<Spinner>().Count == 2;
        engine.Log.Info($"Found by path and tag: {found}; the moon's path is {moon.Path}.");

        // Loop: update, then draw. Halfway through the moon is destroyed (it goes at the end of that frame).
        using var loop = new SampleLoop(engine, args, "scene objects", headlessFrames: 240);
        while (loop.Running)
        {
            loop.Update();
            if (loop.Frame == 120) moon.Destroy();
            loop.Draw();
        }

        // Shut down: the engine saves what it must when it is disposed (the using above).
        engine.Log.Info($"Planet turned to {planet.Transform.LocalEulerAngles.Y:0} degrees; moon destroyed: {moon.IsDestroyed}.");
        return found && (!loop.Finished || engine.Find("Table/Planet/Moon") == null) ? 0 : 1;
    }
}
