/*
 * Extension methods that filter the engine's log by level and list recorded event names, each call
 * building a new array from the current entries.
 */
using Torvane.Platform;
using Torvane.Platform.Logging;

namespace Torvane.Game.Tests.Services;

/// <summary>What a test engine logged and recorded.</summary>
internal static class EngineRecords
{
    public static string[] Lines(this Engine engine, LogLevel level) =>
        engine.Log.Entries.Where(e => e.Level == level).Select(e => e.Text).ToArray();

    public static string[] Events(this Engine engine) => engine.Analytics.Recorded.Select(r => r.Name).ToArray();
}
