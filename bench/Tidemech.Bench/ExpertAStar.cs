namespace Tidemech.Bench;

/// <summary>
/// A grid A* as an expert writes it, the pathfinder's baseline: the same eight moves (no corner
/// cutting) and octile heuristic as the game's; the grid copied once with a blocked border, so no
/// move needs a bounds test; a binary heap whose entries carry their own f and g (no lookup to
/// compare), ordered by f with ties going to the larger g (the node nearer the goal, so plateaus
/// of equal f are crossed instead of widened), a better way to a cell pushed again and the stale
/// entry skipped when it comes out; and each cell's g and closed mark stamped with the query's
/// number, so a query resets nothing and touches only what it explores.
/// </summary>
internal sealed class ExpertAStar
{
    private const float Diagonal = 1.41421356f;
    private readonly int _w;
    private readonly int _h;
    private readonly int _stride;
    private readonly bool[] _padded;
    private readonly Node[] _nodes;
    private readonly int[] _offsets;
    private Entry[] _heap;
    private bool[]? _source;
    private int _count;
    private int _query;

    public ExpertAStar(int w, int h)
    {
        _w = w;
        _h = h;
        _stride = w + 2;
        _padded = new bool[_stride * (h + 2)];
        _nodes = new Node[_padded.Length];
        _heap = new Entry[1024];
        _offsets = new[] { 1, -1, _stride, -_stride, _stride + 1, -_stride + 1, _stride - 1, -_stride - 1 };
    }

    /// <summary>Is there a path from start to goal (cells of the unpadded grid) over the cells not blocked, and its cost.</summary>
    public bool Find(bool[] blocked, int start, int goal, out float cost)
    {
        if (!ReferenceEquals(blocked, _source))
        {
            Pad(blocked);
        }

        if (++_query == int.MaxValue)
        {
            Array.Clear(_nodes);
            _query = 1;
        }

        int s = Padded(start);
        int t = Padded(goal);
        int gx = t % _stride;
        int gy = t / _stride;
        _count = 0;
        _nodes[s] = new Node { Stamp = _query, G = 0f };
        Push(new Entry(H(s % _stride, s / _stride, gx, gy), 0f, s));
        while (_count > 0)
        {
            Entry e = Pop();
            ref Node n = ref _nodes[e.Cell];
            if (n.Closed == _query || e.G > n.G)
            {
                continue;
            }

            if (e.Cell == t)
            {
                cost = e.G;
                return true;
            }

            n.Closed = _query;
            int cur = e.Cell;
            int cx = cur % _stride;
            int cy = cur / _stride;
            for (int d = 0; d < 8; d++)
            {
                int nb = cur + _offsets[d];
                if (_padded[nb])
                {
                    continue;
                }

                float g = e.G + 1f;
                if (d >= 4)
                {
                    // No corner cutting: both cells beside the diagonal must be open.
                    if (_padded[cur + (d is 4 or 5 ? 1 : -1)] || _padded[cur + (d is 4 or 6 ? _stride : -_stride)])
                    {
                        continue;
                    }

                    g = e.G + Diagonal;
                }

                ref Node m = ref _nodes[nb];
                if (m.Stamp == _query && (m.Closed == _query || g >= m.G))
                {
                    continue;
                }

                m.Stamp = _query;
                m.G = g;
                int nx = cx + (d is 0 or 4 or 5 ? 1 : d is 1 or 6 or 7 ? -1 : 0);
                int ny = cy + (d is 2 or 4 or 6 ? 1 : d is 3 or 5 or 7 ? -1 : 0);
                Push(new Entry(g + H(nx, ny, gx, gy), g, nb));
            }
        }

        cost = 0f;
        return false;
    }

    private int Padded(int cell) => ((cell / _w) + 1) * _stride + (cell % _w) + 1;

    private void Pad(bool[] blocked)
    {
        _source = blocked;
        Array.Fill(_padded, true);
        for (int y = 0; y < _h; y++)
        {
            Array.Copy(blocked, y * _w, _padded, (y + 1) * _stride + 1, _w);
        }
    }

    private static float H(int x, int y, int gx, int gy)
    {
        int dx = Math.Abs(x - gx);
        int dy = Math.Abs(y - gy);
        return dx > dy ? dx + (Diagonal - 1f) * dy : dy + (Diagonal - 1f) * dx;
    }

    // Before: smaller f, then larger g.
    private static bool Before(in Entry a, in Entry b) => a.F < b.F || (a.F == b.F && a.G > b.G);

    private void Push(Entry e)
    {
        if (_count == _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
        }

        int i = _count++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (!Before(e, _heap[parent]))
            {
                break;
            }

            _heap[i] = _heap[parent];
            i = parent;
        }

        _heap[i] = e;
    }

    private Entry Pop()
    {
        Entry top = _heap[0];
        Entry last = _heap[--_count];
        int i = 0;
        while (true)
        {
            int child = (2 * i) + 1;
            if (child >= _count)
            {
                break;
            }

            if (child + 1 < _count && Before(_heap[child + 1], _heap[child]))
            {
                child++;
            }

            if (!Before(_heap[child], last))
            {
                break;
            }

            _heap[i] = _heap[child];
            i = child;
        }

        if (_count > 0)
        {
            _heap[i] = last;
        }

        return top;
    }

    private readonly record struct Entry(float F, float G, int Cell);

    private struct Node
    {
        public int Stamp;
        public int Closed;
        public float G;
    }
}
