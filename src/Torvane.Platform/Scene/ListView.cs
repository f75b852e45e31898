using System.Collections;

namespace Torvane.Platform.Scene;

/// <summary>
/// A read-only view of one of the engine's lists (an object's children or components, the scene's
/// roots). <c>foreach</c> over it walks the list with the list's own struct enumerator, so it allocates
/// nothing; LINQ and other <see cref="IEnumerable{T}"/> callers work as on any read-only list. The view
/// follows the list: what is added or removed later shows through it, and changing the list while a
/// <c>foreach</c> walks it throws <see cref="InvalidOperationException"/> as a list does.
/// </summary>
/// <typeparam name="T">The element type.</typeparam>
public readonly struct ListView<T> : IReadOnlyList<T>
{
    private readonly List<T> _list;

    internal ListView(List<T> list) => _list = list;

    /// <summary>The number of elements.</summary>
    public int Count => _list.Count;

    /// <summary>The element at <paramref name="index"/>.</summary>
    /// <exception cref="ArgumentOutOfRangeException"><paramref name="index"/> is not between 0 and <see cref="Count"/> - 1.</exception>
    public T this[int index] => _list[index];

    /// <summary>The list's own enumerator, a struct: a <c>foreach</c> allocates nothing.</summary>
    public List<T>.Enumerator GetEnumerator() => _list.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _list.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _list.GetEnumerator();

    /// <summary>The elements copied into a new array (a snapshot to walk while the list may change).</summary>
    public T[] ToArray() => _list.ToArray();
}
