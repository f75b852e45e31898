using Torvane.Platform.Mathematics;

namespace Torvane.Platform.Ui;

/// <summary>Horizontal and vertical placement of text in its rectangle.</summary>
public enum TextAlign
{
    /// <summary>At the top left of the rectangle.</summary>
    UpperLeft,
    /// <summary>At the top, centred of the rectangle.</summary>
    UpperCenter,
    /// <summary>At the top right of the rectangle.</summary>
    UpperRight,
    /// <summary>At the middle, left of the rectangle.</summary>
    MiddleLeft,
    /// <summary>At the middle, centred of the rectangle.</summary>
    MiddleCenter,
    /// <summary>At the middle, right of the rectangle.</summary>
    MiddleRight,
    /// <summary>At the bottom left of the rectangle.</summary>
    LowerLeft,
    /// <summary>At the bottom, centred of the rectangle.</summary>
    LowerCenter,
    /// <summary>At the bottom right of the rectangle.</summary>
    LowerRight,
}

/// <summary>Reads the two halves of a <see cref="TextAlign"/>.</summary>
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

    /// <summary>The text shown. Default empty.</summary>
    public string Text { get => _text; set => _text = value ?? ""; }

    /// <summary>Colour of the text; white by default.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Font size in canvas units (reference pixels). Default 28.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not a positive finite number.</exception>
    public float FontSize { get => _fontSize; set => _fontSize = Positive(value, nameof(FontSize)); }

    /// <summary>Where the text sits in its rectangle; <see cref="TextAlign.MiddleCenter"/> by
    /// default.</summary>
    public TextAlign Align { get; set; } = TextAlign.MiddleCenter;

    /// <summary>Wrap at the rectangle's width. Default true.</summary>
    public bool Wrap { get; set; } = true;

    /// <summary>Draw the text in the bold face; false by default.</summary>
    public bool Bold { get; set; }

    /// <summary>Multiplier of the font's line height. Default 1.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not a positive finite number.</exception>
    public float LineSpacing { get => _lineSpacing; set => _lineSpacing = Positive(value, nameof(LineSpacing)); }

    /// <summary>Make the text smaller (down to <see cref="MinFontSize"/>) until it fits the rectangle. Default false.</summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>The smallest size <see cref="ShrinkToFit"/> goes to, in canvas units. Default 10.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not a positive finite number.</exception>
    public float MinFontSize { get => _minFontSize; set => _minFontSize = Positive(value, nameof(MinFontSize)); }

    /// <summary>Colour of a soft drop shadow under the text; transparent (the default) draws none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    private static float Positive(float v, string name)
    {
        if (!float.IsFinite(v) || v <= 0f) throw new ArgumentOutOfRangeException(name, v, $"{name} must be a positive number.");
        return v;
    }
}
