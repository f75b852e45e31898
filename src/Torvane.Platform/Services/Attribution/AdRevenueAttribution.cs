using Torvane.Platform.Services.Analytics;

namespace Torvane.Platform.Services.Attribution;

/// <summary>One paid impression as the attribution service is told it.</summary>
public sealed record AdRevenueReport(
    string MonetizationNetwork,
    string MediationNetwork,
    string CurrencyCode,
    double Revenue,
    IReadOnlyDictionary<string, string> Additional);

/// <summary>
/// An ad-revenue attribution service. A real service may replace the local one through
/// <see cref="ServiceHub.Attribution"/>.
/// </summary>
public interface IAdRevenueAttribution
{
    /// <summary>The service's value for the ad network's own mediation.</summary>
    string OwnMediationNetwork { get; }

    /// <summary>Reports a paid impression; never throws.</summary>
    void LogAdRevenue(AdRevenueReport report);
}

/// <summary>
/// The local attribution service: each report becomes one line of the analytics file,
/// {"time", "event": "ad_revenue", "params", "service": "attribution"}.
/// </summary>
public sealed class LocalAdRevenueAttribution(EventLogFile file) : IAdRevenueAttribution
{
    private readonly List<AdRevenueReport> _reports = new();

    /// <inheritdoc/>
    public string OwnMediationNetwork => "local_ad_network";

    /// <summary>Every report of this process, oldest first (main thread).</summary>
    public IReadOnlyList<AdRevenueReport> Reports => _reports;

    /// <inheritdoc/>
    public void LogAdRevenue(AdRevenueReport report)
    {
        _reports.Add(report);
        var ps = new Dictionary<string, object?>
        {
            ["monetization_network"] = report.MonetizationNetwork,
            ["mediation_network"] = report.MediationNetwork,
            ["currency"] = report.CurrencyCode,
            ["revenue"] = report.Revenue,
        };
        foreach (var (k, v) in report.Additional) ps[k] = v;
        file.Write(new Dictionary<string, object?>
        {
            ["time"] = EventLogFile.Now(),
            ["event"] = "ad_revenue",
            ["params"] = ps,
            ["service"] = "attribution",
        });
    }
}
