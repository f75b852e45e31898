/*
 * Runs real RoomService instances against each other over loopback UDP and checks the events they
 * report as short texts such as "joined Dunes". Service makes an instance with its event recorder
 * and log, and Pump runs the instances it is given until a condition holds or its seconds run out.
 * Whoever has to answer must therefore be among the pumped services. The tests cover the life of a
 * room, refusals, a vanished host, malformed packets and a client that speaks another protocol
 * version.
 */
using System.Net;
using System.Net.Sockets;
using Torvane.Platform.Services.Rooms;
using static Torvane.Platform.Tests.Rooms.RoomTestKit;

namespace Torvane.Platform.Tests.Rooms;

public class RoomServiceTests
{
    private const string Level = "MultiplayerBikeStuntLevel_3_Net";

    [Fact]
    public void Two_services_on_loopback_create_list_join_fill_and_part()
    {
        int first = FreePortRange();
        var (host, hostEvents, _) = Service(first);
        var (guest, guestEvents, _) = Service(first);
        var (third, thirdEvents, _) = Service(first);
        using (host) using (guest) using (third)
        {
            Assert.Contains("connected", hostEvents.Events);

            // An empty list, and a random join with nobody hosting.
            guest.RefreshRoomList();
            // An empty list is recorded as "list " with nothing after the space. Waiting for it
            // matters, because the replies arrive only while the service is pumped.
            Assert.True(Pump(() => guestEvents.Events.Contains("list "), 3, guest));
            guest.JoinRandomRoom("Ann");
            Assert.True(Pump(() => guestEvents.Events.Contains("random-failed NoRandomRoom"), 3, guest));
            guest.JoinRoom("Nowhere", "Ann");
            Assert.True(Pump(() => guestEvents.Events.Contains("join-failed NotFound"), 3, guest));

            host.CreateRoom("Dunes", "Bo", Level);
            Assert.True(Pump(() => hostEvents.Events.Contains("joined Dunes"), 3, host));
            // Compares the whole sequence, so it also fixes the order: the host hears that the
            // room was created before it hears that it joined.
            Assert.Equal(["connected", "created Dunes", "joined Dunes"], hostEvents.Events);
            Assert.True(host.IsHost);

            // The name is taken for a second room, whatever its case.
            third.CreateRoom("dunes", "Cy", Level);
            Assert.True(Pump(() => thirdEvents.Events.Contains("create-failed NameTaken"), 3, host, third));

            guest.RefreshRoomList();
            // The host counts as a player, and a room made without maxPlayers holds two.
            Assert.True(Pump(() => guestEvents.Events.Contains("list Dunes:1/2"), 3, host, guest));
            Assert.Equal(Level, guest.Rooms.Single().Level);

            guest.JoinRoom("DUNES", "Ann");
            // The second player fills the room, and that starts the race on both sides. The name
            // is found in any case, but the guest is told the host's spelling, "Dunes".
            Assert.True(Pump(() => guestEvents.Start != null && hostEvents.Start != null, 5, host, guest));
            Assert.Contains("joined Dunes", guestEvents.Events);
            Assert.Contains("entered Ann", hostEvents.Events);
            // Both sides get the same level and the same order of names, host first; only
            // LocalIsHost differs.
            Assert.Equal(new RaceStart(Level, "Bo", "Ann", LocalIsHost: true), hostEvents.Start);
            Assert.Equal(new RaceStart(Level, "Bo", "Ann", LocalIsHost: false), guestEvents.Start);

            // Full and closed once the race runs: neither by name nor at random.
            third.JoinRoom("Dunes", "Cy");
            // Waits for any join failure and checks the reason afterwards, so a wrong reason shows
            // up in the assertion instead of as a timeout.
            Assert.True(Pump(() => thirdEvents.Events.Any(e => e.StartsWith("join-failed")), 3, host, guest, third));
            Assert.Equal("join-failed Closed", thirdEvents.Events.Last());
            third.JoinRandomRoom("Cy");
            Assert.True(Pump(() => thirdEvents.Events.Contains("random-failed NoRandomRoom"), 3, host, guest, third));

            // Game messages both ways, reliable and not; one too long is not sent.
            host.Send([1, 2, 3], reliable: true);
            guest.Send([9], reliable: false);
            guest.Send(new byte[RoomProtocol.MaxGameMessage + 1], reliable: true);
            // The oversized message was sent after [9] and must not count, so one message on each
            // side is the complete result.
            Assert.True(Pump(() => guestEvents.Messages.Count == 1 && hostEvents.Messages.Count == 1, 3, host, guest));
            Assert.Equal([1, 2, 3], guestEvents.Messages[0]);
            Assert.Equal([9], hostEvents.Messages[0]);

            // The guest leaves: the host is told.
            guest.LeaveRoom();
            Assert.True(Pump(() => hostEvents.Events.Contains("left Ann"), 5, host, guest));
        }
    }

    [Fact]
    public void A_room_at_random_and_a_full_room_refuses_a_third_player()
    {
        int first = FreePortRange();
        var (host, hostEvents, _) = Service(first);
        var (a, aEvents, _) = Service(first);
        using (host) using (a)
        {
            // A room for three, so the room is still open when a second player is in it.
            host.CreateRoom("Harbour", "Bo", Level, maxPlayers: 3);
            Assert.True(Pump(() => hostEvents.Events.Contains("joined Harbour"), 3, host));
            a.JoinRandomRoom("Ann");
            // Two of three seats are taken here, so the join succeeds without filling the room.
            Assert.True(Pump(() => aEvents.Events.Contains("joined Harbour"), 5, host, a));
            Assert.Contains("entered Ann", hostEvents.Events);
        }

        // A host whose only seat is taken answers "full" to the next player, who asks it directly.
        int second = FreePortRange();
        var (h2, h2Events, _) = Service(second);
        var (g2, g2Events, _) = Service(second);
        var (late, lateEvents, _) = Service(second);
        using (h2) using (g2) using (late)
        {
            h2.CreateRoom("Pier", "Bo", Level);
            Assert.True(Pump(() => h2Events.Events.Contains("joined Pier"), 3, h2));
            g2.JoinRoom("Pier", "Ann");
            Assert.True(Pump(() => g2Events.Start != null, 5, h2, g2));
            // JoinAt goes straight to the host's port without searching for the room by name, so
            // the refusal comes from the host itself. The reason is Closed, because the race began
            // when the second player filled the room.
            late.JoinAt(new IPEndPoint(IPAddress.Loopback, h2.LocalPort), "Cy");
            Assert.True(Pump(() => lateEvents.Events.Any(e => e.StartsWith("join-failed")), 5, h2, g2, late));
            Assert.Equal("join-failed Closed", lateEvents.Events.Last());
        }
    }

    [Fact]
    public void A_host_that_goes_away_is_reported_to_the_guest_as_a_disconnect()
    {
        int first = FreePortRange();
        var (host, hostEvents, _) = Service(first);
        var (guest, guestEvents, _) = Service(first);
        // The host is left out of the using because it is disposed halfway through, as the event
        // under test.
        using (guest)
        {
            host.CreateRoom("Quay", "Bo", Level);
            Assert.True(Pump(() => hostEvents.Events.Contains("joined Quay"), 3, host));
            guest.JoinRoom("Quay", "Ann");
            Assert.True(Pump(() => guestEvents.Start != null, 5, host, guest));
            host.Dispose();
            // Only the guest is pumped from here on; it has to notice the loss by itself, report
            // the host as gone and clear its current room.
            Assert.True(Pump(() => guestEvents.Events.Contains("disconnected"), 5, guest));
            Assert.Contains("left Bo", guestEvents.Events);
            Assert.Null(guest.CurrentRoom);
        }
    }

    /// <summary>
    /// Most entries start with the protocol's own four letters, a version and a kind byte, so they
    /// get past the first checks and fail at a later one: a search cut short, an unknown kind, a
    /// foreign version, or a greeting sent without a connection.
    /// </summary>
    public static TheoryData<string, byte[]> Garbage => new()
    {
        { "random bytes", RandomBytes(40) },
        { "empty", [] },
        { "truncated header", "TVR"u8.ToArray() },
        { "truncated search", [.. "TVRM"u8, RoomProtocol.Version, 1, 7] },
        { "unknown kind", [.. "TVRM"u8, RoomProtocol.Version, 99, 0, 0, 0, 0] },
        { "oversized", RandomBytes(1400) },
        { "other version search", [.. "TVRM"u8, 77, 1, 1, 2, 3, 4] },
        { "greeting outside a connection", [.. "TVRM"u8, RoomProtocol.Version, 10, 3, 65, 66, 67] },
    };

    private static byte[] RandomBytes(int n)
    {
        var b = new byte[n];
        // Seeded with the length, so each run sends the same bytes and a failure can be repeated.
        new Random(n).NextBytes(b);
        return b;
    }

    [Theory]
    [MemberData(nameof(Garbage))]
    public void Garbage_at_a_hosting_port_leaves_the_room_usable(string what, byte[] packet)
    {
        int first = FreePortRange();
        var (host, hostEvents, log) = Service(first);
        var (guest, guestEvents, _) = Service(first);
        using (host) using (guest)
        {
            host.CreateRoom("Canyon", "Bo", Level);
            Assert.True(Pump(() => hostEvents.Events.Contains("joined Canyon"), 3, host));
            // Port 0 lets the system choose a free port for the sender.
            using (var raw = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
            {
                var to = new IPEndPoint(IPAddress.Loopback, host.LocalPort);
                // LiteNetLib's unconnected-message header, then the packet, and the packet bare.
                for (int i = 0; i < 20; i++)
                {
                    // Sent in both forms because the first byte decides how LiteNetLib treats a
                    // datagram: with the header the packet can reach the room code, bare it has to
                    // be sorted out earlier.
                    raw.Send([9, .. packet], packet.Length + 1, to);
                    raw.Send(packet, packet.Length, to);
                }
            }
            // The condition never holds, so this just runs the host for 0.3 s to take in the
            // packets before the guest joins.
            Pump(() => false, 0.3, host);
            guest.JoinRoom("Canyon", "Ann");
            // A complete join up to the start of the race is the proof that the room survived.
            Assert.True(Pump(() => guestEvents.Start != null, 5, host, guest), what);
            // The drop count is not required to rise for an empty packet or for the two named
            // cases.
            if (packet.Length > 0) Assert.True(host.DroppedPackets > 0 || what == "other version search" || what == "random bytes", what);
            Assert.DoesNotContain(log.Entries, e => e.Level == Torvane.Platform.Logging.LogLevel.Error);
        }
    }

    [Fact]
    public void A_greeting_of_another_protocol_version_is_refused_with_a_message()
    {
        int first = FreePortRange();
        var (host, hostEvents, log) = Service(first);
        using (host)
        {
            host.CreateRoom("Mesa", "Bo", Level);
            Assert.True(Pump(() => hostEvents.Events.Contains("joined Mesa"), 3, host));
            var listener = new LiteNetLib.EventBasedNetListener();
            string? refusal = null;
            // The host sends its reason along with the disconnect: the text is UTF-8 and begins
            // after 8 bytes.
            listener.PeerDisconnectedEvent += (_, info) =>
            {
                var data = info.AdditionalData.GetRemainingBytes();
                refusal = System.Text.Encoding.UTF8.GetString(data, 8, data.Length - 8);
            };
            var old = new LiteNetLib.NetManager(listener) { IPv6Enabled = false };
            old.Start(IPAddress.Loopback, IPAddress.IPv6Loopback, 0);
            try
            {
                // The 2 after the header is the version claimed, so this test needs
                // RoomProtocol.Version to be a different number.
                old.Connect(new IPEndPoint(IPAddress.Loopback, host.LocalPort), (byte[])[.. "TVRM"u8, 2, 10, 3, 65, 66, 67, 0]);
                // Pump runs only the host, so the condition polls the plain client itself; without
                // that its disconnect event would not be raised and refusal would stay null.
                Assert.True(Pump(() => { old.PollEvents(); return refusal != null; }, 5, host));
            }
            finally
            {
                // Stops the client even when an assertion throws, so its socket and threads do not
                // outlive the test.
                old.Stop();
            }
            Assert.Contains("another version of the game", refusal);
            Assert.Contains(log.Entries, e => e.Text.Contains("speaks protocol 2"));
        }
    }
}
