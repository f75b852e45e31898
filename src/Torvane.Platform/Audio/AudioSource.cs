using Torvane.Platform.Scene;

namespace Torvane.Platform.Audio;

/// <summary>How a 3D source gets quieter with distance from the listener.</summary>
public enum AudioRolloff
{
    /// <summary>Gain = <c>MinDistance / distance</c> (inverse distance), the way sound spreads in the open.</summary>
    Logarithmic,

    /// <summary>Gain falls in a straight line from 1 at <c>MinDistance</c> to 0 at <c>MaxDistance</c>.</summary>
    Linear,
}

/// <summary>
/// Plays a clip from its object. The <see cref="AudioMixer"/> advances playback on the engine's
/// clock, so state (playing, position, loops, one-shots ending) is the same with or without a sound
/// device; only the speakers differ. A source plays only while it is enabled on an active object;
/// disabling it stops it.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>Highest pitch a source accepts.</summary>
    public const float MaxPitch = 16f;

    private AudioClip? _clip;
    private bool _playing;
    private bool _paused;
    private bool _justStarted;
    private float _playbackTime;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _stereoPan;
    private float _spatialBlend;
    private float _minDistance = 1f;
    private float _maxDistance = 500f;
    private int _priority = 128;
    private long _playRequestFrame = -1;

    internal AudioMixer? Mixer { get; private set; }

    /// <summary>Identifies one stretch of continuous playback; it changes at every start, resume or seek.</summary>
    internal long VoiceId { get; private set; }

    /// <summary>The clip played by <see cref="Play"/>. Assigning a different clip stops the source. Default null.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (ReferenceEquals(_clip, value)) return;
            _clip = value;
            _playing = false;
            _paused = false;
            _justStarted = false;
            _playbackTime = 0f;
        }
    }

    /// <summary>Start again from the beginning when the clip ends. Default false.</summary>
    public bool Loop { get; set; }

    /// <summary>0..1; values outside are clamped, non-numbers ignored. Default 1.</summary>
    public float Volume
    {
        get => _volume;
        set { if (float.IsFinite(value)) _volume = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Playback speed and pitch factor, 0..<see cref="MaxPitch"/>; 1 is the clip as recorded, 2 an octave up and twice as fast. Default 1.</summary>
    public float Pitch
    {
        get => _pitch;
        set { if (float.IsFinite(value)) _pitch = Math.Clamp(value, 0f, MaxPitch); }
    }

    /// <summary>Silences the source; playback goes on underneath. Default false.</summary>
    public bool Mute { get; set; }

    /// <summary>Start playing when the component is enabled. Default false.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Left (-1) to right (+1) placement of the 2D part of the sound. Default 0.</summary>
    public float StereoPan
    {
        get => _stereoPan;
        set { if (float.IsFinite(value)) _stereoPan = Math.Clamp(value, -1f, 1f); }
    }

    /// <summary>
    /// 0 plays the sound as is (music, UI); 1 places it at the object's world position, attenuated
    /// by distance from the <see cref="AudioListener"/> and panned by its direction. Default 0.
    /// </summary>
    public float SpatialBlend
    {
        get => _spatialBlend;
        set { if (float.IsFinite(value)) _spatialBlend = Math.Clamp(value, 0f, 1f); }
    }

    /// <summary>Metres within which a 3D source plays at full volume. Default 1.</summary>
    public float MinDistance
    {
        get => _minDistance;
        set { if (float.IsFinite(value)) _minDistance = MathF.Max(0.01f, value); }
    }

    /// <summary>Metres beyond which a 3D source gets no quieter (logarithmic) or is silent (linear). Default 500.</summary>
    public float MaxDistance
    {
        get => _maxDistance;
        set { if (float.IsFinite(value)) _maxDistance = MathF.Max(0.01f, value); }
    }

    /// <summary>How a 3D source gets quieter with distance; <see cref="AudioRolloff.Logarithmic"/> by
    /// default.</summary>
    public AudioRolloff Rolloff { get; set; } = AudioRolloff.Logarithmic;

    /// <summary>0 (most important) to 256; when more sounds play than the mixer renders, the least important are left out. Default 128.</summary>
    public int Priority
    {
        get => _priority;
        set => _priority = Math.Clamp(value, 0, 256);
    }

    /// <summary>Seconds into the clip (clip time: at pitch 2 it runs twice as fast). Setting it seeks.</summary>
    public float PlaybackTime
    {
        get => _playbackTime;
        set
        {
            if (!float.IsFinite(value)) return;
            _playbackTime = Math.Clamp(value, 0f, _clip?.Duration ?? 0f);
            if (_playing && Mixer != null) VoiceId = Mixer.NextVoiceId();
        }
    }

    /// <summary>Whether the source's own clip is playing (one-shots are counted by <see cref="OneShotsPlaying"/>).</summary>
    public bool IsPlaying => _playing && _clip != null;

    /// <summary>One-shots of this source still sounding.</summary>
    public int OneShotsPlaying => Mixer?.CountOneShots(this) ?? 0;

    /// <summary>
    /// Plays the clip from the start (again, if it was playing). Does nothing without a clip or
    /// while disabled, except that a request made while the source's object is being switched on
    /// (a parent's component enabled before its children) is kept until the source is enabled in
    /// the same frame.
    /// </summary>
    public void Play()
    {
        if (_clip == null || IsDestroyed) return;
        if (!IsActiveAndEnabled || Mixer == null)
        {
            if (Enabled && IsAttached) _playRequestFrame = Engine.Time.FrameCount;
            return;
        }
        _playRequestFrame = -1;
        _playbackTime = 0f;
        _playing = true;
        _paused = false;
        _justStarted = true;
        VoiceId = Mixer.NextVoiceId();
    }

    /// <summary>
    /// Plays <paramref name="clip"/> once over whatever this source plays (crash, click), with the
    /// source's pitch, position and settings and <paramref name="volumeScale"/> (0..1) times its volume.
    /// </summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip == null || !IsActiveAndEnabled || Mixer == null) return;
        Mixer.AddOneShot(this, clip, float.IsFinite(volumeScale) ? Math.Clamp(volumeScale, 0f, 1f) : 1f);
    }

    /// <summary>Stops the clip and this source's one-shots; the position returns to 0.</summary>
    public void Stop()
    {
        _playing = false;
        _paused = false;
        _justStarted = false;
        _playbackTime = 0f;
        Mixer?.StopOneShots(this);
    }

    /// <summary>Holds the clip where it is; <see cref="UnPause"/> goes on from there.</summary>
    public void Pause()
    {
        if (!_playing) return;
        _playing = false;
        _paused = true;
    }

    /// <summary>Goes on from where <see cref="Pause"/> held the clip; does nothing unless paused, running
    /// and with a clip.</summary>
    public void UnPause()
    {
        if (!_paused || _clip == null || !IsActiveAndEnabled || Mixer == null) return;
        _paused = false;
        _playing = true;
        VoiceId = Mixer.NextVoiceId();
    }

    /// <summary>Advances playback by <paramref name="seconds"/> of real time (the mixer calls it once per frame).</summary>
    internal void Advance(float seconds)
    {
        if (!_playing || _clip == null) return;
        // A sound started during this frame begins when the frame's mix is published.
        if (_justStarted)
        {
            _justStarted = false;
            return;
        }
        float duration = _clip.Duration;
        _playbackTime += seconds * _pitch;
        if (_playbackTime < duration) return;
        if (Loop && duration > 0f)
        {
            _playbackTime %= duration;
        }
        else
        {
            _playing = false;
            _playbackTime = 0f;
        }
    }

    /// <inheritdoc/>
    protected override void OnEnable()
    {
        Mixer = AudioMixer.Of(Engine);
        Mixer.Add(this);
        if (PlayOnEnable || _playRequestFrame == Engine.Time.FrameCount) Play();
        _playRequestFrame = -1;
    }

    /// <inheritdoc/>
    protected override void OnDisable()
    {
        Stop();
        Mixer?.Remove(this);
    }
}
