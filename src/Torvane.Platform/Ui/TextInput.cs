using System.Globalization;
using System.Numerics;
using Torvane.Platform.Mathematics;

namespace Torvane.Platform.Ui;

/// <summary>
/// A one-line text field. A click focuses it (a click anywhere else, or Enter, ends the edit); while
/// focused it takes the typed characters, Backspace and Delete (both repeat while held), Left, Right,
/// Home and End. <see cref="MaxLength"/> counts characters as a reader sees them (a Devanagari
/// syllable with its vowel sign is one), and Backspace removes one such character. The field draws
/// its text, or <see cref="Placeholder"/> while empty, and a blinking caret; its background is the
/// <see cref="Image"/> on the same object, if any.
/// </summary>
public sealed class TextInput : UiControl
{
    private string _text = "";
    private int _caret;
    private int _maxLength;
    private float _fontSize = 28f;

    /// <summary>The text changed (typing, deleting, or code setting <see cref="Text"/>).</summary>
    public event Action<string>? ValueChanged;

    /// <summary>The edit ended: focus moved away or Enter was pressed.</summary>
    public event Action<string>? EditEnded;

    /// <summary>The text; longer text than <see cref="MaxLength"/> is cut, control characters are dropped. Default empty.</summary>
    public string Text
    {
        get => _text;
        set
        {
            string clean = Limit(Clean(value ?? ""));
            _caret = clean.Length;
            Change(clean);
        }
    }

    /// <summary>Shown, dimmed, while the text is empty. Default empty.</summary>
    public string Placeholder { get; set; } = "";

    /// <summary>Most characters the text may hold; 0 (the default) means no limit.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is negative.</exception>
    public int MaxLength
    {
        get => _maxLength;
        set
        {
            if (value < 0) throw new ArgumentOutOfRangeException(nameof(MaxLength), value, "MaxLength is 0 (no limit) or more.");
            _maxLength = value;
            string cut = Limit(_text);
            if (cut.Length != _text.Length)
            {
                _caret = Math.Min(_caret, cut.Length);
                Change(cut);
            }
        }
    }

    /// <summary>Font size in canvas units. Default 28.</summary>
    /// <exception cref="ArgumentOutOfRangeException">The value is not a positive finite number.</exception>
    public float FontSize
    {
        get => _fontSize;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) throw new ArgumentOutOfRangeException(nameof(FontSize), value, "FontSize must be a positive number.");
            _fontSize = value;
        }
    }

    /// <summary>Colour of the text; white by default.</summary>
    public Color TextColor { get; set; } = Color.White;
    /// <summary>Colour of the placeholder; half-transparent white by default.</summary>
    public Color PlaceholderColor { get; set; } = new(1f, 1f, 1f, 0.45f);
    /// <summary>Colour of the blinking caret; <see cref="UiTheme.Accent"/> by default.</summary>
    public Color CaretColor { get; set; } = UiTheme.Accent;

    /// <summary>Only the horizontal part is used; the text is always centred vertically. Default <see cref="TextAlign.MiddleLeft"/>.</summary>
    public TextAlign Align { get; set; } = TextAlign.MiddleLeft;

    /// <summary>Space between the field's edge and its text, in canvas units. Default 16.</summary>
    public float Padding { get; set; } = 16f;

    /// <summary>
    /// Where the keyboard focus (<see cref="UiNavigation"/>) goes when Enter ends an edit of this field
    /// that it was on: the form's next field or its confirm button. Null (the default): the next control
    /// in reading order, as Tab goes.
    /// </summary>
    public UiControl? NextOnEnter { get; set; }

    /// <summary>Caret position as an index into <see cref="Text"/>.</summary>
    public int CaretIndex => _caret;

    /// <summary>True while this field takes the typed text.</summary>
    public bool IsFocused => Engine.GetSystem<UiSystem>()?.Focused == this;

    /// <summary>Number of characters as a reader counts them.</summary>
    public static int CountCharacters(string s) => s.Length == 0 ? 0 : new StringInfo(s).LengthInTextElements;

    /// <summary>Gives this field the keyboard: typed text, Backspace, Delete and the caret keys go to it;
    /// the field focused before ends its edit.</summary>
    public void Focus() => UiSystem.Of(Engine).Focus(this);

    /// <summary>Ends the edit when this field has the keyboard (<see cref="EditEnded"/> runs); does nothing
    /// otherwise.</summary>
    public void Unfocus()
    {
        var ui = UiSystem.Of(Engine);
        if (ui.Focused == this) ui.Focus(null);
    }

    internal override void ScriptClick()
    {
        if (CanInteract) Focus();
    }

    /// <inheritdoc/>
    protected override void OnPressed(Vector2 screen, bool byScript)
    {
        if (CanInteract) Focus();
    }

    /// <summary>Inserts typed text at the caret, as far as <see cref="MaxLength"/> allows.</summary>
    public void Insert(string typed)
    {
        string add = Clean(typed ?? "");
        string next = _text[.._caret] + add + _text[_caret..];
        // A vowel sign joins the character before it, so the limit is checked on the result.
        while (_maxLength > 0 && add.Length > 0 && CountCharacters(next) > _maxLength)
        {
            add = add[..PreviousBoundary(add, add.Length)];
            next = _text[.._caret] + add + _text[_caret..];
        }
        if (add.Length == 0) return;
        _caret += add.Length;
        Change(next);
    }

    /// <summary>Removes the character before the caret.</summary>
    public void Backspace()
    {
        if (_caret == 0) return;
        int start = PreviousBoundary(_text, _caret);
        string next = _text[..start] + _text[_caret..];
        _caret = start;
        Change(next);
    }

    /// <summary>Removes the character after the caret.</summary>
    public void Delete()
    {
        if (_caret >= _text.Length) return;
        int end = _caret + StringInfo.GetNextTextElementLength(_text, _caret);
        Change(_text[.._caret] + _text[end..]);
    }

    /// <summary>Moves the caret by <paramref name="characters"/> characters as a reader counts them
    /// (negative to the left), stopping at either end.</summary>
    public void MoveCaret(int characters)
    {
        for (; characters > 0 && _caret < _text.Length; characters--) _caret += StringInfo.GetNextTextElementLength(_text, _caret);
        for (; characters < 0 && _caret > 0; characters++) _caret = PreviousBoundary(_text, _caret);
    }

    /// <summary>Moves the caret before the first character.</summary>
    public void MoveCaretToStart() => _caret = 0;

    /// <summary>Moves the caret after the last character.</summary>
    public void MoveCaretToEnd() => _caret = _text.Length;

    internal void RaiseEditEnded() => Raise(EditEnded, _text, "end-edit handler");

    private void Change(string next)
    {
        if (next == _text) return;
        _text = next;
        Raise(ValueChanged, next, "value-changed handler");
    }

    private string Limit(string s) => _maxLength > 0 && CountCharacters(s) > _maxLength ? FirstCharacters(s, _maxLength) : s;

    private static string FirstCharacters(string s, int count)
    {
        int i = 0;
        for (int n = 0; n < count && i < s.Length; n++) i += StringInfo.GetNextTextElementLength(s, i);
        return s[..i];
    }

    private static int PreviousBoundary(string s, int index)
    {
        int last = 0;
        for (int i = 0; i < index;)
        {
            last = i;
            i += StringInfo.GetNextTextElementLength(s, i);
        }
        return last;
    }

    private static string Clean(string s)
    {
        foreach (char c in s)
        {
            if (char.IsControl(c)) return string.Concat(s.Where(ch => !char.IsControl(ch)));
        }
        return s;
    }
}
