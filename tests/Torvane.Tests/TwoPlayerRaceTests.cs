using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Torvane.Tests;

/// <summary>
/// Two games on one machine race each other over the loopback address: one creates a room (after
/// garbage was thrown at its port), the other joins it by name, both driven by input scripts; both
/// bikes ride to the finish with the autopilot and both games print the same race summary. It runs
/// with the other tests that set the process's asset root, so it never starts a game while one is set.
/// </summary>
[Collection("console")]
public class TwoPlayerRaceTests
{
    private static int FreePorts(int count)
    {
        var random = new Random();
        for (int attempt = 0; attempt < 100; attempt++)
        {
            int first = random.Next(60000, 60990);
            bool free = Enumerable.Range(first, count).All(p =>
            {
                try
                {
                    using var s = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
                    s.Bind(new IPEndPoint(IPAddress.Loopback, p));
                    return true;
                }
                catch (SocketException)
                {
                    return false;
                }
            });
            if (free) return first;
        }
        throw new InvalidOperationException("no free UDP ports");
    }

    private static Process Start(string dir, string name, string script, int port)
    {
        string scriptFile = Path.Combine(dir, name + ".txt");
        File.WriteAllText(scriptFile, script);
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[]
        {
            Path.Combine(AppContext.BaseDirectory, "torvane.dll"), "--headless", "--realtime", "--lobby", "--autopilot",
            "--data-dir", Path.Combine(dir, name), "--room-port", port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--script", scriptFile, "--seconds", "220", "--log-level", "info",
        }) info.ArgumentList.Add(a);
        // Other tests of this process point the game at test courses; these games ride the real ones.
        info.Environment.Remove("TORVANE_ASSETS");
        var process = Process.Start(info)!;
        // Two games at the wall clock's pace need little; below normal, they leave the machine to runs that time themselves.
        try
        {
            process.PriorityClass = ProcessPriorityClass.BelowNormal;
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception or PlatformNotSupportedException)
        {
            // The priority is a courtesy; the race runs either way.
        }
        return process;
    }

    [Fact]
    public async Task Host_and_guest_race_to_the_finish_and_report_the_same_result()
    {
        string dir = Path.Combine(Path.GetTempPath(), "torvane-race-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        int port = FreePorts(4);
        var host = Start(dir, "host", """
            wait 1.5
            click LobbyCanvas/LobbyMenuPanel/CreateRoomBtn
            click LobbyCanvas/LevelSelectionPanel/RightBtn
            wait 0.1
            click LobbyCanvas/LevelSelectionPanel/RightBtn
            wait 0.1
            click LobbyCanvas/LevelSelectionPanel/StartBtn
            click LobbyCanvas/CreateRoomPanel/RoomName
            type Dunes
            click LobbyCanvas/CreateRoomPanel/PlayerName
            type Bo
            click LobbyCanvas/CreateRoomPanel/CreateBtn
            """, port);
        var hostOut = host.StandardOutput.ReadToEndAsync();
        var hostErr = host.StandardError.ReadToEndAsync();
        await Task.Delay(3500);

        // Garbage at the hosting game's port: random bytes, a truncated and an oversized packet, a search
        // and a greeting of another protocol version, each bare and behind LiteNetLib's message header.
        using (var raw = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0)))
        {
            var to = new IPEndPoint(IPAddress.Loopback, port);
            var junk = new byte[300];
            new Random(7).NextBytes(junk);
            byte[][] packets =
            [
                junk, [.. "TVR"u8], new byte[1400], [.. "TVRM"u8, 9, 1, 1, 2, 3, 4], [.. "TVRM"u8, 9, 10, 2, 65, 66, 0],
                [.. "TVRM"u8, 1, 2, 255, 255],
            ];
            foreach (var p in packets)
            {
                raw.Send(p, p.Length, to);
                byte[] wrapped = [9, .. p];
                raw.Send(wrapped, wrapped.Length, to);
            }
        }

        var guest = Start(dir, "guest", """
            wait 2.5
            click LobbyCanvas/LobbyMenuPanel/JoinPrivateRoomBtn
            click LobbyCanvas/JoinPrivateRoomPanel/RoomName
            type Dunes
            click LobbyCanvas/JoinPrivateRoomPanel/PlayerName
            type Ann
            click LobbyCanvas/JoinPrivateRoomPanel/JoinBtn
            """, port);
        var guestOut = guest.StandardOutput.ReadToEndAsync();
        var guestErr = guest.StandardError.ReadToEndAsync();
        bool ended = guest.WaitForExit(TimeSpan.FromSeconds(260)) & host.WaitForExit(TimeSpan.FromSeconds(30));
        if (!ended)
        {
            if (!host.HasExited) host.Kill(true);
            if (!guest.HasExited) guest.Kill(true);
        }
        string h = await hostOut + await hostErr, g = await guestOut + await guestErr;
        Assert.True(ended, "the race did not end:\n" + h + "\n----\n" + g);
        Assert.Equal(0, host.ExitCode);
        Assert.Equal(0, guest.ExitCode);
        var pattern = new Regex(@"^race: level=3 p1=Bo p1_rank=(1st|2nd|Tie) p1_distance_m=[\d.]+ p2=Ann p2_rank=(1st|2nd|Tie) p2_distance_m=[\d.]+ winner=p[12]$", RegexOptions.Multiline);
        var hostLine = pattern.Match(h);
        var guestLine = pattern.Match(g);
        Assert.True(hostLine.Success, h);
        Assert.True(guestLine.Success, g);
        Assert.Equal(hostLine.Value, guestLine.Value);
        Assert.Contains("Room service dropped", File.ReadAllText(Path.Combine(dir, "host", "torvane.log")));
        Assert.DoesNotContain("[error]", h);
        Assert.DoesNotContain("[error]", g);
        Directory.Delete(dir, true);
    }
}
