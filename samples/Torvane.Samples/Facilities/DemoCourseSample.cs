using Torvane.Platform;
using Torvane.Samples.Scenes;

namespace Torvane.Samples.Facilities;

/// <summary>The stunt course built from the renderer's shapes, with its chase camera: what the render benchmark draws.</summary>
public static class DemoCourseSample
{
    /// <summary>Runs the sample; 0 when the course was built and its bike cruised.</summary>
    public static int Run(SampleArgs args)
    {
        // Initialise.
        using var engine = new Engine();
        var camera = DemoCourse.Build(engine);
        var bike = engine.Find("DemoCourse/Bike");
        float startZ = bike?.Transform.Position.Z ?? 0f;

        // Loop: update, then draw.
        using var loop = new SampleLoop(engine, args, "demo course", headlessFrames: 180);
        while (loop.Running)
        {
            loop.Update();
            loop.Draw();
        }

        // Shut down.
        engine.Log.Info($"Course of {Torvane.Platform.Rendering.RenderWorld.Of(engine).Renderers.Count} renderers, seen by '{camera.Object.Name}'.");
        return !loop.Finished || (bike != null && bike.Transform.Position.Z > startZ) ? 0 : 1;
    }
}
