using Torvane.Platform;
using Torvane.Platform.Input;

namespace Torvane.Game.Level.Autopilot;

/// <summary>
/// The autopilot's hands on the keyboard: an input source that holds the "Horizontal" and "Vertical"
/// axes at the values it is given (as a gamepad stick would, but exact), holds the keys the player bound
/// to the hand brake (Space by default) and the boost (Left Shift), and taps the brake key for one frame
/// (the skydive's open button). With <see cref="OnKeys"/> it holds no axis: the sign of each axis presses
/// the key the player bound to that way (throttle or reverse, steer left or right), so the game's own
/// keyboard smoothing shapes the axes as it does for a player's fingers. While
/// <see cref="Engaged"/> is false it reports nothing, so the devices are read as usual.
/// </summary>
public sealed class AutopilotInput : IInputSource
{
    public const string HorizontalAxis = "Horizontal", VerticalAxis = "Vertical";

    private bool _tap;
    private bool _wrote;

    /// <summary>Whether the source reports anything.</summary>
    public bool Engaged { get; set; }

    /// <summary>The "Horizontal" axis, -1 (left) .. 1 (right).</summary>
    public float Horizontal { get; set; }

    /// <summary>The "Vertical" axis, -1 (back) .. 1 (forward).</summary>
    public float Vertical { get; set; }

    /// <summary>
    /// Ride on the keys: a positive <see cref="Horizontal"/> holds the steer-right key, a negative one the
    /// steer-left key, and <see cref="Vertical"/> the throttle or reverse key, instead of holding the axes.
    /// </summary>
    public bool OnKeys { get; set; }

    /// <summary>The hand brake held (its first bound key).</summary>
    public bool Brake { get; set; }

    /// <summary>The boost held (its first bound key).</summary>
    public bool Boost { get; set; }

    /// <summary>Presses the hand brake's key for the next frame only (a button press).</summary>
    public void TapJump() => _tap = true;

    /// <summary>The engine's autopilot input, added to its input sources the first time it is asked for.</summary>
    public static AutopilotInput Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        var holder = engine.Statics<Holder>();
        if (holder.Input == null)
        {
            holder.Input = new AutopilotInput();
            engine.Input.AddSource(holder.Input);
        }
        return holder.Input;
    }

    public void Poll(Engine engine, RawInput into)
    {
        if (!Engaged)
        {
            if (_wrote)
            {
                into.AxisOverrides.Remove(HorizontalAxis);
                into.AxisOverrides.Remove(VerticalAxis);
                _wrote = false;
            }
            _tap = false;
            return;
        }
        if (OnKeys)
        {
            if (_wrote)
            {
                into.AxisOverrides.Remove(HorizontalAxis);
                into.AxisOverrides.Remove(VerticalAxis);
                _wrote = false;
            }
            if (Horizontal != 0f) Press(engine, Horizontal > 0f ? InputAction.SteerRight : InputAction.SteerLeft, into);
            if (Vertical != 0f) Press(engine, Vertical > 0f ? InputAction.Throttle : InputAction.Reverse, into);
        }
        else
        {
            into.AxisOverrides[HorizontalAxis] = Math.Clamp(Horizontal, -1f, 1f);
            into.AxisOverrides[VerticalAxis] = Math.Clamp(Vertical, -1f, 1f);
            _wrote = true;
        }
        if (Brake || _tap) Press(engine, InputAction.Brake, into);
        if (Boost) Press(engine, InputAction.Boost, into);
        _tap = false;
    }

    /// <summary>Holds the first key the player bound to the action (the button when no key is bound).</summary>
    private static void Press(Engine engine, InputAction action, RawInput into)
    {
        var bindings = engine.Input.Bindings;
        var key = bindings.FirstKey(action);
        if (key != Key.None) into.Keys[(int)key] = true;
        else if (bindings.PadOf(action) is { } button) into.PadButtons[(int)button] = true;
    }

    private sealed class Holder
    {
        public AutopilotInput? Input;
    }
}
