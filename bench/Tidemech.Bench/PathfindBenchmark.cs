using System.Diagnostics;
using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Navigation;
using Tidemech.Platform.Physics;

namespace Tidemech.Bench;

/// <summary>
/// Our grid A* against a plain A* (list open set scanned for the minimum, dictionary closed set) on
/// the same random obstacle grids, with equal path costs checked; ratio = our time / plain time.
/// Also prints no-path query times on a 200×200 grid and the agents' steady-state allocations.
/// </summary>
public sealed class PathfindBenchmark : IBenchmark
{
    private const float Diagonal = 1.41421356f;
    private static readonly int[] StepX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] StepY = { 0, 0, 1, -1, 1, -1, 1, -1 };

    public string Name => "pathfind";

    public void Run()
    {
        double oursTotal = 0;
        double plainTotal = 0;
        int checkedPaths = 0;

        // Both sides compiled before anything is timed.
        bool[] warm = RandomGrid(50, new Random(0), 0.2);
        warm[0] = warm[^1] = false;
        PlainAStar(warm, 50, 50, 0, warm.Length - 1, out _);
        new GridPathfinder(NavGrid.FromBlocked(50, 50, warm)).FindCells(0, warm.Length - 1, 0f, new List<int>(), out _);
        foreach (int size in new[] { 100, 200 })
        {
            for (int seed = 1; seed <= 3; seed++)
            {
                var rng = new Random(seed * 7919 + size);
                bool[] blocked = RandomGrid(size, rng, 0.28);
                NavGrid grid = NavGrid.FromBlocked(size, size, blocked);
                var finder = new GridPathfinder(grid);
                var cells = new List<int>();
                var pairs = new List<(int Start, int Goal)>();
                while (pairs.Count < 8)
                {
                    int s = rng.Next(size * size);
                    int g = rng.Next(size * size);
                    if (blocked[s] || blocked[g])
                    {
                        continue;
                    }

                    // Long queries only: they are where the open set grows.
                    int dx = Math.Abs(s % size - g % size);
                    int dy = Math.Abs(s / size - g / size);
                    if (dx + dy < size / 2 || finder.RegionOf(s, 0f) != finder.RegionOf(g, 0f))
                    {
                        continue;
                    }

                    pairs.Add((s, g));
                }

                double ours = 0;
                double plain = 0;
                foreach ((int s, int g) in pairs)
                {
                    finder.FindCells(s, g, 0f, cells, out _);
                    const int reps = 20;
                    var sw = Stopwatch.StartNew();
                    float cost = 0f;
                    bool found = false;
                    for (int r = 0; r < reps; r++)
                    {
                        found = finder.FindCells(s, g, 0f, cells, out cost);
                    }

                    ours += sw.Elapsed.TotalMilliseconds / reps;

                    sw.Restart();
                    bool refFound = PlainAStar(blocked, size, size, s, g, out float refCost);
                    plain += sw.Elapsed.TotalMilliseconds;
                    if (found != refFound || MathF.Abs(cost - refCost) > 1e-3f * MathF.Max(1f, refCost))
                    {
                        throw new InvalidOperationException($"path cost differs on {size}x{size} seed {seed}: ours {cost} ({found}), plain {refCost} ({refFound})");
                    }

                    checkedPaths++;
                }

                Report.Figure($"{size}x{size} seed {seed}", $"ours {ours / pairs.Count:0.000} ms/query, plain {plain / pairs.Count:0.000} ms/query, {pairs.Count} equal costs");
                oursTotal += ours;
                plainTotal += plain;
            }
        }

        Report.Figure("paths checked", checkedPaths.ToString());
        NoPath();
        AgentAllocations();
        Report.Result(Name, oursTotal / plainTotal, 0.2);
    }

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

        var fresh = new GridPathfinder(NavGrid.FromBlocked(size, size, blocked));
        var sw = Stopwatch.StartNew();
        bool any = fresh.FindCells(start, goal, 0f, cells, out _);
        double firstUs = sw.Elapsed.TotalMicroseconds;

        const int reps = 1000;
        sw.Restart();
        for (int i = 0; i < reps; i++)
        {
            any |= fresh.FindCells(start, goal, 0f, cells, out _);
        }

        double labelledUs = sw.Elapsed.TotalMicroseconds / reps;

        var exhaustive = new GridPathfinder(NavGrid.FromBlocked(size, size, blocked)) { UseRegions = false };
        exhaustive.FindCells(start, goal, 0f, cells, out _);
        double worst = 0;
        for (int i = 0; i < 20; i++)
        {
            sw.Restart();
            any |= exhaustive.FindCells(start, goal, 0f, cells, out _);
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
        for (int f = 0; f < 120; f++)
        {
            Chase(f);
            host.Step();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        const int frames = 600;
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
            Vector3 goal = target + new Vector3(0f, 0f, MathF.Sin(frame * 0.01f) * 8f);
            foreach (NavAgent a in agents)
            {
                a.SetDestination(goal);
            }
        }
    }

    /// <summary>The textbook form, kept deliberately plain: it is the baseline.</summary>
    private static bool PlainAStar(bool[] blocked, int w, int h, int start, int goal, out float cost)
    {
        var open = new List<int> { start };
        var g = new Dictionary<int, float> { [start] = 0f };
        var f = new Dictionary<int, float> { [start] = H(start) };
        var closed = new Dictionary<int, bool>();
        while (open.Count > 0)
        {
            int bestIndex = 0;
            for (int i = 1; i < open.Count; i++)
            {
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
