using System.Numerics;

namespace Tidemech.Platform.Navigation;

/// <summary>
/// Shortest paths over a <see cref="NavGrid"/>: A* with eight neighbours (a diagonal step needs both
/// side cells free, so paths never cut a blocked corner), an octile heuristic and a binary heap.
/// Paths are optimal in grid cost. Queries between cells of different connected regions fail at
/// once, without a search. Working arrays are sized once per grid and reused with generation
/// stamps, so a query allocates nothing (output lists reuse their capacity). Not thread-safe.
/// </summary>
public sealed class GridPathfinder
{
    private const float Diagonal = 1.41421356f;
    private const int LabelSlots = 4;

    private static readonly int[] StepX = { 1, -1, 0, 0, 1, 1, -1, -1 };
    private static readonly int[] StepY = { 0, 0, 1, -1, 1, -1, 1, -1 };

    private readonly NavGrid _grid;
    private readonly float[] _g;
    private readonly float[] _f;
    private readonly int[] _parent;
    private readonly int[] _seen;
    private readonly int[] _closed;
    private readonly int[] _heapPos;
    private readonly int[] _heap;
    private readonly List<int> _cells = new();
    private readonly float[] _labelRadius = new float[LabelSlots];
    private readonly int[]?[] _labels = new int[]?[LabelSlots];
    private int[]? _floodQueue;
    private int _nextLabelSlot;
    private int _heapCount;
    private int _generation;

    public GridPathfinder(NavGrid grid)
    {
        _grid = grid;
        int n = grid.CellCount;
        _g = new float[n];
        _f = new float[n];
        _parent = new int[n];
        _seen = new int[n];
        _closed = new int[n];
        _heapPos = new int[n];
        _heap = new int[n];
        Array.Fill(_labelRadius, float.NaN);
    }

    public NavGrid Grid => _grid;

    /// <summary>When false, unreachable goals are found out by exhausting the search (for measurements only).</summary>
    public bool UseRegions { get; set; } = true;

    /// <summary>Cells taken off the open set by the last search.</summary>
    public int LastExpanded { get; private set; }

    /// <summary>
    /// The cheapest chain of cells from <paramref name="start"/> to <paramref name="goal"/> for an
    /// agent of the given radius, start first; <paramref name="cost"/> counts a straight step as 1
    /// and a diagonal as √2. False (and an empty list) when either cell is blocked or no path exists.
    /// </summary>
    public bool FindCells(int start, int goal, float radius, List<int> cells, out float cost)
    {
        cells.Clear();
        cost = 0f;
        LastExpanded = 0;
        float r = _grid.EffectiveRadius(radius);
        if (start < 0 || goal < 0 || !_grid.IsWalkable(start, r) || !_grid.IsWalkable(goal, r))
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

        if (!Search(start, goal, r))
        {
            return false;
        }

        cost = _g[goal];
        for (int c = goal; c != start; c = _parent[c])
        {
            cells.Add(c);
        }

        cells.Add(start);
        cells.Reverse();
        return true;
    }

    /// <summary>The connected region of a walkable cell for the radius (regions are labelled once per radius), or -1 when it is blocked.</summary>
    public int RegionOf(int cell, float radius)
    {
        float r = _grid.EffectiveRadius(radius);
        if (cell < 0 || !_grid.IsWalkable(cell, r))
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
                    if (!_grid.IsWalkable(c, r) || (labels != null && labels[c] != region))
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
        if (_grid.CellCount == 0)
        {
            return true;
        }

        float r = _grid.EffectiveRadius(radius);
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
            if (!_grid.IsWalkable(cx, cy, r))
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
                if (!_grid.IsWalkable(cx + sx, cy, r) || !_grid.IsWalkable(cx, cy + sy, r))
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
        corners.Clear();
        from.Y = height;
        to.Y = height;
        float r = _grid.EffectiveRadius(radius);
        if (HasLineOfSight(from, to, radius))
        {
            corners.Add(from);
            corners.Add(to);
            return true;
        }

        int start = _grid.ClampedCellOf(from);
        bool startSnapped = false;
        if (!_grid.IsWalkable(start, r))
        {
            start = NearestWalkable(from, radius, -1, maxGoalRings);
            startSnapped = true;
            if (start < 0)
            {
                return false;
            }
        }

        int region = RegionOf(start, radius);
        int goal = _grid.ClampedCellOf(to);
        bool goalSnapped = false;
        if (!_grid.IsWalkable(goal, r))
        {
            goal = NearestWalkable(to, radius, region, maxGoalRings, from);
            goalSnapped = true;
            if (goal < 0)
            {
                return false;
            }
        }

        if (!FindCells(start, goal, radius, _cells, out _))
        {
            return false;
        }

        Vector3 first = startSnapped ? _grid.CellCentre(start, height) : from;
        Vector3 last = goalSnapped ? _grid.CellCentre(goal, height) : to;
        corners.Add(from);
        if (startSnapped)
        {
            corners.Add(first);
        }

        // String pulling: keep a corner only where the straight line from the last kept corner is blocked.
        int n = _cells.Count;
        Vector3 anchor = first;
        for (int j = 1; j < n; j++)
        {
            Vector3 p = j == n - 1 ? last : _grid.CellCentre(_cells[j], height);
            if (!HasLineOfSight(anchor, p, radius))
            {
                Vector3 keep = j - 1 == 0 ? first : _grid.CellCentre(_cells[j - 1], height);
                corners.Add(keep);
                anchor = keep;
            }
        }

        if (n > 1 || corners[^1] != last)
        {
            corners.Add(last);
        }

        return true;
    }

    private bool Search(int start, int goal, float r)
    {
        unchecked
        {
            _generation++;
        }

        if (_generation == 0)
        {
            Array.Clear(_seen);
            Array.Clear(_closed);
            _generation = 1;
        }

        int gen = _generation;
        int w = _grid.Width;
        int h = _grid.Height;
        float[] clearance = _grid.Clearance;
        int goalX = goal % w;
        int goalY = goal / w;
        _heapCount = 0;
        _g[start] = 0f;
        _f[start] = Heuristic(start % w, start / w, goalX, goalY);
        _parent[start] = start;
        _seen[start] = gen;
        Push(start);
        int expanded = 0;
        while (_heapCount > 0)
        {
            int cur = Pop();
            _closed[cur] = gen;
            expanded++;
            if (cur == goal)
            {
                LastExpanded = expanded;
                return true;
            }

            int cx = cur % w;
            int cy = cur / w;
            float gCur = _g[cur];
            for (int d = 0; d < 8; d++)
            {
                int nx = cx + StepX[d];
                int ny = cy + StepY[d];
                if ((uint)nx >= (uint)w || (uint)ny >= (uint)h)
                {
                    continue;
                }

                int nb = ny * w + nx;
                if (clearance[nb] <= r || _closed[nb] == gen)
                {
                    continue;
                }

                float step = 1f;
                if (d >= 4)
                {
                    if (clearance[cy * w + nx] <= r || clearance[ny * w + cx] <= r)
                    {
                        continue;
                    }

                    step = Diagonal;
                }

                float g = gCur + step;
                if (_seen[nb] != gen)
                {
                    _seen[nb] = gen;
                    _g[nb] = g;
                    _f[nb] = g + Heuristic(nx, ny, goalX, goalY);
                    _parent[nb] = cur;
                    Push(nb);
                }
                else if (g < _g[nb])
                {
                    _f[nb] -= _g[nb] - g;
                    _g[nb] = g;
                    _parent[nb] = cur;
                    SiftUp(_heapPos[nb]);
                }
            }
        }

        LastExpanded = expanded;
        return false;
    }

    private static float Heuristic(int x, int y, int gx, int gy)
    {
        int dx = Math.Abs(x - gx);
        int dy = Math.Abs(y - gy);
        return dx > dy ? dx + (Diagonal - 1f) * dy : dy + (Diagonal - 1f) * dx;
    }

    // Lower f first; on equal f the deeper node (larger g), which heads straight for the goal.
    private bool Before(int a, int b) => _f[a] < _f[b] || (_f[a] == _f[b] && _g[a] > _g[b]);

    private void Push(int cell)
    {
        int i = _heapCount++;
        _heap[i] = cell;
        _heapPos[cell] = i;
        SiftUp(i);
    }

    private int Pop()
    {
        int top = _heap[0];
        int last = _heap[--_heapCount];
        if (_heapCount > 0)
        {
            _heap[0] = last;
            _heapPos[last] = 0;
            SiftDown(0);
        }

        return top;
    }

    private void SiftUp(int i)
    {
        int cell = _heap[i];
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            int p = _heap[parent];
            if (!Before(cell, p))
            {
                break;
            }

            _heap[i] = p;
            _heapPos[p] = i;
            i = parent;
        }

        _heap[i] = cell;
        _heapPos[cell] = i;
    }

    private void SiftDown(int i)
    {
        int cell = _heap[i];
        int n = _heapCount;
        while (true)
        {
            int child = (i << 1) + 1;
            if (child >= n)
            {
                break;
            }

            if (child + 1 < n && Before(_heap[child + 1], _heap[child]))
            {
                child++;
            }

            int c = _heap[child];
            if (!Before(c, cell))
            {
                break;
            }

            _heap[i] = c;
            _heapPos[c] = i;
            i = child;
        }

        _heap[i] = cell;
        _heapPos[cell] = i;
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
        float[] clearance = _grid.Clearance;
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
