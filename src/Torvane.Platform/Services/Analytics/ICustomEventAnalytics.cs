namespace Torvane.Platform.Services.Analytics;

/// <summary>The engine's custom-event analytics: an event name with integer parameters.</summary>
public interface ICustomEventAnalytics : IDisposable
{
    /// <summary>Records an event; never throws.</summary>
    void CustomEvent(string name, IReadOnlyDictionary<string, int>? parameters = null);

    /// <summary>Every event recorded in this process, oldest first.</summary>
    IReadOnlyList<CustomEventRecord> Recorded { get; }
}

/// <summary>One custom event as it was recorded.</summary>
/// <param name="Name">The event's name.</param>
/// <param name="Parameters">Its integer parameters by name; empty when it had none.</param>
public sealed record CustomEventRecord(string Name, IReadOnlyDictionary<string, int> Parameters);
