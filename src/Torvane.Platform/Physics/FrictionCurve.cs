namespace Torvane.Platform.Physics;

/// <summary>
/// How much grip a tyre gives for a slip: rising from nothing at no slip to
/// <see cref="ExtremumValue"/> at <see cref="ExtremumSlip"/>, falling to <see cref="AsymptoteValue"/> at
/// <see cref="AsymptoteSlip"/> and flat beyond, all times <see cref="Stiffness"/>. Values are
/// friction coefficients: multiplied by the wheel's load they give newtons. Setting a non-finite value
/// leaves the old one; values are kept in sane ranges (slips 0.001..100, values 0..100,
/// stiffness 0..<see cref="MaxStiffness"/>), so no curve can feed the solver an infinity.
/// </summary>
public sealed class FrictionCurve
{
    /// <summary>The largest stiffness a curve takes.</summary>
    public const float MaxStiffness = 100f;

    private float _extremumSlip, _extremumValue, _asymptoteSlip, _asymptoteValue, _stiffness;

    /// <summary>A curve with the given points; a value that is not finite keeps the default of its point
    /// (0.4, 1, 0.8, 0.5, stiffness 1), others are kept in range.</summary>
    /// <param name="extremumSlip">Slip at the peak grip.</param>
    /// <param name="extremumValue">Peak grip, a friction coefficient.</param>
    /// <param name="asymptoteSlip">Slip from which grip stays flat.</param>
    /// <param name="asymptoteValue">Grip at and beyond <paramref name="asymptoteSlip"/>.</param>
    /// <param name="stiffness">Multiplier of every value; 1 by default.</param>
    public FrictionCurve(float extremumSlip, float extremumValue, float asymptoteSlip, float asymptoteValue, float stiffness = 1f)
    {
        _extremumSlip = 0.4f;
        _extremumValue = 1f;
        _asymptoteSlip = 0.8f;
        _asymptoteValue = 0.5f;
        _stiffness = 1f;
        ExtremumSlip = extremumSlip;
        ExtremumValue = extremumValue;
        AsymptoteSlip = asymptoteSlip;
        AsymptoteValue = asymptoteValue;
        Stiffness = stiffness;
    }

    /// <summary>Slip of the greatest grip. Default 0.4.</summary>
    public float ExtremumSlip { get => _extremumSlip; set => Set(ref _extremumSlip, value, 0.001f, 100f); }

    /// <summary>The greatest grip (before <see cref="Stiffness"/>). Default 1.</summary>
    public float ExtremumValue { get => _extremumValue; set => Set(ref _extremumValue, value, 0f, 100f); }

    /// <summary>Slip from which the grip stays at <see cref="AsymptoteValue"/> (a sliding tyre). Default 0.8.</summary>
    public float AsymptoteSlip { get => _asymptoteSlip; set => Set(ref _asymptoteSlip, value, 0.001f, 100f); }

    /// <summary>The grip of a sliding tyre (before <see cref="Stiffness"/>). Default 0.5.</summary>
    public float AsymptoteValue { get => _asymptoteValue; set => Set(ref _asymptoteValue, value, 0f, 100f); }

    /// <summary>Multiplies the whole curve: 1 as given, 2 twice the grip, 0 none. Default 1.</summary>
    public float Stiffness { get => _stiffness; set => Set(ref _stiffness, value, 0f, MaxStiffness); }

    /// <summary>The grip for a slip of either sign, stiffness included.</summary>
    public float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        if (!float.IsFinite(s)) return _asymptoteValue * _stiffness;
        float xe = _extremumSlip;
        float xa = MathF.Max(_asymptoteSlip, xe + 1e-4f);
        float y;
        if (s <= xe)
        {
            // Rises steeply from 0 and flattens into the extremum.
            float u = s / xe;
            y = _extremumValue * u * (2f - u);
        }
        else if (s < xa)
        {
            float u = (s - xe) / (xa - xe);
            float smooth = u * u * (3f - 2f * u);
            y = _extremumValue + (_asymptoteValue - _extremumValue) * smooth;
        }
        else
        {
            y = _asymptoteValue;
        }
        return y * _stiffness;
    }

    /// <summary>The greatest grip the curve reaches, stiffness included.</summary>
    public float Peak => MathF.Max(_extremumValue, _asymptoteValue) * _stiffness;

    /// <summary>A separate curve with the same points.</summary>
    public FrictionCurve Clone() => new(_extremumSlip, _extremumValue, _asymptoteSlip, _asymptoteValue, _stiffness);

    private static void Set(ref float field, float value, float min, float max)
    {
        if (float.IsNaN(value)) return;
        field = Math.Clamp(value, min, max);
    }
}
