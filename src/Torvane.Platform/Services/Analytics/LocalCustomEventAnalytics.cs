using Torvane.Platform.Logging;

namespace Torvane.Platform.Services.Analytics;

/// <summary>Writes custom events as JSON lines ({"time", "event", "params"}) to the analytics file.</summary>
public sealed class LocalCustomEventAnalytics : ICustomEventAnalytics
{
    private static readonly IReadOnlyDictionary<string, int> None = new Dictionary<string, int>();
    private readonly List<CustomEventRecord> _recorded = new();

    /// <summary>Custom events written to <paramref name="path"/> (its folder is made; null keeps them in memory only); a file that cannot be written is reported to <paramref name="log"/> once.</summary>
    public LocalCustomEventAnalytics(string? path, Log log) => File = new EventLogFile(path, log);

    /// <summary>The analytics file the events go to; other local services write to it too.</summary>
    public EventLogFile File { get; }

    /// <inheritdoc/>
    public IReadOnlyList<CustomEventRecord> Recorded => _recorded;

    /// <inheritdoc/>
    public void CustomEvent(string name, IReadOnlyDictionary<string, int>? parameters = null)
    {
        var copy = parameters == null ? None : new Dictionary<string, int>(parameters);
        _recorded.Add(new CustomEventRecord(name, copy));
        File.Write(new Dictionary<string, object?>
        {
            ["time"] = EventLogFile.Now(),
            ["event"] = name,
            ["params"] = copy,
        });
    }

    /// <inheritdoc/>
    public void Dispose() => File.Dispose();
}
