/*
 * Exercises BikeControlBase.SurfaceEffect, which turns a wheel's ground contact into a tyre sound
 * and a particle effect. HitOn builds a contact on a tagged box, SurfaceEffect is called directly
 * with it, and Effect then reads the emitter and sound that the call left in the bike's Particle
 * array. That order matters: a wheel's Particle slot is null until its first contact, so Effect
 * can only be used after one SurfaceEffect call. The tests cover firm ground, loose and unknown
 * ground, and the lifetime of the effect objects.
 */
using System.Numerics;
using Torvane.Game.Bike;
using Torvane.Platform.Audio;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Physics;
using Torvane.Platform.Rendering;

namespace Torvane.Game.Tests.Feel;

public class SurfaceEffectTests
{
    /// <summary>
    /// The tag is what the bike matches against its hitGround entries. Only the tag and the
    /// sideways slip vary here; the point, normal and other contact figures stay fixed so that they
    /// cannot explain a different result.
    /// </summary>
    private static WheelHit HitOn(FeelRig rig, string tag, float sideways = 0f)
    {
        var o = rig.Engine.CreateObject("Ground-" + tag);
        o.Tag = tag;
        var c = o.AddComponent<BoxCollider>();
        return new WheelHit(Vector3.Zero, Vector3.UnitY, c, 0f, sideways, 5000f, Vector3.UnitZ, Vector3.UnitX);
    }

    private static (ParticleEmitter Emitter, AudioSource Sound) Effect(BikeControlBase b, int wheel)
    {
        var o = b.Particle[wheel]!;
        return (o.GetComponentInChildren<ParticleEmitter>(includeInactive: true)!, o.GetComponent<AudioSource>()!);
    }

    /// <summary>Braking or sliding: the rear wheel (or either wheel under the back control) plays at speed / 60.</summary>
    [Theory]
    // wheel, brake, accel, speed, sideways slip, volume (-1: unchanged from 0.3), emitting
    [InlineData(1, true, 0f, 30f, 0f, 0.5f, true)]
    [InlineData(1, true, 0f, 90f, 0f, 1f, true)]
    [InlineData(1, true, 0f, 150f, 0f, 1f, true)]
    [InlineData(0, true, 0f, 30f, 0f, -1f, false)]
    [InlineData(0, true, -1f, 30f, 0f, 0.5f, true)]
    [InlineData(0, false, -1f, 30f, 0f, 0.3f * (1f - 0.2f), false)]
    [InlineData(1, false, 1f, 30f, 0.7f, 0.5f, true)]
    [InlineData(1, false, 1f, 30f, 0.55f, 0.3f * (1f - 0.2f), false)]
    [InlineData(1, true, 0f, 0.5f, 0f, 0.3f * (1f - 0.2f), false)]
    public void On_firm_ground_the_tyre_sound_follows_braking_and_sliding(int wheel, bool brake, float accel, float speed, float slip, float volume, bool emitting)
    {
        using var rig = new FeelRig();
        var b = rig.Bike;
        var hit = HitOn(rig, SurfaceKinds.Street, slip);
        b.brake = false;
        b.speed = 0f;
        // This first contact, unbraked and at speed 0, only creates the wheel's effect. Volume and
        // emission are then set to known values, so the second call shows either a jump, a fade
        // from 0.3 or no change.
        b.SurfaceEffect(wheel, b.wheels![wheel], hit, 0.02f);
        var (emitter, sound) = Effect(b, wheel);
        sound.Volume = 0.3f;
        emitter.Emitting = false;

        b.brake = brake;
        b.accel = accel;
        b.speed = speed;
        b.SurfaceEffect(wheel, b.wheels[wheel], hit, 0.02f);
        // At speed 30 a braking rear wheel gives 30 / 60 = 0.5, and at 150 the volume stops at 1.
        // When the effect dies away, one call with 0.02 takes off a fifth: 0.3 becomes 0.24. A
        // negative expectation means the call must leave 0.3 alone.
        Assert.Equal(volume < 0f ? 0.3f : volume, sound.Volume, 0.0001f);
        Assert.Equal(emitting, emitter.Emitting);
        var street = b.bikeSetting.hitGround.First(k => k.tag == SurfaceKinds.Street);
        // The clip follows a looser rule than the volume. A slip of 0.55 already selects the brake
        // sound while its volume still fades, and a braked front wheel switches clip without any
        // change in volume.
        bool sliding = (brake || MathF.Abs(slip) > 0.5f) && speed > 1f;
        Assert.Same(sliding ? street.brakeSound : street.groundSound, sound.Clip);
        Assert.Equal(street.brakeColor, emitter.StartColor);
    }

    [Fact]
    public void Loose_ground_throws_dust_while_rolling_and_an_unknown_surface_changes_neither_clip_nor_colour()
    {
        using var rig = new FeelRig();
        var b = rig.Bike;
        b.speed = 20f;
        b.SurfaceEffect(1, b.wheels![1], HitOn(rig, SurfaceKinds.Dirt), 0.02f);
        var (emitter, sound) = Effect(b, 1);
        var dirt = b.bikeSetting.hitGround.First(k => k.tag == SurfaceKinds.Dirt);
        Assert.True(emitter.Emitting);
        Assert.Equal(0.5f, sound.Volume);
        Assert.True(sound.IsPlaying);
        Assert.Same(dirt.groundSound, sound.Clip);
        Assert.Equal(dirt.brakeColor, emitter.StartColor);

        var lava = HitOn(rig, "lava");
        // No hitGround entry is expected to match this tag, so the dirt clip and colour from the
        // previous contact must survive, while the emission stops and the volume fades from 0.5 to
        // 0.4.
        b.SurfaceEffect(1, b.wheels[1], lava, 0.02f);
        Assert.Same(dirt.groundSound, sound.Clip);
        Assert.Equal(dirt.brakeColor, emitter.StartColor);
        Assert.False(emitter.Emitting, "rolling on an unknown surface is not a loose one");
        Assert.Equal(0.5f * 0.8f, sound.Volume, 0.0001f);
        // Braking does not depend on a known surface: the emitter starts again and the volume is
        // 20 / 60, still with the dirt clip.
        b.brake = true;
        b.SurfaceEffect(1, b.wheels[1], lava, 0.02f);
        Assert.True(emitter.Emitting);
        Assert.Equal(20f / 60f, sound.Volume, 0.0001f);
        Assert.Same(dirt.groundSound, sound.Clip);
    }

    [Fact]
    public void Each_wheel_gets_one_surface_effect_at_its_first_contact_and_keeps_it()
    {
        using var rig = new FeelRig();
        var b = rig.Bike;
        Assert.All(b.Particle, Assert.Null);
        var hit = HitOn(rig, SurfaceKinds.Grass);
        b.SurfaceEffect(0, b.wheels![0], hit, 0.02f);
        var front = b.Particle[0]!;
        Assert.Equal("WheelParticle", front.Name);
        Assert.Same(b.Object, front.Parent);
        Assert.Equal(b.wheels[0].wheel.Position, front.Transform.Position);
        // Repeated contacts would pile up objects if the effect were created per call; after these
        // rounds the bike must still have just one child per wheel.
        for (int i = 0; i < 50; i++)
        {
            b.SurfaceEffect(0, b.wheels[0], hit, 0.02f);
            b.SurfaceEffect(1, b.wheels[1], hit, 0.02f);
        }
        Assert.Same(front, b.Particle[0]);
        Assert.NotSame(front, b.Particle[1]);
        Assert.Equal(2, b.Object.Transform.Children.Count(c => c.Object.Name == "WheelParticle"));
    }
}
