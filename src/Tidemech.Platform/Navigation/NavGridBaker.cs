/*
 * Builds the navigation grid in two passes. The first measures each collider that stays put as a
 * flat outline on the XZ plane plus a vertical range, keeps those that an agent would run into,
 * and grows the bounds around them. Only then are the grid's origin, cell size and dimensions
 * known, which is why the outlines wait in a list. The second pass writes each outline's distance
 * into the cells near it. In every Vector2 here, Y holds world Z.
 */
using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;

namespace Tidemech.Platform.Navigation;

/// <summary>
/// Turns the static solid colliders of a scene into a clearance grid over the extent of those
/// that block (plus the margin); outside it everything is open ground. Shapes on the water layer
/// block walkers only (see <see cref="NavGrid"/>).
/// </summary>
internal static class NavGridBaker
{
    /// <summary>
    /// Caps the grid's size by coarsening cells rather than cutting off area; see the cell size in
    /// Bake.
    /// </summary>
    private const int MaxCellsPerAxis = 1024;

    /// <summary>
    /// Either a circle or a convex polygon: a null Hull means Centre and Radius apply, otherwise
    /// only Hull does.
    /// </summary>
    private readonly struct Footprint
    {
        public Footprint(Vector2 centre, float radius)
        {
            Centre = centre;
            Radius = radius;
            Hull = null;
        }

        public Footprint(Vector2[] hull)
        {
            Hull = hull;
            Centre = default;
            Radius = 0f;
        }

        public Vector2 Centre { get; }

        public float Radius { get; }

        public Vector2[]? Hull { get; }

        /// <summary>A water volume: it blocks walkers and not swimmers.</summary>
        public bool Water { get; init; }
    }

    public static NavGrid Bake(Scene scene, NavigationWorld settings)
    {
        var footprints = new List<Footprint>();
        bool any = false;
        // Inverted infinite bounds let the first blocking shape set both corners without a special
        // case.
        Vector2 min = new(float.PositiveInfinity);
        Vector2 max = new(float.NegativeInfinity);
        foreach (Collider c in scene.FindObjectsOfType<Collider>())
        {
            if (c.IsTrigger || !c.Enabled || MovesOnItsOwn(c.Object))
            {
                continue;
            }

            if (!Describe(c, out Footprint fp, out float bottom, out float top, out Vector2 lo, out Vector2 hi))
            {
                continue;
            }

            // Only what blocks sets the extent: a ground slab far larger than the level would
            // otherwise stretch the grid (and its bake) over empty open ground.
            if (top > settings.BlockingHeight && bottom < settings.AgentHeight)
            {
                any = true;
                min = Vector2.Min(min, lo);
                max = Vector2.Max(max, hi);
                footprints.Add(fp with { Water = c.Object.Layer == Layers.Water });
            }
        }

        // With no blocking shape the bounds are still infinite, so no size could be computed from
        // them; return a grid without cells.
        if (!any)
        {
            return new NavGrid(0, 0, Vector2.Zero, settings.CellSize, settings.MaxClearance);
        }

        min -= new Vector2(settings.Margin);
        max += new Vector2(settings.Margin);
        Vector2 extent = max - min;
        // An extent of 100 with cell size 0.5 keeps 0.5 and needs 200 cells, but an extent of 1000
        // raises the cell to about 0.98 so that the longer side fits in 1024.
        float cell = MathF.Max(settings.CellSize, MathF.Max(extent.X, extent.Y) / MaxCellsPerAxis);
        // At least one cell is kept even when the extent is zero on an axis, as for an edge-on
        // shape with no margin.
        int w = Math.Max(1, (int)MathF.Ceiling(extent.X / cell));
        int h = Math.Max(1, (int)MathF.Ceiling(extent.Y / cell));
        var grid = new NavGrid(w, h, min, cell, settings.MaxClearance);
        foreach (Footprint fp in footprints)
        {
            Stamp(grid, fp);
        }

        return grid;
    }

    /// <summary>Colliders under a body, a character or an agent move, so they are no part of the ground plan.</summary>
    private static bool MovesOnItsOwn(SceneObject obj)
    {
        // Starts at the object itself and climbs to the root, so a collider nested deep under a
        // moving parent is left out too.
        for (SceneObject? o = obj; o != null; o = o.Parent)
        {
            if (o.GetBehaviour<Rigidbody>() != null || o.GetBehaviour<CharacterBody>() != null || o.GetBehaviour<NavAgent>() != null)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// Gives a collider's outline, its world height range and its XZ bounds. On false, the outputs
    /// are mere fillers and must not be used.
    /// </summary>
    private static bool Describe(Collider c, out Footprint fp, out float bottom, out float top, out Vector2 lo, out Vector2 hi)
    {
        SceneObject o = c.Object;
        Vector3 scale = Vector3.Abs(o.WorldScale);
        switch (c)
        {
            case BoxCollider box:
            {
                Vector3 half = box.Size * 0.5f;
                var pts = new Vector2[8];
                bottom = float.PositiveInfinity;
                top = float.NegativeInfinity;
                lo = new Vector2(float.PositiveInfinity);
                hi = new Vector2(float.NegativeInfinity);
                // The bits of i pick the sign on each axis: i = 5 is +X, -Y, +Z. Transforming all
                // eight corners makes the height range and outline right for a rotated box, whose
                // highest point may be any corner.
                for (int i = 0; i < 8; i++)
                {
                    var local = new Vector3(
                        (i & 1) == 0 ? -half.X : half.X,
                        (i & 2) == 0 ? -half.Y : half.Y,
                        (i & 4) == 0 ? -half.Z : half.Z);
                    Vector3 w = o.TransformPoint(box.Center + local);
                    bottom = MathF.Min(bottom, w.Y);
                    top = MathF.Max(top, w.Y);
                    pts[i] = new Vector2(w.X, w.Z);
                    lo = Vector2.Min(lo, pts[i]);
                    hi = Vector2.Max(hi, pts[i]);
                }

                fp = new Footprint(ConvexHull(pts));
                return true;
            }

            case SphereCollider sphere:
            {
                // The largest axis scale is used, so a radius of 0.5 under scale (1, 2, 1) counts
                // as 1 in all directions.
                float r = sphere.Radius * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z));
                Vector3 centre = c.WorldCenter;
                bottom = centre.Y - r;
                top = centre.Y + r;
                fp = new Footprint(new Vector2(centre.X, centre.Z), r);
                lo = fp.Centre - new Vector2(r);
                hi = fp.Centre + new Vector2(r);
                return true;
            }

            case CapsuleCollider capsule:
            {
                float r = capsule.Radius * MathF.Max(scale.X, scale.Z);
                // The height includes the caps, so half of it can't be less than the radius:
                // height 1 and radius 0.5 under scale (2, 1, 2) give r = 1 and a half height of 1,
                // not 0.5.
                float halfHeight = MathF.Max(capsule.Height * scale.Y * 0.5f, r);
                Vector3 centre = c.WorldCenter;
                bottom = centre.Y - halfHeight;
                top = centre.Y + halfHeight;
                fp = new Footprint(new Vector2(centre.X, centre.Z), r);
                lo = fp.Centre - new Vector2(r);
                hi = fp.Centre + new Vector2(r);
                return true;
            }

            default:
                fp = default;
                bottom = top = 0f;
                lo = hi = default;
                return false;
        }
    }

    private static void Stamp(NavGrid grid, Footprint fp)
    {
        Vector2 lo;
        Vector2 hi;
        if (fp.Hull == null)
        {
            lo = fp.Centre - new Vector2(fp.Radius);
            hi = fp.Centre + new Vector2(fp.Radius);
        }
        else
        {
            lo = new Vector2(float.PositiveInfinity);
            hi = new Vector2(float.NegativeInfinity);
            foreach (Vector2 p in fp.Hull)
            {
                lo = Vector2.Min(lo, p);
                hi = Vector2.Max(hi, p);
            }
        }

        // Only cells within the largest clearance of the shape's bounds are visited. With origin
        // 0, cell 0.5 and reach 3, a shape spanning X 10 to 12 touches columns 14 to 30; the
        // clamps then keep the indices inside the grid.
        float reach = grid.MaxClearance;
        float cs = grid.CellSize;
        int x0 = Math.Max(0, (int)MathF.Floor((lo.X - reach - grid.Origin.X) / cs));
        int y0 = Math.Max(0, (int)MathF.Floor((lo.Y - reach - grid.Origin.Y) / cs));
        int x1 = Math.Min(grid.Width - 1, (int)MathF.Floor((hi.X + reach - grid.Origin.X) / cs));
        int y1 = Math.Min(grid.Height - 1, (int)MathF.Floor((hi.Y + reach - grid.Origin.Y) / cs));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                // Distance is measured from the cell's centre, and is 0 when that lies inside the
                // shape.
                var p = new Vector2(grid.Origin.X + (x + 0.5f) * cs, grid.Origin.Y + (y + 0.5f) * cs);
                float d = fp.Hull == null
                    ? MathF.Max(0f, Vector2.Distance(p, fp.Centre) - fp.Radius)
                    : DistanceToHull(p, fp.Hull);
                grid.LowerClearance(y * grid.Width + x, d, fp.Water);
            }
        }
    }

    /// <summary>Counter-clockwise hull (monotone chain); two points for a shape seen edge-on.</summary>
    internal static Vector2[] ConvexHull(Vector2[] points)
    {
        // Sorting works on a copy, so the caller's array keeps its order. The chain needs points
        // ordered by X, then Y.
        var pts = (Vector2[])points.Clone();
        Array.Sort(pts, (a, b) => a.X != b.X ? a.X.CompareTo(b.X) : a.Y.CompareTo(b.Y));
        var hull = new Vector2[pts.Length * 2];
        int k = 0;
        for (int i = 0; i < pts.Length; i++)
        {
            // Drops the last point unless the path turns left there, which also removes duplicates
            // and points along a straight edge.
            while (k >= 2 && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 1e-9f)
            {
                k--;
            }

            hull[k++] = pts[i];
        }

        // The way back starts before the last sorted point, already on the hull; the lower limit
        // stops it from popping the finished first half.
        for (int i = pts.Length - 2, lower = k + 1; i >= 0; i--)
        {
            while (k >= lower && Cross(hull[k - 2], hull[k - 1], pts[i]) <= 1e-9f)
            {
                k--;
            }

            hull[k++] = pts[i];
        }

        // The return pass ends on the starting point again, so that copy is cut off. A single
        // input point has no return pass and is kept by the minimum of 1.
        int count = Math.Max(1, k - 1);
        Array.Resize(ref hull, count);
        return hull;
    }

    /// <summary>
    /// Needs the counter-clockwise order ConvexHull gives: a point is inside when it is right of no
    /// edge. For the square (0,0) to (2,2), (1,1) yields 0, while (3,1) is right of the edge at X =
    /// 2 and yields 1. Two-point hulls have no inside.
    /// </summary>
    internal static float DistanceToHull(Vector2 p, Vector2[] hull)
    {
        int n = hull.Length;
        if (n == 1)
        {
            return Vector2.Distance(p, hull[0]);
        }

        bool inside = n >= 3;
        float best = float.PositiveInfinity;
        for (int i = 0; i < n; i++)
        {
            Vector2 a = hull[i];
            Vector2 b = hull[(i + 1) % n];
            if (Cross(a, b, p) < 0f)
            {
                inside = false;
            }

            best = MathF.Min(best, DistanceToSegment(p, a, b));
        }

        return inside ? 0f : best;
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        Vector2 ab = b - a;
        float len2 = ab.LengthSquared();
        // Clamping keeps the nearest point between the ends; a zero-length edge uses a, avoiding a
        // division by zero.
        float t = len2 > 0f ? Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f) : 0f;
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>
    /// Positive when b lies left of the line from o to a, negative when right, zero when all three
    /// are in line.
    /// </summary>
    private static float Cross(Vector2 o, Vector2 a, Vector2 b) => (a.X - o.X) * (b.Y - o.Y) - (a.Y - o.Y) * (b.X - o.X);
}
