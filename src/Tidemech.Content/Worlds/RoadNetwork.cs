using System.Numerics;

namespace Tidemech.Content.Worlds;

/// <summary>
/// A world's roads: junctions on the ground (x, z) joined by straight roads of one width. Made as
/// a grid whose inner junctions are shifted a little and some of whose inner roads are left out,
/// always keeping every road on a loop: the network is connected, no junction has fewer than two
/// roads and no road is a bridge, so a driver can always drive on and never meets a dead end.
/// The grid's middle column runs straight along z through the origin, where the player starts.
/// </summary>
public sealed class RoadNetwork
{
    private readonly Vector2[] _nodes;
    private readonly RoadEdge[] _edges;
    private readonly int[][] _edgesAt;

    public RoadNetwork(IReadOnlyList<Vector2> nodes, IReadOnlyList<RoadEdge> edges, float width)
    {
        _nodes = nodes.ToArray();
        _edges = edges.ToArray();
        Width = width;
        _edgesAt = new int[_nodes.Length][];
        var lists = new List<int>[_nodes.Length];
        for (int i = 0; i < lists.Length; i++)
        {
            lists[i] = new List<int>();
        }

        for (int e = 0; e < _edges.Length; e++)
        {
            lists[_edges[e].A].Add(e);
            lists[_edges[e].B].Add(e);
        }

        for (int i = 0; i < lists.Length; i++)
        {
            _edgesAt[i] = lists[i].ToArray();
        }
    }

    /// <summary>Width of every road in metres, kerb to kerb.</summary>
    public float Width { get; }

    public IReadOnlyList<Vector2> Nodes => _nodes;

    public IReadOnlyList<RoadEdge> Edges => _edges;

    /// <summary>The roads meeting at junction <paramref name="node"/>, by index into <see cref="Edges"/>.</summary>
    public IReadOnlyList<int> EdgesAt(int node) => _edgesAt[node];

    /// <summary>
    /// A grid of <paramref name="cells"/> by <paramref name="cells"/> blocks over the square of half
    /// side <paramref name="half"/>: inner junctions shift up to <paramref name="jitter"/> metres
    /// (the middle column only along z), and each inner road is left out with the chance
    /// <paramref name="dropShare"/> when every road stays on a loop. With <paramref name="openCentre"/>
    /// the two roads across the middle column at the origin go too, leaving that column's road alone there.
    /// </summary>
    public static RoadNetwork Grid(WorldRandom random, float half, int cells, float width, float jitter, float dropShare, bool openCentre = false)
    {
        int side = cells + 1;
        int middle = cells / 2;
        float spacing = 2f * half / cells;
        var nodes = new Vector2[side * side];
        for (int row = 0; row < side; row++)
        {
            for (int col = 0; col < side; col++)
            {
                var at = new Vector2(-half + col * spacing, -half + row * spacing);
                bool inner = row > 0 && row < cells && col > 0 && col < cells;
                if (inner && !(row == middle && col == middle))
                {
                    float dx = col == middle ? 0f : random.Range(-jitter, jitter);
                    at += new Vector2(dx, random.Range(-jitter, jitter));
                }

                nodes[row * side + col] = at;
            }
        }

        var edges = new List<RoadEdge>();
        var droppable = new List<RoadEdge>();
        int centre = middle * side + middle;
        for (int row = 0; row < side; row++)
        {
            for (int col = 0; col < side; col++)
            {
                int here = row * side + col;
                if (col < cells)
                {
                    var along = new RoadEdge(here, here + 1);
                    bool perimeter = row == 0 || row == cells;
                    if (!(openCentre && (along.A == centre || along.B == centre)))
                    {
                        edges.Add(along);
                        if (!perimeter)
                        {
                            droppable.Add(along);
                        }
                    }
                }

                if (row < cells)
                {
                    var across = new RoadEdge(here, here + side);
                    edges.Add(across);
                    if (col != 0 && col != cells && col != middle)
                    {
                        droppable.Add(across);
                    }
                }
            }
        }

        for (int i = droppable.Count - 1; i > 0; i--)
        {
            int j = random.Below(i + 1);
            (droppable[i], droppable[j]) = (droppable[j], droppable[i]);
        }

        foreach (RoadEdge candidate in droppable)
        {
            if (random.Next() >= dropShare)
            {
                continue;
            }

            edges.Remove(candidate);
            if (FewestRoadsAtAJunction(nodes.Length, edges) < 2 || CountBridges(nodes.Length, edges) > 0)
            {
                edges.Add(candidate);
            }
        }

        return new RoadNetwork(nodes, edges, width);
    }

    /// <summary>How far <paramref name="point"/> is from the centre line of the nearest road.</summary>
    public float DistanceTo(Vector2 point)
    {
        float best = float.MaxValue;
        for (int e = 0; e < _edges.Length; e++)
        {
            best = MathF.Min(best, DistanceToSegment(point, _nodes[_edges[e].A], _nodes[_edges[e].B]));
        }

        return best;
    }

    /// <summary>Whether every junction can be reached from every other along the roads.</summary>
    public bool IsConnected() => _nodes.Length == 0 || Reach(_nodes.Length, _edges, 0) == _nodes.Length;

    /// <summary>The fewest roads meeting at any junction (below two there is a dead end).</summary>
    public int FewestRoadsAtAJunction() => FewestRoadsAtAJunction(_nodes.Length, _edges);

    /// <summary>Roads that are on no loop: driving along one, the only way back is the same road.</summary>
    public int CountBridges() => CountBridges(_nodes.Length, _edges);

    public static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float t = Math.Clamp(Vector2.Dot(p - a, ab) / MathF.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    private static int FewestRoadsAtAJunction(int nodeCount, IReadOnlyList<RoadEdge> edges)
    {
        var degree = new int[nodeCount];
        foreach (RoadEdge e in edges)
        {
            degree[e.A]++;
            degree[e.B]++;
        }

        return nodeCount == 0 ? 0 : degree.Min();
    }

    private static int Reach(int nodeCount, IReadOnlyList<RoadEdge> edges, int from)
    {
        var seen = new bool[nodeCount];
        var stack = new Stack<int>();
        stack.Push(from);
        seen[from] = true;
        int count = 1;
        while (stack.Count > 0)
        {
            int n = stack.Pop();
            foreach (RoadEdge e in edges)
            {
                if (e.A != n && e.B != n)
                {
                    continue;
                }

                int o = e.Other(n);
                if (!seen[o])
                {
                    seen[o] = true;
                    count++;
                    stack.Push(o);
                }
            }
        }

        return count;
    }

    /// <summary>Bridges by the low-link walk: a road is a bridge when nothing below it reaches above it.</summary>
    private static int CountBridges(int nodeCount, IReadOnlyList<RoadEdge> edges)
    {
        var order = new int[nodeCount];
        var low = new int[nodeCount];
        Array.Fill(order, -1);
        int clock = 0, bridges = 0;
        for (int start = 0; start < nodeCount; start++)
        {
            if (order[start] < 0)
            {
                Visit(start, -1);
            }
        }

        return bridges;

        void Visit(int node, int viaEdge)
        {
            order[node] = low[node] = clock++;
            for (int e = 0; e < edges.Count; e++)
            {
                if (e == viaEdge || (edges[e].A != node && edges[e].B != node))
                {
                    continue;
                }

                int next = edges[e].Other(node);
                if (order[next] < 0)
                {
                    Visit(next, e);
                    low[node] = Math.Min(low[node], low[next]);
                    if (low[next] > order[node])
                    {
                        bridges++;
                    }
                }
                else
                {
                    low[node] = Math.Min(low[node], order[next]);
                }
            }
        }
    }
}
