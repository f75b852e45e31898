using Torvane.Platform.Scene;

namespace Torvane.Game.Core;

/// <summary>A component of the game: a behaviour with the game's progress store at hand.</summary>
public abstract class GameBehaviour : Behaviour
{
    /// <summary>The progress store of this game.</summary>
    protected ProgressStore Store => ProgressStore.Of(Engine);
}
