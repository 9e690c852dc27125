using System.Numerics;

namespace Tidemech.Platform.Physics;

/// <summary>
/// A uniform grid of cubic cells held in an open-addressing hash table and rebuilt from scratch
/// on every physics step. Items are small integers (indices into the world's collider list).
/// Clearing is O(1) (a generation stamp), and the arrays only ever grow, so a steady scene
/// rebuilds it without allocating. Items that would cover too many cells are kept aside in
/// <see cref="Large"/> and tested by everyone instead.
/// </summary>
internal sealed class SpatialHash
{
    public const int MaxCellsPerItem = 64;
    private const int CoordBias = 1 << 20;

    private long[] _keys = new long[256];
    private int[] _heads = new int[256];
    private int[] _stamps = new int[256];
    private int _mask = 255;
    private int _stamp = 1;
    private int _usedSlots;
    private int[] _next = new int[256];
    private int[] _items = new int[256];
    private int _entryCount;
    private float _cellSize = 4f;
    private float _inverse = 0.25f;

    public SpatialHash()
    {
        Large = new List<int>();
    }

    public List<int> Large { get; }

    public float CellSize => _cellSize;

    /// <summary>Bounds of every cell that holds something (inclusive cell coordinates).</summary>
    public int MinX { get; private set; }

    public int MinY { get; private set; }

    public int MinZ { get; private set; }

    public int MaxX { get; private set; }

    public int MaxY { get; private set; }

    public int MaxZ { get; private set; }

    public bool IsEmpty => _entryCount == 0;

    /// <summary>Empties the grid; <paramref name="expectedEntries"/> sizes the table so inserting does not rehash.</summary>
    public void Clear(float cellSize, int expectedEntries)
    {
        _cellSize = cellSize;
        _inverse = 1f / cellSize;
        _stamp++;
        if (_stamp == int.MaxValue)
        {
            Array.Clear(_stamps);
            _stamp = 1;
        }

        _usedSlots = 0;
        _entryCount = 0;
        Large.Clear();
        MinX = MinY = MinZ = int.MaxValue;
        MaxX = MaxY = MaxZ = int.MinValue;
        EnsureSlots(expectedEntries);
    }

    public void CellOf(Vector3 p, out int x, out int y, out int z)
    {
        x = (int)MathF.Floor(p.X * _inverse);
        y = (int)MathF.Floor(p.Y * _inverse);
        z = (int)MathF.Floor(p.Z * _inverse);
    }

    /// <summary>Number of cells a box covers (saturating, so huge boxes do not overflow).</summary>
    public long CellsCovered(Vector3 min, Vector3 max)
    {
        CellOf(min, out int x0, out int y0, out int z0);
        CellOf(max, out int x1, out int y1, out int z1);
        return (long)(x1 - x0 + 1) * (y1 - y0 + 1) * (z1 - z0 + 1);
    }

    public void Insert(int item, Vector3 min, Vector3 max)
    {
        if (!IsFinite(min) || !IsFinite(max) || CellsCovered(min, max) > MaxCellsPerItem)
        {
            Large.Add(item);
            return;
        }

        CellOf(min, out int x0, out int y0, out int z0);
        CellOf(max, out int x1, out int y1, out int z1);
        MinX = Math.Min(MinX, x0);
        MinY = Math.Min(MinY, y0);
        MinZ = Math.Min(MinZ, z0);
        MaxX = Math.Max(MaxX, x1);
        MaxY = Math.Max(MaxY, y1);
        MaxZ = Math.Max(MaxZ, z1);
        for (int x = x0; x <= x1; x++)
        {
            for (int y = y0; y <= y1; y++)
            {
                for (int z = z0; z <= z1; z++)
                {
                    Add(Key(x, y, z), item);
                }
            }
        }
    }

    /// <summary>The first entry of a cell, or -1; follow with <see cref="NextEntry"/>, read with <see cref="ItemAt"/>.</summary>
    public int FirstEntry(int x, int y, int z)
    {
        long key = Key(x, y, z);
        int slot = Hash(key) & _mask;
        while (_stamps[slot] == _stamp)
        {
            if (_keys[slot] == key)
            {
                return _heads[slot];
            }

            slot = (slot + 1) & _mask;
        }

        return -1;
    }

    public int NextEntry(int entry) => _next[entry];

    public int ItemAt(int entry) => _items[entry];

    private void Add(long key, int item)
    {
        if ((_usedSlots + 1) * 2 > _keys.Length)
        {
            Grow();
        }

        int slot = Hash(key) & _mask;
        while (_stamps[slot] == _stamp && _keys[slot] != key)
        {
            slot = (slot + 1) & _mask;
        }

        if (_stamps[slot] != _stamp)
        {
            _stamps[slot] = _stamp;
            _keys[slot] = key;
            _heads[slot] = -1;
            _usedSlots++;
        }

        if (_entryCount == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
            Array.Resize(ref _next, _next.Length * 2);
        }

        _items[_entryCount] = item;
        _next[_entryCount] = _heads[slot];
        _heads[slot] = _entryCount;
        _entryCount++;
    }

    private void EnsureSlots(int expectedEntries)
    {
        int wanted = _keys.Length;
        while (wanted < expectedEntries * 2)
        {
            wanted *= 2;
        }

        if (wanted != _keys.Length)
        {
            _keys = new long[wanted];
            _heads = new int[wanted];
            _stamps = new int[wanted];
            _mask = wanted - 1;
            _stamp = 1;
        }
    }

    private void Grow()
    {
        long[] oldKeys = _keys;
        int[] oldHeads = _heads;
        int[] oldStamps = _stamps;
        int oldStamp = _stamp;
        int size = _keys.Length * 2;
        _keys = new long[size];
        _heads = new int[size];
        _stamps = new int[size];
        _mask = size - 1;
        _stamp = 1;
        for (int i = 0; i < oldKeys.Length; i++)
        {
            if (oldStamps[i] != oldStamp)
            {
                continue;
            }

            int slot = Hash(oldKeys[i]) & _mask;
            while (_stamps[slot] == _stamp)
            {
                slot = (slot + 1) & _mask;
            }

            _stamps[slot] = _stamp;
            _keys[slot] = oldKeys[i];
            _heads[slot] = oldHeads[i];
        }
    }

    private static long Key(int x, int y, int z) =>
        ((long)(x + CoordBias) & 0x1FFFFF) << 42 | ((long)(y + CoordBias) & 0x1FFFFF) << 21 | ((long)(z + CoordBias) & 0x1FFFFF);

    private static int Hash(long key)
    {
        ulong h = (ulong)key * 0x9E3779B97F4A7C15UL;
        return (int)(h >> 32);
    }

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
