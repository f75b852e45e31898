using Torvane.Game.Core;
using Torvane.Game.Menu.Social;
using Torvane.Platform.Services.GameServices;

namespace Torvane.Game.Menu;

/// <summary>
/// The menu's social part: the cash score and the two level-15 achievements reported to the game
/// services, the leaderboard and achievement buttons and the links to the game's pages. The desktop
/// takes the Android paths with the local game services; iOS pays the bonuses at menu start instead.
/// </summary>
public sealed partial class MenuScript
{
    /// <summary>Leaderboard of the cash score.</summary>
    public string HighScoreleaderBoardIDAndroid = "torvane_cash_score";
    /// <summary>Achievement for unlocking Free-mode level 15.</summary>
    public string CrazyStunterAchIDAndroid = "torvane_crazy_stunter";
    /// <summary>Achievement for unlocking Time-trial level 15.</summary>
    public string ProStunterAchIDAndroid = "torvane_pro_stunter";
    /// <summary>The iOS counterparts (nothing reports to them).</summary>
    public string HighScoreleaderBoardID = "highscore", CrazyStunterAchID = "crazy_stunter", ProStunterAchID = "pro_stunter";

    /// <summary>Addresses of the social pages and the like-us page; empty opens nothing.</summary>
    public string FBUrl = "", GPlusUrl = "", LikeUsUrl = "";

    private LocalGameServices GameServices => LocalGameServices.Of(Engine);

    /// <summary>
    /// Reports the cash score (read before the bonuses) and pays the level-15 bonuses once each:
    /// 2000 for Free-mode level 15, 3000 for Time-trial level 15, reporting the achievements when
    /// signed in. The bonuses are paid and recorded without a sign-in too. Not on iOS.
    /// </summary>
    public void ReportScore()
    {
        if (Engine.Device.IsIos) return;
        var services = GameServices;
        bool signedIn = services.IsSignedIn;
        if (signedIn) services.ReportScore(Store.ReadInt(ProgressKeys.CashDB), HighScoreleaderBoardIDAndroid, _ => { });
        if (Store.ReadInt(ProgressKeys.Achive1DB) == 0 && Store.ReadInt(ProgressKeys.FUnlockedLevel(15)) == 1)
        {
            Store.WriteInt(ProgressKeys.CashDB, Store.ReadInt(ProgressKeys.CashDB) + 2000);
            if (signedIn) services.ReportProgress(CrazyStunterAchIDAndroid, 100d, _ => { });
            Store.WriteInt(ProgressKeys.Achive1DB, 1);
        }
        if (Store.ReadInt(ProgressKeys.Achive2DB) == 0 && Store.ReadInt(ProgressKeys.TUnlockedLevel(15)) == 1)
        {
            Store.WriteInt(ProgressKeys.CashDB, Store.ReadInt(ProgressKeys.CashDB) + 3000);
            if (signedIn) services.ReportProgress(ProStunterAchIDAndroid, 100d, _ => { });
            Store.WriteInt(ProgressKeys.Achive2DB, 1);
        }
    }

    /// <summary>Opens the leaderboard screen (not on iOS); no click sound.</summary>
    public void ShowLeaderBoardBtn_Android_Click()
    {
        if (!Engine.Device.IsIos) GameServices.ShowLeaderboardUI();
    }

    /// <summary>Opens the achievements screen (not on iOS); no click sound.</summary>
    public void ShowAchievementBtn_Android_Click()
    {
        if (!Engine.Device.IsIos) GameServices.ShowAchievementsUI();
    }

    /// <summary>Only the click sound.</summary>
    public void ShowLeaderBoardBtn_Click() => Click();

    /// <summary>Opens the first social page; click sound.</summary>
    public void FBBtn_Click()
    {
        Click();
        SocialLinks.Open(Engine, FBUrl);
    }

    /// <summary>Opens the second social page; click sound.</summary>
    public void g_plusBtn_Click()
    {
        Click();
        SocialLinks.Open(Engine, GPlusUrl);
    }

    /// <summary>Only the click sound.</summary>
    public void TwitterBtn_Click() => Click();

    /// <summary>Opens the like-us page; no click sound.</summary>
    public void LikeUS_Click_Btn() => SocialLinks.Open(Engine, LikeUsUrl);
}
