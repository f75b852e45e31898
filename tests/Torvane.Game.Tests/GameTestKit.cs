/*
 * Builds headless engines for the tests and advances them by simulated seconds or by frames
 * through HeadlessHost. Engine gives a bare one, and Game installs the game on top of it; the
 * caller owns the result and should dispose it.
 */
using Torvane.Platform;
using Torvane.Platform.Hosting;
using Torvane.Platform.Input;
using Torvane.Platform.Logging;

namespace Torvane.Game.Tests;

/// <summary>Engines for game tests: quiet, logs captured, preferences in memory unless asked.</summary>
public static class GameTestKit
{
    /// <summary>
    /// Without a dataDir the engine gets a fresh GUID-named temp folder, so tests running side by
    /// side do not share stored data.
    /// </summary>
    public static Engine Engine(IInputSource? input = null, bool persist = false, string? dataDir = null) =>
        new(new EngineOptions
        {
            Log = new Log { ToConsole = false, Capture = true },
            InputSource = input,
            PersistPreferences = persist,
            DataDirectory = dataDir ?? Path.Combine(Path.GetTempPath(), "torvane-test-" + Guid.NewGuid().ToString("N")),
        });

    /// <summary>An engine with the game installed (start-up scene loaded).</summary>
    public static Engine Game(GameLaunch? launch = null, IInputSource? input = null)
    {
        var engine = Engine(input);
        GameSetup.Install(engine, launch ?? new GameLaunch());
        return engine;
    }

    public static void Run(this Engine engine, double seconds) => HeadlessHost.Step(engine, seconds);

    public static void Frames(this Engine engine, int n) => HeadlessHost.Frames(engine, n);
}
