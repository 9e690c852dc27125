using System.Numerics;
using System.Runtime.InteropServices;

namespace Tidemech.Platform.Navigation;

/// <summary>
/// The clearances one finder's queries read: the grid's for the finder's passage, with the cells
/// the finder's own obstacles close. The grid's arrays are never written (the first obstacle
/// works on a copy), so the grid and other finders on it are untouched; clearing the obstacles
/// gives every cell they closed its baked clearance back. Outside the grid is open.
/// </summary>
internal sealed class FinderClearance
{
    private readonly NavGrid _grid;
    private readonly float[] _baked;
    private readonly List<int> _obstructed = new();
    private readonly List<CellArea> _obstacleAreas = new(MoveTables.StaleAreaLimit);
    private float[] _current;

    public FinderClearance(NavGrid grid, NavPassage passage)
    {
        _grid = grid;
        Walk = grid.ClearanceFor(NavPassage.Walk);
        _baked = grid.ClearanceFor(passage);
        _current = _baked;
    }

    /// <summary>The grid's clearances for walkers, obstacles left out: where a swimmer's step costs more.</summary>
    public float[] Walk { get; }

    /// <summary>The grid's clearances for the passage, obstacles left out.</summary>
    public float[] Baked => _baked;

    /// <summary>The clearances with the obstacles; another array once the first obstacle is put down.</summary>
    public float[] Current => _current;

    /// <summary>The rectangles of the obstacles put down since the last clear.</summary>
    public ReadOnlySpan<CellArea> ObstacleAreas => CollectionsMarshal.AsSpan(_obstacleAreas);

    public bool IsOpen(int cell, float r) => _current[cell] > r;

    public bool IsOpen(int x, int y, float r) => !_grid.Contains(x, y) || _current[y * _grid.Width + x] > r;

    /// <summary>
    /// Closes the cells whose centres lie within <paramref name="radius"/> of a point (on the XZ
    /// plane); false when the rectangle round it misses the grid, else its part on the grid.
    /// </summary>
    public bool AddObstacle(Vector3 centre, float radius, out CellArea area)
    {
        area = default;
        if (_grid.CellCount == 0)
        {
            return false;
        }

        if (_current == _baked)
        {
            _current = (float[])_baked.Clone();
        }

        (int x0, int y0) = _grid.CoordsOf(centre - new Vector3(radius, 0f, radius));
        (int x1, int y1) = _grid.CoordsOf(centre + new Vector3(radius, 0f, radius));
        var at = new Vector2(centre.X, centre.Z);
        for (int y = Math.Max(0, y0); y <= Math.Min(_grid.Height - 1, y1); y++)
        {
            for (int x = Math.Max(0, x0); x <= Math.Min(_grid.Width - 1, x1); x++)
            {
                int c = y * _grid.Width + x;
                Vector3 middle = _grid.CellCentre(c, 0f);
                if (_current[c] > 0f && Vector2.Distance(new Vector2(middle.X, middle.Z), at) <= radius)
                {
                    _current[c] = 0f;
                    _obstructed.Add(c);
                }
            }
        }

        area = new CellArea(Math.Max(0, x0), Math.Max(0, y0), Math.Min(_grid.Width - 1, x1), Math.Min(_grid.Height - 1, y1));
        if (area.X0 > area.X1 || area.Y0 > area.Y1)
        {
            return false;
        }

        _obstacleAreas.Add(area);
        return true;
    }

    /// <summary>Opens again every cell the obstacles closed and forgets their rectangles.</summary>
    public void ClearObstacles()
    {
        foreach (int c in _obstructed)
        {
            _current[c] = _baked[c];
        }

        _obstacleAreas.Clear();
        _obstructed.Clear();
    }
}
