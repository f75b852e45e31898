namespace Torvane.Platform.Audio.Synth;

/// <summary>
/// Engine loops made from exhaust pulses: one pulse per cylinder firing, with the timing and
/// strength of each varying a little from cycle to cycle, shaped by a low thump, the exhaust's
/// resonance and a touch of combustion noise, then driven into saturation for rasp. The loop holds
/// a whole number of engine cycles and every filter runs around it, so it repeats without a seam.
/// </summary>
public static class EngineSound
{
    /// <summary>About how long each loop is, seconds.</summary>
    public const double LoopSeconds = 1.6;

    /// <summary>
    /// Renders the <paramref name="layer"/> loop of an engine of timbre <paramref name="t"/> at
    /// <paramref name="sampleRate"/> samples per second: mono samples in −1..1, about
    /// <see cref="LoopSeconds"/> long, the same on every run.
    /// </summary>
    /// <exception cref="ArgumentNullException"><paramref name="t"/> is null.</exception>
    public static float[] Render(EngineTimbre t, EngineLayer layer, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(t);
        var offsets = t.FiringOffsets.Length > 0 ? t.FiringOffsets : [0f];
        int cylinders = offsets.Length;
        float firing = MathF.Max(2f, t.FiringHz(layer));
        float cycleHz = firing / cylinders;
        float load = layer switch { EngineLayer.Low => 0.45f, EngineLayer.Mid => 0.7f, _ => 1f };
        int cycles = Math.Max(4, (int)Math.Round(LoopSeconds * cycleHz));
        int n = (int)Math.Round(cycles * sampleRate / cycleHz);
        double cycleLength = n / (double)cycles;
        var random = SynthRandom.For($"engine/{t.Name}/{layer}");

        var cylinderGain = new float[cylinders];
        for (int j = 0; j < cylinders; j++) cylinderGain[j] = 1f + 0.08f * random.Signed();
        float timingJitter = t.Roughness * (layer == EngineLayer.Low ? 0.018f : 0.007f);
        float strengthJitter = t.Roughness * (layer == EngineLayer.Low ? 0.35f : 0.18f);
        float width = 0.00022f * sampleRate;
        int noiseDecay = (int)(0.0022f * sampleRate);

        // The first pulse lands half a firing interval in, so the seam lies between pulses.
        double lead = cycleLength / cylinders * 0.5;
        var pulses = new float[n];
        var grit = new float[n];
        for (int c = 0; c < cycles; c++)
        {
            for (int j = 0; j < cylinders; j++)
            {
                double at = lead + (c + offsets[j]) * cycleLength + random.Gauss() * timingJitter * cycleLength;
                float strength = cylinderGain[j] * MathF.Max(0.25f, 1f + random.Gauss() * strengthJitter);
                // Idle lopes: a slow swell of the combustion, two per loop.
                if (layer == EngineLayer.Low) strength *= 1f + 0.12f * MathF.Sin(Dsp.TwoPi * 2f * (float)(at / n));
                AddPulse(pulses, at, strength, width);
                AddBurst(grit, at, strength, noiseDecay, ref random);
            }
        }

        var thump = Dsp.FilteredLoop(pulses, Biquad.LowPass(sampleRate, firing * 1.8f, 0.9f));
        var body = Dsp.FilteredLoop(pulses, Biquad.BandPass(sampleRate, t.BodyHz, 2.2f));
        var air = Dsp.FilteredLoop(grit, Biquad.BandPass(sampleRate, 1800f + 1500f * t.Brightness, 0.8f));
        Level(thump);
        Level(body);
        Level(pulses);
        Level(air);

        var y = new float[n];
        Dsp.Mix(y, thump, 0.5f + 1.2f * t.Growl);
        Dsp.Mix(y, body, 1f);
        Dsp.Mix(y, pulses, 0.25f);
        Dsp.RemoveDc(y);
        Dsp.Normalize(y, 1f);
        Dsp.Saturate(y, 1f + 4.5f * t.Rasp * load);
        Dsp.Mix(y, air, (0.03f + 0.08f * t.Rasp) * load);

        Dsp.FilterLoop(y, Biquad.HighPass(sampleRate, 28f));
        Dsp.FilterLoop(y, Biquad.LowPass(sampleRate, 1500f + 5000f * t.Brightness * (0.55f + 0.45f * load), 0.6f));
        Dsp.RemoveDc(y);
        Dsp.Normalize(y, 0.9f);
        return y;
    }

    /// <summary>Scales a component to unit RMS, so the mix weights mean what they say.</summary>
    private static void Level(float[] b)
    {
        float rms = Dsp.Rms(b);
        if (rms < 1e-9f) return;
        for (int i = 0; i < b.Length; i++) b[i] /= rms;
    }

    /// <summary>A smooth pressure pulse (τ/w)·e^(1−τ/w) starting at a fractional sample position, wrapped around the loop.</summary>
    private static void AddPulse(float[] b, double at, float strength, float width)
    {
        int first = (int)Math.Ceiling(at);
        int length = (int)(width * 14f) + 2;
        for (int k = 0; k < length; k++)
        {
            double tau = (first + k - at) / width;
            float v = (float)(tau * Math.Exp(1.0 - tau));
            Dsp.AddWrapped(b, first + k, strength * v);
        }
    }

    private static void AddBurst(float[] b, double at, float strength, int decay, ref SynthRandom random)
    {
        int first = (int)Math.Ceiling(at);
        for (int k = 0; k < decay * 5; k++) Dsp.AddWrapped(b, first + k, strength * random.Signed() * MathF.Exp(-k / (float)decay));
    }
}
