using System.Numerics;
using Tidemech.Platform.Navigation;

namespace Tidemech.Tests.Platform.Navigation;

public class GridPathfinderTests
{
    // '#' blocked, '~' water, '.' free; row 0 is y = 0.
    internal static NavGrid Parse(params string[] rows)
    {
        int h = rows.Length;
        int w = rows[0].Length;
        var blocked = new bool[w * h];
        var water = new bool[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                blocked[y * w + x] = rows[y][x] == '#';
                water[y * w + x] = rows[y][x] == '~';
            }
        }

        return NavGrid.FromBlocked(w, h, blocked, water: water);
    }

    internal static Vector3 Centre(int x, int y) => new(x + 0.5f, 0f, y + 0.5f);

    [Fact]
    public void OpenGridCostIsOctile()
    {
        NavGrid grid = Parse("......", "......", "......", "......");
        var finder = new GridPathfinder(grid);
        var cells = new List<int>();
        Assert.True(finder.FindCells(0, 3 * 6 + 5, 0f, cells, out float cost));
        Assert.Equal(2f + 3f * MathF.Sqrt(2f), cost, 4);
        Assert.Equal(0, cells[0]);
        Assert.Equal(23, cells[^1]);
    }

    [Fact]
    public void DiagonalStepsNeverCutABlockedCorner()
    {
        NavGrid grid = Parse(
            ".#",
            "..");
        var finder = new GridPathfinder(grid);
        var cells = new List<int>();

        // From (0,0) to (1,1) the diagonal passes the blocked (1,0): go round by (0,1).
        Assert.True(finder.FindCells(0, 3, 0f, cells, out float cost));
        Assert.Equal(2f, cost, 4);
        Assert.Equal(new[] { 0, 2, 3 }, cells);
    }

    [Fact]
    public void SeparateRegionsFailWithoutASearch()
    {
        NavGrid grid = Parse(
            "..#..",
            "..#..",
            "..#..");
        var finder = new GridPathfinder(grid);
        var cells = new List<int>();
        Assert.False(finder.FindCells(0, 4, 0f, cells, out _));
        Assert.Empty(cells);
        Assert.Equal(0, finder.LastExpanded);

        // Without the regions, only taking all six cells of the start's side proves it.
        var clearance = new FinderClearance(grid, NavPassage.Walk);
        var tables = new MoveTables(grid, clearance);
        var search = new CellSearch(grid, NavPassage.Walk, clearance, tables);
        search.Begin(0, 4, 0f, tables.For(0f, null));
        int budget = int.MaxValue;
        Assert.Equal(RouteSearchStatus.NoRoute, search.Expand(ref budget));
        Assert.Equal(6, search.LastExpanded);
    }

    [Fact]
    public void RepeatedSearchesGiveTheSameAnswer()
    {
        var rng = new Random(5);
        var blocked = new bool[40 * 40];
        for (int i = 0; i < blocked.Length; i++)
        {
            blocked[i] = rng.NextDouble() < 0.25;
        }

        blocked[0] = false;
        blocked[^1] = false;
        var finder = new GridPathfinder(NavGrid.FromBlocked(40, 40, blocked));
        var cells = new List<int>();
        bool first = finder.FindCells(0, blocked.Length - 1, 0f, cells, out float cost);
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal(first, finder.FindCells(0, blocked.Length - 1, 0f, cells, out float again));
            Assert.Equal(cost, again);
        }
    }

    /// <summary>
    /// On random grids, open to crowded, every route is a chain of legal moves whose steps add up
    /// to the cost given, and that cost is the least a plain search over every cell finds: the
    /// open set gives up its cells in order and each cell keeps the move it was reached by.
    /// </summary>
    [Theory]
    [InlineData(1, 0.1)]
    [InlineData(2, 0.3)]
    [InlineData(3, 0.4)]
    public void RoutesAreLegalChainsOfTheLeastCost(int seed, double density)
    {
        const int size = 32;
        var rng = new Random(seed);
        var blocked = new bool[size * size];
        for (int i = 0; i < blocked.Length; i++)
        {
            blocked[i] = rng.NextDouble() < density;
        }

        var finder = new GridPathfinder(NavGrid.FromBlocked(size, size, blocked));
        var cells = new List<int>();
        for (int query = 0; query < 40; query++)
        {
            int start = rng.Next(blocked.Length);
            int goal = rng.Next(blocked.Length);
            float least = LeastCost(blocked, size, start, goal);
            bool found = finder.FindCells(start, goal, 0f, cells, out float cost);
            Assert.Equal(!float.IsPositiveInfinity(least), found);
            if (!found)
            {
                continue;
            }

            Assert.Equal(least, cost, 3);
            Assert.Equal(start, cells[0]);
            Assert.Equal(goal, cells[^1]);
            float steps = 0f;
            for (int i = 1; i < cells.Count; i++)
            {
                steps += StepCost(blocked, size, cells[i - 1], cells[i]);
            }

            Assert.Equal(cost, steps, 3);
        }
    }

    // A legal move's cost (1 straight, √2 diagonal with both side cells free); infinity for any other step.
    private static float StepCost(bool[] blocked, int size, int from, int to)
    {
        int dx = to % size - from % size;
        int dy = to / size - from / size;
        if (blocked[to] || Math.Abs(dx) > 1 || Math.Abs(dy) > 1 || (dx == 0 && dy == 0))
        {
            return float.PositiveInfinity;
        }

        if (dx != 0 && dy != 0 && (blocked[from + dx] || blocked[from + dy * size]))
        {
            return float.PositiveInfinity;
        }

        return dx != 0 && dy != 0 ? MathF.Sqrt(2f) : 1f;
    }

    // The least cost by a search that scans every cell for the nearest unsettled one.
    private static float LeastCost(bool[] blocked, int size, int start, int goal)
    {
        if (blocked[start] || blocked[goal])
        {
            return float.PositiveInfinity;
        }

        var cost = Enumerable.Repeat(float.PositiveInfinity, blocked.Length).ToArray();
        var settled = new bool[blocked.Length];
        cost[start] = 0f;
        while (true)
        {
            int at = -1;
            for (int c = 0; c < cost.Length; c++)
            {
                if (!settled[c] && cost[c] < float.PositiveInfinity && (at < 0 || cost[c] < cost[at]))
                {
                    at = c;
                }
            }

            if (at < 0 || at == goal)
            {
                return cost[goal];
            }

            settled[at] = true;
            for (int dy = -1; dy <= 1; dy++)
            {
                for (int dx = -1; dx <= 1; dx++)
                {
                    int x = at % size + dx;
                    int y = at / size + dy;
                    if (x >= 0 && y >= 0 && x < size && y < size)
                    {
                        int to = y * size + x;
                        cost[to] = MathF.Min(cost[to], cost[at] + StepCost(blocked, size, at, to));
                    }
                }
            }
        }
    }

    [Fact]
    public void NearestWalkableKeepsToTheRegionAsked()
    {
        NavGrid grid = Parse(
            "....#....",
            "....#....",
            "....#....");
        var finder = new GridPathfinder(grid);
        int leftRegion = finder.RegionOf(0, 0f);

        // The point is on the wall cell (4,1); the nearest free cells are on both sides.
        int any = finder.NearestWalkable(new Vector3(4.9f, 0f, 1.5f), 0f, -1, 10);
        int left = finder.NearestWalkable(new Vector3(4.9f, 0f, 1.5f), 0f, leftRegion, 10);
        Assert.Equal(1 * 9 + 5, any);
        Assert.Equal(1 * 9 + 3, left);
    }

    /// <summary>
    /// From one shore of a lake to the other (row 1): a walker goes round by the bottom row, a
    /// swimmer crosses unless the way round costs less than the swim, and may cut the corners a
    /// walker may not (the water beside a diagonal step is open to it).
    /// </summary>
    [Theory]
    [InlineData(NavPassage.Walk, 1f, 8f, false)]
    [InlineData(NavPassage.Swim, 1f, 6f, true)]
    [InlineData(NavPassage.Swim, 1.1f, 6.5f, true)]
    [InlineData(NavPassage.Swim, 2f, 4f + 2f * 1.41421356f, false)]
    public void WaterIsClosedToWalkersAndCostsSwimmersMore(NavPassage passage, float swimCost, float expectedCost, bool crosses)
    {
        NavGrid grid = Parse(
            ".......",
            ".~~~~~.");
        var finder = new GridPathfinder(grid, passage) { SwimStepCost = swimCost };
        var cells = new List<int>();
        Assert.True(finder.FindCells(7, 13, 0f, cells, out float cost));
        Assert.Equal(expectedCost, cost, 4);
        Assert.Equal(crosses, cells.All(c => c / 7 == 1));
        Assert.Equal(passage == NavPassage.Swim, finder.IsOpen(Centre(3, 1), 0f));
        Assert.True(finder.IsOpen(Centre(3, 0), 0f));
    }

    [Fact]
    public void AnObstacleClosesCellsToItsOwnFinderUntilCleared()
    {
        NavGrid grid = Parse(
            ".....",
            ".....",
            ".....");
        var blocked = new GridPathfinder(grid);
        var other = new GridPathfinder(grid);
        var cells = new List<int>();

        // A wall of obstacle across the middle column: no way from left to right, found by search.
        for (int y = 0; y < 3; y++)
        {
            blocked.AddObstacle(Centre(2, y), 0.2f);
        }

        Assert.False(blocked.IsOpen(Centre(2, 1), 0f));
        Assert.True(blocked.IsOpen(Centre(1, 1), 0f));
        Assert.False(blocked.FindCells(5, 9, 0f, cells, out _));
        Assert.True(other.FindCells(5, 9, 0f, cells, out float straight));
        Assert.Equal(4f, straight, 4);
        Assert.True(grid.IsWalkable(7, 0f));

        blocked.ClearObstacles();
        Assert.True(blocked.FindCells(5, 9, 0f, cells, out float again));
        Assert.Equal(4f, again, 4);
    }

    /// <summary>
    /// A finder that has searched, then had obstacles put down and cleared, routes as a finder
    /// made afresh with the obstacles as they stand: nothing it keeps between searches (the
    /// moves open at each cell for a radius, a diagonal's side cells included) goes stale, also
    /// when more obstacles come than the places it keeps to mend.
    /// </summary>
    [Theory]
    [InlineData(0f, 4, 2.2f)]
    [InlineData(0.6f, 4, 2.2f)]
    [InlineData(0f, 200, 0.4f)]
    public void RoutesAfterObstaclesComeAndGoEqualThoseOfAFreshFinder(float radius, int obstacleCount, float obstacleRadius)
    {
        var rng = new Random(11);
        const int size = 24;
        var blocked = new bool[size * size];
        for (int i = 0; i < blocked.Length; i++)
        {
            blocked[i] = rng.NextDouble() < 0.15;
        }

        NavGrid grid = NavGrid.FromBlocked(size, size, blocked);
        var queries = new List<(int Start, int Goal)>();
        while (queries.Count < 24)
        {
            int start = rng.Next(blocked.Length);
            int goal = rng.Next(blocked.Length);
            if (grid.IsWalkable(start, radius) && grid.IsWalkable(goal, radius))
            {
                queries.Add((start, goal));
            }
        }

        Vector3[] obstacles = Enumerable.Range(0, obstacleCount).Select(_ => Centre(rng.Next(size), rng.Next(size))).ToArray();
        var used = new GridPathfinder(grid);
        AssertSameRoutes(new GridPathfinder(grid), used, queries, radius);

        var obstructed = new GridPathfinder(grid);
        foreach (Vector3 at in obstacles)
        {
            used.AddObstacle(at, obstacleRadius);
            obstructed.AddObstacle(at, obstacleRadius);
        }

        AssertSameRoutes(obstructed, used, queries, radius);
        used.ClearObstacles();
        AssertSameRoutes(new GridPathfinder(grid), used, queries, radius);
    }

    private static void AssertSameRoutes(GridPathfinder expected, GridPathfinder actual, List<(int Start, int Goal)> queries, float radius)
    {
        var want = new List<int>();
        var got = new List<int>();
        foreach ((int start, int goal) in queries)
        {
            bool found = expected.FindCells(start, goal, radius, want, out float wantCost);
            Assert.Equal(found, actual.FindCells(start, goal, radius, got, out float gotCost));
            Assert.Equal(wantCost, gotCost);
            Assert.Equal(want, got);
        }
    }

    [Theory]
    [InlineData(0.4f, 1)]
    [InlineData(1.0f, 5)]
    [InlineData(1.5f, 9)]
    public void AnObstacleClosesTheCellsWhoseCentresLieWithinItsRadius(float radius, int closed)
    {
        NavGrid grid = Parse(".....", ".....", ".....", ".....", ".....");
        var finder = new GridPathfinder(grid);
        finder.AddObstacle(Centre(2, 2), radius);
        int count = 0;
        for (int y = 0; y < 5; y++)
        {
            for (int x = 0; x < 5; x++)
            {
                count += finder.IsOpen(Centre(x, y), 0f) ? 0 : 1;
            }
        }

        Assert.Equal(closed, count);
    }

    [Fact]
    public void ARouteRoundAnObstacleKeepsOffItsCells()
    {
        NavGrid grid = Parse(".......", ".......", ".......", ".......", ".......");
        var finder = new GridPathfinder(grid);
        var corners = new List<Vector3>();
        Vector3 from = Centre(0, 2);
        Vector3 to = Centre(6, 2);
        Assert.True(finder.FindCorners(from, to, 0f, 0f, 8, corners));
        Assert.Equal(2, corners.Count);

        finder.AddObstacle(Centre(3, 2), 1.5f);
        Assert.True(finder.FindCorners(from, to, 0f, 0f, 8, corners));
        Assert.True(corners.Count > 2);
        for (int i = 1; i < corners.Count; i++)
        {
            Assert.True(finder.HasLineOfSight(corners[i - 1], corners[i], 0f), $"leg {i} crosses the obstacle");
        }
    }

    // A yard with a wall across it, a gap at each end, and a pillar: routes turn, and starts and goals on blocked cells are moved.
    private static readonly string[] Yard =
    {
        "................",
        ".######.#######.",
        "................",
        "...##......##...",
        "...##..##..##...",
        "................",
        "#######.########",
        "................",
    };

    public static TheoryData<Vector3, Vector3> YardQueries() => new()
    {
        { Centre(0, 0), Centre(15, 7) },
        { Centre(2, 7), Centre(14, 0) },
        { Centre(3, 3), Centre(12, 7) },
        { Centre(8, 4), Centre(1, 6) },
        { Centre(5, 0), Centre(9, 0) },
        { Centre(0, 7), Centre(0, 6) },
    };

    /// <summary>
    /// However small the slices, a search carried on a slice at a time ends with the route the
    /// whole search gives; with a budget of one expansion, every cell taken off the open set
    /// costs a slice of its own.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(GridPathfinder.ExpansionWork)]
    [InlineData(37)]
    [InlineData(1000)]
    public void ASearchSlicedFindsTheRouteOfTheWholeSearch(int budget)
    {
        NavGrid grid = Parse(Yard);
        var whole = new GridPathfinder(grid);
        var sliced = new GridPathfinder(grid);
        var expected = new List<Vector3>();
        var actual = new List<Vector3>();
        foreach (object[] query in YardQueries())
        {
            var (from, to) = ((Vector3)query[0], (Vector3)query[1]);
            bool found = whole.FindCorners(from, to, 0.2f, 0f, 8, expected);
            sliced.BeginCorners(from, to, 0.2f, 0f, 8, actual);
            int slices = 0;
            RouteSearchStatus status;
            do
            {
                int left = budget;
                status = sliced.ContinueCorners(ref left);
                slices++;
                Assert.True(left < budget, "every slice does some work");
            }
            while (status == RouteSearchStatus.Searching);

            Assert.Equal(found ? RouteSearchStatus.Found : RouteSearchStatus.NoRoute, status);
            Assert.Equal(expected, actual);
            Assert.False(sliced.IsSearching);
            if (budget <= GridPathfinder.ExpansionWork)
            {
                Assert.True(slices > sliced.LastExpanded, $"{slices} slices for {sliced.LastExpanded} expansions");
            }
        }
    }

    /// <summary>
    /// Preparing more radii than the finder keeps tables for, while a search is in flight, leaves
    /// that search its own table: it ends with the route the whole search gives. The yard's gaps
    /// are narrowed so that only the searched radius passes them.
    /// </summary>
    [Fact]
    public void PreparingOtherRadiiLeavesTheSearchInFlightItsMoves()
    {
        NavGrid grid = Parse(Yard);
        grid.LowerClearance(1 * 16 + 7, 0.25f);
        grid.LowerClearance(6 * 16 + 7, 0.25f);
        var finder = new GridPathfinder(grid);
        var expected = new List<Vector3>();
        var actual = new List<Vector3>();
        Assert.True(new GridPathfinder(grid).FindCorners(Centre(0, 0), Centre(15, 7), 0.2f, 0f, 8, expected));

        finder.BeginCorners(Centre(0, 0), Centre(15, 7), 0.2f, 0f, 8, actual);
        int left = 40;
        Assert.Equal(RouteSearchStatus.Searching, finder.ContinueCorners(ref left));
        foreach (float radius in new[] { 0f, 0.1f, 0.3f, 0.5f, 0.7f })
        {
            finder.PrepareRegions(radius);
        }

        left = int.MaxValue;
        Assert.Equal(RouteSearchStatus.Found, finder.ContinueCorners(ref left));
        Assert.Equal(expected, actual);
    }

    [Fact]
    public void AnotherQueryOnTheFinderAbandonsTheSearchInFlight()
    {
        NavGrid grid = Parse(Yard);
        var finder = new GridPathfinder(grid);
        var corners = new List<Vector3>();
        finder.BeginCorners(Centre(0, 0), Centre(15, 7), 0.2f, 0f, 8, corners);
        int left = 1;
        Assert.Equal(RouteSearchStatus.Searching, finder.ContinueCorners(ref left));

        finder.FindCells(0, 15, 0.2f, new List<int>(), out _);
        Assert.False(finder.IsSearching);
        left = 100;
        Assert.Throws<InvalidOperationException>(() => finder.ContinueCorners(ref left));
    }
}

