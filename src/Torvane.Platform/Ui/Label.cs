using Torvane.Platform.Mathematics;

namespace Torvane.Platform.Ui;

/// <summary>Horizontal and vertical placement of text in its rectangle.</summary>
public enum TextAlign { UpperLeft, UpperCenter, UpperRight, MiddleLeft, MiddleCenter, MiddleRight, LowerLeft, LowerCenter, LowerRight }

public static class TextAlignExtensions
{
    /// <summary>0 left, 1 centre, 2 right.</summary>
    public static int Horizontal(this TextAlign a) => (int)a % 3;

    /// <summary>0 top, 1 middle, 2 bottom.</summary>
    public static int Vertical(this TextAlign a) => (int)a / 3;
}

/// <summary>
/// A text label. Any script the fonts cover can be shown (Latin, Chinese, Devanagari, ...): the
/// drawing layer picks a font per run of characters and shapes it. Text wraps at the rectangle's
/// width (at spaces, and between Chinese characters); "\n" starts a new line. Text that does not fit
/// spills over the rectangle unless <see cref="ShrinkToFit"/> is set.
/// </summary>
public class Label : UiWidget
{
    private string _text = "";
    private float _fontSize = 28f;
    private float _lineSpacing = 1f;
    private float _minFontSize = 10f;

    /// <summary>The text shown.</summary>
    public string Text { get => _text; set => _text = value ?? ""; }

    public Color Color { get; set; } = Color.White;

    /// <summary>Font size in canvas units (reference pixels). Default 28.</summary>
    public float FontSize { get => _fontSize; set => _fontSize = Positive(value, nameof(FontSize)); }

    public TextAlign Align { get; set; } = TextAlign.MiddleCenter;

    /// <summary>Wrap at the rectangle's width. Default true.</summary>
    public bool Wrap { get; set; } = true;

    public bool Bold { get; set; }

    /// <summary>Multiplier of the font's line height. Default 1.</summary>
    public float LineSpacing { get => _lineSpacing; set => _lineSpacing = Positive(value, nameof(LineSpacing)); }

    /// <summary>Make the text smaller (down to <see cref="MinFontSize"/>) until it fits the rectangle.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>The smallest size <see cref="ShrinkToFit"/> goes to, in canvas units. Default 10.</summary>
    public float MinFontSize { get => _minFontSize; set => _minFontSize = Positive(value, nameof(MinFontSize)); }

    /// <summary>Colour of a soft drop shadow under the text; transparent (the default) draws none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    private static float Positive(float v, string name)
    {
        if (!float.IsFinite(v) || v <= 0f) throw new ArgumentOutOfRangeException(name, v, $"{name} must be a positive number.");
        return v;
    }
}
