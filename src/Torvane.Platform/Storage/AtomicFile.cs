using Torvane.Platform.Logging;

namespace Torvane.Platform.Storage;

/// <summary>
/// Durable file replacement shared by the stores of the data folder: the new content goes to
/// <c>PATH.tmp</c>, is synced to disk and then renamed over the old file, so a crash at any moment
/// leaves either the old or the new file. A file that turned out unreadable is moved aside as
/// <c>PATH.corrupt-TIMESTAMP</c>, so nothing the player had is deleted.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Replaces <paramref name="path"/> with <paramref name="content"/> (creating its folder).
    /// Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the file
    /// cannot be written; the old file is then unchanged.
    /// </summary>
    /// <param name="path">The file to replace.</param>
    /// <param name="content">The complete new content.</param>
    /// <param name="beforeReplace">Runs after the temporary file is written and before the rename (tests); may be null.</param>
    public static void Write(string path, ReadOnlySpan<byte> content, Action? beforeReplace = null)
    {
        string full = Path.GetFullPath(path);
        string tmp = full + ".tmp";
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(content);
            stream.Flush(flushToDisk: true);
        }
        beforeReplace?.Invoke();
        File.Move(tmp, full, overwrite: true);
    }

    /// <summary>
    /// Moves an unreadable <paramref name="path"/> aside as <c>PATH.corrupt-yyyyMMdd-HHmmss-fff</c> and
    /// logs a warning that starts with <paramref name="what"/> (for example "Preferences"). Never throws;
    /// returns the new name, or null when the file could not be moved (also logged).
    /// </summary>
    /// <param name="path">The unreadable file.</param>
    /// <param name="what">What the file holds, as the first word of the warning.</param>
    /// <param name="reason">Why it could not be read.</param>
    /// <param name="log">Where the warning goes.</param>
    /// <param name="consequence">What the game does instead, for example "starting from defaults".</param>
    public static string? MoveAside(string path, string what, string reason, Log log, string consequence)
    {
        ArgumentNullException.ThrowIfNull(log);
        string aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
        try
        {
            File.Move(path, aside);
            log.Warning($"{what} at {path} were unreadable ({reason}); kept as {Path.GetFileName(aside)}, {consequence}.");
            return aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"{what} at {path} were unreadable ({reason}) and could not be moved aside: {e.Message}");
            return null;
        }
    }
}
