/*
 * Generates waveforms in code and wires them to audio sources on a bike. Attach is the entry
 * point: it fetches the clip set held for the engine, creates a child object for the sources and
 * stores them in the controller's sounds. EngineLoop, Burst and Hiss compute the clips, which
 * bikes on the same engine share.
 */
using Torvane.Game.Bike;
using Torvane.Platform;
using Torvane.Platform.Audio;
using Torvane.Platform.Scene;

namespace Torvane.Game.Bike.Designs;

/// <summary>
/// The simple bike's sounds: three looping engine layers (idle, low, high), the contact thud, the boost
/// hiss and the gear click, synthesised once per game. The controller sets their volumes and pitches.
/// </summary>
public static class BikeAudio
{
    private const int Rate = AudioClip.DefaultSampleRate;

    private sealed class Clips
    {
        public readonly AudioClip Idle = EngineLoop("BikeIdle", 32f, 0.6f);
        public readonly AudioClip Low = EngineLoop("BikeLow", 48f, 0.8f);
        public readonly AudioClip High = EngineLoop("BikeHigh", 72f, 1f);
        public readonly AudioClip Crash = Burst("BikeCrash", 0.35f, 90f);
        public readonly AudioClip Nitro = Hiss("BikeNitro", 1f);
        public readonly AudioClip Click = Burst("BikeGear", 0.05f, 900f);
    }

    /// <summary>Adds the sources to <paramref name="root"/> and fills <paramref name="sounds"/>.</summary>
    public static void Attach(Engine engine, SceneObject root, BikeControlBase.BikeSounds sounds)
    {
        var clips = engine.Statics<Clips>();
        var o = engine.CreateObject("Sounds", root);
        sounds.IdleEngine = Source(o, clips.Idle, loop: true, volume: 0.5f);
        // Low and high layers loop silently from the start, so raising their volume is enough to
        // hear them.
        sounds.LowEngine = Source(o, clips.Low, loop: true, volume: 0f);
        sounds.HighEngine = Source(o, clips.High, loop: true, volume: 0f);
        sounds.lowCrash = Source(o, clips.Crash, loop: false, volume: 0.8f);
        sounds.nitro = Source(o, clips.Nitro, loop: true, volume: 0f, playOnEnable: false);
        sounds.switchGear = Source(o, clips.Click, loop: false, volume: 0.6f, playOnEnable: false);
    }

    private static AudioSource Source(SceneObject o, AudioClip clip, bool loop, float volume, bool? playOnEnable = null)
    {
        var s = o.AddComponent<AudioSource>();
        s.Clip = clip;
        s.Loop = loop;
        s.Volume = volume;
        // Without an explicit choice, loops start by themselves and one-shots wait; the boost loop
        // passes false to stay stopped.
        s.PlayOnEnable = playOnEnable ?? loop;
        // The clip and flag are set after the component is added, so on an already active object
        // the loop is started here.
        if (s.PlayOnEnable && s.IsActiveAndEnabled) s.Play();
        return s;
    }

    /// <summary>A one-second loop of a firing engine at <paramref name="hz"/> (a whole number of cycles, so it loops cleanly).</summary>
    private static AudioClip EngineLoop(string name, float hz, float bite)
    {
        var samples = new float[Rate];
        for (int i = 0; i < samples.Length; i++)
        {
            double t = i / (double)Rate;
            double phase = t * hz % 1.0;
            // Sharp at each firing, then decaying: 1.4 at phase 0, about -0.6 at the cycle's end.
            double pulse = Math.Exp(-phase * 6.0) * 2.0 - 0.6;
            double tone = 0.5 * Math.Sin(2 * Math.PI * hz * t) + 0.25 * Math.Sin(4 * Math.PI * hz * t);
            // Even with bite 1 the sum peaks below 0.35 * (0.75 + 0.56), about 0.46, so it stays
            // within ±1.
            samples[i] = (float)(0.35 * (tone + bite * 0.4 * pulse));
        }
        return new AudioClip(name, samples);
    }

    private static AudioClip Burst(string name, float seconds, float hz)
    {
        // A fixed seed per name length repeats the same noise on each run.
        var random = new Random(name.Length * 7919);
        var samples = new float[(int)(Rate * seconds)];
        for (int i = 0; i < samples.Length; i++)
        {
            double t = i / (double)Rate;
            // Scaled by the length, so any burst ends at e^-5, under 1% of its start, without an
            // audible cut.
            double envelope = Math.Exp(-t / seconds * 5.0);
            samples[i] = (float)(envelope * (0.6 * Math.Sin(2 * Math.PI * hz * t) + 0.4 * (random.NextDouble() * 2 - 1)));
        }
        return new AudioClip(name, samples);
    }

    private static AudioClip Hiss(string name, float seconds)
    {
        var random = new Random(17);
        var samples = new float[(int)(Rate * seconds)];
        double low = 0;
        for (int i = 0; i < samples.Length; i++)
        {
            double white = random.NextDouble() * 2 - 1;
            // A running average follows the noise; subtracting it leaves the high part. From low
            // 0, white 1 gives low 0.3 and a sample of 0.28.
            low += (white - low) * 0.3;
            samples[i] = (float)(0.4 * (white - low));
        }
        return new AudioClip(name, samples);
    }
}
