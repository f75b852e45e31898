using System.Diagnostics;
using Torvane.Platform.Logging;

namespace Torvane.Platform.Device;

/// <summary>Which platform's code paths the game takes.</summary>
public enum PlatformKind
{
    /// <summary>A desktop computer: keyboard, mouse, gamepad.</summary>
    Desktop,
    /// <summary>The Android code paths (touch controls, Android services).</summary>
    Android,
    /// <summary>The iOS code paths (touch controls, iOS services).</summary>
    Ios,
}

/// <summary>Facts about the machine the game runs on.</summary>
public sealed class DeviceInfo
{
    private readonly IUrlOpener _opener;

    /// <summary>Facts about this machine, as the command line or a test gives them.</summary>
    /// <param name="kind">The platform whose code paths the game takes.</param>
    /// <param name="systemMemoryMb">Installed memory in megabytes, or <c>null</c> to read it from the
    /// runtime (4096 when it cannot be read).</param>
    /// <param name="internetReachable">Whether the internet can be reached.</param>
    /// <param name="opener">What opens outside addresses.</param>
    public DeviceInfo(PlatformKind kind, int? systemMemoryMb, bool internetReachable, IUrlOpener opener)
    {
        Kind = kind;
        SystemMemoryMb = systemMemoryMb ?? ReadSystemMemoryMb();
        InternetReachable = internetReachable;
        _opener = opener;
    }

    /// <summary>The platform whose code paths the game takes (<c>--platform</c>); desktop unless asked
    /// otherwise.</summary>
    public PlatformKind Kind { get; }

    /// <summary>True on the Android code paths.</summary>
    public bool IsAndroid => Kind == PlatformKind.Android;
    /// <summary>True on the iOS code paths.</summary>
    public bool IsIos => Kind == PlatformKind.Ios;
    /// <summary>True on any mobile code path (Android or iOS).</summary>
    public bool IsMobile => Kind != PlatformKind.Desktop;

    /// <summary>Installed memory in megabytes.</summary>
    public int SystemMemoryMb { get; }

    /// <summary>Whether the internet can be reached (false with --offline). Default as the engine was built: true unless offline.</summary>
    public bool InternetReachable { get; set; }

    /// <summary>The clipboard: the window's clipboard once a window is open, else a <see cref="MemoryClipboard"/>.</summary>
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Opens an http or https address in the user's browser; anything else is refused.</summary>
    public bool OpenUrl(string url) => _opener.Open(url);

    private static int ReadSystemMemoryMb()
    {
        try
        {
            long bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
            return bytes > 0 ? (int)Math.Min(int.MaxValue, bytes / (1024 * 1024)) : 4096;
        }
        catch (Exception)
        {
            return 4096;
        }
    }
}

/// <summary>Opens external addresses.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/>; false when it is refused or fails.</summary>
    bool Open(string url);
}

/// <summary>
/// Opens only absolute http and https addresses, by starting the desktop's opener directly with the
/// address as its single argument (never through a shell). Every address opened is remembered.
/// </summary>
/// <param name="log">Where opened and refused addresses are logged.</param>
/// <param name="launch">Start the desktop's opener (true) or only log and remember the address (false, the default, for tests and headless runs).</param>
public sealed class SafeUrlOpener(Log log, bool launch = false) : IUrlOpener
{
    private readonly List<string> _opened = new();

    /// <summary>Every address opened (or handed to the desktop's opener), in order.</summary>
    public IReadOnlyList<string> Opened => _opened;

    /// <summary>True for an absolute http or https address with a host name.</summary>
    public static bool IsAllowed(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

    /// <summary>Opens <paramref name="url"/> when <see cref="IsAllowed"/> passes (starting the desktop's
    /// opener only when launching was asked for); logs and refuses anything else.</summary>
    /// <returns>False when the address is refused or the opener could not start.</returns>
    public bool Open(string url)
    {
        if (!IsAllowed(url))
        {
            log.Warning($"Refused to open '{url}': only http and https addresses are opened.");
            return false;
        }
        _opened.Add(url);
        log.Info($"Opening {url}");
        if (!launch) return true;
        try
        {
            var psi = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : OperatingSystem.IsWindows() ? "explorer" : "xdg-open")
            {
                UseShellExecute = false,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            };
            psi.ArgumentList.Add(new Uri(url).AbsoluteUri);
            using var p = Process.Start(psi);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            log.Warning($"Could not open {url}: {e.Message}");
            return false;
        }
    }
}
