using System.Runtime.CompilerServices;
using Torvane.Game;
using Torvane.Game.Level;
using Torvane.Platform;
using Torvane.Platform.Desktop;
using Torvane.Platform.Device;
using Torvane.Platform.Logging;

namespace Torvane.Bench;

/// <summary>
/// `torvane bench memory`: what a window run of a level holds in memory, as
/// <c>--level N --mode time --autopilot</c> plays it (1280 x 720, every layer, paced as the game paces
/// itself), in a process that has done nothing else, to the level's end (the finish, with the best
/// run's replay written as a first finish writes it, or the time running out; at most
/// <see cref="LongestRide"/> seconds), or for <c>--seconds N</c> of riding with the HUD up. It prints the peak resident memory (<c>peak_resident_mb</c>, VmHWM: the figure the
/// game logs at exit) and what is resident at the end, by holder: the C allocator's heap, anonymous
/// mappings (the managed heap among them), the graphics driver's files, the other files (runtime,
/// assemblies, libraries), shared memory; then the managed heap's size and committed memory at its
/// last collection, and what the renderer and the UI hold on the GPU side (which a software OpenGL
/// driver keeps in this process's memory too). Without <c>--level</c> it rides <see cref="HeaviestLevel"/>.
/// </summary>
public static class MemoryBench
{
    /// <summary>
    /// The level whose window run holds the most memory: each level's peak measured in a process of its own
    /// (levels 13-19 within a few megabytes; 15 ahead, through the driver's shader variants of its course).
    /// </summary>
    public const int HeaviestLevel = 15;

    /// <summary>Seconds of riding at most when no <c>--seconds</c> is given.</summary>
    public const double LongestRide = 420;

    /// <summary>Seconds the result panel is shown before the figures are read.</summary>
    private const double AfterTheEnd = 3;

    [ModuleInitializer]
    internal static void Register() => BenchCommand.Register("memory", Run);

    public static IEnumerable<(string, double)> Run(CommandLine cl)
    {
        int level = cl.Level ?? HeaviestLevel;
        string dir = BenchCommand.ScratchDirectory();
        var figures = new List<(string, double)> { ("level", level) };
        try
        {
            using var engine = new Engine(new EngineOptions { DataDirectory = dir, Log = new Log { ToConsole = false }, Headless = false, PersistPreferences = true, Seed = cl.Seed });
            var host = BenchCommand.OpenWindow(engine, "memory");
            using (host)
            {
                GameSetup.Install(engine, new GameLaunch { Level = level, Mode = 1, Bike = 11, Autopilot = true });
                BikeUIController? ride = null;
                for (int i = 0; i < 100_000 && (ride = engine.FindComponent<BikeUIController>()) is not { InitBool: true }; i++) host.RunFrame();
                double until = engine.Time.UnscaledSinceStart + (cl.Seconds ?? LongestRide);
                while (engine.Time.UnscaledSinceStart < until && !engine.App.QuitRequested && (cl.Seconds != null || ride?.Result == "quit")) host.RunFrame();
                double shown = engine.Time.UnscaledSinceStart + (cl.Seconds == null ? AfterTheEnd : 0);
                while (engine.Time.UnscaledSinceStart < shown && !engine.App.QuitRequested) host.RunFrame();
                figures.Add(("ride_s", Math.Round(ride?.RideSeconds ?? 0, 1)));
                if (cl.Screenshot != null) { host.RequestScreenshot(cl.Screenshot, null); host.DrawFrame(); }
                figures.Add(("peak_resident_mb", Megabytes(ProcessMemory.PeakResidentBytes())));
                if (ProcessMemory.Resident() is { } resident)
                {
                    figures.Add(("resident_mb", Megabytes(resident.Total)));
                    figures.Add(("native_heap_mb", Megabytes(resident.NativeHeap)));
                    figures.Add(("anonymous_mb", Megabytes(resident.Anonymous)));
                    figures.Add(("graphics_driver_mb", Megabytes(resident.GraphicsDriver)));
                    figures.Add(("code_mb", Megabytes(resident.Code)));
                    figures.Add(("shared_mb", Megabytes(resident.Shared)));
                    figures.Add(("stacks_other_mb", Megabytes(resident.Other)));
                }
                var gc = GC.GetGCMemoryInfo(GCKind.Any);
                figures.Add(("gc_heap_mb", Megabytes(gc.HeapSizeBytes)));
                figures.Add(("gc_committed_mb", Megabytes(gc.TotalCommittedBytes)));
                // Generations 0-2, then the large and the pinned object heaps.
                var generations = gc.GenerationInfo;
                if (generations.Length > 3) figures.Add(("gc_large_objects_mb", Megabytes(generations[3].SizeAfterBytes)));
                figures.Add(("gc_count", GC.CollectionCount(0)));
                var gpu = host.Scene.Memory;
                figures.Add(("textures", gpu.Textures));
                figures.Add(("texture_mb", Megabytes(gpu.TextureBytes)));
                figures.Add(("geometries", gpu.Geometries));
                figures.Add(("geometry_mb", Megabytes(gpu.GeometryBytes)));
                figures.Add(("shadow_map_mb", Megabytes(gpu.ShadowMapBytes)));
                figures.Add(("instance_buffer_mb", Megabytes(gpu.InstanceBytes)));
                if (host.Layers.OfType<Platform.Desktop.Ui.UiLayer>().FirstOrDefault() is { } ui) figures.Add(("ui_atlas_mb", Megabytes(ui.AtlasBytes)));
            }
        }
        finally
        {
            BenchCommand.RemoveScratch(dir);
        }
        return figures;
    }

    private static double Megabytes(long bytes) => Math.Round(bytes / (1024.0 * 1024.0), 1);
}
