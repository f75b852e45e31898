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
// Alone, after the other tests: its rides follow the wall clock and its capture blurs when the machine
// falls behind, and its children inherit the environment that other runs change (TORVANE_ASSETS).
[Collection(SoundRidesCollection.Name)]
public class RideSoundTests
{
    private const int Rate = 48000;

    /// <summary>One tenth of a second of captured sound: loudness, loudness below about 100 Hz (a thump), and brightness (zero crossings a second).</summary>
    private readonly record struct Block(float Rms, float Low, float Crossings);

    private static string Home(string script)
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
        File.WriteAllText(Path.Combine(home, "ride.txt"), script);
        return home;
    }

    private static (int Code, string Output) Ride(string home, string? assets, params string[] args)
    {
        var start = new ProcessStartInfo(GameProcess.DotnetHost()) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        start.ArgumentList.Add(GameProcess.GameDll);
        foreach (var a in args) start.ArgumentList.Add(a);
        foreach (var a in new[] { "--script", Path.Combine(home, "ride.txt"), "--data-dir", Path.Combine(home, "data") }) start.ArgumentList.Add(a);
        // Never the assets another test of this process is pointing TORVANE_ASSETS at meanwhile.
        if (assets != null) start.Environment["TORVANE_ASSETS"] = assets;
        else start.Environment.Remove("TORVANE_ASSETS");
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
        // Two one-pole low-passes at 100 Hz, run across block boundaries.
        float k = 1f - MathF.Exp(-2f * MathF.PI * 100f / Rate), low1 = 0f, low2 = 0f;
        while (stream.ReadAtLeast(bytes, bytes.Length, throwOnEndOfStream: false) == bytes.Length)
        {
            double sum = 0, lowSum = 0;
            int crossings = 0;
            float previous = BitConverter.ToInt16(bytes, 0) / 32768f;
            for (int i = 0; i < frames; i++)
            {
                float v = BitConverter.ToInt16(bytes, i * 4) / 32768f;
                sum += v * v;
                low1 += (v - low1) * k;
                low2 += (low1 - low2) * k;
                lowSum += low2 * low2;
                if ((v >= 0f) != (previous >= 0f)) crossings++;
                previous = v;
            }
            blocks.Add(new Block((float)Math.Sqrt(sum / frames), (float)Math.Sqrt(lowSum / frames), crossings * 10f));
        }
        return blocks;
    }

    private static float Median(List<Block> blocks, int from, int to, Func<Block, float> value)
    {
        var values = new float[Math.Max(1, to - from)];
        for (int i = from; i < to; i++) values[i - from] = value(blocks[i]);
        Array.Sort(values);
        return values[values.Length / 2];
    }

    /// <summary>
    /// What a ride into a wall sounds like. The engine: heard from the start, its pitch climbing with the
    /// throttle. The boost: from some moment on, for at least 5 s, brighter and louder than the engine a
    /// little before it (the boost fades in over a few frames, so the 20 s just before the start are left
    /// out). The crash into the wall (the bike's knock and the rider's fall): a thump after the boost began,
    /// well above the low end of the boost (with <paramref name="earlyCrash"/>, a crash soon after the boost began, over its full roar, a little less).
    /// </summary>
    private static void HearEngineBoostCrash(string capture, bool earlyCrash = false)
    {
        var blocks = Blocks(capture);
        Assert.Contains(blocks, b => b.Rms > 0.01f);

        int first = blocks.FindIndex(b => b.Rms > 0.01f);
        float idle = blocks[first + 5].Crossings;
        int rising = blocks.FindIndex(first, b => b.Crossings > idle * 3f);
        Assert.True(rising > first, $"the engine never rose above three times its idle pitch ({idle} crossings a second)");

        int boost = -1;
        float engineBrightness = 0f;
        for (int i = rising + 600; i + 50 < blocks.Count && boost < 0; i += 5)
        {
            float before = Median(blocks, i - 600, i - 200, b => b.Crossings);
            float loudBefore = Median(blocks, i - 600, i - 200, b => b.Rms);
            // Bright and loud through 50 blocks, judged on runs of ten (single blocks of the boost's roar vary).
            bool bright = true;
            for (int j = i; j < i + 50 && bright; j += 10)
                bright = Median(blocks, j, j + 10, b => b.Crossings) > before * 1.3f && Median(blocks, j, j + 10, b => b.Rms) > loudBefore * 1.5f;
            if (bright)
            {
                boost = i;
                engineBrightness = before;
            }
        }
        Assert.True(boost > 0, "no boost was heard after the engine rose");
        int boostEnd = blocks.FindIndex(boost, b => b.Crossings < engineBrightness * 1.15f);
        if (boostEnd < 0) boostEnd = blocks.Count;

        float boostLow = Median(blocks, boost, boostEnd, b => b.Low);
        int thump = boost;
        for (int i = boost; i < blocks.Count; i++) if (blocks[i].Low > blocks[thump].Low) thump = i;
        if (!earlyCrash)
        {
            Assert.True(blocks[thump].Low > boostLow * 1.6f, $"no crash: the strongest thump after the boost ({blocks[thump].Low}) is not above the boost ({boostLow})");
            return;
        }
        // A crash shortly after the boost began, over a boost still at full roar.
        Assert.True(blocks[thump].Low > boostLow * 1.4f, $"no crash: the strongest thump after the boost ({blocks[thump].Low}) is not above the boost ({boostLow})");
    }

    [WindowAndAlsaFact]
    public void A_ride_into_the_wall_is_heard_engine_then_boost_then_crash() => WithOneRetry(() =>
    {
        string home = Home("""
            # Full throttle from the wall's spawn point, boost once past speed 50, into the wall.
            wait 1
            key-down W
            wait 3.5
            key-down LeftShift
            wait 4
            quit
            """);
        try
        {
            var (code, output) = Ride(home, null, "--ride", "--spawn", "Wall", "--log-level", "warning");
            Assert.True(code == 0, $"ride exit {code}:\n{output}");
            Assert.Contains("crashes=", output);
            HearEngineBoostCrash(Path.Combine(home, "capture.raw"));
        }
        finally
        {
            Directory.Delete(home, true);
        }
    });

    [WindowAndAlsaFact]
    public void A_crash_on_a_level_is_heard_and_the_bike_is_back_at_its_checkpoint_2_s_later() => WithOneRetry(() =>
    {
        string home = Home("""
            # Level 5 with the learner bike, whose crashes count there: full throttle past the checkpoint, boost
            # once the learner has pulled past speed 50, into the wall; the bike is back at the checkpoint 2 s later (the last wait leaves room
            # for a slow start on a loaded machine).
            wait 1.8
            key-down W
            wait 4
            key-down LeftShift
            wait 8
            quit
            """);
        try
        {
            var (code, output) = Ride(home, CourseAssets.At(5, "MapTest3"), "--level", "5", "--bike", "1", "--log-level", "info");
            Assert.True(code == 0, $"ride exit {code}:\n{output}");
            Assert.Contains("level: 5 mode=free bike=1 result=quit", output);
            Assert.Matches("crashes=[1-9]", output);
            var log = File.ReadAllLines(Path.Combine(home, "data", "torvane.log"));
            string thrown = log.First(l => l.Contains("the rider is thrown off", StringComparison.Ordinal));
            int recovery = Array.FindIndex(log, l => l.Contains("Crash recovery", StringComparison.Ordinal));
            Assert.True(recovery > 0, "the bike was never put back after the crash");
            Assert.InRange(LevelLog.Seconds(log[recovery]) - LevelLog.Seconds(thrown), 1.98, 2.1);
            Assert.EndsWith("Respawn at spawn point 2 of 2", log.Skip(recovery).First(l => l.Contains("Respawn at", StringComparison.Ordinal)));
            HearEngineBoostCrash(Path.Combine(home, "capture.raw"), earlyCrash: true);
        }
        finally
        {
            Directory.Delete(home, true);
        }
    });

    /// <summary>
    /// These rides follow the wall clock in a real window and the capture takes sound as fast as it is
    /// made, so a machine that falls behind real time can blur what was heard: a failed ride gets one
    /// more try, and the second failure is the test's.
    /// </summary>
    private static void WithOneRetry(Action ride)
    {
        try
        {
            ride();
        }
        catch (Xunit.Sdk.XunitException first)
        {
            Console.WriteLine($"ride sound test: first try failed ({first.Message.Split('\n')[0]}); trying again");
            ride();
        }
    }
}

/// <summary>The ride sound tests: they run alone, after every other test of the project.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SoundRidesCollection
{
    public const string Name = "sound rides";
}
