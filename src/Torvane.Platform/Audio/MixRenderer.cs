namespace Torvane.Platform.Audio;

/// <summary>One voice of a published mix: what to play, from where, how loud on each side.</summary>
internal readonly record struct VoiceFrame(
    long Id, AudioClip Clip, bool Loop, double StartSeconds, float Pitch, float Left, float Right, int Priority);

/// <summary>
/// The render side of the mixer. The main thread publishes the mix once per frame; an output's
/// thread pulls samples. Each voice keeps its own cursor here, so playback is continuous between
/// frames; a voice is matched by its id, started at the published position when it is new, and
/// faded out when it leaves the mix. Gains and playback speed ramp from their last values to the
/// new ones over the first part of each buffer (at most 20 ms). Steady state allocates nothing.
/// </summary>
internal sealed class MixRenderer
{
    /// <summary>Where the master soft clipper starts bending the signal (full scale is 1).</summary>
    internal const float SoftClipKnee = 0.7f;

    private readonly object _publishLock = new();
    private readonly object _renderLock = new();
    private VoiceFrame[] _published = new VoiceFrame[64];
    private int _publishedCount;
    private float _publishedMaster;
    private bool _publishedHold;

    private VoiceFrame[] _incoming = new VoiceFrame[64];
    private Voice[] _voices = new Voice[64];
    private int _voiceCount;
    private float[] _mix = new float[4096];
    private float _master = float.NaN;
    private long _framesRendered;

    public long FramesRendered => Interlocked.Read(ref _framesRendered);

    public void Publish(ReadOnlySpan<VoiceFrame> frames, float master, bool hold)
    {
        lock (_publishLock)
        {
            if (_published.Length < frames.Length) _published = new VoiceFrame[Math.Max(frames.Length, _published.Length * 2)];
            frames.CopyTo(_published);
            // Drop references to clips that left the mix, so they can be collected.
            if (_publishedCount > frames.Length) Array.Clear(_published, frames.Length, _publishedCount - frames.Length);
            _publishedCount = frames.Length;
            _publishedMaster = master;
            _publishedHold = hold;
        }
    }

    public void Render(Span<float> output, int sampleRate)
    {
        if (output.IsEmpty) return;
        if (sampleRate <= 0)
        {
            output.Clear();
            return;
        }
        lock (_renderLock)
        {
            int count;
            float masterTarget;
            bool hold;
            lock (_publishLock)
            {
                count = _publishedCount;
                if (_incoming.Length < count) _incoming = new VoiceFrame[_published.Length];
                _published.AsSpan(0, count).CopyTo(_incoming);
                masterTarget = _publishedHold ? 0f : _publishedMaster;
                hold = _publishedHold;
            }

            int frames = output.Length / 2;
            if (hold && _master == 0f)
            {
                // Held: silence, and every cursor stays where it is.
                output.Clear();
                return;
            }
            if (_mix.Length < frames * 2) _mix = new float[frames * 2];
            var mix = _mix.AsSpan(0, frames * 2);
            mix.Clear();
            int ramp = Math.Clamp(sampleRate / 50, 1, Math.Max(1, frames));

            Match(count, sampleRate);
            for (int k = 0; k < _voiceCount; k++)
            {
                ref var v = ref _voices[k];
                if (!v.Seen)
                {
                    v.TargetLeft = 0f;
                    v.TargetRight = 0f;
                }
                if (!v.Finished && frames > 0) RenderVoice(ref v, mix, frames, ramp);
            }
            Sweep();
            WriteMaster(mix, output, frames, ramp, masterTarget);
            Interlocked.Add(ref _framesRendered, frames);
        }
    }

    /// <summary>Pairs the published voices with the playing ones; new ids start new voices.</summary>
    private void Match(int count, int sampleRate)
    {
        for (int k = 0; k < _voiceCount; k++) _voices[k].Seen = false;
        for (int i = 0; i < count; i++)
        {
            ref readonly var f = ref _incoming[i];
            int k = Find(f.Id);
            float step = f.Pitch * f.Clip.SampleRate / sampleRate;
            if (k < 0)
            {
                k = _voiceCount++;
                if (k == _voices.Length) Array.Resize(ref _voices, k * 2);
                // A voice from its start plays at once (clips begin at zero); one picked up in the
                // middle fades in.
                bool fromStart = f.StartSeconds <= 1e-6;
                _voices[k] = new Voice
                {
                    Id = f.Id,
                    Clip = f.Clip,
                    Cursor = f.StartSeconds * f.Clip.SampleRate,
                    Left = fromStart ? f.Left : 0f,
                    Right = fromStart ? f.Right : 0f,
                    Step = step,
                };
            }
            ref var v = ref _voices[k];
            v.Seen = true;
            v.Loop = f.Loop;
            v.TargetLeft = f.Left;
            v.TargetRight = f.Right;
            v.TargetStep = step;
        }
    }

    private int Find(long id)
    {
        for (int k = 0; k < _voiceCount; k++)
        {
            if (_voices[k].Id == id) return k;
        }
        return -1;
    }

    /// <summary>Forgets voices that left the mix once they have faded out or ended.</summary>
    private void Sweep()
    {
        int w = 0;
        for (int k = 0; k < _voiceCount; k++)
        {
            ref var v = ref _voices[k];
            bool gone = !v.Seen && (v.Finished || (v.Left == 0f && v.Right == 0f));
            if (gone) continue;
            if (w != k) _voices[w] = v;
            w++;
        }
        for (int k = w; k < _voiceCount; k++) _voices[k] = default;
        _voiceCount = w;
    }

    private static void RenderVoice(ref Voice v, Span<float> mix, int frames, int ramp)
    {
        float[] s = v.Clip.Samples;
        int len = s.Length;
        if (len == 0)
        {
            v.Finished = true;
            return;
        }
        double pos = v.Cursor;
        bool loop = v.Loop;
        float l = v.Left, r = v.Right, step = v.Step;

        if (l == 0f && r == 0f && v.TargetLeft == 0f && v.TargetRight == 0f)
        {
            // Silent (muted or faded): only the cursor moves.
            pos += (step + v.TargetStep) * 0.5 * ramp + v.TargetStep * (double)(frames - ramp);
            v.Step = v.TargetStep;
            if (pos >= len)
            {
                if (loop) pos %= len;
                else v.Finished = true;
            }
            v.Cursor = pos;
            return;
        }

        float dl = (v.TargetLeft - l) / ramp, dr = (v.TargetRight - r) / ramp, ds = (v.TargetStep - step) / ramp;
        for (int i = 0; i < frames; i++)
        {
            if (i == ramp)
            {
                l = v.TargetLeft;
                r = v.TargetRight;
                step = v.TargetStep;
                dl = dr = ds = 0f;
            }
            float x = Sample(s, len, pos, loop);
            mix[2 * i] += x * l;
            mix[2 * i + 1] += x * r;
            l += dl;
            r += dr;
            step += ds;
            pos += step;
            if (pos >= len)
            {
                if (loop)
                {
                    pos %= len;
                }
                else
                {
                    v.Finished = true;
                    break;
                }
            }
        }
        v.Left = v.TargetLeft;
        v.Right = v.TargetRight;
        v.Step = v.TargetStep;
        v.Cursor = pos;
    }

    /// <summary>Four-point cubic Hermite interpolation at a fractional sample position.</summary>
    internal static float Sample(float[] s, int len, double pos, bool loop)
    {
        int i = (int)pos;
        float t = (float)(pos - i);
        float xm1, x0, x1, x2;
        if (i >= 1 && i + 2 < len)
        {
            xm1 = s[i - 1];
            x0 = s[i];
            x1 = s[i + 1];
            x2 = s[i + 2];
        }
        else
        {
            xm1 = At(s, len, i - 1, loop);
            x0 = At(s, len, i, loop);
            x1 = At(s, len, i + 1, loop);
            x2 = At(s, len, i + 2, loop);
        }
        float c1 = 0.5f * (x1 - xm1);
        float c2 = xm1 - 2.5f * x0 + 2f * x1 - 0.5f * x2;
        float c3 = 0.5f * (x2 - xm1) + 1.5f * (x0 - x1);
        return ((c3 * t + c2) * t + c1) * t + x0;
    }

    private static float At(float[] s, int len, int k, bool loop)
    {
        if (loop) return s[((k % len) + len) % len];
        return (uint)k < (uint)len ? s[k] : 0f;
    }

    /// <summary>Master gain (ramped), then a soft clipper so a loud mix bends instead of clipping.</summary>
    private void WriteMaster(Span<float> mix, Span<float> output, int frames, int ramp, float target)
    {
        // The first buffer has nothing before it to click against.
        float g = float.IsNaN(_master) ? target : _master;
        float dg = (target - g) / ramp;
        for (int i = 0; i < frames; i++)
        {
            if (i == ramp)
            {
                g = target;
                dg = 0f;
            }
            output[2 * i] = SoftClip(mix[2 * i] * g);
            output[2 * i + 1] = SoftClip(mix[2 * i + 1] * g);
            g += dg;
        }
        if (output.Length > frames * 2) output[^1] = 0f;
        _master = target;
    }

    /// <summary>Identity below the knee, then a smooth bend toward ±1 (continuous in value and slope).</summary>
    internal static float SoftClip(float x)
    {
        float a = MathF.Abs(x);
        if (a <= SoftClipKnee) return x;
        float room = 1f - SoftClipKnee;
        float y = SoftClipKnee + room * MathF.Tanh((a - SoftClipKnee) / room);
        return x < 0f ? -y : y;
    }

    private struct Voice
    {
        public long Id;
        public AudioClip Clip;
        public double Cursor;
        public bool Loop;
        public float Left, Right, Step;
        public float TargetLeft, TargetRight, TargetStep;
        public bool Seen, Finished;
    }
}
