using Torvane.Game.Core;
using Torvane.Game.Records;
using Torvane.Platform;

namespace Torvane.Game.Level.Records;

/// <summary>
/// The replay the next build of the level scene shows instead of a ride, and how it ends: set by
/// <see cref="Play"/>, taken by that build.
/// </summary>
public sealed class ReplayLaunch
{
    /// <summary>The replay to show, or null for a ride.</summary>
    public Replay? Replay;

    /// <summary>Leaving the replay quits the game.</summary>
    public bool QuitOnExit;

    /// <summary>The engine's pending replay.</summary>
    public static ReplayLaunch Of(Engine engine) => engine.Statics<ReplayLaunch>();

    /// <summary>Takes the pending replay (the next build shows a ride again).</summary>
    public (Replay? Replay, bool QuitOnExit) Take()
    {
        var taken = (Replay, QuitOnExit);
        Replay = null;
        QuitOnExit = false;
        return taken;
    }

    /// <summary>
    /// Opens the level scene showing <paramref name="replay"/> (its level and mode as "LevelLoad" and
    /// "ModeDB"); leaving it goes to the menu, or quits with <paramref name="quitOnExit"/>.
    /// </summary>
    public static void Play(Engine engine, Replay replay, bool quitOnExit)
    {
        ArgumentNullException.ThrowIfNull(replay);
        var launch = Of(engine);
        launch.Replay = replay;
        launch.QuitOnExit = quitOnExit;
        var store = ProgressStore.Of(engine);
        store.WriteInt(ProgressKeys.LevelLoad, replay.Info.level);
        store.WriteInt(ProgressKeys.ModeDB, replay.Info.mode);
        engine.Scenes.Load(GameScenes.GameplayIndex);
    }
}
