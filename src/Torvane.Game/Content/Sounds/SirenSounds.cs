using Torvane.Platform.Audio.Synth;

namespace Torvane.Game.Content.Sounds;

/// <summary>
/// Police sirens: a horn-like tone (odd and even harmonics through a horn resonance) whose pitch
/// follows a pattern. The pattern repeats a whole number of times per loop and the phase is
/// scaled to close on a whole cycle, so the loop has no seam.
/// </summary>
internal static class SirenSounds
{
    /// <summary>The slow rise and fall.</summary>
    public static float[] Wail(int sr) => Render(sr, 3.2, f => 650f + 900f * (0.5f - 0.5f * MathF.Cos(Dsp.TwoPi * (float)f)));

    /// <summary>The fast warble, eight sweeps per loop.</summary>
    public static float[] Yelp(int sr) => Render(sr, 2.56, f =>
    {
        double sweep = f * 8 % 1.0;
        return 700f + 800f * (float)(sweep < 0.75 ? sweep / 0.75 : 1 - (sweep - 0.75) / 0.25);
    });

    /// <summary>Two tones, high and low, half a second each, with a glide of a few milliseconds between.</summary>
    public static float[] HiLo(int sr) => Render(sr, 2.0, f =>
    {
        // Starts in the middle of the high tone, so the seam is away from a glide.
        float high = 0.5f + 0.5f * MathF.Tanh(40f * MathF.Cos(Dsp.TwoPi * 2f * (float)f));
        return 770f + (960f - 770f) * high;
    });

    private static float[] Render(int sr, double seconds, Func<double, float> pitchAt)
    {
        int n = Dsp.Samples(seconds, sr);
        var hz = new float[n];
        double cycles = 0;
        for (int i = 0; i < n; i++)
        {
            hz[i] = pitchAt(i / (double)n);
            cycles += hz[i] / sr;
        }
        // Close the loop on a whole cycle.
        double scale = Math.Round(cycles) / cycles;
        var y = new float[n];
        double phase = 0;
        float[] harmonics = [1f, 0.55f, 0.4f, 0.22f, 0.16f, 0.09f, 0.06f];
        for (int i = 0; i < n; i++)
        {
            float p = (float)(phase * Dsp.TwoPi);
            float v = 0f;
            for (int h = 0; h < harmonics.Length; h++) v += harmonics[h] * MathF.Sin((h + 1) * p);
            y[i] = v;
            phase += hz[i] * scale / sr;
            phase -= Math.Floor(phase);
        }
        Dsp.Normalize(y, 1f);
        Dsp.Saturate(y, 1.4f);
        Dsp.FilterLoop(y, Biquad.Peak(sr, 1800f, 1.2f, 5f));
        Dsp.FilterLoop(y, Biquad.LowPass(sr, 5000f, 0.7f));
        Dsp.FilterLoop(y, Biquad.HighPass(sr, 300f, 0.7f));
        Dsp.RemoveDc(y);
        Dsp.Normalize(y, 0.75f);
        return y;
    }
}
