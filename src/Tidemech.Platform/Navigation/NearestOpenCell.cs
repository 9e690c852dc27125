using System.Numerics;

namespace Tidemech.Platform.Navigation;

/// <summary>
/// The open cell nearest to a point, looked for ring by ring round the cell under it (clamped
/// onto the grid), optionally only in one region. Nearest is by straight-line distance from the
/// point to the cell's centre, so the look goes on up to √2 times as many rings as the first one
/// with a cell; of cells equally near, the one nearest to a tie-break point wins.
/// </summary>
internal static class NearestOpenCell
{
    /// <summary>The cell, or -1 when none lies within <paramref name="maxRings"/>; adds the cells looked at to <paramref name="work"/>.</summary>
    public static int Find(NavGrid grid, FinderClearance clearance, RegionLabels regions, Vector3 point, float radius, int region, int maxRings, Vector3? tieBreak, ref int work)
    {
        if (grid.CellCount == 0)
        {
            return -1;
        }

        float r = grid.EffectiveRadius(radius);
        int[]? labels = region >= 0 ? regions.For(r) : null;
        (int px, int py) = grid.CoordsOf(point);
        px = Math.Clamp(px, 0, grid.Width - 1);
        py = Math.Clamp(py, 0, grid.Height - 1);
        float gx = (point.X - grid.Origin.X) / grid.CellSize;
        float gy = (point.Z - grid.Origin.Y) / grid.CellSize;
        int best = -1;
        float bestD = float.PositiveInfinity;
        float bestTie = float.PositiveInfinity;
        Vector3 tie = tieBreak ?? point;
        float tx = (tie.X - grid.Origin.X) / grid.CellSize;
        float ty = (tie.Z - grid.Origin.Y) / grid.CellSize;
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
                    if (!grid.Contains(x, y))
                    {
                        continue;
                    }

                    int c = y * grid.Width + x;
                    work++;
                    if (!clearance.IsOpen(c, r) || (labels != null && labels[c] != region))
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
                stopRing = Math.Min(maxRings, (int)MathF.Ceiling(ring * GridMoves.Diagonal) + 1);
            }
        }

        return best;
    }
}
