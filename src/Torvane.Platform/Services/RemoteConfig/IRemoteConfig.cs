using System.Globalization;

namespace Torvane.Platform.Services.RemoteConfig;

/// <summary>Where a remote-configuration value came from.</summary>
public enum RemoteValueSource
{
    /// <summary>The key is known nowhere: the value is empty.</summary>
    Static,
    /// <summary>The registered default.</summary>
    Default,
    /// <summary>The activated server value.</summary>
    Remote,
}

/// <summary>
/// A remote-configuration value as text, read as a bool, an integer or a string. A server value
/// that does not read as the asked type gives the registered default's reading instead.
/// </summary>
public readonly record struct RemoteConfigValue(string? Text, string? DefaultText, RemoteValueSource Source)
{
    /// <summary>"true"/"1"/"yes"/"on" read true, "false"/"0"/"no"/"off" false (any case); otherwise the default's reading, else false.</summary>
    public bool BooleanValue => ReadBool(Text) ?? ReadBool(DefaultText) ?? false;

    /// <summary>A whole number (a decimal text, or a number with no fraction); otherwise the default's reading, else 0.</summary>
    public long LongValue => ReadLong(Text) ?? ReadLong(DefaultText) ?? 0;

    /// <summary>The text, or "" when there is none.</summary>
    public string StringValue => Text ?? DefaultText ?? "";

    private static bool? ReadBool(string? t) => t?.Trim().ToLowerInvariant() switch
    {
        "true" or "1" or "yes" or "on" => true,
        "false" or "0" or "no" or "off" => false,
        _ => null,
    };

    private static long? ReadLong(string? t)
    {
        if (t == null) return null;
        if (long.TryParse(t.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out var n)) return n;
        if (double.TryParse(t.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) && d == Math.Floor(d)
            && d >= long.MinValue && d <= long.MaxValue)
        {
            return (long)d;
        }
        return null;
    }
}

/// <summary>
/// A remote-configuration service: defaults, a fetch from the server, activation of what was
/// fetched, and values by key. Its tasks may complete on a worker thread. A real service may
/// replace the local one through <see cref="ServiceHub.RemoteConfig"/>.
/// </summary>
public interface IRemoteConfig
{
    /// <summary>Registers the values used for keys the server does not define (bools, integers or texts).</summary>
    Task SetDefaultsAsync(IReadOnlyDictionary<string, object> defaults);

    /// <summary>Fetches the server's values; a fetch younger than <paramref name="cacheExpiration"/> is reused. The task faults when the server cannot be read.</summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the last fetched values the active ones; true when anything was activated.</summary>
    Task<bool> ActivateAsync();

    /// <summary>The active value of <paramref name="key"/> (or its default).</summary>
    RemoteConfigValue GetValue(string key);
}
