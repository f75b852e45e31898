/*
 * Checks which camera and sun the renderer picks, how settings hold their ranges, and how
 * particles are born, move and die, all on an engine that opens no window. Tests build a fresh
 * engine through NewEngine and dispose it at the end, so no scene or setting carries over between
 * them. Time moves only when a test asks: HeadlessHost.Step advances by seconds and
 * HeadlessHost.Frames by a number of frames. The particle tests rely on this to work out counts
 * and distances beforehand.
 */
using System.Numerics;
using Torvane.Platform.Hosting;
using Torvane.Platform.Logging;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;

namespace Torvane.Platform.Desktop.Tests;

/// <summary>What the renderer reads of the scene, without a window.</summary>
public sealed class SceneModelTests
{
    private static Engine NewEngine(int seed = 1) =>
        new(new EngineOptions { PersistPreferences = false, Seed = seed, Log = new Log { ToConsole = false } });

    [Fact]
    public void The_drawing_camera_is_the_running_one_with_the_highest_depth_and_the_sun_the_first_directional_light()
    {
        using var e = NewEngine();
        var world = RenderWorld.Of(e);
        var low = e.CreateObject("Low").AddComponent<Camera>();
        var high = e.CreateObject("High").AddComponent<Camera>();
        high.Depth = 5;
        Assert.Same(high, world.ActiveCamera);
        high.Enabled = false;
        Assert.Same(low, world.ActiveCamera);
        high.Enabled = true;
        // Enabled was put back first, so only the inactive object can take this camera out of the
        // choice.
        high.Object.SetActive(false);
        Assert.Same(low, world.ActiveCamera);
        // The high camera is still inactive here, so destroying the low one leaves no candidate
        // and the result is null.
        e.Destroy(low.Object);
        Assert.Null(world.ActiveCamera);

        // The lamp comes first but keeps its default kind, so the sun is found by kind and not
        // merely by creation order.
        e.CreateObject("Lamp").AddComponent<Light>();
        var sun = e.CreateObject("Sun").AddComponent<Light>();
        sun.Kind = LightKind.Directional;
        Assert.Same(sun, world.Sun);

        var r = e.CreateObject("Box").AddComponent<MeshRenderer>();
        Assert.Contains(r, world.Renderers);
        r.Object.SetActive(false);
        Assert.DoesNotContain(r, world.Renderers);
    }

    [Fact]
    public void Settings_keep_their_values_in_range()
    {
        using var e = NewEngine();
        var s = RenderSettings.Of(e);
        s.QualityLevel = 7;
        Assert.Equal(2, s.QualityLevel);
        s.QualityLevel = -1;
        Assert.Equal(0, s.QualityLevel);
        Assert.False(s.ShadowsAtQuality);
        // NaN needs its own handling in the setter, because Math.Clamp returns NaN unchanged.
        s.FogDensity = float.NaN;
        Assert.Equal(0f, s.FogDensity);
        s.TargetFrameRate = -5;
        Assert.Equal(0, s.TargetFrameRate);
        // Until a fog colour is set, the effective one comes from the sky; an explicit colour then
        // wins.
        s.Sky = Sky.Named("night")!;
        Assert.Equal(Sky.Night.Fog, s.EffectiveFogColor);
        s.FogColor = Color.Red;
        Assert.Equal(Color.Red, s.EffectiveFogColor);
        Assert.Null(Sky.Named("purple"));
        s.Sky = null!;
        Assert.Same(Sky.ClearDay, s.Sky);
    }

    [Fact]
    public void Particles_are_born_at_the_rate_die_after_their_lifetime_and_freeze_when_time_stops()
    {
        using var e = NewEngine();
        var p = e.CreateObject("Smoke").AddComponent<ParticleEmitter>();
        p.Rate = 30f;
        p.Lifetime = 2f;
        HeadlessHost.Step(e, 1.0);
        // 30 per second for 1 s gives about 30, with slack for births at the frame edges; none has
        // reached its 2 s lifetime yet.
        Assert.InRange(p.ParticleCount, 28, 31);
        Assert.All(p.Particles.ToArray(), q => Assert.InRange(q.Age, 0f, 1.01f));

        e.Time.Scale = 0f;
        var frozen = p.Particles.ToArray();
        HeadlessHost.Step(e, 1.0);
        Assert.Equal(frozen, p.Particles.ToArray());

        e.Time.Scale = 1f;
        p.Stop();
        // 2.5 s outlasts the 2 s lifetime, so even the youngest particle is gone. Emit still works
        // after Stop, and at once, without a frame.
        HeadlessHost.Step(e, 2.5);
        Assert.Equal(0, p.ParticleCount);
        p.Emit(5);
        Assert.Equal(5, p.ParticleCount);
    }

    [Fact]
    public void Particles_move_in_world_space_under_gravity_and_are_the_same_in_every_run_of_a_seed()
    {
        Vector3[] Run(int seed)
        {
            using var e = NewEngine(seed);
            var o = e.CreateObject("Sparks");
            o.Transform.Rotation = Rotations.FromEuler(-90f, 0f, 0f);
            var p = o.AddComponent<ParticleEmitter>();
            p.Rate = 50f;
            p.StartSpeed = 4f;
            p.Gravity = new Vector3(0f, -9.81f, 0f);
            HeadlessHost.Step(e, 0.5);
            // Moving the emitter 100 m after half a second separates the two cases: particles
            // already out must stay near X = 0.
            o.Transform.Position = new Vector3(100f, 0f, 0f);
            HeadlessHost.Frames(e, 1);
            return p.Particles.ToArray().Select(q => q.Position).ToArray();
        }
        var a = Run(3);
        Assert.Equal(a, Run(3));
        Assert.NotEqual(a, Run(4));
        // Shot upward, pulled down: the old ones stay where they were emitted, not with the emitter.
        Assert.Contains(a, q => q.Y > 0.5f && MathF.Abs(q.X) < 5f);
    }

    [Fact]
    public void A_following_emitter_carries_its_particles_so_a_fast_exhaust_keeps_a_short_flame()
    {
        // An emitter driven forward at 20 m/s blowing backward at 5 m/s: left behind, its particles strew
        // metres of track; carried along, they stay within speed × lifetime of the nozzle.
        float Reach(bool follow)
        {
            using var e = NewEngine();
            var o = e.CreateObject("Exhaust");
            o.Transform.Rotation = Rotations.FromEuler(0f, 180f, 0f);
            var p = o.AddComponent<ParticleEmitter>();
            p.Rate = 50f;
            p.Lifetime = 0.2f;
            p.StartSpeed = 5f;
            p.Spread = 0f;
            p.FollowEmitter = follow;
            // 60 steps of 1/3 m cover 20 m in one second, five lifetimes, so births and deaths
            // have balanced out.
            for (int i = 0; i < 60; i++)
            {
                o.Transform.Position += new Vector3(0f, 0f, 20f / 60f);
                HeadlessHost.Frames(e, 1);
            }
            var nozzle = o.Transform.Position;
            return p.Particles.ToArray().Max(q => Vector3.Distance(q.Position, nozzle));
        }
        // Carried along, the reach is 5 × 0.2 = 1 m, and the limit is 1.25 m. Left behind, nozzle
        // and particle part at 25 m/s, about 5 m in 0.2 s, hence more than 4.
        Assert.InRange(Reach(follow: true), 0.5f, 5f * 0.2f * 1.2f + 0.05f);
        Assert.True(Reach(follow: false) > 4f);
    }
}
