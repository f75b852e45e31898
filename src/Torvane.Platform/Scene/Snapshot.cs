using System.Buffers;

namespace Torvane.Platform.Scene;

/// <summary>
/// A copy of a list to walk while callbacks may change the list (an enable that adds a component, a
/// destroy that removes a child), in an array rented from the shared pool and given back (cleared) on
/// <see cref="Dispose"/>, so walking a copy allocates nothing once the pool has its arrays.
/// </summary>
internal ref struct Snapshot<T>
{
    private readonly T[] _array;
    private readonly int _count;

    public Snapshot(List<T> list)
    {
        _count = list.Count;
        _array = _count == 0 ? [] : ArrayPool<T>.Shared.Rent(_count);
        list.CopyTo(_array);
    }

    public readonly ReadOnlySpan<T> Items => _array.AsSpan(0, _count);

    public readonly void Dispose()
    {
        if (_array.Length > 0) ArrayPool<T>.Shared.Return(_array, clearArray: true);
    }
}
