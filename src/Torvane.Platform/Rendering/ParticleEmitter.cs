using System.Numerics;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Rendering;

/// <summary>One live particle, in world space.</summary>
public struct Particle
{
    /// <summary>World position in metres.</summary>
    public Vector3 Position;
    /// <summary>World velocity in metres per second.</summary>
    public Vector3 Velocity;

    /// <summary>Seconds since birth.</summary>
    public float Age;

    /// <summary>Seconds it lives in all.</summary>
    public float Lifetime;

    /// <summary>Size in metres at birth.</summary>
    public float Size;

    /// <summary>0 at birth, 1 at death.</summary>
    public readonly float Life01 => Lifetime > 0f ? Math.Clamp(Age / Lifetime, 0f, 1f) : 1f;
}

/// <summary>
/// Emits particles (flames, smoke, dust) from its object along its forward axis, drawn as
/// camera-facing quads. Particles live in world space once emitted. The simulation runs in the
/// engine (scaled frame time, so a paused game freezes them), headless too; a window only draws them.
/// </summary>
public sealed class ParticleEmitter : Behaviour
{
    /// <summary>Most particles one emitter keeps alive; births beyond it are dropped.</summary>
    public const int MaxParticles = 4096;

    private Particle[] _particles = Array.Empty<Particle>();
    private int _count;
    private float _pending;
    private uint _random;
    private Vector3 _lastPosition;
    private bool _hasLastPosition;

    /// <summary>Particles per second while <see cref="Emitting"/>; 20 by default.</summary>
    public float Rate { get; set; } = 20f;

    /// <summary>Colour of a particle at birth; white by default.</summary>
    public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour a particle fades toward over its life. Default transparent white.</summary>
    public Color EndColor { get; set; } = Color.White.WithAlpha(0f);

    /// <summary>Scaled seconds a particle lives, give or take a fifth; 1 by default.</summary>
    public float Lifetime { get; set; } = 1f;

    /// <summary>Particle size in metres at birth, give or take 15 %; 0.3 by default.</summary>
    public float StartSize { get; set; } = 0.3f;

    /// <summary>Size at death as a multiple of the birth size (2 doubles it: smoke that spreads). Default 1.</summary>
    public float EndSizeFactor { get; set; } = 1f;

    /// <summary>Speed in metres per second along the emitter's forward axis. Default 1.</summary>
    public float StartSpeed { get; set; } = 1f;

    /// <summary>Random spread of the direction, 0 (a line) to 1 (a hemisphere). Default 0.2.</summary>
    public float Spread { get; set; } = 0.2f;

    /// <summary>Radius in metres of the ball particles are born in (0: at the object's origin). Default 0.</summary>
    public float EmitRadius { get; set; }

    /// <summary>Acceleration applied to particles, m/s² (negative Y falls). Default zero.</summary>
    public Vector3 Gravity { get; set; }

    /// <summary>Drawn by adding light (flames, sparks) instead of covering what is behind (smoke). Default false.</summary>
    public bool Additive { get; set; }

    /// <summary>
    /// Live particles move along with the emitter (a flame from an exhaust stays on it at any speed) instead
    /// of staying where they were born (smoke, dust, sparks left behind).
    /// Default false.</summary>
    public bool FollowEmitter { get; set; }

    /// <summary>Whether new particles are being emitted; live particles finish their life either way. Default true.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Live particles.</summary>
    public int ParticleCount => _count;

    /// <summary>The live particles, oldest first is not guaranteed.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    /// <summary>Starts emitting (sets <see cref="Emitting"/>).</summary>
    public void Play() => Emitting = true;

    /// <summary>Stops emitting; live particles finish their life.</summary>
    public void Stop() => Emitting = false;

    /// <summary>Removes every live particle.</summary>
    public void Clear() => _count = 0;

    /// <summary>
    /// Makes room for the particles <paramref name="rate"/> per second keep alive over <see cref="Lifetime"/> (at least
    /// 16, at most <see cref="MaxParticles"/>), so an emitter whose rate rises later (an exhaust flame) does not grow
    /// its storage while the game runs. An emitter makes room for its own <see cref="Rate"/> when it is enabled.
    /// </summary>
    /// <param name="rate">Particles per second; not finite or negative counts as 0.</param>
    public void ReserveFor(float rate)
    {
        int wanted = Needed(float.IsFinite(rate) ? Math.Max(0f, rate) : 0f);
        if (_particles.Length < wanted) Array.Resize(ref _particles, wanted);
    }

    private int Needed(float rate) =>
        (int)Math.Clamp(MathF.Ceiling(rate * (float.IsFinite(Lifetime) ? Math.Max(0f, Lifetime) : 0f) * 1.25f) + 8f, 16f, MaxParticles);

    /// <summary>Emits <paramref name="count"/> particles at once (a burst of sparks), emitting or not.</summary>
    public void Emit(int count)
    {
        var pos = Transform.Position;
        var fwd = Transform.Forward;
        for (int i = 0; i < count; i++) Spawn(pos, fwd, 0f);
    }

    /// <summary>The colour of a particle at <paramref name="life01"/> of its life.</summary>
    public Color ColorAt(float life01) => Color.Lerp(StartColor, EndColor, life01);

    /// <summary>The size of a particle born at <paramref name="startSize"/> at <paramref name="life01"/> of its life.</summary>
    public float SizeAt(float startSize, float life01) => startSize * (1f + (EndSizeFactor - 1f) * life01);

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        var world = RenderWorld.Of(Engine);
        if (_random == 0) _random = world.NextEmitterSeed();
        ReserveFor(Rate);
        world.Add(this);
        _hasLastPosition = false;
    }

    /// <inheritdoc/>
    protected override void OnDisable() => RenderWorld.Of(Engine).Remove(this);

    /// <summary>Ages, moves and retires particles, then emits the ones <see cref="Rate"/> owes for <paramref name="dt"/> seconds.</summary>
    internal void Simulate(float dt)
    {
        var g = Gravity;
        var pos = Transform.Position;
        var from = _hasLastPosition ? _lastPosition : pos;
        _lastPosition = pos;
        _hasLastPosition = true;
        var carried = FollowEmitter ? pos - from : Vector3.Zero;
        for (int i = 0; i < _count;)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--_count];
                continue;
            }
            p.Velocity += g * dt;
            p.Position += p.Velocity * dt + carried;
            i++;
        }

        if (!Emitting || !(Rate > 0f) || !float.IsFinite(Rate) || !(Lifetime > 0f)) { _pending = 0f; return; }

        _pending += Rate * dt;
        int births = (int)_pending;
        if (births == 0) return;
        _pending -= births;
        var fwd = Transform.Forward;
        for (int b = 0; b < births; b++)
        {
            // Spread births along the path moved this frame so a fast emitter leaves a trail, not clumps
            // (a following emitter carries its particles, so they are born where it is now); each has
            // already lived the part of the frame after its birth.
            float t = (b + 1f) / births;
            Spawn(FollowEmitter ? pos : Vector3.Lerp(from, pos, t), fwd, (1f - t) * dt);
        }
    }

    private void Spawn(Vector3 position, Vector3 forward, float age)
    {
        if (!(Lifetime > 0f)) return;
        if (_count == _particles.Length)
        {
            if (_count >= MaxParticles) return;
            Array.Resize(ref _particles, Math.Min(MaxParticles, Math.Max(Needed(Rate), _particles.Length * 2)));
        }
        var dir = forward + Math.Clamp(Spread, 0f, 1f) * 1.6f * RandomInBall();
        if (dir.LengthSquared() < 1e-8f) dir = forward;
        dir = Vector3.Normalize(dir);
        ref var p = ref _particles[_count++];
        p.Velocity = dir * StartSpeed;
        p.Position = position + (EmitRadius > 0f ? RandomInBall() * EmitRadius : Vector3.Zero) + p.Velocity * age;
        p.Age = age;
        p.Lifetime = Lifetime * (0.8f + 0.4f * Next01());
        p.Size = StartSize * (0.85f + 0.3f * Next01());
    }

    private Vector3 RandomInBall()
    {
        while (true)
        {
            var v = new Vector3(Next01() * 2f - 1f, Next01() * 2f - 1f, Next01() * 2f - 1f);
            if (v.LengthSquared() <= 1f) return v;
        }
    }

    private float Next01()
    {
        // xorshift32: cheap, allocation-free and the same sequence on every run.
        uint x = _random;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        _random = x;
        return (x >> 8) * (1f / 16777216f);
    }
}
