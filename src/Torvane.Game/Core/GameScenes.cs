namespace Torvane.Game.Core;

/// <summary>
/// The scene catalog of the game: the names and build indices routes load by, and the level-map assets.
/// The builders behind them are registered by <c>GameSetup</c>.
/// </summary>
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
}
