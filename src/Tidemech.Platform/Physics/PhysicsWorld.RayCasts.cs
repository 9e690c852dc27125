/*
 * Answers ray queries against the world's colliders, giving either the nearest hit or a sorted
 * list of hits. Both public calls go through PrepareRay, which rejects unusable input, normalises
 * the direction and refreshes a dirty grid, and then through WalkRay, which feeds candidate
 * colliders to RayTest. Collider indices tie the grid, _colliders and _seen together, so the grid
 * must be current before a walk starts. A fresh mark per ray, stored in _seen, keeps a collider
 * listed in several cells from being tested twice.
 */
using System.Numerics;
using System.Runtime.InteropServices;

namespace Tidemech.Platform.Physics;

// Ray casts: a walk of the grid cells along the ray.
public sealed partial class PhysicsWorld
{
    /// <summary>The nearest hit along a ray, skipping the ignore-ray-casts layer; triggers per <see cref="QueriesHitTriggers"/>. Colliders around the origin are not hit.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        hit = default;
        if (!PrepareRay(origin, direction, maxDistance, out Vector3 dir))
        {
            return false;
        }

        return WalkRay(origin, dir, maxDistance, null, out hit);
    }

    /// <summary>Every hit along a ray, nearest first, into <paramref name="results"/> (cleared first); returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, List<RaycastHit> results, float maxDistance = float.PositiveInfinity)
    {
        results.Clear();
        if (!PrepareRay(origin, direction, maxDistance, out Vector3 dir))
        {
            return 0;
        }

        WalkRay(origin, dir, maxDistance, results, out _);
        // Hits were appended in the order of testing, large colliders first and then cell by cell,
        // so they need sorting. The span covers the list's own storage, which must not grow or
        // shrink meanwhile.
        SpanSort.Sort(CollectionsMarshal.AsSpan(results), default(HitComparer));
        return results.Count;
    }

    /// <summary>
    /// Because dir comes out with unit length, the ray parameter t used from here on is a distance
    /// in world units and compares directly with maxDistance.
    /// </summary>
    internal bool PrepareRay(Vector3 origin, Vector3 direction, float maxDistance, out Vector3 dir)
    {
        dir = default;
        float length = direction.Length();
        // The negated comparisons also turn away NaN, which a plain "<=" would let through. An
        // infinite maxDistance passes.
        if (!(length > 1e-12f) || !float.IsFinite(length) || !IsFinite(origin) || !(maxDistance > 0f))
        {
            return false;
        }

        dir = direction / length;
        EnsureGrid();
        return true;
    }

    /// <summary>Walks the grid cells along the ray's track over the ground plane (2D DDA), testing each collider once; with a list it collects every hit, else keeps the nearest and stops once no nearer hit can follow.</summary>
    private bool WalkRay(Vector3 origin, Vector3 dir, float maxDistance, List<RaycastHit>? all, out RaycastHit hit)
    {
        hit = default;
        int mark = NextMark();
        float best = maxDistance;
        int bestIndex = -1;
        Vector3 bestNormal = default;
        List<int> large = _grid.Large;
        // Large colliders are tested ahead of the cells; a hit here already lowers best and can
        // end the walk early.
        for (int l = 0; l < large.Count; l++)
        {
            RayTest(large[l], mark, origin, dir, all, ref best, ref bestIndex, ref bestNormal);
        }

        if (!_grid.IsEmpty)
        {
            float cs = _grid.CellSize;
            float ox = _grid.OriginX;
            float oz = _grid.OriginZ;
            if (RaySpan(origin.X, dir.X, ox, ox + _grid.CountX * cs, out float inX, out float outX) &&
                RaySpan(origin.Z, dir.Z, oz, oz + _grid.CountZ * cs, out float inZ, out float outZ))
            {
                // An origin inside the grid has a negative entry, so the walk starts at 0, in the
                // origin's own cell.
                float tEnter = MathF.Max(0f, MathF.Max(inX, inZ));
                float tExit = MathF.Min(maxDistance, MathF.Min(outX, outZ));
                if (tEnter <= tExit)
                {
                    int x = _grid.CellX(origin.X + dir.X * tEnter);
                    int z = _grid.CellZ(origin.Z + dir.Z * tEnter);
                    int sx = dir.X > 0f ? 1 : dir.X < 0f ? -1 : 0;
                    int sz = dir.Z > 0f ? 1 : dir.Z < 0f ? -1 : 0;
                    // Ray distance to the first cell border on this axis. With ox 0, cs 4,
                    // origin.X 1 and dir.X 0.5, x is 0 and the border at 4 is reached at (4 - 1) /
                    // 0.5 = 6; dX is then 8, so the next crossing is at 14.
                    float tMaxX = sx != 0 ? (ox + (x + (sx > 0 ? 1 : 0)) * cs - origin.X) / dir.X : float.PositiveInfinity;
                    float tMaxZ = sz != 0 ? (oz + (z + (sz > 0 ? 1 : 0)) * cs - origin.Z) / dir.Z : float.PositiveInfinity;
                    float dX = sx != 0 ? cs / MathF.Abs(dir.X) : float.PositiveInfinity;
                    float dZ = sz != 0 ? cs / MathF.Abs(dir.Z) : float.PositiveInfinity;
                    while (true)
                    {
                        int end = _grid.End(x, z);
                        for (int e = _grid.Start(x, z); e < end; e++)
                        {
                            RayTest(_grid.ItemAt(e), mark, origin, dir, all, ref best, ref bestIndex, ref bestNormal);
                        }

                        float next = MathF.Min(tMaxX, tMaxZ);
                        // A vertical ray crosses no border, and with an unlimited distance tExit
                        // is infinite too, so "next > tExit" alone would never stop it. A hit
                        // beyond next does not end the walk, since a collider reaching into later
                        // cells can be found early while a nearer one still lies ahead.
                        if (float.IsPositiveInfinity(next) || next > tExit || (all == null && bestIndex >= 0 && best <= next))
                        {
                            break;
                        }

                        if (tMaxX <= tMaxZ)
                        {
                            x += sx;
                            tMaxX += dX;
                            if (x < 0 || x >= _grid.CountX)
                            {
                                break;
                            }
                        }
                        else
                        {
                            z += sz;
                            tMaxZ += dZ;
                            if (z < 0 || z >= _grid.CountZ)
                            {
                                break;
                            }
                        }
                    }
                }
            }
        }

        if (bestIndex < 0)
        {
            return false;
        }

        // When collecting, RayTest leaves bestIndex at -1, so this is reached only in nearest-hit
        // mode.
        hit = new RaycastHit(origin + dir * best, bestNormal, best, _colliders[bestIndex]);
        return true;
    }

    internal void RayTest(int index, int mark, Vector3 origin, Vector3 dir, List<RaycastHit>? all, ref float best, ref int bestIndex, ref Vector3 bestNormal)
    {
        if (_seen[index] == mark)
        {
            return;
        }

        // Marked before the filter, so a rejected collider is not examined again in later cells
        // either.
        _seen[index] = mark;
        Collider c = _colliders[index];
        if (!RayAccepts(c))
        {
            return;
        }

        if (Geometry.Ray(c.Shape, origin, dir, best, out float t, out Vector3 normal))
        {
            if (all != null)
            {
                all.Add(new RaycastHit(origin + dir * t, normal, t, c));
            }
            else if (bestIndex < 0 || t < best || (t == best && c.Id < _colliders[bestIndex].Id))
            {
                // Lowering best shortens the reach of later shape tests. Equal distances go to the
                // lower Id, so the winner does not depend on the order of testing.
                best = t;
                bestIndex = index;
                bestNormal = normal;
            }
        }
    }

    /// <summary>The stretch of the ray parameter where one coordinate lies within [lo, hi].</summary>
    private static bool RaySpan(float o, float d, float lo, float hi, out float tIn, out float tOut)
    {
        if (MathF.Abs(d) < 1e-12f)
        {
            // A ray parallel to this axis's bounds never crosses them: it is inside for its whole
            // length or not at all.
            tIn = float.NegativeInfinity;
            tOut = float.PositiveInfinity;
            return o >= lo && o <= hi;
        }

        float t1 = (lo - o) / d;
        float t2 = (hi - o) / d;
        tIn = MathF.Min(t1, t2);
        tOut = MathF.Max(t1, t2);
        // A negative exit means the stretch lies wholly behind the origin.
        return tOut >= 0f;
    }

    private bool RayAccepts(Collider c) => (RaycastIgnoredLayers & (1u << (c.Object.Layer & 31))) == 0 && (QueriesHitTriggers || !c.IsTrigger);

    private readonly struct HitComparer : IComparer<RaycastHit>
    {
        public int Compare(RaycastHit x, RaycastHit y)
        {
            // Ids grow with registration, so hits at equal distance list the earlier registered
            // collider first.
            int byDistance = x.Distance.CompareTo(y.Distance);
            return byDistance != 0 ? byDistance : x.Collider.Id.CompareTo(y.Collider.Id);
        }
    }
}
