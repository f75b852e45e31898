namespace Torvane.Platform.Input;

/// <summary>Keyboard keys the game and the engine know by name.</summary>
public enum Key
{
    None = 0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    Digit0, Digit1, Digit2, Digit3, Digit4, Digit5, Digit6, Digit7, Digit8, Digit9,
    Space, Enter, Escape, Backspace, Tab, Delete, Insert, Home, End, PageUp, PageDown,
    Left, Right, Up, Down,
    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Minus, Equal, Comma, Period, Slash, Semicolon, Apostrophe, LeftBracket, RightBracket, Backslash, Grave,
    Count,
}

/// <summary>Gamepad buttons (positions as on the common layout: A bottom, B right).</summary>
public enum PadButton
{
    A, B, X, Y, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger, Back, Start,
    DPadUp, DPadDown, DPadLeft, DPadRight, LeftStick, RightStick,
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
