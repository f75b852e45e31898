using System.Diagnostics;
using Torvane.Platform.Assets;

namespace Torvane.Tests;

/// <summary>
/// The same level, mode, bike, seed and autopilot in two separate game processes: each process has its
/// own hash seed and its own memory layout, and the two rides still end alike to the last bit.
/// </summary>
[Collection("console")]
public class RepeatableRunTests
{
    [Theory]
    [InlineData(18, "free", 7)]
    [InlineData(6, "time", 3)]
    public async Task Two_game_processes_ride_a_level_alike(int level, string mode, int seed)
    {
        string[] args = ["--level", level.ToString(), "--mode", mode, "--bike", "11", "--autopilot", "--seed", seed.ToString(), "--seconds", "900"];
        var first = Task.Run(() => Run(args));
        var second = Task.Run(() => Run(args));
        string a = await first, b = await second;
        string ride = a.Split('\n').FirstOrDefault(l => l.StartsWith("level: ", StringComparison.Ordinal)) ?? "";
        Assert.Matches($@"^level: {level} mode={mode} bike=11 result=complete time_s=\d+\.\d falls=\d+ crashes=\d+ bike_at=\S+,\S+,\S+$", ride);
        Assert.Equal(a, b);
    }

    /// <summary>Plays headless in a process of its own; returns the report lines it printed.</summary>
    private static string Run(string[] args)
    {
        string data = Path.Combine(Path.GetTempPath(), "torvane-repeat-" + Guid.NewGuid().ToString("N"));
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in (string[])[Path.Combine(AppContext.BaseDirectory, "torvane.dll"), "--headless", "--data-dir", data, "--log-level", "error", .. args])
            start.ArgumentList.Add(a);
        start.Environment["TORVANE_ASSETS"] = AssetLibrary.FindDefaultRoot(useEnvironment: false);
        try
        {
            using var process = Process.Start(start)!;
            var error = process.StandardError.ReadToEndAsync();
            string output = process.StandardOutput.ReadToEnd();
            Assert.True(process.WaitForExit(TimeSpan.FromMinutes(3)), "the game did not end");
            Assert.True(process.ExitCode == 0, $"exit code {process.ExitCode}: {output}{error.Result}");
            return string.Join('\n', output.Split('\n').Where(l => l.StartsWith("level: ", StringComparison.Ordinal) || l.StartsWith("autopilot: ", StringComparison.Ordinal)));
        }
        finally
        {
            try { Directory.Delete(data, recursive: true); } catch (IOException) { }
        }
    }
}
