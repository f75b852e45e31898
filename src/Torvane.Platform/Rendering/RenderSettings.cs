using Torvane.Platform.Mathematics;

namespace Torvane.Platform.Rendering;

/// <summary>
/// How the game wants to be shown: frame pacing, quality, fog, ambient light and the sky. Game code
/// sets these on every run; a window applies them, a headless run only keeps them. Reach the
/// engine's settings with <see cref="Of"/>.
/// </summary>
public sealed class RenderSettings
{
    /// <summary>The lowest quality level: no shadows, four point lights.</summary>
    public const int LowestQuality = 0;
    /// <summary>The highest quality level, the default.</summary>
    public const int HighestQuality = 2;

    private int _targetFrameRate = 60;
    private int _qualityLevel = HighestQuality;
    private float _fogDensity = 0.0035f;
    private Sky _sky = Sky.ClearDay;

    /// <summary>The engine's settings, made on first use.</summary>
    public static RenderSettings Of(Engine engine) => engine.Statics<RenderSettings>();

    /// <summary>Frames per second the window aims for; 0 or less runs as fast as it can. Default 60.</summary>
    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set => _targetFrameRate = Math.Max(0, value);
    }

    /// <summary>Wait for the display's refresh before showing a frame. Default on.</summary>
    public bool VSync { get; set; } = true;

    /// <summary>0 (fastest: no shadows, fewer lights) to 2 (hard shadows). Out-of-range values are clamped.</summary>
    public int QualityLevel
    {
        get => _qualityLevel;
        set => _qualityLevel = Math.Clamp(value, LowestQuality, HighestQuality);
    }

    /// <summary>The sky drawn behind the scene; its colours also tint fog, ambient light and the sun. Null sets the clear day.</summary>
    public Sky Sky
    {
        get => _sky;
        set => _sky = value ?? Sky.ClearDay;
    }

    /// <summary>Fog colour; null takes the sky's horizon haze.</summary>
    public Color? FogColor { get; set; }

    /// <summary>Exponential-squared fog density per metre (0 for none). Default 0.0035: haze from about 150 m.</summary>
    public float FogDensity
    {
        get => _fogDensity;
        set => _fogDensity = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Light that reaches every surface; null takes the sky's.</summary>
    public Color? Ambient { get; set; }

    /// <summary>The fog colour in effect.</summary>
    public Color EffectiveFogColor => FogColor ?? Sky.Fog;

    /// <summary>The ambient light in effect.</summary>
    public Color EffectiveAmbient => Ambient ?? Sky.Ambient;

    /// <summary>Whether the sun draws shadows at the current quality level.</summary>
    public bool ShadowsAtQuality => _qualityLevel > LowestQuality;
}
