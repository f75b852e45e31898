using System.Text.Json;
using Torvane.Platform.Logging;

namespace Torvane.Platform.Services.Analytics;

/// <summary>Writes custom events as JSON lines ({"time", "event", "params"}) to a local file.</summary>
/// <param name="path">The file to append to (its folder is made); <c>null</c> only records in memory.</param>
/// <param name="log">Where a file that cannot be written is reported (once).</param>
public sealed class LocalCustomEventAnalytics(string? path, Log log) : ICustomEventAnalytics
{
    private static readonly IReadOnlyDictionary<string, int> None = new Dictionary<string, int>();
    private readonly List<CustomEventRecord> _recorded = new();
    private StreamWriter? _writer;
    private bool _failed;

    /// <inheritdoc/>
    public IReadOnlyList<CustomEventRecord> Recorded => _recorded;

    /// <inheritdoc/>
    public void CustomEvent(string name, IReadOnlyDictionary<string, int>? parameters = null)
    {
        var copy = parameters == null ? None : new Dictionary<string, int>(parameters);
        _recorded.Add(new CustomEventRecord(name, copy));
        if (path == null || _failed) return;
        try
        {
            if (_writer == null)
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
            }
            _writer.WriteLine(JsonSerializer.Serialize(new Dictionary<string, object>
            {
                ["time"] = DateTime.UtcNow.ToString("O"),
                ["event"] = name,
                ["params"] = copy,
            }));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _failed = true;
            log.Warning($"Analytics events cannot be written to {path}: {e.Message}");
        }
    }

    /// <summary>Closes the events file; a failure to write its last bytes is logged, never thrown.</summary>
    public void Dispose()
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
