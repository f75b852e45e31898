using System.Numerics;
using Torvane.Platform;
using Torvane.Platform.Audio;
using Torvane.Platform.Mathematics;
using Torvane.Platform.Rendering;

namespace Torvane.Samples.Facilities;

/// <summary>
/// A two-tone hum made by code and played on a looping source whose pitch and volume swell and
/// fall; a click plays once a second over it. In a window you hear it; headless, the sample mixes
/// the sound itself and measures how loud it came out.
/// </summary>
public static class AudioSample
{
    /// <summary>One second of a seamless loop: 110 Hz and 165 Hz sines (whole cycles in a second).</summary>
    private static AudioClip Hum()
    {
        var samples = new float[AudioClip.DefaultSampleRate];
        for (int i = 0; i < samples.Length; i++)
        {
            double t = i / (double)AudioClip.DefaultSampleRate;
            samples[i] = (float)(0.3 * Math.Sin(Math.Tau * 110 * t) + 0.2 * Math.Sin(Math.Tau * 165 * t));
        }
        return new AudioClip("hum", samples) { IsLoop = true };
    }

    /// <summary>A 30 ms decaying click.</summary>
    private static AudioClip Click()
    {
        var samples = new float[AudioClip.DefaultSampleRate * 3 / 100];
        for (int i = 0; i < samples.Length; i++) samples[i] = (float)(Math.Sin(i * 0.6) * Math.Exp(-i / 200.0));
        return new AudioClip("click", samples);
    }

    /// <summary>Runs the sample; 0 when the mix carried sound.</summary>
    public static int Run(SampleArgs args)
    {
        // Initialise: a speaker object with a looping source; the mixer is the engine's audio system.
        using var engine = new Engine();
        Stage.CameraAndSun(engine, new Vector3(0f, 1f, -5f), Vector3.Zero);
        var speaker = Stage.Shape(engine, "Speaker", Mesh.Sphere(0.6f, 24), Color.FromHex("#9b5de5"), Vector3.Zero);
        var source = speaker.AddComponent<AudioSource>();
        source.Clip = Hum();
        source.Loop = true;
        source.Play();
        var click = Click();
        var mixer = AudioMixer.Of(engine);
        var mix = new float[2 * AudioClip.DefaultSampleRate / 60];   // one frame of stereo samples
        float peak = 0f;

        // Loop: update, then draw (in a window the drawing layer also feeds the sound device).
        using var loop = new SampleLoop(engine, args, "audio", headlessFrames: 120);
        while (loop.Running)
        {
            loop.Update();
            float swell = 0.5f + 0.5f * MathF.Sin((float)engine.Time.SinceStart * 2f);
            source.Pitch = 0.8f + 0.6f * swell;
            source.Volume = 0.4f + 0.6f * swell;
            speaker.Transform.LocalScale = new Vector3(0.8f + 0.4f * swell);
            if (loop.Frame % 60 == 0) source.PlayOneShot(click, 0.8f);
            if (!mixer.Output.IsAudible)
            {
                mixer.Render(mix, AudioClip.DefaultSampleRate);          // no device: mix here and look at it
                foreach (float s in mix) peak = MathF.Max(peak, MathF.Abs(s));
            }
            loop.Draw();
        }

        // Shut down.
        engine.Log.Info($"Source playing: {source.IsPlaying}; output '{mixer.Output.Name}'; loudest sample mixed here {peak:0.00}.");
        return !loop.Finished || (source.IsPlaying && (mixer.Output.IsAudible || peak > 0.05f)) ? 0 : 1;
    }
}
