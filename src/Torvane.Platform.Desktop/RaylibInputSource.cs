/*
 * Copies raylib's keyboard, mouse, text and gamepad state into the RawInput that the caller passes
 * to Poll. Two static tables, built once when the type initialises, translate between engine and
 * raylib codes; the instance itself keeps no state. Poll only sets flags to true, adds to axes and
 * scroll, and appends text, so it merges with what the RawInput already holds and leaves clearing
 * it to the caller. The pointer position is the exception, as it is overwritten.
 */
using System.Numerics;
using Raylib_cs;
using Torvane.Platform.Input;

namespace Torvane.Platform.Desktop;

/// <summary>
/// The window's devices: keyboard, mouse pointer and left button, typed characters, the first gamepad.
/// Besides what is held when the frame reads them, it drains the window's queue of key presses and
/// counts left-button presses as they arrive, so a tap or a click released within one frame is not lost.
/// </summary>
public sealed class RaylibInputSource : IInputSource
{
    private static readonly (Key Key, KeyboardKey Raylib)[] KeyMap = BuildKeyMap();
    /// <summary>
    /// Reverse lookup for the key queue. It must stay below KeyMap, because static fields
    /// initialise in textual order. ToDictionary throws on a repeated key, so a raylib key may
    /// appear once in the table, while an engine key may appear several times.
    /// </summary>
    private static readonly Dictionary<KeyboardKey, Key> ByRaylibKey = KeyMap.ToDictionary(k => k.Raylib, k => k.Key);

    private static readonly (PadButton Pad, GamepadButton Raylib)[] PadMap =
    [
        (PadButton.A, GamepadButton.RightFaceDown), (PadButton.B, GamepadButton.RightFaceRight),
        (PadButton.X, GamepadButton.RightFaceLeft), (PadButton.Y, GamepadButton.RightFaceUp),
        (PadButton.LeftShoulder, GamepadButton.LeftTrigger1), (PadButton.RightShoulder, GamepadButton.RightTrigger1),
        (PadButton.LeftTrigger, GamepadButton.LeftTrigger2), (PadButton.RightTrigger, GamepadButton.RightTrigger2),
        (PadButton.Back, GamepadButton.MiddleLeft), (PadButton.Start, GamepadButton.MiddleRight),
        (PadButton.DPadUp, GamepadButton.LeftFaceUp), (PadButton.DPadDown, GamepadButton.LeftFaceDown),
        (PadButton.DPadLeft, GamepadButton.LeftFaceLeft), (PadButton.DPadRight, GamepadButton.LeftFaceRight),
        (PadButton.LeftStick, GamepadButton.LeftThumb), (PadButton.RightStick, GamepadButton.RightThumb),
    ];

    /// <inheritdoc/>
    public void Poll(Engine engine, RawInput into)
    {
        // Without a window there is no input to read, so the RawInput is left untouched.
        if (!Raylib.IsWindowReady()) return;
        foreach (var (key, rk) in KeyMap)
        {
            if (Raylib.IsKeyDown(rk)) into.Keys[(int)key] = true;
        }
        // GetKeyPressed removes one key per call and returns 0 once the queue is empty. Keys
        // without a mapping are taken off too, and ignored.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
        {
            if (ByRaylibKey.TryGetValue((KeyboardKey)k, out var pressed)) into.KeyPresses[(int)pressed] = true;
        }
        // The counter is the left operand so that it is taken on every poll; swapping the two
        // would let short-circuiting skip it.
        if (WindowEvents.TakeLeftPresses() > 0 || Raylib.IsMouseButtonPressed(MouseButton.Left)) into.PointerPressed = true;

        // A drag keeps updating the position after the cursor leaves the window; otherwise an
        // outside cursor leaves the previous value in place.
        if (Raylib.IsCursorOnScreen() || Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            into.Pointer = Raylib.GetMousePosition();
        }
        into.PointerHeld |= Raylib.IsMouseButtonDown(MouseButton.Left);
        into.Scroll += Raylib.GetMouseWheelMove();

        for (int c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            // Control characters and DEL (127) are not text; keys such as Backspace arrive through
            // the key tables instead.
            if (c < 32 || c == 127) continue;
            // Typed holds UTF-16, so a code point above 0xFFFF needs two chars: 0x1F600 is
            // appended as 0xD83D, 0xDE00.
            if (c <= 0xFFFF) into.Typed.Append((char)c);
            else into.Typed.Append(char.ConvertFromUtf32(c));
        }

        if (Raylib.IsGamepadAvailable(0))
        {
            into.PadConnected = true;
            foreach (var (pad, rb) in PadMap)
            {
                if (Raylib.IsGamepadButtonDown(0, rb)) into.PadButtons[(int)pad] = true;
            }
            // Pads report down as positive Y; the game's axes point up.
            into.PadLeftX += Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftX);
            into.PadLeftY += -Raylib.GetGamepadAxisMovement(0, GamepadAxis.LeftY);
            into.PadRightX += Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightX);
            into.PadRightY += -Raylib.GetGamepadAxisMovement(0, GamepadAxis.RightY);
        }
    }

    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        // These loops need letters, digits and function keys to be consecutive in both enums: i =
        // 25 must land on Z in each.
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        // Enter is listed twice, so the main and keypad keys both set the same engine key.
        map.AddRange(
        [
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Enter, KeyboardKey.KpEnter),
            (Key.Escape, KeyboardKey.Escape), (Key.Backspace, KeyboardKey.Backspace), (Key.Tab, KeyboardKey.Tab),
            (Key.Delete, KeyboardKey.Delete), (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home),
            (Key.End, KeyboardKey.End), (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right), (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equal, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash), (Key.Grave, KeyboardKey.Grave),
        ]);
        return map.ToArray();
    }

    /// <summary>Every engine key has a window key (checked by tests).</summary>
    internal static IEnumerable<Key> MappedKeys => KeyMap.Select(k => k.Key);
}
