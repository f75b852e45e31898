using Torvane.Platform.Mathematics;

namespace Torvane.Platform.Ui;

/// <summary>An on/off switch; a click flips it. Drawn as a rounded switch with a knob.</summary>
public sealed class Toggle : UiControl
{
    private bool _on;

    public event Action<bool>? ValueChanged;

    public bool IsOn
    {
        get => _on;
        set
        {
            if (_on == value) return;
            _on = value;
            Raise(ValueChanged, value, "value-changed handler");
        }
    }

    /// <summary>Sets the state without running <see cref="ValueChanged"/>.</summary>
    public void SetWithoutNotify(bool on) => _on = on;

    public Color OnColor { get; set; } = UiTheme.Accent;
    public Color OffColor { get; set; } = UiTheme.Track;
    public Color KnobColor { get; set; } = Color.White;

    protected override void OnReleased(bool over)
    {
        if (over && CanInteract) IsOn = !IsOn;
    }
}
