using Torvane.Platform.Scene;

namespace Torvane.Platform.Audio;

/// <summary>
/// The ears of the scene, usually on the camera's object. 3D sources are attenuated by their
/// distance from it and panned by their direction relative to its right axis. When several are
/// enabled, the one enabled last listens; with none, 3D sources play as 2D sounds.
/// </summary>
public sealed class AudioListener : Behaviour
{
    /// <inheritdoc/>
    protected override void OnEnable() => AudioMixer.Of(Engine).AddListener(this);

    /// <inheritdoc/>
    protected override void OnDisable() => AudioMixer.Of(Engine).RemoveListener(this);
}
