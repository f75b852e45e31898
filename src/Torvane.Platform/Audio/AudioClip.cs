namespace Torvane.Platform.Audio;

/// <summary>
/// A sound: mono samples in -1..1 at <see cref="SampleRate"/> samples per second. The samples are
/// shared with the mixer's render thread, so a clip's array is not changed once it is played.
/// </summary>
public sealed class AudioClip
{
    /// <summary>The sample rate clips are made at unless told otherwise, in hertz.</summary>
    public const int DefaultSampleRate = 44100;

    /// <summary>A clip over <paramref name="samples"/> (kept, not copied).</summary>
    /// <param name="name">The clip's name, for logs and the mixer.</param>
    /// <param name="samples">Mono samples in -1..1.</param>
    /// <param name="sampleRate">Samples per second; 44100 by default.</param>
    /// <exception cref="ArgumentNullException"><paramref name="name"/> or <paramref name="samples"/> is
    /// null.</exception>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="sampleRate"/> is 0 or
    /// negative.</exception>
    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A clip's sample rate must be positive.");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    /// <summary>The clip's name.</summary>
    public string Name { get; }

    /// <summary>The mono samples, -1..1; not to be changed once the clip has played.</summary>
    public float[] Samples { get; }

    /// <summary>Samples per second, in hertz.</summary>
    public int SampleRate { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Duration => Samples.Length / (float)SampleRate;

    /// <summary>True when the clip was made to repeat without a seam (engine layers, music, wind).</summary>
    public bool IsLoop { get; init; }

    /// <inheritdoc/>
    public override string ToString() => $"{Name} ({Duration:0.###} s)";
}
