using Torvane.Platform.Audio;

namespace Torvane.Platform.Desktop.Audio;

/// <summary>
/// Sound for the desktop window: opens the sound device and makes it the mixer's output. Without a
/// device it logs one warning and the game runs silently on the null output, every source still
/// keeping its state.
/// </summary>
public sealed class SoundLayer : IDesktopLayer
{
    private DeviceAudioOutput? _device;
    private AudioMixer? _mixer;

    /// <summary>The open device, or null when the game runs silent.</summary>
    public DeviceAudioOutput? Device => _device;

    /// <inheritdoc/>
    public void Open(Engine engine)
    {
        if (_mixer != null) return;
        _mixer = AudioMixer.Of(engine);
        _device = DeviceAudioOutput.TryOpen(out string? problem);
        if (_device == null)
        {
            engine.Log.Warning($"Sound is off: {problem}.");
            _mixer.SetOutput(new NullAudioOutput());
            return;
        }
        _mixer.SetOutput(_device);
    }

    /// <summary>Nothing to draw: the device pulls the mix on its own thread.</summary>
    public void Draw(Engine engine, int width, int height) { }

    /// <inheritdoc/>
    public void Dispose()
    {
        if (_mixer != null && ReferenceEquals(_mixer.Output, _device)) _mixer.SetOutput(null);
        _device?.Dispose();
        _device = null;
        _mixer = null;
    }
}
