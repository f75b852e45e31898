namespace Torvane.Platform.Storage;

/// <summary>
/// An exclusive hold on a data folder for the life of one game process, so that two copies of the
/// game never save over each other's progress. It is an operating-system lock on the file
/// "torvane.lock" in the folder: it goes with the process however it ends, and a stale file left
/// behind by a crash does not block the next start.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    /// <summary>Name of the lock file inside the data folder.</summary>
    public const string FileName = "torvane.lock";

    private FileStream? _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// Takes the folder for this process; null when another process (or another holder in this one)
    /// has it, or the lock file cannot be made, with <paramref name="busy"/> true in the first case and
    /// <paramref name="error"/> saying what happened. Never throws.
    /// </summary>
    public static DataFolderLock? TryAcquire(string folder, out bool busy, out string? error)
    {
        busy = false;
        error = null;
        string path = Path.Combine(folder, FileName);
        try
        {
            Directory.CreateDirectory(folder);
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            try
            {
                // For whoever looks at the folder: which process holds it.
                stream.SetLength(0);
                var text = System.Text.Encoding.ASCII.GetBytes($"{Environment.ProcessId}\n");
                stream.Write(text);
                stream.Flush();
            }
            catch (IOException)
            {
                // The lock is what matters; the note inside is a courtesy.
            }
            return new DataFolderLock(stream);
        }
        catch (IOException e) when (File.Exists(path))
        {
            busy = true;
            error = e.Message;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>Lets the folder go. Never throws.</summary>
    public void Dispose()
    {
        var stream = _stream;
        _stream = null;
        try { stream?.Dispose(); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}
