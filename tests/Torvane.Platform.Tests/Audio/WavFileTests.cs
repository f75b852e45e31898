/*
 * Writes a clip to disk and loads it back, then damages the same file step by step to show that
 * WavFile.Load answers each failure with null and a log entry instead of an exception.
 */
using Torvane.Platform.Audio;
using Torvane.Platform.Logging;

namespace Torvane.Platform.Tests.Audio;

public class WavFileTests
{
    [Fact]
    public void Clips_survive_a_round_trip_and_broken_files_are_reported()
    {
        string dir = TestKit.TempDir();
        var samples = Enumerable.Range(0, 1000).Select(i => MathF.Sin(i * 0.05f) * 0.8f).ToArray();
        string path = Path.Combine(dir, "tone.wav");
        WavFile.Write(path, new AudioClip("tone", samples, 22050));

        var log = new Log { ToConsole = false, Capture = true };
        var back = WavFile.Load(path, log)!;
        Assert.Equal("tone", back.Name);
        Assert.Equal(22050, back.SampleRate);
        Assert.Equal(samples.Length, back.Samples.Length);
        // Samples are stored as integers and come back rounded. The tolerance admits one 16-bit
        // step, about 3.1e-5, but not an 8-bit one, about 7.8e-3.
        Assert.All(samples.Zip(back.Samples), p => Assert.True(MathF.Abs(p.First - p.Second) < 1e-4f));

        var bytes = File.ReadAllBytes(path);
        // Offset 34 is the low byte of the bit depth in a plain 44-byte WAV header. The format tag
        // stays 1, so only the depth is refused.
        bytes[34] = 12; // 12 bits per sample
        File.WriteAllBytes(path, bytes);
        Assert.Null(WavFile.Load(path, log));
        File.WriteAllText(path, "not a sound");
        Assert.Null(WavFile.Load(path, log));
        Assert.Null(WavFile.Load(Path.Combine(dir, "missing.wav"), log));
        Assert.Equal(
            [$"Could not load the sound \"{path}\": unsupported sample format 1 with 12 bits", $"Could not load the sound \"{path}\": not a RIFF/WAVE file"],
            log.Entries.Take(2).Select(e => e.Text));
        Assert.StartsWith("Could not load the sound", log.Entries[2].Text);
        Directory.Delete(dir, true);
    }
}
