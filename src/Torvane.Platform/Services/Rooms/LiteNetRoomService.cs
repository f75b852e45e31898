/*
 * Runs room requests as a small state machine driven by Poll. Create, join by name, join random
 * and list each call Begin, which sends a search; answers gather in _found until the search time
 * is over, and FinishSearch then lists, hosts or connects. JoinAt skips the search and goes
 * straight to ConnectTo. _op holds the one running request, and Ready turns new ones away while it
 * is busy. Connect must come first, and the public methods and Poll belong on one thread, because
 * their shared fields have no lock.
 */
using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using Torvane.Platform.Logging;

namespace Torvane.Platform.Services.Rooms;

/// <summary>
/// The room service over LiteNetLib (UDP). The player who creates a room hosts it on the first free
/// port of <see cref="RoomServiceSettings.FirstPort"/>'s range; searches ask every port of the range on
/// the loopback address, the <see cref="RoomServiceSettings.Hosts"/> named and, only with
/// <see cref="RoomServiceSettings.LanAnnouncement"/>, the local network by broadcast. The joining
/// player's greeting carries the protocol version, its name and the room's name; the host refuses it
/// with a reason when the versions differ or the room is full or closed. When the room is full the host
/// tells the guest to start, and both report <see cref="IRoomCallbacks.OnRaceStart"/>. LiteNetLib
/// receives on its own thread; its events wait in a queue until <see cref="Poll"/> delivers them on the
/// caller's thread.
/// </summary>
public sealed partial class LiteNetRoomService : IRoomService
{
    /// <summary>
    /// Create, JoinByName, JoinRandom and List are searches that end by the clock. Joining has no
    /// end time here; it waits for the connect or disconnect event.
    /// </summary>
    private enum Operation { None, Create, JoinByName, JoinRandom, List, Joining }

    private readonly RoomServiceSettings _settings;
    private readonly Log _log;
    private readonly List<IRoomCallbacks> _targets = new();
    /// <summary>
    /// Scratch space for each outgoing packet. It is refilled for the next one, so senders hand
    /// over a ToArray copy.
    /// </summary>
    private readonly List<byte> _buffer = new();
    /// <summary>
    /// Answers to the current search, by sender; Begin empties it.
    /// </summary>
    private readonly Dictionary<IPEndPoint, RoomInfo> _found = new();
    private readonly HashSet<IPEndPoint> _otherVersions = new();
    /// <summary>
    /// A stopwatch rather than the time of day, so changing the system clock cannot stretch or cut
    /// a search.
    /// </summary>
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly DropCounter _drops;

    private NetManager? _net;
    /// <summary>
    /// True once the socket sits on a port of the settings' range, where searches look. A socket
    /// opened by Connect has an arbitrary port and cannot be found there.
    /// </summary>
    private bool _boundToRange;
    /// <summary>
    /// Replaced as a whole when a list search ends, so a list handed out earlier does not change.
    /// </summary>
    private List<RoomInfo> _rooms = new();

    private Operation _op;
    private string _opRoom = "", _opPlayer = "", _opLevel = "";
    private int _opMax = 2;
    /// <summary>
    /// Marks the current search; ReadAnswer ignores answers that carry another number.
    /// </summary>
    private uint _nonce;
    private double _searchEnds;
    /// <summary>
    /// The outgoing connection not yet settled. On success it moves to _peer; on failure or
    /// LeaveRoom it becomes null.
    /// </summary>
    private NetPeer? _joining;

    /// <summary>
    /// An immutable record: changes replace it with a copy, so a room passed to a callback stays as
    /// it was.
    /// </summary>
    private RoomInfo? _room;
    private bool _hosting;
    private bool _started;
    private NetPeer? _peer;
    private string _localName = "", _otherName = "";
    private string _pendingGuest = "";

    /// <summary>A service with <paramref name="settings"/>, logging to <paramref name="log"/>; nothing is opened until <see cref="Connect"/>.</summary>
    public LiteNetRoomService(RoomServiceSettings settings, Log log)
    {
        _settings = settings;
        _log = log;
        _drops = new DropCounter(log);
        _nonce = (uint)Environment.TickCount;
    }

    /// <inheritdoc />
    public bool IsConnected => _net is { IsRunning: true };

    /// <inheritdoc />
    public RoomInfo? CurrentRoom => _room;

    /// <inheritdoc />
    public bool IsHost => _hosting;

    /// <inheritdoc />
    public IReadOnlyList<RoomInfo> Rooms => _rooms;

    /// <summary>The UDP port this service is bound to, or 0 before <see cref="Connect"/>.</summary>
    public int LocalPort => _net?.LocalPort ?? 0;

    /// <summary>Packets dropped as malformed, oversized or of another version since the start.</summary>
    public long DroppedPackets => _drops.Total;

    /// <inheritdoc />
    public void AddCallbackTarget(IRoomCallbacks target)
    {
        if (!_targets.Contains(target)) _targets.Add(target);
    }

    /// <inheritdoc />
    public void RemoveCallbackTarget(IRoomCallbacks target) => _targets.Remove(target);

    /// <inheritdoc />
    public void Connect()
    {
        if (IsConnected)
        {
            // An already open socket is kept, and the success callback is simply repeated. These
            // callbacks run inside Connect itself, not in a later Poll.
            Each(t => t.OnConnectedToMaster());
            return;
        }
        // Port 0 lets the system pick one, which is enough for searching and joining; Host moves
        // to the range when a room is made.
        if (Open(port: 0)) Each(t => t.OnConnectedToMaster());
        else Each(t => t.OnConnectionFail("the network socket could not be opened"));
    }

    /// <summary>Loopback only, unless the player let the game onto the network (<see cref="RoomServiceSettings.LanPermitted"/>) or named a host elsewhere.</summary>
    private IPAddress BindAddress =>
        _settings.LanPermitted || _settings.Hosts.Any(h => !IPAddress.IsLoopback(h.Address)) ? IPAddress.Any : IPAddress.Loopback;

    /// <summary>Starts LiteNetLib on <paramref name="port"/> (0: any); false when the port is taken.</summary>
    private bool Open(int port)
    {
        // The new socket is started before the old one is stopped, so a failed attempt leaves the
        // service connected as it was. Host relies on this when it tries port after port.
        var net = new NetManager(new Listener(this), new InboundGuard(_drops))
        {
            UnconnectedMessagesEnabled = true,
            BroadcastReceiveEnabled = _settings.LanAnnouncement,
            IPv6Enabled = false,
            DisconnectTimeout = _settings.DisconnectTimeoutMs,
            MaxConnectAttempts = 6,
            ReconnectDelay = 500,
            AutoRecycle = true,
            MtuDiscovery = false,
        };
        bool ok;
        try
        {
            ok = net.Start(BindAddress, IPAddress.IPv6Loopback, port);
        }
        catch (Exception e) when (e is SocketException or InvalidOperationException)
        {
            // A taken port is an expected outcome while Host walks the range, so it becomes false
            // instead of an exception.
            ok = false;
        }
        if (!ok)
        {
            net.Stop();
            return false;
        }
        // Stopping the old manager also ends its connections. Host gets here only through
        // CreateRoom, which is refused while in a room.
        _net?.Stop();
        _net = net;
        _boundToRange = port != 0;
        return true;
    }

    // ---- Operations -------------------------------------------------------------------------------

    /// <inheritdoc />
    public void CreateRoom(string roomName, string playerName, string level, int maxPlayers = 2)
    {
        // A refusal calls the targets before this method returns; an accepted request reports from
        // a later Poll.
        if (!Ready(out var why, create: true)) { Each(t => t.OnCreateRoomFailed(why.Code, why.Message)); return; }
        if (!Usable(roomName) || !Usable(playerName) || !Usable(level) || maxPlayers is < 2 or > 8)
        {
            Each(t => t.OnCreateRoomFailed(RoomError.BadArgument, "A room needs a name, a player name and a level, each of 1 to 64 bytes of text."));
            return;
        }
        // Creating starts with a search, because the name must be known to be free; Host runs when
        // the search ends without finding it.
        Begin(Operation.Create, roomName, playerName);
        _opLevel = level;
        _opMax = maxPlayers;
    }

    /// <inheritdoc />
    public void JoinRoom(string roomName, string playerName)
    {
        if (!Ready(out var why)) { Each(t => t.OnJoinRoomFailed(why.Code, why.Message)); return; }
        if (!Usable(roomName) || !Usable(playerName))
        {
            Each(t => t.OnJoinRoomFailed(RoomError.BadArgument, "Joining needs a room name and a player name of 1 to 64 bytes of text."));
            return;
        }
        Begin(Operation.JoinByName, roomName, playerName);
    }

    /// <inheritdoc />
    public void JoinRandomRoom(string playerName)
    {
        if (!Ready(out var why)) { Each(t => t.OnJoinRandomFailed(why.Code, why.Message)); return; }
        if (!Usable(playerName))
        {
            Each(t => t.OnJoinRandomFailed(RoomError.BadArgument, "Joining needs a player name of 1 to 64 bytes of text."));
            return;
        }
        Begin(Operation.JoinRandom, "", playerName);
    }

    /// <inheritdoc />
    public void JoinAt(IPEndPoint host, string playerName)
    {
        if (!Ready(out var why)) { Each(t => t.OnJoinRoomFailed(why.Code, why.Message)); return; }
        if (!Usable(playerName))
        {
            Each(t => t.OnJoinRoomFailed(RoomError.BadArgument, "Joining needs a player name of 1 to 64 bytes of text."));
            return;
        }
        _opPlayer = playerName;
        _opRoom = "";
        ConnectTo(new RoomInfo("", "", "", 1, 2, true, host));
    }

    /// <inheritdoc />
    public void RefreshRoomList()
    {
        if (!Ready(out var why))
        {
            // Listing has no failure callback, so a refused refresh shows in the log alone.
            _log.Warning("Room list not refreshed: " + why.Message);
            return;
        }
        Begin(Operation.List, "", "");
    }

    /// <inheritdoc />
    public void LeaveRoom()
    {
        // A search that has not yet led to a room or a connection is not cancelled here; it runs
        // on to its result.
        if (_room == null && _joining == null) return;
        var leaving = _peer;
        // Cleared before disconnecting, so the disconnect event finds no matching peer and this
        // player gets no OnPlayerLeftRoom for its own leaving.
        _peer = null;
        _joining?.Disconnect();
        _joining = null;
        leaving?.Disconnect();
        if (_hosting) _log.Info($"Room '{_room?.Name}' closed.");
        // The socket stays open and keeps its port, so the next room can be searched for or hosted
        // without another Connect.
        _room = null;
        _hosting = false;
        _started = false;
        _op = Operation.None;
    }

    /// <inheritdoc />
    public void Send(ReadOnlySpan<byte> message, bool reliable)
    {
        if (message.Length > RoomProtocol.MaxGameMessage)
        {
            _log.Warning($"A game message of {message.Length} bytes was not sent: the most is {RoomProtocol.MaxGameMessage}.");
            return;
        }
        if (_peer == null) return;
        RoomProtocol.Header(_buffer, RoomProtocol.Kind.Game);
        foreach (byte b in message) _buffer.Add(b);
        SendTo(_peer, reliable);
    }

    /// <summary>
    /// Sends whatever the caller has just built in _buffer, so nothing may write to it in between.
    /// A failed send is logged and not thrown.
    /// </summary>
    private void SendTo(NetPeer peer, bool reliable)
    {
        var bytes = _buffer.ToArray();
        try
        {
            peer.Send(bytes, 0, reliable ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Sequenced);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or SocketException)
        {
            _log.Warning("A room packet could not be sent: " + e.Message);
        }
    }

    private readonly record struct Refusal(RoomError Code, string Message);

    /// <summary>
    /// Gate for each request: why is filled on refusal and left at default otherwise. The in-a-room
    /// test applies to create alone.
    /// </summary>
    private bool Ready(out Refusal why, bool create = false)
    {
        if (!IsConnected) { why = new(RoomError.NotConnected, "The room service is not connected."); return false; }
        // A running list search does not block. The new request takes over its state, and the
        // interrupted refresh then brings no OnRoomListUpdate.
        if (_op != Operation.None && _op != Operation.List) { why = new(RoomError.Busy, "Another room request is still running."); return false; }
        if (_room != null && create) { why = new(RoomError.Busy, "This player is already in a room."); return false; }
        why = default;
        return true;
    }

    /// <summary>
    /// Counts UTF-8 bytes, not characters, because that is what the packet holds: 40 letters "é"
    /// take 80 bytes and fail the 64 that the error texts name. Text of spaces alone or with
    /// control characters fails too.
    /// </summary>
    private static bool Usable(string? text) =>
        !string.IsNullOrWhiteSpace(text) && System.Text.Encoding.UTF8.GetByteCount(text) <= RoomProtocol.MaxText && !text.Any(char.IsControl);

    /// <summary>Starts a search; the operation finishes when it ends.</summary>
    private void Begin(Operation op, string room, string player)
    {
        _op = op;
        _opRoom = room;
        _opPlayer = player;
        // Old finds must go before the new nonce is sent, or rooms that have since closed would
        // count as answers to this search.
        _found.Clear();
        _otherVersions.Clear();
        _nonce++;
        _searchEnds = Now + _settings.SearchSeconds;
        RoomProtocol.Header(_buffer, RoomProtocol.Kind.Search);
        RoomProtocol.UInt(_buffer, _nonce);
        var packet = _buffer.ToArray();
        var net = _net!;
        // A service on the range skips its own port, so it does not find its own room. -1 equals
        // no port, so nothing is skipped otherwise.
        int own = _boundToRange ? net.LocalPort : -1;
        foreach (int port in _settings.Ports())
        {
            if (port == own) continue;
            net.SendUnconnectedMessage(packet, new IPEndPoint(IPAddress.Loopback, port));
        }
        foreach (var host in _settings.Hosts) net.SendUnconnectedMessage(packet, host);
        if (_settings.LanAnnouncement)
        {
            // A broadcast goes to one port at a time, so it is repeated across the range.
            foreach (int port in _settings.Ports()) net.SendBroadcast(packet, port);
        }
    }

    private double Now => _clock.Elapsed.TotalSeconds;

    /// <inheritdoc />
    public void Poll()
    {
        // Null before Connect and after Dispose, when there is nothing to deliver.
        var net = _net;
        if (net == null) return;
        try
        {
            net.PollEvents();
        }
        catch (Exception e)
        {
            // A callback target that throws must not stop the service; it is logged and the rest goes on.
            _log.Error("A room callback failed: " + e.GetType().Name + ": " + e.Message);
        }
        // The "or" patterns bind tighter than &&, so the time test applies to all four searches.
        // Events were pumped just above, so answers already received still count. The search ends
        // at the first Poll past its time.
        if (_op is Operation.Create or Operation.JoinByName or Operation.JoinRandom or Operation.List && Now >= _searchEnds) FinishSearch();
        _drops.Flush();
    }

    private void FinishSearch()
    {
        var op = _op;
        // Cleared before the callbacks, so a target can start its next request from inside one.
        _op = Operation.None;
        // Sorted by ordinal name, which fixes both the listing and the pick below when several
        // rooms fit.
        var rooms = _found.Values.OrderBy(r => r.Name, StringComparer.Ordinal).ToList();
        switch (op)
        {
            case Operation.List:
                _rooms = rooms;
                Each(t => t.OnRoomListUpdate(_rooms));
                break;
            case Operation.Create:
                if (rooms.Any(r => SameName(r.Name, _opRoom)))
                {
                    Each(t => t.OnCreateRoomFailed(RoomError.NameTaken, $"A room called '{_opRoom}' already exists."));
                    break;
                }
                Host();
                break;
            case Operation.JoinByName:
            {
                var room = rooms.FirstOrDefault(r => SameName(r.Name, _opRoom));
                if (room == null)
                {
                    // Decides only what to say when no room matched: a room of another version was
                    // heard but its name was not read, so the text does not claim it was the
                    // wanted one.
                    if (_otherVersions.Count > 0)
                        Each(t => t.OnJoinRoomFailed(RoomError.VersionMismatch, $"No room called '{_opRoom}' speaks this game's version; a room of another version answered. Both players need the same game version."));
                    else
                        Each(t => t.OnJoinRoomFailed(RoomError.NotFound, $"There is no room called '{_opRoom}'."));
                }
                else if (!room.IsOpen) Each(t => t.OnJoinRoomFailed(RoomError.Closed, $"The room '{room.Name}' is closed."));
                else if (!room.CanJoin) Each(t => t.OnJoinRoomFailed(RoomError.Full, $"The room '{room.Name}' is full."));
                else ConnectTo(room);
                break;
            }
            case Operation.JoinRandom:
            {
                // Takes the first room in name order that has space, with no chance involved: if
                // "A" is full and "B" is open, it joins "B".
                var room = rooms.FirstOrDefault(r => r.CanJoin);
                if (room == null) Each(t => t.OnJoinRandomFailed(RoomError.NoRandomRoom, "No open room with space was found."));
                else
                {
                    // The greeting names the room found, so the host can refuse if it runs a
                    // different one by now.
                    _opRoom = room.Name;
                    ConnectTo(room, random: true);
                }
                break;
            }
        }
    }

    /// <summary>
    /// Ignores case in the search and in the host's greeting check alike, so "Race" and "race" are
    /// one room on both sides.
    /// </summary>
    private static bool SameName(string a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Sends a failed join to OnJoinRandomFailed or OnJoinRoomFailed; set by each ConnectTo,
    /// because _op no longer tells them apart once it is Joining.
    /// </summary>
    private bool _joiningRandom;
    /// <summary>
    /// The room being dialled, from which OnConnected builds the current room.
    /// </summary>
    private RoomInfo? _joiningRoom;

    private void ConnectTo(RoomInfo room, bool random = false)
    {
        // Player name, then room name, the order in which OnRequest reads them.
        RoomProtocol.Header(_buffer, RoomProtocol.Kind.Hello);
        RoomProtocol.Text(_buffer, _opPlayer);
        RoomProtocol.Text(_buffer, _opRoom);
        _op = Operation.Joining;
        _joiningRandom = random;
        _joiningRoom = room;
        // This only begins the attempt. The outcome arrives through Poll, as OnConnected or
        // OnDisconnected.
        _joining = _net!.Connect(room.Host, _buffer.ToArray());
        if (_joining == null)
        {
            // With no peer there will be no event to end the operation; left at Joining, Ready
            // would answer Busy to what follows.
            _op = Operation.None;
            JoinFailed(RoomError.NoAnswer, $"The room at {room.Host} cannot be reached.");
        }
    }

    private void JoinFailed(RoomError code, string message)
    {
        if (_joiningRandom) Each(t => t.OnJoinRandomFailed(code, message));
        else Each(t => t.OnJoinRoomFailed(code, message));
    }

    /// <summary>Binds the first free port of the range and opens the room.</summary>
    private void Host()
    {
        // A socket already on the range is used again, so later rooms of this service keep the
        // same port.
        if (!_boundToRange)
        {
            bool bound = false;
            foreach (int port in _settings.Ports())
            {
                if (Open(port)) { bound = true; break; }
            }
            if (!bound)
            {
                // The last port is FirstPort + PortCount - 1: with 5000 and 4 the text reads
                // 5000..5003. The earlier socket is still open, so joining and searching go on
                // working.
                Each(t => t.OnCreateRoomFailed(RoomError.NoFreePort, $"No port of {_settings.FirstPort}..{_settings.FirstPort + _settings.PortCount - 1} is free to host a room on."));
                return;
            }
        }
        _hosting = true;
        _started = false;
        _localName = _opPlayer;
        // Players starts at 1, the host. The loopback address is this player's own view; others
        // use the endpoint the answer came from.
        _room = new RoomInfo(_opRoom, _opLevel, _opPlayer, 1, _opMax, true, new IPEndPoint(IPAddress.Loopback, _net!.LocalPort));
        _log.Info(string.Create(CultureInfo.InvariantCulture, $"Room '{_room.Name}' hosted on port {_net.LocalPort} for {_room.Level}."));
        var room = _room;
        Each(t => t.OnCreatedRoom(room));
        Each(t => t.OnJoinedRoom(room));
    }

    /// <summary>
    /// Calls a snapshot of the targets, so one may add or remove itself meanwhile, and catches per
    /// target, so a failure does not keep the others from hearing the event.
    /// </summary>
    private void Each(Action<IRoomCallbacks> call)
    {
        foreach (var t in _targets.ToArray())
        {
            try
            {
                call(t);
            }
            catch (Exception e)
            {
                _log.Error($"Room callback of {t.GetType().Name} failed: {e.GetType().Name}: {e.Message}");
            }
        }
    }

    /// <summary>Closes the socket; the other player sees the connection end.</summary>
    public void Dispose()
    {
        // Peers are disconnected while the socket still works. With _net null, Poll returns at
        // once, so events not yet delivered are not reported.
        _net?.DisconnectAll();
        _net?.Stop();
        _net = null;
        // Poll no longer flushes after this, so drops still uncounted in the log are written
        // without waiting out the five seconds.
        _drops.Flush(force: true);
    }
}
