using System.Globalization;
using Torvane.Platform.Ui;

namespace Torvane.Game.Menu;

/// <summary>
/// Makes the text label on its own object show the chosen language's string. Every frame it picks the
/// field for "LanguageSet" (0 <see cref="EnglishText"/>, 1 <see cref="ChineseText"/>, 2
/// <see cref="FrenchText"/>, 3 <see cref="GermanText"/>, 4 <see cref="SpainishText"/>, 5
/// <see cref="IndianText"/>; any other value English) and sets it on the label.
/// <para>
/// The strings may be format strings ("+ {0}"): <see cref="SetArgs(TextArg)"/> gives the values, and
/// the filled text is made again only when a value or the language changes, so a label whose numbers
/// stay the same allocates nothing per frame.
/// </para>
/// </summary>
public sealed class LanguageLabel : GameBehaviour
{
    public string EnglishText = "", ChineseText = "", FrenchText = "", GermanText = "", SpainishText = "", IndianText = "";

    private Label? _label;
    private string? _key;
    private readonly TextArg[] _args = new TextArg[3];
    private int _argCount;
    private bool _argsChanged;
    private string? _formatOf;
    private TextFormat? _format;
    private char[] _filled = new char[64];
    private int _filledLength;
    private string? _formatted;

    /// <summary>
    /// Puts a <see cref="LanguageLabel"/> on the label's object (or reuses the one there) with its six
    /// strings taken from the translation tables for <paramref name="english"/>, and shows the current
    /// language's string at once. The label shrinks its text to fit its rectangle, so a longer
    /// translation never spills over its neighbours.
    /// </summary>
    public static LanguageLabel Attach(Label label, string english)
    {
        var language = label.Object.GetComponent<LanguageLabel>() ?? label.Object.AddComponent<LanguageLabel>();
        language._label = label;
        label.ShrinkToFit = true;
        language.Show(english);
        return language;
    }

    /// <summary>Attaches to the text label of a button made by <see cref="Ui.Button"/> (its child "Text").</summary>
    /// <exception cref="ArgumentException">The button has no child "Text" with a label.</exception>
    public static LanguageLabel Attach(Button button, string english) => Attach(LabelOf(button), english);

    /// <summary>The text label of a button made by <see cref="Ui.Button"/> (its child "Text").</summary>
    /// <exception cref="ArgumentException">The button has no child "Text" with a label.</exception>
    public static Label LabelOf(Button button) =>
        button.Object.Find("Text")?.GetComponent<Label>()
        ?? throw new ArgumentException($"The button {button.Object.Name} has no text label.", nameof(button));

    /// <summary>
    /// Switches this label to an English text (its six strings from the tables). Values given before
    /// are dropped when the text changes; showing the same text again changes nothing.
    /// </summary>
    public void Show(string english)
    {
        if (_key != english)
        {
            _key = english;
            var strings = Translations.Of(Engine).Strings(english);
            EnglishText = strings[0];
            ChineseText = strings[1];
            FrenchText = strings[2];
            GermanText = strings[3];
            SpainishText = strings[4];
            IndianText = strings[5];
            _argCount = 0;
            _formatOf = null;
        }
        Refresh();
    }

    /// <summary>The value of the format string's {0}.</summary>
    public void SetArgs(TextArg a) => SetArgs(1, a, default, default);

    /// <summary>The values of the format string's {0} and {1}.</summary>
    public void SetArgs(TextArg a, TextArg b) => SetArgs(2, a, b, default);

    /// <summary>The values of the format string's {0}, {1} and {2}.</summary>
    public void SetArgs(TextArg a, TextArg b, TextArg c) => SetArgs(3, a, b, c);

    /// <summary>The field's string for a "LanguageSet" value (any value but 0 to 5 gives <see cref="EnglishText"/>).</summary>
    public string Pick(int languageSet) => languageSet switch
    {
        1 => ChineseText,
        2 => FrenchText,
        3 => GermanText,
        4 => SpainishText,
        5 => IndianText,
        _ => EnglishText,
    };

    protected override void OnFrame() => Refresh();

    private void SetArgs(int count, TextArg a, TextArg b, TextArg c)
    {
        if (count != _argCount || !a.Equals(_args[0]) || !b.Equals(_args[1]) || !c.Equals(_args[2]))
        {
            _argCount = count;
            _args[0] = a;
            _args[1] = b;
            _args[2] = c;
            _argsChanged = true;
        }
        Refresh();
    }

    /// <summary>Sets the chosen language's string (filled with the values, if any) on the label.</summary>
    private void Refresh()
    {
        _label ??= Object.GetComponent<Label>();
        if (_label == null) return;
        string text = Pick(Store.ReadInt(ProgressKeys.LanguageSet));
        if (_argCount == 0)
        {
            _label.Text = text;
            return;
        }
        if (_argsChanged || !ReferenceEquals(text, _formatOf))
        {
            if (!ReferenceEquals(text, _formatOf)) _format = Translations.Of(Engine).FormatOf(text);
            _formatOf = text;
            _argsChanged = false;
            // Filled into a buffer kept here, so a count that changes makes no string.
            _formatted = null;
            if (_filled.Length < text.Length + 64) _filled = new char[text.Length * 2 + 64];
            if (_format == null || _format.MinimumArgumentCount > _argCount || !_format.TryWrite(_filled, _args.AsSpan(0, _argCount), out _filledLength))
            {
                var values = new object?[_argCount];
                for (int i = 0; i < _argCount; i++) values[i] = _args[i].Boxed();
                _formatted = Translations.Of(Engine).FormatSafely(text, values);
            }
        }
        if (_formatted != null) _label.Text = _formatted;
        else _label.SetText(_filled.AsSpan(0, _filledLength));
    }
}

/// <summary>A value for a placeholder of a translated text: a whole number or a string, compared without allocating.</summary>
public readonly struct TextArg : IEquatable<TextArg>, ISpanFormattable
{
    private readonly long _number;
    private readonly string? _text;

    private TextArg(long number, string? text)
    {
        _number = number;
        _text = text;
    }

    public static implicit operator TextArg(int value) => new(value, null);

    public static implicit operator TextArg(long value) => new(value, null);

    public static implicit operator TextArg(string? value) => new(0, value ?? "");

    public bool Equals(TextArg other) => _number == other._number && string.Equals(_text, other._text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is TextArg other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_number, _text);

    /// <summary>The value as string.Format takes it.</summary>
    internal object Boxed() => _text ?? (object)_number;

    /// <summary>Writes the number (with <paramref name="format"/>, such as "00") or the string into <paramref name="destination"/>.</summary>
    public bool TryFormat(Span<char> destination, out int charsWritten, ReadOnlySpan<char> format, IFormatProvider? provider)
    {
        if (_text == null) return _number.TryFormat(destination, out charsWritten, format, provider);
        charsWritten = 0;
        if (!_text.AsSpan().TryCopyTo(destination)) return false;
        charsWritten = _text.Length;
        return true;
    }

    /// <summary>The number (with <paramref name="format"/>) or the string.</summary>
    public string ToString(string? format, IFormatProvider? formatProvider) => _text ?? _number.ToString(format, formatProvider);

    public override string ToString() => ToString(null, CultureInfo.InvariantCulture);
}

/// <summary>Translation in a builder chain: <c>Ui.Text(box, "Title", "PAUSED").At(...).Translated()</c>.</summary>
public static class LanguageLabelExtensions
{
    /// <summary>Attaches a <see cref="LanguageLabel"/> for the label's current (English) text.</summary>
    public static Label Translated(this Label label)
    {
        LanguageLabel.Attach(label, label.Text);
        return label;
    }

    /// <summary>Attaches a <see cref="LanguageLabel"/> for the text of the button's label.</summary>
    public static Button Translated(this Button button)
    {
        LanguageLabel.LabelOf(button).Translated();
        return button;
    }
}
