/*
 * Drives the lobby through a manual input source and checks which panel shows, where the
 * navigation focus is and which field takes the typing. Lobby loads the scene with a room service
 * of its own, Play turns a line of steps into input and frames, and PathOf names the focused
 * control so that it can be compared as text. Walks holds the expected routes; the other tests
 * follow one longer path each.
 */
using Torvane.Game.Core;
using Torvane.Game.Multiplayer;
using Torvane.Platform;
using Torvane.Platform.Input;
using Torvane.Platform.Scene;
using Torvane.Platform.Services.Rooms;
using Torvane.Platform.Ui;

namespace Torvane.Game.Tests.Multiplayer;

/// <summary>The lobby by the keyboard and the gamepad alone, every key a tap shorter than a frame.</summary>
public class LobbyKeyTests
{
    /// <summary>
    /// The port range depends on the process, so that test runs side by side seldom meet: process
    /// 1234 gives 1234 % 400 = 34, times 8 = 272, so port 62272. The highest start is 62000 + 399 *
    /// 8 = 65192, still a valid port. The service is put in place before the lobby scene loads.
    /// </summary>
    private static (Engine Engine, LobbyScript Lobby, ManualInputSource Keys) Lobby()
    {
        var keys = new ManualInputSource();
        var engine = GameTestKit.Engine(keys);
        // A room service on a port range of its own, with nothing hosted there.
        RoomSystem.Use(engine, new LiteNetRoomService(new RoomServiceSettings { FirstPort = 62000 + Environment.ProcessId % 400 * 8, PortCount = 2, SearchSeconds = 0.05 }, engine.Log));
        GameSetup.Register(engine, new GameLaunch());
        engine.Scenes.LoadNow(GameScenes.LobbyIndex);
        engine.Run(1.0);
        return (engine, engine.FindComponent<LobbyScript>()!, keys);
    }

    /// <summary>Plays steps such as "Down", "Enter", "pad:A" or "type:Dunes", each in its own frame and followed by one.</summary>
    private static void Play(Engine engine, ManualInputSource keys, string steps)
    {
        // Steps are split at spaces, so a typed text can't contain one. An unknown key or button
        // name throws in Enum.Parse and fails the test.
        foreach (var step in steps.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (step.StartsWith("type:", StringComparison.Ordinal)) keys.Type(step[5..]);
            else if (step.StartsWith("pad:", StringComparison.Ordinal))
            {
                var b = Enum.Parse<PadButton>(step[4..]);
                // A pad button is held for one frame and then released, unlike a key, which is
                // tapped in one call.
                keys.Press(b);
                engine.Frames(1);
                keys.Release(b);
            }
            else keys.Tap(Enum.Parse<Key>(step));
            engine.Frames(2);
        }
    }

    /// <summary>A control's path under the lobby's canvas ("CreateRoomPanel/RoomName"), or "" for none.</summary>
    private static string PathOf(UiControl? control)
    {
        // Climbs from the control to the nearest object with a Canvas, putting each name in front,
        // and leaves out the canvas itself. No control gives "", which the rows of Walks use for
        // "no field takes the typing".
        if (control == null) return "";
        var names = new List<string>();
        for (var o = control.Object; o != null && o.GetComponent<Canvas>() == null; o = o.Parent) names.Insert(0, o.Name);
        return string.Join('/', names);
    }

    /// <summary>
    /// Read a row from the left: in "Down Enter Enter Tab", Down reaches CreateRoomBtn, Enter opens
    /// the level selection on StartBtn, Enter opens the room form on RoomName and Tab moves to
    /// PlayerName. Back closes one panel at a time. On return to the lobby menu the focus is on
    /// CreateRoomBtn, even when another button had opened the panel.
    /// </summary>
    public static TheoryData<string, string, string, string> Walks => new()
    {
        // keys; the panel then shown on top; the control the focus is on; the field that takes the typing
        { "Down", "LobbyMenuPanel", "LobbyMenuPanel/CreateRoomBtn", "" },
        { "Down Enter", "LevelSelectionPanel", "LevelSelectionPanel/StartBtn", "" },
        { "Down Enter Enter", "CreateRoomPanel", "CreateRoomPanel/RoomName", "CreateRoomPanel/RoomName" },
        { "Down Enter Enter Tab", "CreateRoomPanel", "CreateRoomPanel/PlayerName", "CreateRoomPanel/PlayerName" },
        { "Down Enter Enter Enter", "CreateRoomPanel", "CreateRoomPanel/PlayerName", "CreateRoomPanel/PlayerName" },
        { "Down Enter Enter Down", "CreateRoomPanel", "CreateRoomPanel/PlayerName", "CreateRoomPanel/PlayerName" },
        { "Down Enter Enter Tab Tab Tab", "CreateRoomPanel", "CreateRoomPanel/CreateBtn", "" },
        { "Down Enter Enter Escape", "LevelSelectionPanel", "LevelSelectionPanel/StartBtn", "" },
        { "Down Enter Enter Escape Escape", "LobbyMenuPanel", "LobbyMenuPanel/CreateRoomBtn", "" },
        { "Down Enter Up", "LevelSelectionPanel", "LevelSelectionPanel/RightBtn", "" },
        { "Down Down Enter", "JoinPrivateRoomPanel", "JoinPrivateRoomPanel/RoomName", "JoinPrivateRoomPanel/RoomName" },
        { "Down Down Enter Escape", "LobbyMenuPanel", "LobbyMenuPanel/CreateRoomBtn", "" },
        { "Down Down Down Down Enter", "JoinAvailableRoomPanel", "JoinAvailableRoomPanel/PlayerName", "JoinAvailableRoomPanel/PlayerName" },
        { "Down Down Down Down Enter Down Down", "JoinAvailableRoomPanel", "JoinAvailableRoomPanel/RefreshBtn", "" },
        { "Down Down Down Down Down Enter", "SrverPopUPPanel", "SrverPopUPPanel/Address", "SrverPopUPPanel/Address" },
        { "Down Down Down Down Down Enter Escape", "LobbyMenuPanel", "LobbyMenuPanel/CreateRoomBtn", "" },
        { "pad:DPadDown pad:DPadDown pad:A", "JoinPrivateRoomPanel", "JoinPrivateRoomPanel/RoomName", "JoinPrivateRoomPanel/RoomName" },
        { "pad:DPadDown pad:DPadDown pad:DPadDown pad:DPadDown pad:A pad:B", "LobbyMenuPanel", "LobbyMenuPanel/CreateRoomBtn", "" },
        { "pad:DPadDown pad:A pad:A pad:DPadDown pad:DPadDown pad:B", "LevelSelectionPanel", "LevelSelectionPanel/StartBtn", "" },
    };

    [Theory]
    [MemberData(nameof(Walks))]
    public void Keys_and_the_pad_walk_every_panel(string keys, string shown, string focus, string typing)
    {
        var (engine, _, input) = Lobby();
        using (engine)
        {
            Play(engine, input, keys);
            var ui = UiSystem.Of(engine);
            Assert.True(engine.Find("LobbyCanvas/" + shown)!.ActiveInHierarchy, $"{shown} should show");
            // The navigation focus and the typing focus are separate: on a button the first is set
            // and the second is empty, while on a text field both name the same control.
            Assert.Equal(focus, PathOf(ui.NavigationFocus));
            Assert.True(ui.NavigationFocusVisible);
            Assert.Equal(typing, PathOf(ui.Focused));
        }
    }

    [Fact]
    public void A_room_is_created_by_keys_alone_and_an_empty_name_is_told_and_returns_to_the_field()
    {
        var (engine, lobby, keys) = Lobby();
        using (engine)
        {
            var store = ProgressStore.Of(engine);
            // CREATE with no room name: the message, its OK by Escape, and the focus back in the room name.
            Play(engine, keys, "Down Enter Enter Tab Tab Tab Enter");
            // Three Tabs pass from the room name to CREATE, so the form is sent with both fields
            // empty.
            Assert.True(lobby.RoomCreateEmptyNameMsg!.ActiveSelf);
            Assert.Equal("RoomCreateEmptyNameMsg/Box/OkBtn", PathOf(UiSystem.Of(engine).NavigationFocus));
            Play(engine, keys, "Escape");
            Assert.False(lobby.RoomCreateEmptyNameMsg.ActiveSelf);
            Assert.True(lobby.CreateRoomPanel!.ActiveSelf);
            Assert.Same(lobby.CreateRoom_EnterRoomName, UiSystem.Of(engine).Focused);

            // Typing gives "Dunes", two Lefts put the caret after the "n", and Backspace removes
            // it, leaving "Dues". Enter then moves on to the player name, and the last Enters
            // create the room.
            Play(engine, keys, "type:Dune type:s Left Left Backspace Enter type:Ana Enter Enter");
            Assert.Equal("Dues", lobby.CreateRoom_EnterRoomName!.Text);
            Assert.Equal("Ana", lobby.CreateRoom_EnterPlyerName!.Text);
            Assert.True(lobby.WaitBool);
            Assert.True(lobby.WaitForOtherPlayerMsg!.ActiveSelf);
            // Creating the room also stores both names in the preferences.
            Assert.Equal("Dues", store.ReadString(ProgressKeys.RoomNameDB));
            Assert.Equal("Ana", store.ReadString(ProgressKeys.PlayerNameDB));
            Assert.Equal("WaitForOtherPlayerMsg/Box/CancelBtn", PathOf(UiSystem.Of(engine).NavigationFocus));
        }
    }

    [Fact]
    public void The_back_key_leaves_the_lobby_for_the_menu_from_its_first_panel()
    {
        var (engine, _, keys) = Lobby();
        using (engine)
        {
            Play(engine, keys, "Escape");
            // Extra frames for the change of scene, which the key press only asks for.
            engine.Frames(2);
            Assert.Equal(GameScenes.MenuIndex, engine.Scenes.CurrentIndex);
        }
    }
}
