using System.Runtime.CompilerServices;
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
    private string? _text = "";
    private char[] _chars = [];
    private char[] _scratch = [];
    private int _length;
    private float _fontSize = 28f;
    private float _lineSpacing = 1f;
    private float _minFontSize = 10f;

    /// <summary>The text shown (null sets it empty). Default empty.</summary>
    /// <remarks>After <see cref="SetText(ReadOnlySpan{char})"/> the first read makes the string once; later reads return it.</remarks>
    public string Text
    {
        get => _text ??= new string(_chars, 0, _length);
        set
        {
            _text = value ?? "";
            _length = 0;
        }
    }

    /// <summary>
    /// The text shown, without making a string: what <see cref="Text"/> reads, or the characters last
    /// given to <see cref="SetText(ReadOnlySpan{char})"/>. Valid until the text changes.
    /// </summary>
    public ReadOnlySpan<char> TextSpan => _text != null ? _text.AsSpan() : _chars.AsSpan(0, _length);

    /// <summary>
    /// Shows <paramref name="text"/>, copied into a buffer the label keeps, so a number formatted into a
    /// stack buffer every frame (a speed, a timer) allocates nothing. The same text again changes nothing.
    /// </summary>
    public void SetText(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(TextSpan)) return;
        // Room to spare: a count that gains a digit ("9/12" to "10/12") fits without growing again.
        if (_chars.Length < text.Length) _chars = new char[Math.Max(2 * text.Length, Math.Max(32, _chars.Length * 2))];
        text.CopyTo(_chars);
        _length = text.Length;
        _text = null;
    }

    /// <summary>
    /// Shows an interpolated text, formatted with <paramref name="provider"/> straight into a buffer the
    /// label keeps: <c>label.SetText(CultureInfo.InvariantCulture, $"{metres:0} m")</c> allocates nothing
    /// once the buffer is big enough. The same text again changes nothing.
    /// </summary>
    /// <param name="provider">The culture numbers are written in (null: the current culture).</param>
    /// <param name="text">The interpolated text; the compiler builds the handler.</param>
    public void SetText(IFormatProvider? provider, [InterpolatedStringHandlerArgument("", nameof(provider))] ref LabelTextHandler text)
    {
        var written = text.Written;
        if (written.SequenceEqual(TextSpan)) return;
        (_chars, _scratch) = (_scratch, _chars);
        _length = written.Length;
        _text = null;
    }

    /// <summary>The buffer <see cref="LabelTextHandler"/> writes into, at least <paramref name="length"/> long (its old content kept).</summary>
    internal char[] Scratch(int length)
    {
        if (_scratch.Length < length)
        {
            var grown = new char[Math.Max(2 * length, Math.Max(32, _scratch.Length * 2))];
            _scratch.CopyTo(grown, 0);
            _scratch = grown;
        }
        return _scratch;
    }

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

/// <summary>
/// Builds the text of <see cref="Label.SetText(IFormatProvider?, ref LabelTextHandler)"/> in the label's
/// own buffer: literals are copied, values that can format themselves into characters do so without a
/// string (numbers, dates), anything else is written through its <c>ToString</c>. Made by the compiler
/// from an interpolated string; not for use on its own.
/// </summary>
[InterpolatedStringHandler]
public ref struct LabelTextHandler
{
    private readonly Label _label;
    private readonly IFormatProvider? _provider;
    private char[] _buffer;
    private int _length;

    /// <summary>Starts a text for <paramref name="label"/>, with room for the literal part and a few characters per value.</summary>
    /// <param name="literalLength">Characters of literal text (from the compiler).</param>
    /// <param name="formattedCount">Values in the text (from the compiler).</param>
    /// <param name="label">The label whose buffer is written.</param>
    /// <param name="provider">The culture numbers are written in.</param>
    public LabelTextHandler(int literalLength, int formattedCount, Label label, IFormatProvider? provider)
    {
        _label = label;
        _provider = provider;
        _buffer = label.Scratch(literalLength + formattedCount * 11);
        _length = 0;
    }

    /// <summary>The characters written so far.</summary>
    internal readonly ReadOnlySpan<char> Written => _buffer.AsSpan(0, _length);

    /// <summary>Copies literal text.</summary>
    /// <param name="value">The literal.</param>
    public void AppendLiteral(string value) => AppendFormatted(value.AsSpan());

    /// <summary>Copies characters.</summary>
    /// <param name="value">The characters.</param>
    public void AppendFormatted(ReadOnlySpan<char> value)
    {
        Room(value.Length);
        value.CopyTo(_buffer.AsSpan(_length));
        _length += value.Length;
    }

    /// <summary>Copies a string (null writes nothing).</summary>
    /// <param name="value">The string.</param>
    public void AppendFormatted(string? value) => AppendFormatted(value.AsSpan());

    /// <summary>Writes a whole number, with a format such as "00" when given.</summary>
    /// <param name="value">The number.</param>
    /// <param name="format">Its format string, or null.</param>
    public void AppendFormatted(int value, string? format = null) => Number(value, format);

    /// <summary>Writes a whole number, with a format such as "00" when given.</summary>
    /// <param name="value">The number.</param>
    /// <param name="format">Its format string, or null.</param>
    public void AppendFormatted(long value, string? format = null) => Number(value, format);

    /// <summary>Writes a number, with a format such as "0.0" when given.</summary>
    /// <param name="value">The number.</param>
    /// <param name="format">Its format string, or null.</param>
    public void AppendFormatted(float value, string? format = null) => Number(value, format);

    /// <summary>Writes a number, with a format such as "0.0" when given.</summary>
    /// <param name="value">The number.</param>
    /// <param name="format">Its format string, or null.</param>
    public void AppendFormatted(double value, string? format = null) => Number(value, format);

    /// <summary>Numbers through their own span formatting: never boxed, whatever the code's tier.</summary>
    private void Number<T>(T value, string? format) where T : ISpanFormattable
    {
        int written;
        while (!value.TryFormat(_buffer.AsSpan(_length), out written, format, _provider)) Room(_buffer.Length - _length + 16);
        _length += written;
    }

    /// <summary>Writes a value, with a format such as "00" or "0.0" when given.</summary>
    /// <typeparam name="T">The value's type; numbers write themselves without allocating.</typeparam>
    /// <param name="value">The value.</param>
    /// <param name="format">Its format string, or null.</param>
    public void AppendFormatted<T>(T value, string? format = null)
    {
        if (value is ISpanFormattable)
        {
            int written;
            while (!((ISpanFormattable)value).TryFormat(_buffer.AsSpan(_length), out written, format, _provider)) Room(_buffer.Length - _length + 16);
            _length += written;
            return;
        }
        string? text = value is IFormattable f ? f.ToString(format, _provider) : value?.ToString();
        AppendFormatted(text);
    }

    private void Room(int more)
    {
        if (_length + more <= _buffer.Length) return;
        _buffer = _label.Scratch(_length + more);
    }
}
