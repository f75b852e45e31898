using Torvane.Platform;

namespace Torvane.Game.Core;

/// <summary>Lines the game prints when a run ends (a ride's or a level's summary).</summary>
public static class GameReports
{
    /// <summary>Adds a line source consulted at exit.</summary>
    public static void Add(Engine engine, Func<string?> line) => engine.Statics<Holder>().Sources.Add(line);

    public static IEnumerable<string> ExitLines(Engine engine)
    {
        foreach (var source in engine.Statics<Holder>().Sources)
        {
            var line = source();
            if (line != null) yield return line;
        }
    }

    private sealed class Holder
    {
        public List<Func<string?>> Sources { get; } = new();
    }
}
