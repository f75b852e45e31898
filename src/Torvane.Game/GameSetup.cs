using Torvane.Game.Scenes;
using Torvane.Platform;

namespace Torvane.Game;

/// <summary>Puts the game into an engine: its scenes with their builders, and the first scene to open.</summary>
public static class GameSetup
{
    /// <summary>Registers the game's scenes and opens the start-up scene (build index 0).</summary>
    public static void Install(Engine engine, GameLaunch launch)
    {
        GameLaunch.Use(engine, launch);
        // The player's display choices apply from the first frame.
        Platform.Rendering.DisplaySettings.Of(engine);
        Register(engine, launch);
        engine.Scenes.LoadNow(GameScenes.StartupIndex);
    }

    /// <summary>Registers every scene of <see cref="GameScenes"/> with its builder.</summary>
    public static void Register(Engine engine, GameLaunch launch)
    {
        var catalog = engine.Scenes.Catalog;
        catalog.Add(GameScenes.StartupIndex, GameScenes.StartupName, e => StartupScene.Build(e, launch));
        catalog.Add(GameScenes.MenuIndex, GameScenes.MenuName, MenuScene.Build);
        catalog.Add(GameScenes.GameplayIndex, GameScenes.GameplayName, GameplayScene.Build);
        catalog.Add(GameScenes.LobbyIndex, GameScenes.LobbyName, LobbyScene.Build);
        for (int k = 1; k <= GameScenes.RaceCount; k++)
        {
            int level = k;
            catalog.Add(GameScenes.RaceIndex(k), GameScenes.RaceName(k), e => RaceScene.Build(e, level));
        }
    }
}
