using System.Numerics;

namespace Tidemech.Platform.Navigation;

/// <summary>
/// The route search behind <see cref="GridPathfinder.BeginCorners"/> and
/// <see cref="GridPathfinder.ContinueCorners"/>, in its steps: a straight line when it is clear;
/// else a blocked start moved to the nearest open cell, a blocked goal to the nearest open cell of
/// the start's region, the regions compared; then the cells searched and the chain string-pulled
/// into corners. Each step stops where the budget runs out and goes on from there, so the route is
/// the same however the work is sliced. One search is in flight at a time; abandoning it leaves
/// the corners as they were written.
/// </summary>
internal sealed class RouteSearch
{
    private readonly NavGrid _grid;
    private readonly FinderClearance _clearance;
    private readonly RegionLabels _regions;
    private readonly MoveTables _tables;
    private readonly CellSearch _search;

    // A route's chain of cells, given room for long routes when the finder is made so a search in play does not grow it.
    private readonly List<int> _cells;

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
    private Vector3 _first;
    private Vector3 _last;
    private Vector3 _anchor;
    private int _pullAt;

    public RouteSearch(NavGrid grid, FinderClearance clearance, RegionLabels regions, MoveTables tables, CellSearch search)
    {
        _grid = grid;
        _clearance = clearance;
        _regions = regions;
        _tables = tables;
        _search = search;
        _cells = new List<int>(Math.Min(grid.CellCount, 4096));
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

    /// <summary>Whether a search is in flight.</summary>
    public bool IsInFlight => _phase != RoutePhase.Idle;

    /// <summary>Whether the search in flight is searching cells, so the move table it reads must stay as it is.</summary>
    public bool IsSearchingCells => _phase == RoutePhase.Search;

    public void Begin(Vector3 from, Vector3 to, float radius, float height, int maxGoalRings, List<Vector3> corners)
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

    public void Abandon()
    {
        _phase = RoutePhase.Idle;
        _route = null;
    }

    public RouteSearchStatus Continue(ref int budget)
    {
        while (budget > 0)
        {
            switch (_phase)
            {
                case RoutePhase.Prepare:
                    _phase = Prepare(ref budget);
                    break;
                case RoutePhase.Search:
                    RouteSearchStatus searched = _search.Expand(ref budget);
                    if (searched == RouteSearchStatus.NoRoute)
                    {
                        return End(RouteSearchStatus.NoRoute);
                    }

                    if (searched == RouteSearchStatus.Found)
                    {
                        BeginPull();
                    }

                    break;
                case RoutePhase.Pull:
                    if (Pull(ref budget))
                    {
                        return End(RouteSearchStatus.Found);
                    }

                    break;
                case RoutePhase.Found:
                    return End(RouteSearchStatus.Found);
                case RoutePhase.NoRoute:
                    return End(RouteSearchStatus.NoRoute);
                default:
                    throw new InvalidOperationException("No route search is in flight.");
            }
        }

        return _phase switch
        {
            RoutePhase.Found => End(RouteSearchStatus.Found),
            RoutePhase.NoRoute => End(RouteSearchStatus.NoRoute),
            RoutePhase.Idle => throw new InvalidOperationException("No route search is in flight."),
            _ => RouteSearchStatus.Searching,
        };
    }

    // The search in flight is over: no route leaves the corners empty.
    private RouteSearchStatus End(RouteSearchStatus status)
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
        _search.LastExpanded = 0;
        int work = 0;
        try
        {
            if (LineOfSight.IsClear(_grid, _clearance, from, to, r, ref work))
            {
                _route!.Add(from);
                _route.Add(to);
                return RoutePhase.Found;
            }

            int start = _grid.ClampedCellOf(from);
            _startSnapped = false;
            if (!_clearance.IsOpen(start, r))
            {
                start = NearestOpenCell.Find(_grid, _clearance, _regions, from, radius, -1, _routeRings, null, ref work);
                _startSnapped = true;
                if (start < 0)
                {
                    return RoutePhase.NoRoute;
                }
            }

            int region = _regions.RegionOf(start, r);
            int goal = _grid.ClampedCellOf(to);
            _goalSnapped = false;
            if (!_clearance.IsOpen(goal, r))
            {
                goal = NearestOpenCell.Find(_grid, _clearance, _regions, to, radius, region, _routeRings, from, ref work);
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

            if (region != _regions.RegionOf(goal, r))
            {
                return RoutePhase.NoRoute;
            }

            _search.Begin(start, goal, r, _tables.For(r, null));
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
            _search.ChainOfCells(_routeStart, _routeGoal, _cells);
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
            if (!LineOfSight.IsClear(_grid, _clearance, _anchor, p, r, ref work))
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
}
