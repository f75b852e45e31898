/*
 * Lays out the menu's user interface and connects it in both directions to one MenuScript: buttons
 * receive the script's methods as click handlers, and the script's fields receive the objects it
 * later shows, hides or writes to. Build runs one method per screen on an inactive canvas, then
 * adds the components that need the finished panels, and activates the canvas last. The order of
 * those calls is also the drawing order, since later siblings lie over earlier ones. RatingRow,
 * ModeCard, Padlock, Row and Dialog hold the layouts that are used more than once.
 */
using Torvane.Game.Bike.Cameras;
using System.Globalization;
using Torvane.Game.Core;
using Torvane.Game.Data;
using Torvane.Game.Level.Hud;
using Torvane.Game.Level.Props;
using Torvane.Game.Menu;
using Torvane.Platform;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Game.Scenes;

/// <summary>
/// The menu's screens on the canvas "MenuCanvas", wired to <see cref="MenuScript"/>: the main screen,
/// the garage, mode and level selection, settings, the store's panel, the cash bar and the dialogs
/// (quit, thanks, no video, loading). Objects carry the names of the menu's fields and buttons, so a
/// script's <c>click MenuCanvas/BikeSelectionPanel/BikeRightBtn</c> reaches them.
/// </summary>
public static class MenuScreens
{
    private static readonly Color Gold = Color.FromHex("#ffc83dff");
    /// <summary>
    /// Backdrop of the mode and level screens: 72% opaque, so the garage stage stays faintly
    /// visible behind them.
    /// </summary>
    private static readonly Color Dim = new(0.05f, 0.07f, 0.1f, 0.72f);

    /// <summary>
    /// The showcase may be null, in which case the garage is still built but dragging over the bike
    /// does nothing. Call this before the menu's own object is activated, because it fills the
    /// fields the script works with.
    /// </summary>
    public static void Build(Engine engine, MenuScript m, CameraRot? showcase = null)
    {
        var canvas = Ui.Canvas(engine, "MenuCanvas");
        // Built inactive and switched on at the end, so every component starts with its fields set.
        canvas.Object.SetActive(false);
        var main = MainScreen(canvas, m);
        // Under every panel, so a dialog's close button is never behind it.
        CashBar(canvas, m);
        Garage(canvas, m, showcase);
        ModeSelection(canvas, m);
        LevelSelection(canvas, m);
        Settings(canvas, m);
        StorePanel.Build(canvas, main, m);
        Dialogs(canvas, m);
        MenuSocialScreens.Build(canvas, m, main);

        var front = canvas.Object.AddComponent<HiddenWhileAnyShown>();
        front.Target = main.Object;
        // The array copies the references as they are now, so this must follow the methods that
        // fill these fields; built earlier, it would hold nulls. The component is on the canvas
        // and not on the main screen, so hiding its target does not switch the component off too.
        front.Panels = [m.BikeSelectionPanel, m.ModeSelectionPanel, m.LevelSelectionPanel, m.SettingsPanel, m.InApPanel];
        canvas.Object.AddComponent<UiNavigation>();
        canvas.Object.SetActive(true);
    }

    // ---- Main screen ----------------------------------------------------------------------------

    private static UiRect MainScreen(Canvas canvas, MenuScript m)
    {
        var main = Ui.Group(canvas, "MainScreen");
        // Fixed wording in this class is marked Translated. Labels that a script rewrites, such as
        // the cash, the bike's name or the hint, and plain numbers are left unmarked.
        Ui.Text(main, "Title", "TORVANE", 92f, TextAlign.MiddleLeft, UiTheme.Accent, bold: true).Translated()
            .At(Anchors.TopLeft, 64f, -44f, 600f, 110f);
        Ui.Text(main, "Tagline", "Motorbike stunts above the clouds", 26f, TextAlign.MiddleLeft, UiTheme.MutedText).Translated()
            .At(Anchors.TopLeft, 68f, -150f, 600f, 40f);

        var column = Ui.Group(main, "Buttons");
        column.Place(Anchors.Left, 64f, -96f, 380f, 420f);
        // Offsets are measured from the column's top, with negative values going down. Play ends
        // at 84 and the next button starts at 100; the others follow 14 apart, and Quit ends at
        // 416 of the column's 420. An added button needs a taller column.
        var play = Ui.Button(column, "PlayBtn", "PLAY", m.PlayClick_Btn, fontSize: 34f).Translated().At(Anchors.Top, 0f, 0f, 380f, 84f);
        var pulse = play.Object.AddComponent<ButtonPulse>();
        // The pulse is handed to MenuTut, which holds it as PlayAnimBtn; the garage's select
        // button is paired with SelectTut in the same way.
        play.Object.AddComponent<MenuTut>().PlayAnimBtn = pulse;
        Ui.Button(column, "MultiplayerBtn", "MULTIPLAYER", m.MultiplayerClick_Btn, ButtonStyle.Secondary).Translated()
            .At(Anchors.Top, 0f, -100f, 380f, 70f);
        Ui.Button(column, "SettingsBtn", "SETTINGS", m.SettingsClick_Btn, ButtonStyle.Secondary).Translated()
            .At(Anchors.Top, 0f, -184f, 380f, 70f);
        Ui.Button(column, "StoreBtn", "STORE", m.InAppClick_Btn, ButtonStyle.Secondary).Translated()
            .At(Anchors.Top, 0f, -268f, 380f, 70f);
        Ui.Button(column, "QuitBtn", "QUIT", m.QuitClick_Btn, ButtonStyle.Ghost).Translated()
            .At(Anchors.Top, 0f, -352f, 380f, 64f);

        // The places of the social buttons; the social features show and wire them.
        var social = Ui.Group(main, "Social");
        social.Place(Anchors.BottomRight, -32f, 32f, 440f, 88f);
        string[] slots = ["RateUs", "Share", "Leaderboard", "Achievements"];
        // Paired with the slot names by index, so both arrays must keep the same length and order.
        string[] icons = [UiIcons.Star, UiIcons.Play, UiIcons.Home, UiIcons.Check];
        for (int i = 0; i < slots.Length; i++)
        {
            // Slots run from right to left: RateUs is at 0, Share at -108, and Achievements at
            // -324. Each is 88 wide, which leaves gaps of 20 and ends at 412 of the group's 440.
            // They are created without a click handler.
            Ui.IconButton(social, slots[i], icons[i]).At(Anchors.Right, -(i * 108f), 0f, 88f, 88f).Hidden();
        }
        return main;
    }

    // ---- Garage ---------------------------------------------------------------------------------

    private static void Garage(Canvas canvas, MenuScript m, CameraRot? showcase)
    {
        var garage = Ui.Group(canvas, "BikeSelectionPanel");
        m.BikeSelectionPanel = garage.Object;

        // Dragging over the stage turns the bike and raises or lowers the camera.
        var drag = Ui.Image(garage, "ShowcaseDrag", Color.Clear).At(Anchors.Center, 200f, 10f, 640f, 420f);
        var dragButton = drag.Object.AddComponent<Button>();
        // Keeps this invisible area out of keyboard and gamepad navigation, where focus on it
        // would show nothing.
        dragButton.Navigable = false;
        // Press and release mark the start and end of a drag; the movement in between is the
        // control's own work. The null check covers a menu built without a stage.
        dragButton.PointerDown += () => showcase?.Click1();
        dragButton.PointerUp += () => showcase?.click2();

        Ui.IconButton(garage, "BackBtn", UiIcons.ArrowLeft, m.BikeSelectBackClick_Btn).At(Anchors.TopLeft, 28f, -24f, 72f, 72f);
        Ui.Text(garage, "Title", "GARAGE", UiTheme.TitleSize, TextAlign.MiddleLeft, bold: true).Translated()
            .At(Anchors.TopLeft, 120f, -24f, 420f, 72f);

        // The bike's card: name and the three rating bars.
        var card = Ui.Panel(garage, "BikeCard").At(Anchors.Left, 28f, 10f, 380f, 300f);
        // With a stretched anchor the third number is added to the parent's width: 380 - 48 leaves
        // 332, or 24 on each side. The name starts empty because it depends on the bike being
        // shown.
        m.BikeNameText = Ui.Text(card, "BikeName", "", 34f, TextAlign.MiddleLeft, bold: true).At(Anchors.TopStretch, 0f, -24f, -48f, 50f);
        // Each row takes 68 units. The last one starts at -236, and its bar ends at -282, just
        // inside the card's height of 300, so a fourth rating needs a taller card.
        m.PowerScrollBar = RatingRow(card, "Power", "POWER", -100f);
        m.HandlingScrollBar = RatingRow(card, "Handling", "HANDLING", -168f);
        m.BrakingScrollBar = RatingRow(card, "Braking", "BRAKING", -236f);

        m.BikeLeftBtn = Ui.IconButton(garage, "BikeLeftBtn", UiIcons.ArrowLeft, m.LeftClick_Btn).At(Anchors.Center, -180f, 10f, 88f, 88f).Object;
        m.BikeRightBtn = Ui.IconButton(garage, "BikeRightBtn", UiIcons.ArrowRight, m.RightClick_Btn).At(Anchors.Right, -40f, 10f, 88f, 88f).Object;

        // Price labels of the lockable bikes, above the buy button.
        for (int n = 2; n <= ProgressKeys.BikeCount; n++)
        {
            // All these labels share one place, 12 above the buy button's top edge (40 + 80 = 120,
            // against 132), so no more than one should be visible at a time. The first bike gets
            // none.
            var price = Ui.Panel(garage, $"Bike{n}PriceText", UiTheme.Surface, 14f).At(Anchors.BottomRight, -40f, 132f, 340f, 52f);
            price.ShadowSize = 0f;
            Ui.Icon(price, "Coin", UiIcons.Coin, Gold).At(Anchors.Left, 16f, 0f, 30f, 30f);
            // The text comes from the bike's number alone: bike 2 reads 10,000 and bike 11 reads
            // 55,000. It is display text, so a price changed elsewhere does not reach it. The
            // invariant culture keeps the comma on every system language.
            Ui.Text(price, "Text", (n * 5000).ToString("N0", CultureInfo.InvariantCulture), 26f, TextAlign.MiddleLeft, Gold, bold: true)
                .Fill(58f, 0f, 12f, 0f);
            SetPrice(m, n, price.Object);
        }

        // Occupies exactly the same rectangle as the buy button below, so only one of the two
        // should be active at once. The buy button therefore starts switched off.
        var select = Ui.Button(garage, "BikeSelectBtn", "SELECT", m.BikeSelectGo_Btn, ButtonStyle.Success, 32f).Translated()
            .At(Anchors.BottomRight, -40f, 40f, 340f, 80f);
        var selectPulse = select.Object.AddComponent<ButtonPulse>();
        select.Object.AddComponent<SelectTut>().PlayAnimBtn = selectPulse;
        m.BikeSelectBtn = select.Object;
        // Starts hidden and overlaps the place of the price labels, so the two are not meant to be
        // seen together.
        m.LobbyBtn = Ui.Button(garage, "LobbyBtn", "RACE ONLINE", m.LobbyBtn_Click, fontSize: 30f).Translated()
            .At(Anchors.BottomRight, -40f, 132f, 340f, 80f).Hidden().Object;
        // The component is on the panel rather than on the button, because the button starts
        // hidden and a component on an inactive object would not run to show it.
        garage.Object.AddComponent<LobbyButtonShow>().Menu = m;
        var buy = Ui.Button(garage, "buttonBuyBike", "UNLOCK", m.BikeBuyBtn_Click, fontSize: 30f).Translated()
            .At(Anchors.BottomRight, -40f, 40f, 340f, 80f);
        // The canvas is still inactive here, so the search must include inactive objects or it
        // would not find the label.
        var buyLabel = buy.Object.GetComponentInChildren<Label>(includeInactive: true)!;
        // Moves the text clear of the video icon, which spans 22 to 58 from the left edge.
        buyLabel.Rect.Stretch(64f, 4f, 16f, 4f);
        Ui.Icon(buy, "Video", UiIcons.Video, UiTheme.OnAccent).At(Anchors.Left, 22f, 0f, 36f, 36f);
        buy.Object.SetActive(false);
        m.buttonBuyBike = buy.Object;

        Ui.Button(garage, "StoreBtn", "STORE", m.NotEnough_Buy_InAppClick_Btn, ButtonStyle.Secondary, 24f).Translated()
            .At(Anchors.BottomLeft, 28f, 40f, 180f, 64f);
        var allBikes = Ui.Button(garage, "UnlockAllBikes", "ALL BIKES", m.NotEnough_Buy_InAppClick_Btn, ButtonStyle.Ghost, 24f).Translated()
            .At(Anchors.BottomLeft, 224f, 40f, 184f, 64f);
        // Added to this button alone; the store button beside it shares the click handler but has
        // no purchase check.
        allBikes.Object.AddComponent<BikesPurchaseCheck>();
    }

    /// <summary>
    /// Builds a caption with a track 32 below it and a bar of exactly the track's size on top. The
    /// value is shown by filling the bar from the left and not by resizing it, so the returned
    /// image is what the caller must keep in order to set a rating.
    /// </summary>
    private static Image RatingRow(UiParent card, string name, string caption, float y)
    {
        Ui.Text(card, name + "Caption", caption, 20f, TextAlign.MiddleLeft, UiTheme.MutedText, bold: true).Translated()
            .At(Anchors.TopLeft, 24f, y, 330f, 28f);
        var track = Ui.Image(card, name + "Track", UiTheme.Track, ImageShape.RoundedRectangle).At(Anchors.TopLeft, 24f, y - 32f, 330f, 14f);
        track.CornerRadius = 7f;
        var bar = Ui.Image(card, name + "ScrollBar", UiTheme.Accent, ImageShape.RoundedRectangle).At(Anchors.TopLeft, 24f, y - 32f, 330f, 14f);
        bar.CornerRadius = 7f;
        bar.Fill = FillMethod.Horizontal;
        bar.FillOrigin = FillOrigin.Left;
        return bar;
    }

    /// <summary>
    /// Maps a bike number to its own field in the script. A number outside 2 to 11 is ignored
    /// without an error: its label would exist on the panel, but no field would refer to it. A
    /// further bike needs both a field and a case here.
    /// </summary>
    private static void SetPrice(MenuScript m, int bike, SceneObject label)
    {
        switch (bike)
        {
            case 2: m.Bike2PriceText = label; break;
            case 3: m.Bike3PriceText = label; break;
            case 4: m.Bike4PriceText = label; break;
            case 5: m.Bike5PriceText = label; break;
            case 6: m.Bike6PriceText = label; break;
            case 7: m.Bike7PriceText = label; break;
            case 8: m.Bike8PriceText = label; break;
            case 9: m.Bike9PriceText = label; break;
            case 10: m.Bike10PriceText = label; break;
            case 11: m.Bike11PriceText = label; break;
        }
    }

    // ---- Mode selection -------------------------------------------------------------------------

    private static void ModeSelection(Canvas canvas, MenuScript m)
    {
        var panel = Ui.Cover(canvas, "ModeSelectionPanel", Dim);
        m.ModeSelectionPanel = panel.Object;
        Ui.IconButton(panel, "BackBtn", UiIcons.ArrowLeft, m.ModeSelectionBack_Click).At(Anchors.TopLeft, 28f, -24f, 72f, 72f);
        Ui.Text(panel, "Title", "CHOOSE A MODE", UiTheme.TitleSize, bold: true).Translated().At(Anchors.Top, 0f, -110f, 900f, 70f);

        // Despite their names, backClick and backClick2 hold the highlight frames of the two
        // cards, not anything to do with going back. The cards are 380 wide and centred 220 to
        // either side, which leaves 60 between them.
        m.backClick = ModeCard(panel, "FreeMode_Btn", "FREE MODE", "Ride every course at your own pace.",
            -220f, UiTheme.Accent, m.FreeMode_Btn);
        m.backClick2 = ModeCard(panel, "TimeMode_Btn", "TIME TRIAL", "Beat the clock on every course.",
            220f, UiTheme.Success, m.TimeMode_Btn);

        var message = Ui.Panel(panel, "ModeUnlockMsg", UiTheme.Danger, 16f).At(Anchors.Bottom, 0f, 70f, 760f, 70f);
        // This wording only describes the unlocking condition; editing it changes no rule.
        Ui.Text(message, "Text", "Unlock Free mode level 10 to play Time trial.", 25f, bold: true).Translated().Fill(20f, 4f, 20f, 4f);
        message.Object.AddComponent<UnlockModemsgFalse>();
        message.Object.SetActive(false);
        m.ModeUnlockMsg = message.Object;
        panel.Object.SetActive(false);
    }

    /// <summary>A mode card; returns its highlight (shown as soon as the mode is chosen).</summary>
    private static SceneObject ModeCard(UiParent parent, string name, string title, string text,
        float x, Color accent, Action onClick)
    {
        var card = Ui.Button(parent, name, "", onClick, ButtonStyle.Secondary).At(Anchors.Center, x, 0f, 380f, 280f);
        var cardLabel = card.Object.GetComponentInChildren<Label>(includeInactive: true)!;
        // The button's own label is switched off because the heading and description below take
        // its place.
        cardLabel.Object.SetActive(false);
        var stripe = Ui.Image(card, "Accent", accent, ImageShape.RoundedRectangle).At(Anchors.Top, 0f, -26f, 90f, 8f);
        stripe.CornerRadius = 4f;
        // Decoration on the card must let the pointer through, otherwise clicks on it would miss
        // the button underneath.
        stripe.BlocksPointer = false;
        var heading = Ui.Text(card, "Name", title, 40f, bold: true).Translated().At(Anchors.TopStretch, 0f, -80f, -40f, 60f);
        // One line, made smaller when a language's name is long.
        heading.Wrap = false;
        heading.ShrinkToFit = true;
        Ui.Text(card, "Text", text, 24f, color: UiTheme.MutedText).Translated().At(Anchors.TopStretch, 0f, -170f, -56f, 100f);
        // Negative insets push the frame 6 beyond each edge, so a 380 by 280 card gets a frame of
        // 392 by 292. The corner radius grows by the same 6 to keep the curves parallel.
        var highlight = Ui.Image(card, "Chosen", Color.Clear, ImageShape.RoundedRectangle).Fill(-6f, -6f, -6f, -6f);
        highlight.CornerRadius = UiTheme.ButtonRadius + 6f;
        highlight.OutlineColor = accent;
        highlight.OutlineWidth = 4f;
        highlight.BlocksPointer = false;
        highlight.Object.SetActive(false);
        return highlight.Object;
    }

    // ---- Level selection ------------------------------------------------------------------------

    private static void LevelSelection(Canvas canvas, MenuScript m)
    {
        var panel = Ui.Cover(canvas, "LevelSelectionPanel", Dim);
        m.LevelSelectionPanel = panel.Object;
        Ui.IconButton(panel, "BackBtn", UiIcons.ArrowLeft, m.LevelSelectionBack_Click).At(Anchors.TopLeft, 28f, -24f, 72f, 72f);
        Ui.Text(panel, "Title", "SELECT LEVEL", UiTheme.TitleSize, bold: true).Translated().At(Anchors.Top, 0f, -40f, 700f, 64f);
        var locks = panel.Object.AddComponent<LevelLockCheck>();
        var modes = panel.Object.AddComponent<LevelGridMode>();
        modes.FreeTitle = Ui.Text(panel, "FreeTitle", "FREE MODE", 24f, color: UiTheme.Accent, bold: true).Translated()
            .At(Anchors.Top, 0f, -100f, 700f, 36f).Object;
        modes.TimeTitle = Ui.Text(panel, "TimeTitle", "TIME TRIAL", 24f, color: UiTheme.Success, bold: true).Translated()
            .At(Anchors.Top, 0f, -100f, 700f, 36f).Object;

        var page1 = Ui.Group(panel, "LevelSelectionPage1");
        var page2 = Ui.Group(panel, "LevelSelectionPage2");
        m.LevelSelectionPage1 = page1.Object;
        m.LevelSelectionPage2 = page2.Object;
        // Each page has one padlock group per mode, so a whole set can be shown or hidden at once
        // when the mode changes. The groups must exist before the loop fills them, which puts them
        // behind the buttons until they are moved to the front afterwards.
        var free1 = Ui.Group(page1, "FreeLocks");
        var time1 = Ui.Group(page1, "TimeLocks");
        var free2 = Ui.Group(page2, "FreeLocks");
        var time2 = Ui.Group(page2, "TimeLocks");
        modes.FreeLocks = [free1.Object, free2.Object];
        modes.TimeLocks = [time1.Object, time2.Object];

        for (int n = 1; n <= LevelCatalog.LevelCount; n++)
        {
            // Ten levels to a page, in two rows of five. Level 7 has i = 6, so x = (1 - 2) * 200 =
            // -200 and y = -90 on page 1; level 13 has i = 2, so x = 0 and y = 110 on page 2. The
            // grid holds 20 levels: a 21st would land on level 11's place.
            var page = n <= 10 ? page1 : page2;
            int i = (n - 1) % 10;
            float x = (i % 5 - 2) * 200f;
            float y = i < 5 ? 110f : -90f;
            var button = Ui.Button(page, $"LevelLoad_{n}_Btn", n.ToString(CultureInfo.InvariantCulture), LevelButton(m, n), ButtonStyle.Secondary, 56f)
                .At(Anchors.Center, x, y, 170f, 170f);
            var label = button.Object.GetComponentInChildren<Label>(includeInactive: true)!;
            // Shrinks the number's area from 170 by 170 to 154 by 110 and shifts it, making room
            // for the small caption at the bottom edge.
            label.Rect.Stretch(8f, 40f, 8f, 20f);
            Ui.Text(button, "Caption", "LEVEL", 18f, color: UiTheme.MutedText, bold: true).Translated().At(Anchors.Bottom, 0f, 18f, 150f, 28f);
            LevelRecordBadge.Add(button, n);
            // Level 1 gets its button and record badge but no padlocks, so LevelLockCheck needs no
            // fields for it.
            if (n == 1) continue;
            // Both padlocks lie at the same spot over the button, one in the free-mode group and
            // one in the time-trial group. The mode's visible group decides which one is seen.
            var freeLock = Padlock(n <= 10 ? free1 : free2, $"FLockLevel{n}", x, y);
            var timeLock = Padlock(n <= 10 ? time1 : time2, $"TLockLevel{n}", x, y);
            SetPadlocks(locks, n, freeLock, timeLock);
        }

        // The padlocks draw over their buttons.
        foreach (var g in new[] { free1, time1, free2, time2 }) g.Transform.SetAsLastSibling();
        MedalCount.Add(panel, Anchors.BottomLeft, 28f, 28f);
        Ui.IconButton(page1, "NextPage", UiIcons.ArrowRight, m.LevelSelection_Next_Click).At(Anchors.Right, -36f, 10f, 88f, 88f);
        Ui.Text(page1, "PageNo", "1 / 2", 24f, color: UiTheme.MutedText, bold: true).At(Anchors.Bottom, 0f, 36f, 200f, 36f);
        Ui.IconButton(page2, "PreviousPage", UiIcons.ArrowLeft, m.LevelSelection_Back2_Click).At(Anchors.Left, 36f, 10f, 88f, 88f);
        Ui.Text(page2, "PageNo", "2 / 2", 24f, color: UiTheme.MutedText, bold: true).At(Anchors.Bottom, 0f, 36f, 200f, 36f);
        // Page 1 stays active, so the grid opens there the first time the panel is shown.
        page2.Object.SetActive(false);
        panel.Object.SetActive(false);
    }

    /// <summary>
    /// Returns the handler without calling it. The last arm catches level 20 and also any number
    /// outside 1 to 19, so a new level needs its own arm, or its button would load level 20.
    /// </summary>
    private static Action LevelButton(MenuScript m, int n) => n switch
    {
        1 => m.LevelLoad_1_Btn, 2 => m.LevelLoad_2_Btn, 3 => m.LevelLoad_3_Btn, 4 => m.LevelLoad_4_Btn, 5 => m.LevelLoad_5_Btn,
        6 => m.LevelLoad_6_Btn, 7 => m.LevelLoad_7_Btn, 8 => m.LevelLoad_8_Btn, 9 => m.LevelLoad_9_Btn, 10 => m.LevelLoad_10_Btn,
        11 => m.LevelLoad_11_Btn, 12 => m.LevelLoad_12_Btn, 13 => m.LevelLoad_13_Btn, 14 => m.LevelLoad_14_Btn, 15 => m.LevelLoad_15_Btn,
        16 => m.LevelLoad_16_Btn, 17 => m.LevelLoad_17_Btn, 18 => m.LevelLoad_18_Btn, 19 => m.LevelLoad_19_Btn, _ => m.LevelLoad_20_Btn,
    };

    /// <summary>A padlock over a level button: a dark veil with a lock that lets clicks through to the button.</summary>
    private static SceneObject Padlock(UiParent group, string name, float x, float y)
    {
        // Takes the same centre and size as the level button, so the veil covers it exactly;
        // change both together.
        var veil = Ui.Image(group, name, new Color(0.02f, 0.03f, 0.05f, 0.55f), ImageShape.RoundedRectangle).At(Anchors.Center, x, y, 170f, 170f);
        veil.CornerRadius = UiTheme.ButtonRadius;
        veil.BlocksPointer = false;
        Ui.Icon(veil, "Lock", UiIcons.Lock, Color.FromHex("#ffffffd0")).At(Anchors.TopRight, -14f, -14f, 40f, 40f);
        return veil.Object;
    }

    /// <summary>
    /// Fills the fields by name through reflection: level 7 goes to FLockLevel7 and TLockLevel7.
    /// Those fields must stay public and keep their names, because the compiler cannot check them;
    /// a missing one gives a null field and an exception while the menu is being built.
    /// </summary>
    private static void SetPadlocks(LevelLockCheck c, int n, SceneObject free, SceneObject time)
    {
        var type = typeof(LevelLockCheck);
        type.GetField($"FLockLevel{n}")!.SetValue(c, free);
        type.GetField($"TLockLevel{n}")!.SetValue(c, time);
    }

    // ---- Settings -------------------------------------------------------------------------------

    private static void Settings(Canvas canvas, MenuScript m)
    {
        var (root, box) = Ui.Dialog(canvas, "SettingsPanel", "SETTINGS", 760f, 690f);
        // Ui.Dialog returns only the root and the box, so the title is looked up by its child name
        // to mark it for translation. If that name changed, this line would throw.
        box.Object.Transform.Find("Title")!.Object.GetComponent<Label>()!.Translated();
        m.SettingsPanel = root.Object;
        // Close and Done share one handler, so leaving the settings either way has the same
        // effect.
        Ui.IconButton(box, "Close", UiIcons.Close, m.Settings_Back_Click_Btn, ButtonStyle.Ghost).At(Anchors.TopRight, -16f, -16f, 60f, 60f);

        Row(box, "Sound", "SOUND", -100f);
        var sound = Ui.Button(box, "SoundBtn", "ON", m.SoundBtn_Click, ButtonStyle.Secondary, 26f).At(Anchors.TopRight, -48f, -100f, 220f, 60f);
        // The script keeps the label itself, so it can replace the initial ON with the current
        // state. The music button works the same way.
        m.textSound = sound.Object.GetComponentInChildren<Label>(includeInactive: true);
        Row(box, "Music", "MUSIC", -166f);
        var music = Ui.Button(box, "MusicBtn", "ON", m.MusicBtn_Click, ButtonStyle.Secondary, 26f).At(Anchors.TopRight, -48f, -166f, 220f, 60f);
        m.textMusic = music.Object.GetComponentInChildren<Label>(includeInactive: true);

        Row(box, "Language", "LANGUAGE", -232f);
        // The arrows are 64 high and start 2 above the 60 high language text, which puts both on
        // the same centre line at -262.
        Ui.IconButton(box, "LastLanguage", UiIcons.ArrowLeft, m.LastLanguage_Select).At(Anchors.TopRight, -338f, -230f, 64f, 64f);
        m.textLanguage = Ui.Text(box, "LanguageText", "ENGLISH", 24f, bold: true).At(Anchors.TopRight, -122f, -232f, 210f, 60f);
        Ui.IconButton(box, "NextLanguage", UiIcons.ArrowRight, m.NextLanguage_Select).At(Anchors.TopRight, -48f, -230f, 64f, 64f);

        var display = Ui.Image(box, "DisplayRule", UiTheme.Edge).At(Anchors.TopStretch, 0f, -308f, -96f, 2f);
        display.BlocksPointer = false;
        Ui.Text(box, "DisplayTitle", "DISPLAY", 22f, TextAlign.MiddleLeft, UiTheme.MutedText, bold: true).Translated()
            .At(Anchors.TopLeft, 48f, -318f, 400f, 36f);
        // The display options are handled by this component and not by MenuScript. It must be
        // added before the buttons below, which take its methods as handlers.
        var displayUi = root.Object.AddComponent<DisplaySettingsPanel>();
        Row(box, "Fullscreen", "FULLSCREEN", -358f);
        var full = Ui.Button(box, "FullscreenBtn", "OFF", displayUi.FullscreenBtn_Click, ButtonStyle.Secondary, 26f).At(Anchors.TopRight, -48f, -358f, 220f, 60f);
        displayUi.FullscreenText = full.Object.GetComponentInChildren<Label>(includeInactive: true);
        Row(box, "Shadows", "SHADOWS", -424f);
        Ui.IconButton(box, "ShadowsLower", UiIcons.ArrowLeft, displayUi.ShadowsLower_Click).At(Anchors.TopRight, -338f, -422f, 64f, 64f);
        displayUi.ShadowText = Ui.Text(box, "ShadowsText", "HIGH", 24f, bold: true).At(Anchors.TopRight, -122f, -424f, 210f, 60f);
        Ui.IconButton(box, "ShadowsHigher", UiIcons.ArrowRight, displayUi.ShadowsHigher_Click).At(Anchors.TopRight, -48f, -422f, 64f, 64f);

        // The width of 664 is the dialog's 760 less a margin of 48 on both sides, in line with the
        // rows above.
        GhostToggle.Add(box, Anchors.Top, 0f, -492f, 664f);
        NotificationsSwitch.Add(box, Anchors.Top, 0f, -544f, 664f);
        Ui.Button(box, "Controls", "CONTROLS", m.ControlsClick_Btn, ButtonStyle.Secondary).Translated().At(Anchors.Bottom, -160f, 26f, 300f, 64f);
        Ui.Button(box, "Done", "DONE", m.Settings_Back_Click_Btn).Translated().At(Anchors.Bottom, 160f, 26f, 300f, 64f);
        root.Object.SetActive(false);

        // The Controls page over the settings: every riding action with its keys, rebound by a key press.
        var controls = Ui.Cover(canvas, "ControlsPanel", new Color(0.02f, 0.03f, 0.05f, 0.6f));
        var controlsBox = Ui.Panel(controls, "Box").At(Anchors.Center, 0f, 0f, 1060f, 700f);
        m.Controls = ControlsPage.Build(controlsBox);
        Ui.IconButton(controlsBox, "Close", UiIcons.Close, m.ControlsBack_Click_Btn, ButtonStyle.Ghost).At(Anchors.TopRight, -16f, -16f, 60f, 60f);
        controls.Object.SetActive(false);
        m.ControlsPanel = controls.Object;
    }

    /// <summary>
    /// The height of 60 matches the buttons at the right, so a caption and its control line up when
    /// they get the same y.
    /// </summary>
    private static void Row(UiParent box, string name, string caption, float y) =>
        Ui.Text(box, name + "Caption", caption, 26f, TextAlign.MiddleLeft, bold: true).Translated().At(Anchors.TopLeft, 48f, y, 330f, 60f);

    // ---- Cash and dialogs ----------------------------------------------------------------

    private static void CashBar(Canvas canvas, MenuScript m)
    {
        var cash = Ui.Panel(canvas, "Cash", UiTheme.Panel, 18f).At(Anchors.TopRight, -28f, -28f, 260f, 64f);
        // The bar is only for reading, so it lets clicks pass to whatever lies beneath.
        cash.BlocksPointer = false;
        Ui.Icon(cash, "Coin", UiIcons.Coin, Gold).At(Anchors.Left, 16f, 0f, 36f, 36f);
        m.CashText = Ui.Text(cash, "CashText", "0", 30f, TextAlign.MiddleRight, Gold, bold: true).Fill(60f, 0f, 20f, 0f);
    }

    private static void Dialogs(Canvas canvas, MenuScript m)
    {
        // The root is what the script shows and hides, while the box takes the contents. All three
        // dialogs here follow this pattern.
        var (quit, quitBox) = Dialog(canvas, "QuitePanel", "QUIT GAME?", 600f, 340f, UiTheme.Danger);
        Ui.Text(quitBox, "Text", "Do you really want to leave?", 26f, color: UiTheme.MutedText).Translated().At(Anchors.Top, 0f, -120f, 520f, 60f);
        Ui.Button(quitBox, "Yes", "YES", m.Quit_Yes_Click, ButtonStyle.Danger).Translated().At(Anchors.Bottom, -130f, 36f, 240f, 72f);
        Ui.Button(quitBox, "No", "NO", m.Quit_No_Click, ButtonStyle.Secondary).Translated().At(Anchors.Bottom, 130f, 36f, 240f, 72f);
        m.QuitePanel = quit.Object;

        var (thanks, thanksBox) = Dialog(canvas, "ThanksPanel", "THANK YOU", 600f, 320f, UiTheme.Success);
        Ui.Text(thanksBox, "Text", "Thank you for your support!", 26f, color: UiTheme.MutedText).Translated().At(Anchors.Top, 0f, -120f, 520f, 60f);
        Ui.Button(thanksBox, "Ok", "OK", m.Thanks_ok_Click).Translated().At(Anchors.Bottom, 0f, 36f, 260f, 72f);
        m.ThanksPanel = thanks.Object;

        var (noVideo, noVideoBox) = Dialog(canvas, "panelRewardNotAvailable", "NO VIDEO", 600f, 340f, UiTheme.Danger);
        Ui.Text(noVideoBox, "Text", "No video is available right now. Please try again later.", 25f, color: UiTheme.MutedText).Translated()
            .At(Anchors.Top, 0f, -130f, 520f, 80f);
        Ui.Button(noVideoBox, "Ok", "OK", m.ClosePanelRewardMessage).Translated().At(Anchors.Bottom, 0f, 36f, 260f, 72f);
        m.panelRewardNotAvailable = noVideo.Object;

        // Fully opaque, and created after the other dialogs of this method, so it covers them when
        // shown.
        var loading = Ui.Cover(canvas, "LoadingPanel", Color.FromHex("#0d121bff"));
        Ui.Text(loading, "Title", "TORVANE", 84f, bold: true, color: UiTheme.Accent).Translated().At(Anchors.Center, 0f, 120f, 900f, 110f);
        // Aligned left from a fixed edge, so the word stays in place when the number of dots after
        // it changes.
        var dots = Ui.Text(loading, "Loading", "Loading .    ", 28f, TextAlign.MiddleLeft, UiTheme.MutedText).At(Anchors.Center, 90f, 30f, 300f, 50f);
        loading.Object.AddComponent<levelLoadingMenuStart>().loadingTxt = dots;
        var track = Ui.Image(loading, "Track", UiTheme.Track, ImageShape.RoundedRectangle).At(Anchors.Center, 0f, -20f, 360f, 10f);
        track.CornerRadius = 5f;
        var bar = Ui.Image(loading, "Bar", UiTheme.Accent, ImageShape.RoundedRectangle).At(Anchors.Center, 0f, -20f, 360f, 10f);
        bar.CornerRadius = 5f;
        loading.Object.AddComponent<LoadingBar>().bar = bar;
        var hint = Ui.Panel(loading, "Hint", UiTheme.Surface, 16f).At(Anchors.Bottom, 0f, 70f, 1000f, 110f);
        hint.ShadowSize = 0f;
        // The three loading components are on the panel itself, which starts inactive, so they
        // begin to run only once it is shown.
        loading.Object.AddComponent<HintSceript>().HintText = Ui.Text(hint, "HintText", "", 24f).Fill(28f, 8f, 28f, 8f);
        loading.Object.SetActive(false);
        m.LoadingPanel = loading.Object;
    }

    /// <summary>
    /// Wraps Ui.Dialog for message boxes: it marks the title for translation and returns the dialog
    /// already hidden, so the caller can add contents without it appearing. It is internal so that
    /// other screen builders in the assembly can use it.
    /// </summary>
    internal static (Image Root, Image Box) Dialog(Canvas canvas, string name, string title, float width, float height, Color accent)
    {
        var (root, box) = Ui.Dialog(canvas, name, title, width, height, accent);
        box.Object.Transform.Find("Title")!.Object.GetComponent<Label>()!.Translated();
        root.Object.SetActive(false);
        return (root, box);
    }
}
