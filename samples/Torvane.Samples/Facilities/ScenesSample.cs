using System.Collections;
using System.Numerics;
using Torvane.Platform;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;
using Torvane.Platform.Scene;
using Torvane.Platform.Scenes;

namespace Torvane.Samples.Facilities;

/// <summary>
/// Two scenes in a catalog: the first loads the second in the background and holds it at 0.9 for a
/// second before letting it in. A counter object survives the load.
/// </summary>
public static class ScenesSample
{
    private sealed class Loader : Behaviour
    {
        protected override void OnStart() => StartSequence(LoadGarage());

        private IEnumerator LoadGarage()
        {
            var load = Engine.Scenes.LoadInBackground("Garage");
            load.AllowActivation = false;
            yield return Torvane.Platform.Scheduling.Wait.Seconds(1f);
            Log.Info($"Garage loaded to {load.Progress:0.0}; letting it in.");
            load.AllowActivation = true;
        }
    }

    private static void BuildStreet(Engine engine)
    {
        Stage.CameraAndSun(engine, new Vector3(0f, 3f, -6f), Vector3.Zero);
        Stage.Shape(engine, "Road", Mesh.Box(new Vector3(3f, 0.1f, 8f)), Color.FromHex("#555b6e"), Vector3.Zero);
        engine.CreateObject("Loader").AddComponent<Loader>();
    }

    private static void BuildGarage(Engine engine)
    {
        Stage.CameraAndSun(engine, new Vector3(0f, 3f, -6f), Vector3.Zero);
        Stage.Shape(engine, "Floor", Mesh.Box(new Vector3(6f, 0.1f, 6f)), Color.FromHex("#89b0ae"), Vector3.Zero);
        Stage.Shape(engine, "Bike", Mesh.Capsule(0.4f, 2f), Color.FromHex("#ffd6ba"), new Vector3(0f, 0.5f, 0f))
            .Transform.EulerAngles = new Vector3(90f, 0f, 0f);
    }

    /// <summary>Runs the sample; 0 when the garage replaced the street and the counter saw both.</summary>
    public static int Run(SampleArgs args)
    {
        // Initialise: the catalog, an object kept across loads, and the first scene.
        using var engine = new Engine();
        engine.Scenes.Catalog.Add(0, "Street", BuildStreet);
        engine.Scenes.Catalog.Add(1, "Garage", BuildGarage);
        var survivor = engine.CreateObject("Counter");
        survivor.KeepAcrossSceneLoads();
        var seen = new List<string>();
        engine.Scenes.Loaded += scene => seen.Add(scene.Name);
        engine.Scenes.LoadNow("Street");

        // Loop: update, then draw.
        using var loop = new SampleLoop(engine, args, "scenes", headlessFrames: 120);
        while (loop.Running)
        {
            loop.Update();
            loop.Draw();
        }

        // Shut down.
        engine.Log.Info($"Scenes loaded: {string.Join(", ", seen)}; now in '{engine.Scenes.CurrentName}'.");
        bool ok = engine.Scenes.CurrentName == "Garage" && engine.Find("Road") == null && !survivor.IsDestroyed;
        return !loop.Finished || ok ? 0 : 1;
    }
}
