/*
 * Checks how a Linux smaps listing is turned into memory totals by kind of holder. The first test
 * parses a fixed listing, in which each header line names a mapping and the counter lines after it
 * belong to that mapping, and compares every bucket in bytes. The second reads the running process
 * and can only check that the figures are plausible.
 */
using Torvane.Platform.Device;

namespace Torvane.Platform.Tests.Device;

public class ResidentMemoryTests
{
    // A cut of a real smaps file: one mapping of each kind, with the counters that follow a header.
    private const string Smaps = """
        55d0c0a00000-55d0c4a00000 rw-p 00000000 00:00 0                          [heap]
        Size:              65536 kB
        Rss:               65000 kB
        Pss:               65000 kB
        VmFlags: rd wr mr mw me ac sd
        7f6642800000-7f6643281000 rw-p 00000000 00:00 0 
        Size:              10756 kB
        Rss:               10000 kB
        7f1d00000000-7f1d03600000 r-xp 00000000 08:01 1234                       /usr/lib/x86_64-linux-gnu/libLLVM-15.so.1
        Rss:               50000 kB
        7f1d10000000-7f1d10800000 r-xp 00000000 08:01 1235                       /usr/lib/x86_64-linux-gnu/dri/swrast_dri.so
        Rss:                8000 kB
        7f1d20000000-7f1d20100000 r--p 00000000 08:01 1236                       /usr/share/dotnet/shared/Microsoft.NETCore.App/10.0.12/System.Private.CoreLib.dll
        Rss:               12000 kB
        Shared_Clean:      12000 kB
        7f1d30000000-7f1d30c00000 rw-s 00000000 00:01 77                         /memfd:doublemapper (deleted)
        Rss:                3000 kB
        7f1d40000000-7f1d40400000 rw-s 00000000 00:01 78                         /SYSV00000000 (deleted)
        Rss:                3600 kB
        7ffc1e000000-7ffc1e021000 rw-p 00000000 00:00 0                          [stack]
        Rss:                 100 kB
        garbage line
        Rss: not-a-number kB
        """;

    [Fact]
    public void Each_mapping_is_counted_once_under_its_holder()
    {
        // Only the Rss counters add up: Size, Pss and Shared_Clean would inflate the sums if they
        // were counted. The malformed lines at the end must be skipped without an exception and
        // without disturbing the 100 kB of the stack above them.
        var m = ResidentMemory.Parse(Smaps.Split('\n'));
        const long kb = 1024;
        Assert.Equal(65000 * kb, m.NativeHeap);
        Assert.Equal(10000 * kb, m.Anonymous);
        // Two mappings fall under the driver, the LLVM library with 50000 kB and the file in the
        // dri folder with 8000 kB.
        Assert.Equal(58000 * kb, m.GraphicsDriver);
        Assert.Equal(12000 * kb, m.Code);
        // The doublemapper memfd gives 3000 kB and the SYSV segment 3600 kB.
        Assert.Equal(6600 * kb, m.Shared);
        Assert.Equal(100 * kb, m.Other);
        Assert.Equal((65000 + 10000 + 58000 + 12000 + 6600 + 100) * kb, m.Total);
    }

    [Fact]
    public void This_process_reads_its_own_memory()
    {
        if (!OperatingSystem.IsLinux()) return;
        var m = ProcessMemory.Resident();
        Assert.NotNull(m);
        Assert.True(m!.Code > 0 && m.Anonymous > 0);
        // The peak is read after the current figure and allowed ten percent of slack, as the two
        // readings need not agree exactly.
        Assert.True(m.Total <= ProcessMemory.PeakResidentBytes() * 11 / 10, "what is resident now is within the peak");
    }
}
