using Torvane.Platform;
using Torvane.Platform.Audio;
using Torvane.Game.Core;

namespace Torvane.Game.Content.Sounds;

/// <summary>
/// The buttons' click sound: played once per call when sound is on ("Sound Status" "True"), by one
/// 2D source on a scene object made on first use (it goes with the scene).
/// </summary>
public static class ClickSound
{
    /// <summary>Name of the object that carries the click source.</summary>
    public const string ObjectName = "ClickSound";

    /// <summary>Plays the click when sound is on; returns whether it played.</summary>
    public static bool Play(Engine engine, AudioClip? clip = null)
    {
        if (!ProgressStore.Of(engine).SoundOn) return false;
        var holder = engine.Statics<Holder>();
        if (holder.Source == null || holder.Source.IsDestroyed)
        {
            var o = engine.CreateObject(ObjectName);
            var source = o.AddComponent<AudioSource>();
            source.SpatialBlend = 0f;
            source.Volume = 0.7f;
            holder.Source = source;
        }
        clip ??= holder.Clip ??= GameSounds.Of(engine).Get(GameSounds.Click);
        if (clip == null) return false;
        holder.Source.PlayOneShot(clip);
        holder.Count++;
        return true;
    }

    /// <summary>Clicks played by this engine so far (tests count them).</summary>
    public static int Count(Engine engine) => engine.Statics<Holder>().Count;

    private sealed class Holder
    {
        public AudioSource? Source;
        public AudioClip? Clip;
        public int Count;
    }
}
