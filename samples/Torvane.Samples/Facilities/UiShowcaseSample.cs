using Torvane.Platform;
using Torvane.Platform.Ui;
using Torvane.Samples.Scenes;

namespace Torvane.Samples.Facilities;

/// <summary>Every kind of widget (the riding HUD and a panel of hints in six languages) over the demo course.</summary>
public static class UiShowcaseSample
{
    /// <summary>Runs the sample; 0 when the layout placed the widgets.</summary>
    public static int Run(SampleArgs args)
    {
        // Initialise.
        using var engine = new Engine();
        DemoCourse.Build(engine, animate: false);
        UiShowcase.Build(engine);

        // Loop: update, then draw.
        using var loop = new SampleLoop(engine, args, "ui showcase", headlessFrames: 60);
        while (loop.Running)
        {
            loop.Update();
            loop.Draw();
        }

        // Shut down.
        var ui = UiSystem.Of(engine);
        ui.Layout();
        engine.Log.Info($"{ui.DrawList.Count} widgets laid out on {ui.Canvases.Count} canvas(es).");
        return !loop.Finished || ui.DrawList.Count > 20 ? 0 : 1;
    }
}
