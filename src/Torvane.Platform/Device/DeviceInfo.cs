using System.Diagnostics;
using Torvane.Platform.Logging;

namespace Torvane.Platform.Device;

/// <summary>Which platform's code paths the game takes.</summary>
public enum PlatformKind { Desktop, Android, Ios }

/// <summary>Facts about the machine the game runs on.</summary>
public sealed class DeviceInfo
{
    private readonly IUrlOpener _opener;

    public DeviceInfo(PlatformKind kind, int? systemMemoryMb, bool internetReachable, IUrlOpener opener)
    {
        Kind = kind;
        SystemMemoryMb = systemMemoryMb ?? ReadSystemMemoryMb();
        InternetReachable = internetReachable;
        _opener = opener;
    }

    public PlatformKind Kind { get; }

    public bool IsAndroid => Kind == PlatformKind.Android;
    public bool IsIos => Kind == PlatformKind.Ios;
    public bool IsMobile => Kind != PlatformKind.Desktop;

    /// <summary>Installed memory in megabytes.</summary>
    public int SystemMemoryMb { get; }

    /// <summary>Whether the internet can be reached (false with --offline).</summary>
    public bool InternetReachable { get; set; }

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
public sealed class SafeUrlOpener(Log log, bool launch = false) : IUrlOpener
{
    private readonly List<string> _opened = new();

    public IReadOnlyList<string> Opened => _opened;

    public static bool IsAllowed(string url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
        && !string.IsNullOrEmpty(uri.Host);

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
