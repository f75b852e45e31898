using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Torvane.Tests;

/// <summary>Runs only with a display (the game opens its window) and ALSA's library (which carries the sound to a file).</summary>
public sealed class WindowAndAlsaFactAttribute : FactAttribute
{
    public WindowAndAlsaFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "The ride sound test captures through ALSA, which exists only on Linux.";
        else if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) Skip = "No display: run the tests with ./test, which starts a virtual one.";
        else if (!NativeLibrary.TryLoad("libasound.so.2", out _)) Skip = "ALSA's library (libasound.so.2) is not installed; install libasound2 to run the ride sound test.";
    }
}

/// <summary>
/// Rides the test course in the game's own window, with a HOME whose .asoundrc makes ALSA's default
/// device a file, and listens to what was played: the engine, the boost and the crash into the wall.
/// The file device takes sound as fast as it is made, so the capture is longer than the ride (the mix
/// of each moment is rendered many times over) but keeps the order of what was heard.
/// </summary>
public class RideSoundTests
{
    private const int Rate = 48000;

    /// <summary>One tenth of a second of captured sound: loudness, how much of it is hiss, and its pitch (zero crossings a second).</summary>
    private readonly record struct Block(float Rms, float Hiss, float Crossings);

    private static string Home()
    {
        string home = Path.Combine(Path.GetTempPath(), "torvane-ride-sound-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), $$"""
            pcm.!default {
              type plug
              slave { pcm "capture"; format S16_LE; rate {{Rate}}; channels 2 }
            }
            pcm.capture {
              type file
              slave.pcm "null"
              file "{{home}}/capture.raw"
              format "raw"
            }
            """);
        File.WriteAllText(Path.Combine(home, "ride.txt"), """
            # Full throttle from the wall's spawn point, boost once past speed 50, into the wall.
            wait 1
            key-down W
            wait 3.5
            key-down LeftShift
            wait 4
            quit
            """);
        return home;
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    private static (int Code, string Output) Ride(string home)
    {
        var start = new ProcessStartInfo(DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "torvane.dll"));
        foreach (var a in new[] { "--ride", "--spawn", "Wall", "--script", Path.Combine(home, "ride.txt"), "--data-dir", Path.Combine(home, "data"), "--log-level", "warning" })
        {
            start.ArgumentList.Add(a);
        }
        start.Environment["HOME"] = home;
        start.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(home, "no-server");
        start.Environment.Remove("XDG_RUNTIME_DIR");
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(120)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The ride did not finish within 120 s.");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>Reads the left channel of the capture in blocks of a tenth of a second.</summary>
    private static List<Block> Blocks(string file)
    {
        const int frames = Rate / 10;
        var blocks = new List<Block>();
        var bytes = new byte[frames * 4];
        using var stream = File.OpenRead(file);
        while (stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false) == bytes.Length)
        {
            double sum = 0, diff = 0;
            int crossings = 0;
            float previous = BitConverter.ToInt16(bytes, 0) / 32768f;
            for (int i = 0; i < frames; i++)
            {
                float v = BitConverter.ToInt16(bytes, i * 4) / 32768f;
                sum += v * v;
                diff += (v - previous) * (v - previous);
                if ((v >= 0f) != (previous >= 0f)) crossings++;
                previous = v;
            }
            float rms = (float)Math.Sqrt(sum / frames);
            blocks.Add(new Block(rms, rms > 1e-4f ? (float)Math.Sqrt(diff / frames) / rms : 0f, crossings * 10f));
        }
        return blocks;
    }

    [WindowAndAlsaFact]
    public void A_ride_into_the_wall_is_heard_engine_then_boost_then_crash()
    {
        string home = Home();
        try
        {
            var (code, output) = Ride(home);
            Assert.True(code == 0, $"ride exit {code}:\n{output}");
            Assert.Contains("crashes=", output);
            var blocks = Blocks(Path.Combine(home, "capture.raw"));
            Assert.Contains(blocks, b => b.Rms > 0.01f);

            // The engine: tonal from the first sound on, and its pitch climbs with the throttle.
            int first = blocks.FindIndex(b => b.Rms > 0.01f);
            Assert.True(blocks[first + 5].Hiss < 0.2f, $"the idle engine is a tone: {blocks[first + 5]}");
            float idle = blocks[first + 5].Crossings;
            int rising = blocks.FindIndex(first, b => b.Hiss < 0.2f && b.Crossings > idle * 3f);
            Assert.True(rising > first, $"the engine never rose above three times its idle pitch ({idle} crossings a second)");

            // The boost: a long stretch of hiss after the engine rose.
            int boost = -1;
            for (int i = rising, run = 0; i < blocks.Count && boost < 0; i++)
            {
                run = blocks[i].Hiss > 0.5f ? run + 1 : 0;
                if (run == 50) boost = i - 49;
            }
            Assert.True(boost > rising, "no boost hiss was heard after the engine rose");
            int boostEnd = blocks.FindIndex(boost, b => b.Hiss < 0.3f);
            if (boostEnd < 0) boostEnd = blocks.Count;
            var boosting = blocks.GetRange(boost, boostEnd - boost).Select(b => b.Rms).Order().ToList();
            float boostLevel = boosting[boosting.Count / 2];

            // The crash into the wall (the bike's knock and the rider's fall): the loudest moment of the ride,
            // after the boost began and well above it.
            int peak = 0;
            for (int i = 1; i < blocks.Count; i++) if (blocks[i].Rms > blocks[peak].Rms) peak = i;
            Assert.True(peak > boost, $"the loudest moment ({peak}) comes before the boost ({boost})");
            Assert.True(blocks[peak].Rms > boostLevel * 1.5f, $"the crash ({blocks[peak].Rms}) does not stand out of the boost ({boostLevel})");

        }
        finally
        {
            Directory.Delete(home, true);
        }
    }
}
