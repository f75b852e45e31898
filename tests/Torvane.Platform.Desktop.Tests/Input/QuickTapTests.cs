using System.Diagnostics;
using Torvane.Platform.Input;
using Torvane.Platform.Logging;

namespace Torvane.Platform.Desktop.Tests.Input;

/// <summary>Taps and clicks shorter than a frame, sent to the real window through the X server.</summary>
[Collection(WindowCollection.Name)]
public class QuickTapTests
{
    private static bool HasXdotool() =>
        Environment.GetEnvironmentVariable("PATH")?.Split(':').Any(d => File.Exists(Path.Combine(d, "xdotool"))) == true;

    private static void Xdotool(params string[] args)
    {
        var start = new ProcessStartInfo("xdotool") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) start.ArgumentList.Add(a);
        using var p = Process.Start(start)!;
        if (!p.WaitForExit(TimeSpan.FromSeconds(20))) p.Kill();
        Assert.True(p.ExitCode == 0, $"xdotool {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
    }

    [WindowFact]
    public void A_key_tap_and_a_click_released_within_one_frame_are_each_seen_down_then_up()
    {
        if (!HasXdotool()) return;
        string title = "tap-" + Guid.NewGuid().ToString("N")[..8];
        using var engine = new Engine(new EngineOptions { PersistPreferences = false, Headless = false, Log = new Log { ToConsole = false, Capture = true } });
        using var host = DesktopHost.TryOpen(engine, new DesktopOptions { Width = 320, Height = 240, Resizable = false, Title = title }, out var error)
                         ?? throw new InvalidOperationException("the window did not open: " + error);
        for (int i = 0; i < 5; i++) host.RunFrame();

        // Both events of each tap reach the window before its next poll, as a quick tap on a slow frame does.
        // They are sent to this window itself, so other windows on the display neither take them nor lose their focus.
        Xdotool("search", "--sync", "--name", title, "key", "--window", "%1", "Escape", "click", "--window", "%1", "1");
        int escapeDown = -1, escapeUp = -1, pointerDown = -1, pointerUp = -1;
        for (int i = 0; i < 6; i++)
        {
            host.RunFrame();
            if (engine.Input.KeyDown(Key.Escape)) escapeDown = i;
            if (engine.Input.KeyUp(Key.Escape)) escapeUp = i;
            if (engine.Input.PointerDown) pointerDown = i;
            if (engine.Input.PointerUp) pointerUp = i;
        }
        Assert.True(escapeDown >= 0, "the Escape tap was lost");
        Assert.Equal(escapeDown + 1, escapeUp);
        Assert.True(pointerDown >= 0, "the click was lost");
        Assert.Equal(pointerDown + 1, pointerUp);
        Assert.True(WindowEvents.Listening);
    }
}
