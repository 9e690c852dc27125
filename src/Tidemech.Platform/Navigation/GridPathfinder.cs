using System.Numerics;

namespace Tidemech.Platform.Navigation;

/// <summary>
/// Shortest paths over a <see cref="NavGrid"/>: A* with eight neighbours (a diagonal step needs both
/// side cells free, so paths never cut a blocked corner), optimal in grid cost, for one
/// <see cref="NavPassage"/>. Queries between cells of different connected regions fail at once,
/// without a search. A query allocates nothing: working arrays are sized once per grid, and
/// output lists reuse their capacity. Not thread-safe.
/// <para>
/// A facade over its parts, each of which states its own guarantees: the clearances its queries
/// read, with its obstacles (<see cref="FinderClearance"/>); each cell's open moves per radius
/// (<see cref="MoveTables"/>); the regions per radius (<see cref="RegionLabels"/>); the search
/// over cells (<see cref="CellSearch"/>) and its open set (<see cref="OpenHeap"/>); the route
/// search a slice at a time (<see cref="RouteSearch"/>); straight lines
/// (<see cref="LineOfSight"/>) and the nearest open cell (<see cref="NearestOpenCell"/>).
/// </para>
/// <para>
/// A swimmer's finder opens the grid's water to its routes, and a step into a cell that a walker
/// could not use (water, or a shore too near it) costs <see cref="SwimStepCost"/> times a step on
/// the ground, so its routes keep to land where land is about as short. Obstacles
/// (<see cref="AddObstacle"/>) close cells to this finder's own queries, for things left out of
/// the bake because they move.
/// </para>
/// </summary>
public sealed class GridPathfinder
{
    /// <summary>How many radii the finder keeps regions and move tables for at once (more are made again as they are asked for).</summary>
    public const int RegionRadii = RegionLabels.Slots;

    /// <summary>Cells examined for one cell taken off the open set: its eight neighbours.</summary>
    public const int ExpansionWork = CellSearch.ExpansionWork;

    private readonly FinderClearance _clearance;
    private readonly MoveTables _moves;
    private readonly RegionLabels _regions;
    private readonly CellSearch _search;
    private readonly RouteSearch _route;

    public GridPathfinder(NavGrid grid, NavPassage passage = NavPassage.Walk)
    {
        Grid = grid;
        Passage = passage;
        _clearance = new FinderClearance(grid, passage);
        _moves = new MoveTables(grid, _clearance);
        _regions = new RegionLabels(grid, _clearance.Baked);
        _search = new CellSearch(grid, passage, _clearance, _moves);
        _route = new RouteSearch(grid, _clearance, _regions, _moves, _search);
    }

    public NavGrid Grid { get; }

    public NavPassage Passage { get; }

    /// <summary>For a swimmer, what a step into a cell closed to walkers costs against a step on the ground (at least 1).</summary>
    public float SwimStepCost
    {
        get => _search.SwimStepCost;
        set => _search.SwimStepCost = value;
    }

    /// <summary>Cells taken off the open set by the last search.</summary>
    public int LastExpanded => _search.LastExpanded;

    /// <summary>Whether a search begun by <see cref="BeginCorners"/> is still to be carried on.</summary>
    public bool IsSearching => _route.IsInFlight;

    /// <summary>Whether the cell under a point is open, for this finder's passage and obstacles, to an agent of the given radius; outside the grid is open.</summary>
    public bool IsOpen(Vector3 point, float radius)
    {
        (int x, int y) = Grid.CoordsOf(point);
        return _clearance.IsOpen(x, y, Grid.EffectiveRadius(radius));
    }

    /// <summary>
    /// Closes to this finder's queries, until <see cref="ClearObstacles"/>, the cells whose centres
    /// lie within <paramref name="radius"/> of a point (on the XZ plane). The grid and other
    /// finders on it are untouched; regions stay as baked, so a query that obstacles cut off fails
    /// by search instead of at once.
    /// </summary>
    public void AddObstacle(Vector3 centre, float radius)
    {
        _route.Abandon();
        if (_clearance.AddObstacle(centre, radius, out CellArea area))
        {
            _moves.MarkStale(area);
        }
    }

    /// <summary>Opens again every cell that <see cref="AddObstacle"/> closed.</summary>
    public void ClearObstacles()
    {
        _route.Abandon();
        foreach (CellArea area in _clearance.ObstacleAreas)
        {
            _moves.MarkStale(area);
        }

        _clearance.ClearObstacles();
    }

    /// <summary>
    /// The cheapest chain of cells from <paramref name="start"/> to <paramref name="goal"/> for an
    /// agent of the given radius, start first; <paramref name="cost"/> counts a straight step as 1
    /// and a diagonal as √2 (for a swimmer, times <see cref="SwimStepCost"/> into cells closed to walkers). False (and an empty list) when either cell is blocked or no path exists.
    /// </summary>
    public bool FindCells(int start, int goal, float radius, List<int> cells, out float cost)
    {
        _route.Abandon();
        cells.Clear();
        cost = 0f;
        _search.LastExpanded = 0;
        float r = Grid.EffectiveRadius(radius);
        if (start < 0 || goal < 0 || !_clearance.IsOpen(start, r) || !_clearance.IsOpen(goal, r))
        {
            return false;
        }

        if (start == goal)
        {
            cells.Add(start);
            return true;
        }

        if (RegionOf(start, radius) != RegionOf(goal, radius))
        {
            return false;
        }

        _search.Begin(start, goal, r, _moves.For(r, null));
        int budget = int.MaxValue;
        if (_search.Expand(ref budget) != RouteSearchStatus.Found)
        {
            return false;
        }

        cost = _search.CostOf(goal);
        _search.ChainOfCells(start, goal, cells);
        return true;
    }

    /// <summary>Labels the regions and tables the moves for the radius now, if they are not yet, so the first search for it does not.</summary>
    public void PrepareRegions(float radius)
    {
        float r = Grid.EffectiveRadius(radius);
        _regions.For(r);
        _moves.For(r, _route.IsSearchingCells ? _search.Moves : null);
    }

    /// <summary>The connected region of a walkable cell for the radius (regions are labelled once per radius), or -1 when it is blocked.</summary>
    public int RegionOf(int cell, float radius) => _regions.RegionOf(cell, Grid.EffectiveRadius(radius));

    /// <summary>
    /// The walkable cell nearest to a point (within <paramref name="maxRings"/> cells of the cell under
    /// it), optionally only one of a region; -1 when none. Of equally near cells the one nearest to
    /// <paramref name="tieBreak"/> wins, so an agent goes to the near side of an obstacle.
    /// </summary>
    public int NearestWalkable(Vector3 point, float radius, int region, int maxRings, Vector3? tieBreak = null)
    {
        int work = 0;
        return NearestOpenCell.Find(Grid, _clearance, _regions, point, radius, region, maxRings, tieBreak, ref work);
    }

    /// <summary>Whether the straight segment between two world points crosses only cells walkable for the radius (the segment's heights are ignored).</summary>
    public bool HasLineOfSight(Vector3 a, Vector3 b, float radius)
    {
        int work = 0;
        return LineOfSight.IsClear(Grid, _clearance, a, b, Grid.EffectiveRadius(radius), ref work);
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
    public void BeginCorners(Vector3 from, Vector3 to, float radius, float height, int maxGoalRings, List<Vector3> corners) =>
        _route.Begin(from, to, radius, height, maxGoalRings, corners);

    /// <summary>
    /// Carries the search begun by <see cref="BeginCorners"/> on until it ends or
    /// <paramref name="budget"/> is spent, and takes off the budget the work done, counted in cells
    /// examined: each cell a line-of-sight test crosses, each cell looked at for the nearest walkable
    /// one, eight for a cell taken off the open set (its neighbours). It stops at the first step
    /// that leaves the budget at 0 or below, so a slice overruns its budget by at most one step
    /// (one line of sight, or the look round a blocked start or goal). The route found is the one
    /// <see cref="FindCorners"/> gives, however the work is sliced.
    /// </summary>
    public RouteSearchStatus ContinueCorners(ref int budget) => _route.Continue(ref budget);
}
