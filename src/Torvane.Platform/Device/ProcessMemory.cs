namespace Torvane.Platform.Device;

/// <summary>What this process holds in memory, as the operating system counts it.</summary>
public static class ProcessMemory
{
    /// <summary>
    /// The most resident memory this process has held since it started, in bytes: Linux's VmHWM from
    /// /proc/self/status; elsewhere (or when that cannot be read) the runtime's peak working set.
    /// Never throws.
    /// </summary>
    public static long PeakResidentBytes()
    {
        try
        {
            if (OperatingSystem.IsLinux())
            {
                foreach (var line in File.ReadLines("/proc/self/status"))
                {
                    if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                    var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                    if (parts.Length >= 2 && long.TryParse(parts[1], out long kb)) return kb * 1024;
                }
            }
            using var self = System.Diagnostics.Process.GetCurrentProcess();
            return self.PeakWorkingSet64;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or PlatformNotSupportedException)
        {
            return 0;
        }
    }
}
