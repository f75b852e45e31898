/*
 * Adds the social part of the main menu: it hooks handlers to buttons that already stand under the
 * main screen's "Social" object, and builds the leaderboard, achievements, share-notice and
 * privacy-policy panels on the canvas. Build drives it all. Wire attaches one button, while
 * Leaderboard and Achievements fill a shared GameServicesScreens component with the panels and
 * labels it works on. The main screen and its slots have to exist before Build runs.
 */
using Torvane.Game.Menu;
using Torvane.Game.Menu.Social;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Game.Scenes;

/// <summary>
/// The menu's social screens on "MenuCanvas": the share, like-us, leaderboard and achievement buttons
/// of the main screen, the leaderboard and achievements screens of the game services, the share
/// notice and the privacy-policy dialog (built last, so it lies above everything).
/// </summary>
public static class MenuSocialScreens
{
    private static readonly Color Gold = Color.FromHex("#ffc83dff");

    public static void Build(Canvas canvas, MenuScript m, UiRect main)
    {
        var social = main.Object.Find("Social")!;
        var share = social.AddComponent<ShareAndr>();
        var like = social.AddComponent<LikeUSSCript>();
        // The address is handed over once here, so changing it on the menu script afterwards does
        // not reach this component.
        like.LikeUsUrl = m.LikeUsUrl;
        Wire(social, "Share", share.shareText);
        Wire(social, "Leaderboard", m.ShowLeaderBoardBtn_Android_Click);
        Wire(social, "Achievements", m.ShowAchievementBtn_Android_Click);
        // With an empty address the slot is neither wired nor activated, since Wire does both.
        if (m.LikeUsUrl.Length > 0) Wire(social, "RateUs", like.LikeUS_Click_Btn);

        var screens = canvas.Object.AddComponent<GameServicesScreens>();
        screens.Menu = m;
        Leaderboard(canvas, screens);
        Achievements(canvas, screens);

        var notice = Ui.Panel(canvas, "ShareNotice", UiTheme.Panel, 18f).At(Anchors.Bottom, 0f, 140f, 560f, 72f);
        // The notice lies over the menu, so pointer input has to pass through it to whatever is
        // beneath.
        notice.BlocksPointer = false;
        Ui.Text(notice, "Text", "Copied to the clipboard", 26f, bold: true).Translated().Fill(20f, 4f, 20f, 4f);
        notice.Object.SetActive(false);
        share.Notice = notice.Object;

        var policy = canvas.Object.AddComponent<PrivacyPolicy>();
        var (dialog, box) = MenuScreens.Dialog(canvas, "PrivacyPolicyDialog", "PRIVACY POLICY", 720f, 400f, UiTheme.Accent);
        Ui.Text(box, "Text", "Please read our privacy policy. Agree to it to go on playing.", 26f, color: UiTheme.MutedText).Translated()
            .At(Anchors.Top, 0f, -120f, 640f, 120f);
        // AGREE first (left), so the keyboard's first key lands on it.
        Ui.Button(box, "AgreeBtn", "AGREE", policy.AgreeBtnClicked, ButtonStyle.Success).Translated()
            .At(Anchors.Bottom, -170f, 36f, 300f, 72f);
        Ui.Button(box, "ReadBtn", "READ POLICY", policy.ShowPrivacyClicked, ButtonStyle.Secondary, 26f).Translated()
            .At(Anchors.Bottom, 170f, 36f, 300f, 72f);
        // The component and the dialog need each other: the buttons bind to the component's
        // methods, so it is added first, and it gets the dialog's root only once that is built.
        policy.privacyPolicyDialogue = dialog.Object;
    }

    /// <summary>
    /// Adds the handler to the button in the named slot, then activates the slot. A missing slot or
    /// Button fails here with a null reference, at build time and not at the first click. Handlers
    /// add up, so wiring a slot twice would run its click twice.
    /// </summary>
    private static void Wire(SceneObject social, string slot, Action click)
    {
        var o = social.Find(slot)!;
        o.GetComponent<Button>()!.Clicked += click;
        o.SetActive(true);
    }

    private static void Leaderboard(Canvas canvas, GameServicesScreens screens)
    {
        var (root, box) = MenuScreens.Dialog(canvas, "LeaderboardPanel", "LEADERBOARD", 720f, 640f, Gold);
        Ui.IconButton(box, "Close", UiIcons.Close, screens.Close, ButtonStyle.Ghost).At(Anchors.TopRight, -16f, -16f, 60f, 60f);
        Ui.Text(box, "Subtitle", "CASH SCORE", 24f, color: UiTheme.MutedText, bold: true).Translated().At(Anchors.Top, 0f, -96f, 600f, 36f);
        // One label per entry the local score store keeps, so the row count follows that constant.
        // Row i sits at -150 - 46 * i: -150, -196, -242 and so on, which leaves 4 units between
        // rows 42 high.
        var rows = new Label?[Platform.Services.GameServices.LocalGameServices.KeptEntries];
        for (int i = 0; i < rows.Length; i++)
            rows[i] = Ui.Text(box, $"Row{i + 1}", "", 26f, TextAlign.MiddleLeft, i == 0 ? Gold : UiTheme.Text, bold: i == 0)
                .At(Anchors.Top, 0f, -150f - i * 46f, 560f, 42f);
        screens.ScoreRows = rows;
        // This text starts at -200, on top of the second and third rows, so it is readable only
        // while those are empty.
        screens.NoScoresText = Ui.Text(box, "NoScores", "No scores yet", 26f, color: UiTheme.MutedText).Translated()
            .At(Anchors.Top, 0f, -200f, 600f, 60f);
        screens.LeaderboardPanel = root.Object;
        // Gives the back key the same Close as the icon.
        BackKeyAction.Add(root.Object, screens.Close);
    }

    private static void Achievements(Canvas canvas, GameServicesScreens screens)
    {
        var (root, box) = MenuScreens.Dialog(canvas, "AchievementsPanel", "ACHIEVEMENTS", 720f, 460f, Gold);
        Ui.IconButton(box, "Close", UiIcons.Close, screens.Close, ButtonStyle.Ghost).At(Anchors.TopRight, -16f, -16f, 60f, 60f);
        // Cards are 124 high and placed 140 apart, leaving 16 units between them. A third at -390
        // would end at -514, below this 460-high box.
        screens.CrazyStunterStatus = Row(box, "CrazyStunter", "CRAZY STUNTER", "Unlock level 15 of Free mode", -110f);
        screens.ProStunterStatus = Row(box, "ProStunter", "PRO STUNTER", "Unlock level 15 of Time trial", -250f);
        screens.AchievementsPanel = root.Object;
        BackKeyAction.Add(root.Object, screens.Close);
    }

    /// <summary>
    /// Returns just the status label, because it is the one text of the card that the caller stores
    /// for later changes.
    /// </summary>
    private static Label Row(Image box, string name, string title, string description, float y)
    {
        var card = Ui.Panel(box, name, UiTheme.Surface, 16f).At(Anchors.Top, 0f, y, 640f, 124f);
        card.ShadowSize = 0f;
        Ui.Icon(card, "Icon", UiIcons.Star, Gold).At(Anchors.Left, 20f, 0f, 56f, 56f);
        Ui.Text(card, "Title", title, 28f, TextAlign.MiddleLeft, bold: true).Translated().At(Anchors.TopLeft, 96f, -10f, 520f, 40f);
        Ui.Text(card, "Description", description, 22f, TextAlign.MiddleLeft, UiTheme.MutedText).Translated().At(Anchors.TopLeft, 96f, -50f, 520f, 32f);
        var status = Ui.Text(card, "Status", "Locked", 22f, TextAlign.MiddleLeft, Gold, bold: true).Translated();
        status.At(Anchors.TopLeft, 96f, -84f, 520f, 30f);
        return status;
    }
}
