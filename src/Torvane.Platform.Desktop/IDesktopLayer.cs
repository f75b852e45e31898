using Torvane.Platform;

namespace Torvane.Platform.Desktop;

/// <summary>
/// A part of the desktop backend that lives with the window: the 3D renderer, the UI drawing, the
/// sound output. The host opens the window, then calls <see cref="Open"/> on each layer, and every
/// frame <see cref="Draw"/> in order (3D first, UI on top) after the engine's frame.
/// </summary>
public interface IDesktopLayer : IDisposable
{
    /// <summary>After the window exists (GPU and audio device may be used from here on).</summary>
    void Open(Engine engine);

    /// <summary>Inside the window's drawing pass; <paramref name="width"/> × <paramref name="height"/> pixels.</summary>
    void Draw(Engine engine, int width, int height);

    /// <summary>
    /// True when the layer paints every pixel of the window (and clears its depth) as it draws, so the host
    /// need not clear the window before it when it is the first layer. Default false.
    /// </summary>
    bool CoversWindow => false;
}
