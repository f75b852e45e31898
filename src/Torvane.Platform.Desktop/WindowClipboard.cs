using Raylib_cs;
using Torvane.Platform.Device;

namespace Torvane.Platform.Desktop;

/// <summary>The window's clipboard (the desktop's own, through the window system).</summary>
internal sealed class WindowClipboard : IClipboard
{
    public string Text { get; private set; } = "";

    public void SetText(string? text)
    {
        Text = text ?? "";
        Raylib.SetClipboardText(Text);
    }
}
