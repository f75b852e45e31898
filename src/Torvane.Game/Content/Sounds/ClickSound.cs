using Torvane.Game.Core;
using Torvane.Platform.Audio;


namespace Torvane.Game.Content.Sounds;

/// <summary>The buttons' click: played once on the object's own source when sound is on ("Sound Status" "True").</summary>
public sealed class ClickSound : GameBehaviour
{
    /// <summary>The clip clicked; the synthesised click when unset.</summary>
    public AudioClip? btn_click;

    private AudioSource? _source;

    /// <summary>Plays the click when sound is on.</summary>
    public void Play()
    {
        if (!Store.SoundOn) return;
        if (_source == null)
        {
            var clip = btn_click ?? GameSounds.Of(Engine).Get(GameSounds.Click);
            if (clip == null) return;
            _source = Object.AddComponent<AudioSource>();
            _source.Clip = clip;
            _source.SpatialBlend = 0f;
            _source.Volume = 0.7f;
        }
        _source.PlayOneShot(_source.Clip);
    }

    /// <summary>The click of <paramref name="owner"/>'s object, added on first use.</summary>
    public static ClickSound Of(GameBehaviour owner) => owner.Object.GetComponent<ClickSound>() ?? owner.Object.AddComponent<ClickSound>();
}
