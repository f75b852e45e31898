using Torvane.Game.Records;
using Torvane.Platform;

namespace Torvane.Game.Level.Records;

/// <summary>Where the best run of each level and mode is kept: <c>replays/F7.tvr</c> (Free level 7) in the data folder.</summary>
public static class ReplayFiles
{
    /// <summary>The folder of the best runs.</summary>
    public static string Folder(Engine engine) => Path.Combine(engine.Options.DataDirectory, "replays");

    /// <summary>The best run's file of <paramref name="level"/> in <paramref name="mode"/>.</summary>
    public static string PathFor(Engine engine, int level, int mode) => Path.Combine(Folder(engine), RecordBook.Key(level, mode) + Replay.Extension);
}
