/*
 * Checks the game's sound library by measuring its samples rather than comparing them with stored
 * audio. One theory runs over the plain clips and the engine layers of the numbered bikes, testing
 * level, offset, length and click-free ends; a second test proves that its seam measure really
 * catches a bad loop. Engine layers are then autocorrelated to find their pulse, and the last test
 * covers name lookup and its error messages.
 */
using Torvane.Platform.Audio;
using Torvane.Game.Content.Sounds;
using Torvane.Platform.Audio.Synth;
using Torvane.Platform.Logging;

namespace Torvane.Game.Tests.Sounds;

public class GameSoundTests
{
    /// <summary>
    /// Shared by the clip and engine tests, which only read from it. The lookup test builds its own
    /// registry because it counts the errors in that registry's log.
    /// </summary>
    private static readonly SoundRegistry Library = GameSounds.Into(new SoundRegistry());

    public static TheoryData<string> AllClips()
    {
        var names = new TheoryData<string>();
        foreach (var n in GameSounds.Names)
        {
            // Bare engine names are skipped because the loop below adds them per bike, and a name
            // without a number gives the same clip as bike 1.
            if (!n.StartsWith("engine-", StringComparison.Ordinal)) names.Add(n);
        }
        for (int bike = 1; bike <= GameSounds.BikeCount; bike++)
        {
            foreach (var layer in Enum.GetValues<EngineLayer>()) names.Add($"{GameSounds.LayerName(layer)}:{bike}");
        }
        return names;
    }

    /// <summary>
    /// How much the loop's seam stands out: the prediction error x[i] − (2x[i−1] − x[i−2]) across
    /// the seam over its 99.9th percentile inside the clip. A click is a large outlier; a seamless
    /// loop looks like any other spot.
    /// </summary>
    private static float SeamScore(float[] x)
    {
        int n = x.Length;
        var inside = new float[n - 2];
        for (int i = 2; i < n; i++) inside[i - 2] = MathF.Abs(x[i] - 2f * x[i - 1] + x[i - 2]);
        Array.Sort(inside);
        // For a clip of 44100 samples there are 44098 errors and the index is 44053, so the 44
        // largest are passed over and a few sharp spots inside the clip can't hide a bad seam.
        float typical = inside[(int)(inside.Length * 0.999)];
        // Two predictions reach across the join: x[0] from the last two samples, and x[1] from
        // x[0] and the last one. The worse of them counts.
        float seam = MathF.Max(MathF.Abs(x[0] - 2f * x[n - 1] + x[n - 2]), MathF.Abs(x[1] - 2f * x[0] + x[n - 1]));
        return seam / typical;
    }

    [Theory]
    [MemberData(nameof(AllClips))]
    public void Every_clip_is_clean_loud_enough_and_loops_or_ends_without_a_click(string name)
    {
        var clip = Library.Get(name)!;
        var x = clip.Samples;
        Assert.All(x, v => Assert.True(float.IsFinite(v)));
        float peak = x.Max(MathF.Abs);
        Assert.InRange(peak, 0.5f, 0.95f);
        double rms = Math.Sqrt(x.Average(v => (double)v * v));
        Assert.True(rms > 0.02, $"rms {rms}");
        // The mean must stay near zero, since a constant offset would use up headroom and thump at
        // start and stop.
        Assert.InRange(x.Average(v => (double)v), -2e-3, 2e-3);
        if (clip.IsLoop)
        {
            Assert.InRange(clip.Duration, 1f, 20f);
            Assert.True(SeamScore(x) <= 1f, $"seam score {SeamScore(x)}");
        }
        else
        {
            Assert.InRange(clip.Duration, 0.03f, 2f);
            // A one-shot starts from and returns to silence, so its first and last samples must be
            // exactly zero.
            Assert.Equal(0f, x[0]);
            Assert.Equal(0f, x[^1]);
        }
    }

    [Fact]
    public void The_seam_check_finds_a_cut_loop()
    {
        // 440.5 cycles end half a cycle off: the level still meets at zero but the slope flips.
        // The seam error is then about 0.063 against about 0.002 inside, a score near 30. With 440
        // whole cycles the wave carries straight on.
        var cut = Enumerable.Range(0, 44100).Select(i => 0.5f * MathF.Sin(2f * MathF.PI * 440.5f * i / 44100)).ToArray();
        var whole = Enumerable.Range(0, 44100).Select(i => 0.5f * MathF.Sin(2f * MathF.PI * 440f * i / 44100)).ToArray();
        Assert.True(SeamScore(cut) > 10f);
        Assert.True(SeamScore(whole) <= 1f);
    }

    [Fact]
    public void Engine_layers_pulse_at_their_bike_s_firing_rate_and_every_bike_sounds_its_own()
    {
        var seen = new List<float[]>();
        for (int bike = 1; bike <= GameSounds.BikeCount; bike++)
        {
            var timbre = BikeEngines.Timbres[bike - 1];
            foreach (var layer in Enum.GetValues<EngineLayer>())
            {
                var x = Library.EngineSound(layer, bike).Samples;
                float firing = timbre.FiringHz(layer);
                float cycle = firing / timbre.Cylinders;
                // Searches from 0.8 of a firing interval to 1.25 engine cycles. With four
                // cylinders firing at 100 Hz that is lags 352 to 2205, around an interval of 441
                // samples. Starting above zero matters, because a lag of zero matches perfectly.
                int lag = StrongestLag(x, (int)(44100 / (firing * 1.25f)), (int)(44100 / (cycle * 0.8f)));
                // The strongest repetition is one firing interval, or a few of them up to a whole engine cycle.
                double intervals = lag * firing / 44100.0;
                Assert.True(Math.Abs(intervals - Math.Round(intervals)) < 0.05 && Math.Round(intervals) >= 1,
                    $"bike {bike} {layer}: repeats every {intervals:0.00} firing intervals");
                // No two layers may hold identical samples, whether of one bike or of different
                // bikes.
                Assert.DoesNotContain(seen, other => other.Length == x.Length && other.AsSpan().SequenceEqual(x));
                seen.Add(x);
            }
        }
    }

    /// <summary>The lag (in samples, within the range) at which the loop best matches itself.</summary>
    private static int StrongestLag(float[] x, int minLag, int maxLag)
    {
        int n = x.Length, window = Math.Min(n, 8192), best = minLag;
        double bestScore = double.MinValue;
        for (int lag = minLag; lag <= maxLag; lag++)
        {
            double sum = 0;
            // The index wraps, so the clip is compared as the loop it is played as, and a lag may
            // run past its end.
            for (int i = 0; i < window; i++) sum += x[i] * x[(i + lag) % n];
            if (sum > bestScore)
            {
                bestScore = sum;
                best = lag;
            }
        }
        return best;
    }

    [Fact]
    public void Names_pick_clips_once_and_bad_names_are_reported()
    {
        var log = new Log { ToConsole = false, Capture = true };
        var library = GameSounds.Into(new SoundRegistry(log));
        Assert.Same(library.Get("engine-mid"), library.Get("engine-mid:1"));
        Assert.Same(library.Get("crash"), library.Get("crash"));
        Assert.Equal("engine-high:11", library.Get("engine-high:11")!.Name);
        // Clips from two separate registries hold equal samples, so making a sound must give the
        // same result each time.
        Assert.Equal(GameSounds.Into(new SoundRegistry()).Get("boost")!.Samples, library.Get("boost")!.Samples);

        Assert.Null(library.Get("explosion"));
        Assert.Null(library.Get("engine-mid:12"));
        Assert.Null(library.Get("engine-mid:x"));
        Assert.Null(library.Get(""));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.StartsWith("There is no sound called \"explosion\"; the sounds are: engine-low, engine-mid,", StringComparison.Ordinal));
        Assert.Contains(log.Entries, e => e.Text == "There is no engine sound \"engine-mid:12\"; bikes are numbered 1 to 11.");
        Assert.Contains(log.Entries, e => e.Text == "There is no engine sound \"engine-mid:x\"; bikes are numbered 1 to 11.");
        // One error for each of the four bad names, the empty one included, and none from the good
        // lookups above.
        Assert.Equal(4, log.Entries.Count(e => e.Level == LogLevel.Error));
    }
}
