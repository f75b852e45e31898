using System.Runtime;

namespace Torvane.Platform.Scenes;

/// <summary>
/// A scene is built without garbage collections, in an engine whose options ask for it
/// (<see cref="EngineOptions.BuildScenesWithoutCollections"/>: the game and its benchmarks, one engine per process). The young generation's budget is kept small (frames allocate
/// nothing), so the tens of megabytes a level's building allocates would otherwise stop it for a collection every
/// couple of megabytes, each copying the scene built so far. Instead the collector is asked up front for room for
/// the whole build (it collects at the scene change, where the previous scene has just been let go); what
/// the build leaves behind is collected at the next collection (the window host makes one right after a load,
/// before the first drawing). The room is one per process: a build that finds it taken (another engine building
/// at the same time) builds as before, and one that allocates beyond it simply meets collections again.
/// </summary>
internal static class BuildWindow
{
    /// <summary>Bytes a build may allocate, on every thread together, without a collection.</summary>
    internal const long RoomBytes = 48L << 20;

    private static readonly object Gate = new();
    private static bool _held;

    /// <summary>Asks for the room; true when this build holds it and must <see cref="Close"/> it.</summary>
    public static bool Open()
    {
        lock (Gate)
        {
            if (_held || GCSettings.LatencyMode == GCLatencyMode.NoGCRegion) return false;
            try
            {
                _held = GC.TryStartNoGCRegion(RoomBytes, disallowFullBlockingGC: true);
            }
            catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException)
            {
                _held = false;
            }
            return _held;
        }
    }

    /// <summary>Gives the room back (nothing to give when the build outgrew it and a collection ended it).</summary>
    public static void Close()
    {
        lock (Gate)
        {
            _held = false;
            if (GCSettings.LatencyMode != GCLatencyMode.NoGCRegion) return;
            try
            {
                GC.EndNoGCRegion();
            }
            catch (InvalidOperationException)
            {
                // A collection came in between (the build allocated beyond the room): nothing is held any more.
            }
        }
    }
}
