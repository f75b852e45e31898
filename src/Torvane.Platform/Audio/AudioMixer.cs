using System.Numerics;

namespace Torvane.Platform.Audio;

/// <summary>
/// The engine's sound system: it advances every enabled <see cref="AudioSource"/> and its one-shots
/// once per frame on the engine's unscaled clock (sound, like in the real world, goes on while the
/// game's time scale is 0), works out each voice's gain and pan from the source's settings and the
/// <see cref="AudioListener"/>, and publishes that mix to the render side. An <see cref="IAudioOutput"/>
/// pulls samples with <see cref="Render"/> from its own thread. Headless, the output is a
/// <see cref="NullAudioOutput"/>: nothing is rendered, and every source's state is kept the same.
/// </summary>
public sealed class AudioMixer : IEngineSystem, IDisposable
{
    SystemOrder IEngineSystem.Order => SystemOrder.Audio;

    /// <summary>Most voices rendered at once unless <see cref="MaxVoices"/> says otherwise.</summary>
    public const int DefaultMaxVoices = 48;

    /// <summary>How far toward one ear a 3D source at the listener's side is panned (0..1).</summary>
    public const float MaxSpatialPan = 0.8f;

    private readonly Engine _engine;
    private readonly List<AudioSource> _sources = new();
    private readonly List<AudioListener> _listeners = new();
    private readonly List<OneShot> _oneShots = new();
    private readonly MixRenderer _renderer = new();
    private VoiceFrame[] _frames = new VoiceFrame[64];
    private VoiceFrame[] _chosen = new VoiceFrame[64];
    private IAudioOutput _output = new NullAudioOutput();
    private long _lastVoiceId;
    private float _volume = 1f;
    private int _maxVoices = DefaultMaxVoices;
    private bool _disposed;

    private AudioMixer(Engine engine) => _engine = engine;

    /// <summary>The engine's mixer, made on first use.</summary>
    public static AudioMixer Of(Engine engine) => engine.GetSystem<AudioMixer>() ?? engine.AddSystem(new AudioMixer(engine));

    /// <summary>Global volume 0..1 over every source. Default 1.</summary>
    public float Volume
    {
        get => _volume;
        set { if (float.IsFinite(value)) _volume = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Silences everything; playback goes on underneath. Default false.</summary>
    public bool Mute { get; set; }

    /// <summary>Holds every sound where it is (as does the app going to the background). Default false.</summary>
    public bool Paused { get; set; }

    /// <summary>Most voices rendered at once (1..256); the least important (by priority, then loudness) are left out. Default <see cref="DefaultMaxVoices"/>.</summary>
    public int MaxVoices
    {
        get => _maxVoices;
        set => _maxVoices = Math.Clamp(value, 1, 256);
    }

    /// <summary>Where the mix goes. A <see cref="NullAudioOutput"/> until a device output is set.</summary>
    public IAudioOutput Output => _output;

    /// <summary>The enabled sources, in the order they were enabled.</summary>
    public IReadOnlyList<AudioSource> Sources => _sources;

    /// <summary>The listener that hears the scene: the one enabled last, or null.</summary>
    public AudioListener? Listener => _listeners.Count > 0 ? _listeners[^1] : null;

    /// <summary>Voices in the last published mix (playing clips and one-shots, muted ones included).</summary>
    public int PublishedVoices { get; private set; }

    /// <summary>Stereo frames the outputs have pulled so far (any thread).</summary>
    public long FramesRendered => _renderer.FramesRendered;

    /// <summary>Replaces the output; the old one is detached (its owner disposes it). Null sets a null output.</summary>
    public void SetOutput(IAudioOutput? output)
    {
        output ??= new NullAudioOutput();
        if (ReferenceEquals(output, _output)) return;
        var old = _output;
        _output = output;
        old.Detach();
        if (!_disposed) output.Attach(this);
    }

    /// <summary>
    /// Mixes the current sounds into <paramref name="stereo"/> (interleaved left, right; -1..1) at
    /// <paramref name="sampleRate"/> frames per second. Thread-safe; each call continues where the
    /// last one ended. Volume, pan and pitch changes are ramped within the buffer, so they never click.
    /// </summary>
    public void Render(Span<float> stereo, int sampleRate) => _renderer.Render(stereo, sampleRate);

    // ---- Registration (main thread) ----------------------------------------------------------

    internal long NextVoiceId() => ++_lastVoiceId;

    internal void Add(AudioSource source)
    {
        if (!_sources.Contains(source)) _sources.Add(source);
    }

    internal void Remove(AudioSource source) => _sources.Remove(source);

    internal void AddListener(AudioListener listener)
    {
        _listeners.Remove(listener);
        _listeners.Add(listener);
    }

    internal void RemoveListener(AudioListener listener) => _listeners.Remove(listener);

    internal void AddOneShot(AudioSource source, AudioClip clip, float volumeScale) =>
        _oneShots.Add(new OneShot(source, clip, volumeScale, NextVoiceId()));

    internal void StopOneShots(AudioSource source)
    {
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            if (ReferenceEquals(_oneShots[i].Source, source)) _oneShots.RemoveAt(i);
        }
    }

    internal int CountOneShots(AudioSource source)
    {
        int n = 0;
        foreach (var o in _oneShots)
        {
            if (ReferenceEquals(o.Source, source)) n++;
        }
        return n;
    }

    // ---- The frame ---------------------------------------------------------------------------

    void IEngineSystem.EndFrame()
    {
        bool hold = Paused || _engine.App.IsPaused;
        if (!hold) Advance(_engine.Time.UnscaledDelta);
        Publish(hold);
    }

    private void Advance(float seconds)
    {
        foreach (var s in _sources) s.Advance(seconds);
        for (int i = _oneShots.Count - 1; i >= 0; i--)
        {
            var o = _oneShots[i];
            if (o.JustStarted)
            {
                o.JustStarted = false;
            }
            else
            {
                o.Time += seconds * o.Source.Pitch;
                if (o.Time >= o.Clip.Duration)
                {
                    _oneShots.RemoveAt(i);
                    continue;
                }
            }
            _oneShots[i] = o;
        }
    }

    private void Publish(bool hold)
    {
        var listener = Listener;
        int n = 0;
        foreach (var s in _sources)
        {
            if (!s.IsPlaying) continue;
            Gains(s, 1f, listener, out float left, out float right);
            Put(ref n, new VoiceFrame(s.VoiceId, s.Clip!, s.Loop, s.PlaybackTime, s.Pitch, left, right, s.Priority));
        }
        foreach (var o in _oneShots)
        {
            Gains(o.Source, o.VolumeScale, listener, out float left, out float right);
            Put(ref n, new VoiceFrame(o.Id, o.Clip, false, o.Time, o.Source.Pitch, left, right, o.Source.Priority));
        }
        PublishedVoices = n;
        var chosen = ChooseVoices(n);
        _renderer.Publish(chosen, Mute ? 0f : _volume, hold);
    }

    private void Put(ref int n, in VoiceFrame frame)
    {
        if (n == _frames.Length) Array.Resize(ref _frames, n * 2);
        _frames[n++] = frame;
    }

    /// <summary>The voices to render: all of them, or the most important <see cref="MaxVoices"/>.</summary>
    private ReadOnlySpan<VoiceFrame> ChooseVoices(int n)
    {
        if (n <= _maxVoices) return _frames.AsSpan(0, n);
        if (_chosen.Length < _frames.Length) _chosen = new VoiceFrame[_frames.Length];
        _frames.AsSpan(0, n).CopyTo(_chosen);
        // Insertion sort: lower priority number first, then louder first. Allocation-free and
        // fast for the few dozen voices a scene has.
        for (int i = 1; i < n; i++)
        {
            var v = _chosen[i];
            int j = i - 1;
            while (j >= 0 && MoreImportant(v, _chosen[j]))
            {
                _chosen[j + 1] = _chosen[j];
                j--;
            }
            _chosen[j + 1] = v;
        }
        return _chosen.AsSpan(0, _maxVoices);
    }

    private static bool MoreImportant(in VoiceFrame a, in VoiceFrame b) =>
        a.Priority != b.Priority ? a.Priority < b.Priority : MathF.Max(a.Left, a.Right) > MathF.Max(b.Left, b.Right);

    /// <summary>Left and right gains of a source: volume, distance attenuation and pan.</summary>
    internal static void Gains(AudioSource s, float volumeScale, AudioListener? listener, out float left, out float right)
    {
        // At pitch 0 a voice stands still; its frozen sample would only add an offset.
        float gain = s.Mute || s.Pitch <= 0f ? 0f : s.Volume * volumeScale;
        float pan = s.StereoPan;
        float blend = s.SpatialBlend;
        if (blend > 0f && listener != null && gain > 0f)
        {
            Vector3 d = s.Transform.Position - listener.Transform.Position;
            float distance = d.Length();
            float attenuation = Attenuation(distance, s);
            float lateral = distance > 1e-4f ? Vector3.Dot(d, listener.Transform.Right) / distance : 0f;
            gain *= 1f + (attenuation - 1f) * blend;
            pan += (lateral * MaxSpatialPan - pan) * blend;
        }
        // Balance law: the centre plays at full gain on both sides, a pan only lowers the far side.
        left = gain * (pan > 0f ? 1f - pan : 1f);
        right = gain * (pan < 0f ? 1f + pan : 1f);
    }

    internal static float Attenuation(float distance, AudioSource s)
    {
        float min = s.MinDistance;
        float max = MathF.Max(min, s.MaxDistance);
        if (!float.IsFinite(distance) || distance <= min) return 1f;
        if (s.Rolloff == AudioRolloff.Linear)
        {
            return max <= min ? 0f : Math.Clamp(1f - (distance - min) / (max - min), 0f, 1f);
        }
        return min / MathF.Min(distance, max);
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _output.Detach();
        _output = new NullAudioOutput();
    }

    private struct OneShot(AudioSource source, AudioClip clip, float volumeScale, long id)
    {
        public readonly AudioSource Source = source;
        public readonly AudioClip Clip = clip;
        public readonly float VolumeScale = volumeScale;
        public readonly long Id = id;
        public float Time;
        public bool JustStarted = true;
    }
}
