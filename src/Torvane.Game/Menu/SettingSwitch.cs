using Torvane.Platform.Ui;

namespace Torvane.Game.Menu;

/// <summary>
/// A settings switch: a translated caption with a toggle on its right that shows a stored on/off
/// setting, writes it when flipped and shows it again each time its panel opens.
/// </summary>
public sealed class SettingSwitch : GameBehaviour
{
    public Toggle? Switch;
    private Func<Platform.Engine, bool> _read = static _ => false;

    /// <summary>
    /// Adds a switch named <paramref name="name"/> with <paramref name="caption"/>, <paramref name="width"/>
    /// wide and 50 high at <paramref name="anchors"/>, over the setting that <paramref name="read"/> reads and
    /// <paramref name="write"/> stores.
    /// </summary>
    public static SettingSwitch Add(UiParent parent, string name, string caption, Anchors anchors, float x, float y, float width,
        Func<Platform.Engine, bool> read, Action<Platform.Engine, bool> write)
    {
        var row = Ui.Group(parent, name).At(anchors, x, y, width, 50f);
        Ui.Text(row, "Label", caption, 22f, TextAlign.MiddleLeft).At(Anchors.Left, 0f, 0f, width - 100f, 44f).Translated();
        var toggle = Ui.Toggle(row, "Toggle").At(Anchors.Right, 0f, 0f, 84f, 44f);
        var setting = row.Object.AddComponent<SettingSwitch>();
        setting.Switch = toggle;
        setting._read = read;
        toggle.SetWithoutNotify(read(setting.Engine));
        toggle.ValueChanged += on => write(setting.Engine, on);
        return setting;
    }

    protected override void OnEnable() => Switch?.SetWithoutNotify(_read(Engine));
}
