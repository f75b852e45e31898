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

    /// <summary>0 (fastest: no shadows, fewer lights) to 2 (hard shadows). Out-of-range values are clamped. Default <see cref="HighestQuality"/>.</summary>
    public int QualityLevel
    {
        get => _qualityLevel;
        set => _qualityLevel = Math.Clamp(value, LowestQuality, HighestQuality);
    }

    /// <summary>The sky drawn behind the scene; its colours also tint fog, ambient light and the sun. Null sets the clear day. Default <see cref="Sky.ClearDay"/>.</summary>
    public Sky Sky
    {
        get => _sky;
        set => _sky = value ?? Sky.ClearDay;
    }

    /// <summary>Fog colour; null takes the sky's horizon haze. Default null.</summary>
    public Color? FogColor { get; set; }

    /// <summary>Exponential-squared fog density per metre (0 for none). Default 0.0035: haze from about 150 m.</summary>
    public float FogDensity
    {
        get => _fogDensity;
        set => _fogDensity = float.IsFinite(value) ? Math.Max(0f, value) : 0f;
    }

    /// <summary>Light that reaches every surface; null takes the sky's. Default null.</summary>
    public Color? Ambient { get; set; }

    /// <summary>The fog colour in effect.</summary>
    public Color EffectiveFogColor => FogColor ?? Sky.Fog;

    /// <summary>The ambient light in effect.</summary>
    public Color EffectiveAmbient => Ambient ?? Sky.Ambient;

    private int _shadowQuality = HighestQuality;

    /// <summary>
    /// The player's shadow setting, a cap on the shadows the quality level gives: 0 none, 1 a
    /// 1024-texel shadow map, 2 a 2048-texel map. Out-of-range values are clamped. Default 2.
    /// </summary>
    public int ShadowQuality
    {
        get => _shadowQuality;
        set => _shadowQuality = Math.Clamp(value, LowestQuality, HighestQuality);
    }

    /// <summary>The shadow level in effect: the lower of <see cref="QualityLevel"/> and <see cref="ShadowQuality"/> (0 none, 1 low, 2 high).</summary>
    public int EffectiveShadowLevel => Math.Min(_qualityLevel, _shadowQuality);

    /// <summary>Whether the sun draws shadows at the current quality level and shadow setting.</summary>
    public bool ShadowsAtQuality => EffectiveShadowLevel > LowestQuality;

    /// <summary>Whether the window fills the screen. A window applies a change at its next frame. Default off.</summary>
    public bool Fullscreen { get; set; }
}
