using System.Numerics;

namespace Tidemech.Platform.Navigation;

/// <summary>
/// Whether a straight segment on the XZ plane crosses only open cells: every cell it passes
/// through is tested, and where it passes exactly through a corner both side cells must be open,
/// as for a diagonal step, so a segment never slips between two blocked cells that touch at a
/// corner. Heights are ignored; an empty grid is all open.
/// </summary>
internal static class LineOfSight
{
    /// <summary>Whether the segment is clear for an effective radius, adding the cells it looks at to <paramref name="work"/>.</summary>
    public static bool IsClear(NavGrid grid, FinderClearance clearance, Vector3 a, Vector3 b, float r, ref int work)
    {
        if (grid.CellCount == 0)
        {
            return true;
        }

        float cs = grid.CellSize;
        float x0 = (a.X - grid.Origin.X) / cs;
        float y0 = (a.Z - grid.Origin.Y) / cs;
        float x1 = (b.X - grid.Origin.X) / cs;
        float y1 = (b.Z - grid.Origin.Y) / cs;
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
            work++;
            if (!clearance.IsOpen(cx, cy, r))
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
                if (!clearance.IsOpen(cx + sx, cy, r) || !clearance.IsOpen(cx, cy + sy, r))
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
}
