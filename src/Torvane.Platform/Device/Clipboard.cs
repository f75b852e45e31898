namespace Torvane.Platform.Device;

/// <summary>The system clipboard for text.</summary>
public interface IClipboard
{
    /// <summary>The text last put on the clipboard by this game; empty when none.</summary>
    string Text { get; }

    /// <summary>Puts <paramref name="text"/> on the clipboard, replacing what was there.</summary>
    /// <param name="text">The text; null is taken as empty.</param>
    void SetText(string? text);
}

/// <summary>A clipboard that only keeps the text in memory (headless runs and tests).</summary>
public sealed class MemoryClipboard : IClipboard
{
    /// <inheritdoc/>
    public string Text { get; private set; } = "";

    /// <inheritdoc/>
    public void SetText(string? text) => Text = text ?? "";
}
