using Torvane.Platform;

namespace Torvane.Game.Scenes;

/// <summary>The multiplayer lobby.</summary>
public static class LobbyScene
{
    public static void Build(Engine engine)
    {
        engine.CreateObject("Lobby");
    }
}
