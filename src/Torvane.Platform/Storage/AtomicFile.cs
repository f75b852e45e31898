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
    /// Reads a settings file without ever blocking or running out of memory: a path that is not a
    /// regular file (a FIFO, a device, a folder) is not opened, at most <paramref name="maxBytes"/> are
    /// read, and the bytes must be valid UTF-8. <paramref name="bytes"/> holds the content when the
    /// outcome is <see cref="FileReadOutcome.Read"/> and is empty otherwise; <paramref name="problem"/>
    /// says what went wrong in words. Never throws.
    /// </summary>
    public static FileReadOutcome TryRead(string path, int maxBytes, out byte[] bytes, out string? problem)
    {
        bytes = [];
        problem = null;
        switch (FileKinds.IsRegularFile(path))
        {
            case null:
                return FileReadOutcome.Missing;
            case false:
                problem = "it is not a regular file";
                return FileReadOutcome.NotRegularFile;
        }
        try
        {
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var buffer = new MemoryStream();
            var chunk = new byte[64 * 1024];
            int n;
            while ((n = stream.Read(chunk, 0, chunk.Length)) > 0)
            {
                buffer.Write(chunk, 0, n);
                if (buffer.Length > maxBytes)
                {
                    problem = $"it is larger than {maxBytes / 1024} KB";
                    return FileReadOutcome.TooLarge;
                }
            }
            var read = buffer.ToArray();
            // The JSON reader lets invalid UTF-8 inside strings through; the decoder does not.
            new System.Text.UTF8Encoding(false, true).GetCharCount(read);
            bytes = read;
            return FileReadOutcome.Read;
        }
        catch (System.Text.DecoderFallbackException e)
        {
            problem = "it is not valid UTF-8: " + e.Message;
            return FileReadOutcome.NotUtf8;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = e.Message;
            return FileReadOutcome.Unreadable;
        }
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

/// <summary>What <see cref="AtomicFile.TryRead"/> found.</summary>
public enum FileReadOutcome
{
    /// <summary>Nothing is at the path.</summary>
    Missing,

    /// <summary>The file was read whole and is valid UTF-8.</summary>
    Read,

    /// <summary>Something other than a regular file is at the path (a FIFO, a device, a folder); it was not opened.</summary>
    NotRegularFile,

    /// <summary>The file exists but could not be read (permissions, an I/O error).</summary>
    Unreadable,

    /// <summary>The file is larger than the limit given.</summary>
    TooLarge,

    /// <summary>The file was read but is not valid UTF-8.</summary>
    NotUtf8,
}
