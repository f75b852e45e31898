/*
 * Turns the state of the physics step into light, flames and sound. The step calls BrakeLights
 * before the gearbox, the boost methods and SurfaceEffect inside the wheel pass, and
 * EngineSoundMix last, once Pitch and shiftTime are up to date. Most levels close a fraction of
 * the remaining gap per call, so the call rate sets how fast they fade. Particle keeps the surface
 * effects between steps, and PitchDelay carries the pitch from one mix to the next.
 */
using System.Numerics;
using Torvane.Platform.Audio;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Physics;
using Torvane.Platform.Rendering;

namespace Torvane.Game.Bike;

/// <summary>What the physics step shows and plays: brake lights, boost, surface effects and the engine layers.</summary>
public abstract partial class BikeControlBase
{
    /// <summary>Brake-light intensity while braking, reversing or standing.</summary>
    public const float BrakeLightIntensity = 8f;

    /// <summary>The engine-layer volumes this controller blends toward.</summary>
    protected readonly record struct EngineMix(float IdleStanding, float LowStanding, float IdleRunningBase, float HighPulling, float LowCoasting);

    /// <summary>This controller's engine-layer targets.</summary>
    protected abstract EngineMix EngineTargets { get; }

    private void BrakeLights()
    {
        // Runs before ReverseRule, so accel still has the sign it was read with.
        float target = accel < 0f || speed < 1f ? BrakeLightIntensity : 0f;
        var lights = bikeLights.brakeLights;
        if (lights == null) return;
        foreach (var light in lights)
        {
            // The tenth applies per physics step: from 0 toward 8 the light goes to 0.8, then
            // 1.52.
            if (light != null) light.Intensity = FactorBlend(light.Intensity, target, 0.1f);
        }
    }

    private void BoostOn(float dt)
    {
        var nitro = bikeSounds.nitro;
        if (nitro != null)
        {
            // Boost runs once per wheel, so two wheels blend twice a step: with dt 0.02 the volume
            // goes from 0 to 0.2 to 0.36.
            nitro.Volume = Blend(nitro.Volume, 1f, dt * 10f);
            if (!nitro.IsPlaying) nitro.Play();
        }
        shiftParticle1Obj?.SetActive(true);
        shiftParticle2Obj?.SetActive(true);
    }

    private void BoostOff(float dt)
    {
        var nitro = bikeSounds.nitro;
        if (nitro != null)
        {
            // A linear step lands exactly on 0, which the equality test below needs; a blend would
            // only creep toward it.
            nitro.Volume = StepToward(nitro.Volume, 0f, dt * 2f);
            if (nitro.Volume == 0f) nitro.Stop();
        }
        shiftParticle1Obj?.SetActive(false);
        shiftParticle2Obj?.SetActive(false);
    }

    private void FlameRates(float target, float dt)
    {
        var p1 = bikeParticles.shiftParticle1;
        var p2 = bikeParticles.shiftParticle2;
        // Blend limits dt * 10 to 1, so a long step ends on the target instead of overshooting.
        if (p1 != null) p1.Rate = Blend(p1.Rate, target, dt * 10f);
        if (p2 != null) p2.Rate = Blend(p2.Rate, target, dt * 10f);
    }

    /// <summary>The surface effect of wheel <paramref name="index"/> on the ground it touches: particles and wheel sound.</summary>
    internal void SurfaceEffect(int index, WheelComponent w, in WheelHit hit, float dt)
    {
        var instance = Particle[index];
        if (instance == null || instance.IsDestroyed)
        {
            // The caller checks that the template is set. A destroyed instance is replaced here on
            // the next contact.
            instance = bikeParticles.brakeParticleTemplate!.Instantiate(Engine, w.wheel.Position, Quaternion.Identity);
            instance.Name = "WheelParticle";
            instance.SetParent(Object.Root, keepWorld: true);
            instance.AddComponent<AudioSource>();
            Particle[index] = instance;
        }
        var emitter = instance.GetComponentInChildren<ParticleEmitter>(includeInactive: true);
        var sound = instance.GetComponent<AudioSource>()!;

        // A sideways slip of 0.55 already selects the brake clip, while the slide branch below
        // needs more than 0.6.
        bool sliding = (brake || MathF.Abs(hit.SidewaysSlip) > 0.5f) && speed > 1f;
        bool continuous = false;
        string tag = hit.Collider.Object.Tag;
        var kinds = bikeSetting.hitGround;
        if (kinds != null)
        {
            // There is no stop at a match, so of two records with the same tag the later one
            // decides; without a match the clip and colour stay as they were.
            foreach (var kind in kinds)
            {
                if (kind == null || kind.tag != tag) continue;
                continuous = kind.grounded;
                if (sliding) sound.Clip = kind.brakeSound;
                else if (sound.Clip != kind.groundSound && !sound.IsPlaying) sound.Clip = kind.groundSound;
                if (emitter != null) emitter.StartColor = kind.brakeColor;
            }
        }

        if (continuous && speed > 5f && !brake)
        {
            if (emitter != null) emitter.Emitting = true;
            sound.Volume = 0.5f;
            if (!sound.IsPlaying) sound.Play();
        }
        else if ((brake || MathF.Abs(hit.SidewaysSlip) > 0.6f) && speed > 1f)
        {
            // A front wheel with accel at 0 or above changes nothing here and keeps its last
            // emission and volume. ReverseRule has already run, so accel may be inverted.
            if (accel < 0f || index == 1)
            {
                if (!sound.IsPlaying) sound.Play();
                if (emitter != null) emitter.Emitting = true;
                // Speed 30 gives half volume, 60 and above full volume.
                sound.Volume = MathUtil.Clamp01(speed / 60f);
            }
        }
        else
        {
            if (emitter != null) emitter.Emitting = false;
            sound.Volume = Blend(sound.Volume, 0f, dt * 10f);
        }
    }

    /// <summary>Blends the three engine layers toward this controller's targets; the sources are expected to loop already.</summary>
    internal void EngineSoundMix()
    {
        var m = EngineTargets;
        var sounds = bikeSounds;
        // The exact test works because EnginePitch clamps to 1; with idle 700 and upshift 4000
        // that holds up to about 40 RPM.
        if (Pitch == 1f || currentGear == 0)
        {
            Fade(sounds.IdleEngine, m.IdleStanding, 0.1f);
            Fade(sounds.LowEngine, m.LowStanding, 0.1f);
            Fade(sounds.HighEngine, 0f, 0.1f);
            return;
        }
        Fade(sounds.IdleEngine, m.IdleRunningBase - Pitch, 0.1f);
        // StepToward brings shiftTime to exactly 0, so the high layer waits about ten steps after
        // an upshift and twenty after a downshift.
        if ((Pitch > PitchDelay || accel > 0f) && shiftTime == 0f)
        {
            Fade(sounds.LowEngine, 0f, 0.2f);
            Fade(sounds.HighEngine, m.HighPulling, 0.2f);
        }
        else
        {
            Fade(sounds.LowEngine, m.LowCoasting, 0.2f);
            Fade(sounds.HighEngine, 0f, 0.2f);
        }
        if (sounds.HighEngine != null) sounds.HighEngine.Pitch = Pitch;
        if (sounds.LowEngine != null) sounds.LowEngine.Pitch = Pitch;
        // Stored last, so the test above compares with the previous running mix; the standing
        // branch returns without updating it.
        PitchDelay = Pitch;
    }

    /// <summary>A factor blend of a source's volume; a volume is 0..1, so targets beyond that end at the bound.</summary>
    private static void Fade(AudioSource? source, float target, float factor)
    {
        if (source == null) return;
        // The clamp lets a negative target reach silence: 0.05 toward -1 by 0.1 gives -0.055,
        // stored as 0.
        source.Volume = MathUtil.Clamp01(FactorBlend(source.Volume, target, factor));
    }
}
