/*
 * Assembles the multiplayer lobby in code and wires it to the two scripts that run it, LobbyScript
 * and SrverCreateSettings. Build makes the scripts first, on an object that is still inactive,
 * because the buttons need their methods as click actions. It then creates one panel after another
 * with the helpers Box, RoomNamePanel, Field and Message, and stores the resulting objects in the
 * scripts' fields. Keys gives a panel its first focus and its back action. Only when the fields
 * are filled is the scripts' object switched on, so new panels belong before that last step.
 */
using Torvane.Game.Core;
using Torvane.Game.Menu;
using Torvane.Game.Multiplayer;
using Torvane.Platform;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;
using Torvane.Platform.Ui;

namespace Torvane.Game.Scenes;

/// <summary>
/// Build index 3, the multiplayer lobby: the lobby menu, the level picker, the create and join panels,
/// the room list, the server pop-up, the message panels and the loading cover, all on "LobbyCanvas".
/// </summary>
public static class LobbyScene
{
    /// <summary>The colours of the nine level previews.</summary>
    private static readonly string[] PreviewColors =
        ["#2f6f9f", "#c9623a", "#4e5a6e", "#b3532d", "#9a6a3a", "#3f7fd0", "#8a2fb0", "#4f8a3a", "#c9a22a"];

    /// <summary>
    /// Runs as the builder registered for the lobby's build index. Only the lobby menu is left
    /// showing at the end; the other panels are hidden as they are made, and showing them later is
    /// up to the scripts that hold them.
    /// </summary>
    public static void Build(Engine engine)
    {
        // This component sits on an active object of its own and is added before any panel exists,
        // so it cannot count on finding the canvas or the lobby scripts when it is added.
        engine.CreateObject("MultiPlyerStart").AddComponent<MultiPlyerStart>();

        var canvas = Ui.Canvas(engine, "LobbyCanvas");
        // Keys and the gamepad reach every panel: arrows and d-pad move, Enter and A press, Escape and B go back.
        canvas.Object.AddComponent<UiNavigation>();
        // The backdrop is opaque and covers the canvas, so it has to come before the panels: made
        // later, it would lie over them.
        Ui.Cover(canvas, "Backdrop", new Color(0.05f, 0.07f, 0.12f, 1f));
        // Created inactive and activated at the very end of Build. Switched on here, the scripts
        // would be live while their panel fields are still empty.
        var root = engine.CreateObject("Lobby", active: false);
        var lobby = root.AddComponent<LobbyScript>();
        var server = root.AddComponent<SrverCreateSettings>();
        server.Lobby = lobby;

        // Lobby menu.
        var menu = Box(canvas, "LobbyMenuPanel", "MULTIPLAYER", 620, 640);
        lobby.LobbyMenuPanel = menu.Object;
        // Offsets grow upwards from the panel's centre. The five buttons land at 150, 70, -10, -90
        // and -170; with a height of 66 and a step of 80 there are 14 units between neighbours. A
        // sixth would land at -250, close to BACK TO MENU at the bottom edge.
        float y = 150;
        Button? first = null;
        foreach (var (name, label, action) in new (string, string, Action)[]
        {
            ("CreateRoomBtn", "CREATE A ROOM", lobby.CreateRoomBtn_Click),
            ("JoinPrivateRoomBtn", "JOIN BY ROOM NAME", lobby.JoinPrivateRoomBtn_Click),
            ("JoinRandomRoomBtn", "JOIN A RANDOM ROOM", lobby.JoinRandomRoomBtn_Click),
            ("JoinAvailbleRoomBtn", "ROOM LIST", lobby.JoinAvailbleRoomBtn_Click),
            ("ServerBtn", "JOIN BY ADDRESS", server.CreateBtn_Click),
        })
        {
            // The object name also picks the style, so renaming "CreateRoomBtn" in the table alone
            // would turn it into a secondary button.
            var button = Ui.Button(menu, name, label, action, name == "CreateRoomBtn" ? ButtonStyle.Primary : ButtonStyle.Secondary).At(Anchors.Center, 0, y, 440, 66).Translated();
            // Set on the first pass only, so the focus starts on whichever entry heads the table.
            // The table is never empty, which is what the "first!" below relies on.
            first ??= button;
            y -= 80;
        }
        Ui.Button(menu, "BackBtn", "BACK TO MENU", lobby.Menu_Back_Click, ButtonStyle.Ghost).At(Anchors.Bottom, 0, 56, 440, 60).Translated();
        Keys(menu.Object, first!, lobby.Menu_Back_Click);

        // Level picker.
        var levels = Box(canvas, "LevelSelectionPanel", "CHOOSE THE RACE", 900, 600).Hidden();
        lobby.LevelSelectionPanel = levels.Object;
        // Indices run from 0 while object names and printed numbers run from 1: k = 0 makes
        // "Preview1" showing "1". The bound 9 has to stay within PreviewColors, RaceLevels.Courses
        // and the lobby's Image1 and ImageText1; another race needs an entry in each, and
        // GameScenes.RaceCount raised to match.
        for (int k = 0; k < 9; k++)
        {
            // The table holds six-digit colours, and "ff" adds full opacity: "#2f6f9f" becomes
            // "#2f6f9fff".
            var preview = Ui.Panel(levels, "Preview" + (k + 1), Color.FromHex(PreviewColors[k] + "ff"), 18f).At(Anchors.Center, 0, 40, 560, 300);
            Ui.Text(preview, "Number", (k + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 150f, bold: true, color: new Color(1, 1, 1, 0.9f)).Fill(0, 60, 0, 20);
            Ui.Text(preview, "Title", RaceLevels.Courses[k].Title, 38f, bold: true).At(Anchors.Bottom, 0, 40, 540, 56).Translated();
            lobby.Image1[k] = preview.Object;
            var caption = Ui.Text(levels, "Caption" + (k + 1), RaceLevels.Courses[k].Caption, 24f, color: UiTheme.MutedText).At(Anchors.Center, 0, -150, 800, 44).Translated();
            lobby.ImageText1[k] = caption.Object;
            // The previews share one position, as do the captions, so only the first pair may
            // start visible.
            if (k > 0)
            {
                preview.Object.SetActive(false);
                caption.Object.SetActive(false);
            }
        }
        lobby.LeftBtn = Ui.Button(levels, "LeftBtn", "<", lobby.LeftClick_Btn, ButtonStyle.Secondary, 44f).At(Anchors.Center, -370, 40, 88, 88).Object;
        lobby.RightBtn = Ui.Button(levels, "RightBtn", ">", lobby.RightClick_Btn, ButtonStyle.Secondary, 44f).At(Anchors.Center, 370, 40, 88, 88).Object;
        var start = Ui.Button(levels, "StartBtn", "NEXT", lobby.LevelSelection_StartBtn_Click).At(Anchors.Bottom, 150, 56, 260, 66).Translated();
        Ui.Button(levels, "BackBtn", "BACK", lobby.LevelSelection_BackBtn_Click, ButtonStyle.Ghost).At(Anchors.Bottom, -150, 56, 260, 66).Translated();
        Keys(levels.Object, start, lobby.LevelSelection_BackBtn_Click);

        // Create a room, and join one by name: the same panel of a room name and a player name.
        (lobby.CreateRoomPanel, lobby.CreateRoom_EnterRoomName, lobby.CreateRoom_EnterPlyerName) =
            RoomNamePanel(canvas, "CreateRoomPanel", "CREATE A ROOM", "CreateBtn", "CREATE", lobby.CreateRoom_Click, lobby.CreateRoom_Back_Btn_Click);
        (lobby.JoinPrivateRoomPanel, lobby.PrivateRoom_EnterRoomName, lobby.PrivateRoom_EnterPlyerName) =
            RoomNamePanel(canvas, "JoinPrivateRoomPanel", "JOIN BY ROOM NAME", "JoinBtn", "JOIN", lobby.JoinRoom_Click, lobby.JoinPrivateRoom_Back_Btn_Click);

        // Room list.
        var list = Box(canvas, "JoinAvailableRoomPanel", "ROOMS", 760, 640).Hidden();
        lobby.JoinAvailableRoomPanel = list.Object;
        lobby.JoinAvailableRoom_EnterPlyerName = Field(list, "PlayerName", "Your name (empty: a guest name)", 180);
        // The focus starts on the name field because no room button exists yet; those are made
        // later through RoomButtonTemplate.
        Keys(list.Object, lobby.JoinAvailableRoom_EnterPlyerName, lobby.JoinAvailbleRoom_Back_Btn_Click);
        var rooms = Ui.Group(list, "ButtonInsPanel").Fill(60, 130, 60, 200);
        lobby.ButtonInsPanel = rooms.Object;
        Ui.Text(rooms, "Empty", "Rooms on this machine and the named hosts show here.", 22f, color: UiTheme.MutedText).At(Anchors.Bottom, 0, 20, 620, 40).Translated();
        lobby.RoomButtonTemplate = (parent, caption) =>
        {
            // The "Empty" text is already a child of the list, hence the minus one. With just that
            // text present n is 0, giving "Room1" at -40; the next call gives "Room2" at -116.
            // Every child counts, so another fixed child in this group, or a leftover button,
            // would shift both names and positions.
            int n = parent.Transform.Children.Count - 1;
            return Ui.Button(parent, "Room" + (n + 1), caption, null, ButtonStyle.Secondary, 26f).At(Anchors.Top, 0, -40 - 76 * n, 620, 64);
        };
        Ui.Button(list, "RefreshBtn", "REFRESH", lobby.RefreshBtn_Click, ButtonStyle.Secondary).At(Anchors.Bottom, 150, 56, 260, 66).Translated();
        Ui.Button(list, "BackBtn", "BACK", lobby.JoinAvailbleRoom_Back_Btn_Click, ButtonStyle.Ghost).At(Anchors.Bottom, -150, 56, 260, 66).Translated();

        // Join by address and the local network switch.
        var pop = Box(canvas, "SrverPopUPPanel", "JOIN BY ADDRESS", 680, 560).Hidden();
        server.SrverPopUPPanel = pop.Object;
        server.AddressInput = Field(pop, "Address", "Address and port, e.g. 127.0.0.1:47810", 130);
        server.PlayerNameInput = Field(pop, "PlayerName", "Your name (empty: a guest name)", 30);
        Keys(pop.Object, server.AddressInput, server.CancelBtn_Click);
        server.LanToggle = Ui.Toggle(pop, "LanToggle", false, server.LanToggle_Changed).At(Anchors.Center, -250, -80, 96, 52);
        server.LanCaption = Ui.Text(pop, "LanCaption", "Search the local network too", 24f, TextAlign.MiddleLeft).At(Anchors.Center, 60, -80, 500, 52);
        var connect = Ui.Button(pop, "ConnectBtn", "CONNECT", server.ConnectBtn_Click).At(Anchors.Bottom, 150, 56, 260, 66).Translated();
        // Enter leads from the address to the player name and on to CONNECT. The links are set
        // here because the button has to exist first.
        server.AddressInput.NextOnEnter = server.PlayerNameInput;
        server.PlayerNameInput.NextOnEnter = connect;
        Ui.Button(pop, "CancelBtn", "CANCEL", server.CancelBtn_Click, ButtonStyle.Ghost).At(Anchors.Bottom, -150, 56, 260, 66).Translated();

        // Messages.
        lobby.RoomCreateEmptyNameMsg = Message(canvas, "RoomCreateEmptyNameMsg", "Give the room a name.", lobby.RoomCreateEmptyNameMSg_Ok_Button_Click);
        lobby.JoinRoomEmptyNameMsg = Message(canvas, "JoinRoomEmptyNameMsg", "Type the name of the room to join.", lobby.PrivateRoomEmptyNameMSg_Ok_Button_Click);
        lobby.RoomNameAlreadyExistError = Message(canvas, "RoomNameAlreadyExistError", "A room of that name already exists. Try another name.", lobby.RoomNameAlreadyExistErrorNameMSg_Ok_Button_Click);
        lobby.JoinRoomFullError = Message(canvas, "JoinRoomFullError", "That room cannot be joined.", lobby.JoinRoomFullErrorNameMSg_Ok_Button_Click);
        // Message names its inner panel "Box", and the lookups here and below depend on that name.
        // The detail line starts blank, beneath the fixed text of the message.
        lobby.JoinErrorDetail = Ui.Text(lobby.JoinRoomFullError.Find("Box")!, "Detail", "", 24f, color: UiTheme.MutedText).At(Anchors.Center, 0, 0, 620, 90);
        lobby.RandomJoinRoomAvailableError = Message(canvas, "RandomJoinRoomAvailableError", "No open room with space was found. Create one, or try again soon.", lobby.RandomJoinRoomAvailableErrorNameMSg_Ok_Button_Click);
        server.SrverEmptyPopUPPanel = Message(canvas, "SrverEmptyPopUPPanel", "Type an address and port, such as 127.0.0.1:47810.", server.okBtn_Click);

        // Passing null leaves out both the OK button and the Keys call, so this panel and the next
        // add their own buttons and call Keys themselves.
        var wait = Message(canvas, "WaitForOtherPlayerMsg", "Waiting for another player...", null);
        lobby.WaitForOtherPlayerMsg = wait;
        lobby.TimeShow = Ui.Text(wait.Find("Box")!, "TimeShow", "30", 72f, bold: true, color: UiTheme.Accent).At(Anchors.Center, 0, -20, 300, 100);
        // LEAVE and the back key run RetryBtn_Click, the same handler as TRY AGAIN on the next
        // panel, so a change to it affects both.
        var leave = Ui.Button(wait.Find("Box")!, "CancelBtn", "LEAVE", lobby.RetryBtn_Click, ButtonStyle.Ghost).At(Anchors.Bottom, 0, 40, 260, 60).Translated();
        Keys(wait, leave, lobby.RetryBtn_Click);
        var none = Message(canvas, "NoUserFoundMsg", "Nobody came to race. Try again?", null);
        lobby.NoUserFoundMsg = none;
        var retry = Ui.Button(none.Find("Box")!, "RetryBtn", "TRY AGAIN", lobby.RetryBtn_Click).At(Anchors.Bottom, 150, 40, 260, 64).Translated();
        Ui.Button(none.Find("Box")!, "MenuBtn", "MENU", lobby.Menu_Back_Click, ButtonStyle.Ghost).At(Anchors.Bottom, -150, 40, 260, 64).Translated();
        Keys(none, retry, lobby.Menu_Back_Click);

        var loading = Ui.Cover(canvas, "LoadingPanel", new Color(0.03f, 0.04f, 0.07f, 0.94f));
        Ui.Text(loading, "Text", "Loading...", 40f, bold: true).At(Anchors.Center, 0, 0, 600, 80).Translated();
        lobby.LoadingPanel = loading.Object;
        // Nothing to go back to while a room is being joined: the key is kept from the panels beneath.
        loading.Object.AddComponent<BackKeyAction>();
        loading.Object.SetActive(false);

        root.SetActive(true);
    }

    /// <summary>Where the keys' focus starts on a panel, and what the back key does while it shows.</summary>
    private static void Keys(SceneObject panel, UiControl first, Action back)
    {
        // The control must already be built, so callers make their button or field before calling
        // this.
        FocusStart.Add(panel, first);
        BackKeyAction.Add(panel, back);
    }

    /// <summary>
    /// Makes a centred panel with a translated title 60 units narrower than the box, so a width of
    /// 620 gives a title of 560. The panel comes back visible; callers add Hidden() unless it
    /// should show at the start.
    /// </summary>
    private static Image Box(Canvas canvas, string name, string title, float width, float height)
    {
        var box = Ui.Panel(canvas, name).At(Anchors.Center, 0, 0, width, height);
        Ui.Text(box, "Title", title, 40f, bold: true).At(Anchors.Top, 0, -50, width - 60, 60).Translated();
        return box;
    }

    /// <summary>A hidden panel with a room name field ("RoomName"), a player name field ("PlayerName"), a confirm button and BACK.</summary>
    private static (SceneObject Panel, TextInput RoomName, TextInput PlayerName) RoomNamePanel(Canvas canvas, string name, string title,
        string confirmName, string confirmText, Action confirm, Action back)
    {
        var box = Box(canvas, name, title, 640, 520).Hidden();
        var roomName = Field(box, "RoomName", "Room name", 110);
        var playerName = Field(box, "PlayerName", "Your name (empty: a guest name)", 0);
        var ok = Ui.Button(box, confirmName, confirmText, confirm).At(Anchors.Bottom, 150, 56, 260, 66).Translated();
        Ui.Button(box, "BackBtn", "BACK", back, ButtonStyle.Ghost).At(Anchors.Bottom, -150, 56, 260, 66).Translated();
        Keys(box.Object, roomName, back);
        // Enter in a field goes on down the form: room name, player name, then the confirm button.
        roomName.NextOnEnter = playerName;
        playerName.NextOnEnter = ok;
        // Both inputs have the same type, so the compiler would not notice a swap: callers must
        // unpack the room name before the player name.
        return (box.Object, roomName, playerName);
    }

    /// <summary>A text input whose placeholder is in the player's language.</summary>
    private static TextInput Field(Image box, string name, string placeholder, float y) =>
        Ui.Input(box, name, Translations.Of(box.Engine).Get(placeholder), 32).At(Anchors.Center, 0, y, 500, 70);

    /// <summary>A message panel: a dim cover with a box ("Box") holding the text ("Text") and, with <paramref name="ok"/>, an OK button.</summary>
    private static SceneObject Message(Canvas canvas, string name, string text, Action? ok)
    {
        var cover = Ui.Cover(canvas, name);
        var box = Ui.Panel(cover, "Box").At(Anchors.Center, 0, 0, 680, 360);
        var label = Ui.Text(box, "Text", text, 30f, bold: true).At(Anchors.Top, 0, -80, 620, 100).Translated();
        // OK and the back key run the same action, so either way of dismissing the message ends in
        // the same handler.
        if (ok != null) Keys(cover.Object, Ui.Button(box, "OkBtn", "OK", ok).At(Anchors.Bottom, 0, 40, 240, 64).Translated(), ok);
        // Unlike Box, this hides the panel itself, so callers need not.
        cover.Object.SetActive(false);
        return cover.Object;
    }
}
