using Torvane.Game.Core;
using Torvane.Platform.Scene;

namespace Torvane.Game.Menu;

/// <summary>The way from the multiplayer garage to the lobby.</summary>
public sealed partial class MenuScript
{
    /// <summary>The garage's "race online" button, shown only in the multiplayer garage on a bike the player owns.</summary>
    public SceneObject? LobbyBtn;

    /// <summary>Whether the lobby button shows now: the multiplayer garage, on an owned bike.</summary>
    public bool ShowsLobbyButton =>
        Store.ReadInt(ProgressKeys.MultiPlyerGameDB) == 1 && (counter == FirstBike || Store.ReadInt(ProgressKeys.Bike(counter)) == 1);

    /// <summary>Takes the bike on show as the player's race bike ("BikeSelDB") and opens the lobby.</summary>
    public void LobbyBtn_Click()
    {
        if (!ShowsLobbyButton) return;
        Store.WriteInt(ProgressKeys.BikeSelDB, counter);
        Click();
        Engine.Scenes.Load(GameScenes.LobbyIndex);
    }
}

/// <summary>Shows the garage's lobby button exactly while <see cref="MenuScript.ShowsLobbyButton"/> holds (it sits on the garage panel).</summary>
public sealed class LobbyButtonShow : GameBehaviour
{
    public MenuScript? Menu;

    protected override void OnFrame()
    {
        if (Menu?.LobbyBtn is { } button) button.SetActive(Menu.ShowsLobbyButton);
    }
}
