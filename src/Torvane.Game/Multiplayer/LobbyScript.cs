using Torvane.Game.Content.Sounds;
using Torvane.Game.Core;
using System.Globalization;
using Torvane.Game.Data;
using Torvane.Platform.Scene;
using Torvane.Platform.Services.Rooms;
using Torvane.Platform.Ui;

namespace Torvane.Game.Multiplayer;

/// <summary>
/// The lobby: the player's name, the race level picker, creating a room and waiting 30 seconds for an
/// opponent, joining a room by name, at random or from the list, and the service's messages. It talks to
/// the engine's room service (<see cref="RoomSystem"/>) and answers its callbacks; when the room is full
/// both players load the chosen race.
/// </summary>
public sealed partial class LobbyScript : GameBehaviour, IRoomCallbacks
{
    /// <summary>The highest level picker index (nine levels, 0-based).</summary>
    public const int LastLevel = 8;

    /// <summary>The waiting countdown, in seconds.</summary>
    public const float WaitSeconds = 30f;

    public SceneObject? LobbyMenuPanel, CreateRoomPanel, JoinPrivateRoomPanel, JoinAvailableRoomPanel, LevelSelectionPanel;
    public TextInput? CreateRoom_EnterPlyerName, CreateRoom_EnterRoomName;
    public TextInput? PrivateRoom_EnterPlyerName, PrivateRoom_EnterRoomName;
    public TextInput? JoinAvailableRoom_EnterPlyerName;
    public SceneObject? RoomCreateEmptyNameMsg, JoinRoomEmptyNameMsg;
    public SceneObject? RoomNameAlreadyExistError, JoinRoomFullError, RandomJoinRoomAvailableError;
    public SceneObject? WaitForOtherPlayerMsg, NoUserFoundMsg;
    public Label? TimeShow;
    public float timer;
    public bool WaitBool;
    public SceneObject? LoadingPanel;
    public string roomName = "myRoom";
    public bool connectFailed;
    public int counter;
    public SceneObject? RightBtn, LeftBtn;
    public SceneObject?[] Image1 = new SceneObject?[9];
    public SceneObject?[] ImageText1 = new SceneObject?[9];
    public string Level1Name = GameScenes.RaceName(1), Level2Name = GameScenes.RaceName(2), Level3Name = GameScenes.RaceName(3);
    public string Level4Name = GameScenes.RaceName(4), Level5Name = GameScenes.RaceName(5), Level6Name = GameScenes.RaceName(6);
    public string Level7Name = GameScenes.RaceName(7), Level8Name = GameScenes.RaceName(8), Level9Name = GameScenes.RaceName(9);
    public List<Button?> ServerButtonRef = new();

    /// <summary>Makes one room button under <see cref="ButtonInsPanel"/> with the room's caption.</summary>
    public Func<SceneObject, string, Button>? RoomButtonTemplate;

    public SceneObject? ButtonInsPanel;
    public bool checklistonce = true;

    /// <summary>The click sound; the game's click when unset.</summary>
    public Platform.Audio.AudioClip? btn_click;

    /// <summary>The label on the join-failed panel that says why (another version, full, missing).</summary>
    public Label? JoinErrorDetail;

    /// <summary>The scene name of the chosen level, updated every frame (shared by the engine's lobby and race).</summary>
    public static string SceneNameGame(Platform.Engine engine) => engine.Statics<Chosen>().SceneNameGame;

    /// <summary>Per-engine "static" state of the lobby.</summary>
    public sealed class Chosen
    {
        public string SceneNameGame = GameScenes.RaceName(1);
    }

    private IRoomService? _rooms;
    private RoomInfo? _picked;
    private bool _activatedOnce;

    private IRoomService Rooms => _rooms ??= RoomSystem.Of(Engine).Service;

    // ---- Scene start ------------------------------------------------------------------------------

    protected override void OnCreate()
    {
        Store.WriteInt(ProgressKeys.MultiPlyerGameDB, 1);
        LoadingPanel?.SetActive(true);
    }

    protected override void OnEnable()
    {
        Rooms.AddCallbackTarget(this);
        if (_activatedOnce) return;
        _activatedOnce = true;
        Schedule(LoadingDisable, 0.5f);
        Engine.Repeatability.Break("the race rooms bring in other players' traffic as the network delivers it");
        if (!Rooms.IsConnected) Rooms.Connect();
    }

    protected override void OnDisable() => _rooms?.RemoveCallbackTarget(this);

    /// <summary>Lifts the loading cover and sets the countdown to 30 seconds.</summary>
    public void LoadingDisable()
    {
        LoadingPanel?.SetActive(false);
        timer = WaitSeconds;
    }

    // ---- Panels -----------------------------------------------------------------------------------

    private static void Show(SceneObject? panel) => panel?.SetActive(true);

    private static void Hide(params SceneObject?[] panels)
    {
        foreach (var p in panels) p?.SetActive(false);
    }

    private void Click() => ClickSound.Play(Engine, btn_click);

    public void CreateRoomBtn_Click()
    {
        Show(LevelSelectionPanel);
        Hide(LobbyMenuPanel, CreateRoomPanel, JoinPrivateRoomPanel, JoinAvailableRoomPanel);
        Click();
    }

    /// <summary>Going back from room creation returns to the level picker.</summary>
    public void CreateRoom_Back_Btn_Click() => CreateRoomBtn_Click();

    public void LevelSelection_StartBtn_Click()
    {
        Show(CreateRoomPanel);
        Hide(LobbyMenuPanel, JoinPrivateRoomPanel, JoinAvailableRoomPanel, LevelSelectionPanel);
        Click();
    }

    public void LevelSelection_BackBtn_Click()
    {
        Show(LobbyMenuPanel);
        Hide(CreateRoomPanel, JoinPrivateRoomPanel, JoinAvailableRoomPanel, LevelSelectionPanel);
        Click();
    }

    public void JoinPrivateRoomBtn_Click()
    {
        Show(JoinPrivateRoomPanel);
        Hide(LobbyMenuPanel, CreateRoomPanel, JoinAvailableRoomPanel);
        Click();
    }

    public void JoinPrivateRoom_Back_Btn_Click()
    {
        Show(LobbyMenuPanel);
        Hide(CreateRoomPanel, JoinPrivateRoomPanel, JoinAvailableRoomPanel);
    }

    public void JoinAvailbleRoomBtn_Click()
    {
        Show(JoinAvailableRoomPanel);
        Hide(LobbyMenuPanel, CreateRoomPanel, JoinPrivateRoomPanel);
        Click();
        RefreshRoomList();
    }

    public void JoinAvailbleRoom_Back_Btn_Click()
    {
        Show(LobbyMenuPanel);
        Hide(CreateRoomPanel, JoinPrivateRoomPanel, JoinAvailableRoomPanel);
        Click();
    }

    /// <summary>Joins any open room with space; the no-room message shows when there is none.</summary>
    public void JoinRandomRoomBtn_Click()
    {
        string name = PlayerName(JoinAvailableRoom_EnterPlyerName);
        if (Rooms.IsConnected)
        {
            Rooms.JoinRandomRoom(name);
            Show(LoadingPanel);
        }
        else
        {
            Show(RandomJoinRoomAvailableError);
        }
        Click();
    }

    public void RefreshBtn_Click()
    {
        RefreshRoomList();
        Click();
    }

    public void RoomCreateEmptyNameMSg_Ok_Button_Click() => Hide(RoomCreateEmptyNameMsg);

    public void PrivateRoomEmptyNameMSg_Ok_Button_Click() => Hide(JoinRoomEmptyNameMsg);

    public void RoomNameAlreadyExistErrorNameMSg_Ok_Button_Click() => Hide(RoomNameAlreadyExistError);

    public void JoinRoomFullErrorNameMSg_Ok_Button_Click() => Hide(JoinRoomFullError);

    public void RandomJoinRoomAvailableErrorNameMSg_Ok_Button_Click() => Hide(RandomJoinRoomAvailableError);

    /// <summary>Leaves any room and loads the menu (build index 1) at once.</summary>
    public void Menu_Back_Click()
    {
        Show(LoadingPanel);
        Rooms.LeaveRoom();
        Engine.Scenes.Load(GameScenes.MenuIndex);
        Click();
    }

    /// <summary>Leaves any room and reloads the lobby (the countdown starts from 30 again).</summary>
    public void RetryBtn_Click()
    {
        Show(LoadingPanel);
        Rooms.LeaveRoom();
        Engine.Scenes.Reload();
    }

    // ---- Create and join --------------------------------------------------------------------------

    /// <summary>
    /// The player's name: the input's text as typed, or "Guest" and a number 1..9998 when it is empty;
    /// written to "PlayerNameDB".
    /// </summary>
    public string PlayerName(TextInput? input)
    {
        string typed = input?.Text ?? "";
        string name = typed.Length == 0 ? "Guest" + Engine.Random.Range(1, 9999).ToString(CultureInfo.InvariantCulture) : typed;
        Store.WriteString(ProgressKeys.PlayerNameDB, name);
        return name;
    }

    public void CreateRoom_Click()
    {
        string room = CreateRoom_EnterRoomName?.Text ?? "";
        if (room.Length == 0)
        {
            Show(RoomCreateEmptyNameMsg);
            Click();
            return;
        }
        string player = PlayerName(CreateRoom_EnterPlyerName);
        Show(WaitForOtherPlayerMsg);
        WaitBool = true;
        Store.WriteString(ProgressKeys.RoomNameDB, room);
        roomName = Store.ReadString(ProgressKeys.RoomNameDB);
        Rooms.CreateRoom(roomName, player, SceneNameGame(Engine), maxPlayers: 2);
        Click();
    }

    public void JoinRoom_Click()
    {
        string room = PrivateRoom_EnterRoomName?.Text ?? "";
        if (room.Length == 0) Show(JoinRoomEmptyNameMsg);
        else Rooms.JoinRoom(room, PlayerName(PrivateRoom_EnterPlyerName));
        Click();
    }

    /// <summary>Joins the room picked from the list (a room button sets it first).</summary>
    public void JoinServerFromList()
    {
        string player = PlayerName(JoinAvailableRoom_EnterPlyerName);
        Show(LoadingPanel);
        if (_picked != null) Rooms.JoinRoom(_picked.Name, player);
        Click();
    }

    /// <summary>Clears the room list at once, then asks the service for the rooms there are.</summary>
    private void RefreshRoomList()
    {
        foreach (var b in ServerButtonRef)
        {
            if (b != null) Engine.Destroy(b.Object);
        }
        ServerButtonRef.Clear();
        ServerButtonRef = new List<Button?>();
        checklistonce = false;
        if (Rooms.IsConnected) Rooms.RefreshRoomList();
    }

    // ---- Level picker -----------------------------------------------------------------------------

    public void RightClick_Btn()
    {
        if (counter > LastLevel - 1)
        {
            RightBtn?.SetActive(false);
            LeftBtn?.SetActive(true);
            counter = LastLevel;
        }
        else
        {
            RightBtn?.SetActive(true);
            LeftBtn?.SetActive(true);
            counter += 1;
        }
        Click();
    }

    public void LeftClick_Btn()
    {
        if (counter <= 0)
        {
            LeftBtn?.SetActive(false);
            RightBtn?.SetActive(true);
            counter = 0;
        }
        else
        {
            RightBtn?.SetActive(true);
            LeftBtn?.SetActive(true);
            counter -= 1;
        }
        Click();
    }

    private string LevelName(int k) => k switch
    {
        0 => Level1Name, 1 => Level2Name, 2 => Level3Name, 3 => Level4Name, 4 => Level5Name,
        5 => Level6Name, 6 => Level7Name, 7 => Level8Name, _ => Level9Name,
    };

    // ---- Frame ------------------------------------------------------------------------------------

    protected override void OnFrame()
    {
        if (WaitBool)
        {
            timer -= Time.Delta;
            if (TimeShow != null) TimeShow.Text = ((int)MathF.Round(timer, MidpointRounding.ToEven)).ToString(CultureInfo.InvariantCulture);
            if (timer <= 0f)
            {
                WaitBool = false;
                Hide(WaitForOtherPlayerMsg);
                Show(NoUserFoundMsg);
                timer = 0f;
                // Nobody came: the room closes, so nobody joins a player who has stopped waiting.
                if (Rooms.CurrentRoom != null) Rooms.LeaveRoom();
            }
        }
        if (counter is >= 0 and <= LastLevel)
        {
            for (int k = 0; k <= LastLevel; k++)
            {
                if (k < Image1.Length) Image1[k]?.SetActive(k == counter);
                if (k < ImageText1.Length) ImageText1[k]?.SetActive(k == counter);
            }
            Engine.Statics<Chosen>().SceneNameGame = LevelName(counter);
        }
    }
}
