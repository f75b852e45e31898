/*
 * Runs room services over loopback UDP inside one test process. A test takes a port range from
 * FreePortRange, hands it to Service for a connecting service with a RoomRecorder attached, then
 * calls Pump until the recorded events satisfy its condition. The recorder turns callbacks into
 * short strings, so order and content can be compared as plain text.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Torvane.Platform.Logging;
using Torvane.Platform.Services.Rooms;

namespace Torvane.Platform.Tests.Rooms;

/// <summary>Records every room callback as a line of text.</summary>
public sealed class RoomRecorder : IRoomCallbacks
{
    public readonly List<string> Events = new();
    public readonly List<byte[]> Messages = new();
    public RaceStart? Start;
    public IReadOnlyList<RoomInfo> Rooms = [];

    public void OnConnectedToMaster() => Events.Add("connected");
    public void OnConnectionFail(string cause) => Events.Add("connect-failed");
    public void OnDisconnected(string cause) => Events.Add("disconnected");
    public void OnCreatedRoom(RoomInfo room) => Events.Add("created " + room.Name);
    public void OnCreateRoomFailed(RoomError code, string message) => Events.Add("create-failed " + code);
    public void OnJoinedRoom(RoomInfo room) => Events.Add("joined " + room.Name);
    public void OnJoinRoomFailed(RoomError code, string message) => Events.Add("join-failed " + code);
    public void OnJoinRandomFailed(RoomError code, string message) => Events.Add("random-failed " + code);
    /// <summary>
    /// Two rooms give text such as "list A:1/2,B:2/2", and an empty list gives "list " with its
    /// trailing space.
    /// </summary>
    public void OnRoomListUpdate(IReadOnlyList<RoomInfo> rooms) { Rooms = rooms; Events.Add("list " + string.Join(",", rooms.Select(r => $"{r.Name}:{r.Players}/{r.MaxPlayers}"))); }
    public void OnPlayerEnteredRoom(string playerName) => Events.Add("entered " + playerName);
    public void OnPlayerLeftRoom(string playerName, string cause) => Events.Add("left " + playerName);
    public void OnRaceStart(RaceStart start) { Start = start; Events.Add($"start {start.Level} {start.HostName} {start.GuestName}"); }
    /// <summary>
    /// The span cannot be stored beyond the call, so its bytes are copied into an array.
    /// </summary>
    public void OnMessage(ReadOnlySpan<byte> message) => Messages.Add(message.ToArray());
}

/// <summary>Room services on the loopback address, each test on a port range of its own.</summary>
public static class RoomTestKit
{
    /// <summary>
    /// Spreads test processes apart by process id: id 1234 starts at 20000 + 234 * 32 = 27488. The
    /// highest start is 51968, below the 60000 bound.
    /// </summary>
    private static int _next = 20000 + Environment.ProcessId % 1000 * 32;

    /// <summary>A range of <paramref name="count"/> ports that are free now.</summary>
    public static int FreePortRange(int count = 4)
    {
        var random = new Random();
        for (int attempt = 0; attempt < 200; attempt++)
        {
            // The atomic step is at least count + 1, so parallel calls with equal counts get
            // separate ranges until the counter wraps to 20000.
            int first = Interlocked.Add(ref _next, count + random.Next(1, 64));
            if (first + count > 60000) { Interlocked.Exchange(ref _next, 20000); continue; }
            if (Enumerable.Range(first, count).All(Free)) return first;
        }
        throw new InvalidOperationException("no free UDP port range");
    }

    /// <summary>
    /// Probes by binding and closes the socket on return, so the answer holds only for that moment.
    /// </summary>
    private static bool Free(int port)
    {
        try
        {
            using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            s.Bind(new IPEndPoint(IPAddress.Loopback, port));
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    public static (LiteNetRoomService Service, RoomRecorder Events, Log Log) Service(int firstPort, int count = 4)
    {
        var log = new Log { ToConsole = false, Capture = true };
        var service = new LiteNetRoomService(new RoomServiceSettings { FirstPort = firstPort, PortCount = count, SearchSeconds = 0.2, DisconnectTimeoutMs = 1500 }, log);
        var events = new RoomRecorder();
        service.AddCallbackTarget(events);
        // Connects after the recorder is attached, so it also hears callbacks raised during
        // Connect.
        service.Connect();
        return (service, events, log);
    }

    /// <summary>Polls the services until <paramref name="done"/> holds (at most <paramref name="seconds"/> of real time).</summary>
    public static bool Pump(Func<bool> done, double seconds, params IRoomService[] services)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds)
        {
            foreach (var s in services) s.Poll();
            if (done()) return true;
            Thread.Sleep(5);
        }
        // Checks once more for a condition met during the last sleep. With zero seconds this is
        // the only check and nothing is polled.
        return done();
    }
}
