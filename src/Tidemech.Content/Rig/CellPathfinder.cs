using Tidemech.Content.Levels;

namespace Tidemech.Content.Rig;

/// <summary>
/// Shortest 4-neighbour paths over a level's cells for the autoplayer, where water counts as
/// passable (the dolphin swims) and extra cells can be marked blocked (vehicles).
/// </summary>
public sealed class CellPathfinder
{
    private readonly LevelDefinition _level;
    private readonly bool[] _blocked;
    private readonly int[] _cameFrom;
    private readonly int[] _cost;
    private readonly PriorityQueue<int, int> _open = new();

    public CellPathfinder(LevelDefinition level)
    {
        _level = level;
        int n = level.Width * level.Height;
        _blocked = new bool[n];
        _cameFrom = new int[n];
        _cost = new int[n];
        ClearExtraBlocks();
    }

    /// <summary>Resets the blocked cells to the level's solid terrain.</summary>
    public void ClearExtraBlocks()
    {
        for (int r = 0; r < _level.Height; r++)
        {
            for (int c = 0; c < _level.Width; c++)
            {
                LevelTerrain t = _level.TerrainAt(new LevelCell(c, r));
                _blocked[r * _level.Width + c] = t is LevelTerrain.Building or LevelTerrain.Tree or LevelTerrain.Rock;
            }
        }
    }

    public void Block(LevelCell cell)
    {
        if (_level.Contains(cell))
        {
            _blocked[cell.Row * _level.Width + cell.Column] = true;
        }
    }

    public bool IsBlocked(LevelCell cell) => !_level.Contains(cell) || _blocked[cell.Row * _level.Width + cell.Column];

    /// <summary>The cells from start (excluded) to goal (included); empty when unreachable. The goal may be blocked (a vehicle): the path then ends beside it.</summary>
    public List<LevelCell> FindPath(LevelCell start, LevelCell goal)
    {
        var path = new List<LevelCell>();
        int w = _level.Width;
        int n = w * _level.Height;
        Array.Fill(_cost, int.MaxValue);
        _open.Clear();
        int s = start.Row * w + start.Column;
        int g = goal.Row * w + goal.Column;
        _cost[s] = 0;
        _cameFrom[s] = -1;
        _open.Enqueue(s, Heuristic(s, g, w));
        Span<int> dc = stackalloc int[] { 1, -1, 0, 0 };
        Span<int> dr = stackalloc int[] { 0, 0, 1, -1 };
        int reached = -1;
        while (_open.Count > 0)
        {
            int cur = _open.Dequeue();
            if (cur == g || (_blocked[g] && Adjacent(cur, g, w)))
            {
                reached = cur;
                break;
            }

            int cc = cur % w;
            int cr = cur / w;
            for (int k = 0; k < 4; k++)
            {
                int nc = cc + dc[k];
                int nr = cr + dr[k];
                if (nc < 0 || nr < 0 || nc >= w || nr >= _level.Height)
                {
                    continue;
                }

                // A blocked goal (a vehicle) is never entered: the search ends beside it.
                int next = nr * w + nc;
                if (_blocked[next])
                {
                    continue;
                }

                int step = _level.TerrainAt(new LevelCell(nc, nr)) == LevelTerrain.Water ? 2 : 1;
                int cost = _cost[cur] + step;
                if (cost < _cost[next])
                {
                    _cost[next] = cost;
                    _cameFrom[next] = cur;
                    _open.Enqueue(next, cost + Heuristic(next, g, w));
                }
            }
        }

        if (reached < 0 || n == 0)
        {
            return path;
        }

        for (int at = reached; at != s && at >= 0; at = _cameFrom[at])
        {
            path.Add(new LevelCell(at % w, at / w));
        }

        path.Reverse();
        return path;
    }

    private static bool Adjacent(int a, int b, int w) => Math.Abs(a % w - b % w) + Math.Abs(a / w - b / w) == 1;

    private static int Heuristic(int a, int b, int w) => Math.Abs(a % w - b % w) + Math.Abs(a / w - b / w);
}
