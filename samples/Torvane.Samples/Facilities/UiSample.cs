using System.Numerics;
using Torvane.Platform;
using Torvane.Platform.Input;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Ui;
using UiBuild = Torvane.Platform.Ui.Ui;

namespace Torvane.Samples.Facilities;

/// <summary>
/// A panel on a canvas (1280 x 720 canvas units, scaled to the window) with a title, a button that
/// counts its clicks, a slider that fills a bar and a toggle that shows a hint. A simulated pointer
/// clicks the button once; in a window the mouse works too.
/// </summary>
public static class UiSample
{
    /// <summary>Runs the sample; 0 when the simulated click reached the button.</summary>
    public static int Run(SampleArgs args)
    {
        // Initialise: a pointer that code moves, then the widgets. Canvas units have Y up.
        var pointer = new ManualInputSource();
        using var engine = new Engine(new EngineOptions { InputSource = pointer });
        var canvas = UiBuild.Canvas(engine, "Canvas");
        var panel = UiBuild.Panel(canvas, "Panel").At(Anchors.Center, 0f, 0f, 560f, 420f);
        UiBuild.Text(panel, "Title", "SAMPLE PANEL", UiTheme.TitleSize, bold: true).At(Anchors.Top, 0f, -30f, 500f, 60f);
        var count = UiBuild.Text(panel, "Count", "Clicks: 0").At(Anchors.Top, 0f, -100f, 500f, 40f);
        int clicks = 0;
        UiBuild.Button(panel, "Press", "PRESS ME", () => count.Text = $"Clicks: {++clicks}").At(Anchors.Center, 0f, 20f, 280f, 72f);
        var bar = UiBuild.Image(panel, "Bar", UiTheme.Accent).At(Anchors.Bottom, 0f, 110f, 420f, 16f);
        bar.Fill = FillMethod.Horizontal;
        UiBuild.Slider(panel, "Amount", value: 0.3f, onChanged: v => bar.FillAmount = v).At(Anchors.Bottom, 0f, 140f, 420f, 44f);
        bar.FillAmount = 0.3f;
        var hint = UiBuild.Text(panel, "Hint", "Toggled on!", 24f, color: UiTheme.MutedText).At(Anchors.Bottom, 0f, 40f, 300f, 40f).Hidden();
        UiBuild.Toggle(panel, "Show", onChanged: on => hint.Object.SetActive(on)).At(Anchors.BottomRight, -40f, 40f, 96f, 52f);

        // Loop: update, then draw. The simulated pointer presses the button's centre (window pixels,
        // origin top left) at frame 30, lets go at frame 36 and leaves at frame 40.
        using var loop = new SampleLoop(engine, args, "ui", headlessFrames: 90);
        while (loop.Running)
        {
            if (loop.Frame == 29) pointer.Pointer = new Vector2(640f, 340f);
            if (loop.Frame == 30) pointer.PointerHeld = true;
            if (loop.Frame == 36) pointer.PointerHeld = false;
            if (loop.Frame == 40) pointer.Pointer = null;
            loop.Update();
            loop.Draw();
        }

        // Shut down.
        engine.Log.Info($"The label reads \"{count.Text}\".");
        return !loop.Finished || clicks == 1 ? 0 : 1;
    }
}
