namespace Torvane.Platform.Audio;

/// <summary>
/// A sound: mono samples in -1..1 at <see cref="SampleRate"/> samples per second. The samples are
/// shared with the mixer's render thread, so a clip's array is not changed once it is played.
/// </summary>
public sealed class AudioClip
{
    public const int DefaultSampleRate = 44100;

    public AudioClip(string name, float[] samples, int sampleRate = DefaultSampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        if (sampleRate <= 0) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "A clip's sample rate must be positive.");
        Name = name;
        Samples = samples;
        SampleRate = sampleRate;
    }

    public string Name { get; }

    public float[] Samples { get; }

    public int SampleRate { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Duration => Samples.Length / (float)SampleRate;

    /// <summary>True when the clip was made to repeat without a seam (engine layers, music, wind).</summary>
    public bool IsLoop { get; init; }

    public override string ToString() => $"{Name} ({Duration:0.###} s)";
}
