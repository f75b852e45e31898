namespace Torvane.Tests;

/// <summary>The lobby driven by key taps alone, as the real program reads a script.</summary>
[Collection("console")]
public class LobbyKeysRunTests
{
    [Fact]
    public void A_room_is_created_by_key_taps_and_the_back_key_leads_out_to_the_menu()
    {
        string dir = Path.Combine(Path.GetTempPath(), "torvane-lobbykeys-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        string script = Path.Combine(dir, "keys.txt");
        // Every key a tap (pressed and released before the frame reads it); typing goes where the focus is.
        File.WriteAllText(script, """
            wait 1
            tap Down
            wait 0.1
            tap Enter
            wait 0.1
            tap Enter
            wait 0.1
            type Quay
            tap Enter
            wait 0.1
            type Ana
            tap Enter
            wait 0.1
            tap Enter
            wait 0.2
            expect-pref RoomNameDB Quay
            expect-pref PlayerNameDB Ana
            tap Escape
            wait 1
            expect-scene MultiplayerLobby
            tap Escape
            wait 0.5
            expect-scene MenuBike
            quit
            """);
        int port = 63000 + Environment.ProcessId % 300 * 8;
        int code = Program.Main(["--headless", "--lobby", "--room-port", port.ToString(System.Globalization.CultureInfo.InvariantCulture),
            "--data-dir", dir, "--script", script, "--seconds", "20", "--log-level", "info"]);
        Assert.True(code == 0, File.ReadAllText(Path.Combine(dir, "torvane.log")));
    }
}
