using System.Runtime.InteropServices;

namespace Torvane.Platform.Desktop;

/// <summary>
/// Checks that a window can be opened before the window library tries: on Linux it crashes the
/// process when the X display cannot be reached, so we reach it first ourselves (X11 and GLX) and
/// keep our connection until the window is open. Holding it matters: an X server that loses its last
/// client resets and refuses connections for a moment, which is also why a refused connection is
/// tried again for up to a second.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>A held connection to the display (nothing to hold off Linux); dispose it once the window is open.</summary>
    public sealed class Hold : IDisposable
    {
        private readonly nint _lib, _display;
        private readonly delegate* unmanaged<nint, int> _close;

        internal Hold(nint lib, nint display, delegate* unmanaged<nint, int> close)
        {
            _lib = lib;
            _display = display;
            _close = close;
        }

        public void Dispose()
        {
            if (_display != 0) _close(_display);
            if (_lib != 0) NativeLibrary.Free(_lib);
        }
    }

    /// <summary>Null when a window can be tried, else why not.</summary>
    public static string? Problem()
    {
        using var hold = Open(out var problem);
        return problem;
    }

    /// <summary>Connects to the display; null with <paramref name="problem"/> when no window can be opened.</summary>
    public static Hold? Open(out string? problem)
    {
        problem = null;
        if (!OperatingSystem.IsLinux()) return new Hold(0, 0, null);
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = "no display is available (DISPLAY is not set)";
            return null;
        }
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11))
        {
            problem = "the X11 library (libX11.so.6) is not installed";
            return null;
        }
        var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        nint dpy = open(0);
        for (int attempt = 0; dpy == 0 && attempt < 20; attempt++)
        {
            Thread.Sleep(50);
            dpy = open(0);
        }
        if (dpy == 0)
        {
            NativeLibrary.Free(x11);
            problem = $"the display {display} cannot be opened";
            return null;
        }
        var hold = new Hold(x11, dpy, close);
        problem = GlxProblem(dpy, display);
        if (problem == null) return hold;
        hold.Dispose();
        return null;
    }

    private static string? GlxProblem(nint dpy, string display)
    {
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return "OpenGL (libGL.so.1) is not installed";
        if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query)) return "OpenGL has no GLX";
        int err, ev;
        var glxQuery = (delegate* unmanaged<nint, int*, int*, int>)query;
        return glxQuery(dpy, &err, &ev) == 0 ? $"the display {display} does not offer OpenGL (GLX)" : null;
    }
}
