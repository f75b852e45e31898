using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Torvane.Platform.Audio;
using Torvane.Platform.Logging;

namespace Torvane.Platform.Desktop.Audio;

/// <summary>
/// The sound device, through Raylib's audio (miniaudio underneath: ALSA, PulseAudio, and the
/// platforms' own systems). One float stereo stream is fed by the device's audio thread, which
/// pulls the mix from the <see cref="AudioMixer"/> as it needs it. Raylib has one audio device per
/// process, so there is at most one open output at a time.
/// </summary>
public sealed unsafe class DeviceAudioOutput : IAudioOutput
{
    /// <summary>Frames per second of the stream (the device converts to its own rate).</summary>
    public const int SampleRate = 44100;

    /// <summary>Frames per stream buffer: about 23 ms, so a change in the game is heard soon.</summary>
    public const int BufferFrames = 1024;

    /// <summary>
    /// Gain Raylib's mixer gives each side of a centred stereo stream: its pan law (0.6875 at the
    /// centre) is applied twice on the way to the device. Measured by the sound-device test.
    /// </summary>
    private const float CentreGain = 0.6875f * 0.6875f;

    private static readonly object OpenLock = new();
    private static DeviceAudioOutput? _open;

    private AudioStream _stream;
    private volatile AudioMixer? _mixer;
    private bool _disposed;

    private DeviceAudioOutput(AudioStream stream) => _stream = stream;

    /// <inheritdoc/>
    public string Name => "device";

    /// <inheritdoc/>
    public bool IsAudible => !_disposed;

    /// <summary>
    /// Opens the default sound device, or returns null and says why in <paramref name="problem"/>
    /// (no device, no sound system, another output still open).
    /// </summary>
    public static DeviceAudioOutput? TryOpen(out string? problem)
    {
        lock (OpenLock)
        {
            if (_open != null)
            {
                problem = "the sound device is already in use by this game";
                return null;
            }
            try
            {
                // ALSA prints every device it fails to open; our own warning below says it once.
                using (AlsaMessages.Silenced())
                {
                    Raylib.InitAudioDevice();
                }
                if (!Raylib.IsAudioDeviceReady())
                {
                    problem = "no sound device could be opened";
                    return null;
                }
                Raylib.SetAudioStreamBufferSizeDefault(BufferFrames);
                var stream = Raylib.LoadAudioStream(SampleRate, 32, 2);
                if (!Raylib.IsAudioStreamValid(stream))
                {
                    Raylib.CloseAudioDevice();
                    problem = "the sound device refused a stereo stream";
                    return null;
                }
                var output = new DeviceAudioOutput(stream);
                _open = output;
                Raylib.SetAudioStreamCallback(stream, &Fill);
                // Raylib's mixing plays a centred stream at CentreGain on each side; this undoes it,
                // so the device gets the mix as rendered (the mixer's soft clipper keeps it in ±1).
                Raylib.SetAudioStreamVolume(stream, 1f / CentreGain);
                Raylib.PlayAudioStream(stream);
                problem = null;
                return output;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                problem = $"the sound library is missing ({e.Message})";
                return null;
            }
        }
    }

    /// <inheritdoc/>
    public void Attach(AudioMixer mixer) => _mixer = mixer;

    /// <inheritdoc/>
    public void Detach() => _mixer = null;

    /// <summary>The device's audio thread asks for <paramref name="frames"/> stereo float frames.</summary>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Fill(void* buffer, uint frames)
    {
        var span = new Span<float>(buffer, checked((int)frames * 2));
        try
        {
            var mixer = _open?._mixer;
            if (mixer == null) span.Clear();
            else mixer.Render(span, SampleRate);
        }
        catch
        {
            // Nothing may escape into the native audio thread; a failed buffer is silence.
            span.Clear();
        }
    }

    /// <inheritdoc/>
    public void Dispose()
    {
        lock (OpenLock)
        {
            if (_disposed) return;
            _disposed = true;
            _mixer = null;
            if (ReferenceEquals(_open, this)) _open = null;
            // Unloading waits for the audio thread to leave the callback.
            Raylib.StopAudioStream(_stream);
            Raylib.UnloadAudioStream(_stream);
            Raylib.CloseAudioDevice();
        }
    }
}

/// <summary>Keeps ALSA's library from printing its errors to the console while a device is tried.</summary>
internal static unsafe class AlsaMessages
{
    private static readonly delegate* unmanaged[Cdecl]<nint, void> SetHandler = Find();

    public static IDisposable? Silenced()
    {
        if (SetHandler == null) return null;
        SetHandler((nint)(delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>)&Ignore);
        return new Restore();
    }

    private static delegate* unmanaged[Cdecl]<nint, void> Find()
    {
        if (!OperatingSystem.IsLinux() || !NativeLibrary.TryLoad("libasound.so.2", out var lib)) return null;
        return NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var f) ? (delegate* unmanaged[Cdecl]<nint, void>)f : null;
    }

    // ALSA's handler is variadic; the fixed arguments come first, and the rest are never read.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Ignore(nint file, int line, nint function, int error, nint format) { }

    private sealed class Restore : IDisposable
    {
        // Null puts ALSA's own handler back.
        public void Dispose() => SetHandler(0);
    }
}
