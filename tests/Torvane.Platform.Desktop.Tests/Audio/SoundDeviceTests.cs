using System.Diagnostics;
using System.Runtime.InteropServices;
using Torvane.Game.Content.Sounds;
using Torvane.Platform.Audio;
using Torvane.Platform.Audio.Synth;
using Torvane.Platform.Logging;

namespace Torvane.Platform.Desktop.Tests.Audio;

/// <summary>Runs only where ALSA's library is installed (it is what carries the captured sound to a file).</summary>
public sealed class AlsaFactAttribute : FactAttribute
{
    public AlsaFactAttribute()
    {
        if (!OperatingSystem.IsLinux()) Skip = "The sound-device test captures through ALSA, which exists only on Linux.";
        else if (!NativeLibrary.TryLoad("libasound.so.2", out _)) Skip = "ALSA's library (libasound.so.2) is not installed; install libasound2 to run the sound-device test.";
    }
}

/// <summary>
/// Plays through the real device path (Raylib's audio, miniaudio, ALSA) in a child process whose
/// HOME holds an .asoundrc that makes ALSA's default device a file: what is played lands in it.
/// </summary>
public class SoundDeviceTests
{
    private const int CaptureRate = 48000;

    private static string NewHome(string asoundrc, string? alsaConfig = null)
    {
        string home = Path.Combine(Path.GetTempPath(), "torvane-sound-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(home);
        File.WriteAllText(Path.Combine(home, ".asoundrc"), asoundrc.Replace("HOME", home));
        if (alsaConfig != null) File.WriteAllText(Path.Combine(home, "alsa.conf"), alsaConfig);
        return home;
    }

    private static (int Code, string Output) RunProbe(string home, bool privateAlsaConfig, params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "torvane-audio-probe.dll"));
        foreach (var a in args) start.ArgumentList.Add(a);
        start.Environment["HOME"] = home;
        // Keep a sound server of this machine out of it: only ALSA, configured by the file above.
        start.Environment["PULSE_SERVER"] = "unix:" + Path.Combine(home, "no-server");
        start.Environment.Remove("XDG_RUNTIME_DIR");
        if (privateAlsaConfig) start.Environment["ALSA_CONFIG_PATH"] = Path.Combine(home, "alsa.conf");
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            process.Kill(entireProcessTree: true);
            Assert.Fail("The sound probe did not finish within 90 s.");
        }
        return (process.ExitCode, stdout.Result + stderr.Result);
    }

    /// <summary>The dotnet host running these tests (the test host runs under it), else the one on the PATH.</summary>
    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? self = Environment.ProcessPath;
        if (self != null && Path.GetFileNameWithoutExtension(self) == "dotnet") return self;
        return "dotnet";
    }

    /// <summary>The peak the mixer renders for a clip played once (what should reach the device).</summary>
    private static float RenderedPeak(string name)
    {
        using var engine = new Engine(new EngineOptions { PersistPreferences = false, Log = new Log { ToConsole = false } });
        var source = engine.CreateObject("s").AddComponent<AudioSource>();
        source.Clip = GameSounds.Of(engine).Get(name);
        source.Play();
        engine.Frame(1f / 60f);
        var buffer = new float[2 * 44100 * 3];
        AudioMixer.Of(engine).Render(buffer, 44100);
        return buffer.Max(MathF.Abs);
    }

    [AlsaFact]
    public void A_played_clip_reaches_the_sound_device()
    {
        // plug converts whatever the device is opened with into 16-bit stereo at 48 kHz for the file.
        string home = NewHome("""
            pcm.!default {
              type plug
              slave { pcm "capture"; format S16_LE; rate 48000; channels 2 }
            }
            pcm.capture {
              type file
              slave.pcm "null"
              file "HOME/capture.raw"
              format "raw"
            }
            """);
        var (code, output) = RunProbe(home, false, "play", GameSounds.Crash, "3");
        Assert.True(code == 0, $"probe exit {code}:\n{output}");

        var bytes = File.ReadAllBytes(Path.Combine(home, "capture.raw"));
        var left = new float[bytes.Length / 4];
        for (int i = 0; i < left.Length; i++) left[i] = BitConverter.ToInt16(bytes, i * 4) / 32768f;
        int first = Array.FindIndex(left, v => MathF.Abs(v) > 1e-3f);
        int last = Array.FindLastIndex(left, v => MathF.Abs(v) > 1e-3f);
        Assert.True(first >= 0, $"the capture ({left.Length} frames) is silent:\n{output}");

        // The crash is played once at its own speed and loudness (within 1.5 dB).
        double heard = (last - first) / (double)CaptureRate;
        Assert.InRange(heard, 1.0, 1.9);
        float expected = RenderedPeak(GameSounds.Crash);
        Assert.InRange(left.Max(MathF.Abs), expected * 0.84f, expected * 1.19f);
        Directory.Delete(home, true);
    }

    [AlsaFact]
    public void Without_a_sound_device_the_game_warns_once_and_runs_silent()
    {
        // An ALSA configuration of its own with no usable device at all.
        string home = NewHome("", alsaConfig: "pcm.!default { type hw card 99 }\n");
        var (code, output) = RunProbe(home, true, "play", GameSounds.Click, "1");
        Assert.True(code == 3, $"probe exit {code}:\n{output}");
        Assert.Single(output.Split('\n'), l => l.Contains("Sound is off: no sound device could be opened.", StringComparison.Ordinal));
        Directory.Delete(home, true);
    }
}
