using Torvane.Platform;

namespace Torvane.Game.Scenes;

/// <summary>The two-player race scenes, build indices 18 to 26.</summary>
public static class RaceScene
{
    public static void Build(Engine engine, int level)
    {
        engine.CreateObject("Race" + level);
    }
}
