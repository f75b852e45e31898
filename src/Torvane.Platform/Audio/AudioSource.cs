using Torvane.Platform.Scene;

namespace Torvane.Platform.Audio;

/// <summary>
/// Plays a clip from its object. State (playing, position) is kept with or without a sound device,
/// so headless runs behave like windowed ones; only the speakers differ.
/// </summary>
public sealed class AudioSource : Behaviour
{
    private bool _playing;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    /// <summary>0..1.</summary>
    public float Volume { get; set; } = 1f;

    /// <summary>Playback speed and pitch factor; 1 is the clip as recorded.</summary>
    public float Pitch { get; set; } = 1f;

    public bool Mute { get; set; }

    /// <summary>Start playing when the component is enabled.</summary>
    public bool PlayOnEnable { get; set; }

    /// <summary>Seconds into the clip.</summary>
    public float PlaybackTime { get; set; }

    public bool IsPlaying => _playing && Clip != null;

    /// <summary>Plays the clip from the start.</summary>
    public void Play()
    {
        if (Clip == null) return;
        PlaybackTime = 0f;
        _playing = true;
    }

    /// <summary>Plays a clip once over whatever this source plays (crash, click).</summary>
    public void PlayOneShot(AudioClip clip, float volume = 1f) => OneShotRequested?.Invoke(this, clip, volume);

    public void Stop()
    {
        _playing = false;
        PlaybackTime = 0f;
    }

    public void Pause() => _playing = false;

    internal event Action<AudioSource, AudioClip, float>? OneShotRequested;

    /// <summary>Advances playback by <paramref name="seconds"/> of game time (the mixer calls it).</summary>
    internal void Advance(float seconds)
    {
        if (!IsPlaying) return;
        PlaybackTime += seconds * Pitch;
        if (PlaybackTime < Clip!.Duration) return;
        if (Loop && Clip.Duration > 0f) PlaybackTime %= Clip.Duration;
        else Stop();
    }

    protected override void OnEnable()
    {
        if (PlayOnEnable) Play();
    }

    protected override void OnDisable() => _playing = false;
}
