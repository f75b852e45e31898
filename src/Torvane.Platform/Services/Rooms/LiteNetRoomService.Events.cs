/*
 * Handles what the network brings in: search packets and room answers outside a connection, join
 * requests, connects, game and start packets, and disconnects. LiteNetLib raises these through
 * Listener while Poll pumps its events, so the handlers share _room, _peer, _joining, _op and
 * _buffer with the public methods without a lock. A guest passes OnRequest, which accepts or
 * refuses the greeting, then OnConnected, which counts the guest in and starts the race once the
 * room is full. InboundGuard works earlier, on the receive thread, and shares nothing with the
 * handlers but the locked DropCounter. Malformed input is counted there and otherwise ignored.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;
using LiteNetLib.Layers;
using Torvane.Platform.Logging;

namespace Torvane.Platform.Services.Rooms;

public sealed partial class LiteNetRoomService
{
    // ---- Unconnected packets: searches and answers ------------------------------------------------

    private void OnUnconnected(IPEndPoint from, ReadOnlySpan<byte> packet)
    {
        if (!RoomProtocol.TryHeader(packet, out byte version, out var kind, out string problem))
        {
            _drops.Drop(from, problem);
            return;
        }
        switch (kind)
        {
            case RoomProtocol.Kind.Search:
                var search = new RoomPacketReader(packet);
                // A search is the header and the searcher's nonce, nothing more; trailing bytes
                // make it malformed.
                if (!search.UInt(out uint nonce) || !search.AtEnd) { _drops.Drop(from, "malformed search"); return; }
                // A search of another version is counted but still answered. The answer's header
                // tells the searcher which version runs here, and that is how its join by name can
                // end in VersionMismatch instead of NotFound.
                if (version != RoomProtocol.Version) _drops.Drop(from, $"a search of protocol {version}; answered with this game's version {RoomProtocol.Version}");
                if (_hosting && _room != null) Answer(from, nonce);
                break;
            case RoomProtocol.Kind.RoomInfo:
                if (version != RoomProtocol.Version)
                {
                    // Add is true the first time a sender is seen, so a room warns once per
                    // search; Begin clears the set. FinishSearch also reads the set to choose
                    // between VersionMismatch and NotFound.
                    if (_otherVersions.Add(from)) _log.Warning($"The room at {from} speaks protocol {version}; this game speaks {RoomProtocol.Version}. It is not listed.");
                    return;
                }
                ReadAnswer(from, packet);
                break;
            default:
                _drops.Drop(from, $"a {kind} packet outside a connection");
                break;
        }
    }

    /// <summary>
    /// Writes the fields in the order ReadAnswer reads them: nonce, open, players, max, name,
    /// level, host name. The nonce is the searcher's own, sent back so that it can match the answer
    /// to its search. The room's address is not in the packet, because the receiver takes it from
    /// the sender's endpoint.
    /// </summary>
    private void Answer(IPEndPoint to, uint nonce)
    {
        var room = _room!;
        RoomProtocol.Header(_buffer, RoomProtocol.Kind.RoomInfo);
        RoomProtocol.UInt(_buffer, nonce);
        _buffer.Add(room.IsOpen && !_started ? (byte)1 : (byte)0);
        _buffer.Add((byte)room.Players);
        _buffer.Add((byte)room.MaxPlayers);
        RoomProtocol.Text(_buffer, room.Name);
        RoomProtocol.Text(_buffer, room.Level);
        RoomProtocol.Text(_buffer, room.HostName);
        _net?.SendUnconnectedMessage(_buffer.ToArray(), to);
    }

    private void ReadAnswer(IPEndPoint from, ReadOnlySpan<byte> packet)
    {
        var r = new RoomPacketReader(packet);
        // The reads run left to right and stop at the first that fails, so their order is the
        // packet's layout. The ranges match what CreateRoom allows: 2 of 2 players is a valid full
        // room, while 3 of 2, or a room for 9, is dropped.
        if (!r.UInt(out uint nonce) || !r.Byte(out byte open) || !r.Byte(out byte players) || !r.Byte(out byte max)
            || !r.Text(out string name) || !r.Text(out string level) || !r.Text(out string host) || !r.AtEnd
            || open > 1 || max is < 2 or > 8 || players > max || name.Length == 0)
        {
            _drops.Drop(from, "malformed room answer");
            return;
        }
        // Answers to an older search, or to none, are not news.
        if (nonce != _nonce || _op is Operation.None or Operation.Joining) return;
        // Keyed by sender, so a second answer from the same endpoint replaces the first. That
        // endpoint also becomes the room's Host, which ConnectTo dials later.
        _found[from] = new RoomInfo(name, level, host, players, max, open == 1, from);
    }

    // ---- Connections ------------------------------------------------------------------------------

    private void OnRequest(ConnectionRequest request)
    {
        // Decides on a connection before a peer exists. The checks go from the packet to the room:
        // header, version, body, then name, state and space, and the first that fails gives the
        // guest its reason.
        var data = request.Data.GetRemainingBytesSpan();
        var from = request.RemoteEndPoint;
        if (!RoomProtocol.TryHeader(data, out byte version, out var kind, out string problem) || kind != RoomProtocol.Kind.Hello)
        {
            // The header can be sound and the kind still wrong; then there is no problem text, and
            // the log needs words of its own.
            _drops.Drop(from, kind != RoomProtocol.Kind.Hello && problem.Length == 0 ? "a connection without a greeting" : problem);
            Refuse(request, RoomError.BadArgument, "The greeting was not understood.");
            return;
        }
        // Compared before the body is read, since another version may lay its greeting out
        // differently and would then be refused as malformed rather than with the version reason.
        if (version != RoomProtocol.Version)
        {
            _log.Warning($"A player at {from} speaks protocol {version}; this room speaks {RoomProtocol.Version}. Refused.");
            Refuse(request, RoomError.VersionMismatch, $"The room runs another version of the game (protocol {RoomProtocol.Version}, yours {version}). Both players need the same version.");
            return;
        }
        var r = new RoomPacketReader(data);
        if (!r.Text(out string player) || !r.Text(out string roomName) || !r.AtEnd || player.Length == 0)
        {
            _drops.Drop(from, "malformed greeting");
            Refuse(request, RoomError.BadArgument, "The greeting was not understood.");
            return;
        }
        var room = _room;
        if (!_hosting || room == null) { Refuse(request, RoomError.NotFound, "There is no room here."); return; }
        // An empty room name matches whatever room is hosted here; JoinAt sends one because it
        // knows an address and no name.
        if (roomName.Length > 0 && !SameName(roomName, room.Name)) { Refuse(request, RoomError.NotFound, $"There is no room called '{roomName}' here."); return; }
        // Tested before the space check, so a running race with 2 of 2 players answers Closed, not
        // Full.
        if (_started || !room.IsOpen) { Refuse(request, RoomError.Closed, $"The room '{room.Name}' is closed."); return; }
        // _peer holds a single guest, so a taken _peer counts as full as well.
        if (room.Players >= room.MaxPlayers || _peer != null) { Refuse(request, RoomError.Full, $"The room '{room.Name}' is full."); return; }
        // The connect event carries a peer but no name, so the name waits here until OnConnected
        // copies it to _otherName.
        _pendingGuest = player;
        request.Accept();
    }

    /// <summary>
    /// Sends the reason along with the rejection as header, code byte and text, which ReadRefusal
    /// reads in the same order. The code travels as RoomError's number, so renumbering that enum
    /// changes what the two machines tell each other.
    /// </summary>
    private void Refuse(ConnectionRequest request, RoomError code, string message)
    {
        RoomProtocol.Header(_buffer, RoomProtocol.Kind.Refused);
        _buffer.Add((byte)code);
        RoomProtocol.Text(_buffer, message);
        request.Reject(_buffer.ToArray());
    }

    private void OnConnected(NetPeer peer)
    {
        // The same event reports a guest arriving and this player's own join succeeding; comparing
        // with _joining tells them apart.
        if (_hosting && _room != null && peer != _joining)
        {
            // Another guest may have been accepted before the first one's connect event was
            // delivered. The later one is cut off, and its disconnect event is ignored because it
            // never became _peer.
            if (_peer != null) { peer.Disconnect(); return; }
            _peer = peer;
            _otherName = _pendingGuest;
            _room = _room with { Players = _room.Players + 1 };
            _log.Info($"Player '{_otherName}' joined room '{_room.Name}'.");
            string guest = _otherName;
            Each(t => t.OnPlayerEnteredRoom(guest));
            // Runs after the entered callbacks, so targets know the guest before the race starts.
            // In a room for 2 the first guest raises Players from 1 to 2, and the race starts
            // within this same event.
            if (_room.Players >= _room.MaxPlayers) StartRace();
            return;
        }
        // A connection nobody waits for any more, for example after LeaveRoom cleared _joining, is
        // closed.
        if (peer != _joining || _joiningRoom == null) { peer.Disconnect(); return; }
        _joining = null;
        // The join is over and its state complete before targets are called, so a callback finds
        // the room in CurrentRoom and can make a new request without getting Busy.
        _op = Operation.None;
        _peer = peer;
        _localName = _opPlayer;
        _room = _joiningRoom with { Players = _joiningRoom.Players + 1 };
        var room = _room;
        Each(t => t.OnJoinedRoom(room));
    }

    private void StartRace()
    {
        // Keeps the record from before the change; its level and name are used below while _room
        // becomes the closed copy.
        var room = _room!;
        _started = true;
        _room = room with { IsOpen = false };
        RoomProtocol.Header(_buffer, RoomProtocol.Kind.Start);
        RoomProtocol.Text(_buffer, room.Level);
        RoomProtocol.Text(_buffer, _localName);
        RoomProtocol.Text(_buffer, _otherName);
        // Sent before the host's own callbacks run, so reliable game messages sent from those
        // callbacks reach the guest after the start packet, on the same ordered channel.
        SendTo(_peer!, reliable: true);
        var start = new RaceStart(room.Level, _localName, _otherName, LocalIsHost: true);
        _log.Info($"Room '{room.Name}' is full: the race {room.Level} starts.");
        Each(t => t.OnRaceStart(start));
    }

    private void OnReceive(NetPeer peer, ReadOnlySpan<byte> packet)
    {
        // Packets still queued from a peer that LeaveRoom let go end here too, because _peer is
        // already null.
        if (peer != _peer)
        {
            _drops.Drop(peer, "a packet from a peer outside the room");
            return;
        }
        if (!RoomProtocol.TryHeader(packet, out byte version, out var kind, out string problem))
        {
            _drops.Drop(peer, problem);
            return;
        }
        if (version != RoomProtocol.Version) { _drops.Drop(peer, $"protocol {version}"); return; }
        switch (kind)
        {
            case RoomProtocol.Kind.Game:
                var body = packet[RoomProtocol.HeaderSize..];
                if (body.Length > RoomProtocol.MaxGameMessage) { _drops.Drop(peer, $"oversized game message ({body.Length} bytes)"); return; }
                // Repeats the loop of Each, since a span cannot be captured by a lambda. The copy
                // of the list lets a target register or unregister during the call, and the catch
                // keeps one failing target from silencing the rest.
                foreach (var t in _targets.ToArray())
                {
                    try
                    {
                        t.OnMessage(body);
                    }
                    catch (Exception e)
                    {
                        _log.Error($"Room message handler of {t.GetType().Name} failed: {e.GetType().Name}: {e.Message}");
                    }
                }
                break;
            // Taken by a guest in a room, once. A second start, or one sent to a host, falls
            // through to the default case and is counted as unexpected.
            case RoomProtocol.Kind.Start when !_hosting && _room != null && !_started:
                var r = new RoomPacketReader(packet);
                if (!r.Text(out string level) || !r.Text(out string host) || !r.Text(out string guest) || !r.AtEnd || level.Length == 0)
                {
                    _drops.Drop(peer, "malformed start");
                    return;
                }
                _started = true;
                _otherName = host;
                // The host's words replace what the search found. After JoinAt, level and host
                // name were empty until now.
                _room = _room with { Level = level, HostName = host, IsOpen = false };
                var start = new RaceStart(level, host, guest, LocalIsHost: false);
                Each(t => t.OnRaceStart(start));
                break;
            default:
                _drops.Drop(peer, $"an unexpected {kind} packet");
                break;
        }
    }

    /// <summary>
    /// Sorts the peer into one of three cases: a join that did not succeed, the other player of the
    /// current room, or a peer already let go. LeaveRoom clears _peer and _joining before this
    /// event is delivered, so leaving by one's own choice reports nothing.
    /// </summary>
    private void OnDisconnected(NetPeer peer, DisconnectInfo info)
    {
        if (peer == _joining)
        {
            _joining = null;
            // Cleared before JoinFailed calls the targets, so that a callback can try another room
            // at once without being told Busy.
            _op = Operation.None;
            // A readable refusal passes on the host's own reason; a timeout or an unreadable
            // rejection becomes NoAnswer.
            if (info.Reason == DisconnectReason.ConnectionRejected && ReadRefusal(info, out var code, out string message))
            {
                JoinFailed(code, message);
            }
            else
            {
                JoinFailed(RoomError.NoAnswer, $"The room at {peer} did not answer ({info.Reason}).");
            }
            return;
        }
        if (peer != _peer) return;
        _peer = null;
        string cause = info.Reason is DisconnectReason.RemoteConnectionClose or DisconnectReason.DisconnectPeerCalled
            ? RoomLeaveCauses.Left
            : RoomLeaveCauses.LostConnection;
        // The log names the reason where the cause hides it: Timeout reads just "lost the
        // connection", while NetworkUnreachable reads "lost the connection (NetworkUnreachable)".
        string detail = info.Reason is DisconnectReason.RemoteConnectionClose or DisconnectReason.DisconnectPeerCalled or DisconnectReason.Timeout
            ? cause
            : $"{cause} ({info.Reason})";
        string other = _otherName;
        if (_hosting && _room != null)
        {
            // The host keeps its room, and the floor of 1 is the host itself. _started and IsOpen
            // stay as they are, so a room whose race has begun goes on refusing newcomers as
            // Closed.
            _room = _room with { Players = Math.Max(1, _room.Players - 1) };
            _log.Info($"Player '{other}' {detail}.");
            Each(t => t.OnPlayerLeftRoom(other, cause));
            return;
        }
        // For a guest the room ends with its host. The state is cleared first, so both callbacks
        // below already see no current room.
        _room = null;
        _started = false;
        _log.Info($"The host '{other}' {detail}.");
        Each(t => t.OnPlayerLeftRoom(other, cause));
        Each(t => t.OnDisconnected("the room's host " + detail));
    }

    /// <summary>
    /// False means the rejection held no usable reason, and the caller then reports NoAnswer.
    /// </summary>
    private static bool ReadRefusal(DisconnectInfo info, out RoomError code, out string message)
    {
        code = RoomError.NoAnswer;
        message = "";
        var reader = info.AdditionalData;
        if (reader == null || reader.IsNull) return false;
        var data = reader.GetRemainingBytesSpan();
        // The version is ignored on purpose: a refusal for VersionMismatch comes from a host of
        // another version and must still be readable.
        if (!RoomProtocol.TryHeader(data, out _, out var kind, out _) || kind != RoomProtocol.Kind.Refused) return false;
        var r = new RoomPacketReader(data);
        // The byte must be a RoomError member: 4 gives Full, while 0 or 200 is not defined and
        // makes the refusal unreadable.
        if (!r.Byte(out byte c) || !r.Text(out message) || !Enum.IsDefined((RoomError)c)) return false;
        code = (RoomError)c;
        return true;
    }

    /// <summary>Hands LiteNetLib's events to the service; every handler is guarded.</summary>
    private sealed class Listener(LiteNetRoomService service) : INetEventListener
    {
        public void OnPeerConnected(NetPeer peer) => service.OnConnected(peer);

        public void OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo) => service.OnDisconnected(peer, disconnectInfo);

        public void OnNetworkError(IPEndPoint endPoint, SocketError socketError)
        {
            // A search of a port where nobody hosts comes back as "connection refused" on loopback: not news.
            if (socketError is not (SocketError.ConnectionReset or SocketError.ConnectionRefused)) service._log.Warning($"Room network error with {endPoint}: {socketError}.");
        }

        /// <summary>
        /// The span points into LiteNetLib's reader, which AutoRecycle takes back after this call,
        /// so handlers must copy whatever they keep.
        /// </summary>
        public void OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channel, DeliveryMethod deliveryMethod) =>
            service.OnReceive(peer, reader.GetRemainingBytesSpan());

        public void OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType) =>
            service.OnUnconnected(remoteEndPoint, reader.GetRemainingBytesSpan());

        public void OnNetworkLatencyUpdate(NetPeer peer, int latency) { }

        public void OnConnectionRequest(ConnectionRequest request) => service.OnRequest(request);

        public void OnMessageDelivered(NetPeer peer, object userData) { }

        public void OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }

        public void OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }
    }

    /// <summary>Drops oversized datagrams before LiteNetLib reads them (runs on the receive thread).</summary>
    private sealed class InboundGuard(DropCounter drops) : PacketLayerBase(0)
    {
        /// <summary>The longest datagram taken: a room packet and LiteNetLib's own headers.</summary>
        private const int MaxDatagram = RoomProtocol.MaxPacket + 64;

        public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
        {
            // A datagram of exactly MaxDatagram bytes still passes.
            if (length <= MaxDatagram) return;
            drops.Drop(endPoint, $"oversized datagram ({length} bytes)");
            // A length of zero leaves LiteNetLib nothing to parse, so it discards the datagram.
            length = 0;
        }

        public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length) { }
    }

    /// <summary>
    /// Counts dropped packets: the first is logged at once with its sender and reason, later ones are
    /// summed and logged with their count at most every five seconds. Safe from any thread.
    /// </summary>
    private sealed class DropCounter(Log log)
    {
        /// <summary>
        /// Guards the fields below, since Drop is called from the receive thread by InboundGuard
        /// and from the polling thread by the handlers.
        /// </summary>
        private readonly object _lock = new();
        /// <summary>
        /// _total only grows; _unreported goes back to zero with each summary and leaves out the
        /// first drop, which gets its own line.
        /// </summary>
        private long _total, _unreported;
        private string _last = "";
        private bool _loggedFirst;
        private long _lastReport = Environment.TickCount64;

        public long Total { get { lock (_lock) return _total; } }

        /// <summary>
        /// Only records and never logs, which keeps log calls off the receive thread; Flush does
        /// the writing.
        /// </summary>
        public void Drop(EndPoint? from, string reason)
        {
            lock (_lock)
            {
                _total++;
                _last = $"from {from}: {reason}";
                if (!_loggedFirst)
                {
                    _loggedFirst = true;
                    _pendingFirst = _last;
                    // Returning here keeps the first drop out of the summary. After five drops
                    // Total is 5, one is logged by itself and the summary says 4 more.
                    return;
                }
                _unreported++;
            }
        }

        private string? _pendingFirst;

        /// <summary>
        /// Called by each Poll, and by Dispose with force to skip the five-second wait. One call
        /// reports either the first drop or a summary, and either one restarts the five seconds.
        /// </summary>
        public void Flush(bool force = false)
        {
            string? first = null, summary = null;
            lock (_lock)
            {
                if (_pendingFirst != null) { first = _pendingFirst; _pendingFirst = null; _lastReport = Environment.TickCount64; }
                else if (_unreported > 0 && (force || Environment.TickCount64 - _lastReport >= 5000))
                {
                    summary = $"Room service dropped {_unreported} more packet(s); the last {_last}.";
                    _unreported = 0;
                    _lastReport = Environment.TickCount64;
                }
            }
            // Logged after the lock is released, so a slow log does not hold up the receive thread
            // in Drop.
            if (first != null) log.Warning("Room service dropped a packet " + first + ".");
            if (summary != null) log.Warning(summary);
        }
    }
}
