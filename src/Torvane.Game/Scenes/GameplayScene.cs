using Torvane.Platform;

namespace Torvane.Game.Scenes;

/// <summary>Build index 2, "gameplay": builds the level chosen in "LevelLoad".</summary>
public static class GameplayScene
{
    public static void Build(Engine engine)
    {
        engine.CreateObject("Level");
    }
}
