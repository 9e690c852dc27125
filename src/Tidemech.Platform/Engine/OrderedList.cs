using System.Collections;

namespace Tidemech.Platform.Engine;

/// <summary>
/// A list of scene items in the order they were added, each added with a number larger than the
/// last one's. Guarantees:
/// <list type="bullet">
/// <item>Order: items stay in the order they were added.</item>
/// <item>Finding: an item is found by its number, halving over the numbers alone, which are held
/// in an array of their own; the halving reads a few cache lines of that array, never the items it
/// passes (each a read of an object elsewhere in memory).</item>
/// <item>Taking out: an item taken out leaves a hole (a null in <see cref="Slots"/>), so a few
/// taken out cost a few halvings, not a move of everything behind them. The holes are closed up a
/// bounded stretch at a time by <see cref="CloseSomeHoles"/> (called where no pass is reading the
/// slots, once a frame): a sweep from the first hole gathers the holes it passes and takes them
/// out at the end; holes made where it has passed wait for the next sweep, so each sweep ends. All
/// at once by <see cref="RemoveAll"/>, by <see cref="Insert"/> and by reading an item by its place.</item>
/// <item>Passes: a pass over <see cref="Slots"/> sees every item in place while items are taken
/// out or added, even if the list grows into new arrays meanwhile (it goes on reading the array it
/// was given); items added meanwhile are not in it.</item>
/// <item>Room: adding within <see cref="EnsureCapacity"/>'s room (holes not yet closed count as
/// taken) allocates nothing; nothing else ever does.</item>
/// </list>
/// </summary>
internal sealed class OrderedList<T> : IReadOnlyList<T>
    where T : class
{
    private T?[] _items = [];
    private long[] _keys = [];
    private int _count;
    private int _holes;

    // The first hole the running sweep (if any) will not reach, or none.
    private int _nextSweepFrom = None;

    // The running sweep: the holes it gathered lie from _gathered up to _read.
    private bool _sweeping;
    private int _gathered;
    private int _read;

    private const int None = int.MaxValue;

    /// <summary>The items in the list, holes left out.</summary>
    public int Count => _count - _holes;

    /// <summary>The item at a place among the items, holes left out (the holes are closed first).</summary>
    public T this[int index]
    {
        get
        {
            CloseHoles();
            return (uint)index < (uint)_count ? _items[index]! : throw new ArgumentOutOfRangeException(nameof(index));
        }
    }

    /// <summary>The items as they stand now, with a null where one was taken out and the hole not yet closed.</summary>
    public ReadOnlySpan<T?> Slots => _items.AsSpan(0, _count);

    /// <summary>Adds an item at the end; its number must be larger than every number in the list.</summary>
    public void Add(T item, long key)
    {
        if (_count > 0 && key <= _keys[_count - 1])
        {
            throw new ArgumentException($"Numbers must grow: {key} after {_keys[_count - 1]}.", nameof(key));
        }

        if (_count == _items.Length)
        {
            Grow(_count + 1);
        }

        _items[_count] = item;
        _keys[_count] = key;
        _count++;
    }

    /// <summary>
    /// Puts an item in its place by its number, which must not be in the list yet; the holes are
    /// closed first. For the rare item that comes back with its old number: adding at the end is the way.
    /// </summary>
    public void Insert(T item, long key)
    {
        CloseHoles();
        int at = FirstAtLeast(key);
        if (at < _count && _keys[at] == key)
        {
            throw new ArgumentException($"Number {key} is in the list already.", nameof(key));
        }

        if (_count == _items.Length)
        {
            Grow(_count + 1);
        }

        Array.Copy(_items, at, _items, at + 1, _count - at);
        Array.Copy(_keys, at, _keys, at + 1, _count - at);
        _items[at] = item;
        _keys[at] = key;
        _count++;
    }

    /// <summary>Makes room for this many items in all, besides the holes not yet closed.</summary>
    public void EnsureCapacity(int capacity)
    {
        if (capacity + _holes > _items.Length)
        {
            Grow(capacity + _holes);
        }
    }

    /// <summary>Takes out the item added with this number, leaving a hole; false when it is not in the list.</summary>
    public bool Remove(T item, long key)
    {
        int at = FirstAtLeast(key);
        if (at >= _count || !ReferenceEquals(_items[at], item))
        {
            return false;
        }

        _items[at] = null;
        _holes++;
        if (!_sweeping || at < _gathered)
        {
            _nextSweepFrom = Math.Min(_nextSweepFrom, at);
        }

        return true;
    }

    /// <summary>
    /// Moves up to <paramref name="budget"/> items from behind the sweep's holes into them, in
    /// order, starting a sweep at the first hole when none runs; once the sweep reaches the end
    /// the holes it gathered leave the list.
    /// </summary>
    public void CloseSomeHoles(int budget)
    {
        if (!_sweeping)
        {
            if (_nextSweepFrom == None)
            {
                return;
            }

            _sweeping = true;
            _gathered = _read = _nextSweepFrom;
            _nextSweepFrom = None;
        }

        int write = _gathered;
        int read = _read;
        for (int moved = 0; read < _count && moved < budget; read++)
        {
            T? item = _items[read];
            if (item != null)
            {
                _items[write] = item;
                _keys[write] = _keys[read];
                write++;
                moved++;
            }
        }

        Array.Clear(_items, write, read - write);
        if (read == _count)
        {
            _holes -= _count - write;
            _count = write;
            _sweeping = false;
            return;
        }

        // The gathered holes take the last moved item's number, so the numbers still never fall
        // and a search for that item finds it ahead of them.
        if (write > 0)
        {
            Array.Fill(_keys, _keys[write - 1], write, read - write);
        }

        _gathered = write;
        _read = read;
    }

    /// <summary>Takes out every item that matches, closing up all holes, in one pass; returns how many matched.</summary>
    public int RemoveAll(Predicate<T> match)
    {
        int before = Count;
        Compact(match);
        return before - _count;
    }

    public Enumerator GetEnumerator() => new(this);

    IEnumerator<T> IEnumerable<T>.GetEnumerator() => GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    // The first place whose number is at least the key: where an item added with it sits, ahead
    // of any holes that took its number.
    private int FirstAtLeast(long key)
    {
        int lo = 0;
        int hi = _count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (_keys[mid] < key)
            {
                lo = mid + 1;
            }
            else
            {
                hi = mid;
            }
        }

        return lo;
    }

    private void CloseHoles()
    {
        if (_holes > 0)
        {
            Compact(null);
        }
    }

    private void Compact(Predicate<T>? match)
    {
        int write = 0;
        for (int read = 0; read < _count; read++)
        {
            T? item = _items[read];
            if (item != null && (match == null || !match(item)))
            {
                _items[write] = item;
                _keys[write] = _keys[read];
                write++;
            }
        }

        Array.Clear(_items, write, _count - write);
        _count = write;
        ForgetHoles();
    }

    private void ForgetHoles()
    {
        _holes = 0;
        _sweeping = false;
        _nextSweepFrom = None;
    }

    // New arrays, so a pass reading the old ones is left as it was.
    private void Grow(int capacity)
    {
        int grown = Math.Max(capacity, Math.Max(4, _items.Length * 2));
        var items = new T?[grown];
        var keys = new long[grown];
        Array.Copy(_items, items, _count);
        Array.Copy(_keys, keys, _count);
        _items = items;
        _keys = keys;
    }

    /// <summary>Walks the items as they stand when it starts, skipping holes.</summary>
    public struct Enumerator : IEnumerator<T>
    {
        private readonly T?[] _items;
        private readonly int _count;
        private int _at;

        internal Enumerator(OrderedList<T> list)
        {
            _items = list._items;
            _count = list._count;
            _at = -1;
        }

        public readonly T Current => _items[_at]!;

        readonly object IEnumerator.Current => Current;

        public bool MoveNext()
        {
            while (++_at < _count)
            {
                if (_items[_at] != null)
                {
                    return true;
                }
            }

            return false;
        }

        public void Reset() => _at = -1;

        public readonly void Dispose()
        {
        }
    }
}
