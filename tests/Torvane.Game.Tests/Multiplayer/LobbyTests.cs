/*
 * Tests the lobby by calling its handlers directly: texts in the player's language, creating a
 * room, the waiting countdown, the level picker and joining with no room about. Lobby builds an
 * engine with a room service that has nothing hosted, then loads the lobby scene. The last class
 * starts in the menu's garage instead and follows the way into the lobby. Tests run frames where
 * the lobby updates itself over time, and read the result at once where a click acts directly.
 */
using Torvane.Game.Core;
using Torvane.Game.Multiplayer;
using Torvane.Platform;
using Torvane.Platform.Services.Rooms;

namespace Torvane.Game.Tests.Multiplayer;

public class LobbyTests
{
    /// <summary>
    /// The language is stored before the scene loads, so the lobby's texts are set from it. The
    /// port range starts at 61000 plus eight times the process id modulo 450: process 1000 gives
    /// 100 * 8, so port 61800.
    /// </summary>
    private static (Engine Engine, LobbyScript Lobby) Lobby(int language = 0)
    {
        var engine = GameTestKit.Engine();
        ProgressStore.Of(engine).WriteInt(ProgressKeys.LanguageSet, language);
        // A room service on a port range of its own, with nothing hosted there.
        RoomSystem.Use(engine, new LiteNetRoomService(new RoomServiceSettings { FirstPort = 61000 + Environment.ProcessId % 450 * 8, PortCount = 2, SearchSeconds = 0.05 }, engine.Log));
        GameSetup.Register(engine, new GameLaunch());
        engine.Scenes.LoadNow(GameScenes.LobbyIndex);
        engine.Run(1.0);
        return (engine, engine.FindComponent<LobbyScript>()!);
    }

    [Fact]
    public void What_the_player_reads_of_the_room_service_is_in_the_players_language()
    {
        var (engine, lobby) = Lobby(language: 2);
        using (engine)
        {
            Assert.Equal("Nom de la salle", lobby.PrivateRoom_EnterRoomName!.Placeholder);
            Assert.Equal("Votre nom (vide : un nom d'invité)", lobby.PrivateRoom_EnterPlyerName!.Placeholder);
            var server = engine.FindComponent<SrverCreateSettings>()!;
            Assert.Equal("Adresse et port, p. ex. 127.0.0.1:47810", server.AddressInput!.Placeholder);
            server.CreateBtn_Click();
            Assert.Equal("La recherche sur le réseau local est désactivée ici", server.LanCaption!.Text);

            // The service's English message (what the host sent) goes to the log; its code picks the text.
            lobby.OnJoinRoomFailed(RoomError.Full, "The room 'Dunes' is full.");
            Assert.Equal("Cette salle est pleine.", lobby.JoinErrorDetail!.Text);
            Assert.Contains(engine.Log.Entries, e => e.Text.EndsWith("(The room 'Dunes' is full.)", StringComparison.Ordinal));
            var texts = Game.Menu.Translations.Of(engine);
            Assert.Equal("Ana a quitté la salle.", RoomTexts.PlayerLeft(texts, "Ana", RoomLeaveCauses.Left));
            Assert.Equal("Ana a perdu la connexion.", RoomTexts.PlayerLeft(texts, "Ana", RoomLeaveCauses.LostConnection));
            // A text equal to its key means no translation was found, so a new RoomError value
            // without one fails here.
            Assert.All(Enum.GetValues<RoomError>(), code => Assert.NotEqual(RoomTexts.JoinError(code), texts.Get(RoomTexts.JoinError(code))));
        }
    }

    [Fact]
    public void Creating_a_room_checks_the_name_and_starts_the_countdown_under_a_guest_name()
    {
        var (engine, lobby) = Lobby();
        using (engine)
        {
            lobby.CreateRoom_Click();
            Assert.True(lobby.RoomCreateEmptyNameMsg!.ActiveSelf);
            Assert.False(lobby.WaitBool);
            // A refused attempt must not store a guest name; that happens only once the room name
            // is accepted.
            Assert.Equal("", ProgressStore.Of(engine).ReadString(ProgressKeys.PlayerNameDB));

            lobby.CreateRoom_EnterRoomName!.Text = "Dunes";
            lobby.CreateRoom_Click();
            Assert.True(lobby.WaitBool);
            Assert.Equal(30f, lobby.timer);
            // The guest number has one to four digits and no leading zero, so it lies between 1
            // and 9999.
            Assert.Matches("^Guest[1-9][0-9]{0,3}$", ProgressStore.Of(engine).ReadString(ProgressKeys.PlayerNameDB));
            Assert.Equal("Dunes", lobby.roomName);
        }
    }

    [Fact]
    public void The_countdown_rounds_half_to_even_and_ends_in_the_nobody_came_message()
    {
        var (engine, lobby) = Lobby();
        using (engine)
        {
            // One frame of a sixtieth of a second brings the timer to 29.5, halfway between 29 and
            // 30, and the even neighbour is 30.
            lobby.timer = 29.5f + 1f / 60f;
            lobby.WaitBool = true;
            lobby.WaitForOtherPlayerMsg!.SetActive(true);
            engine.Frames(1);
            Assert.Equal("30", lobby.TimeShow!.Text);
            // Longer than the 29.5 seconds left, so the timer has to stop at exactly 0 and not run
            // below it.
            engine.Run(30);
            Assert.False(lobby.WaitBool);
            Assert.Equal(0f, lobby.timer);
            Assert.Equal("0", lobby.TimeShow.Text);
            Assert.True(lobby.NoUserFoundMsg!.ActiveSelf);
            Assert.False(lobby.WaitForOtherPlayerMsg.ActiveSelf);
        }
    }

    [Fact]
    public void Picker_arrows_hide_on_the_press_past_the_end()
    {
        var (engine, lobby) = Lobby();
        using (engine)
        {
            // The counter starts at 0, so 8 is the ninth and last level. The press from 7 to 8
            // leaves the arrow in place; only the next press, which can't move on, hides it.
            lobby.counter = 7;
            lobby.RightClick_Btn();
            Assert.Equal(8, lobby.counter);
            Assert.True(lobby.RightBtn!.ActiveSelf);
            lobby.RightClick_Btn();
            Assert.Equal(8, lobby.counter);
            Assert.False(lobby.RightBtn.ActiveSelf);
            // The picture and the scene name follow the counter in the next frame, and counter 8
            // stands for race 9.
            engine.Frames(1);
            Assert.Equal(GameScenes.RaceName(9), LobbyScript.SceneNameGame(engine));
            Assert.True(lobby.Image1[8]!.ActiveSelf);
            Assert.False(lobby.Image1[7]!.ActiveSelf);
            lobby.counter = 0;
            lobby.LeftClick_Btn();
            Assert.Equal(0, lobby.counter);
            Assert.False(lobby.LeftBtn!.ActiveSelf);
        }
    }

    [Fact]
    public void Random_join_with_no_room_and_an_empty_list_refresh()
    {
        var (engine, lobby) = Lobby();
        using (engine)
        {
            lobby.JoinRandomRoomBtn_Click();
            // The room search runs in real time, which engine frames alone don't pass. Each round
            // therefore sleeps 5 ms, which allows at least 300 ms for a search of 50 ms, and the
            // loop ends as soon as the message shows.
            for (int i = 0; i < 60 && !lobby.RandomJoinRoomAvailableError!.ActiveSelf; i++)
            {
                engine.Frames(1);
                Thread.Sleep(5);
            }
            Assert.True(lobby.RandomJoinRoomAvailableError!.ActiveSelf);
            // Set to true first, so that the check below proves the refresh cleared it.
            lobby.checklistonce = true;
            lobby.RefreshBtn_Click();
            Assert.Empty(lobby.ServerButtonRef);
            Assert.False(lobby.checklistonce);
        }
    }
}

public class GarageToLobbyTests
{
    [Fact]
    public void The_multiplayer_garage_leads_to_the_lobby_with_the_bike_on_show()
    {
        using var engine = GameTestKit.Engine();
        // Starts four ports above the lobby tests' range. Ranges are eight apart and two ports
        // long, so 61000 to 61001 and 61004 to 61005 can't overlap, whatever the process id.
        RoomSystem.Use(engine, new LiteNetRoomService(new RoomServiceSettings { FirstPort = 61004 + Environment.ProcessId % 450 * 8, PortCount = 2 }, engine.Log));
        GameSetup.Register(engine, new GameLaunch());
        engine.Scenes.LoadNow(GameScenes.MenuIndex);
        engine.Run(0.5);
        var menu = engine.FindComponent<Torvane.Game.Menu.MenuScript>()!;
        menu.BikeSelectionPanel!.SetActive(true);
        engine.Frames(1);
        // The garage alone doesn't offer the lobby; its button appears only after multiplayer is
        // chosen.
        Assert.False(menu.LobbyBtn!.ActiveSelf);

        menu.MultiplayerClick_Btn();
        engine.Frames(1);
        Assert.True(menu.LobbyBtn.ActiveSelf);
        menu.LobbyBtn_Click();
        engine.Frames(1);
        Assert.Equal(GameScenes.LobbyName, engine.Scenes.CurrentName);
        // The menu object can still be read after its scene is left, so its counter tells which
        // bike was on show when the lobby button was pressed.
        Assert.Equal(menu.counter, ProgressStore.Of(engine).ReadInt(ProgressKeys.BikeSelDB));
        Assert.Equal(1, ProgressStore.Of(engine).ReadInt(ProgressKeys.MultiPlyerGameDB));
    }
}
