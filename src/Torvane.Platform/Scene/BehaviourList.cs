namespace Torvane.Platform.Scene;

/// <summary>
/// The components registered for one hook. Safe to change while it is being walked: removed
/// entries leave a hole that is closed after the walk, added ones run from the next walk on.
/// </summary>
internal sealed class BehaviourList
{
    private readonly List<Behaviour?> _items = new();
    private int _walking;
    private bool _holes;

    public int Count => _items.Count;

    public void Add(Behaviour b) => _items.Add(b);

    public void Remove(Behaviour b)
    {
        int i = _items.IndexOf(b);
        if (i < 0) return;
        if (_walking > 0)
        {
            _items[i] = null;
            _holes = true;
        }
        else
        {
            _items.RemoveAt(i);
        }
    }

    public void Walk(Engine engine, string hook, Action<Behaviour> call)
    {
        _walking++;
        try
        {
            int n = _items.Count;
            for (int i = 0; i < n; i++)
            {
                var b = _items[i];
                if (b == null || !b.Running) continue;
                engine.Guard(b, hook, call);
            }
        }
        finally
        {
            _walking--;
            if (_walking == 0 && _holes)
            {
                _items.RemoveAll(static x => x == null);
                _holes = false;
            }
        }
    }

    public void CopyTo(List<Behaviour> into)
    {
        foreach (var b in _items)
        {
            if (b != null) into.Add(b);
        }
    }
}
