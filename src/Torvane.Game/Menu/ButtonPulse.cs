using System.Numerics;
using Torvane.Platform.Scene;

namespace Torvane.Game.Menu;

/// <summary>
/// The attention animation of a tutorial button: its object's scale swells and settles about 1 in real
/// time (so it also moves under a paused menu). Disabled, it leaves the scale where it is.
/// </summary>
public sealed class ButtonPulse : Behaviour
{
    /// <summary>Pulses per second.</summary>
    public float rate = 1.1f;

    /// <summary>How far the scale swells above 1.</summary>
    public float amount = 0.08f;

    private float _phase;

    protected override void OnFrame()
    {
        _phase = (_phase + Time.UnscaledDelta * rate) % 1f;
        float s = 1f + amount * 0.5f * (1f - MathF.Cos(_phase * 2f * MathF.PI));
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
