using System.Collections;
using Torvane.Platform.Scene;

namespace Torvane.Platform.Scheduling;

/// <summary>A running timed sequence; <see cref="IsRunning"/> turns false when it ends or is stopped.</summary>
public sealed class Sequence : IWait
{
    internal Sequence(Behaviour owner, IEnumerator routine)
    {
        Owner = owner;
        Stack.Push(routine);
    }

    /// <summary>The component that runs the sequence; disabling it stops the sequence.</summary>
    public Behaviour Owner { get; }

    /// <summary>True until the sequence ends or is stopped.</summary>
    public bool IsRunning { get; internal set; } = true;

    internal Stack<IEnumerator> Stack { get; } = new();

    internal object? Current { get; set; }

    /// <summary>A sequence may wait for another one to end.</summary>
    public bool IsOver(Engine engine) => !IsRunning;
}

/// <summary>
/// Runs timed sequences: iterator methods that yield waits (<see cref="Wait"/>), null for the
/// next frame, another iterator (run to its end first) or any <see cref="IWait"/> such as a scene
/// load. A sequence runs to its first yield when started and then once per frame after updates.
/// It stops when its owner is disabled or destroyed.
/// </summary>
public sealed class Sequencer
{
    private readonly Engine _engine;
    private readonly List<Sequence> _running = new();

    internal Sequencer(Engine engine) => _engine = engine;

    /// <summary>Sequences held, running or ended this frame.</summary>
    public int Count => _running.Count;

    /// <summary>Starts <paramref name="routine"/> for <paramref name="owner"/>: it runs to its first yield
    /// at once, then once per frame after the updates.</summary>
    /// <returns>The sequence; already stopped (with a warning) when the owner is not running.</returns>
    /// <exception cref="ArgumentNullException"><paramref name="routine"/> is null.</exception>
    public Sequence Start(Behaviour owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var s = new Sequence(owner, routine);
        if (!owner.IsActiveAndEnabled)
        {
            _engine.Log.Warning($"Sequence not started: {owner.GetType().Name} on '{owner.Object.Name}' is inactive.");
            s.IsRunning = false;
            return s;
        }
        _running.Add(s);
        Advance(s);
        return s;
    }

    /// <summary>Stops <paramref name="s"/> before its next step; <c>null</c> is ignored.</summary>
    public void Stop(Sequence? s)
    {
        if (s != null) s.IsRunning = false;
    }

    /// <summary>Stops every sequence of <paramref name="owner"/>.</summary>
    public void StopAll(Behaviour owner)
    {
        foreach (var s in _running)
        {
            if (s.Owner == owner) s.IsRunning = false;
        }
    }

    internal void Run()
    {
        int n = _running.Count;
        for (int i = 0; i < n; i++)
        {
            var s = _running[i];
            if (!s.IsRunning) continue;
            if (s.Current is IWait w && !w.IsOver(_engine)) continue;
            Advance(s);
        }
        _running.RemoveAll(static s => !s.IsRunning);
    }

    private void Advance(Sequence s)
    {
        while (s.IsRunning)
        {
            var top = s.Stack.Peek();
            bool more;
            try
            {
                more = top.MoveNext();
            }
            catch (Exception e)
            {
                _engine.Log.Error($"{s.Owner.GetType().Name} sequence failed: {e}");
                s.IsRunning = false;
                return;
            }
            if (!more)
            {
                s.Stack.Pop();
                if (s.Stack.Count == 0) { s.IsRunning = false; return; }
                continue;
            }
            var yielded = top.Current;
            if (yielded is IEnumerator nested)
            {
                s.Stack.Push(nested);
                continue;
            }
            s.Current = yielded;
            // Start the wait's clock now; a wait that is already over still lasts until the next frame.
            if (yielded is IWait wait) wait.IsOver(_engine);
            return;
        }
    }
}
