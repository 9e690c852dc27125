using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Navigation;

/// <summary>
/// A walkable grid over the XZ plane. Each cell holds its clearance: the horizontal distance from
/// its centre to the nearest blocking shape, capped at <see cref="MaxClearance"/>. A cell is
/// walkable for an agent of radius r when its clearance exceeds r, so one bake serves every agent
/// size. Points outside the grid are open ground.
/// <para>
/// A second clearance serves swimmers (<see cref="NavPassage.Swim"/>): the distance to the nearest
/// blocking shape that is not a water volume (a shape on <see cref="Layers.Water"/>), so a cell
/// in water or on its shore is open to a swimmer and closed to a walker. A grid without water
/// shares one array for both.
/// </para>
/// </summary>
public sealed class NavGrid
{
    private readonly float[] _clearance;
    private float[] _swimClearance;

    public NavGrid(int width, int height, Vector2 origin, float cellSize, float maxClearance)
    {
        if (width < 0 || height < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "A grid cannot have a negative size.");
        }

        if (!(cellSize > 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(cellSize), "Cells need a positive size.");
        }

        Width = width;
        Height = height;
        Origin = origin;
        CellSize = cellSize;
        MaxClearance = maxClearance;
        _clearance = new float[width * height];
        Array.Fill(_clearance, maxClearance);
        _swimClearance = _clearance;
    }

    /// <summary>
    /// A grid of blocked (true) and free cells, row by row (index = y * width + x), optionally with
    /// water cells (closed to walkers, open to swimmers); for tools, tests and benchmarks.
    /// </summary>
    public static NavGrid FromBlocked(int width, int height, bool[] blocked, float cellSize = 1f, bool[]? water = null)
    {
        if (blocked.Length != width * height || (water != null && water.Length != blocked.Length))
        {
            throw new ArgumentException("One flag per cell is needed.", nameof(blocked));
        }

        var grid = new NavGrid(width, height, Vector2.Zero, cellSize, 1f);
        for (int i = 0; i < blocked.Length; i++)
        {
            if (blocked[i] || (water != null && water[i]))
            {
                grid.LowerClearance(i, 0f, water: !blocked[i]);
            }
        }

        return grid;
    }

    public int Width { get; }

    public int Height { get; }

    public int CellCount => _clearance.Length;

    /// <summary>World X and Z of the grid's low corner.</summary>
    public Vector2 Origin { get; }

    public float CellSize { get; }

    public float MaxClearance { get; }

    /// <summary>The clearance array for a way of getting about (walkers and swimmers share it where there is no water).</summary>
    internal float[] ClearanceFor(NavPassage passage) => passage == NavPassage.Swim ? _swimClearance : _clearance;

    public float ClearanceAt(int cell) => _clearance[cell];

    /// <summary>Agents wider than the clearance cap are treated as just below it, so open ground stays open.</summary>
    public float EffectiveRadius(float radius) => Math.Clamp(radius, 0f, MaxClearance * 0.999f);

    public bool IsWalkable(int cell, float effectiveRadius) => _clearance[cell] > effectiveRadius;

    public bool IsWalkable(int x, int y, float effectiveRadius) =>
        x < 0 || y < 0 || x >= Width || y >= Height || _clearance[y * Width + x] > effectiveRadius;

    /// <summary>Cell coordinates of a world point, unbounded (may lie outside the grid).</summary>
    public (int X, int Y) CoordsOf(Vector3 world) =>
        ((int)MathF.Floor((world.X - Origin.X) / CellSize), (int)MathF.Floor((world.Z - Origin.Y) / CellSize));

    public bool Contains(int x, int y) => x >= 0 && y >= 0 && x < Width && y < Height;

    /// <summary>The cell holding the point, or the nearest border cell when it lies outside; -1 for an empty grid.</summary>
    public int ClampedCellOf(Vector3 world)
    {
        if (CellCount == 0)
        {
            return -1;
        }

        (int x, int y) = CoordsOf(world);
        x = Math.Clamp(x, 0, Width - 1);
        y = Math.Clamp(y, 0, Height - 1);
        return y * Width + x;
    }

    public Vector3 CellCentre(int cell, float y)
    {
        int cx = cell % Width;
        int cy = cell / Width;
        return new Vector3(Origin.X + (cx + 0.5f) * CellSize, y, Origin.Y + (cy + 0.5f) * CellSize);
    }

    /// <summary>Lowers a cell's clearance for a shape: a water volume's for walkers alone, any other's for both.</summary>
    internal void LowerClearance(int cell, float distance, bool water = false)
    {
        if (water && _swimClearance == _clearance)
        {
            _swimClearance = (float[])_clearance.Clone();
        }

        if (distance < _clearance[cell])
        {
            _clearance[cell] = distance;
        }

        if (!water && distance < _swimClearance[cell])
        {
            _swimClearance[cell] = distance;
        }
    }
}
