using System.Numerics;
using System.Text;

namespace Torvane.Platform.Input;

/// <summary>
/// The raw state of the input devices in one frame, filled by the input sources: keys held,
/// gamepad, pointer, typed characters and scripted axis values.
/// </summary>
public sealed class RawInput
{
    /// <summary>Keys held at the moment the devices were read.</summary>
    public readonly bool[] Keys = new bool[(int)Key.Count];

    /// <summary>
    /// Keys that went down since the last read, from the window's event queue, whether or not they are
    /// still held: a press released within one frame is only seen here.
    /// </summary>
    public readonly bool[] KeyPresses = new bool[(int)Key.Count];

    /// <summary>The primary pointer button went down since the last read (held or already released again).</summary>
    public bool PointerPressed;

    /// <summary>Gamepad buttons held this frame, indexed by <see cref="PadButton"/>.</summary>
    public readonly bool[] PadButtons = new bool[(int)PadButton.Count];

    /// <summary>Gamepad sticks and triggers, each -1..1 (triggers 0..1).</summary>
    public float PadLeftX, PadLeftY, PadRightX, PadRightY;

    /// <summary>A gamepad reported any state this frame.</summary>
    public bool PadConnected;

    /// <summary>Pointer position in window pixels (origin top left), or null when there is none.</summary>
    public Vector2? Pointer;

    /// <summary>The primary pointer button (mouse left, touch) is held.</summary>
    public bool PointerHeld;

    /// <summary>Scroll wheel movement this frame, in notches.</summary>
    public float Scroll;

    /// <summary>Characters typed this frame.</summary>
    public readonly StringBuilder Typed = new();

    /// <summary>Axis values set by a script; they replace the devices' value of that axis.</summary>
    public readonly Dictionary<string, float> AxisOverrides = new(4, StringComparer.Ordinal);

    internal void ClearDevices()
    {
        Array.Clear(Keys);
        Array.Clear(KeyPresses);
        PointerPressed = false;
        Array.Clear(PadButtons);
        PadLeftX = PadLeftY = PadRightX = PadRightY = 0f;
        PadConnected = false;
        Pointer = null;
        PointerHeld = false;
        Scroll = 0f;
        Typed.Clear();
    }
}

/// <summary>Something that reports input each frame: the window's devices, a script, a test.</summary>
public interface IInputSource
{
    /// <summary>Adds this source's state to <paramref name="into"/> (keys are OR-ed with other sources).</summary>
    void Poll(Engine engine, RawInput into);
}

/// <summary>No devices: headless runs without a script.</summary>
public sealed class NullInputSource : IInputSource
{
    /// <summary>Adds nothing.</summary>
    public void Poll(Engine engine, RawInput into) { }
}

/// <summary>Input set directly by code: tests press keys and move the pointer with it.</summary>
public sealed class ManualInputSource : IInputSource
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<PadButton> _pad = new();
    private readonly StringBuilder _typed = new();

    /// <summary>Pointer position in window pixels (origin top left), or <c>null</c> for no pointer;
    /// <c>null</c> by default.</summary>
    public Vector2? Pointer { get; set; }

    /// <summary>The primary pointer button is held; setting it from false to true also counts as a press.</summary>
    public bool PointerHeld
    {
        get => _pointerHeld;
        set
        {
            if (value && !_pointerHeld) _clicked = true;
            _pointerHeld = value;
        }
    }

    private bool _pointerHeld;

    /// <summary>The left stick's horizontal value, -1 (left) to 1 (right); 0 by default.</summary>
    public float PadLeftX { get; set; }
    /// <summary>The left stick's vertical value, -1 (down) to 1 (up); 0 by default.</summary>
    public float PadLeftY { get; set; }

    private readonly HashSet<Key> _tapped = new();
    private bool _clicked;

    /// <summary>Holds <paramref name="key"/> down from the next frame until it is released (a press, when it was not held).</summary>
    public void Press(Key key)
    {
        if (_held.Add(key)) _tapped.Add(key);
    }

    /// <summary>Presses and releases <paramref name="key"/> before the next frame reads the devices.</summary>
    public void Tap(Key key) => _tapped.Add(key);

    /// <summary>Presses and releases the primary pointer button before the next frame reads the devices.</summary>
    public void Click() => _clicked = true;
    /// <summary>Lets go of <paramref name="key"/>.</summary>
    public void Release(Key key) => _held.Remove(key);
    /// <summary>Holds pad button <paramref name="b"/> down from the next frame until it is
    /// released.</summary>
    public void Press(PadButton b) => _pad.Add(b);
    /// <summary>Lets go of pad button <paramref name="b"/>.</summary>
    public void Release(PadButton b) => _pad.Remove(b);
    /// <summary>Types <paramref name="text"/>; it reaches the game in the next frame, once.</summary>
    public void Type(string text) => _typed.Append(text);

    /// <summary>Lets go of every key, pad button and the pointer button.</summary>
    public void ReleaseAll()
    {
        _held.Clear();
        _pad.Clear();
        PointerHeld = false;
    }

    /// <summary>Adds the held keys, pad buttons, stick and pointer to <paramref name="into"/> and hands
    /// over the typed text once.</summary>
    public void Poll(Engine engine, RawInput into)
    {
        foreach (var k in _held) into.Keys[(int)k] = true;
        foreach (var k in _tapped) into.KeyPresses[(int)k] = true;
        _tapped.Clear();
        into.PointerPressed |= _clicked;
        _clicked = false;
        foreach (var b in _pad) into.PadButtons[(int)b] = true;
        if (_pad.Count > 0 || PadLeftX != 0f || PadLeftY != 0f) into.PadConnected = true;
        into.PadLeftX += PadLeftX;
        into.PadLeftY += PadLeftY;
        if (Pointer != null) into.Pointer = Pointer;
        into.PointerHeld |= PointerHeld;
        into.Typed.Append(_typed);
        _typed.Clear();
    }
}
