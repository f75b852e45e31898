namespace Torvane.Platform.Storage;

/// <summary>What kind of thing a path names, asked without opening it (opening a FIFO blocks).</summary>
public static class FileKinds
{
    /// <summary>
    /// True when <paramref name="path"/> (after symbolic links) is a regular file, false when it is
    /// something else that exists (a folder, a FIFO, a device, a socket), null when nothing is there.
    /// Never throws: a path that cannot be examined counts as not a regular file.
    /// </summary>
    public static bool? IsRegularFile(string path)
    {
        try
        {
            if (OperatingSystem.IsWindows())
            {
                if (File.Exists(path)) return true;
                return Directory.Exists(path) ? false : null;
            }
            var info = new Mono.Unix.UnixFileInfo(path);
            if (!info.Exists) return File.Exists(path) || Directory.Exists(path) ? false : null;
            return info.FileType == Mono.Unix.FileTypes.RegularFile;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return File.Exists(path) || Directory.Exists(path) ? false : null;
        }
    }
}
