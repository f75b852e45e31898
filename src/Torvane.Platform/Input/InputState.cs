using System.Numerics;

namespace Torvane.Platform.Input;

/// <summary>
/// What the game reads of the input devices: keys that went down, are held or went up this frame;
/// the riding actions through the player's <see cref="Bindings"/>; the named axes ("Horizontal" from
/// the steering actions' keys and buttons, "Vertical" from throttle and reverse, each smoothed and
/// combined with the left stick; "Mouse X" and "Mouse Y" from the pointer); the named buttons ("Jump"
/// is the brake action, by default Space or pad A); the back key (Escape or pad Back); the pointer
/// and typed text. Sources are pluggable.
/// </summary>
public sealed class InputState
{
    /// <summary>Units per second a keyboard axis moves toward its target (and back to 0).</summary>
    public const float AxisSensitivity = 3f;

    /// <summary>
    /// Units per second the keyboard's steering axis ("Horizontal") moves out toward a held key's full
    /// value: full lock after 0.5 s, so a short tap steers a little and a held key leans the bike in.
    /// </summary>
    public const float SteerSensitivity = 2f;

    /// <summary>Units per second the keyboard's steering axis falls back toward 0 once the keys are let go
    /// (0.17 s from full lock), so a correction ends as soon as the key is up.</summary>
    public const float SteerGravity = 6f;

    /// <summary>Stick values below this magnitude read as 0.</summary>
    public const float StickDeadZone = 0.19f;

    private readonly List<IInputSource> _sources = new();
    private readonly bool[] _prevKeys = new bool[(int)Key.Count];
    private readonly bool[] _prevPad = new bool[(int)PadButton.Count];
    private readonly bool[] _downNext = new bool[(int)Key.Count];
    private bool _prevPointer;
    private bool _pointerDownNext;
    private Vector2? _prevPointerPos;
    private float _horizontal, _vertical;

    private readonly bool[] _prevActions = new bool[InputBindings.Actions.Count];
    private readonly bool[] _actions = new bool[InputBindings.Actions.Count];

    /// <summary>Input from <paramref name="source"/>, ridden through <paramref name="bindings"/> (the defaults, in memory, when null).</summary>
    public InputState(IInputSource source, InputBindings? bindings = null)
    {
        _sources.Add(source);
        Bindings = bindings ?? new InputBindings(null, new Logging.Log { ToConsole = false });
    }

    /// <summary>The keys and gamepad buttons of the riding actions.</summary>
    public InputBindings Bindings { get; }

    /// <summary>The raw state of this frame (sources write it; diagnostics read it).</summary>
    public RawInput Raw { get; } = new();

    /// <summary>Adds a source whose state is combined with the others each frame.</summary>
    public void AddSource(IInputSource source) => _sources.Add(source);

    /// <summary>The first source that is a <typeparamref name="T"/>, or <c>null</c>.</summary>
    public T? GetSource<T>() where T : class
    {
        foreach (var s in _sources)
        {
            if (s is T t) return t;
        }
        return null;
    }

    internal void BeginFrame(Engine engine)
    {
        Array.Copy(Raw.Keys, _prevKeys, _prevKeys.Length);
        Array.Copy(Raw.PadButtons, _prevPad, _prevPad.Length);
        _prevPointer = Raw.PointerHeld;
        _prevPointerPos = Raw.Pointer;
        Raw.ClearDevices();
        foreach (var s in _sources) s.Poll(engine, Raw);
        for (int k = 0; k < Raw.Keys.Length; k++)
        {
            Raw.Keys[k] = Settle(Raw.Keys[k], Raw.KeyPresses[k], _prevKeys[k], ref _downNext[k]);
        }
        Raw.PointerHeld = Settle(Raw.PointerHeld, Raw.PointerPressed, _prevPointer, ref _pointerDownNext);
        Array.Copy(_actions, _prevActions, _actions.Length);
        for (int i = 0; i < _actions.Length; i++) _actions[i] = Bindings.Held((InputAction)i, Raw.Keys, Raw.PadButtons);
        float dt = engine.Time.UnscaledDelta;
        _horizontal = Smooth(_horizontal, ActionAxis(InputAction.SteerLeft, InputAction.SteerRight), dt, SteerSensitivity, SteerGravity);
        _vertical = Smooth(_vertical, ActionAxis(InputAction.Reverse, InputAction.Throttle), dt, AxisSensitivity, AxisSensitivity);
    }

    /// <summary>
    /// What a key (or the pointer button) reads this frame, so that every press the queue reported is
    /// seen down for one frame and up after it: a press released before the frame still reads down now
    /// and up next frame; a release and a new press within one frame read up now and down next frame.
    /// </summary>
    private static bool Settle(bool held, bool pressed, bool wasDown, ref bool downNext)
    {
        if (downNext)
        {
            downNext = false;
            return true;
        }
        if (pressed && wasDown)
        {
            downNext = true;
            return false;
        }
        return held || pressed;
    }

    /// <summary>A key or button bound to the action is held this frame.</summary>
    public bool Held(InputAction action) => _actions[(int)action];

    /// <summary>The action's keys and buttons went from none held to one held this frame.</summary>
    public bool Down(InputAction action) => _actions[(int)action] && !_prevActions[(int)action];

    /// <summary>The last key or button of the action held was let go this frame.</summary>
    public bool Up(InputAction action) => !_actions[(int)action] && _prevActions[(int)action];

    /// <summary><paramref name="key"/> is held this frame.</summary>
    public bool KeyHeld(Key key) => Raw.Keys[(int)key];
    /// <summary><paramref name="key"/> went down this frame (held now, not in the previous frame).</summary>
    public bool KeyDown(Key key) => Raw.Keys[(int)key] && !_prevKeys[(int)key];
    /// <summary><paramref name="key"/> went up this frame (held in the previous frame, not now).</summary>
    public bool KeyUp(Key key) => !Raw.Keys[(int)key] && _prevKeys[(int)key];

    /// <summary>Pad button <paramref name="b"/> is held this frame.</summary>
    public bool PadHeld(PadButton b) => Raw.PadButtons[(int)b];
    /// <summary>Pad button <paramref name="b"/> went down this frame.</summary>
    public bool PadDown(PadButton b) => Raw.PadButtons[(int)b] && !_prevPad[(int)b];
    /// <summary>Pad button <paramref name="b"/> went up this frame.</summary>
    public bool PadUp(PadButton b) => !Raw.PadButtons[(int)b] && _prevPad[(int)b];

    /// <summary>A gamepad reported any state this frame.</summary>
    public bool PadConnected => Raw.PadConnected;

    /// <summary>The back key (Escape, or the pad's Back button) went down this frame.</summary>
    public bool BackDown => KeyDown(Key.Escape) || PadDown(PadButton.Back);

    /// <summary>A named button went down this frame: "Jump" (the brake action), "Submit" (Enter, pad A), "Cancel" (Escape, pad B).</summary>
    public bool ButtonDown(string name) => name switch
    {
        "Jump" => Down(InputAction.Brake),
        "Submit" => KeyDown(Key.Enter) || PadDown(PadButton.A),
        "Cancel" => KeyDown(Key.Escape) || PadDown(PadButton.B),
        _ => false,
    };

    /// <summary>A named button is held this frame: "Jump" (Space, pad A), "Submit" (Enter, pad A), "Cancel"
    /// (Escape, pad B); any other name is never held.</summary>
    public bool ButtonHeld(string name) => name switch
    {
        "Jump" => Held(InputAction.Brake),
        "Submit" => KeyHeld(Key.Enter) || PadHeld(PadButton.A),
        "Cancel" => KeyHeld(Key.Escape) || PadHeld(PadButton.B),
        _ => false,
    };

    /// <summary>A named button went up this frame: "Jump", "Submit" or "Cancel" as in <see cref="ButtonHeld"/>.</summary>
    public bool ButtonUp(string name) => name switch
    {
        "Jump" => Up(InputAction.Brake),
        "Submit" => KeyUp(Key.Enter) || PadUp(PadButton.A),
        "Cancel" => KeyUp(Key.Escape) || PadUp(PadButton.B),
        _ => false,
    };

    /// <summary>A smoothed axis, -1..1: "Horizontal", "Vertical", "Mouse X", "Mouse Y".</summary>
    public float Axis(string name)
    {
        if (Raw.AxisOverrides.TryGetValue(name, out var v)) return v;
        return name switch
        {
            "Horizontal" => Combine(_horizontal, DeadZone(Raw.PadLeftX)),
            "Vertical" => Combine(_vertical, DeadZone(Raw.PadLeftY)),
            "Mouse X" => PointerDelta.X * 0.1f,
            "Mouse Y" => -PointerDelta.Y * 0.1f,
            _ => 0f,
        };
    }

    /// <summary>An axis without smoothing: -1, 0 or 1 from keys, the stick's value otherwise.</summary>
    public float AxisRaw(string name)
    {
        if (Raw.AxisOverrides.TryGetValue(name, out var v)) return v;
        return name switch
        {
            "Horizontal" => Combine(ActionAxis(InputAction.SteerLeft, InputAction.SteerRight), DeadZone(Raw.PadLeftX)),
            "Vertical" => Combine(ActionAxis(InputAction.Reverse, InputAction.Throttle), DeadZone(Raw.PadLeftY)),
            _ => Axis(name),
        };
    }

    /// <summary>Pointer position in window pixels (origin top left), or null.</summary>
    public Vector2? Pointer => Raw.Pointer;

    /// <summary>The primary pointer button is held this frame.</summary>
    public bool PointerHeld => Raw.PointerHeld;
    /// <summary>The primary pointer button went down this frame.</summary>
    public bool PointerDown => Raw.PointerHeld && !_prevPointer;
    /// <summary>The primary pointer button went up this frame.</summary>
    public bool PointerUp => !Raw.PointerHeld && _prevPointer;

    /// <summary>How far the pointer moved since the previous frame, in window pixels (Y down); zero when
    /// either frame had no pointer.</summary>
    public Vector2 PointerDelta =>
        Raw.Pointer is { } now && _prevPointerPos is { } before ? now - before : Vector2.Zero;

    /// <summary>Characters typed this frame.</summary>
    public string Typed => Raw.Typed.Length == 0 ? "" : Raw.Typed.ToString();

    private float ActionAxis(InputAction negative, InputAction positive)
    {
        float v = 0f;
        if (Held(positive)) v += 1f;
        if (Held(negative)) v -= 1f;
        return v;
    }

    /// <summary>
    /// The keyboard's steering axis <paramref name="dt"/> seconds on from <paramref name="current"/> with
    /// the steer keys asking for <paramref name="target"/> (-1, 0 or 1): out at
    /// <see cref="SteerSensitivity"/>, back at <see cref="SteerGravity"/> units per second, through zero
    /// at once when the direction reverses; what the "Horizontal" axis does under the keys.
    /// </summary>
    /// <param name="current">The axis now, -1..1.</param>
    /// <param name="target">The keys' value, -1..1.</param>
    /// <param name="dt">Seconds (unscaled).</param>
    /// <returns>The axis after <paramref name="dt"/>, -1..1.</returns>
    public static float RampSteering(float current, float target, float dt) =>
        Smooth(current, target, dt, SteerSensitivity, SteerGravity);

    private static float Smooth(float current, float target, float dt, float sensitivity, float gravity)
    {
        // Snap through zero when the direction reverses, as players expect.
        if (target != 0f && MathF.Sign(target) != MathF.Sign(current) && current != 0f) current = 0f;
        bool outward = MathF.Abs(target) > MathF.Abs(current);
        float step = (outward ? sensitivity : gravity) * dt;
        if (MathF.Abs(target - current) <= step) return target;
        return current + MathF.Sign(target - current) * step;
    }

    private static float DeadZone(float v) => MathF.Abs(v) < StickDeadZone ? 0f : Math.Clamp(v, -1f, 1f);

    private static float Combine(float keys, float stick) => MathF.Abs(stick) > MathF.Abs(keys) ? stick : keys;
}
