/*
 * Renders the menu loop from note tables into one float buffer at the given sample rate. Render
 * lays the tune on a grid of whole-sample eighths and calls a voice method for each hit or note.
 * The voices add into separate drum, bass, chord and lead buffers through Dsp.AddWrapped. After
 * that the lead gets its echo, and the four buffers are mixed, levelled and filtered. The drum
 * voices draw noise from one generator passed by ref, so the order of their calls is part of the
 * sound.
 */
using Torvane.Platform.Audio.Synth;

namespace Torvane.Game.Content.Sounds;

/// <summary>
/// The menu tune: eight bars at 120 beats per minute in D major (D, A, Bm, G, D, A, G, A) with a
/// pulse-wave lead and its echo, plucked chords on the off-beats over a soft pad, a saw bass and a
/// drum kit. Every note is written into the loop with wrap-around, so tails ring on over the seam.
/// </summary>
internal static class MenuMusic
{
    public const int Bpm = 120;
    public const int Bars = 8;
    private const int EighthsPerBar = 8;

    /// <summary>
    /// MIDI notes indexed by bar, in step with Chords: both tables need an entry for each of the
    /// Bars, or Render runs past their end.
    /// </summary>
    private static readonly int[] BassRoots = [38, 33, 35, 31, 38, 33, 31, 33];

    private static readonly int[][] Chords =
    [
        [62, 66, 69], [61, 64, 69], [62, 66, 71], [62, 67, 71],
        [62, 66, 69], [61, 64, 69], [62, 67, 71], [61, 64, 69],
    ];

    // One token per eighth: a MIDI note starts a note, "-" holds it, "." is a rest.
    private const string Melody =
        "69 . 74 . 78 - 76 74 | 76 - - - 73 . 69 . | 71 . 74 . 78 - 76 74 | 74 - 71 - - - . . | " +
        "69 . 74 . 78 - 81 - | 79 - 78 - 76 - 73 - | 74 - 76 - 78 - 79 - | 76 - - - . . 73 .";

    public static float[] Render(int sr)
    {
        double eighth = 60.0 / Bpm / 2;
        int n = Dsp.Samples(eighth * EighthsPerBar * Bars, sr);
        // Whole samples per eighth, so that every start falls on one grid. An eighth is 60 / 120 /
        // 2 = 0.25 s and the 64 of them make 16 s; samples left over by the division stay after
        // the last eighth.
        int e8 = n / (EighthsPerBar * Bars);
        var random = SynthRandom.For("menu-music");

        var drums = new float[n];
        var bass = new float[n];
        var chords = new float[n];
        var lead = new float[n];

        for (int bar = 0; bar < Bars; bar++)
        {
            int barStart = bar * EighthsPerBar * e8;
            // Drums.
            foreach (int k in new[] { 0, 3, 4 }) Kick(drums, barStart + k * e8, k == 3 ? 0.6f : 1f, sr);
            bool fill = bar == Bars - 1;
            Snare(drums, barStart + 2 * e8, 0.8f, sr, ref random);
            if (fill)
            {
                // The last bar swaps its second backbeat for four snares half an eighth apart,
                // rising through 0.45, 0.6, 0.75 and 0.9 to lead back to the loop's start.
                // Multiplying by e8 before halving keeps the odd sample.
                for (int s = 0; s < 4; s++) Snare(drums, barStart + 6 * e8 + s * e8 / 2, 0.45f + 0.15f * s, sr, ref random);
            }
            else
            {
                Snare(drums, barStart + 6 * e8, 0.8f, sr, ref random);
            }
            for (int k = 0; k < EighthsPerBar; k++)
            {
                // Opens the hat on the last eighth of bars 4 and 8, the ends of the two four-bar
                // phrases.
                bool open = k == 7 && bar % 4 == 3;
                Hat(drums, barStart + k * e8, k % 2 == 1 ? 0.5f : 0.3f, open, sr, ref random);
            }
            if (bar == 0) Cymbal(drums, barStart, 0.35f, sr, ref random);

            // Bass: root, with octave jumps and a fifth leading on.
            int root = BassRoots[bar];
            int[] line = [root, root, root + 12, root, root, root + 12, root, root + 7];
            // Sounding for 0.8 of an eighth (0.2 s) plus the 0.03 s release leaves about 0.02 s of
            // silence before the next note, so repeated roots stay distinct.
            for (int k = 0; k < EighthsPerBar; k++) BassNote(bass, barStart + k * e8, (int)(e8 * 0.8), line[k], sr);

            // Chords: a pad under the bar, plucks on the off-beats.
            foreach (int note in Chords[bar])
            {
                PadNote(chords, barStart, EighthsPerBar * e8, note, sr);
                for (int k = 1; k < EighthsPerBar; k += 2) PluckNote(chords, barStart + k * e8, note, sr);
            }
        }

        foreach (var (start, length, note) in ParseMelody(e8)) LeadNote(lead, start, length, note, sr);
        // Three eighths (0.75 s) keep the repeats on the grid.
        Echo(lead, 3 * e8, 0.28f);

        var y = new float[n];
        Dsp.Mix(y, drums, 0.9f);
        Dsp.Mix(y, bass, 0.55f);
        Dsp.Mix(y, chords, 0.3f);
        Dsp.Mix(y, lead, 0.32f);
        // Levelled before saturation, so the drive doesn't depend on how loud the mix came out;
        // the filters then shift the peaks, hence the second levelling at the end.
        Dsp.Normalize(y, 1f);
        Dsp.Saturate(y, 1.2f);
        Dsp.FilterLoop(y, Biquad.HighPass(sr, 30f));
        Dsp.RemoveDc(y);
        Dsp.Normalize(y, 0.8f);
        return y;
    }

    private static IEnumerable<(int Start, int Length, int Note)> ParseMelody(int e8)
    {
        var tokens = Melody.Split([' ', '|'], StringSplitOptions.RemoveEmptyEntries);
        int start = -1, note = 0, length = 0;
        // Runs one step past the end with a made-up rest, which flushes a note still held at the
        // last token.
        for (int i = 0; i <= tokens.Length; i++)
        {
            string t = i < tokens.Length ? tokens[i] : ".";
            if (t == "-")
            {
                length++;
                continue;
            }
            // Must come before TryParse, which overwrites note. "76 - - -" at tokens 8 to 11 comes
            // out here, on reaching token 12, as start 8 * e8, length 4 * e8, note 76.
            if (start >= 0) yield return (start * e8, length * e8, note);
            start = -1;
            if (t != "." && int.TryParse(t, out note))
            {
                start = i;
                length = 1;
            }
        }
    }

    private static void Kick(float[] b, int at, float level, int sr)
    {
        double phase = 0;
        int len = (int)(0.35f * sr);
        for (int j = 0; j < len; j++)
        {
            float t = j / (float)sr;
            // The pitch falls from 158 Hz towards 48 Hz, so the phase is summed step by step;
            // multiplying the current pitch by t would bend the sweep.
            phase += Dsp.TwoPi * (48f + 110f * MathF.Exp(-t / 0.03f)) / sr;
            float env = MathF.Min(1f, t / 0.001f) * MathF.Exp(-t / 0.16f);
            Dsp.AddWrapped(b, at + j, level * env * MathF.Sin((float)phase));
        }
    }

    private static void Snare(float[] b, int at, float level, int sr, ref SynthRandom random)
    {
        var band = Biquad.BandPass(sr, 1900f, 0.7f);
        int len = (int)(0.3f * sr);
        for (int j = 0; j < len; j++)
        {
            float t = j / (float)sr;
            float attack = MathF.Min(1f, t / 0.001f);
            float noise = band.Process(random.Signed()) * MathF.Exp(-t / 0.09f);
            float tone = 0.5f * MathF.Sin(Dsp.TwoPi * 190f * t) * MathF.Exp(-t / 0.04f);
            Dsp.AddWrapped(b, at + j, level * attack * (1.2f * noise + tone));
        }
    }

    private static void Hat(float[] b, int at, float level, bool open, int sr, ref SynthRandom random)
    {
        var high = Biquad.HighPass(sr, 7000f, 0.7f);
        float tau = open ? 0.18f : 0.025f;
        // Six time constants, by which point the decay is down to about 0.25%, so the cut-off is
        // not heard as a click.
        int len = (int)(tau * 6f * sr);
        for (int j = 0; j < len; j++)
        {
            float t = j / (float)sr;
            Dsp.AddWrapped(b, at + j, 0.35f * level * MathF.Min(1f, t / 0.0005f) * high.Process(random.Signed()) * MathF.Exp(-t / tau));
        }
    }

    private static void Cymbal(float[] b, int at, float level, int sr, ref SynthRandom random)
    {
        var high = Biquad.HighPass(sr, 4500f, 0.7f);
        int len = (int)(2.5f * sr);
        for (int j = 0; j < len; j++)
        {
            float t = j / (float)sr;
            Dsp.AddWrapped(b, at + j, level * MathF.Min(1f, t / 0.001f) * high.Process(random.Signed()) * MathF.Exp(-t / 0.7f));
        }
    }

    private static void BassNote(float[] b, int at, int length, int note, int sr)
    {
        float hz = Dsp.MidiHz(note);
        float dt = hz / sr;
        var filter = new Biquad();
        int release = (int)(0.03f * sr);
        float phase = 0f;
        for (int j = 0; j < length + release; j++)
        {
            float t = j / (float)sr;
            // Sweeps the cutoff from 1350 Hz down towards 250 Hz, refreshed every 16 samples to
            // save work. It also runs at j = 0, which sets the blank filter up before its first
            // sample.
            if ((j & 15) == 0) filter.SetLowPass(sr, 250f + 1100f * MathF.Exp(-t / 0.06f), 1.1f);
            float saw = 2f * phase - 1f - Dsp.PolyBlep(phase, dt);
            float sub = MathF.Sin(Dsp.TwoPi * phase);
            float env = MathF.Min(1f, t / 0.003f) * (0.6f + 0.4f * MathF.Exp(-t / 0.08f));
            if (j > length) env *= 1f - (j - length) / (float)release;
            Dsp.AddWrapped(b, at + j, env * filter.Process(0.7f * saw + 0.6f * sub));
            phase += dt;
            if (phase >= 1f) phase -= 1f;
        }
    }

    private static void PluckNote(float[] b, int at, int note, int sr)
    {
        float hz = Dsp.MidiHz(note);
        var filter = Biquad.LowPass(sr, 2400f, 0.8f);
        float p1 = 0f, p2 = 0.37f;
        // Two saws 0.4% above and below the note beat slowly against each other: 440 Hz gives
        // 441.76 and 438.24 Hz, about 3.5 beats a second.
        float d1 = hz * 1.004f / sr, d2 = hz * 0.996f / sr;
        int len = (int)(0.35f * sr);
        for (int j = 0; j < len; j++)
        {
            float t = j / (float)sr;
            float saw = (2f * p1 - 1f - Dsp.PolyBlep(p1, d1)) + (2f * p2 - 1f - Dsp.PolyBlep(p2, d2));
            float env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t / 0.09f);
            Dsp.AddWrapped(b, at + j, 0.25f * env * filter.Process(saw));
            p1 += d1;
            if (p1 >= 1f) p1 -= 1f;
            p2 += d2;
            if (p2 >= 1f) p2 -= 1f;
        }
    }

    private static void PadNote(float[] b, int at, int length, int note, int sr)
    {
        float hz = Dsp.MidiHz(note);
        int attack = (int)(0.25f * sr), release = (int)(0.4f * sr);
        for (int j = 0; j < length + release; j++)
        {
            float t = j / (float)sr;
            float env = MathF.Min(1f, j / (float)attack);
            // Fades to nothing over 0.4 s past the bar, overlapping the next chord's 0.25 s rise.
            if (j > length) env *= 1f - (j - length) / (float)release;
            float p = Dsp.TwoPi * hz * t;
            float tone = MathF.Sin(p) + 0.25f * MathF.Sin(2f * p) + 0.12f * MathF.Sin(3f * p);
            Dsp.AddWrapped(b, at + j, 0.12f * env * tone);
        }
    }

    private static void LeadNote(float[] b, int at, int length, int note, int sr)
    {
        float hz = Dsp.MidiHz(note);
        var filter = Biquad.LowPass(sr, 3500f, 0.7f);
        int release = (int)(0.06f * sr);
        float phase = 0f;
        for (int j = 0; j < length + release; j++)
        {
            float t = j / (float)sr;
            // Vibrato waits 0.12 s and starts at the sine's zero, so the pitch doesn't jump.
            float vibrato = t > 0.12f ? 1f + 0.004f * MathF.Sin(Dsp.TwoPi * 5.5f * (t - 0.12f)) : 1f;
            float dt = hz * vibrato / sr;
            // A pulse of width 0.35: two band-limited saws a phase apart.
            float shifted = phase + 0.35f;
            if (shifted >= 1f) shifted -= 1f;
            // Subtracting the saws leaves 1.3 for 35% of the cycle and -0.7 for the rest, which
            // averages to zero.
            float pulse = (2f * phase - 1f - Dsp.PolyBlep(phase, dt)) - (2f * shifted - 1f - Dsp.PolyBlep(shifted, dt));
            float env = MathF.Min(1f, t / 0.005f) * (0.7f + 0.3f * MathF.Exp(-t / 0.15f));
            if (j > length) env *= 1f - (j - length) / (float)release;
            Dsp.AddWrapped(b, at + j, env * filter.Process(pulse));
            phase += dt;
            if (phase >= 1f) phase -= 1f;
        }
    }

    /// <summary>A feedback echo around the loop (three passes settle it to well below hearing).</summary>
    private static void Echo(float[] b, int delay, float feedback)
    {
        var dry = (float[])b.Clone();
        int n = b.Length;
        for (int pass = 0; pass < 3; pass++)
        {
            // Works in place, so each repeat feeds the next at 0.28, 0.078, 0.022 of the level.
            // The first delay samples read the buffer's end as the previous pass left it, hence
            // several passes. Adding n keeps the index from going negative, since % keeps the sign
            // of i - delay.
            for (int i = 0; i < n; i++) b[i] = dry[i] + feedback * b[((i - delay) % n + n) % n];
        }
    }
}
