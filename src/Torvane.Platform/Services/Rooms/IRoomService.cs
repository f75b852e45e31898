using System.Net;

namespace Torvane.Platform.Services.Rooms;

/// <summary>
/// A realtime room service for two-player races: rooms are created, listed and joined by name; the
/// player who creates a room hosts it. Every outcome arrives as a call on the registered
/// <see cref="IRoomCallbacks"/> targets, on the main thread, from <see cref="Poll"/>. Nothing here
/// throws on bad input or on anything a peer sends.
/// </summary>
public interface IRoomService : IDisposable
{
    /// <summary>True once <see cref="Connect"/> has opened the service's socket.</summary>
    bool IsConnected { get; }

    /// <summary>The room this player is in (hosting or joined), or null.</summary>
    RoomInfo? CurrentRoom { get; }

    /// <summary>True while this player hosts <see cref="CurrentRoom"/>.</summary>
    bool IsHost { get; }

    /// <summary>The rooms found by the last <see cref="RefreshRoomList"/>, ordered by name.</summary>
    IReadOnlyList<RoomInfo> Rooms { get; }

    /// <summary>Registers a target for the service's callbacks; adding one twice has no effect.</summary>
    void AddCallbackTarget(IRoomCallbacks target);

    /// <summary>Unregisters a callback target; an unknown one is ignored.</summary>
    void RemoveCallbackTarget(IRoomCallbacks target);

    /// <summary>Opens the socket; calls <see cref="IRoomCallbacks.OnConnectedToMaster"/> or <see cref="IRoomCallbacks.OnConnectionFail"/>.</summary>
    void Connect();

    /// <summary>
    /// Creates and hosts a room for <paramref name="maxPlayers"/> players racing <paramref name="level"/>
    /// (a scene name). Refused through <see cref="IRoomCallbacks.OnCreateRoomFailed"/> when a room of that
    /// name is already reachable; otherwise <see cref="IRoomCallbacks.OnCreatedRoom"/> then
    /// <see cref="IRoomCallbacks.OnJoinedRoom"/>.
    /// </summary>
    void CreateRoom(string roomName, string playerName, string level, int maxPlayers = 2);

    /// <summary>Joins the room called <paramref name="roomName"/>; refused when it is missing, full or closed.</summary>
    void JoinRoom(string roomName, string playerName);

    /// <summary>Joins a room reached directly at <paramref name="host"/> (an address and port), whatever its name.</summary>
    void JoinAt(IPEndPoint host, string playerName);

    /// <summary>Joins any open room with space; <see cref="IRoomCallbacks.OnJoinRandomFailed"/> when there is none.</summary>
    void JoinRandomRoom(string playerName);

    /// <summary>Looks for rooms; <see cref="IRoomCallbacks.OnRoomListUpdate"/> reports them.</summary>
    void RefreshRoomList();

    /// <summary>Leaves the current room (a host closes it); the other player is told.</summary>
    void LeaveRoom();

    /// <summary>
    /// Sends a game message of at most <see cref="RoomProtocol.MaxGameMessage"/> bytes to the other
    /// player: reliable and in order, or unreliable and sequenced (older ones dropped). Ignored with a
    /// warning when too long or when nobody else is in the room.
    /// </summary>
    void Send(ReadOnlySpan<byte> message, bool reliable);

    /// <summary>Delivers what arrived since the last call as callbacks; call once a frame on the main thread.</summary>
    void Poll();
}

/// <summary>
/// What a room service reports. Every member has a do-nothing default, so a target implements only
/// what it handles. Calls arrive on the main thread, from <see cref="IRoomService.Poll"/>.
/// </summary>
public interface IRoomCallbacks
{
    /// <summary>The service's socket is open; rooms can be created, listed and joined.</summary>
    void OnConnectedToMaster() { }

    /// <summary>The service could not be reached (the socket could not be opened); <paramref name="cause"/> says why.</summary>
    void OnConnectionFail(string cause) { }

    /// <summary>The service's socket closed or the connection to the room ended; <paramref name="cause"/> says why.</summary>
    void OnDisconnected(string cause) { }

    /// <summary>This player created and now hosts <paramref name="room"/>.</summary>
    void OnCreatedRoom(RoomInfo room) { }

    /// <summary>Creating a room failed (its name is taken, or no port was free).</summary>
    void OnCreateRoomFailed(RoomError code, string message) { }

    /// <summary>This player is in <paramref name="room"/> (after creating or joining it).</summary>
    void OnJoinedRoom(RoomInfo room) { }

    /// <summary>Joining a named room failed (missing, full, closed, another version, no answer).</summary>
    void OnJoinRoomFailed(RoomError code, string message) { }

    /// <summary>Joining a random room failed: no open room with space.</summary>
    void OnJoinRandomFailed(RoomError code, string message) { }

    /// <summary>The rooms found by a refresh, ordered by name (possibly none).</summary>
    void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) { }

    /// <summary>Another player came into the room.</summary>
    void OnPlayerEnteredRoom(string playerName) { }

    /// <summary>The other player left the room or lost the connection: <paramref name="cause"/> is
    /// <see cref="RoomLeaveCauses.Left"/> or <see cref="RoomLeaveCauses.LostConnection"/>, for the game to put in its own words.</summary>
    void OnPlayerLeftRoom(string playerName, string cause) { }

    /// <summary>The room is full: both players load <see cref="RaceStart.Level"/> now.</summary>
    void OnRaceStart(RaceStart start) { }

    /// <summary>A game message from the other player (valid only during the call).</summary>
    void OnMessage(ReadOnlySpan<byte> message) { }
}

/// <summary>A room as the service lists it.</summary>
/// <param name="Name">The room's name, unique among reachable rooms.</param>
/// <param name="Level">The scene name of the race the room is for.</param>
/// <param name="HostName">The hosting player's name.</param>
/// <param name="Players">Players in the room now.</param>
/// <param name="MaxPlayers">Players the room takes.</param>
/// <param name="IsOpen">False once the race has started or the room is closing.</param>
/// <param name="Host">Where the room is reached.</param>
public sealed record RoomInfo(string Name, string Level, string HostName, int Players, int MaxPlayers, bool IsOpen, IPEndPoint Host)
{
    /// <summary>True when the room is open and has space for another player.</summary>
    public bool CanJoin => IsOpen && Players < MaxPlayers;
}

/// <summary>The start of a race, the same on both machines.</summary>
/// <param name="Level">Scene name of the race.</param>
/// <param name="HostName">Player 1 (the host).</param>
/// <param name="GuestName">Player 2 (the one who joined).</param>
/// <param name="LocalIsHost">True on the host's machine.</param>
public sealed record RaceStart(string Level, string HostName, string GuestName, bool LocalIsHost);

/// <summary>Why a room operation failed.</summary>
public enum RoomError
{
    /// <summary>The socket is not open.</summary>
    NotConnected = 1,

    /// <summary>A room of that name already exists.</summary>
    NameTaken,

    /// <summary>No room of that name was found.</summary>
    NotFound,

    /// <summary>The room has no space left.</summary>
    Full,

    /// <summary>The room takes no more players.</summary>
    Closed,

    /// <summary>The room's game speaks another protocol version.</summary>
    VersionMismatch,

    /// <summary>The room did not answer in time.</summary>
    NoAnswer,

    /// <summary>No open room with space was found.</summary>
    NoRandomRoom,

    /// <summary>A name or level was empty, too long or not text.</summary>
    BadArgument,

    /// <summary>No port of the service's range was free to host on.</summary>
    NoFreePort,

    /// <summary>Another operation is still running.</summary>
    Busy,
}

/// <summary>Why the other player is gone (<see cref="IRoomCallbacks.OnPlayerLeftRoom"/>); the details go to the log.</summary>
public static class RoomLeaveCauses
{
    /// <summary>The other player left the room (closed the connection).</summary>
    public const string Left = "left the room";

    /// <summary>The connection to the other player timed out or broke.</summary>
    public const string LostConnection = "lost the connection";
}
