/*
 * Synthesizes the game's effects as arrays of samples at the rate the caller passes in. A method
 * seeds its own random generator by name, builds layers from noise, sines and decaying bursts,
 * sums them, then filters and levels the result; no state is kept between calls. The looped
 * effects (boost, skid, rolling, wind) must join end to start, so they use whole cycles per
 * buffer, the loop forms of the filters and wrapped writes. The one-shots start from silence,
 * filter once through and fade their edges instead. Where layers pass through Unit first, the mix
 * weights compare like with like.
 */
using Torvane.Platform.Audio.Synth;

namespace Torvane.Game.Content.Sounds;

/// <summary>The bike's and the level's effects: boost, crash, gear change, tyres, wind, parachute, UI click.</summary>
internal static class EffectSounds
{
    /// <summary>Boost: a roaring rush of air and flame with a turbine whine, looped (the game fades it in and out).</summary>
    public static float[] Boost(int sr)
    {
        int n = Dsp.Samples(2.4, sr);
        var random = SynthRandom.For("boost");
        // Passed by ref so that the draws made here advance this generator; the crackle further
        // down continues from where the noise stopped.
        var noise = Dsp.WhiteNoise(n, ref random);

        // The roar: band-passed noise whose centre swirls between about 450 and 1500 Hz.
        var roar = new float[n];
        var band = new Biquad();
        // The first pass only warms up the filter. Its memory at the end of the loop carries into
        // the second pass, which is kept, so sample 0 follows on from the last sample without a
        // click.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                double f = i / (double)n;
                // Retuning once per 32 samples saves work while the centre moves slowly. It also
                // holds at i = 0, so the filter is tuned before its first sample.
                if ((i & 31) == 0)
                {
                    // The waves run 2 and 5 whole cycles per loop, so the centre is back at its
                    // starting value at the seam. The sweep is in octaves: a swirl of 1 gives 800
                    // × 2^0.9, about 1493 Hz.
                    float swirl = Dsp.Lfo(f, [(2, 0.6f, 0f), (5, 0.4f, 1f)]);
                    band.SetBandPass(sr, 800f * MathF.Pow(2f, 0.9f * swirl), 0.9f);
                }
                float v = band.Process(noise[i]);
                if (pass == 1) roar[i] = v;
            }
        }
        Unit(roar);

        // The body: low rumble with a flame flutter of about 11 Hz.
        var rumble = Dsp.FilteredLoop(noise, Biquad.LowPass(sr, 160f, 0.8f));
        Unit(rumble);
        // 11 Hz over 2.4 s would be 26.4 cycles and would jump at the seam, so a whole count is
        // used. The product below starts with a float, so i / n is not cut to an integer.
        int flutter = Dsp.CyclesIn(n, sr, 11f);
        for (int i = 0; i < n; i++) rumble[i] *= 1f + 0.3f * MathF.Sin(Dsp.TwoPi * flutter * i / n);

        var hiss = Dsp.FilteredLoop(noise, Biquad.HighPass(sr, 3500f, 0.7f));
        Unit(hiss);

        // The whine: a turbine tone with a slow waver (whole cycles, so it loops).
        var whine = new float[n];
        int whineCycles = Dsp.CyclesIn(n, sr, 1850f);
        for (int i = 0; i < n; i++)
        {
            double f = i / (double)n;
            // The waver shifts the phase by at most 0.8 radians, in 3 whole cycles, so it too ends
            // where it began. The overtone on the next line uses twice this phase and wavers along
            // with it.
            float phase = (float)(Dsp.TwoPi * whineCycles * f) + 0.8f * MathF.Sin((float)(Dsp.TwoPi * 3 * f));
            whine[i] = MathF.Sin(phase) + 0.3f * MathF.Sin(2f * phase + 0.5f);
        }

        // Crackle: sparse pops of burning fuel.
        var crackle = new float[n];
        // Decay time in samples, 66 at 44.1 kHz. A pop runs for five of these, by which point it
        // has dropped to e^-5, under 1% of its start.
        int decay = (int)(0.0015f * sr);
        for (int k = 0; k < 22; k++)
        {
            int at = (int)(random.Next() * n);
            float a = random.Range(0.3f, 1f);
            // Wrapping carries the tail of a pop near the end of the buffer round to its
            // beginning, where the loop will play it.
            for (int j = 0; j < decay * 5; j++) Dsp.AddWrapped(crackle, at + j, a * random.Signed() * MathF.Exp(-j / (float)decay));
        }

        Dsp.FilterLoop(crackle, Biquad.LowPass(sr, 3000f, 0.7f));

        var y = new float[n];
        Dsp.Mix(y, roar, 1f);
        Dsp.Mix(y, rumble, 0.9f);
        Dsp.Mix(y, hiss, 0.12f);
        Dsp.Mix(y, whine, 0.05f);
        // Unlike the other layers, crackle has not been through Unit, so this weight scales its
        // raw amplitude.
        Dsp.Mix(y, crackle, 0.6f);
        // Levelling before the saturation fixes how hard the mix is driven, whatever the layers
        // happened to sum to. The second Normalize is needed because saturation, filters and DC
        // removal change the level again.
        Dsp.Normalize(y, 1f);
        Dsp.Saturate(y, 1.6f);
        // A roar, not a hiss: the top is rolled off after the saturation's new harmonics.
        Dsp.FilterLoop(y, Biquad.LowPass(sr, 7000f, 0.7f));
        Dsp.FilterLoop(y, Biquad.HighPass(sr, 30f));
        Dsp.RemoveDc(y);
        Dsp.Normalize(y, 0.85f);
        return y;
    }

    /// <summary>Crash: a heavy thump with a crunch, a metal clang and debris skittering away.</summary>
    public static float[] Crash(int sr)
    {
        int n = Dsp.Samples(1.8, sr);
        // Crunch, clang and debris draw from this one generator in turn, so adding or removing a
        // draw changes the layers after it.
        var random = SynthRandom.For("crash");
        var y = new float[n];

        // Thump: a sine falling from 110 to 42 Hz.
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sr;
            float hz = 42f + 68f * MathF.Exp(-t / 0.05f);
            // The pitch changes over time, so the phase is summed step by step; sin(2π × hz × t)
            // would give the wrong pitch during the fall. At t = 0.05 s the pitch is 42 + 68/e,
            // about 67 Hz.
            phase += Dsp.TwoPi * hz / sr;
            float env = MathF.Min(1f, t / 0.002f) * MathF.Exp(-t / 0.14f);
            y[i] += 1.0f * env * MathF.Sin((float)phase);
        }

        // Crunch: a burst of low-passed noise.
        var crunch = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sr;
            crunch[i] = random.Signed() * MathF.Min(1f, t / 0.001f) * MathF.Exp(-t / 0.09f);
        }
        Dsp.Filter(crunch, Biquad.LowPass(sr, 1600f, 0.7f));
        // Levelled by peak because the burst fills only a small part of the buffer. The RMS would
        // be averaged over the near silence that follows and would boost the burst far too much.
        Unit(crunch, peak: true);
        Dsp.Mix(y, crunch, 0.7f);

        // Clang: inharmonic partials of a struck frame.
        float[] partials = [523f, 1187f, 1946f, 2834f, 3911f];
        for (int p = 0; p < partials.Length; p++)
        {
            float hz = partials[p] * random.Range(0.97f, 1.03f);
            // Higher partials are quieter and die sooner: from p = 0 to p = 4 the amplitude falls
            // from 0.12 to about 0.035 and the decay time from 0.35 s to about 0.12 s.
            float a = 0.12f / (1f + p * 0.6f);
            float tau = 0.35f / (1f + p * 0.5f);
            for (int i = 0; i < n; i++)
            {
                float t = i / (float)sr;
                y[i] += a * MathF.Exp(-t / tau) * MathF.Sin(Dsp.TwoPi * hz * t);
            }
        }

        // Debris: small pings and ticks, dense at first, thinning out.
        for (int k = 0; k < 34; k++)
        {
            // The power crowds the pings towards the start: a draw of 0.5 lands at about 0.46 s,
            // where an even spread would put it at 0.715 s.
            float at = 0.04f + 1.35f * MathF.Pow(random.Next(), 1.7f);
            float a = 0.35f * MathF.Exp(-at / 0.6f) * random.Range(0.3f, 1f);
            float hz = random.Range(1500f, 5500f);
            float tau = random.Range(0.002f, 0.012f);
            int start = (int)(at * sr);
            // Stops at the end of the buffer, since a one-shot must not wrap, or after six decay
            // times, when the ping is inaudible.
            for (int j = 0; start + j < n && j < tau * 6f * sr; j++)
            {
                float t = j / (float)sr;
                y[start + j] += a * MathF.Exp(-t / tau) * (0.6f * MathF.Sin(Dsp.TwoPi * hz * t) + 0.4f * random.Signed());
            }
        }
        // Two bounces of a heavier part.
        foreach (var (at, a) in new[] { (0.32f, 0.35f), (0.61f, 0.18f) })
        {
            int start = (int)(at * sr);
            for (int j = 0; start + j < n && j < 0.12f * sr; j++)
            {
                float t = j / (float)sr;
                y[start + j] += a * MathF.Exp(-t / 0.03f) * MathF.Sin(Dsp.TwoPi * 95f * t);
            }
        }

        Dsp.Filter(y, Biquad.HighPass(sr, 30f));
        // Some of the clang is still ringing at the end of the buffer, so the long closing fade
        // brings it to silence without a click.
        Dsp.FadeEdges(y, Dsp.Samples(0.0005, sr), Dsp.Samples(0.08, sr));
        Dsp.Normalize(y, 0.89f);
        return y;
    }

    /// <summary>Gear change: a short clunk of the gearbox, a metallic click and a little exhaust pop.</summary>
    public static float[] GearChange(int sr)
    {
        int n = Dsp.Samples(0.28, sr);
        var random = SynthRandom.For("gear-change");
        var y = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sr;
            float clunk = MathF.Exp(-t / 0.035f) * (MathF.Sin(Dsp.TwoPi * 92f * t) + 0.5f * MathF.Sin(Dsp.TwoPi * 187f * t + 0.4f));
            // The 1.5 ms ramp is needed because the second sine starts at a phase of 0.4 and would
            // otherwise open with a step.
            y[i] = 0.8f * MathF.Min(1f, t / 0.0015f) * clunk;
        }
        var click = new float[n];
        for (int i = 0; i < Dsp.Samples(0.012, sr); i++) click[i] = random.Signed() * MathF.Exp(-i / (0.0025f * sr));
        Dsp.Filter(click, Biquad.BandPass(sr, 2600f, 1.2f));
        Unit(click, peak: true);
        Dsp.Mix(y, click, 0.45f);
        var pop = new float[n];
        // The pop starts 45 ms in, after the 12 ms click is over, so the two are heard apart.
        int popAt = Dsp.Samples(0.045, sr);
        for (int i = 0; popAt + i < n && i < Dsp.Samples(0.05, sr); i++)
        {
            pop[popAt + i] = random.Signed() * MathF.Min(1f, i / (0.001f * sr)) * MathF.Exp(-i / (0.012f * sr));
        }
        Dsp.Filter(pop, Biquad.LowPass(sr, 900f, 0.8f));
        Unit(pop, peak: true);
        Dsp.Mix(y, pop, 0.5f);
        Dsp.Filter(y, Biquad.HighPass(sr, 40f));
        Dsp.FadeEdges(y, Dsp.Samples(0.0005, sr), Dsp.Samples(0.03, sr));
        Dsp.Normalize(y, 0.8f);
        return y;
    }

    /// <summary>UI click: a short, soft, bright tick.</summary>
    public static float[] Click(int sr)
    {
        int n = Dsp.Samples(0.05, sr);
        var random = SynthRandom.For("click");
        var y = new float[n];
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sr;
            float env = MathF.Min(1f, t / 0.0008f) * MathF.Exp(-t / 0.007f);
            y[i] = env * (MathF.Sin(Dsp.TwoPi * 1750f * t) + 0.3f * MathF.Sin(Dsp.TwoPi * 3500f * t));
            // The noise only sharpens the attack. Its weight falls in a straight line to zero at
            // 1.5 ms, so it ends without a step.
            if (t < 0.0015f) y[i] += 0.25f * random.Signed() * (1f - t / 0.0015f);
        }
        Dsp.Filter(y, Biquad.HighPass(sr, 200f));
        Dsp.FadeEdges(y, Dsp.Samples(0.0003, sr), Dsp.Samples(0.01, sr));
        Dsp.Normalize(y, 0.6f);
        return y;
    }

    /// <summary>Skid: tyre hiss with a faint squeal, looped.</summary>
    public static float[] Skid(int sr)
    {
        int n = Dsp.Samples(1.6, sr);
        var random = SynthRandom.For("skid");
        var noise = Dsp.WhiteNoise(n, ref random);
        var hiss = Dsp.FilteredLoop(noise, Biquad.BandPass(sr, 2800f, 0.6f));
        var fizz = Dsp.FilteredLoop(noise, Biquad.BandPass(sr, 5500f, 1f));
        Unit(hiss);
        Unit(fizz);
        var y = new float[n];
        int squealCycles = Dsp.CyclesIn(n, sr, 1150f);
        for (int i = 0; i < n; i++)
        {
            double f = i / (double)n;
            // Whole cycles again, for the seam. Grip stays within about 0.82 to 1.18 and scales
            // the noise only; the squeal has its own swell, from 0 to 1 and back twice per loop.
            float grip = 1f + Dsp.Lfo(f, [(3, 0.12f, 0f), (7, 0.06f, 2f)]);
            float phase = (float)(Dsp.TwoPi * squealCycles * f) + 1.5f * MathF.Sin((float)(Dsp.TwoPi * 4 * f));
            float squeal = MathF.Sin(phase) + 0.35f * MathF.Sin(2f * phase + 0.3f) + 0.15f * MathF.Sin(3f * phase + 1f);
            float squealLevel = 0.5f + 0.5f * MathF.Sin((float)(Dsp.TwoPi * 2 * f));
            y[i] = grip * (0.75f * hiss[i] + 0.3f * fizz[i]) + 0.22f * squealLevel * squeal;
        }
        Dsp.FilterLoop(y, Biquad.HighPass(sr, 120f));
        Dsp.FilterLoop(y, Biquad.LowPass(sr, 9000f, 0.7f));
        Dsp.RemoveDc(y);
        Dsp.Normalize(y, 0.8f);
        return y;
    }

    /// <summary>Rolling: tyre rumble on the road with gravel crackling under it, looped.</summary>
    public static float[] Rolling(int sr)
    {
        int n = Dsp.Samples(2.0, sr);
        var random = SynthRandom.For("rolling");
        var noise = Dsp.WhiteNoise(n, ref random);
        var rumble = Dsp.FilteredLoop(noise, Biquad.LowPass(sr, 90f, 0.7f));
        // A second low-pass in series steepens the roll-off, leaving less of the noise above the
        // rumble.
        Dsp.FilterLoop(rumble, Biquad.LowPass(sr, 300f, 0.7f));
        var road = Dsp.FilteredLoop(noise, Biquad.BandPass(sr, 900f, 0.5f));
        Unit(rumble);
        Unit(road);
        var gravel = new float[n];
        for (int k = 0; k < 700; k++)
        {
            int at = (int)(random.Next() * n);
            // Cubing makes most grains faint and a few loud: a draw of 0.5 gives 0.125.
            float a = MathF.Pow(random.Next(), 3f);
            float hz = random.Range(1800f, 5000f);
            // In samples, not seconds as in Crash, so the loop below divides j by it directly.
            float tau = random.Range(0.0008f, 0.003f) * sr;
            for (int j = 0; j < tau * 5f; j++) Dsp.AddWrapped(gravel, at + j, a * MathF.Exp(-j / tau) * MathF.Sin(Dsp.TwoPi * hz * j / sr));
        }
        Unit(gravel);
        var y = new float[n];
        Dsp.Mix(y, rumble, 1f);
        Dsp.Mix(y, road, 0.3f);
        Dsp.Mix(y, gravel, 0.35f);
        Dsp.FilterLoop(y, Biquad.HighPass(sr, 30f));
        Dsp.RemoveDc(y);
        Dsp.Normalize(y, 0.8f);
        return y;
    }

    /// <summary>Wind: gusting air with a faint whistle, looped, for jumps and the skydive.</summary>
    public static float[] Wind(int sr)
    {
        int n = Dsp.Samples(4.0, sr);
        var random = SynthRandom.For("wind");
        var noise = Dsp.WhiteNoise(n, ref random);
        var air = new float[n];
        var whistle = new float[n];
        var lowPass = new Biquad();
        var band = new Biquad();
        // Two passes for the same reason as in Boost: both filters enter the kept pass with the
        // memory they had at the end of the loop.
        for (int pass = 0; pass < 2; pass++)
        {
            for (int i = 0; i < n; i++)
            {
                float gust = Gust(i / (double)n);
                if ((i & 31) == 0)
                {
                    // Gust drives pitch and loudness together. Between its limits of 0.1 and 1 the
                    // low-pass moves from 340 to 1150 Hz and the whistle from 545 to 950 Hz.
                    lowPass.SetLowPass(sr, 250f + 900f * gust, 0.8f);
                    band.SetBandPass(sr, 500f + 450f * gust, 9f);
                }
                float a = lowPass.Process(noise[i]);
                float w = band.Process(noise[i]);
                if (pass == 1)
                {
                    air[i] = a * (0.35f + gust);
                    // Squaring lets the whistle all but vanish in a lull (0.01 at a gust of 0.1)
                    // while the air keeps a floor of 0.35.
                    whistle[i] = w * gust * gust;
                }
            }
        }
        Unit(air);
        Unit(whistle);
        var buffet = Dsp.FilteredLoop(noise, Biquad.LowPass(sr, 70f, 0.7f));
        Unit(buffet);
        var y = new float[n];
        Dsp.Mix(y, air, 1f);
        Dsp.Mix(y, whistle, 0.18f);
        Dsp.Mix(y, buffet, 0.5f);
        Dsp.FilterLoop(y, Biquad.HighPass(sr, 25f));
        Dsp.RemoveDc(y);
        Dsp.Normalize(y, 0.75f);
        return y;
    }

    /// <summary>
    /// Strength of the wind at loop fraction f. The amplitudes add up to 0.45, which keeps it
    /// between 0.1 and 1, and the whole cycle counts make f = 0 and f = 1 agree.
    /// </summary>
    private static float Gust(double f) => 0.55f + Dsp.Lfo(f, [(1, 0.25f, 0f), (3, 0.15f, 2f), (7, 0.05f, 1f)]);

    /// <summary>A bike dropping into water: the deep plunge, a rushing spray that falls back, then drops pattering down.</summary>
    public static float[] Splash(int sr)
    {
        int n = Dsp.Samples(1.6, sr);
        var random = SynthRandom.For("splash");
        var y = new float[n];

        // Plunge: a low, quickly falling thump as the body breaks the surface.
        double phase = 0;
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sr;
            phase += Dsp.TwoPi * (55f + 120f * MathF.Exp(-t / 0.06f)) / sr;
            y[i] += 0.8f * MathF.Min(1f, t / 0.003f) * MathF.Exp(-t / 0.18f) * MathF.Sin((float)phase);
        }

        // Spray: band-passed noise that swells and falls back, its band sinking as the sheet of water drops.
        var spray = new float[n];
        var band = new Biquad();
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sr;
            // The centre starts at 3000 Hz and sinks towards 600, passing about 1480 Hz at 0.35 s.
            // One pass is enough here, as the sound begins from silence.
            if ((i & 31) == 0) band.SetBandPass(sr, 600f + 2400f * MathF.Exp(-t / 0.35f), 0.8f);
            spray[i] = band.Process(random.Signed()) * MathF.Min(1f, t / 0.02f) * MathF.Exp(-t / 0.4f);
        }
        Unit(spray, peak: true);
        Dsp.Mix(y, spray, 0.7f);

        // Drops: short bright blips, falling back into the water after the spray.
        for (int k = 0; k < 40; k++)
        {
            float at = 0.15f + 1.2f * MathF.Pow(random.Next(), 1.4f);
            float a = 0.25f * MathF.Exp(-at / 0.7f) * random.Range(0.3f, 1f);
            float hz = random.Range(900f, 2600f);
            int start = (int)(at * sr);
            // A blip lasts at most sr / 25 samples, or 40 ms, which is five of its decay times.
            for (int i = start; i < Math.Min(n, start + sr / 25); i++)
            {
                float t = (i - start) / (float)sr;
                // The factor (1 + 8t) makes the blip rise in pitch. The frequency heard is the
                // slope of the phase, hz × (1 + 16t), so 1000 Hz has reached 1640 Hz after 40 ms.
                y[i] += a * MathF.Exp(-t / 0.008f) * MathF.Sin(Dsp.TwoPi * hz * (1f + 8f * t) * t);
            }
        }

        Dsp.Filter(y, Biquad.HighPass(sr, 30f));
        Dsp.FadeEdges(y, Dsp.Samples(0.0005, sr), Dsp.Samples(0.1, sr));
        Dsp.Normalize(y, 0.8f);
        return y;
    }

    /// <summary>Parachute opening: a rising rustle of fabric, the whump of the canopy filling, then flapping.</summary>
    public static float[] ParachuteOpen(int sr)
    {
        int n = Dsp.Samples(1.3, sr);
        var random = SynthRandom.For("parachute-open");
        var y = new float[n];
        // The moment, in seconds, when the canopy fills. The rustle changes character here and the
        // whump starts here, so both move together if it is changed.
        float fill = 0.45f;

        var rustle = new float[n];
        var band = new Biquad();
        for (int i = 0; i < n; i++)
        {
            float t = i / (float)sr;
            // Until the fill the centre falls by equal ratios from 3000 to 800 Hz, passing about
            // 1550 Hz halfway.
            if ((i & 31) == 0) band.SetBandPass(sr, t < fill ? 3000f * MathF.Pow(800f / 3000f, t / fill) : 650f, 1.1f);
            // Both branches equal 1 at the fill, so the loudness peaks there without a jump.
            float rise = t < fill ? MathF.Pow(t / fill, 2f) : MathF.Exp(-(t - fill) / 0.25f);
            // Before the fill this is a 22 Hz flutter between 0.5 and 1. Afterwards the absolute
            // value of a 4.5 Hz sine gives nine flaps a second, and the cube narrows them into
            // separate beats over a floor of 0.4.
            float flap = t < fill
                ? 1f - 0.5f * (0.5f + 0.5f * MathF.Sin(Dsp.TwoPi * 22f * t))
                : 0.4f + 0.6f * MathF.Pow(MathF.Abs(MathF.Sin(MathF.PI * 9f * t)), 3f);
            rustle[i] = band.Process(random.Signed()) * rise * flap;
        }
        Unit(rustle, peak: true);
        Dsp.Mix(y, rustle, 0.8f);

        int start = (int)(fill * sr);
        var whump = new float[n];
        for (int j = 0; start + j < n; j++)
        {
            float t = j / (float)sr;
            whump[start + j] = MathF.Min(1f, t / 0.004f) * (MathF.Exp(-t / 0.09f) * MathF.Sin(Dsp.TwoPi * 72f * t) + 0.6f * MathF.Exp(-t / 0.05f) * random.Signed());
        }
        Dsp.Filter(whump, Biquad.LowPass(sr, 350f, 0.7f));
        Unit(whump, peak: true);
        Dsp.Mix(y, whump, 1f);

        Dsp.Filter(y, Biquad.HighPass(sr, 35f));
        Dsp.FadeEdges(y, Dsp.Samples(0.002, sr), Dsp.Samples(0.15, sr));
        Dsp.Normalize(y, 0.85f);
        return y;
    }

    /// <summary>Scales to unit RMS (or unit peak), so the mix weights mean what they say.</summary>
    private static void Unit(float[] b, bool peak = false)
    {
        float level = peak ? Dsp.Peak(b) : Dsp.Rms(b);
        // A silent buffer is left as it is; dividing by a level near zero would give huge or
        // invalid samples.
        if (level < 1e-9f) return;
        for (int i = 0; i < b.Length; i++) b[i] /= level;
    }
}
