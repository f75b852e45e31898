namespace Torvane.Platform.Storage;

/// <summary>
/// Writing a settings file so that a crash at any moment leaves either the old or the new file, and
/// setting a damaged one aside. Shared by the preference store and the key bindings.
/// </summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes <paramref name="bytes"/> to "<paramref name="path"/>.tmp", syncs it to disk and renames it
    /// over <paramref name="path"/> (making the folder first). <paramref name="beforeReplace"/> runs
    /// between the two steps (tests use it to stop there).
    /// </summary>
    /// <exception cref="IOException">The file could not be written or renamed.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or the file may not be written.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes, Action? beforeReplace = null)
    {
        string tmp = path + ".tmp";
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        using (var stream = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }
        beforeReplace?.Invoke();
        File.Move(tmp, path, overwrite: true);
    }

    /// <summary>
    /// Renames a damaged file to "<paramref name="path"/>.corrupt-&lt;UTC time&gt;" so that it is kept for
    /// a look but no longer read. Returns the new file name (without folder), or null with
    /// <paramref name="error"/> set when it could not be moved. Never throws.
    /// </summary>
    public static string? MoveAside(string path, out string? error)
    {
        string aside = $"{path}.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}";
        try
        {
            File.Move(path, aside);
            error = null;
            return Path.GetFileName(aside);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            error = e.Message;
            return null;
        }
    }
}
