namespace Tidemech.Platform.Navigation;

/// <summary>
/// The connected regions of a finder's baked clearances for an effective radius, so a query
/// between two regions fails at once. Regions are labelled without the obstacles (they come and
/// go too often to label again), so a query obstacles cut off fails by search instead. Four-way
/// neighbours suffice: a diagonal step needs both side cells open, which already joins the two.
/// Each radius is labelled once and kept; past <see cref="Slots"/> radii the oldest labels are
/// made over, and a radius asked for again is labelled again.
/// </summary>
internal sealed class RegionLabels
{
    /// <summary>How many radii keep their labels at once.</summary>
    public const int Slots = 4;

    private readonly NavGrid _grid;
    private readonly float[] _baked;
    private readonly float[] _radius = new float[Slots];
    private readonly int[]?[] _labels = new int[]?[Slots];
    private int[]? _floodQueue;
    private int _nextSlot;

    public RegionLabels(NavGrid grid, float[] baked)
    {
        _grid = grid;
        _baked = baked;
        Array.Fill(_radius, float.NaN);
    }

    /// <summary>The region of an open cell for an effective radius, or -1 when the cell is blocked or negative.</summary>
    public int RegionOf(int cell, float r)
    {
        if (cell < 0 || !(_baked[cell] > r))
        {
            return -1;
        }

        return For(r)[cell];
    }

    /// <summary>Each cell's region for an effective radius, -1 where blocked.</summary>
    public int[] For(float r)
    {
        for (int s = 0; s < Slots; s++)
        {
            if (_radius[s] == r && _labels[s] != null)
            {
                return _labels[s]!;
            }
        }

        int slot = _nextSlot;
        _nextSlot = (_nextSlot + 1) % Slots;
        int[] labels = _labels[slot] ?? new int[_grid.CellCount];
        _labels[slot] = labels;
        _radius[slot] = r;
        Flood(labels, r);
        return labels;
    }

    private void Flood(int[] labels, float r)
    {
        Array.Fill(labels, -1);
        int[] queue = _floodQueue ??= new int[_grid.CellCount];
        int w = _grid.Width;
        int h = _grid.Height;
        float[] clearance = _baked;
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
