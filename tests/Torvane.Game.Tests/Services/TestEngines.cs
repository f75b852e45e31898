/*
 * Builds engines that keep their log entries in memory and off the console, then reads back the
 * entry texts of one level, or the recorded analytics names, as arrays in order for tests to
 * assert on.
 */
using Torvane.Platform;
using Torvane.Platform.Logging;

namespace Torvane.Game.Tests.Services;

/// <summary>Fresh engines for tests: nothing on disk, every log line captured.</summary>
internal static class TestEngines
{
    public static Engine Create(bool offline = false, string? assets = null) => new(new EngineOptions
    {
        PersistPreferences = false,
        Offline = offline,
        AssetsDirectory = assets,
        Log = new Log { Capture = true, ToConsole = false },
    });

    public static string[] Lines(this Engine engine, LogLevel level) =>
        engine.Log.Entries.Where(e => e.Level == level).Select(e => e.Text).ToArray();

    public static string[] Events(this Engine engine) => engine.Analytics.Recorded.Select(r => r.Name).ToArray();
}
