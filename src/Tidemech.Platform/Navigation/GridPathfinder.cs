using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Tidemech.Platform.Navigation;

/// <summary>
/// Shortest paths over a <see cref="NavGrid"/>: A* with eight neighbours (a diagonal step needs both
/// side cells free, so paths never cut a blocked corner), an octile heuristic and a binary heap.
/// Paths are optimal in grid cost. Queries between cells of different connected regions fail at
/// once, without a search. Working arrays are sized once per grid and reused with generation
/// stamps, and each radius's regions and moves are worked out once (obstacles mend the moves
/// where they change), so a query allocates nothing (output lists reuse their capacity). Not thread-safe.
/// <para>
/// A finder plans for one <see cref="NavPassage"/>. A swimmer's finder opens the grid's water to
/// its routes, and a step into a cell that a walker could not use (water, or a shore too near it)
/// costs <see cref="SwimStepCost"/> times a step on the ground, so its routes keep to land where
/// land is about as short. Obstacles (<see cref="AddObstacle"/>) close cells to one finder's own
/// queries, for things left out of the bake because they move; the grid and other finders on it
/// are untouched. Regions are labelled without the obstacles, so a query that obstacles cut off
/// fails by search instead of at once.
/// </para>
/// <para>
/// A route search can also be carried on a slice of work at a time (<see cref="BeginCorners"/>,
/// <see cref="ContinueCorners"/>), with the same route at the end.
/// </para>
/// </summary>
public sealed class GridPathfinder
{
    private const float Diagonal = 1.41421356f;
    private const int LabelSlots = 4;

    /// <summary>How many radii the finder keeps regions for at once (more are labelled again as they are asked for).</summary>
    public const int RegionRadii = LabelSlots;

    /// <summary>Cells examined for one cell taken off the open set: its eight neighbours.</summary>
    public const int ExpansionWork = 8;

    // The eight moves, straight ones first; a cell's moves are bit d of its byte in a move table.
    private static ReadOnlySpan<sbyte> StepX => [1, -1, 0, 0, 1, 1, -1, -1];
    private static ReadOnlySpan<sbyte> StepY => [0, 0, 1, -1, 1, -1, 1, -1];

    private readonly NavGrid _grid;
    private readonly NavPassage _passage;
    private readonly float[] _walk;
    private readonly float[] _base;
    private readonly List<int> _obstructed = new();
    private float[] _clearance;
    private readonly SearchNode[] _nodes;
    private readonly OpenEntry[] _heap;

    // Where each open cell's entry is in the heap, apart from the nodes: the heap's moves write it, and it is small enough to stay in cache.
    private readonly int[] _heapPos;
    // A route's chain of cells, given room for long routes when the finder is made so a search in play does not grow it.
    private readonly List<int> _cells;
    private readonly float[] _labelRadius = new float[LabelSlots];
    private readonly int[]?[] _labels = new int[]?[LabelSlots];

    // Per radius, each cell's open moves (bit d: the step by StepX[d], StepY[d] stays on the grid,
    // lands on an open cell and, diagonally, has both side cells open), so a search reads one byte
    // a cell instead of up to three clearances and the grid's edges.
    private readonly float[] _movesRadius = new float[LabelSlots];
    private readonly byte[]?[] _moves = new byte[]?[LabelSlots];
    private readonly int[] _stepOffset = new int[8];
    private byte[]? _searchMoves;
    private int _nextMovesSlot;

    // Obstacles change clearances: the rectangles of those put down since the last clear, and
    // those the tables have yet to be made again in (at the next search, so a clear followed by
    // new obstacles mends each place once); past the limit the tables are made afresh instead.
    private const int StaleAreaLimit = 128;
    private readonly List<CellArea> _obstacleAreas = new(StaleAreaLimit);
    private readonly List<CellArea> _staleAreas = new(StaleAreaLimit);
    private int[]? _floodQueue;
    private int _nextLabelSlot;
    private int _heapCount;
    private int _generation;

    // The search in flight: its cells' search, then its string pulling.
    private RoutePhase _phase;
    private List<Vector3>? _route;
    private Vector3 _routeFrom;
    private Vector3 _routeTo;
    private float _routeRadius;
    private float _routeHeight;
    private int _routeRings;
    private int _routeStart;
    private int _routeGoal;
    private bool _startSnapped;
    private bool _goalSnapped;
    private int _searchGoal;
    private float _searchR;
    private int _expanded;
    private Vector3 _first;
    private Vector3 _last;
    private Vector3 _anchor;
    private int _pullAt;

    // A cell's search state in eight bytes, so a search's cells crowd few cache lines: its cost so
    // far, and a mark whose low bits are the move it was reached by (its parent is one step back)
    // and whose high bits are twice the search's number while the cell is open, one more once it
    // is closed. Its f is in its heap entry's key.
    private struct SearchNode
    {
        public float G;
        public uint Mark;
    }

    private readonly record struct CellArea(int X0, int Y0, int X1, int Y1);

    private const int MoveBits = 3;
    private const uint MoveMask = (1u << MoveBits) - 1;

    // An open cell with its costs beside it, so ordering the open set reads the heap alone.
    // Key orders the entries as the search takes them: lower f first, on equal f the larger g (see Key).
    [StructLayout(LayoutKind.Sequential, Pack = 4)]
    private struct OpenEntry
    {
        public ulong Key;
        public int Cell;

        public OpenEntry(float f, float g, int cell)
        {
            Key = GridPathfinder.Key(f, g);
            Cell = cell;
        }
    }

    private enum RoutePhase
    {
        Idle,
        Prepare,
        Search,
        Pull,
        Found,
        NoRoute,
    }

    public GridPathfinder(NavGrid grid, NavPassage passage = NavPassage.Walk)
    {
        _grid = grid;
        _passage = passage;
        _walk = grid.ClearanceFor(NavPassage.Walk);
        _base = grid.ClearanceFor(passage);
        _clearance = _base;
        int n = grid.CellCount;
        _nodes = new SearchNode[n];
        _heap = new OpenEntry[n];
        _heapPos = new int[n];
        _cells = new List<int>(Math.Min(n, 4096));
        Array.Fill(_labelRadius, float.NaN);
        Array.Fill(_movesRadius, float.NaN);
        for (int d = 0; d < 8; d++)
        {
            _stepOffset[d] = StepY[d] * grid.Width + StepX[d];
        }
    }

    public NavGrid Grid => _grid;

    public NavPassage Passage => _passage;

    /// <summary>For a swimmer, what a step into a cell closed to walkers costs against a step on the ground (at least 1).</summary>
    public float SwimStepCost { get; set; } = 2f;

    /// <summary>When false, unreachable goals are found out by exhausting the search (for measurements only).</summary>
    public bool UseRegions { get; set; } = true;

    /// <summary>Cells taken off the open set by the last search.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>Whether the cell under a point is open, for this finder's passage and obstacles, to an agent of the given radius; outside the grid is open.</summary>
    public bool IsOpen(Vector3 point, float radius)
    {
        (int x, int y) = _grid.CoordsOf(point);
        return Open(x, y, _grid.EffectiveRadius(radius));
    }

    /// <summary>
    /// Closes to this finder's queries, until <see cref="ClearObstacles"/>, the cells whose centres
    /// lie within <paramref name="radius"/> of a point (on the XZ plane).
    /// </summary>
    public void AddObstacle(Vector3 centre, float radius)
    {
        AbandonRoute();
        if (_grid.CellCount == 0)
        {
            return;
        }

        if (_clearance == _base)
        {
            _clearance = (float[])_base.Clone();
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
                if (_clearance[c] > 0f && Vector2.Distance(new Vector2(middle.X, middle.Z), at) <= radius)
                {
                    _clearance[c] = 0f;
                    _obstructed.Add(c);
                }
            }
        }

        var area = new CellArea(Math.Max(0, x0), Math.Max(0, y0), Math.Min(_grid.Width - 1, x1), Math.Min(_grid.Height - 1, y1));
        if (area.X0 <= area.X1 && area.Y0 <= area.Y1)
        {
            _obstacleAreas.Add(area);
            MarkStale(area);
        }
    }

    /// <summary>Opens again every cell that <see cref="AddObstacle"/> closed.</summary>
    public void ClearObstacles()
    {
        AbandonRoute();
        foreach (int c in _obstructed)
        {
            _clearance[c] = _base[c];
        }

        foreach (CellArea area in _obstacleAreas)
        {
            MarkStale(area);
        }

        _obstacleAreas.Clear();
        _obstructed.Clear();
    }

    /// <summary>
    /// The cheapest chain of cells from <paramref name="start"/> to <paramref name="goal"/> for an
    /// agent of the given radius, start first; <paramref name="cost"/> counts a straight step as 1
    /// and a diagonal as √2 (for a swimmer, times <see cref="SwimStepCost"/> into cells closed to walkers). False (and an empty list) when either cell is blocked or no path exists.
    /// </summary>
    public bool FindCells(int start, int goal, float radius, List<int> cells, out float cost)
    {
        AbandonRoute();
        cells.Clear();
        cost = 0f;
        LastExpanded = 0;
        float r = _grid.EffectiveRadius(radius);
        if (start < 0 || goal < 0 || !Open(start, r) || !Open(goal, r))
        {
            return false;
        }

        if (start == goal)
        {
            cells.Add(start);
            return true;
        }

        if (UseRegions && RegionOf(start, radius) != RegionOf(goal, radius))
        {
            return false;
        }

        BeginSearch(start, goal, r);
        int budget = int.MaxValue;
        if (Expand(ref budget) != RouteSearchStatus.Found)
        {
            return false;
        }

        cost = _nodes[goal].G;
        ChainOfCells(start, goal, cells);
        return true;
    }

    private void ChainOfCells(int start, int goal, List<int> cells)
    {
        cells.Clear();
        for (int c = goal; c != start; c -= _stepOffset[_nodes[c].Mark & MoveMask])
        {
            cells.Add(c);
        }

        cells.Add(start);
        cells.Reverse();
    }

    /// <summary>Labels the regions and tables the moves for the radius now, if they are not yet, so the first search for it does not.</summary>
    public void PrepareRegions(float radius)
    {
        float r = _grid.EffectiveRadius(radius);
        LabelsFor(r);
        MovesFor(r);
    }

    /// <summary>The connected region of a walkable cell for the radius (regions are labelled once per radius), or -1 when it is blocked.</summary>
    public int RegionOf(int cell, float radius)
    {
        float r = _grid.EffectiveRadius(radius);
        if (cell < 0 || !(_base[cell] > r))
        {
            return -1;
        }

        return LabelsFor(r)[cell];
    }

    /// <summary>
    /// The walkable cell nearest to a point (within <paramref name="maxRings"/> cells of the cell under
    /// it), optionally only one of a region; -1 when none. Of equally near cells the one nearest to
    /// <paramref name="tieBreak"/> wins, so an agent goes to the near side of an obstacle.
    /// </summary>
    public int NearestWalkable(Vector3 point, float radius, int region, int maxRings, Vector3? tieBreak = null)
    {
        int work = 0;
        return NearestWalkable(point, radius, region, maxRings, tieBreak, ref work);
    }

    private int NearestWalkable(Vector3 point, float radius, int region, int maxRings, Vector3? tieBreak, ref int work)
    {
        if (_grid.CellCount == 0)
        {
            return -1;
        }

        float r = _grid.EffectiveRadius(radius);
        int[]? labels = region >= 0 ? LabelsFor(r) : null;
        (int px, int py) = _grid.CoordsOf(point);
        px = Math.Clamp(px, 0, _grid.Width - 1);
        py = Math.Clamp(py, 0, _grid.Height - 1);
        float gx = (point.X - _grid.Origin.X) / _grid.CellSize;
        float gy = (point.Z - _grid.Origin.Y) / _grid.CellSize;
        int best = -1;
        float bestD = float.PositiveInfinity;
        float bestTie = float.PositiveInfinity;
        Vector3 tie = tieBreak ?? point;
        float tx = (tie.X - _grid.Origin.X) / _grid.CellSize;
        float ty = (tie.Z - _grid.Origin.Y) / _grid.CellSize;
        int stopRing = maxRings;
        for (int ring = 0; ring <= stopRing; ring++)
        {
            for (int dy = -ring; dy <= ring; dy++)
            {
                bool edgeRow = dy == -ring || dy == ring;
                int stepX = edgeRow ? 1 : 2 * ring;
                for (int dx = -ring; dx <= ring; dx += Math.Max(1, stepX))
                {
                    int x = px + dx;
                    int y = py + dy;
                    if (!_grid.Contains(x, y))
                    {
                        continue;
                    }

                    int c = y * _grid.Width + x;
                    work++;
                    if (!Open(c, r) || (labels != null && labels[c] != region))
                    {
                        continue;
                    }

                    float ex = x + 0.5f - gx;
                    float ey = y + 0.5f - gy;
                    float d = ex * ex + ey * ey;
                    float fx = x + 0.5f - tx;
                    float fy = y + 0.5f - ty;
                    float dt = fx * fx + fy * fy;
                    if (d < bestD - 1e-4f || (d <= bestD + 1e-4f && dt < bestTie))
                    {
                        bestD = MathF.Min(d, bestD);
                        bestTie = dt;
                        best = c;
                    }
                }
            }

            if (best >= 0 && stopRing == maxRings)
            {
                // A cell on a later ring can still be nearer in straight-line distance, up to √2 rings out.
                stopRing = Math.Min(maxRings, (int)MathF.Ceiling(ring * Diagonal) + 1);
            }
        }

        return best;
    }

    /// <summary>Whether the straight segment between two world points crosses only cells walkable for the radius (the segment's heights are ignored).</summary>
    public bool HasLineOfSight(Vector3 a, Vector3 b, float radius)
    {
        int work = 0;
        return LineOfSight(a, b, _grid.EffectiveRadius(radius), ref work);
    }

    // The same for an effective radius, adding the cells it crosses to work.
    private bool LineOfSight(Vector3 a, Vector3 b, float r, ref int work)
    {
        if (_grid.CellCount == 0)
        {
            return true;
        }

        float cs = _grid.CellSize;
        float x0 = (a.X - _grid.Origin.X) / cs;
        float y0 = (a.Z - _grid.Origin.Y) / cs;
        float x1 = (b.X - _grid.Origin.X) / cs;
        float y1 = (b.Z - _grid.Origin.Y) / cs;
        int cx = (int)MathF.Floor(x0);
        int cy = (int)MathF.Floor(y0);
        int ex = (int)MathF.Floor(x1);
        int ey = (int)MathF.Floor(y1);
        float dx = x1 - x0;
        float dy = y1 - y0;
        int sx = dx > 0 ? 1 : -1;
        int sy = dy > 0 ? 1 : -1;
        float tDeltaX = dx != 0 ? MathF.Abs(1f / dx) : float.PositiveInfinity;
        float tDeltaY = dy != 0 ? MathF.Abs(1f / dy) : float.PositiveInfinity;
        float tMaxX = dx > 0 ? (cx + 1 - x0) * tDeltaX : dx < 0 ? (x0 - cx) * tDeltaX : float.PositiveInfinity;
        float tMaxY = dy > 0 ? (cy + 1 - y0) * tDeltaY : dy < 0 ? (y0 - cy) * tDeltaY : float.PositiveInfinity;
        int guard = Math.Abs(ex - cx) + Math.Abs(ey - cy) + 2;
        while (true)
        {
            work++;
            if (!Open(cx, cy, r))
            {
                return false;
            }

            if ((cx == ex && cy == ey) || guard-- <= 0 || (tMaxX > 1f && tMaxY > 1f))
            {
                return true;
            }

            if (MathF.Abs(tMaxX - tMaxY) < 1e-6f)
            {
                // Through a corner exactly: both side cells must be free, as for a diagonal step.
                if (!Open(cx + sx, cy, r) || !Open(cx, cy + sy, r))
                {
                    return false;
                }

                cx += sx;
                cy += sy;
                tMaxX += tDeltaX;
                tMaxY += tDeltaY;
            }
            else if (tMaxX < tMaxY)
            {
                cx += sx;
                tMaxX += tDeltaX;
            }
            else
            {
                cy += sy;
                tMaxY += tDeltaY;
            }
        }
    }

    /// <summary>
    /// Corners of a walkable route from one world point to another, written to <paramref name="corners"/>
    /// (first the start, last the goal or, when the goal's cell is blocked, the nearest walkable
    /// cell that can be reached). Corner heights are <paramref name="height"/>. False when no route exists.
    /// </summary>
    public bool FindCorners(Vector3 from, Vector3 to, float radius, float height, int maxGoalRings, List<Vector3> corners)
    {
        BeginCorners(from, to, radius, height, maxGoalRings, corners);
        int budget = int.MaxValue;
        return ContinueCorners(ref budget) == RouteSearchStatus.Found;
    }

    /// <summary>
    /// Begins the search <see cref="FindCorners"/> makes, to be carried on a slice at a time by
    /// <see cref="ContinueCorners"/>; <paramref name="corners"/> is written as the search goes and
    /// holds the route once it is found. One search is in flight per finder: beginning another,
    /// a <see cref="FindCorners"/> or <see cref="FindCells"/>, or a change of obstacles abandons it.
    /// </summary>
    public void BeginCorners(Vector3 from, Vector3 to, float radius, float height, int maxGoalRings, List<Vector3> corners)
    {
        corners.Clear();
        from.Y = height;
        to.Y = height;
        _route = corners;
        _routeFrom = from;
        _routeTo = to;
        _routeRadius = radius;
        _routeHeight = height;
        _routeRings = maxGoalRings;
        _phase = RoutePhase.Prepare;
    }

    /// <summary>
    /// Carries the search begun by <see cref="BeginCorners"/> on until it ends or
    /// <paramref name="budget"/> is spent, and takes off the budget the work done, counted in cells
    /// examined: each cell a line-of-sight test crosses, each cell looked at for the nearest walkable
    /// one, eight for a cell taken off the open set (its neighbours). It stops at the first step
    /// that leaves the budget at 0 or below, so a slice overruns its budget by at most one step
    /// (one line of sight, or the look round a blocked start or goal). The route found is the one
    /// <see cref="FindCorners"/> gives, however the work is sliced.
    /// </summary>
    public RouteSearchStatus ContinueCorners(ref int budget)
    {
        while (budget > 0)
        {
            switch (_phase)
            {
                case RoutePhase.Prepare:
                    _phase = Prepare(ref budget);
                    break;
                case RoutePhase.Search:
                    RouteSearchStatus searched = Expand(ref budget);
                    if (searched == RouteSearchStatus.NoRoute)
                    {
                        return EndRoute(RouteSearchStatus.NoRoute);
                    }

                    if (searched == RouteSearchStatus.Found)
                    {
                        BeginPull();
                    }

                    break;
                case RoutePhase.Pull:
                    if (Pull(ref budget))
                    {
                        return EndRoute(RouteSearchStatus.Found);
                    }

                    break;
                case RoutePhase.Found:
                    return EndRoute(RouteSearchStatus.Found);
                case RoutePhase.NoRoute:
                    return EndRoute(RouteSearchStatus.NoRoute);
                default:
                    throw new InvalidOperationException("No route search is in flight.");
            }
        }

        return _phase switch
        {
            RoutePhase.Found => EndRoute(RouteSearchStatus.Found),
            RoutePhase.NoRoute => EndRoute(RouteSearchStatus.NoRoute),
            RoutePhase.Idle => throw new InvalidOperationException("No route search is in flight."),
            _ => RouteSearchStatus.Searching,
        };
    }

    /// <summary>Whether a search begun by <see cref="BeginCorners"/> is still to be carried on.</summary>
    public bool IsSearching => _phase != RoutePhase.Idle;

    private void AbandonRoute()
    {
        _phase = RoutePhase.Idle;
        _route = null;
    }

    // The search in flight is over: no route leaves the corners empty.
    private RouteSearchStatus EndRoute(RouteSearchStatus status)
    {
        _phase = RoutePhase.Idle;
        if (status == RouteSearchStatus.NoRoute)
        {
            _route!.Clear();
        }

        _route = null;
        return status;
    }

    // The whole look before the search: a straight line, a blocked start or goal moved to the nearest walkable cell, and the regions.
    private RoutePhase Prepare(ref int budget)
    {
        Vector3 from = _routeFrom;
        Vector3 to = _routeTo;
        float radius = _routeRadius;
        float r = _grid.EffectiveRadius(radius);
        LastExpanded = 0;
        int work = 0;
        try
        {
            if (LineOfSight(from, to, r, ref work))
            {
                _route!.Add(from);
                _route.Add(to);
                return RoutePhase.Found;
            }

            int start = _grid.ClampedCellOf(from);
            _startSnapped = false;
            if (!Open(start, r))
            {
                start = NearestWalkable(from, radius, -1, _routeRings, null, ref work);
                _startSnapped = true;
                if (start < 0)
                {
                    return RoutePhase.NoRoute;
                }
            }

            int region = RegionOf(start, radius);
            int goal = _grid.ClampedCellOf(to);
            _goalSnapped = false;
            if (!Open(goal, r))
            {
                goal = NearestWalkable(to, radius, region, _routeRings, from, ref work);
                _goalSnapped = true;
                if (goal < 0)
                {
                    return RoutePhase.NoRoute;
                }
            }

            _routeStart = start;
            _routeGoal = goal;
            if (start == goal)
            {
                // One cell: nothing to pull, the route is its ends.
                _cells.Clear();
                _cells.Add(start);
                BeginPull();
                int unlimited = int.MaxValue;
                Pull(ref unlimited);
                return RoutePhase.Found;
            }

            if (UseRegions && region != RegionOf(goal, radius))
            {
                return RoutePhase.NoRoute;
            }

            BeginSearch(start, goal, r);
            return RoutePhase.Search;
        }
        finally
        {
            budget -= Math.Max(1, work);
        }
    }

    private void BeginPull()
    {
        if (_phase == RoutePhase.Search)
        {
            ChainOfCells(_routeStart, _routeGoal, _cells);
        }

        float height = _routeHeight;
        _first = _startSnapped ? _grid.CellCentre(_routeStart, height) : _routeFrom;
        _last = _goalSnapped ? _grid.CellCentre(_routeGoal, height) : _routeTo;
        _route!.Add(_routeFrom);
        if (_startSnapped)
        {
            _route.Add(_first);
        }

        _anchor = _first;
        _pullAt = 1;
        _phase = RoutePhase.Pull;
    }

    /// <summary>String pulling: keeps a cell as a corner only where the straight line from the last kept corner is blocked. True when done.</summary>
    private bool Pull(ref int budget)
    {
        List<Vector3> corners = _route!;
        float height = _routeHeight;
        float r = _grid.EffectiveRadius(_routeRadius);
        int n = _cells.Count;
        while (_pullAt < n)
        {
            if (budget <= 0)
            {
                return false;
            }

            int j = _pullAt++;
            Vector3 p = j == n - 1 ? _last : _grid.CellCentre(_cells[j], height);
            int work = 0;
            if (!LineOfSight(_anchor, p, r, ref work))
            {
                Vector3 keep = j - 1 == 0 ? _first : _grid.CellCentre(_cells[j - 1], height);
                corners.Add(keep);
                _anchor = keep;
            }

            budget -= Math.Max(1, work);
        }

        if (n > 1 || corners[^1] != _last)
        {
            corners.Add(_last);
        }

        return true;
    }

    private void BeginSearch(int start, int goal, float r)
    {
        if (++_generation >= (int)(uint.MaxValue >> (MoveBits + 2)))
        {
            Array.Clear(_nodes);
            _generation = 1;
        }

        int w = _grid.Width;
        _searchMoves = MovesFor(r);
        _searchGoal = goal;
        _searchR = r;
        _expanded = 0;
        _heapCount = 0;
        _nodes[start].G = 0f;
        _nodes[start].Mark = (uint)(2 * _generation) << MoveBits;
        Push(start, Heuristic(start % w, start / w, goal % w, goal / w), 0f);
    }

    /// <summary>Takes cells off the open set until the goal is taken, the set is empty or the budget is spent (eight a cell).</summary>
    private RouteSearchStatus Expand(ref int budget)
    {
        uint open = (uint)(2 * _generation);
        uint closed = open + 1;
        uint closedMark = closed << MoveBits;
        int goal = _searchGoal;
        float r = _searchR;
        int w = _grid.Width;
        bool swim = _passage == NavPassage.Swim;
        float swimCost = MathF.Max(1f, SwimStepCost);
        int goalY = goal / w;
        int goalX = goal - goalY * w;
        int expanded = _expanded;
        int left = budget;
        RouteSearchStatus status = RouteSearchStatus.NoRoute;

        // Every cell index below is on the grid: those taken off the heap were pushed from a
        // move table, whose moves never leave the grid, so the arrays are read unchecked.
        ref SearchNode nodes = ref MemoryMarshal.GetArrayDataReference(_nodes);
        ref byte moves = ref MemoryMarshal.GetArrayDataReference(_searchMoves!);
        ref float walk = ref MemoryMarshal.GetArrayDataReference(_walk);
        ref int offsets = ref MemoryMarshal.GetArrayDataReference(_stepOffset);
        ref sbyte stepX = ref MemoryMarshal.GetReference(StepX);
        ref sbyte stepY = ref MemoryMarshal.GetReference(StepY);
        ref OpenEntry heap = ref MemoryMarshal.GetArrayDataReference(_heap);
        ref int heapPos = ref MemoryMarshal.GetArrayDataReference(_heapPos);
        int count = _heapCount;
        while (count > 0)
        {
            if (left <= 0)
            {
                status = RouteSearchStatus.Searching;
                break;
            }

            left -= ExpansionWork;
            int cur = Pop(ref heap, ref heapPos, ref count);
            ref SearchNode node = ref Unsafe.Add(ref nodes, cur);
            node.Mark = closedMark | (node.Mark & MoveMask);
            expanded++;
            if (cur == goal)
            {
                status = RouteSearchStatus.Found;
                break;
            }

            int cy = cur / w;
            int cx = cur - cy * w;
            float gCur = node.G;
            uint free = Unsafe.Add(ref moves, cur);
            while (free != 0)
            {
                int d = BitOperations.TrailingZeroCount(free);
                free &= free - 1;
                int nb = cur + Unsafe.Add(ref offsets, d);
                ref SearchNode next = ref Unsafe.Add(ref nodes, nb);
                uint visit = next.Mark >> MoveBits;
                if (visit == closed)
                {
                    continue;
                }

                float step = d >= 4 ? Diagonal : 1f;
                if (swim && Unsafe.Add(ref walk, nb) <= r)
                {
                    step *= swimCost;
                }

                float g = gCur + step;
                if (visit != open)
                {
                    next.Mark = (open << MoveBits) | (uint)d;
                    next.G = g;
                    float f = g + Heuristic(cx + Unsafe.Add(ref stepX, d), cy + Unsafe.Add(ref stepY, d), goalX, goalY);
                    Unsafe.Add(ref heap, count) = new OpenEntry(f, g, nb);
                    SiftUp(ref heap, ref heapPos, count++);
                }
                else if (g < next.G)
                {
                    Lower(ref heap, ref heapPos, nb, next.G, g);
                    next.Mark = (open << MoveBits) | (uint)d;
                    next.G = g;
                }
            }
        }

        if (status != RouteSearchStatus.Searching)
        {
            LastExpanded = expanded;
        }

        _heapCount = count;
        _expanded = expanded;
        budget = left;
        return status;
    }

    private bool Open(int cell, float r) => _clearance[cell] > r;

    private bool Open(int x, int y, float r) => !_grid.Contains(x, y) || _clearance[y * _grid.Width + x] > r;

    private static float Heuristic(int x, int y, int gx, int gy)
    {
        int dx = Math.Abs(x - gx);
        int dy = Math.Abs(y - gy);
        return dx > dy ? dx + (Diagonal - 1f) * dy : dy + (Diagonal - 1f) * dx;
    }

    // Lower f first; on equal f the deeper node (larger g), which heads straight for the goal. Costs
    // are never negative, and the bits of non-negative floats order as their values, so f's bits
    // above g's inverted bits make one number that orders as that rule; equal costs, equal keys.
    private static ulong Key(float f, float g) =>
        ((ulong)BitConverter.SingleToUInt32Bits(f) << 32) | ~BitConverter.SingleToUInt32Bits(g);

    private void Push(int cell, float f, float g)
    {
        int i = _heapCount++;
        _heap[i] = new OpenEntry(f, g, cell);
        SiftUp(ref MemoryMarshal.GetArrayDataReference(_heap), ref MemoryMarshal.GetArrayDataReference(_heapPos), i);
    }

    // The heap is read unchecked: its indices stay below its count, which never passes the grid's
    // cell count (a cell is in it at most once), and its cells are on the grid.

    /// <summary>A cell already open got cheaper, from g <paramref name="was"/> to <paramref name="g"/>: its entry's f falls as much, and it moves up.</summary>
    private static void Lower(ref OpenEntry heap, ref int heapPos, int cell, float was, float g)
    {
        int at = Unsafe.Add(ref heapPos, cell);
        float f = BitConverter.UInt32BitsToSingle((uint)(Unsafe.Add(ref heap, at).Key >> 32));
        f -= was - g;
        Unsafe.Add(ref heap, at) = new OpenEntry(f, g, cell);
        SiftUp(ref heap, ref heapPos, at);
    }

    /// <summary>
    /// Takes the top entry off. The hole at the top goes down by the smaller child to a leaf, and
    /// the last entry climbs back from there past every entry not below its key: the place a
    /// sift down would give it, for about half the comparisons, since it mostly belongs low.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int Pop(ref OpenEntry heap, ref int heapPos, ref int count)
    {
        int top = heap.Cell;
        int n = --count;
        if (n == 0)
        {
            return top;
        }

        OpenEntry last = Unsafe.Add(ref heap, n);
        int i = 0;
        int child = 1;
        while (child < n)
        {
            if (child + 1 < n && Unsafe.Add(ref heap, child + 1).Key < Unsafe.Add(ref heap, child).Key)
            {
                child++;
            }

            ref OpenEntry below = ref Unsafe.Add(ref heap, child);
            Unsafe.Add(ref heap, i) = below;
            Unsafe.Add(ref heapPos, below.Cell) = i;
            i = child;
            child = (i << 1) + 1;
        }

        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            ref OpenEntry above = ref Unsafe.Add(ref heap, parent);
            if (above.Key < last.Key)
            {
                break;
            }

            Unsafe.Add(ref heap, i) = above;
            Unsafe.Add(ref heapPos, above.Cell) = i;
            i = parent;
        }

        Unsafe.Add(ref heap, i) = last;
        Unsafe.Add(ref heapPos, last.Cell) = i;
        return top;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void SiftUp(ref OpenEntry heap, ref int heapPos, int i)
    {
        OpenEntry entry = Unsafe.Add(ref heap, i);
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            ref OpenEntry above = ref Unsafe.Add(ref heap, parent);
            if (entry.Key >= above.Key)
            {
                break;
            }

            Unsafe.Add(ref heap, i) = above;
            Unsafe.Add(ref heapPos, above.Cell) = i;
            i = parent;
        }

        Unsafe.Add(ref heap, i) = entry;
        Unsafe.Add(ref heapPos, entry.Cell) = i;
    }

    // The move table for an effective radius, made when first asked for (a table a search in flight reads is not reused for another radius).
    private byte[] MovesFor(float r)
    {
        foreach (CellArea area in _staleAreas)
        {
            RefreshMoves(area);
        }

        _staleAreas.Clear();
        for (int s = 0; s < LabelSlots; s++)
        {
            if (_movesRadius[s] == r && _moves[s] != null)
            {
                return _moves[s]!;
            }
        }

        int slot = _nextMovesSlot;
        if (_moves[slot] != null && _moves[slot] == _searchMoves && _phase == RoutePhase.Search)
        {
            slot = (slot + 1) % LabelSlots;
        }

        _nextMovesSlot = (slot + 1) % LabelSlots;
        byte[] moves = _moves[slot] ?? new byte[_grid.CellCount];
        _moves[slot] = moves;
        _movesRadius[slot] = r;
        TableMoves(moves, r, 0, 0, _grid.Width - 1, _grid.Height - 1);
        return moves;
    }

    private void MarkStale(CellArea area)
    {
        if (_staleAreas.Count < StaleAreaLimit)
        {
            _staleAreas.Add(area);
            return;
        }

        Array.Fill(_movesRadius, float.NaN);
        _staleAreas.Clear();
    }

    // Cells whose clearance changed in a rectangle: the tables made so far are made again there and one cell round it.
    private void RefreshMoves(CellArea area)
    {
        for (int s = 0; s < LabelSlots; s++)
        {
            if (_moves[s] != null && !float.IsNaN(_movesRadius[s]))
            {
                TableMoves(_moves[s]!, _movesRadius[s], Math.Max(0, area.X0 - 1), Math.Max(0, area.Y0 - 1), Math.Min(_grid.Width - 1, area.X1 + 1), Math.Min(_grid.Height - 1, area.Y1 + 1));
            }
        }
    }

    // Run at a load and where obstacles change, too seldom for the runtime to tier it up: optimised from the first call.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private void TableMoves(byte[] moves, float r, int x0, int y0, int x1, int y1)
    {
        int w = _grid.Width;
        int h = _grid.Height;
        float[] clearance = _clearance;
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
            int nx = x + StepX[d];
            int ny = y + StepY[d];
            bool open = (uint)nx < (uint)w && (uint)ny < (uint)h && clearance[ny * w + nx] > r
                && (d < 4 || (clearance[y * w + nx] > r && clearance[ny * w + x] > r));
            free |= open ? 1 << d : 0;
        }

        return (byte)free;
    }

    private int[] LabelsFor(float r)
    {
        for (int s = 0; s < LabelSlots; s++)
        {
            if (_labelRadius[s] == r && _labels[s] != null)
            {
                return _labels[s]!;
            }
        }

        int slot = _nextLabelSlot;
        _nextLabelSlot = (_nextLabelSlot + 1) % LabelSlots;
        int[] labels = _labels[slot] ?? new int[_grid.CellCount];
        _labels[slot] = labels;
        _labelRadius[slot] = r;
        Flood(labels, r);
        return labels;
    }

    // Four-way regions suffice: a diagonal step needs both side cells free, which already joins the two.
    private void Flood(int[] labels, float r)
    {
        Array.Fill(labels, -1);
        int[] queue = _floodQueue ??= new int[_grid.CellCount];
        int w = _grid.Width;
        int h = _grid.Height;
        float[] clearance = _base;
        int next = 0;
        for (int seed = 0; seed < labels.Length; seed++)
        {
            if (labels[seed] >= 0 || clearance[seed] <= r)
            {
                continue;
            }

            int label = next++;
            int head = 0;
            int tail = 0;
            queue[tail++] = seed;
            labels[seed] = label;
            while (head < tail)
            {
                int c = queue[head++];
                int x = c % w;
                int y = c / w;
                if (x > 0)
                {
                    Visit(c - 1);
                }

                if (x < w - 1)
                {
                    Visit(c + 1);
                }

                if (y > 0)
                {
                    Visit(c - w);
                }

                if (y < h - 1)
                {
                    Visit(c + w);
                }

                void Visit(int nb)
                {
                    if (labels[nb] < 0 && clearance[nb] > r)
                    {
                        labels[nb] = label;
                        queue[tail++] = nb;
                    }
                }
            }
        }
    }
}
