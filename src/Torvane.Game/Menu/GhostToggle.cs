using Torvane.Game.Records;
using Torvane.Platform.Ui;

namespace Torvane.Game.Menu;

/// <summary>The settings switch of the ghost: whether the ghost of the best run rides along (on at first).</summary>
public static class GhostToggle
{
    /// <summary>Adds the switch "GhostSwitch" ("Ghost of your best run"), <paramref name="width"/> wide, at <paramref name="anchors"/>.</summary>
    public static SettingSwitch Add(UiParent parent, Anchors anchors, float x, float y, float width) =>
        SettingSwitch.Add(parent, "GhostSwitch", "Ghost of your best run", anchors, x, y, width,
            engine => GhostSetting.IsOn(ProgressStore.Of(engine)), (engine, on) => GhostSetting.SetOn(ProgressStore.Of(engine), on));
}
