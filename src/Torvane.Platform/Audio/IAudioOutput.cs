namespace Torvane.Platform.Audio;

/// <summary>
/// Where the mix goes: a sound device, a file, or nowhere. An output pulls interleaved stereo
/// frames with <see cref="AudioMixer.Render"/> whenever it needs them, from any thread.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>A short name for logs ("null", "device").</summary>
    string Name { get; }

    /// <summary>True when what the mixer renders can be heard.</summary>
    bool IsAudible { get; }

    /// <summary>The mixer calls this when the output becomes its output; pulling may start at once.</summary>
    void Attach(AudioMixer mixer);

    /// <summary>The mixer calls this when the output is replaced or the engine shuts down; no pull happens after it returns.</summary>
    void Detach();
}

/// <summary>No device: nothing is rendered or heard, while every source keeps its state.</summary>
public sealed class NullAudioOutput : IAudioOutput
{
    /// <summary>"null".</summary>
    public string Name => "null";

    /// <summary>Always false: nothing is heard.</summary>
    public bool IsAudible => false;

    /// <summary>Does nothing; the sources keep their state and nothing is mixed.</summary>
    public void Attach(AudioMixer mixer) { }

    /// <summary>Does nothing.</summary>
    public void Detach() { }

    /// <inheritdoc/>
    public void Dispose() { }
}
