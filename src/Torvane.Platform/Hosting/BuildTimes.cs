using System.Diagnostics;
using System.Runtime;

namespace Torvane.Platform.Hosting;

/// <summary>
/// Where the wall time of building things goes (a scene, a level's map, its bike): named parts that
/// the builders measure and a benchmark prints. Off by default, when a measurement costs one test of
/// <see cref="Enabled"/>; one instance per engine (<see cref="Of"/>). Parts may nest ("map" holds
/// "map.objects"); each keeps its own total. Only the thread that builds (the main thread) measures.
/// </summary>
public sealed class BuildTimes
{
    private readonly List<BuildTime> _parts = new();

    /// <summary>The build times of <paramref name="engine"/>, made on first use (off).</summary>
    /// <exception cref="ArgumentNullException"><paramref name="engine"/> is null.</exception>
    public static BuildTimes Of(Engine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        return engine.Statics<BuildTimes>();
    }

    /// <summary>Whether <see cref="Measure"/> records anything (default false).</summary>
    public bool Enabled { get; set; }

    /// <summary>Every part measured since the last <see cref="Clear"/>, in the order each was first measured.</summary>
    public IReadOnlyList<BuildTime> Parts => _parts;

    /// <summary>Forgets every part measured so far.</summary>
    public void Clear() => _parts.Clear();

    /// <summary>
    /// Starts measuring <paramref name="part"/>; disposing the result adds the wall time since then (and the
    /// time the JIT compiler took and the bytes allocated on this thread in it) to the part's total. Does
    /// nothing while off.
    /// </summary>
    /// <param name="part">The part's name, for example "map.objects".</param>
    public Measurement Measure(string part) => Enabled ? new Measurement(this, part) : default;

    private void Add(string part, long ticks, TimeSpan jit, long bytes)
    {
        double ms = ticks * 1000.0 / Stopwatch.Frequency;
        for (int i = 0; i < _parts.Count; i++)
        {
            if (_parts[i].Part != part) continue;
            var p = _parts[i];
            _parts[i] = new BuildTime(part, p.Milliseconds + ms, p.JitMilliseconds + jit.TotalMilliseconds, p.Count + 1, p.Bytes + bytes);
            return;
        }
        _parts.Add(new BuildTime(part, ms, jit.TotalMilliseconds, 1, bytes));
    }

    /// <summary>A part being measured; <see cref="Dispose"/> ends it. The default value measures nothing.</summary>
    public readonly struct Measurement : IDisposable
    {
        private readonly BuildTimes? _owner;
        private readonly string _part;
        private readonly long _start;
        private readonly TimeSpan _jitStart;
        private readonly long _bytesStart;

        internal Measurement(BuildTimes owner, string part)
        {
            _owner = owner;
            _part = part;
            _jitStart = JitInfo.GetCompilationTime(currentThread: true);
            _bytesStart = GC.GetAllocatedBytesForCurrentThread();
            _start = Stopwatch.GetTimestamp();
        }

        /// <summary>Adds the time since the start to the part (nothing for the default value).</summary>
        public void Dispose()
        {
            if (_owner == null) return;
            long ticks = Stopwatch.GetTimestamp() - _start;
            _owner.Add(_part, ticks, JitInfo.GetCompilationTime(currentThread: true) - _jitStart, GC.GetAllocatedBytesForCurrentThread() - _bytesStart);
        }
    }
}

/// <summary>The total of one measured part of a build.</summary>
/// <param name="Part">The part's name.</param>
/// <param name="Milliseconds">Wall time spent in it, milliseconds (all its measurements together).</param>
/// <param name="JitMilliseconds">Of that, the time the JIT compiler took on the building thread, milliseconds.</param>
/// <param name="Count">How many times it was measured.</param>
/// <param name="Bytes">Bytes allocated on the building thread in it.</param>
public readonly record struct BuildTime(string Part, double Milliseconds, double JitMilliseconds, int Count, long Bytes = 0);
