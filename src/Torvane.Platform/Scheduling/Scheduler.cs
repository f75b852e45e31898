using Torvane.Platform.Scene;

namespace Torvane.Platform.Scheduling;

/// <summary>
/// Named delayed and repeating calls. A call belongs to a component and is keyed by its method
/// (the delegate's target and method), so it can be cancelled one by one or all at once. Calls run
/// in scaled time after the frame updates: at time scale 0 they hold, and they resume after.
/// Deactivating the owner's object does not cancel its calls; destroying the owner does.
/// </summary>
public sealed class Scheduler
{
    private struct Entry
    {
        public Behaviour Owner;
        public Action Method;
        public double Due;
        public float Period;
        public bool Live;
    }

    private readonly Engine _engine;
    private readonly List<Entry> _entries = new();
    private readonly List<Entry> _incoming = new();
    private bool _running;

    internal Scheduler(Engine engine) => _engine = engine;

    /// <summary>Pending calls, for diagnostics.</summary>
    public int Count
    {
        get
        {
            int n = _incoming.Count;
            foreach (var e in _entries) if (e.Live) n++;
            return n;
        }
    }

    /// <summary>Schedules <paramref name="method"/> after <paramref name="delay"/> s; a period above 0 repeats it.</summary>
    /// <param name="owner">The component the call belongs to; its destruction drops the call.</param>
    /// <param name="method">The method to call; with its target it is the call's key.</param>
    /// <param name="delay">Scaled seconds until the first call; negative or not finite counts as 0.</param>
    /// <param name="period">Scaled seconds between repeats; 0, negative or not finite calls once.</param>
    /// <exception cref="ArgumentNullException"><paramref name="method"/> is null.</exception>
    public void Schedule(Behaviour owner, Action method, float delay, float period)
    {
        ArgumentNullException.ThrowIfNull(method);
        var e = new Entry
        {
            Owner = owner,
            Method = method,
            Due = _engine.Time.SinceStart + Math.Max(0f, float.IsFinite(delay) ? delay : 0f),
            Period = period > 0f && float.IsFinite(period) ? period : -1f,
            Live = true,
        };
        (_running ? _incoming : _entries).Add(e);
    }

    /// <summary>Cancels every pending call of <paramref name="method"/> owned by
    /// <paramref name="owner"/>.</summary>
    public void Cancel(Behaviour owner, Action method) => Kill(owner, method);

    /// <summary>Cancels every pending call owned by <paramref name="owner"/>.</summary>
    public void CancelAll(Behaviour owner) => Kill(owner, null);

    /// <summary>True when a call of <paramref name="method"/> owned by <paramref name="owner"/> is
    /// pending.</summary>
    public bool IsScheduled(Behaviour owner, Action method) => Find(owner, method);

    /// <summary>True when any call owned by <paramref name="owner"/> is pending.</summary>
    public bool IsAnyScheduled(Behaviour owner) => Find(owner, null);

    private bool Find(Behaviour owner, Action? method)
    {
        foreach (var list in (ReadOnlySpan<List<Entry>>)[_entries, _incoming])
        {
            foreach (var e in list)
            {
                if (e.Live && e.Owner == owner && (method == null || e.Method.Equals(method))) return true;
            }
        }
        return false;
    }

    private void Kill(Behaviour owner, Action? method)
    {
        foreach (var list in (ReadOnlySpan<List<Entry>>)[_entries, _incoming])
        {
            for (int i = 0; i < list.Count; i++)
            {
                var e = list[i];
                if (e.Live && e.Owner == owner && (method == null || e.Method.Equals(method)))
                {
                    e.Live = false;
                    list[i] = e;
                }
            }
        }
    }

    /// <summary>Runs every call that is due (once per frame, by the engine).</summary>
    internal void Run()
    {
        double now = _engine.Time.SinceStart;
        _running = true;
        try
        {
            for (int i = 0; i < _entries.Count; i++)
            {
                var e = _entries[i];
                int fired = 0;
                while (e.Live && e.Due <= now + 1e-9 && fired < 64)
                {
                    if (e.Owner.IsDestroyed) { e.Live = false; break; }
                    if (e.Period > 0f) e.Due += e.Period; else e.Live = false;
                    _entries[i] = e;
                    fired++;
                    _engine.Guard(e.Owner, e.Method);
                    // The call may have cancelled itself (or everything on its owner).
                    if (!_entries[i].Live) { e.Live = false; break; }
                }
                _entries[i] = e;
            }
        }
        finally
        {
            _running = false;
        }
        _entries.RemoveAll(static e => !e.Live);
        if (_incoming.Count > 0)
        {
            _entries.AddRange(_incoming);
            _incoming.Clear();
        }
    }

    internal void Forget(Behaviour owner) => Kill(owner, null);
}
