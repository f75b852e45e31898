using System.Numerics;
using Torvane.Platform.Mathematics;

namespace Torvane.Platform.Ui;

/// <summary>
/// A horizontal slider from <see cref="Min"/> (left) to <see cref="Max"/> (right). Pressing sets the
/// value under the pointer and dragging follows it. Drawn as a track, a filled part and a round handle.
/// </summary>
public sealed class Slider : UiControl
{
    private float _min;
    private float _max = 1f;
    private float _value;

    /// <summary>The value changed by the pointer, by code setting <see cref="Value"/>, or by a new range;
    /// each handler runs on its own.</summary>
    public event Action<float>? ValueChanged;

    /// <summary>The value at the left end; 0 by default. The value is kept inside the new range.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not finite.</exception>
    public float Min { get => _min; set { _min = Finite(value, nameof(Min)); SetValue(_value, notify: true); } }

    /// <summary>The value at the right end; 1 by default. The value is kept inside the new range.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not finite.</exception>
    public float Max { get => _max; set { _max = Finite(value, nameof(Max)); SetValue(_value, notify: true); } }

    /// <summary>Snap values to whole numbers. Default false.</summary>
    public bool WholeNumbers { get; set; }

    /// <summary>The value, kept between <see cref="Min"/> and <see cref="Max"/> (NaN is ignored). Default 0.</summary>
    public float Value { get => _value; set => SetValue(value, notify: true); }

    /// <summary>The value as a share of the range, 0..1 (0 when the range is empty).</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : MathUtil.Clamp01((_value - _min) / (_max - _min));
        set => Value = _min + (_max - _min) * MathUtil.Clamp01(value);
    }

    /// <summary>Sets <see cref="Value"/> (clamped and snapped as usual) without running
    /// <see cref="ValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    /// <summary>Colour of the empty track; <see cref="UiTheme.Track"/> by default.</summary>
    public Color TrackColor { get; set; } = UiTheme.Track;
    /// <summary>Colour of the filled part left of the handle; <see cref="UiTheme.Accent"/> by
    /// default.</summary>
    public Color FillColor { get; set; } = UiTheme.Accent;
    /// <summary>Colour of the round handle; white by default.</summary>
    public Color HandleColor { get; set; } = Color.White;

    /// <inheritdoc/>
    protected override void OnPressed(Vector2 screen, bool byScript)
    {
        if (!byScript) FollowPointer(screen);
    }

    /// <inheritdoc/>
    protected override void OnDragged(Vector2 screen) => FollowPointer(screen);

    private void FollowPointer(Vector2 screen)
    {
        if (Rect.ScreenToFraction(screen) is { } f) NormalizedValue = f.X;
    }

    private void SetValue(float v, bool notify)
    {
        if (float.IsNaN(v)) return;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        v = Math.Clamp(v, lo, hi);
        if (WholeNumbers) v = Math.Clamp(MathF.Round(v), MathF.Ceiling(lo), MathF.Floor(hi));
        if (v == _value) return;
        _value = v;
        if (notify) Raise(ValueChanged, v, "value-changed handler");
    }

    private static float Finite(float v, string name)
    {
        if (!float.IsFinite(v)) throw new ArgumentOutOfRangeException(name, v, $"{name} must be finite.");
        return v;
    }
}
