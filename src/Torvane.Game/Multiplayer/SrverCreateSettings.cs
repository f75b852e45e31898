using Torvane.Game.Core;
using System.Globalization;
using System.Net;
using Torvane.Platform.Scene;
using Torvane.Platform.Services.Rooms;
using Torvane.Platform.Ui;

namespace Torvane.Game.Multiplayer;

/// <summary>
/// The lobby's server pop-up: join a room by its address and port ("127.0.0.1:47810"), and switch the
/// search of the local network on or off. <see cref="SrverEmptyPopUPPanel"/> says that the address is
/// missing or not an address.
/// </summary>
public sealed class SrverCreateSettings : GameBehaviour
{
    public SceneObject? SrverPopUPPanel, SrverEmptyPopUPPanel;

    /// <summary>The address input ("host:port") and the player name input of the pop-up.</summary>
    public TextInput? AddressInput, PlayerNameInput;

    /// <summary>The local-network switch and its caption.</summary>
    public Toggle? LanToggle;
    public Label? LanCaption;

    /// <summary>The lobby, whose name rule and loading cover the address join uses.</summary>
    public LobbyScript? Lobby;

    public void CreateBtn_Click()
    {
        SrverPopUPPanel?.SetActive(true);
        var settings = Engine.Options.Rooms;
        if (LanToggle != null)
        {
            LanToggle.SetWithoutNotify(settings.LanAnnouncement);
            LanToggle.Interactable = settings.LanPermitted;
        }
        if (LanCaption != null)
        {
            LanCaption.Text = Menu.Translations.Of(Engine).Get(settings.LanPermitted
                ? "Search the local network too"
                : "Local network search is off on this machine");
        }
    }

    public void CancelBtn_Click() => SrverPopUPPanel?.SetActive(false);

    public void okBtn_Click() => SrverEmptyPopUPPanel?.SetActive(false);

    /// <summary>Joins the room at the typed address; a missing or malformed address shows <see cref="SrverEmptyPopUPPanel"/>.</summary>
    public void ConnectBtn_Click()
    {
        if (!TryParse(AddressInput?.Text ?? "", out var host))
        {
            SrverEmptyPopUPPanel?.SetActive(true);
            return;
        }
        string player = Lobby != null ? Lobby.PlayerName(PlayerNameInput) : "Guest";
        SrverPopUPPanel?.SetActive(false);
        Lobby?.LoadingPanel?.SetActive(true);
        RoomSystem.Of(Engine).Service.JoinAt(host, player);
    }

    /// <summary>Switches the local-network search (only where the machine permits it).</summary>
    public void LanToggle_Changed(bool on)
    {
        var settings = Engine.Options.Rooms;
        if (!settings.LanPermitted) return;
        settings.LanAnnouncement = on;
        Log.Info(on ? "Rooms are searched on the local network too." : "Rooms are searched on this machine and the named hosts only.");
    }

    /// <summary>Reads "address:port" (a port of 1..65535; the default port when none is given).</summary>
    public static bool TryParse(string text, out IPEndPoint host)
    {
        host = new IPEndPoint(IPAddress.Loopback, RoomServiceSettings.DefaultFirstPort);
        text = text.Trim();
        if (text.Length == 0) return false;
        if (IPEndPoint.TryParse(text, out var parsed) && parsed.Address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork)
        {
            host = parsed.Port == 0 ? new IPEndPoint(parsed.Address, RoomServiceSettings.DefaultFirstPort) : parsed;
            return true;
        }
        int colon = text.LastIndexOf(':');
        if (colon > 0 && text[..colon] == "localhost" && int.TryParse(text[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out int port) && port is >= 1 and <= 65535)
        {
            host = new IPEndPoint(IPAddress.Loopback, port);
            return true;
        }
        return false;
    }
}
