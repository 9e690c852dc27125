/*
 * Times the grid path search behind GridPathfinder against reference A* searches, throwing if they
 * disagree on whether a path exists or on what it costs. Run calls each search once untimed, then
 * builds seeded random grids, lets LongQueries draw solvable pairs and sums what Time measures for
 * them. LevelGrid sends a mission's own grid through the same Time, while NoPath and
 * AgentAllocations measure unreachable goals and allocated bytes. Only the random-grid totals
 * reach the final ratio; the rest is printed as figures. Cells are flat indexes, y * width + x,
 * throughout.
 */
using System.Diagnostics;
using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Navigation;
using Tidemech.Platform.Physics;

namespace Tidemech.Bench;

/// <summary>
/// Our grid A* against an expert's A* (<see cref="ExpertAStar"/>: an indexed binary heap with ties
/// to the larger g, state reset lazily by a query stamp, the same moves and heuristic: the one to
/// beat), a textbook binary-heap A* (a PriorityQueue open set, arrays for costs and the closed
/// set cleared every query) and a plain A* (a list scanned for the minimum, dictionaries; the
/// naive bound), on the same random obstacle grids and queries with equal path costs checked, and
/// on level 15's own baked grid with its soldiers' routes to the player's start (the game's real
/// size). Ratio = our time / the expert A*'s over the random grids. Also prints no-path query
/// times and the agents' steady-state allocations.
/// </summary>
public sealed class PathfindBenchmark : IBenchmark
{
    /// <summary>
    /// Cost of a diagonal step, the square root of two, where a straight step costs 1. The
    /// heuristics use the same value, so their estimate never exceeds the real cost beyond
    /// rounding.
    /// </summary>
    private const float Diagonal = 1.41421356f;
    /// <summary>
    /// Read in pairs with StepY: entries 0 to 3 are straight moves and 4 to 7 diagonal ones. The
    /// searches test d &gt;= 4 to pick the step cost and the corner rule, so reordering one array
    /// or mixing the groups changes the paths.
    /// </summary>
    private static readonly int[] StepX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] StepY = { 0, 0, 1, -1, 1, -1, 1, -1 };

    public string Name => "pathfind";

    public void Run()
    {
        // Sums of milliseconds per query over all six grids. The final ratio divides sums, so slow
        // queries weigh more than they would in an average of ratios.
        double oursTotal = 0;
        double expertTotal = 0;
        double heapTotal = 0;
        double plainTotal = 0;
        int checkedPaths = 0;

        // Every side compiled before anything is timed.
        bool[] warm = RandomGrid(50, new Random(0), 0.2);
        // The random fill may have blocked either corner, and these two cells are the start and
        // goal of the warm-up queries.
        warm[0] = warm[^1] = false;
        PlainAStar(warm, 50, 50, 0, warm.Length - 1, out _);
        new HeapAStar(50, 50).Find(warm, 0, warm.Length - 1, out _);
        new ExpertAStar(50, 50).Find(warm, 0, warm.Length - 1, out _);
        new GridPathfinder(NavGrid.FromBlocked(50, 50, warm)).FindCells(0, warm.Length - 1, 0f, new List<int>(), out _);
        foreach (int size in new[] { 100, 200 })
        {
            for (int seed = 1; seed <= 3; seed++)
            {
                // Each size and seed gets its own fixed sequence, such as 1 * 7919 + 100 = 8019,
                // so runs repeat the same grids. The queries continue from the same generator, so
                // drawing the grid first is part of what fixes them.
                var rng = new Random(seed * 7919 + size);
                bool[] blocked = RandomGrid(size, rng, 0.28);
                var finder = new GridPathfinder(NavGrid.FromBlocked(size, size, blocked));
                List<(int Start, int Goal)> pairs = LongQueries(blocked, size, size, finder, rng, 8, 0f);
                (double ours, double expert, double heap, double plain) = Time(finder, blocked, size, size, pairs, 0f, withPlain: true);
                Report.Figure($"{size}x{size} seed {seed}", $"ours {ours / pairs.Count:0.000} ms/query, expert A* {expert / pairs.Count:0.000}, heap A* {heap / pairs.Count:0.000}, plain {plain / pairs.Count:0.000}, {pairs.Count} equal costs");
                oursTotal += ours;
                expertTotal += expert;
                heapTotal += heap;
                plainTotal += plain;
                checkedPaths += pairs.Count;
            }
        }

        Report.Figure("paths checked", checkedPaths.ToString());
        // Scaled so that ours is 1: a 2.00 for another search means it took twice our time.
        Report.Figure("random grids, ours / expert A* / heap A* / plain A*", $"1 : {expertTotal / oursTotal:0.00} : {heapTotal / oursTotal:0.00} : {plainTotal / oursTotal:0.00}");
        LevelGrid();
        NoPath();
        AgentAllocations();
        Report.Result(Name, oursTotal / expertTotal, 1);
    }

    /// <summary>Level 15's own grid: routes from each soldier to the player's start, for a soldier's radius.</summary>
    private static void LevelGrid()
    {
        Host host = MissionBench.CreateHost();
        host.Boot(Tidemech.Game.State.SceneNames.Mission);
        host.Step();
        NavGrid grid = host.Navigation.Grid;
        const float radius = 0.45f;
        // The reference searches know only open and blocked cells, so the radius is worked into
        // the map here by asking the grid about each cell. The finder gets the plain radius
        // instead and applies it itself.
        float r = grid.EffectiveRadius(radius);
        var blocked = new bool[grid.CellCount];
        for (int i = 0; i < blocked.Length; i++)
        {
            blocked[i] = !grid.IsWalkable(i, r);
        }

        int goal = grid.ClampedCellOf(host.Scene.FindWithTag(Tidemech.Game.State.Tags.PlayerPos)!.Position);
        var finder = new GridPathfinder(grid);
        var pairs = new List<(int, int)>();
        foreach (var soldier in host.Scene.FindObjectsOfType<Tidemech.Game.Mission.EnemyRagdoll>())
        {
            int start = grid.ClampedCellOf(soldier.Object.Position);
            // Keeps only soldiers who can reach the goal: both cells open and in the same region.
            // Otherwise the timings would mix real routes with no-path answers.
            if (!blocked[start] && !blocked[goal] && finder.RegionOf(start, radius) == finder.RegionOf(goal, radius))
            {
                pairs.Add((start, goal));
            }
        }

        (double ours, double expert, double heap, _) = Time(finder, blocked, grid.Width, grid.Height, pairs, radius, withPlain: false);
        // Math.Max keeps the per-query divisions defined when no soldier has a usable route.
        Report.Figure(
            $"level {MissionBench.DensestLevel}'s grid {grid.Width}x{grid.Height}, {pairs.Count} soldiers' routes",
            $"ours {ours / Math.Max(1, pairs.Count):0.000} ms/query, expert A* {expert / Math.Max(1, pairs.Count):0.000}, heap A* {heap / Math.Max(1, pairs.Count):0.000} ms/query (ours / expert {ours / expert:0.00}, ours / heap {ours / heap:0.00})");
    }

    /// <summary>
    /// Draws random cell pairs and rejects unsuitable ones until it has the count asked for. It has
    /// no limit on tries, so the grid must hold open, connected cells far enough apart.
    /// </summary>
    private static List<(int Start, int Goal)> LongQueries(bool[] blocked, int w, int h, GridPathfinder finder, Random rng, int count, float radius)
    {
        var pairs = new List<(int Start, int Goal)>();
        while (pairs.Count < count)
        {
            int s = rng.Next(w * h);
            int g = rng.Next(w * h);
            if (blocked[s] || blocked[g])
            {
                continue;
            }

            // Long queries only: they are where the open set grows.
            int dx = Math.Abs(s % w - g % w);
            int dy = Math.Abs(s / w - g / w);
            // On a 100x100 grid the cells must be at least 50 steps apart, counted along x plus y.
            // Cells 205 (5, 2) and 4060 (60, 40) give 55 + 38 = 93 and pass if they share a
            // region.
            if (dx + dy < Math.Min(w, h) / 2 || finder.RegionOf(s, radius) != finder.RegionOf(g, radius))
            {
                continue;
            }

            pairs.Add((s, g));
        }

        return pairs;
    }

    /// <summary>Milliseconds over the queries for ours, the expert A* and the heap A* (means of repeats, taking turns query by query) and the plain A*; checks the costs agree.</summary>
    private static (double Ours, double Expert, double Heap, double Plain) Time(GridPathfinder finder, bool[] blocked, int w, int h, List<(int Start, int Goal)> pairs, float radius, bool withPlain)
    {
        const int reps = 20;
        var cells = new List<int>();
        var heapSearch = new HeapAStar(w, h);
        var expertSearch = new ExpertAStar(w, h);
        double ours = 0, expert = 0, heap = 0, plain = 0;
        foreach ((int s, int g) in pairs)
        {
            // One untimed call of each repeated search for this query, so that first-touch costs
            // stay out of the averages.
            finder.FindCells(s, g, radius, cells, out _);
            heapSearch.Find(blocked, s, g, out _);
            expertSearch.Find(blocked, s, g, out _);
            var sw = Stopwatch.StartNew();
            float cost = 0f;
            bool found = false;
            for (int r = 0; r < reps; r++)
            {
                found = finder.FindCells(s, g, radius, cells, out cost);
            }

            // Dividing by the repeats adds the time of one average query, which keeps these sums
            // comparable with the plain search, timed just once.
            ours += sw.Elapsed.TotalMilliseconds / reps;
            sw.Restart();
            bool heapFound = false;
            float heapCost = 0f;
            for (int r = 0; r < reps; r++)
            {
                heapFound = heapSearch.Find(blocked, s, g, out heapCost);
            }

            heap += sw.Elapsed.TotalMilliseconds / reps;
            Check(found, cost, heapFound, heapCost, "heap");
            sw.Restart();
            bool expertFound = false;
            float expertCost = 0f;
            for (int r = 0; r < reps; r++)
            {
                expertFound = expertSearch.Find(blocked, s, g, out expertCost);
            }

            expert += sw.Elapsed.TotalMilliseconds / reps;
            Check(found, cost, expertFound, expertCost, "expert");
            if (withPlain)
            {
                // A single run without repeats, as scanning a list for the minimum is slow on
                // large grids.
                sw.Restart();
                bool plainFound = PlainAStar(blocked, w, h, s, g, out float plainCost);
                plain += sw.Elapsed.TotalMilliseconds;
                Check(found, cost, plainFound, plainCost, "plain");
            }
        }

        return (ours, expert, heap, plain);

        static void Check(bool found, float cost, bool refFound, float refCost, string which)
        {
            // The searches may add the same steps in a different order, so float rounding can
            // differ. The tolerance is a thousandth of the reference cost, 0.15 for a path of 150,
            // and never less than 0.001.
            if (found != refFound || MathF.Abs(cost - refCost) > 1e-3f * MathF.Max(1f, refCost))
            {
                throw new InvalidOperationException($"path cost differs: ours {cost} ({found}), {which} A* {refCost} ({refFound})");
            }
        }
    }

    /// <summary>
    /// Blocks each cell independently with the given probability, taking one draw per cell in index
    /// order. At 0.28 a 100x100 grid has about 2800 blocked cells.
    /// </summary>
    private static bool[] RandomGrid(int size, Random rng, double density)
    {
        var blocked = new bool[size * size];
        for (int i = 0; i < blocked.Length; i++)
        {
            blocked[i] = rng.NextDouble() < density;
        }

        return blocked;
    }

    /// <summary>The goal sits in a walled pocket, so only exhausting the start's side proves there is no path.</summary>
    private static void NoPath()
    {
        const int size = 200;
        var blocked = new bool[size * size];
        // Cell (190, 190), the middle of an 11x11 square whose 40 border cells are blocked. The
        // wall's corners are blocked too, leaving no diagonal way in.
        int goal = 190 * size + 190;
        for (int y = 185; y <= 195; y++)
        {
            for (int x = 185; x <= 195; x++)
            {
                blocked[y * size + x] = y == 185 || y == 195 || x == 185 || x == 195;
            }
        }

        int start = 5 * size + 5;
        var cells = new List<int>();

        // A new finder, so the first timed query also pays for labelling the regions; the loop
        // after it shows the cost once the labels exist.
        var fresh = new GridPathfinder(NavGrid.FromBlocked(size, size, blocked));
        var sw = Stopwatch.StartNew();
        bool any = fresh.FindCells(start, goal, 0f, cells, out _);
        double firstUs = sw.Elapsed.TotalMicroseconds;

        const int reps = 1000;
        sw.Restart();
        for (int i = 0; i < reps; i++)
        {
            // The |= operator always makes the call, and it gathers every answer for the check at
            // the end.
            any |= fresh.FindCells(start, goal, 0f, cells, out _);
        }

        double labelledUs = sw.Elapsed.TotalMicroseconds / reps;

        // Searches the same grid without the region shortcut. It must run through the start's
        // whole side, up to 40000 - 40 wall cells - 81 pocket cells = 39879 cells.
        var exhaustive = new ExhaustiveCellSearch(NavGrid.FromBlocked(size, size, blocked));
        // An untimed first call, so that compiling does not show up as the worst time.
        exhaustive.Find(start, goal);
        double worst = 0;
        for (int i = 0; i < 20; i++)
        {
            sw.Restart();
            any |= exhaustive.Find(start, goal);
            worst = Math.Max(worst, sw.Elapsed.TotalMicroseconds);
        }

        int expanded = exhaustive.LastExpanded;
        sw.Restart();
        PlainAStar(blocked, size, size, start, goal, out _);
        double plainUs = sw.Elapsed.TotalMicroseconds;
        if (any)
        {
            throw new InvalidOperationException("a walled-in goal was reached");
        }

        Report.Figure("no-path 200x200", $"{labelledUs:0.00} us per query (regions labelled), {firstUs:0} us for the first query (labels the grid)");
        Report.Figure("no-path 200x200 worst", $"{worst:0} us exhausting {expanded} cells without regions (plain A*: {plainUs:0} us)");
    }

    /// <summary>Twenty agents chasing a target that moves a little every frame, round a wall.</summary>
    private static void AgentAllocations()
    {
        // Filled by the scene builder below, so it is empty until the host builds the scene.
        var agents = new List<NavAgent>();
        var host = new Host(new HostOptions
        {
            Scenes = new SceneList().Add("Yard", scene =>
            {
                SceneObject wall = scene.CreateObject("Wall");
                wall.Position = new Vector3(0f, 1f, 0f);
                wall.AddBehaviour<BoxCollider>().Size = new Vector3(1f, 2f, 20f);
                for (int i = 0; i < 20; i++)
                {
                    SceneObject o = scene.CreateObject("Soldier");
                    o.Position = new Vector3(-10f, 0f, i - 10f);
                    agents.Add(o.AddBehaviour<NavAgent>());
                }
            }),
        });
        host.Boot();
        host.Step();
        var target = new Vector3(10f, 0f, 0f);
        // Full host frames first, so that the agents have plans and grown buffers before the bytes
        // are counted.
        for (int f = 0; f < 120; f++)
        {
            Chase(f);
            host.Step();
        }

        // This counter covers the current thread only. The measured loop calls the agents' updates
        // directly rather than host.Step, which keeps the rest of the frame out of the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 600;
        // Frame numbers carry on from the warm-up, so the target keeps gliding instead of jumping
        // back to its start.
        for (int f = 120; f < 120 + frames; f++)
        {
            Chase(f);
            foreach (NavAgent a in agents)
            {
                a.CallUpdate();
            }
        }

        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        int plans = agents.Sum(a => a.PlanCount);
        Report.Figure("agents steady state", $"{bytes} bytes allocated over {frames} frames x {agents.Count} agents ({plans} plans in all)");

        void Chase(int frame)
        {
            // The target swings between z = -8 and 8 and moves at most about 0.08 per frame; near
            // frame 157 the sine is 1 and z is about 8.
            Vector3 goal = target + new Vector3(0f, 0f, MathF.Sin(frame * 0.01f) * 8f);
            foreach (NavAgent a in agents)
            {
                a.SetDestination(goal);
            }
        }
    }

    /// <summary>
    /// The textbook binary-heap A*: a PriorityQueue open set with stale entries skipped on the way
    /// out, arrays for costs and the closed set reset per query, the same moves as ours.
    /// </summary>
    private sealed class HeapAStar
    {
        private readonly int _w;
        private readonly int _h;
        /// <summary>
        /// Cheapest cost found so far from the start to each cell, infinity while the cell is
        /// unreached.
        /// </summary>
        private readonly float[] _g;
        private readonly bool[] _closed;
        /// <summary>
        /// Entries cannot be re-ranked in place, so a cell reached more cheaply is queued again and
        /// may be present several times.
        /// </summary>
        private readonly PriorityQueue<int, float> _open = new();

        /// <summary>
        /// The arrays are sized here once, so each map passed to Find must have the same width and
        /// height.
        /// </summary>
        public HeapAStar(int w, int h)
        {
            _w = w;
            _h = h;
            _g = new float[w * h];
            _closed = new bool[w * h];
        }

        public bool Find(bool[] blocked, int start, int goal, out float cost)
        {
            Array.Fill(_g, float.PositiveInfinity);
            Array.Clear(_closed);
            _open.Clear();
            _g[start] = 0f;
            _open.Enqueue(start, H(start, goal));
            while (_open.TryDequeue(out int cur, out _))
            {
                // A stale entry. If a cell was queued at 10 and then at 9, the 9 closes it and the
                // 10 is dropped here.
                if (_closed[cur])
                {
                    continue;
                }

                // Tested when the goal leaves the queue, not when it is first reached, because a
                // cheaper way to it may still be waiting until then.
                if (cur == goal)
                {
                    cost = _g[cur];
                    return true;
                }

                _closed[cur] = true;
                int cx = cur % _w;
                int cy = cur / _w;
                for (int d = 0; d < 8; d++)
                {
                    int nx = cx + StepX[d];
                    int ny = cy + StepY[d];
                    // Must come before the flat index is formed: x = -1 would otherwise name the
                    // last cell of the row above.
                    if (nx < 0 || ny < 0 || nx >= _w || ny >= _h)
                    {
                        continue;
                    }

                    int nb = ny * _w + nx;
                    // A diagonal move also needs both cells beside it open, so paths never cut a
                    // corner. Going from (5, 5) to (6, 6) requires (6, 5) and (5, 6).
                    if (blocked[nb] || _closed[nb] || (d >= 4 && (blocked[cy * _w + nx] || blocked[ny * _w + cx])))
                    {
                        continue;
                    }

                    float tentative = _g[cur] + (d >= 4 ? Diagonal : 1f);
                    if (tentative < _g[nb])
                    {
                        _g[nb] = tentative;
                        _open.Enqueue(nb, tentative + H(nb, goal));
                    }
                }
            }

            cost = 0f;
            return false;
        }

        /// <summary>
        /// Cost on an empty grid: diagonal steps for the shorter distance, straight ones for the
        /// rest. For dx = 5 and dy = 3 that is 5 + 0.414 * 3, about 6.24, the same as three
        /// diagonals and two straights.
        /// </summary>
        private float H(int c, int goal)
        {
            int dx = Math.Abs(c % _w - goal % _w);
            int dy = Math.Abs(c / _w - goal / _w);
            return dx > dy ? dx + (Diagonal - 1f) * dy : dy + (Diagonal - 1f) * dx;
        }
    }

    /// <summary>The textbook form, kept deliberately plain: the naive bound.</summary>
    private static bool PlainAStar(bool[] blocked, int w, int h, int start, int goal, out float cost)
    {
        // Holds each waiting cell once: a cell is added only when it has no cost yet, and a
        // cheaper route just rewrites its entries in g and f.
        var open = new List<int> { start };
        var g = new Dictionary<int, float> { [start] = 0f };
        var f = new Dictionary<int, float> { [start] = H(start) };
        var closed = new Dictionary<int, bool>();
        while (open.Count > 0)
        {
            int bestIndex = 0;
            for (int i = 1; i < open.Count; i++)
            {
                // Strictly less, so among equal estimates the cell earliest in the list wins.
                if (f[open[i]] < f[open[bestIndex]])
                {
                    bestIndex = i;
                }
            }

            int cur = open[bestIndex];
            open.RemoveAt(bestIndex);
            if (cur == goal)
            {
                cost = g[cur];
                return true;
            }

            closed[cur] = true;
            int cx = cur % w;
            int cy = cur / w;
            for (int d = 0; d < 8; d++)
            {
                int nx = cx + StepX[d];
                int ny = cy + StepY[d];
                if (nx < 0 || ny < 0 || nx >= w || ny >= h)
                {
                    continue;
                }

                int nb = ny * w + nx;
                if (blocked[nb] || closed.ContainsKey(nb))
                {
                    continue;
                }

                if (d >= 4 && (blocked[cy * w + nx] || blocked[ny * w + cx]))
                {
                    continue;
                }

                float tentative = g[cur] + (d >= 4 ? Diagonal : 1f);
                // Three cases: an unseen cell joins the open list, a route no cheaper than the
                // known one is dropped, and a cheaper one falls through to overwrite the costs.
                if (!g.TryGetValue(nb, out float known))
                {
                    open.Add(nb);
                }
                else if (tentative >= known)
                {
                    continue;
                }

                g[nb] = tentative;
                f[nb] = tentative + H(nb);
            }
        }

        // The open list ran dry, so the goal cannot be reached; the cost is 0, as in HeapAStar,
        // and the return value tells this from a real cost.
        cost = 0f;
        return false;

        float H(int c)
        {
            int dx = Math.Abs(c % w - goal % w);
            int dy = Math.Abs(c / w - goal / w);
            return dx > dy ? dx + (Diagonal - 1f) * dy : dy + (Diagonal - 1f) * dx;
        }
    }
}
