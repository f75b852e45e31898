using Torvane.Platform.Logging;

namespace Torvane.Game.Menu.Social;

/// <summary>The iOS game-centre calls; only the authentication logs, the rest do nothing.</summary>
public static class LeaderboardManager
{
    public static void AuthenticateToGameCenter(Log log) => log.Info("Authenicate Call");

    public static void ReportScore(long score, string leaderboardId) { }

    public static void ReportProgress(string achievementId, double progress) { }

    public static void ShowLeaderboard() { }
}
