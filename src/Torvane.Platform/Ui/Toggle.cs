using Torvane.Platform.Mathematics;

namespace Torvane.Platform.Ui;

/// <summary>An on/off switch; a click flips it. Drawn as a rounded switch with a knob.</summary>
public sealed class Toggle : UiControl
{
    private bool _on;

    /// <summary>The state flipped, by a click or by code setting <see cref="IsOn"/>; each handler runs on
    /// its own.</summary>
    public event Action<bool>? ValueChanged;

    /// <summary>Whether the switch is on; off by default. Setting a new state runs
    /// <see cref="ValueChanged"/>.</summary>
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

    /// <summary>Colour of the switch while on; <see cref="UiTheme.Accent"/> by default.</summary>
    public Color OnColor { get; set; } = UiTheme.Accent;
    /// <summary>Colour of the switch while off; <see cref="UiTheme.Track"/> by default.</summary>
    public Color OffColor { get; set; } = UiTheme.Track;
    /// <summary>Colour of the knob; white by default.</summary>
    public Color KnobColor { get; set; } = Color.White;

    /// <inheritdoc/>
    protected override void OnReleased(bool over)
    {
        if (over && CanInteract) IsOn = !IsOn;
    }
}
