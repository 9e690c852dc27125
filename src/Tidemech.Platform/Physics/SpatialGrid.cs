using System.Numerics;

namespace Tidemech.Platform.Physics;

/// <summary>
/// A uniform grid over the XZ plane (levels are wide and low; height is left to the box tests),
/// rebuilt from the proxies on every step by counting sort into one flat array of entries that
/// carry a copy of each item's box, so a cell's items and their boxes lie together in memory and
/// pair finding walks the cells in order. The grid spans only the boxes it holds, and its cells grow when
/// the scene is spread so thin that the requested size would make too many. Items that would
/// cover more than <see cref="MaxCellsPerItem"/> cells (or have no finite box) are kept in
/// <see cref="Large"/> and tested by everyone. Arrays only grow: a steady scene rebuilds it
/// without allocating.
/// </summary>
internal sealed class SpatialGrid
{
    public const int MaxCellsPerItem = 64;

    private int[] _cellEnds = new int[257];
    private GridEntry[] _entries = new GridEntry[256];
    private float _originX;
    private float _originZ;
    private float _cellSize = 4f;
    private float _inverse = 0.25f;
    private int _nx;
    private int _nz;

    public List<int> Large { get; } = new();

    public bool IsEmpty => _nx == 0;

    public float CellSize => _cellSize;

    public int CountX => _nx;

    public int CountZ => _nz;

    public float OriginX => _originX;

    public float OriginZ => _originZ;

    /// <summary>Makes room for <paramref name="items"/> boxes binned into <paramref name="entries"/> cell entries, so building over that many allocates nothing.</summary>
    public void Reserve(int items, int entries)
    {
        int cells = (int)Math.Max(256L, 4L * items) + 1;
        if (_cellEnds.Length < cells)
        {
            _cellEnds = new int[cells];
        }

        if (_entries.Length < entries)
        {
            Array.Resize(ref _entries, entries);
        }

        Large.EnsureCapacity(items);
    }

    /// <summary>Entries the last build binned.</summary>
    public int EntryCount => _nx == 0 ? 0 : _cellEnds[_nx * _nz];

    /// <summary>Bins the proxies (all, or only the static ones) into cells of about <paramref name="cellSize"/>.</summary>
    public void Build(Proxy[] proxies, int count, bool staticsOnly, float cellSize)
    {
        Large.Clear();
        float inv = 1f / cellSize;
        float minX = float.PositiveInfinity;
        float minZ = float.PositiveInfinity;
        float maxX = float.NegativeInfinity;
        float maxZ = float.NegativeInfinity;
        int included = 0;
        for (int i = 0; i < count; i++)
        {
            ref Proxy p = ref proxies[i];
            p.InGrid = false;
            if (staticsOnly && !p.Static)
            {
                continue;
            }

            float w = (p.Max.X - p.Min.X) * inv + 1f;
            float d = (p.Max.Z - p.Min.Z) * inv + 1f;
            if (!(w * d <= MaxCellsPerItem) || !float.IsFinite(p.Min.X + p.Min.Z + p.Max.X + p.Max.Z))
            {
                Large.Add(i);
                continue;
            }

            p.InGrid = true;
            included++;
            minX = MathF.Min(minX, p.Min.X);
            minZ = MathF.Min(minZ, p.Min.Z);
            maxX = MathF.Max(maxX, p.Max.X);
            maxZ = MathF.Max(maxZ, p.Max.Z);
        }

        if (included == 0)
        {
            _nx = 0;
            _nz = 0;
            return;
        }

        long limit = Math.Max(256L, 4L * included);
        float size = cellSize;
        long nx;
        long nz;
        while (true)
        {
            nx = (long)MathF.Floor((maxX - minX) / size) + 1;
            nz = (long)MathF.Floor((maxZ - minZ) / size) + 1;
            if (nx * nz <= limit)
            {
                break;
            }

            size *= MathF.Max(1.1f, MathF.Sqrt((float)(nx * nz) / limit));
        }

        _cellSize = size;
        _inverse = 1f / size;
        _originX = minX;
        _originZ = minZ;
        _nx = (int)nx;
        _nz = (int)nz;
        int cells = _nx * _nz;
        if (_cellEnds.Length < cells + 1)
        {
            _cellEnds = new int[Math.Max(cells + 1, _cellEnds.Length * 2)];
        }

        Array.Clear(_cellEnds, 0, cells + 1);
        for (int i = 0; i < count; i++)
        {
            ref Proxy p = ref proxies[i];
            if (!p.InGrid)
            {
                continue;
            }

            Range(p.Min, p.Max, out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                int row = z * _nx;
                for (int x = x0; x <= x1; x++)
                {
                    _cellEnds[row + x]++;
                }
            }
        }

        int total = 0;
        for (int c = 0; c < cells; c++)
        {
            total += _cellEnds[c];
            _cellEnds[c] = total;
        }

        _cellEnds[cells] = total;
        if (_entries.Length < total)
        {
            _entries = new GridEntry[Math.Max(total, _entries.Length * 2)];
        }

        for (int i = 0; i < count; i++)
        {
            ref Proxy p = ref proxies[i];
            if (!p.InGrid)
            {
                continue;
            }

            Range(p.Min, p.Max, out int x0, out int x1, out int z0, out int z1);
            for (int z = z0; z <= z1; z++)
            {
                int row = z * _nx;
                for (int x = x0; x <= x1; x++)
                {
                    ref GridEntry entry = ref _entries[--_cellEnds[row + x]];
                    entry.Min = p.Min;
                    entry.Max = p.Max;
                    entry.Item = i;
                    entry.Static = p.Static;
                }
            }
        }

        // Filling backwards left each entry at its cell's start: cell c now spans [ends[c], ends[c + 1]).
    }

    /// <summary>The cells a box covers, clamped to the grid; false when it misses the grid altogether.</summary>
    public bool Overlaps(Vector3 min, Vector3 max, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = x1 = z0 = z1 = 0;
        if (_nx == 0)
        {
            return false;
        }

        float endX = _originX + _nx * _cellSize;
        float endZ = _originZ + _nz * _cellSize;
        if (!(max.X >= _originX && min.X <= endX && max.Z >= _originZ && min.Z <= endZ))
        {
            return false;
        }

        Range(min, max, out x0, out x1, out z0, out z1);
        return true;
    }

    public int CellX(float x) => Math.Clamp((int)MathF.Floor((x - _originX) * _inverse), 0, _nx - 1);

    public int CellZ(float z) => Math.Clamp((int)MathF.Floor((z - _originZ) * _inverse), 0, _nz - 1);

    public int Start(int x, int z) => _cellEnds[z * _nx + x];

    public int End(int x, int z) => _cellEnds[z * _nx + x + 1];

    public int ItemAt(int entry) => _entries[entry].Item;

    public GridEntry[] Entries => _entries;

    private void Range(Vector3 min, Vector3 max, out int x0, out int x1, out int z0, out int z1)
    {
        x0 = CellX(min.X);
        x1 = CellX(max.X);
        z0 = CellZ(min.Z);
        z1 = CellZ(max.Z);
    }
}
