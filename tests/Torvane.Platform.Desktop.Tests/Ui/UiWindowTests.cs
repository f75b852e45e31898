/*
 * Draws a sample UI over a 3D course in a hidden window, saves a screenshot and judges the picture
 * by its pixels. The scene and UI are built on the engine before the host opens, and some frames
 * run before the shot is requested. The saved image is then sampled at the screen bounds of named
 * UI elements, so their paths here must match those UiShowcase creates.
 */
using Raylib_cs;
using Torvane.Samples.Scenes;
using Torvane.Platform.Desktop.Ui;
using Torvane.Platform.Logging;
using Torvane.Platform.Ui;
using Xunit.Abstractions;

namespace Torvane.Platform.Desktop.Tests.Ui;

/// <summary>The UI drawn in a real window over the 3D world (one window at a time: the "window" collection).</summary>
[Collection("window")]
public class UiWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void Six_languages_and_every_widget_render_cleanly_over_the_world()
    {
        var log = new Log { ToConsole = false, Capture = true };
        using var engine = new Engine(new EngineOptions { Log = log, PersistPreferences = false, Headless = false });
        DemoCourse.Build(engine, animate: false);
        UiShowcase.Build(engine);
        string shot = Path.Combine(AppContext.BaseDirectory, "screenshots", "ui-sample.png");

        using var host = DesktopHost.TryOpen(engine, new DesktopOptions { Hidden = true }, out var error);
        Assert.True(host != null, error);
        var layer = Assert.Single(host.Layers.OfType<UiLayer>());
        Assert.True(host.Layers.IndexOf(layer) > host.Layers.IndexOf(host.Scene), "the UI draws after the 3D scene");
        var input = engine.Find("MenuCanvas/HintPanel/PlayerName")!.GetComponent<TextInput>()!;
        input.Focus();
        input.Insert("Rider 7");
        for (int frame = 0; frame < 3; frame++) host.RunFrame();
        // Starts as a failure text, so the null check below also catches a callback that never
        // ran.
        string? failure = "not saved";
        host.RequestScreenshot(shot, f => failure = f);
        // The request is only fulfilled by drawing, so this draw must come before the result is
        // read.
        host.DrawFrame();
        Assert.Null(failure);
        output.WriteLine($"screenshot: {shot}");

        Assert.Equal(0, layer.TextsWithMissingGlyphs);
        // Nothing went wrong in drawing, and no font, sprite or icon was missing (other layers may warn about their devices).
        Assert.DoesNotContain(log.Entries, e => e.Level == LogLevel.Error
            || (e.Level == LogLevel.Warning && (e.Text.Contains("font") || e.Text.Contains("boxes") || e.Text.Contains("Sprite") || e.Text.Contains("Icon"))));
        var screen = Raylib.LoadImage(shot);
        // The image is held in native memory, which the garbage collector does not free, so it is
        // unloaded even when an assertion throws.
        try
        {
            // The primary button is orange, and every hint row has light text on the dark panel.
            var play = engine.Find("MenuCanvas/HintPanel/Play")!.GetComponent<UiRect>()!.ScreenBounds;
            // Samples 12 pixels in from the left edge at mid-height. Screen bounds serve directly
            // as image coordinates, so the screenshot must have the same scale as the UI.
            var orange = Raylib.GetImageColor(screen, (int)(play.X + 12), (int)(play.Y + play.Height / 2));
            Assert.True(orange.R > 220 && orange.G is > 100 and < 170 && orange.B < 80, $"PLAY is {orange}");
            for (int i = 0; i < 6; i++)
            {
                var row = engine.Find($"MenuCanvas/HintPanel/Hint{i}")!.GetComponent<UiRect>()!.ScreenBounds;
                int light = 0;
                // Every second pixel is read in both directions, a quarter of the row, so 60 light
                // samples stand for roughly 240 pixels.
                for (int x = (int)row.X; x < row.X + row.Width; x += 2)
                for (int y = (int)row.Y; y < row.Y + row.Height; y += 2)
                {
                    var c = Raylib.GetImageColor(screen, x, y);
                    if (c.R > 200 && c.G > 200 && c.B > 200) light++;
                }
                Assert.True(light > 60, $"hint {i} shows only {light} light pixels");
            }
        }
        finally
        {
            Raylib.UnloadImage(screen);
        }
    }
}
