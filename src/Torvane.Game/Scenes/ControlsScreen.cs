using Torvane.Game.Menu;
using Torvane.Platform;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Ui;

namespace Torvane.Game.Scenes;

/// <summary>The Controls page on a screen of its own (<c>--controls</c>): the key bindings without the menu around them.</summary>
public static class ControlsScreen
{
    /// <summary>Builds canvas "Settings" with a panel "Panel" holding the page: "Settings/Panel/ControlsPage/…".</summary>
    public static ControlsPage Build(Engine engine)
    {
        var canvas = Ui.Canvas(engine, "Settings");
        Ui.Cover(canvas, "Backdrop", Color.FromHex("#0d121bff"));
        var panel = Ui.Panel(canvas, "Panel").At(Anchors.Center, 0f, 0f, 1060f, 690f);
        return ControlsPage.Build(panel);
    }
}
