/*
 * Checks that one failing part does not stop the rest of the engine's shutdown. Two stubs throw
 * from Dispose, one passed in as the analytics option and one added as a system; the engine's
 * Dispose must catch both, log an error naming each part, and leave the preferences on disk. A
 * second test drives the file-backed analytics alone against /dev/full, a Linux device that opens
 * normally but refuses writes for lack of space.
 */
using Torvane.Platform.Logging;
using Torvane.Platform.Services.Analytics;

namespace Torvane.Platform.Tests.Core;

public class ShutdownTests
{
    /// <summary>What a full disk does to a file that still has bytes to write when it is closed.</summary>
    private sealed class FullDiskAnalytics : ICustomEventAnalytics
    {
        public IReadOnlyList<CustomEventRecord> Recorded { get; } = [];
        public void CustomEvent(string name, IReadOnlyDictionary<string, int>? parameters = null) { }
        public void Dispose() => throw new IOException("No space left on device");
    }

    private sealed class FailingSystem : IEngineSystem, IDisposable
    {
        public void Dispose() => throw new InvalidOperationException("device lost");
    }

    [Fact]
    public void Shutdown_logs_each_failing_part_and_still_saves_and_closes_the_rest()
    {
        string dir = TestKit.TempDir();
        var log = new Log { ToConsole = false, Capture = true };
        var engine = new Engine(new EngineOptions { DataDirectory = dir, Log = log, Analytics = new FullDiskAnalytics() });
        engine.AddSystem(new FailingSystem());
        // Nothing below saves explicitly, so the 1500 must reach prefs.json without a call from
        // the test, in spite of the two parts that throw.
        engine.Prefs.SetInt("CashDB", 1500);
        // The log file sits on a full disk too: writing the shutdown lines must not throw either.
        if (File.Exists("/dev/full")) log.OpenFile("/dev/full");
        engine.Dispose();
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text == "Shutting down FailingSystem failed: InvalidOperationException: device lost");
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text == "Shutting down analytics failed: IOException: No space left on device");
        Assert.Contains("1500", File.ReadAllText(Path.Combine(dir, "prefs.json")));
    }

    [Fact]
    public void The_analytics_file_on_a_full_disk_is_given_up_with_a_warning()
    {
        // Where the device does not exist the test returns early and passes without checking
        // anything.
        if (!File.Exists("/dev/full")) return;
        var log = new Log { ToConsole = false, Capture = true };
        var analytics = new LocalCustomEventAnalytics("/dev/full", log);
        analytics.CustomEvent("LevelStart");
        analytics.CustomEvent("LevelEnd");
        analytics.Dispose();
        // Both events stay readable in memory although the file took neither, and however many
        // writes failed there is one warning, not one per event.
        Assert.Equal(2, analytics.Recorded.Count);
        Assert.Single(log.Entries, e => e.Level == LogLevel.Warning && e.Text.StartsWith("Analytics events cannot be written to /dev/full"));
    }
}
