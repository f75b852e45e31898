using Torvane.Game.Core;
using Torvane.Game.Records;
using Torvane.Game.Menu;
using Torvane.Platform.Ui;

namespace Torvane.Game.Menu;

/// <summary>The settings switch of the ghost: a toggle that shows and stores whether the ghost of the best run rides along (on at first).</summary>
public sealed class GhostToggle : GameBehaviour
{
    public Toggle? Switch;

    /// <summary>Adds the switch with its label ("Ghost of your best run"), <paramref name="width"/> wide, at <paramref name="anchors"/>.</summary>
    public static GhostToggle Add(UiParent parent, Anchors anchors, float x, float y, float width)
    {
        var row = Ui.Group(parent, "GhostSwitch").At(anchors, x, y, width, 50f);
        Ui.Text(row, "Label", "Ghost of your best run", 22f, TextAlign.MiddleLeft).At(Anchors.Left, 0f, 0f, width - 100f, 44f).Translated();
        var toggle = Ui.Toggle(row, "Toggle").At(Anchors.Right, 0f, 0f, 84f, 44f);
        var ghost = row.Object.AddComponent<GhostToggle>();
        ghost.Switch = toggle;
        toggle.SetWithoutNotify(GhostSetting.IsOn(ghost.Store));
        toggle.ValueChanged += on => GhostSetting.SetOn(ghost.Store, on);
        return ghost;
    }

    protected override void OnEnable() => Switch?.SetWithoutNotify(GhostSetting.IsOn(Store));
}
