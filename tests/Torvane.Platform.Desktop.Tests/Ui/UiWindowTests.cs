using Raylib_cs;
using Torvane.Platform.Desktop.Ui;
using Torvane.Platform.Logging;
using Torvane.Platform.Ui;
using Xunit.Abstractions;

namespace Torvane.Platform.Desktop.Tests.Ui;

/// <summary>The UI drawn in a real window (one window at a time: the "window" collection).</summary>
[Collection("window")]
public class UiWindowTests(ITestOutputHelper output)
{
    [WindowFact]
    public void Six_languages_and_every_widget_render_cleanly_in_a_window()
    {
        var log = new Log { ToConsole = false, Capture = true };
        using var engine = new Engine(new EngineOptions { Log = log, PersistPreferences = false });
        UiSample.Build(engine);
        string shot = Path.Combine(AppContext.BaseDirectory, "screenshots", "ui-sample.png");
        Directory.CreateDirectory(Path.GetDirectoryName(shot)!);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(1280, 720, "Torvane UI");
        try
        {
            Assert.True(Raylib.IsWindowReady(), "the window did not open");
            using var layer = new UiLayer();
            layer.Open(engine);
            var input = engine.Find("MenuCanvas/HintPanel/PlayerName")!.GetComponent<TextInput>()!;
            input.Focus();
            input.Insert("Rider 7");
            Raylib_cs.Image screen = default;
            for (int frame = 0; frame < 3; frame++)
            {
                engine.Frame(1f / 60f);
                Raylib.BeginDrawing();
                Raylib.DrawRectangleGradientV(0, 0, 1280, 720, new Raylib_cs.Color(96, 160, 214, 255), new Raylib_cs.Color(214, 228, 236, 255));
                layer.Draw(engine, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
                if (frame == 2)
                {
                    Rlgl.DrawRenderBatchActive();
                    screen = Raylib.LoadImageFromScreen();
                }
                Raylib.EndDrawing();
            }
            Raylib.ExportImage(screen, shot);
            output.WriteLine($"screenshot: {shot}");

            Assert.Equal(0, layer.TextsWithMissingGlyphs);
            Assert.DoesNotContain(log.Entries, e => e.Level != LogLevel.Info);
            // The primary button is orange, the panel behind the hints dark, and every hint row has light text on it.
            var play = engine.Find("MenuCanvas/HintPanel/Play")!.GetComponent<UiRect>()!.ScreenBounds;
            var orange = Raylib.GetImageColor(screen, (int)(play.X + 12), (int)(play.Y + play.Height / 2));
            Assert.True(orange.R > 220 && orange.G is > 100 and < 170 && orange.B < 80, $"PLAY is {orange}");
            for (int i = 0; i < 6; i++)
            {
                var row = engine.Find($"MenuCanvas/HintPanel/Hint{i}")!.GetComponent<UiRect>()!.ScreenBounds;
                int light = 0;
                for (int x = (int)row.X; x < row.X + row.Width; x += 2)
                for (int y = (int)row.Y; y < row.Y + row.Height; y += 2)
                {
                    var c = Raylib.GetImageColor(screen, x, y);
                    if (c.R > 200 && c.G > 200 && c.B > 200) light++;
                }
                Assert.True(light > 60, $"hint {i} shows only {light} light pixels");
            }
            Raylib.UnloadImage(screen);
        }
        finally
        {
            Raylib.CloseWindow();
        }
    }
}
