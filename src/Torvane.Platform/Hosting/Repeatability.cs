using Torvane.Platform.Logging;

namespace Torvane.Platform.Hosting;

/// <summary>
/// Whether this run can repeat exactly. A headless run of the same level, mode, bike, seed and input
/// script (or autopilot) repeats to the last bit; what brings in something from outside the run (the
/// wall clock of a window's frames, network traffic, configuration fetched from an address) reports
/// itself here, and the log says so once per reason.
/// </summary>
public sealed class Repeatability
{
    /// <summary>The start of the log line written for each reason.</summary>
    public const string LinePrefix = "This run will not repeat exactly: ";

    private readonly Log _log;
    private readonly List<string> _reasons = new();

    internal Repeatability(Log log) => _log = log;

    /// <summary>True until something that breaks repeatability has been reported.</summary>
    public bool IsRepeatable => _reasons.Count == 0;

    /// <summary>The reasons reported so far, in order.</summary>
    public IReadOnlyList<string> Reasons => _reasons;

    /// <summary>
    /// Reports that <paramref name="reason"/> makes this run differ from another with the same input; the first
    /// report of a reason logs "This run will not repeat exactly: REASON." at info level, later ones nothing.
    /// </summary>
    /// <param name="reason">What brings the outside in, in a few words ("frame times follow the window's clock").</param>
    /// <exception cref="ArgumentException"><paramref name="reason"/> is null or empty.</exception>
    public void Break(string reason)
    {
        ArgumentException.ThrowIfNullOrEmpty(reason);
        if (_reasons.Contains(reason)) return;
        _reasons.Add(reason);
        _log.Info(LinePrefix + reason + ".");
    }
}
