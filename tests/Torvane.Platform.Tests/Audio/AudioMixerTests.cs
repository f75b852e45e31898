/*
 * Plays generated sine waves through AudioSource components and checks both the playback state and
 * the samples the mixer renders. Setup builds the engine, mixer and source, and the calling test
 * disposes the engine. Timing tests only step engine frames; sound tests use Play, which steps a
 * frame and then renders, because a frame publishes the mix that Render turns into samples. The
 * output is interleaved stereo, which Channel splits and MaxStep, Rms and ZeroCrossings reduce to
 * one number to compare.
 */
using System.Numerics;
using Torvane.Platform.Audio;

namespace Torvane.Platform.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// The tests count 735 sample frames to a sixtieth of a second, which holds only at 44,100 Hz;
    /// another rate would break their skips and ranges.
    /// </summary>
    private const int Rate = AudioClip.DefaultSampleRate;
    private const float Amplitude = 0.5f;

    /// <summary>A loop of exactly <paramref name="cycles"/> sine cycles in one second.</summary>
    private static AudioClip Sine(int cycles = 441, float seconds = 1f, float amplitude = Amplitude)
    {
        var s = new float[(int)(Rate * seconds)];
        // Over one second a whole number of cycles fits, so the loop joins without a jump. A 0.1
        // second clip holds 44.1 cycles and would not join cleanly; it is used here only for
        // one-shots.
        for (int i = 0; i < s.Length; i++) s[i] = amplitude * MathF.Sin(2f * MathF.PI * cycles * i / Rate);
        return new AudioClip("sine", s) { IsLoop = true };
    }

    private static (Engine Engine, AudioMixer Mixer, AudioSource Source) Setup(AudioClip clip, bool loop = false, float pitch = 1f)
    {
        var engine = TestKit.Engine();
        var source = engine.CreateObject("speaker").AddComponent<AudioSource>();
        source.Clip = clip;
        source.Loop = loop;
        source.Pitch = pitch;
        return (engine, AudioMixer.Of(engine), source);
    }

    /// <summary>Runs <paramref name="frames"/> frames, rendering each frame's worth of sound (735 frames at 60 fps).</summary>
    private static float[] Play(Engine engine, AudioMixer mixer, int frames, Action<int>? beforeFrame = null, int bufferFrames = 735)
    {
        var all = new List<float>();
        var buffer = new float[bufferFrames * 2];
        for (int f = 0; f < frames; f++)
        {
            // The callback runs before the engine frame, so a change it makes belongs to the mix
            // rendered just after.
            beforeFrame?.Invoke(f);
            engine.Frame(1f / 60f);
            mixer.Render(buffer, Rate);
            // The samples are copied out here, which lets the one buffer be reused for the next
            // frame.
            all.AddRange(buffer);
        }
        return all.ToArray();
    }

    /// <summary>
    /// Sample i of a channel sits at 2i + channel, with 0 for left and 1 for right.
    /// </summary>
    private static float[] Channel(float[] stereo, int channel) =>
        Enumerable.Range(0, stereo.Length / 2).Select(i => stereo[2 * i + channel]).ToArray();

    /// <summary>
    /// A click shows up as one large jump between neighbouring samples, so the largest step
    /// measures smoothness.
    /// </summary>
    private static float MaxStep(float[] mono)
    {
        float m = 0f;
        for (int i = 1; i < mono.Length; i++) m = MathF.Max(m, MathF.Abs(mono[i] - mono[i - 1]));
        return m;
    }

    /// <summary>
    /// For a full sine this gives amplitude / √2. The guard on the length makes empty input give 0
    /// instead of a division by zero.
    /// </summary>
    private static float Rms(float[] x) => MathF.Sqrt(x.Sum(v => v * v) / Math.Max(1, x.Length));

    private static int ZeroCrossings(float[] x)
    {
        int n = 0;
        for (int i = 1; i < x.Length; i++)
        {
            // Zero counts as positive, so a stretch of silence adds no crossings. A sine gives two
            // per cycle, which turns the count into a frequency.
            if ((x[i - 1] < 0f) != (x[i] < 0f)) n++;
        }
        return n;
    }

    /// <summary>Largest sample-to-sample step of the test sine at a pitch: 2π·f·A/rate.</summary>
    private static float SineSlope(float hz) => 2f * MathF.PI * hz * Amplitude / Rate;

    // A played clip starts when its frame's mix is published, so after n frames it has run (n − 1)/60 s × pitch.
    [Theory]
    [InlineData(false, 1f, 31, true, 0.5f)]
    [InlineData(false, 1f, 62, false, 0f)]
    [InlineData(false, 2f, 16, true, 0.5f)]
    [InlineData(false, 2f, 32, false, 0f)]
    [InlineData(false, 0.5f, 101, true, 0.8333f)]
    [InlineData(true, 1f, 91, true, 0.5f)]
    [InlineData(true, 2f, 46, true, 0.5f)]
    [InlineData(true, 0f, 50, true, 0f)]
    public void Playback_advances_in_engine_time_without_a_device(bool loop, float pitch, int frames, bool playing, float time)
    {
        // The clip lasts one second. At pitch 1, 31 frames give 30/60 = 0.5; looping for 91 frames
        // gives 1.5, which wraps to 0.5; 62 frames pass the end, so an unlooped source stops and
        // reads 0. At pitch 0.5, 101 frames give 100/60 × 0.5 ≈ 0.833.
        var (engine, mixer, source) = Setup(Sine(), loop, pitch);
        using var _ = engine;
        source.Play();
        engine.Frames(frames);
        // Nothing is rendered here and no output is audible, so the position can only come from
        // engine frames.
        Assert.False(mixer.Output.IsAudible);
        Assert.Equal(playing, source.IsPlaying);
        Assert.Equal(time, source.PlaybackTime, 3);
    }

    [Fact]
    public void One_shots_play_over_the_clip_with_the_source_pitch_and_end_on_their_own()
    {
        var (engine, mixer, source) = Setup(Sine(), loop: true);
        using var _ = engine;
        var blip = Sine(seconds: 0.1f);
        source.Play();
        source.PlayOneShot(blip);
        source.PlayOneShot(blip, 0.5f);
        // After four frames the 0.1 second one-shots have run 3/60 = 0.05 seconds; after eight
        // they are past their end at 7/60.
        engine.Frames(4);
        Assert.Equal(2, source.OneShotsPlaying);
        engine.Frames(4);
        Assert.Equal(0, source.OneShotsPlaying);
        Assert.True(source.IsPlaying);

        // At pitch 2 the 0.1 s clip lasts 0.05 s: still on after 2/60 s, over after 4/60 s.
        source.Pitch = 2f;
        source.PlayOneShot(blip);
        engine.Frames(3);
        Assert.Equal(1, source.OneShotsPlaying);
        engine.Frames(2);
        Assert.Equal(0, source.OneShotsPlaying);

        source.PlayOneShot(blip);
        source.Stop();
        Assert.Equal(0, source.OneShotsPlaying);
        Assert.False(source.IsPlaying);
        // The published voices change with a frame, while the source's own state above changes at
        // once.
        engine.Frames(1);
        Assert.Equal(0, mixer.PublishedVoices);
    }

    [Fact]
    public void Stopping_disabling_changing_the_clip_and_pausing()
    {
        var (engine, mixer, source) = Setup(Sine(), loop: true);
        using var _ = engine;
        var other = Sine(cycles: 220);

        source.Play();
        engine.Frames(11);
        source.Pause();
        engine.Frames(30);
        Assert.False(source.IsPlaying);
        // Eleven frames before the pause count as 10/60, and the 30 paused frames add nothing.
        Assert.Equal(10f / 60f, source.PlaybackTime, 3);
        source.UnPause();
        engine.Frames(6);
        Assert.True(source.IsPlaying);
        // Resuming loses no starting frame: six frames add a full 6/60, from 10/60 to 16/60.
        Assert.Equal(16f / 60f, source.PlaybackTime, 3);

        // Assigning a different clip stops playback and rewinds it, so Play has to be called
        // again.
        source.Clip = other;
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.PlaybackTime);
        source.Clip = other;
        source.Play();
        source.Clip = other; // the same clip again keeps playing
        Assert.True(source.IsPlaying);

        source.Object.SetActive(false);
        Assert.False(source.IsPlaying);
        Assert.DoesNotContain(source, mixer.Sources);
        source.Play();
        source.PlayOneShot(other);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, source.OneShotsPlaying);

        // A request while switched off is dropped, one while being switched on (this frame) is kept.
        source.Play();
        // This frame lets the request lapse. The next sequence has no frame between Play and
        // SetActive(true), so its request survives.
        engine.Frames(1);
        source.Object.SetActive(true);
        Assert.False(source.IsPlaying);
        source.Object.SetActive(false);
        source.Play();
        source.Object.SetActive(true);
        Assert.True(source.IsPlaying);

        source.Object.SetActive(false);
        source.PlayOnEnable = true;
        source.Object.SetActive(true);
        Assert.True(source.IsPlaying);
        source.Object.Destroy();
        // The mixer's list is checked after a frame, which gives the destruction time to take
        // effect.
        engine.Frames(1);
        Assert.Empty(mixer.Sources);
    }

    [Fact]
    public void Sound_runs_at_time_scale_zero_and_holds_while_paused()
    {
        var (engine, mixer, source) = Setup(Sine(), loop: true);
        using var _ = engine;
        source.Play();
        engine.Time.Scale = 0f;
        // The position reaches 30/60 as usual, so playback follows unscaled time.
        engine.Frames(31);
        Assert.Equal(0.5f, source.PlaybackTime, 3);

        mixer.Paused = true;
        engine.Frames(20);
        Assert.Equal(0.5f, source.PlaybackTime, 3);
        mixer.Paused = false;
        engine.App.SetPaused(true);
        engine.Frames(20);
        Assert.Equal(0.5f, source.PlaybackTime, 3);
        engine.App.SetPaused(false);
        engine.Frames(6);
        // Neither pause moved or reset the position: six running frames take it from 0.5 to 0.6.
        Assert.Equal(0.6f, source.PlaybackTime, 3);
    }

    [Fact]
    public void Pitch_changes_the_rendered_frequency()
    {
        var (engine, mixer, source) = Setup(Sine(), loop: true, pitch: 1.5f);
        using var _ = engine;
        source.Play();
        // Sixty renders of 735 sample frames make exactly one second, so crossings can be read as
        // twice the frequency.
        var left = Channel(Play(engine, mixer, 60), 0);
        // 441 Hz × 1.5 for one second: two crossings per cycle.
        Assert.InRange(ZeroCrossings(left), 1323 * 0.98, 1323 * 1.02);
        Assert.Equal(Amplitude, left.Max(), 2);
    }

    [Fact]
    public void Loops_buffers_and_every_change_of_volume_pitch_or_playback_stay_smooth()
    {
        var (engine, mixer, source) = Setup(Sine(), loop: true, pitch: 1.3f);
        using var _ = engine;
        source.Play();
        // Odd buffer sizes, loop wraps, and each frame a jump in volume, pitch or both.
        var left = Channel(Play(engine, mixer, 150, f =>
        {
            if (f % 10 == 5) source.Volume = source.Volume > 0.5f ? 0.2f : 1f;
            // The highest pitch is 1.4, hence its use in the bound: at 617.4 Hz the sine itself
            // steps by at most about 0.044, which makes the limit about 0.05, a tenth of what a
            // hard cut could jump.
            if (f % 15 == 7) source.Pitch = source.Pitch > 1.2f ? 0.9f : 1.4f;
            if (f == 100) source.Stop();
            if (f == 120) source.Play();
        }, bufferFrames: 613), 0);

        // A cut would jump by up to the amplitude; ramped changes stay near the sine's own slope.
        Assert.True(MaxStep(left) < SineSlope(441f * 1.4f) * 1.1f + 0.002f, $"largest step {MaxStep(left)}");
        // The source stops at frame 100 and restarts at 120. Buffers 110 to 118 leave ten for the
        // fade-out and end before the restart.
        Assert.True(left.Skip(613 * 110).Take(613 * 9).All(x => x == 0f), "stopped sound fades to silence");
    }

    [Fact]
    public void Mute_silences_but_playback_goes_on_and_global_volume_scales_everything()
    {
        var (engine, mixer, source) = Setup(Sine(), loop: true);
        using var _ = engine;
        source.Play();
        source.Mute = true;
        var muted = Play(engine, mixer, 31);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.5f, source.PlaybackTime, 3);
        Assert.All(muted, x => Assert.Equal(0f, x));

        source.Mute = false;
        mixer.Volume = 0.5f;
        // The first two frames are dropped, at 735 samples for each of two channels, because
        // unmuting and the new volume are ramped in.
        var half = Play(engine, mixer, 10).Skip(2 * 735 * 2).ToArray();
        Assert.Equal(Amplitude * 0.5f, half.Max(), 2);

        mixer.Mute = true;
        // One frame is dropped here, which is all the fade to silence may take.
        var silent = Play(engine, mixer, 5).Skip(2 * 735).ToArray();
        Assert.All(silent, x => Assert.Equal(0f, x));
    }

    [Fact]
    public void A_3d_source_is_attenuated_by_distance_and_panned_toward_its_side()
    {
        var (engine, mixer, source) = Setup(Sine(), loop: true);
        using var _ = engine;
        // The listener stays at its default place, and the distances below assume that this is the
        // origin.
        engine.CreateObject("camera").AddComponent<AudioListener>();
        source.SpatialBlend = 1f;
        source.Play();

        float[] Measure(Vector3 at)
        {
            source.Transform.Position = at;
            // Two frames are skipped so that the change from the previous position has settled
            // before the level is taken.
            var s = Play(engine, mixer, 6).Skip(735 * 2 * 2).ToArray();
            return [Rms(Channel(s, 0)), Rms(Channel(s, 1))];
        }

        var near = Measure(new Vector3(0f, 0f, 2f));
        var far = Measure(new Vector3(0f, 0f, 20f));
        var right = Measure(new Vector3(5f, 0f, 0f));
        Assert.Equal(near[0], near[1], 3);
        // Ten times the distance gives a tenth of the level: the default rolloff falls as one over
        // distance between 2 and 20.
        Assert.Equal(10f, near[0] / far[0], 1);
        Assert.True(right[1] > right[0] * 3f, "a source to the right plays mostly on the right");

        source.Rolloff = AudioRolloff.Linear;
        source.MaxDistance = 10f;
        // At 12 units the source is past its maximum of 10, where linear rolloff reaches full
        // silence.
        Assert.All(Measure(new Vector3(0f, 0f, 12f)), v => Assert.Equal(0f, v));
        source.SpatialBlend = 0f;
        // With no spatial blend distance stops mattering, and both channels carry the full sine,
        // whose RMS is 0.5 / √2 ≈ 0.354.
        Assert.All(Measure(new Vector3(0f, 0f, 12f)), v => Assert.Equal(Amplitude / MathF.Sqrt(2f), v, 2));
    }

    [Fact]
    public void Past_the_voice_limit_the_most_important_sounds_are_rendered_and_the_mix_never_clips()
    {
        var engine = TestKit.Engine();
        using var _ = engine;
        var mixer = AudioMixer.Of(engine);
        var sources = new List<AudioSource>();
        for (int i = 0; i < 6; i++)
        {
            var s = engine.CreateObject($"s{i}").AddComponent<AudioSource>();
            // The frequencies run from 200 to 700 Hz in steps of 100, so a crossing count tells
            // which source is heard.
            s.Clip = Sine(cycles: 200 + 100 * i, amplitude: 0.9f);
            s.Loop = true;
            // A lower number means more important, so source 3 must win when voices run short.
            s.Priority = i == 3 ? 0 : 200;
            s.Play();
            sources.Add(s);
        }
        var loud = Play(engine, mixer, 20);
        // Six sines of 0.9 could add up to 5.4, so the mixer has to hold the sum within ±1 while
        // staying loud.
        Assert.InRange(loud.Max(), 0.8f, 1f);
        Assert.InRange(loud.Min(), -1f, -0.8f);

        mixer.MaxVoices = 1;
        // Dropping two frames lets the five losing voices fade out, and the 60 that remain make
        // one second.
        var one = Channel(Play(engine, mixer, 62), 0)[(735 * 2)..(735 * 62)];
        // The limit applies to rendering alone: all six voices are still published and their
        // sources keep playing.
        Assert.Equal(6, mixer.PublishedVoices);
        Assert.True(sources.All(s => s.IsPlaying));
        // Only source 3 (500 Hz) is heard: two crossings per cycle over one second.
        Assert.InRange(ZeroCrossings(one), 990, 1010);
    }
}
