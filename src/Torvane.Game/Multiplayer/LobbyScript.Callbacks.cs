/*
 * Turns the room service's callbacks into lobby panels, log lines, the clickable room list and the
 * race start. OnEnable registers the lobby as a callback target and OnDisable removes it. The
 * handlers share WaitBool with the countdown in OnFrame, and a room button passes its choice to
 * JoinServerFromList through _picked.
 */
using Torvane.Game.Core;
using Torvane.Game.Data;
using Torvane.Platform.Services.Rooms;

namespace Torvane.Game.Multiplayer;

/// <summary>The lobby's answers to the room service.</summary>
public sealed partial class LobbyScript
{
    public void OnJoinedRoom(RoomInfo room) => Log.Info("OnJoinedRoom");

    public void OnCreatedRoom(RoomInfo room) => Log.Info("OnCreatedRoom");

    public void OnCreateRoomFailed(RoomError code, string message)
    {
        // Stops the countdown in OnFrame, which would otherwise reach zero and show NoUserFoundMsg
        // for a room that was not created.
        WaitBool = false;
        Hide(WaitForOtherPlayerMsg);
        Show(RoomNameAlreadyExistError);
        Log.Info("OnCreateRoomFailed: creating a room fails when a room of that name already exists, even an invisible one; try another room name. (" + message + ")");
    }

    public void OnJoinRoomFailed(RoomError code, string message)
    {
        Hide(LoadingPanel);
        if (JoinErrorDetail != null) JoinErrorDetail.Text = Menu.Translations.Of(Engine).Get(RoomTexts.JoinError(code));
        Show(JoinRoomFullError);
        Log.Info("OnJoinRoomFailed: the room may not exist, may be full or may be closed. (" + message + ")");
    }

    public void OnJoinRandomFailed(RoomError code, string message)
    {
        Hide(LoadingPanel);
        Show(RandomJoinRoomAvailableError);
        Log.Info("OnJoinRandomFailed: no open, visible room with space was found. (" + message + ")");
    }

    public void OnDisconnected(string cause) => Log.Info("OnDisconnected: the connection to the room service ended (" + cause + ").");

    public void OnConnectionFail(string cause) => connectFailed = true;

    public void OnConnectedToMaster() => Log.Info("OnConnectedToMaster: the lobby must now be joined explicitly.");

    /// <summary>One button per room found, each joining its room through <see cref="JoinServerFromList"/>.</summary>
    public void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms)
    {
        // Without a template and a parent no button can be made, so the existing list is left as
        // it is.
        if (RoomButtonTemplate == null || ButtonInsPanel == null) return;
        foreach (var b in ServerButtonRef)
        {
            if (b != null) Engine.Destroy(b.Object);
        }
        ServerButtonRef.Clear();
        foreach (var room in rooms)
        {
            string caption = $"{room.Name}  ·  {RaceTitle(room.Level)}  ·  {room.Players}/{room.MaxPlayers}";
            var button = RoomButtonTemplate(ButtonInsPanel, caption);
            var picked = room;
            button.Interactable = room.CanJoin;
            button.Clicked += () =>
            {
                // Set before the call, because JoinServerFromList joins nothing while _picked is
                // null.
                _picked = picked;
                JoinServerFromList();
            };
            ServerButtonRef.Add(button);
        }
        checklistonce = true;
    }

    private static string RaceTitle(string scene)
    {
        // LevelOf counts from 1 and Courses from 0, so level 7 reads Courses[6], "Neon Strip". An
        // unknown scene gives 0 and is shown by its raw name.
        int level = RaceLevels.LevelOf(scene);
        return level == 0 ? scene : RaceLevels.Courses[level - 1].Title;
    }

    /// <summary>The room is full: both players load the race the host chose.</summary>
    public void OnRaceStart(RaceStart start)
    {
        // Ends the countdown first; at zero OnFrame would leave the room while the race loads.
        WaitBool = false;
        if (!RaceLevels.IsRaceScene(start.Level))
        {
            Log.Warning($"The room's race '{start.Level}' is not one of this game's race scenes; the room is left.");
            Rooms.LeaveRoom();
            Hide(LoadingPanel, WaitForOtherPlayerMsg);
            Show(JoinRoomFullError);
            return;
        }
        // Must be stored before the scene loads: RaceLink.OnStart reads it, and takes null to mean
        // a race without a room.
        RaceSession.Of(Engine).Start = start;
        Store.WriteInt(ProgressKeys.MultiPlyerGameDB, 1);
        Show(LoadingPanel);
        Engine.Scenes.Load(start.Level);
    }
}
