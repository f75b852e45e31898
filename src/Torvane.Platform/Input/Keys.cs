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

public static class KeyNames
{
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
