using Torvane.Platform;

namespace Torvane.Game.Scenes;

/// <summary>The scenes of the build: names and indices that routes load by.</summary>
public static class GameScenes
{
    public const int StartupIndex = 0;
    public const string StartupName = "Splash";
    public const int MenuIndex = 1;
    public const string MenuName = "MenuBike";
    public const int GameplayIndex = 2;
    public const string GameplayName = "gameplay";
    public const int LobbyIndex = 3;
    public const string LobbyName = "MultiplayerLobby";

    /// <summary>Race level k (1..9) is at build index 17 + k.</summary>
    public const int FirstRaceIndex = 18;
    public const int RaceCount = 9;

    public static string RaceName(int level) => $"MultiplayerBikeStuntLevel_{level}_Net";

    public static int RaceIndex(int level) => 17 + level;

    /// <summary>The level-map asset of level <paramref name="level"/> (1..20).</summary>
    public static string MapAsset(int level) => "MapLevel" + level.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Registers every scene with its builder.</summary>
    public static void Register(Engine engine, GameLaunch launch)
    {
        var catalog = engine.Scenes.Catalog;
        catalog.Add(StartupIndex, StartupName, e => StartupScene.Build(e, launch));
        catalog.Add(MenuIndex, MenuName, MenuScene.Build);
        catalog.Add(GameplayIndex, GameplayName, GameplayScene.Build);
        catalog.Add(LobbyIndex, LobbyName, LobbyScene.Build);
        for (int k = 1; k <= RaceCount; k++)
        {
            int level = k;
            catalog.Add(RaceIndex(k), RaceName(k), e => RaceScene.Build(e, level));
        }
    }
}
