using System.Numerics;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Rendering;

/// <summary>
/// Emits particles (flames, smoke, dust) from its object along its forward axis, drawn as
/// camera-facing quads. Particles live in world space once emitted.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    /// <summary>Particles per second while <see cref="Emitting"/>.</summary>
    public float Rate { get; set; } = 20f;

    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour a particle fades toward over its life.</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Seconds a particle lives.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>Particle size in metres at birth.</summary>
    public float StartSize { get; set; } = 0.3f;

    /// <summary>Speed in metres per second along the emitter's forward axis.</summary>
    public float StartSpeed { get; set; } = 1f;

    /// <summary>Random spread of the direction, 0 (a line) to 1 (a hemisphere).</summary>
    public float Spread { get; set; } = 0.2f;

    /// <summary>Acceleration applied to particles, m/s² (negative Y falls).</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Whether new particles are being emitted; live particles finish their life either way.</summary>
    public bool Emitting { get; set; } = true;

    public void Play() => Emitting = true;

    public void Stop() => Emitting = false;
}
