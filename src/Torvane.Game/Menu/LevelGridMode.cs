using Torvane.Game.Core;
using Torvane.Game.Data;
using Torvane.Platform.Scene;

namespace Torvane.Game.Menu;

/// <summary>
/// The level grid's mode: every frame the padlock groups of the current mode ("ModeDB") show and the
/// other mode's hide, and only the current mode's name shows above the grid.
/// </summary>
public sealed class LevelGridMode : GameBehaviour
{
    public SceneObject?[] FreeLocks = [];
    public SceneObject?[] TimeLocks = [];
    public SceneObject? FreeTitle, TimeTitle;

    protected override void OnFrame()
    {
        int mode = Store.ReadInt(ProgressKeys.ModeDB);
        bool time = mode == LevelCatalog.TimeTrialMode;
        foreach (var g in FreeLocks) g?.SetActive(!time);
        foreach (var g in TimeLocks) g?.SetActive(time);
        FreeTitle?.SetActive(!time);
        TimeTitle?.SetActive(time);
    }
}
