namespace Torvane.Platform.Services.Analytics;

/// <summary>The answer of the analytics service's dependency check.</summary>
public enum DependencyStatus
{
    /// <summary>The service can run.</summary>
    Available,
    /// <summary>The service is switched off on this device.</summary>
    UnavailableDisabled,
    /// <summary>A part the service needs is missing.</summary>
    UnavailableMissing,
    /// <summary>The service cannot run for another reason.</summary>
    UnavailableOther,
}

/// <summary>One parameter of an analytics event: a name and a text or integer value.</summary>
public readonly record struct AnalyticsParameter(string Name, object Value);

/// <summary>An event as the analytics service received it.</summary>
public sealed record AnalyticsEventRecord(string Name, IReadOnlyList<AnalyticsParameter> Parameters);

/// <summary>Names the analytics service predefines.</summary>
public static class AnalyticsNames
{
    /// <summary>The select-content event.</summary>
    public const string SelectContent = "select_content";

    /// <summary>The content parameter of select-content.</summary>
    public const string ParameterContent = "content";

    /// <summary>The content-type parameter of select-content.</summary>
    public const string ParameterContentType = "content_type";
}

/// <summary>
/// An analytics service: a dependency check that may finish on any thread, and events with
/// parameters. A real service may replace the local one through <see cref="ServiceHub.Analytics"/>.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>Checks (and where it can, fixes) what the service needs; the task may complete on a worker thread.</summary>
    Task<DependencyStatus> CheckAndFixDependenciesAsync();

    /// <summary>Turns the collection of events on or off.</summary>
    void SetAnalyticsCollectionEnabled(bool enabled);

    /// <summary>Logs an event with its parameters in order (none when null).</summary>
    void LogEvent(string name, IReadOnlyList<AnalyticsParameter>? parameters = null);
}

/// <summary>
/// The local analytics service: each event it is sent becomes one JSON line of the analytics file,
/// {"time", "event", "params", "service": "analytics"}, with the parameters in the order given.
/// </summary>
public sealed class LocalAnalyticsService(EventLogFile file, ServiceSettings settings) : IAnalyticsService
{
    private readonly List<AnalyticsEventRecord> _sent = new();
    private readonly object _gate = new();
    private bool _enabled;

    /// <summary>Every event sent in this process, oldest first.</summary>
    public IReadOnlyList<AnalyticsEventRecord> Sent
    {
        get { lock (_gate) return _sent.ToArray(); }
    }

    /// <inheritdoc/>
    public Task<DependencyStatus> CheckAndFixDependenciesAsync() =>
        Task.FromResult(settings.AnalyticsAvailable ? DependencyStatus.Available : DependencyStatus.UnavailableOther);

    /// <inheritdoc/>
    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        lock (_gate) _enabled = enabled;
    }

    /// <inheritdoc/>
    public void LogEvent(string name, IReadOnlyList<AnalyticsParameter>? parameters = null)
    {
        var list = parameters?.ToArray() ?? Array.Empty<AnalyticsParameter>();
        lock (_gate)
        {
            if (!_enabled) return;
            _sent.Add(new AnalyticsEventRecord(name, list));
        }
        var ps = new Dictionary<string, object?>();
        foreach (var p in list) ps[p.Name] = p.Value;
        file.Write(new Dictionary<string, object?>
        {
            ["time"] = EventLogFile.Now(),
            ["event"] = name,
            ["params"] = ps,
            ["service"] = "analytics",
        });
    }
}
