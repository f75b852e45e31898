using System.Globalization;
using Torvane.Game.Core;
using Torvane.Platform.Scene;
using Torvane.Platform.Services.GameServices;
using Torvane.Platform.Ui;

namespace Torvane.Game.Menu.Social;

/// <summary>
/// The game services' leaderboard and achievements screens inside the menu: opened when the services
/// ask for them, filled from the kept scores and achievements each time they open.
/// </summary>
public sealed class GameServicesScreens : GameBehaviour
{
    public MenuScript? Menu;
    public SceneObject? LeaderboardPanel, AchievementsPanel;

    /// <summary>Rank, score and date of each kept entry; rows past the entries are hidden.</summary>
    public Label?[] ScoreRows = [];
    public Label? NoScoresText;

    /// <summary>Status line of the two achievements (Free-mode, then Time-trial level 15).</summary>
    public Label? CrazyStunterStatus, ProStunterStatus;

    private LocalGameServices? _services;

    protected override void OnEnable()
    {
        _services = LocalGameServices.Of(Engine);
        _services.ScreenRequested += Open;
    }

    protected override void OnDisable()
    {
        if (_services != null) _services.ScreenRequested -= Open;
    }

    public void Open(GameServicesScreen screen)
    {
        if (screen == GameServicesScreen.Leaderboard) FillLeaderboard();
        else FillAchievements();
        LeaderboardPanel?.SetActive(screen == GameServicesScreen.Leaderboard);
        AchievementsPanel?.SetActive(screen == GameServicesScreen.Achievements);
    }

    public void Close()
    {
        LeaderboardPanel?.SetActive(false);
        AchievementsPanel?.SetActive(false);
    }

    private void FillLeaderboard()
    {
        if (Menu == null) return;
        var entries = LocalGameServices.Of(Engine).Entries(Menu.HighScoreleaderBoardIDAndroid);
        for (int i = 0; i < ScoreRows.Length; i++)
        {
            var row = ScoreRows[i];
            if (row == null) continue;
            row.Object.SetActive(i < entries.Count);
            if (i < entries.Count)
                row.Text = string.Create(CultureInfo.InvariantCulture,
                    $"{i + 1}.   {entries[i].Score:N0}   {entries[i].Time.ToLocalTime():yyyy-MM-dd HH:mm}");
        }
        NoScoresText?.Object.SetActive(entries.Count == 0);
    }

    private void FillAchievements()
    {
        if (Menu == null) return;
        var services = LocalGameServices.Of(Engine);
        Status(CrazyStunterStatus, services.Achievement(Menu.CrazyStunterAchIDAndroid));
        Status(ProStunterStatus, services.Achievement(Menu.ProStunterAchIDAndroid));
    }

    private static void Status(Label? label, AchievementState? state)
    {
        if (label == null) return;
        var language = label.Object.GetComponent<LanguageLabel>();
        if (state?.UnlockedAt is { } at)
        {
            language?.Show("Unlocked on {0}");
            language?.SetArgs(at.ToLocalTime().ToString("yyyy-MM-dd", CultureInfo.InvariantCulture));
        }
        else language?.Show("Locked");
    }
}
