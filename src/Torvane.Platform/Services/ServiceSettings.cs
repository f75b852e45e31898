using System.Text.Json;
using Torvane.Platform.Logging;
using Torvane.Platform.Services.Ads;

namespace Torvane.Platform.Services;

/// <summary>
/// How the local stand-ins of the outside services behave: what the ad network answers, where the
/// player is for consent, where remote configuration comes from. Read from
/// <c>&lt;data-dir&gt;/services.json</c> (every key optional), then overridden by the command line.
/// </summary>
public sealed class ServiceSettings
{
    /// <summary>The settings file's name in the data folder.</summary>
    public const string FileName = "services.json";

    /// <summary>What every ad request ends in. Default <see cref="AdFillMode.Fill"/>.</summary>
    public AdFillMode AdFill { get; set; } = AdFillMode.Fill;

    /// <summary>Seconds an ad request takes to answer, in real time. Default 1.5; kept within 0..30.</summary>
    public float AdLoadSeconds { get; set; } = 1.5f;

    /// <summary>Length of a rewarded video in seconds. Default 15; kept within 1..120.</summary>
    public float RewardedSeconds { get; set; } = 15f;

    /// <summary>
    /// The player's region for consent: "EEA" (and "UK") require consent before ads, any other value
    /// does not. Default "EEA".
    /// </summary>
    public string ConsentRegion { get; set; } = "EEA";

    /// <summary>When set, every consent update answers with this error message (to try the error popup). Default none.</summary>
    public string? ConsentError { get; set; }

    /// <summary>
    /// Where remote configuration is fetched: an http or https address, or null for the file
    /// <c>remote-config.json</c> in the data folder. Default null.
    /// </summary>
    public string? RemoteConfigUrl { get; set; }

    /// <summary>Seconds a remote-configuration request may take before it counts as failed. Default 5; kept within 0.1..60.</summary>
    public float RemoteConfigTimeoutSeconds { get; set; } = 5f;

    /// <summary>Whether the analytics service reports itself available to the dependency check. Default true.</summary>
    public bool AnalyticsAvailable { get; set; } = true;

    /// <summary>Whether the device reports the network as reachable; false acts like <c>--offline</c>. Default true.</summary>
    public bool Reachable { get; set; } = true;

    /// <summary>True when <see cref="ConsentRegion"/> is one where ads need consent first.</summary>
    public bool ConsentRequired =>
        string.Equals(ConsentRegion, "EEA", StringComparison.OrdinalIgnoreCase) || string.Equals(ConsentRegion, "UK", StringComparison.OrdinalIgnoreCase);

    /// <summary>
    /// Reads <c>services.json</c> from <paramref name="dataDirectory"/>. A missing file gives the
    /// defaults; an unreadable file or a bad value is logged as a warning and the default kept.
    /// Never throws.
    /// </summary>
    public static ServiceSettings Load(string dataDirectory, Log log)
    {
        var settings = new ServiceSettings();
        string path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path)) return settings;
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                log.Warning($"The service settings in {FileName} are not a JSON object; the defaults are used.");
                return settings;
            }
            foreach (var p in doc.RootElement.EnumerateObject()) settings.Apply(p, log);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            log.Warning($"The service settings in {FileName} cannot be read ({e.Message}); the defaults are used.");
        }
        return settings;
    }

    private void Apply(JsonProperty p, Log log)
    {
        var v = p.Value;
        bool ok = true;
        switch (p.Name)
        {
            case "adFill":
                ok = v.ValueKind == JsonValueKind.String && TryParseFill(v.GetString()!, out var fill);
                if (ok) { TryParseFill(v.GetString()!, out fill); AdFill = fill; }
                break;
            case "adLoadSeconds":
                ok = v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle());
                if (ok) AdLoadSeconds = Math.Clamp(v.GetSingle(), 0f, 30f);
                break;
            case "rewardedSeconds":
                ok = v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle());
                if (ok) RewardedSeconds = Math.Clamp(v.GetSingle(), 1f, 120f);
                break;
            case "consentRegion":
                ok = v.ValueKind == JsonValueKind.String;
                if (ok) ConsentRegion = v.GetString()!;
                break;
            case "consentError":
                ok = v.ValueKind is JsonValueKind.String or JsonValueKind.Null;
                if (ok) ConsentError = v.ValueKind == JsonValueKind.Null ? null : v.GetString();
                break;
            case "remoteConfigUrl":
                ok = v.ValueKind is JsonValueKind.String or JsonValueKind.Null;
                if (ok) RemoteConfigUrl = v.ValueKind == JsonValueKind.Null ? null : v.GetString();
                break;
            case "remoteConfigTimeoutSeconds":
                ok = v.ValueKind == JsonValueKind.Number && float.IsFinite(v.GetSingle());
                if (ok) RemoteConfigTimeoutSeconds = Math.Clamp(v.GetSingle(), 0.1f, 60f);
                break;
            case "analyticsAvailable":
                ok = v.ValueKind is JsonValueKind.True or JsonValueKind.False;
                if (ok) AnalyticsAvailable = v.GetBoolean();
                break;
            case "reachable":
                ok = v.ValueKind is JsonValueKind.True or JsonValueKind.False;
                if (ok) Reachable = v.GetBoolean();
                break;
            default:
                log.Warning($"The service setting '{p.Name}' in {FileName} is unknown and ignored.");
                return;
        }
        if (!ok) log.Warning($"The service setting '{p.Name}' in {FileName} has a bad value ({v.GetRawText()}); the default is kept.");
    }

    /// <summary>Parses "fill", "nofill" (or "no-fill") and "fail", in any case.</summary>
    public static bool TryParseFill(string text, out AdFillMode mode)
    {
        switch (text.Trim().ToLowerInvariant())
        {
            case "fill": mode = AdFillMode.Fill; return true;
            case "nofill" or "no-fill": mode = AdFillMode.NoFill; return true;
            case "fail": mode = AdFillMode.Fail; return true;
            default: mode = AdFillMode.Fill; return false;
        }
    }
}
