using System.Runtime.CompilerServices;

namespace Tidemech.Platform.Navigation;

/// <summary>
/// Per effective radius, each cell's open moves in a byte, so a search reads one byte a cell
/// instead of up to three clearances and the grid's edges: bit d is set when the step by
/// <see cref="GridMoves.StepX"/>[d], <see cref="GridMoves.StepY"/>[d] stays on the grid, lands on
/// an open cell and, diagonally, has both side cells open (so no route cuts a blocked corner).
/// <para>
/// A table handed out always agrees with the clearances as they stand: where they changed
/// (<see cref="MarkStale"/>), every table made so far is made again, there and one cell round
/// it, before the next is handed out, so a clear followed by new obstacles mends each place
/// once; past <see cref="StaleAreaLimit"/> places the tables are made afresh instead. Tables for
/// <see cref="Slots"/> radii are kept; the one a search in flight reads is never made over for
/// another radius.
/// </para>
/// </summary>
internal sealed class MoveTables
{
    /// <summary>How many radii have tables at once: as many as have regions, so a radius prepared has both.</summary>
    public const int Slots = RegionLabels.Slots;

    /// <summary>How many changed places are mended one by one before the tables are made afresh.</summary>
    public const int StaleAreaLimit = 128;

    private readonly NavGrid _grid;
    private readonly FinderClearance _clearance;
    private readonly float[] _radius = new float[Slots];
    private readonly byte[]?[] _tables = new byte[]?[Slots];
    private readonly List<CellArea> _staleAreas = new(StaleAreaLimit);
    private int _nextSlot;

    public MoveTables(NavGrid grid, FinderClearance clearance)
    {
        _grid = grid;
        _clearance = clearance;
        Array.Fill(_radius, float.NaN);
        Offsets = new int[8];
        for (int d = 0; d < 8; d++)
        {
            Offsets[d] = GridMoves.StepY[d] * grid.Width + GridMoves.StepX[d];
        }
    }

    /// <summary>What move d adds to a cell's index.</summary>
    public int[] Offsets { get; }

    /// <summary>
    /// The table for an effective radius, made when first asked for; <paramref name="inUse"/> is
    /// the table a search in flight reads (null when none is), which stays as it is.
    /// </summary>
    public byte[] For(float r, byte[]? inUse)
    {
        foreach (CellArea area in _staleAreas)
        {
            Refresh(area);
        }

        _staleAreas.Clear();
        for (int s = 0; s < Slots; s++)
        {
            if (_radius[s] == r && _tables[s] != null)
            {
                return _tables[s]!;
            }
        }

        int slot = _nextSlot;
        if (_tables[slot] != null && _tables[slot] == inUse)
        {
            slot = (slot + 1) % Slots;
        }

        _nextSlot = (slot + 1) % Slots;
        byte[] moves = _tables[slot] ?? new byte[_grid.CellCount];
        _tables[slot] = moves;
        _radius[slot] = r;
        Table(moves, r, 0, 0, _grid.Width - 1, _grid.Height - 1);
        return moves;
    }

    /// <summary>The clearances changed in a rectangle: the tables are mended there before the next is handed out.</summary>
    public void MarkStale(CellArea area)
    {
        if (_staleAreas.Count < StaleAreaLimit)
        {
            _staleAreas.Add(area);
            return;
        }

        Array.Fill(_radius, float.NaN);
        _staleAreas.Clear();
    }

    // Cells whose clearance changed in a rectangle: the tables made so far are made again there and one cell round it.
    private void Refresh(CellArea area)
    {
        for (int s = 0; s < Slots; s++)
        {
            if (_tables[s] != null && !float.IsNaN(_radius[s]))
            {
                Table(_tables[s]!, _radius[s], Math.Max(0, area.X0 - 1), Math.Max(0, area.Y0 - 1), Math.Min(_grid.Width - 1, area.X1 + 1), Math.Min(_grid.Height - 1, area.Y1 + 1));
            }
        }
    }

    // Run at a load and where obstacles change, too seldom for the runtime to tier it up: optimised from the first call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void Table(byte[] moves, float r, int x0, int y0, int x1, int y1)
    {
        int w = _grid.Width;
        int h = _grid.Height;
        float[] clearance = _clearance.Current;
        for (int y = y0; y <= y1; y++)
        {
            bool innerRow = y > 0 && y < h - 1;
            for (int x = x0; x <= x1; x++)
            {
                int c = y * w + x;
                moves[c] = innerRow && x > 0 && x < w - 1 ? InnerMoves(clearance, c, w, r) : EdgeMoves(clearance, x, y, w, h, r);
            }
        }
    }

    // The moves of a cell with all eight neighbours on the grid, from the nine clearances round it.
    private static byte InnerMoves(float[] clearance, int c, int w, float r)
    {
        int east = clearance[c + 1] > r ? 1 : 0;
        int west = clearance[c - 1] > r ? 1 : 0;
        int north = clearance[c + w] > r ? 1 : 0;
        int south = clearance[c - w] > r ? 1 : 0;
        int northEast = clearance[c + w + 1] > r ? east & north : 0;
        int southEast = clearance[c - w + 1] > r ? east & south : 0;
        int northWest = clearance[c + w - 1] > r ? west & north : 0;
        int southWest = clearance[c - w - 1] > r ? west & south : 0;
        return (byte)(east | (west << 1) | (north << 2) | (south << 3) | (northEast << 4) | (southEast << 5) | (northWest << 6) | (southWest << 7));
    }

    private static byte EdgeMoves(float[] clearance, int x, int y, int w, int h, float r)
    {
        int free = 0;
        for (int d = 0; d < 8; d++)
        {
            int nx = x + GridMoves.StepX[d];
            int ny = y + GridMoves.StepY[d];
            bool open = (uint)nx < (uint)w && (uint)ny < (uint)h && clearance[ny * w + nx] > r
                && (d < GridMoves.FirstDiagonal || (clearance[y * w + nx] > r && clearance[ny * w + x] > r));
            free |= open ? 1 << d : 0;
        }

        return (byte)free;
    }
}
