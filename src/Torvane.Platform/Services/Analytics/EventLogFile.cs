using System.Text.Json;
using Torvane.Platform.Logging;

namespace Torvane.Platform.Services.Analytics;

/// <summary>
/// The analytics file: one JSON object per line, appended in the order things happened. Shared by
/// the custom-event analytics, the analytics service and the ad-revenue attribution, so one file tells
/// the whole story of a run. Safe to call from any thread; never throws (a write failure is logged once).
/// </summary>
public sealed class EventLogFile(string? path, Log log) : IDisposable
{
    private readonly object _gate = new();
    private StreamWriter? _writer;
    private bool _failed;

    /// <summary>The file's path, or null when nothing reaches the disk.</summary>
    public string? Path => path;

    /// <summary>Appends <paramref name="record"/> as one line of JSON.</summary>
    public void Write(IReadOnlyDictionary<string, object?> record)
    {
        if (path == null) return;
        string line = JsonSerializer.Serialize(record);
        lock (_gate)
        {
            if (_failed) return;
            try
            {
                if (_writer == null)
                {
                    Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
                    _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
                }
                _writer.WriteLine(line);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _failed = true;
                log.Warning($"Analytics events cannot be written to {path}: {e.Message}");
            }
        }
    }

    /// <summary>The current time as written in every line (UTC, round-trip format).</summary>
    public static string Now() => DateTime.UtcNow.ToString("O");

    /// <summary>Closes the file; a failure to write its last bytes is logged, never thrown.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            var writer = _writer;
            _writer = null;
            try
            {
                writer?.Dispose();
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                log.Warning($"Analytics events could not be closed at {path}: {e.Message}");
            }
        }
    }
}
