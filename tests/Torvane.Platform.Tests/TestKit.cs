/*
 * Builds engines that tests drive by hand: a test makes one with Engine, then advances it through
 * Run (seconds) or Frames (a count), both of which hand over to HeadlessHost.
 */
using Torvane.Platform;
using Torvane.Platform.Hosting;
using Torvane.Platform.Input;
using Torvane.Platform.Logging;

namespace Torvane.Platform.Tests;

/// <summary>Engines for tests: quiet, captured logs, a private data folder, no disk writes unless asked.</summary>
public static class TestKit
{
    public static Engine Engine(IInputSource? input = null, bool persist = false, string? dataDir = null, string? assets = null) =>
        new(new EngineOptions
        {
            Log = new Log { ToConsole = false, Capture = true },
            InputSource = input,
            PersistPreferences = persist,
            DataDirectory = dataDir ?? Path.Combine(Path.GetTempPath(), "torvane-test-" + Guid.NewGuid().ToString("N")),
            AssetsDirectory = assets,
        });

    public static void Run(this Engine engine, double seconds) => HeadlessHost.Step(engine, seconds);

    public static void Frames(this Engine engine, int n) => HeadlessHost.Frames(engine, n);

    public static string TempDir()
    {
        // The fresh Guid keeps tests that run side by side out of each other's folder. Engine only
        // names such a path, while this method also creates it.
        string d = Path.Combine(Path.GetTempPath(), "torvane-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(d);
        return d;
    }
}
