namespace Torvane.Platform.Audio;

/// <summary>A sound: mono samples in -1..1 at <see cref="SampleRate"/>.</summary>
public sealed class AudioClip(string name, float[] samples, int sampleRate = AudioClip.DefaultSampleRate)
{
    public const int DefaultSampleRate = 44100;

    public string Name { get; } = name;

    public float[] Samples { get; } = samples;

    public int SampleRate { get; } = sampleRate;

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Duration => Samples.Length / (float)SampleRate;
}
