/*
 * Covers the menu's links to the world outside the game: bonuses reported to the local game
 * services, leaderboard and achievement screens, sharing, web links and the privacy dialog. Game
 * services, clipboard and links are all local here, so tests can read back what was sent. Most of
 * the reporting happens about a second after the menu starts, so tests step the engine by 1.1 s
 * before checking it. What must be in place for the menu's start, such as store keys or a failing
 * sign-in, is set before Open.
 */
using Torvane.Game.Core;
using Torvane.Game.Menu;
using Torvane.Game.Menu.Social;
using Torvane.Platform;
using Torvane.Platform.Device;
using Torvane.Platform.Hosting;
using Torvane.Platform.Services.Analytics;
using Torvane.Platform.Services.GameServices;
using Torvane.Platform.Ui;
using static Torvane.Game.Tests.Menu.MenuTestKit;

namespace Torvane.Game.Tests.Menu;

public class SocialTests
{
    /// <summary>
    /// Free level 15 is worth 2000 and time-trial level 15 is worth 3000, so both give 5000.
    /// Signing in plays no part in the payment: the second row is signed out and still gets 2000.
    /// </summary>
    public static TheoryData<PlatformKind, bool, bool, bool, int> BonusTable => new()
    {
        // platform, signed in, Free 15 unlocked, Time-trial 15 unlocked, bonus
        { PlatformKind.Desktop, true, true, true, 5000 },
        { PlatformKind.Android, false, true, false, 2000 },
        { PlatformKind.Android, true, false, true, 3000 },
        { PlatformKind.Desktop, false, false, false, 0 },
    };

    [Theory]
    [MemberData(nameof(BonusTable))]
    public void Level_fifteen_bonuses_are_paid_once_a_second_after_menu_start_and_reported_only_when_signed_in(
        PlatformKind platform, bool signedIn, bool free15, bool time15, int bonus)
    {
        var engine = NewEngine(platform: platform);
        using var _ = engine;
        GameSetup.Register(engine, new GameLaunch());
        // Has to be set before Open, because signing in is part of the menu's start. Load only
        // hands over the store, so the engine is built step by step here.
        LocalGameServices.Of(engine).SignInFails = !signedIn;
        engine.Store().WriteInt(ProgressKeys.FUnlockedLevel(15), free15 ? 1 : 0);
        engine.Store().WriteInt(ProgressKeys.TUnlockedLevel(15), time15 ? 1 : 0);
        var menu = Open(engine);

        // One frame after the start nothing has been paid yet; the step of 1.1 s passes the
        // one-second mark.
        Assert.Equal(1000000, engine.Store().ReadInt(ProgressKeys.CashDB));
        HeadlessHost.Step(engine, 1.1);
        Assert.Equal(1000000 + bonus, engine.Store().ReadInt(ProgressKeys.CashDB));
        Assert.Equal(free15 ? 1 : 0, engine.Store().ReadInt(ProgressKeys.Achive1DB));
        Assert.Equal(time15 ? 1 : 0, engine.Store().ReadInt(ProgressKeys.Achive2DB));

        var services = LocalGameServices.Of(engine);
        var entries = services.Entries(menu.HighScoreleaderBoardIDAndroid);
        // The score is read before the bonuses.
        Assert.Equal(signedIn ? [1000000L] : [], entries.Select(e => e.Score));
        // Achievement can return null when nothing was reported, and the ?. then makes the
        // comparison false, which is what the signed-out rows expect.
        Assert.Equal(signedIn && free15, services.Achievement(menu.CrazyStunterAchIDAndroid)?.UnlockedAt != null);
        Assert.Equal(signedIn && time15, services.Achievement(menu.ProStunterAchIDAndroid)?.UnlockedAt != null);

        // A later menu start pays nothing again.
        Open(engine);
        HeadlessHost.Step(engine, 1.1);
        // The balance is back at 1000000 and not at 1000000 plus the bonus, because a menu start
        // sets the cash again. A second payment in the first row would show as 1005000.
        Assert.Equal(1000000, engine.Store().ReadInt(ProgressKeys.CashDB));
    }

    [Fact]
    public void Ios_pays_the_bonuses_at_menu_start_and_reports_nothing()
    {
        var (engine, menu) = Load(s => s.WriteInt(ProgressKeys.FUnlockedLevel(15), 1), platform: PlatformKind.Ios);
        using var _ = engine;
        // 1000000 plus 2000 for free level 15, already there after the first frame. The step that
        // follows shows that the timed payment does not add it a second time.
        Assert.Equal(1002000, engine.Store().ReadInt(ProgressKeys.CashDB));
        HeadlessHost.Step(engine, 1.1);
        Assert.Equal(1002000, engine.Store().ReadInt(ProgressKeys.CashDB));
        Assert.Empty(LocalGameServices.Of(engine).Entries(menu.HighScoreleaderBoardIDAndroid));
    }

    [Fact]
    public void Scores_and_unlock_dates_are_kept_in_the_data_folder_best_first_and_a_damaged_file_starts_empty()
    {
        string dir = Path.Combine(Path.GetTempPath(), "torvane-test-" + Guid.NewGuid().ToString("N"));
        var unlocked = new DateTimeOffset(2026, 3, 4, 5, 6, 7, TimeSpan.Zero);
        using (var engine = NewEngine(persist: true, dataDir: dir))
        {
            var s = LocalGameServices.Of(engine);
            // Reports are accepted only after signing in; the second run leaves this out and is
            // refused.
            s.Authenticate(_ => { });
            // A fixed clock lets the unlock date be compared exactly after the reload.
            s.Clock = () => unlocked;
            // Reports 0, 100, 200 and so on up to 1100, two more than are kept. The lowest two, 0
            // and 100, drop out, so the list has to run from 1100 down to 200 although the scores
            // came in rising order.
            for (int i = 0; i < LocalGameServices.KeptEntries + 2; i++) s.ReportScore(i * 100, "cash");
            s.ReportProgress("a", 40);
            s.ReportProgress("b", 100);
            s.ReportProgress("b", 20); // never goes back, the date stays
        }
        using (var engine = NewEngine(persist: true, dataDir: dir))
        {
            var s = LocalGameServices.Of(engine);
            var scores = s.Entries("cash").Select(e => e.Score).ToArray();
            Assert.Equal(LocalGameServices.KeptEntries, scores.Length);
            Assert.Equal(1100, scores[0]);
            Assert.Equal(200, scores[^1]);
            // 40 percent is progress without an unlock, so it has no date.
            Assert.Equal(new AchievementState("a", 40, null), s.Achievement("a"));
            Assert.Equal(new AchievementState("b", 100, unlocked), s.Achievement("b"));
            // Nobody signed in in this run: a report is refused and nothing changes.
            bool? answer = null;
            s.ReportScore(5000, "cash", ok => answer = ok);
            // The answer starts as null, which would fail this check too, so it also proves that
            // the callback ran before ReportScore returned.
            Assert.False(answer);
        }
        // JSON cut off in the middle: the next engine must start with no scores and log the
        // damage, not throw.
        File.WriteAllText(Path.Combine(dir, LocalGameServices.FileName), "{\"Leaderboards\": [1, 2");
        using (var engine = NewEngine(persist: true, dataDir: dir))
        {
            Assert.Empty(LocalGameServices.Of(engine).Entries("cash"));
            Assert.Contains(engine.Log.Entries, e => e.Text.Contains("damaged", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void The_leaderboard_and_achievement_buttons_open_the_screens_inside_the_menu()
    {
        var (engine, menu) = Load(s => s.WriteInt(ProgressKeys.TUnlockedLevel(15), 1));
        using var _ = engine;
        // Lets the menu sign in and report first; the screens opened below show what was reported.
        HeadlessHost.Step(engine, 1.1);
        var screens = engine.FindComponent<GameServicesScreens>()!;

        menu.ShowLeaderBoardBtn_Android_Click();
        engine.Frames(1);
        Assert.True(screens.LeaderboardPanel.Shown());
        // The score is taken before the 3000 bonus, so the row reads 1,000,000 and not 1,003,000.
        // With one report, the second row stays hidden.
        Assert.StartsWith("1.   1,000,000", screens.ScoreRows[0]!.Text, StringComparison.Ordinal);
        Assert.False(screens.ScoreRows[1]!.Object.Shown());
        Assert.False(screens.NoScoresText!.Object.Shown());

        menu.ShowAchievementBtn_Android_Click();
        engine.Frames(1);
        Assert.False(screens.LeaderboardPanel.Shown());
        Assert.True(screens.AchievementsPanel.Shown());
        Assert.Equal("Locked", screens.CrazyStunterStatus!.Text);
        // Only time-trial level 15 is open, so the other achievement stays locked. The clock is
        // the real one here, so just the start of the year is compared.
        Assert.StartsWith("Unlocked on 20", screens.ProStunterStatus!.Text, StringComparison.Ordinal);
        screens.Close();
        Assert.False(screens.AchievementsPanel.Shown());
    }

    /// <summary>Presses and lets go of the back key: "escape", or the pad's "b" or "back" button.</summary>
    internal static void PressBack(Engine engine, Platform.Input.ManualInputSource input, string key)
    {
        Action press, release;
        if (key == "escape") { press = () => input.Press(Platform.Input.Key.Escape); release = () => input.Release(Platform.Input.Key.Escape); }
        else
        {
            // Any text other than "escape" and "b" ends up as the pad's Back button.
            var b = key == "b" ? Platform.Input.PadButton.B : Platform.Input.PadButton.Back;
            press = () => input.Press(b);
            release = () => input.Release(b);
        }
        press();
        engine.Frames(1);
        release();
        engine.Frames(1);
    }

    [Theory]
    [InlineData("escape")]
    [InlineData("b")]
    [InlineData("back")]
    public void The_back_key_closes_the_leaderboard_and_achievements_screens_and_nothing_else(string key)
    {
        // The source goes in when the engine is built, so it has to exist before Load.
        var input = new Platform.Input.ManualInputSource();
        var (engine, menu) = Load(input: input);
        using var _ = engine;
        var screens = engine.FindComponent<GameServicesScreens>()!;
        menu.BikeSelectBackClick_Btn(); // the main screen, where the back key would otherwise ask to quit
        foreach (var open in new Action[] { menu.ShowLeaderBoardBtn_Android_Click, menu.ShowAchievementBtn_Android_Click })
        {
            open();
            engine.Frames(1);
            Assert.True(screens.LeaderboardPanel.Shown() || screens.AchievementsPanel.Shown());
            PressBack(engine, input, key);
            Assert.False(screens.LeaderboardPanel.Shown());
            Assert.False(screens.AchievementsPanel.Shown());
            // The screen must use up the key press. If the menu saw it as well, the quit question
            // would open behind the closing screen.
            Assert.False(menu.QuitePanel.Shown());
            Assert.Equal(0, menu.ScreenNumber);
        }
        // With no screen in front, the key is the main screen's again.
        PressBack(engine, input, key);
        Assert.True(menu.QuitePanel.Shown());
    }

    [Fact]
    public void Sharing_with_the_defaults_puts_the_title_on_the_clipboard_and_says_so_for_a_few_seconds()
    {
        var (engine, menu) = Load();
        using var _ = engine;
        menu.BikeSelectBackClick_Btn(); // to the main screen, where the share button is
        engine.Frames(1);
        var share = engine.FindComponent<ShareAndr>()!;
        // The body is empty by default, so the clipboard gets the title alone with no line break
        // after it. Once a body is set, title and body are joined by a line break.
        Assert.Equal(("Torvane", ""), (share.subject, share.body));
        share.shareText();
        Assert.Equal("Torvane", engine.Device.Clipboard.Text);
        Assert.True(share.Notice.Shown());
        // Goes 0.2 s past the notice's own display time, so it must be hidden by then.
        HeadlessHost.Step(engine, ShareAndr.NoticeSeconds + 0.2);
        Assert.False(share.Notice.Shown());

        share.body = "Beat my score!";
        share.shareText();
        Assert.Equal("Torvane\nBeat my score!", engine.Device.Clipboard.Text);
    }

    [Fact]
    public void Links_open_only_when_set_and_only_http_addresses_and_like_us_records_its_event()
    {
        var opener = new RecordingOpener();
        // Built directly because NewEngine has no parameter for a URL opener.
        var engine = new Engine(new EngineOptions { PersistPreferences = false, UrlOpener = opener, Log = new Platform.Logging.Log { ToConsole = false } });
        using var _ = engine;
        Assert.False(SocialLinks.Open(engine, ""));
        Assert.True(SocialLinks.Open(engine, "https://example.org/torvane"));
        Assert.False(SocialLinks.Open(engine, "file:///etc/passwd"));
        // The empty address and the file address both returned false and left no trace in the
        // list.
        Assert.Equal(["https://example.org/torvane"], opener.Opened);

        var like = engine.CreateObject("Like").AddComponent<LikeUSSCript>();
        like.LikeUS_Click_Btn();
        // No link was set for the button, so the list still has its one entry, yet the event is
        // recorded all the same.
        Assert.Single(opener.Opened);
        Assert.Contains(((LocalCustomEventAnalytics)engine.Analytics).Recorded, e => e.Name == "FBLikeClick");
    }

    [Fact]
    public void The_privacy_dialog_shows_at_every_menu_start_until_agreed()
    {
        var (engine, _) = Load();
        using var __ = engine;
        var policy = engine.FindComponent<PrivacyPolicy>()!;
        Assert.True(policy.privacyPolicyDialogue.Shown());
        Open(engine);
        // Open loads the scene again, so the dialog has to be looked up anew; the earlier
        // reference belongs to the scene before.
        policy = engine.FindComponent<PrivacyPolicy>()!;
        Assert.True(policy.privacyPolicyDialogue.Shown());

        policy.AgreeBtnClicked();
        Assert.False(policy.privacyPolicyDialogue.Shown());
        Assert.Equal(1, engine.Store().ReadInt(ProgressKeys.PolicyCheckDB));
        // The same engine keeps its store between menu starts, so the stored 1 keeps the dialog
        // closed.
        Open(engine);
        Assert.False(engine.FindComponent<PrivacyPolicy>()!.privacyPolicyDialogue.Shown());
    }

    /// <summary>
    /// Stands in for the browser: it applies the SafeUrlOpener rule, then notes an allowed address
    /// and reports success without opening anything.
    /// </summary>
    private sealed class RecordingOpener : IUrlOpener
    {
        public List<string> Opened { get; } = [];

        public bool Open(string url)
        {
            if (!SafeUrlOpener.IsAllowed(url)) return false;
            Opened.Add(url);
            return true;
        }
    }
}
