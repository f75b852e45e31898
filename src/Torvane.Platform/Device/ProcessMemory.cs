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

    /// <summary>
    /// What the process holds resident now, sorted by who holds it (Linux's /proc/self/smaps), in bytes.
    /// Reading it walks every mapping (a few milliseconds): for benchmarks and diagnostics, not frames.
    /// Returns null where the operating system does not tell (not Linux, or the file cannot be read).
    /// Never throws.
    /// </summary>
    public static ResidentMemory? Resident()
    {
        if (!OperatingSystem.IsLinux()) return null;
        try
        {
            return ResidentMemory.Parse(File.ReadLines("/proc/self/smaps"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

/// <summary>
/// Resident memory by holder, in bytes, as read from the lines of a Linux smaps file (every mapping's
/// header line followed by its "Rss:" line and the other counters).
/// </summary>
public sealed class ResidentMemory
{
    /// <summary>Everything resident (the sum of the parts below).</summary>
    public long Total => NativeHeap + Anonymous + GraphicsDriver + Code + Shared + Other;

    /// <summary>The C allocator's main heap (malloc of the native libraries: the graphics driver, the window and font libraries).</summary>
    public long NativeHeap { get; private set; }

    /// <summary>Anonymous mappings: the managed heap, thread stacks, the C allocator's large blocks and other threads' heaps.</summary>
    public long Anonymous { get; private set; }

    /// <summary>The OpenGL driver's own files resident (the driver and its compiler: Mesa's dri/gallium libraries, LLVM).</summary>
    public long GraphicsDriver { get; private set; }

    /// <summary>Every other file mapped in: the runtime, the assemblies, native libraries, fonts.</summary>
    public long Code { get; private set; }

    /// <summary>Shared memory: the runtime's double-mapped code (memfd) and the window's shared images (SYSV).</summary>
    public long Shared { get; private set; }

    /// <summary>Stacks and kernel pages ([stack], [vdso] and the like).</summary>
    public long Other { get; private set; }

    /// <summary>Sorts the "Rss:" of every mapping in <paramref name="smaps"/> by the mapping's name; lines it does not know are skipped.</summary>
    public static ResidentMemory Parse(IEnumerable<string> smaps)
    {
        var m = new ResidentMemory();
        string name = "";
        foreach (var line in smaps)
        {
            if (line.Length == 0) continue;
            if (IsMappingHeader(line))
            {
                var fields = line.Split(' ', 6, StringSplitOptions.RemoveEmptyEntries);
                name = fields.Length >= 6 ? fields[5].Trim() : "";
                continue;
            }
            if (!line.StartsWith("Rss:", StringComparison.Ordinal)) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length < 2 || !long.TryParse(parts[1], out long kb) || kb < 0) continue;
            m.Add(name, kb * 1024);
        }
        return m;
    }

    // A mapping's header starts "from-to perms offset dev inode [name]"; counter lines start "Name:".
    private static bool IsMappingHeader(string line)
    {
        int dash = line.IndexOf('-');
        int space = line.IndexOf(' ');
        return dash > 0 && space > dash && Uri.IsHexDigit(line[0]) && !line.AsSpan(0, space).Contains(':');
    }

    private void Add(string name, long bytes)
    {
        if (name.Length == 0) Anonymous += bytes;
        else if (name == "[heap]") NativeHeap += bytes;
        else if (name.StartsWith('[')) Other += bytes;
        else if (name.StartsWith("/memfd:", StringComparison.Ordinal) || name.StartsWith("/SYSV", StringComparison.Ordinal) || name.StartsWith("/dev/shm/", StringComparison.Ordinal)) Shared += bytes;
        else if (IsGraphicsDriver(name)) GraphicsDriver += bytes;
        else Code += bytes;
    }

    private static bool IsGraphicsDriver(string path)
    {
        string file = Path.GetFileName(path);
        return path.Contains("/dri/", StringComparison.Ordinal)
            || file.StartsWith("libLLVM", StringComparison.Ordinal)
            || file.StartsWith("libgallium", StringComparison.Ordinal)
            || file.StartsWith("libGLX_mesa", StringComparison.Ordinal)
            || file.StartsWith("libglapi", StringComparison.Ordinal);
    }
}
