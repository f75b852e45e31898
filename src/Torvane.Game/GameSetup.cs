using Torvane.Game.Scenes;
using Torvane.Platform;

namespace Torvane.Game;

/// <summary>Puts the game into an engine: its scenes, and the first scene to open.</summary>
public static class GameSetup
{
    /// <summary>Registers the game's scenes and opens the start-up scene (build index 0).</summary>
    public static void Install(Engine engine, GameLaunch launch)
    {
        engine.Statics<LaunchHolder>().Launch = launch;
        // The player's display choices apply from the first frame.
        Platform.Rendering.DisplaySettings.Of(engine);
        GameScenes.Register(engine, launch);
        engine.Scenes.LoadNow(GameScenes.StartupIndex);
    }

    /// <summary>How the game was launched.</summary>
    public static GameLaunch LaunchOf(Engine engine) => engine.Statics<LaunchHolder>().Launch;

    private sealed class LaunchHolder
    {
        public GameLaunch Launch { get; set; } = new();
    }
}
