using System.Text.RegularExpressions;

namespace Torvane.Platform.Desktop.Tests.Ui;

/// <summary>A test that opens a window: skipped, with the reason, when no display can be had.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DisplayProblem() is { } why) Skip = why;
    }

    public static string? DisplayProblem()
    {
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
            return "no display: DISPLAY is not set (./test starts Xvfb; otherwise run the tests under xvfb-run)";
        var local = Regex.Match(display, @"^:(\d+)");
        if (local.Success && !File.Exists($"/tmp/.X11-unix/X{local.Groups[1].Value}"))
            return $"no display: nothing serves DISPLAY={display}";
        return null;
    }
}
