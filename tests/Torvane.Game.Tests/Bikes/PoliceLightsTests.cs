/*
 * Drives PoliceLights on a small engine frame by frame and compares which lights are enabled, the
 * lamp's emission and the siren's state with the expected pattern. Rig builds the bike object with
 * one red light, one blue light and an audio source, and returns the parts the tests read. The
 * lamp renderer sits on the red light's object. Each test disposes the engine that Rig hands it.
 */
using Torvane.Game.Bike;
using Torvane.Platform;
using Torvane.Platform.Audio;
using Torvane.Platform.Rendering;

namespace Torvane.Game.Tests.Bikes;

public class PoliceLightsTests
{
    private static (Engine Engine, PoliceLights Lights, Light Red, Light Blue, MeshRenderer RedLamp) Rig(bool withClips = true)
    {
        var engine = GameTestKit.Engine();
        // The object stays inactive until its lights, source and clips are assigned, so start-up
        // work tied to activation finds them in place.
        var o = engine.CreateObject("PoliceBike", active: false);
        var red = engine.CreateObject("Red", o);
        var lamp = red.AddComponent<MeshRenderer>();
        lamp.Material = new Material();
        var redLight = red.AddComponent<Light>();
        var blueLight = engine.CreateObject("Blue", o).AddComponent<Light>();
        var lights = o.AddComponent<PoliceLights>();
        lights.RedLights = [redLight];
        lights.BlueLights = [blueLight];
        lights.policeAudioSource = o.AddComponent<AudioSource>();
        if (withClips) lights.policeAudioClips = [new AudioClip("a", new float[100]), new AudioClip("b", new float[100])];
        o.SetActive(true);
        return (engine, lights, redLight, blueLight, lamp);
    }

    [Fact]
    public void The_pattern_flashes_red_twice_then_blue_twice_then_stays_dark_and_repeats_every_twelve_steps()
    {
        var (engine, lights, red, blue, lamp) = Rig();
        using var _ = engine;
        Assert.True(lights.policeAudioSource!.IsPlaying);
        Assert.Contains(lights.policeAudioSource.Clip, lights.policeAudioClips);

        // 20 steps a second at 60 frames a second: a step every third frame.
        var seen = new List<(int Step, bool Red, bool Blue)>();
        // At three frames a step, 72 frames cover 24 steps, which is two full rounds of twelve.
        for (int frame = 0; frame < 3 * 24; frame++)
        {
            engine.Frames(1);
            // Adds an entry only when lightNum has changed, so each step appears once, with the
            // lights as they stood in its first frame.
            if (seen.Count == 0 || seen[^1].Step != lights.lightNum) seen.Add((lights.lightNum, red.Enabled, blue.Enabled));
        }
        Assert.Equal(Enumerable.Range(1, 12).Concat(Enumerable.Range(1, 12)), seen.Select(s => s.Step));
        foreach (var (step, r, b) in seen)
        {
            Assert.Equal(step is 1 or 3, r);
            Assert.Equal(step is 5 or 7, b);
        }
        // The loop ended on step 12, where both colours are dark. Rewinding the counter and timer
        // lets a single frame light red again, so the lamp's lit emission can be read.
        lights.lightNum = 0;
        lights.timer = 0f;
        engine.Frames(1);
        Assert.True(red.Enabled);
        Assert.Equal(PoliceLights.LampOn, lamp.Material.Emission);
    }

    [Fact]
    public void Switched_off_every_light_is_dark_and_the_siren_muted_until_switched_on_again()
    {
        var (engine, lights, red, blue, lamp) = Rig();
        using var _ = engine;
        engine.Frames(2);
        Assert.True(red.Enabled);
        lights.activeLight = false;
        engine.Frames(1);
        Assert.False(red.Enabled || blue.Enabled);
        Assert.Equal(PoliceLights.LampOff, lamp.Material.Emission);
        var siren = lights.policeAudioSource!;
        Assert.True(siren.Mute);
        // Switching off mutes the source but leaves its clip assigned.
        Assert.Contains(siren.Clip, lights.policeAudioClips);
        engine.Frames(30);
        Assert.False(red.Enabled || blue.Enabled);

        lights.activeLight = true;
        engine.Frames(1);
        Assert.False(siren.Mute);
        Assert.True(siren.IsPlaying);
    }

    [Fact]
    public void Without_siren_clips_the_lights_still_flash()
    {
        var (engine, lights, red, _, _) = Rig(withClips: false);
        using var __ = engine;
        engine.Frames(2);
        Assert.True(red.Enabled);
        Assert.Null(lights.policeAudioSource!.Clip);
    }
}
