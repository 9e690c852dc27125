using System.Collections;

namespace Tidemech.Platform.Physics;

/// <summary>
/// A list whose items know their place in it, so that an item leaves in constant time: the last
/// item takes its place. The order is therefore not kept. An item is in at most one such list;
/// its <see cref="IIndexedItem.Index"/> is -1 while it is in none.
/// </summary>
internal sealed class IndexedList<T> : IReadOnlyList<T>
    where T : class, IIndexedItem
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    /// <summary>Makes room for <paramref name="capacity"/> items, so adding up to that many allocates nothing.</summary>
    public void EnsureCapacity(int capacity) => _items.EnsureCapacity(capacity);

    public void Add(T item)
    {
        item.Index = _items.Count;
        _items.Add(item);
    }

    public void Remove(T item)
    {
        int last = _items.Count - 1;
        T moved = _items[last];
        _items[item.Index] = moved;
        moved.Index = item.Index;
        _items.RemoveAt(last);
        item.Index = -1;
    }

    public List<T>.Enumerator GetEnumerator() => _items.GetEnumerator();

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => _items.GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => _items.GetEnumerator();
}
