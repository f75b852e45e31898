/*
 * Measures what the UI costs and returns the results as named figures. Run makes one list that
 * Headless and then Window append to, so the headless figures remain even when no window can be
 * opened. Both halves fill an engine of their own with the same crowded screen from Busy, and both
 * run untimed frames before they time any. The frame and submit times are medians, so a single
 * slow frame hardly moves them.
 */
using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using Torvane.Platform;
using Torvane.Platform.Desktop;
using Torvane.Samples.Scenes;
using Torvane.Platform.Desktop.Ui;
using Torvane.Platform.Hosting;
using Torvane.Platform.Input;
using Torvane.Platform.Logging;
using Torvane.Platform.Rendering;
using Torvane.Platform.Ui;

namespace Torvane.Bench;

/// <summary>
/// `torvane bench ui`: the cost of the UI. Headless, a busy screen (the showcase plus 40 panels,
/// each with a title, a button and a slider): one layout pass, and a whole engine frame while the
/// pointer moves and drags over it, with the bytes such a frame allocates. With a display, the same
/// screen over the demo course at 1280 x 720: frame time with and without the UI, and the time the
/// UI layer takes to submit its drawing.
/// </summary>
public static class UiBench
{
    /// <summary>
    /// A module initializer runs before other code of its module is used, so no explicit call is
    /// needed to register the kind. The name must also stand in CommandLine.BenchKinds, because the
    /// parser rejects kinds that are not listed there.
    /// </summary>
    [ModuleInitializer]
    internal static void Register() => BenchCommand.Register("ui", Run);

    public static IEnumerable<(string, double)> Run(CommandLine cl)
    {
        var figures = new List<(string, double)>();
        Headless(figures);
        Window(figures);
        return figures;
    }

    /// <summary>
    /// Neighbouring panels are 28 and 15 units apart but 220 by 130 in size, so they overlap
    /// heavily. The UIPANELS environment variable replaces the count of 40; text that is no integer
    /// leaves it at 40, and zero or less adds no panels.
    /// </summary>
    private static void Busy(Engine engine)
    {
        UiShowcase.Build(engine);
        var canvas = Platform.Ui.Ui.Canvas(engine, "Busy", sortOrder: -1);
        int extra = int.TryParse(Environment.GetEnvironmentVariable("UIPANELS"), out var n) ? n : 40;
        for (int i = 0; i < extra; i++)
        {
            var panel = Platform.Ui.Ui.Panel(canvas, "Panel" + i).At(Anchors.BottomLeft, 28f * i, 15f * i, 220f, 130f);
            Platform.Ui.Ui.Text(panel, "Title", "Panel " + i).At(Anchors.TopStretch, 0f, -8f, -20f, 36f);
            Platform.Ui.Ui.Button(panel, "Go", "GO").At(Anchors.Center, 0f, -4f, 120f, 44f);
            Platform.Ui.Ui.Slider(panel, "Amount").At(Anchors.BottomStretch, 0f, 8f, -30f, 24f);
        }
    }

    private static void Headless(List<(string, double)> figures)
    {
        var input = new ManualInputSource();
        using var engine = new Engine(new EngineOptions { Log = new Log { ToConsole = false }, InputSource = input, PersistPreferences = false });
        var ui = UiSystem.Of(engine);
        Busy(engine);
        // One pass runs before the widgets are counted and the layout is timed, which keeps
        // first-time work out of the median.
        ui.Layout();
        figures.Add(("ui_widgets", ui.DrawList.Count));
        figures.Add(("ui_layout_us", Math.Round(BenchCommand.MedianNanoseconds(ui.Layout, 2000) / 1000.0, 2)));

        int step = 0;
        // Each call moves the pointer one unit on both axes, x wrapping after 999 and y after 549,
        // and the button changes state every 50 steps: held for steps 1 to 49, released for 50 to
        // 99, held again from 100. The frames therefore cover hovering as well as dragging.
        void Frame()
        {
            step++;
            input.Pointer = new Vector2(200f + step % 800, 150f + step % 400);
            input.PointerHeld = step / 50 % 2 == 0;
            engine.Frame(HeadlessHost.FrameSeconds);
        }
        for (int i = 0; i < 300; i++) Frame();
        figures.Add(("ui_frame_us", Math.Round(BenchCommand.MedianNanoseconds(Frame, 500) / 1000.0, 2)));
        // Counts this thread's allocations only. The division is between integers, so a fraction
        // is dropped: 1500 bytes over 600 frames are reported as 2.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 600; i++) Frame();
        figures.Add(("ui_frame_alloc_bytes", (GC.GetAllocatedBytesForCurrentThread() - before) / 600));
    }

    private static void Window(List<(string, double)> figures)
    {
        using var engine = new Engine(new EngineOptions { Log = new Log { ToConsole = false }, Headless = false, PersistPreferences = false });
        var settings = RenderSettings.Of(engine);
        settings.VSync = false;
        settings.TargetFrameRate = 0;
        using var host = DesktopHost.TryOpen(engine, new DesktopOptions { Width = 1280, Height = 720 }, out var error);
        // Without a window this half adds nothing, and the benchmark still succeeds with the
        // headless figures.
        if (host == null)
        {
            Console.Error.WriteLine($"torvane: the window figures need a display ({error}); run under xvfb-run -a for them.");
            return;
        }
        DemoCourse.Build(engine);
        Busy(engine);
        var layer = host.Layers.OfType<UiLayer>().Single();
        for (int i = 0; i < 60; i++) host.RunFrame();
        figures.Add(("ui_window_frame_ms", Math.Round(MedianFrameMs(host, 200), 3)));

        // Steps the engine and draws the UI layer by hand instead of through RunFrame, so that the
        // clock covers only the layer's Draw call. Clearing this range of the engine frame,
        // BeginDrawing and EndDrawing matters, since EndDrawing also shows the frame.
        var sw = new double[200];
        for (int i = 0; i < sw.Length; i++)
        {
            engine.Frame(HeadlessHost.FrameSeconds);
            Raylib.BeginDrawing();
            long t0 = Stopwatch.GetTimestamp();
            layer.Draw(engine, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            sw[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
            Raylib.EndDrawing();
        }
        Array.Sort(sw);
        figures.Add(("ui_submit_ms", Math.Round(sw[sw.Length / 2], 3)));
        figures.Add(("ui_cached_texts", layer.CachedTexts));

        // Hiding the canvases leaves the course as the visible content for the comparison figure.
        // The loop walks a copy, so a change to the canvas collection during SetActive cannot
        // disturb it.
        foreach (var canvas in UiSystem.Of(engine).Canvases.ToArray()) canvas.Object.SetActive(false);
        for (int i = 0; i < 30; i++) host.RunFrame();
        figures.Add(("scene_only_frame_ms", Math.Round(MedianFrameMs(host, 200), 3)));
    }

    /// <summary>
    /// Times whole RunFrame calls and returns the element at index frames / 2 after sorting: for
    /// 200 frames that is index 100, the upper of the two middle values. The count must be at least
    /// 1.
    /// </summary>
    private static double MedianFrameMs(DesktopHost host, int frames)
    {
        var t = new double[frames];
        for (int i = 0; i < frames; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.RunFrame();
            t[i] = (Stopwatch.GetTimestamp() - t0) * 1000.0 / Stopwatch.Frequency;
        }
        Array.Sort(t);
        return t[frames / 2];
    }
}
