namespace Torvane.Platform.Audio.Synth;

/// <summary>A small deterministic random generator (xorshift64*), so every clip comes out the same every run.</summary>
public struct SynthRandom
{
    private ulong _state;

    /// <summary>A generator started from <paramref name="seed"/> (0 is replaced by a fixed non-zero seed).</summary>
    public SynthRandom(ulong seed) => _state = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    /// <summary>A seed from a text (FNV-1a), so each recipe has its own stream.</summary>
    public static SynthRandom For(string name)
    {
        ulong h = 14695981039346656037UL;
        foreach (char c in name)
        {
            h ^= c;
            h *= 1099511628211UL;
        }
        return new SynthRandom(h);
    }

    /// <summary>The next 64 random bits.</summary>
    public ulong NextBits()
    {
        _state ^= _state >> 12;
        _state ^= _state << 25;
        _state ^= _state >> 27;
        return _state * 2685821657736338717UL;
    }

    /// <summary>Uniform in [0, 1).</summary>
    public float Next() => (NextBits() >> 40) * (1f / (1 << 24));

    /// <summary>Uniform in [-1, 1).</summary>
    public float Signed() => Next() * 2f - 1f;

    /// <summary>Uniform in [<paramref name="min"/>, <paramref name="max"/>).</summary>
    public float Range(float min, float max) => min + (max - min) * Next();

    /// <summary>Standard normal (Box-Muller).</summary>
    public float Gauss()
    {
        float u = MathF.Max(Next(), 1e-7f);
        float v = Next();
        return MathF.Sqrt(-2f * MathF.Log(u)) * MathF.Cos(2f * MathF.PI * v);
    }
}

/// <summary>A second-order filter (RBJ cookbook), transposed direct form II.</summary>
public struct Biquad
{
    private float _b0, _b1, _b2, _a1, _a2;
    private float _z1, _z2;

    /// <summary>Low pass at <paramref name="hz"/> (cut-off, Hz) with resonance <paramref name="q"/> (0.7071: no peak).</summary>
    public static Biquad LowPass(float sampleRate, float hz, float q = 0.7071f)
    {
        var f = new Biquad();
        f.SetLowPass(sampleRate, hz, q);
        return f;
    }

    /// <summary>High pass at <paramref name="hz"/> (cut-off, Hz) with resonance <paramref name="q"/> (0.7071: no peak).</summary>
    public static Biquad HighPass(float sampleRate, float hz, float q = 0.7071f)
    {
        var f = new Biquad();
        f.SetHighPass(sampleRate, hz, q);
        return f;
    }

    /// <summary>Band pass around <paramref name="hz"/> with 0 dB at the centre; a larger <paramref name="q"/> is narrower.</summary>
    public static Biquad BandPass(float sampleRate, float hz, float q)
    {
        var f = new Biquad();
        f.SetBandPass(sampleRate, hz, q);
        return f;
    }

    /// <summary>Peaking equaliser: <paramref name="gainDb"/> decibels around <paramref name="hz"/>, width set by <paramref name="q"/>.</summary>
    public static Biquad Peak(float sampleRate, float hz, float q, float gainDb)
    {
        var (w, alpha) = Prepare(sampleRate, hz, q);
        float a = MathF.Pow(10f, gainDb / 40f);
        float cos = MathF.Cos(w);
        var f = new Biquad();
        f.Set(1 + alpha * a, -2 * cos, 1 - alpha * a, 1 + alpha / a, -2 * cos, 1 - alpha / a);
        return f;
    }

    /// <summary>Turns this filter into a low pass (see <see cref="LowPass"/>), keeping its state: for sweeps.</summary>
    public void SetLowPass(float sampleRate, float hz, float q)
    {
        var (w, alpha) = Prepare(sampleRate, hz, q);
        float cos = MathF.Cos(w);
        Set((1 - cos) / 2, 1 - cos, (1 - cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Turns this filter into a high pass (see <see cref="HighPass"/>), keeping its state: for sweeps.</summary>
    public void SetHighPass(float sampleRate, float hz, float q)
    {
        var (w, alpha) = Prepare(sampleRate, hz, q);
        float cos = MathF.Cos(w);
        Set((1 + cos) / 2, -(1 + cos), (1 + cos) / 2, 1 + alpha, -2 * cos, 1 - alpha);
    }

    /// <summary>Turns this filter into a band pass (see <see cref="BandPass"/>), keeping its state: for sweeps.</summary>
    public void SetBandPass(float sampleRate, float hz, float q)
    {
        var (w, alpha) = Prepare(sampleRate, hz, q);
        float cos = MathF.Cos(w);
        Set(alpha, 0, -alpha, 1 + alpha, -2 * cos, 1 - alpha);
    }

    private static (float W, float Alpha) Prepare(float sampleRate, float hz, float q)
    {
        float nyquistSafe = MathF.Min(hz, sampleRate * 0.45f);
        float w = 2f * MathF.PI * MathF.Max(nyquistSafe, 1f) / sampleRate;
        return (w, MathF.Sin(w) / (2f * MathF.Max(q, 0.05f)));
    }

    private void Set(float b0, float b1, float b2, float a0, float a1, float a2)
    {
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = a1 / a0;
        _a2 = a2 / a0;
    }

    /// <summary>Filters one sample and gives the output sample.</summary>
    public float Process(float x)
    {
        float y = _b0 * x + _z1;
        _z1 = _b1 * x - _a1 * y + _z2;
        _z2 = _b2 * x - _a2 * y;
        return y;
    }
}

/// <summary>Buffer operations sound recipes are written in: filtering, noise, levels, fades, mixing, modulation.</summary>
public static class Dsp
{
    /// <summary>2π.</summary>
    public const float TwoPi = 2f * MathF.PI;

    /// <summary>The number of samples in <paramref name="seconds"/> at <paramref name="sampleRate"/>, rounded.</summary>
    public static int Samples(double seconds, int sampleRate) => (int)Math.Round(seconds * sampleRate);

    /// <summary>
    /// Filters a loop in place so that it stays a loop: the filter runs over the buffer twice and the
    /// second pass is kept, so its state at the start already carries the loop's own end.
    /// </summary>
    public static void FilterLoop(float[] buffer, Biquad filter)
    {
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < buffer.Length; i++)
            {
                float y = filter.Process(buffer[i]);
                if (pass == 1) buffer[i] = y;
            }
        }
    }

    /// <summary>Filters a one-shot in place from silence.</summary>
    public static void Filter(float[] buffer, Biquad filter)
    {
        for (int i = 0; i < buffer.Length; i++) buffer[i] = filter.Process(buffer[i]);
    }

    /// <summary>A filtered copy of a loop.</summary>
    public static float[] FilteredLoop(float[] source, Biquad filter)
    {
        var copy = (float[])source.Clone();
        FilterLoop(copy, filter);
        return copy;
    }

    /// <summary>A new buffer of <paramref name="length"/> samples of uniform noise in [-1, 1), drawn from <paramref name="random"/>.</summary>
    public static float[] WhiteNoise(int length, ref SynthRandom random)
    {
        var b = new float[length];
        for (int i = 0; i < b.Length; i++) b[i] = random.Signed();
        return b;
    }

    /// <summary>Adds <paramref name="value"/> at <paramref name="index"/>, wrapping around the loop.</summary>
    public static void AddWrapped(float[] buffer, long index, float value)
    {
        long n = buffer.Length;
        buffer[(int)(((index % n) + n) % n)] += value;
    }

    /// <summary>Sets the mean to 0 (exact for a loop, whose DC would otherwise thump at the seam of a fade).</summary>
    public static void RemoveDc(float[] buffer)
    {
        double sum = 0;
        foreach (float x in buffer) sum += x;
        float mean = (float)(sum / Math.Max(1, buffer.Length));
        for (int i = 0; i < buffer.Length; i++) buffer[i] -= mean;
    }

    /// <summary>The largest absolute sample (0 for an empty buffer).</summary>
    public static float Peak(ReadOnlySpan<float> buffer)
    {
        float p = 0f;
        foreach (float x in buffer) p = MathF.Max(p, MathF.Abs(x));
        return p;
    }

    /// <summary>The root mean square of the samples (0 for an empty buffer).</summary>
    public static float Rms(ReadOnlySpan<float> buffer)
    {
        double sum = 0;
        foreach (float x in buffer) sum += x * (double)x;
        return buffer.Length == 0 ? 0f : (float)Math.Sqrt(sum / buffer.Length);
    }

    /// <summary>Scales to the given peak (a silent buffer stays silent).</summary>
    public static void Normalize(float[] buffer, float peak)
    {
        float p = Peak(buffer);
        if (p < 1e-9f) return;
        float g = peak / p;
        for (int i = 0; i < buffer.Length; i++) buffer[i] *= g;
    }

    /// <summary>Raised-cosine fades at both ends of a one-shot, so it starts and ends at zero.</summary>
    public static void FadeEdges(float[] buffer, int fadeIn, int fadeOut)
    {
        fadeIn = Math.Min(fadeIn, buffer.Length / 2);
        fadeOut = Math.Min(fadeOut, buffer.Length / 2);
        for (int i = 0; i < fadeIn; i++) buffer[i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeIn);
        for (int i = 0; i < fadeOut; i++) buffer[buffer.Length - 1 - i] *= 0.5f - 0.5f * MathF.Cos(MathF.PI * i / fadeOut);
        if (buffer.Length > 0)
        {
            buffer[0] = 0f;
            buffer[^1] = 0f;
        }
    }

    /// <summary>Gentle saturation: tanh(drive·x) scaled so full scale stays full scale.</summary>
    public static void Saturate(float[] buffer, float drive)
    {
        if (drive <= 1e-3f) return;
        float norm = 1f / MathF.Tanh(drive);
        for (int i = 0; i < buffer.Length; i++) buffer[i] = MathF.Tanh(buffer[i] * drive) * norm;
    }

    /// <summary>Adds <paramref name="source"/> × <paramref name="gain"/> into <paramref name="into"/>.</summary>
    public static void Mix(float[] into, float[] source, float gain)
    {
        int n = Math.Min(into.Length, source.Length);
        for (int i = 0; i < n; i++) into[i] += source[i] * gain;
    }

    /// <summary>A smooth periodic modulation over a loop: Σ depth·sin(2π·cycles·t + phase), with whole cycles so it loops.</summary>
    public static float Lfo(double fraction, ReadOnlySpan<(int Cycles, float Depth, float Phase)> parts)
    {
        float v = 0f;
        foreach (var (cycles, depth, phase) in parts) v += depth * MathF.Sin((float)(TwoPi * cycles * fraction) + phase);
        return v;
    }

    /// <summary>Whole cycles a tone of about <paramref name="hz"/> makes over a loop of <paramref name="length"/> samples.</summary>
    public static int CyclesIn(int length, int sampleRate, float hz) => Math.Max(1, (int)Math.Round(hz * length / (double)sampleRate));

    /// <summary>The frequency, Hz, of MIDI note <paramref name="note"/> (69 is A4 at 440 Hz).</summary>
    public static float MidiHz(int note) => 440f * MathF.Pow(2f, (note - 69) / 12f);

    /// <summary>PolyBLEP correction for a discontinuity at phase 0 of a phase in [0, 1) advancing by <paramref name="dt"/>.</summary>
    public static float PolyBlep(float t, float dt)
    {
        if (t < dt)
        {
            t /= dt;
            return t + t - t * t - 1f;
        }
        if (t > 1f - dt)
        {
            t = (t - 1f) / dt;
            return t * t + t + t + 1f;
        }
        return 0f;
    }
}
