using System.Runtime.InteropServices;

namespace Torvane.Platform.Desktop;

/// <summary>
/// Checks that a window can be opened before the window library tries: on Linux it crashes the
/// process when the X display cannot be reached, so we reach it first ourselves (X11 and GLX).
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Null when a window can be tried, else why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display is available (DISPLAY is not set)";
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return "the X11 library (libX11.so.6) is not installed";
        try
        {
            var open = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            var close = (delegate* unmanaged<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
            nint dpy = open(0);
            if (dpy == 0) return $"the display {display} cannot be opened";
            try
            {
                if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return "OpenGL (libGL.so.1) is not installed";
                if (!NativeLibrary.TryGetExport(gl, "glXQueryExtension", out var query)) return "OpenGL has no GLX";
                int err, ev;
                var glxQuery = (delegate* unmanaged<nint, int*, int*, int>)query;
                if (glxQuery(dpy, &err, &ev) == 0) return $"the display {display} does not offer OpenGL (GLX)";
                return null;
            }
            finally
            {
                close(dpy);
            }
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
