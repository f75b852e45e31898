/*
 * Times preference flushes, then frames over 1000 components that only count. One engine on a
 * scratch folder serves both in turn, so the flushes are timed before those objects exist. The
 * figures return as a finished list, not lazily.
 */
using Torvane.Platform;
using Torvane.Platform.Hosting;
using Torvane.Platform.Logging;
using Torvane.Platform.Scene;

namespace Torvane.Bench;

/// <summary>Preference flushes and the cost of a frame full of idle components.</summary>
public static class CoreBench
{
    /// <summary>A component with an update that does almost nothing.</summary>
    private sealed class Idle : Behaviour
    {
        public int Frames;

        protected override void OnFrame() => Frames++;
    }

    public static IEnumerable<(string, double)> Run()
    {
        string dir = BenchCommand.ScratchDirectory();
        try
        {
            using var engine = new Engine(new EngineOptions { DataDirectory = dir, Log = new Log { ToConsole = false } });
            // Stored and flushed once up front, so the clean timing starts with no change pending.
            engine.Prefs.SetInt("bench", 0);
            engine.Prefs.Flush();
            double clean = BenchCommand.MedianNanoseconds(engine.Prefs.Flush, 1_000_000);
            int n = 0;
            // Each call stores a new number, so every timed flush follows a changed value.
            double dirty = BenchCommand.MedianNanoseconds(() =>
            {
                engine.Prefs.SetInt("bench", ++n);
                engine.Prefs.Flush();
            }, 50, 5) / 1000.0;

            for (int i = 0; i < 1000; i++) engine.CreateObject("Idle" + i).AddComponent<Idle>();
            HeadlessHost.Frames(engine, 300);
            double frame = BenchCommand.MedianNanoseconds(() => engine.Frame(HeadlessHost.FrameSeconds), 500) / 1000.0;

            HeadlessHost.Frames(engine, 100);
            // Counts this thread's allocations only; the whole-number division drops fractions, so
            // 250 bytes over 100 frames gives 2.
            long before = GC.GetAllocatedBytesForCurrentThread();
            HeadlessHost.Frames(engine, 100);
            long allocated = (GC.GetAllocatedBytesForCurrentThread() - before) / 100;

            return
            [
                ("flush_clean_ns", Math.Round(clean, 2)),
                ("flush_dirty_us", Math.Round(dirty, 1)),
                ("frame_1000_idle_us", Math.Round(frame, 2)),
                ("frame_alloc_bytes", allocated),
            ];
        }
        finally
        {
            // The engine's using scope ends inside the try, so it is disposed before its folder is
            // deleted.
            BenchCommand.RemoveScratch(dir);
        }
    }
}
