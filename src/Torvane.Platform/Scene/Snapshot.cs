namespace Torvane.Platform.Scene;

/// <summary>
/// A copy of a list to walk while callbacks may change the list (an enable that adds a component, a
/// destroy that removes a child), in an array taken from a pool of this thread and given back (cleared) on
/// <see cref="Dispose"/>, so walking a copy allocates nothing once the pool has arrays of the size. The pool is
/// the engine's own, not the shared array pool, which lets arrays go when the collector is under pressure: a
/// walk then would allocate again, at a moment no one can foresee.
/// </summary>
internal ref struct Snapshot<T> where T : class
{
    [ThreadStatic] private static Stack<T[]>? t_free;

    private readonly T[] _array;
    private readonly int _count;

    public Snapshot(List<T> list)
    {
        _count = list.Count;
        _array = _count == 0 ? [] : Rent(_count);
        list.CopyTo(_array);
    }

    public readonly ReadOnlySpan<T> Items => _array.AsSpan(0, _count);

    public readonly void Dispose()
    {
        if (_array.Length == 0) return;
        Array.Clear(_array, 0, _count);
        (t_free ??= new Stack<T[]>(8)).Push(_array);
    }

    private static T[] Rent(int count)
    {
        var free = t_free;
        // Walks nest (a subtree within a subtree), so the arrays come back in the order they went: the top one
        // is the last given back, the one a walk at this depth used before.
        if (free != null && free.Count > 0 && free.Peek().Length >= count) return free.Pop();
        if (free != null && free.Count > 0 && free.Peek().Length < count) free.Pop();
        return new T[Math.Max(16, count * 2)];
    }
}
