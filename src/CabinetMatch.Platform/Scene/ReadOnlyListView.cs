using System.Collections;

namespace CabinetMatch.Platform.Scene;

/// <summary>A read-only view of an engine list; <c>foreach</c> over it allocates nothing.</summary>
public readonly struct ReadOnlyListView<T> : IReadOnlyList<T>
{
    private readonly List<T> _items;

    internal ReadOnlyListView(List<T> items) => _items = items;

    /// <summary>Number of items.</summary>
    public int Count => _items.Count;

    /// <summary>The item at <paramref name="index"/>.</summary>
    public T this[int index] => _items[index];

    /// <summary>True when the list holds <paramref name="item"/>.</summary>
    public bool Contains(T item) => _items.Contains(item);

    /// <summary>The position of <paramref name="item"/>, or -1.</summary>
    public int IndexOf(T item) => _items.IndexOf(item);

    /// <summary>A struct enumerator, so iterating costs no allocation.</summary>
    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
