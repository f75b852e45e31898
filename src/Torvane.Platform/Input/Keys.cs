namespace Torvane.Platform.Input;

/// <summary>Keyboard keys the game and the engine know by name.</summary>
public enum Key
{
    /// <summary>No key; what an unknown name parses to.</summary>
    None = 0,
    /// <summary>The A letter key.</summary>
    A,
    /// <summary>The B letter key.</summary>
    B,
    /// <summary>The C letter key.</summary>
    C,
    /// <summary>The D letter key.</summary>
    D,
    /// <summary>The E letter key.</summary>
    E,
    /// <summary>The F letter key.</summary>
    F,
    /// <summary>The G letter key.</summary>
    G,
    /// <summary>The H letter key.</summary>
    H,
    /// <summary>The I letter key.</summary>
    I,
    /// <summary>The J letter key.</summary>
    J,
    /// <summary>The K letter key.</summary>
    K,
    /// <summary>The L letter key.</summary>
    L,
    /// <summary>The M letter key.</summary>
    M,
    /// <summary>The N letter key.</summary>
    N,
    /// <summary>The O letter key.</summary>
    O,
    /// <summary>The P letter key.</summary>
    P,
    /// <summary>The Q letter key.</summary>
    Q,
    /// <summary>The R letter key.</summary>
    R,
    /// <summary>The S letter key.</summary>
    S,
    /// <summary>The T letter key.</summary>
    T,
    /// <summary>The U letter key.</summary>
    U,
    /// <summary>The V letter key.</summary>
    V,
    /// <summary>The W letter key.</summary>
    W,
    /// <summary>The X letter key.</summary>
    X,
    /// <summary>The Y letter key.</summary>
    Y,
    /// <summary>The Z letter key.</summary>
    Z,
    /// <summary>The 0 key of the top row.</summary>
    Digit0,
    /// <summary>The 1 key of the top row.</summary>
    Digit1,
    /// <summary>The 2 key of the top row.</summary>
    Digit2,
    /// <summary>The 3 key of the top row.</summary>
    Digit3,
    /// <summary>The 4 key of the top row.</summary>
    Digit4,
    /// <summary>The 5 key of the top row.</summary>
    Digit5,
    /// <summary>The 6 key of the top row.</summary>
    Digit6,
    /// <summary>The 7 key of the top row.</summary>
    Digit7,
    /// <summary>The 8 key of the top row.</summary>
    Digit8,
    /// <summary>The 9 key of the top row.</summary>
    Digit9,
    /// <summary>The space bar.</summary>
    Space,
    /// <summary>The Enter (Return) key.</summary>
    Enter,
    /// <summary>The Escape key, the back key on the desktop.</summary>
    Escape,
    /// <summary>The Backspace key.</summary>
    Backspace,
    /// <summary>The Tab key.</summary>
    Tab,
    /// <summary>The Delete key.</summary>
    Delete,
    /// <summary>The Insert key.</summary>
    Insert,
    /// <summary>The Home key.</summary>
    Home,
    /// <summary>The End key.</summary>
    End,
    /// <summary>The Page Up key.</summary>
    PageUp,
    /// <summary>The Page Down key.</summary>
    PageDown,
    /// <summary>The left arrow key.</summary>
    Left,
    /// <summary>The right arrow key.</summary>
    Right,
    /// <summary>The up arrow key.</summary>
    Up,
    /// <summary>The down arrow key.</summary>
    Down,
    /// <summary>The left Shift key.</summary>
    LeftShift,
    /// <summary>The right Shift key.</summary>
    RightShift,
    /// <summary>The left Control key.</summary>
    LeftControl,
    /// <summary>The right Control key.</summary>
    RightControl,
    /// <summary>The left Alt key.</summary>
    LeftAlt,
    /// <summary>The right Alt key.</summary>
    RightAlt,
    /// <summary>The F1 function key.</summary>
    F1,
    /// <summary>The F2 function key.</summary>
    F2,
    /// <summary>The F3 function key.</summary>
    F3,
    /// <summary>The F4 function key.</summary>
    F4,
    /// <summary>The F5 function key.</summary>
    F5,
    /// <summary>The F6 function key.</summary>
    F6,
    /// <summary>The F7 function key.</summary>
    F7,
    /// <summary>The F8 function key.</summary>
    F8,
    /// <summary>The F9 function key.</summary>
    F9,
    /// <summary>The F10 function key.</summary>
    F10,
    /// <summary>The F11 function key.</summary>
    F11,
    /// <summary>The F12 function key.</summary>
    F12,
    /// <summary>The minus key (-).</summary>
    Minus,
    /// <summary>The equals key (=).</summary>
    Equal,
    /// <summary>The comma key (,).</summary>
    Comma,
    /// <summary>The full stop key (.).</summary>
    Period,
    /// <summary>The slash key (/).</summary>
    Slash,
    /// <summary>The semicolon key (;).</summary>
    Semicolon,
    /// <summary>The apostrophe key (').</summary>
    Apostrophe,
    /// <summary>The left bracket key ([).</summary>
    LeftBracket,
    /// <summary>The right bracket key (]).</summary>
    RightBracket,
    /// <summary>The backslash key (\).</summary>
    Backslash,
    /// <summary>The grave accent key (`).</summary>
    Grave,
    /// <summary>The number of keys; not a key.</summary>
    Count,
}

/// <summary>Gamepad buttons (positions as on the common layout: A bottom, B right).</summary>
public enum PadButton
{
    /// <summary>The bottom face button (Jump).</summary>
    A,
    /// <summary>The right face button.</summary>
    B,
    /// <summary>The left face button.</summary>
    X,
    /// <summary>The top face button.</summary>
    Y,
    /// <summary>The left shoulder button.</summary>
    LeftShoulder,
    /// <summary>The right shoulder button.</summary>
    RightShoulder,
    /// <summary>The left trigger, read as a button.</summary>
    LeftTrigger,
    /// <summary>The right trigger, read as a button.</summary>
    RightTrigger,
    /// <summary>The Back (Select) button, the back key on a pad.</summary>
    Back,
    /// <summary>The Start button.</summary>
    Start,
    /// <summary>Up on the directional pad.</summary>
    DPadUp,
    /// <summary>Down on the directional pad.</summary>
    DPadDown,
    /// <summary>Left on the directional pad.</summary>
    DPadLeft,
    /// <summary>Right on the directional pad.</summary>
    DPadRight,
    /// <summary>Pressing the left stick in.</summary>
    LeftStick,
    /// <summary>Pressing the right stick in.</summary>
    RightStick,
    /// <summary>The number of pad buttons; not a button.</summary>
    Count,
}

/// <summary>Key names: parsing them as scripts write them, and showing them to a player.</summary>
public static class KeyNames
{
    /// <summary>
    /// The name a player reads on the key: letters and digits as they are, the arrows as arrows
    /// ("↑", "↓", "←", "→"), "Esc", "Space", "Shift", "Right Shift", "Page Up", "F5", "-" and so on;
    /// "" for <see cref="Key.None"/>.
    /// </summary>
    public static string Display(Key key) => key switch
    {
        Key.None or Key.Count => "",
        >= Key.A and <= Key.Z => ((char)('A' + (key - Key.A))).ToString(),
        >= Key.Digit0 and <= Key.Digit9 => ((char)('0' + (key - Key.Digit0))).ToString(),
        >= Key.F1 and <= Key.F12 => "F" + (1 + (key - Key.F1)),
        Key.Escape => "Esc",
        Key.Backspace => "Backspace",
        Key.Delete => "Del",
        Key.Insert => "Ins",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.LeftShift => "Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Ctrl",
        Key.RightControl => "Right Ctrl",
        Key.LeftAlt => "Alt",
        Key.RightAlt => "Alt Gr",
        Key.Minus => "-",
        Key.Equal => "=",
        Key.Comma => ",",
        Key.Period => ".",
        Key.Slash => "/",
        Key.Semicolon => ";",
        Key.Apostrophe => "'",
        Key.LeftBracket => "[",
        Key.RightBracket => "]",
        Key.Backslash => "\\",
        Key.Grave => "`",
        _ => key.ToString(),
    };

    /// <summary>The name a player reads for a gamepad button: "A", "B", "X", "Y", "LB", "RB", "LT", "RT", "Back", "Start", "D-pad ↑", "L3", "R3".</summary>
    public static string Display(PadButton button) => button switch
    {
        PadButton.LeftShoulder => "LB",
        PadButton.RightShoulder => "RB",
        PadButton.LeftTrigger => "LT",
        PadButton.RightTrigger => "RT",
        PadButton.DPadUp => "D-pad ↑",
        PadButton.DPadDown => "D-pad ↓",
        PadButton.DPadLeft => "D-pad ←",
        PadButton.DPadRight => "D-pad →",
        PadButton.LeftStick => "L3",
        PadButton.RightStick => "R3",
        PadButton.Count => "",
        _ => button.ToString(),
    };

    /// <summary>Parses a key name as scripts write it: "Space", "space", "a", "1", "left", "escape", "f11".</summary>
    public static bool TryParse(string text, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrWhiteSpace(text)) return false;
        text = text.Trim();
        if (text.Length == 1)
        {
            char c = char.ToUpperInvariant(text[0]);
            if (c is >= 'A' and <= 'Z') { key = Key.A + (c - 'A'); return true; }
            if (c is >= '0' and <= '9') { key = Key.Digit0 + (c - '0'); return true; }
        }
        string lower = text.ToLowerInvariant();
        switch (lower)
        {
            case "esc": key = Key.Escape; return true;
            case "return": key = Key.Enter; return true;
            case "shift": key = Key.LeftShift; return true;
            case "ctrl": case "control": key = Key.LeftControl; return true;
            case "alt": key = Key.LeftAlt; return true;
            case "leftarrow": key = Key.Left; return true;
            case "rightarrow": key = Key.Right; return true;
            case "uparrow": key = Key.Up; return true;
            case "downarrow": key = Key.Down; return true;
        }
        foreach (var name in Enum.GetNames<Key>())
        {
            if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase) && name != nameof(Key.Count))
            {
                key = Enum.Parse<Key>(name);
                return key != Key.None;
            }
        }
        return false;
    }
}
