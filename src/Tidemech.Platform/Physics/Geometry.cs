/*
 * Measures how far apart two shapes are and where a ray first meets one, treating points and
 * segments as cores with a radius around them and boxes as oriented solids. Test picks the routine
 * by shape kind: two boxes go to BoxBox, a box with anything else to SegmentBox, and the remaining
 * pairs to ClosestSegmentSegment with both radii taken off. Ray chooses between the sphere,
 * capsule and box tests in the same way. Box work happens in a box's own frame, which needs its
 * axes to be perpendicular and of unit length. No state is kept between calls, and normals and
 * points come back in world space.
 */
using System.Numerics;

namespace Tidemech.Platform.Physics;

/// <summary>Distance, overlap and ray tests between shape cores; nothing here allocates.</summary>
internal static class Geometry
{
    /// <summary>
    /// Serves both as a squared length and as a limit on direction components. As a squared length
    /// it treats segments shorter than about 0.0003 units as points.
    /// </summary>
    private const float Epsilon = 1e-7f;

    /// <summary>
    /// Separation between the surfaces of two shapes (negative while they overlap), the normal
    /// pointing from <paramref name="b"/> towards <paramref name="a"/> and a point between them.
    /// Returns whether the separation is at most <paramref name="skin"/>; when it is not, the
    /// outputs may be estimates (box pairs stop at the first separating axis).
    /// </summary>
    public static bool Test(in ShapeData a, in ShapeData b, float skin, out float separation, out Vector3 normal, out Vector3 point)
    {
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Box)
        {
            return BoxBox(a, b, skin, out separation, out normal, out point);
        }

        // SegmentBox gives a normal from the box to the segment. Here the box is a, so the normal
        // is negated to keep the rule that it points from b towards a.
        if (a.Kind == ShapeKind.Box)
        {
            SegmentBox(b.P0, b.P1, b.Radius, a, out separation, out Vector3 n, out point);
            normal = -n;
            return separation <= skin;
        }

        if (b.Kind == ShapeKind.Box)
        {
            SegmentBox(a.P0, a.P1, a.Radius, b, out separation, out normal, out point);
            return separation <= skin;
        }

        float d = ClosestSegmentSegment(a.P0, a.P1, b.P0, b.P1, out Vector3 ca, out Vector3 cb);
        separation = d - a.Radius - b.Radius;
        // With cores that touch or cross, the difference of the closest points has no usable
        // direction, so the line between the centres stands in for it, and straight up when the
        // centres coincide too.
        if (d > 1e-6f)
        {
            normal = (ca - cb) / d;
        }
        else
        {
            Vector3 between = a.Center - b.Center;
            float len = between.Length();
            normal = len > 1e-6f ? between / len : Vector3.UnitY;
        }

        // Halfway between the two surfaces, measured from b's core. With radii 1 and 0.5 and cores
        // 2 apart, the separation is 0.5 and the point lies 0.5 + 0.25 = 0.75 from b's core.
        point = cb + normal * (b.Radius + separation * 0.5f);
        return separation <= skin;
    }

    /// <summary>Closest points of two segments (either may be a point); returns their distance.</summary>
    public static float ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        Vector3 d1 = q1 - p1;
        Vector3 d2 = q2 - p2;
        Vector3 r = p1 - p2;
        float a = Vector3.Dot(d1, d1);
        float e = Vector3.Dot(d2, d2);
        float f = Vector3.Dot(d2, r);
        float s;
        float t;
        // Segments of no length are split off first, because the formulas below divide by the
        // squared lengths a and e.
        if (a <= Epsilon && e <= Epsilon)
        {
            c1 = p1;
            c2 = p2;
            return (c1 - c2).Length();
        }

        if (a <= Epsilon)
        {
            s = 0f;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            float c = Vector3.Dot(d1, r);
            if (e <= Epsilon)
            {
                t = 0f;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                float b = Vector3.Dot(d1, d2);
                float denom = a * e - b * b;
                // Parallel segments have a denominator near zero and many equally close pairs, so
                // s starts at 0 and t is worked out from it.
                s = denom > Epsilon ? Math.Clamp((b * f - c * e) / denom, 0f, 1f) : 0f;
                // This is the best t for the chosen s. If it falls outside 0 to 1 it is clamped,
                // and s must then be solved again for that end of the second segment, or the pair
                // would not be the closest.
                t = (b * s + f) / e;
                if (t < 0f)
                {
                    t = 0f;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1f)
                {
                    t = 1f;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }

        c1 = p1 + d1 * s;
        c2 = p2 + d2 * t;
        return (c1 - c2).Length();
    }

    /// <summary>
    /// A segment grown by <paramref name="radius"/> against a box: separation, the normal from the
    /// box towards the segment, and the point on the box's surface nearest to it.
    /// </summary>
    public static void SegmentBox(Vector3 p0, Vector3 p1, float radius, in ShapeData box, out float separation, out Vector3 normal, out Vector3 point)
    {
        Vector3 l0 = ToLocal(p0, box);
        Vector3 l1 = ToLocal(p1, box);
        Vector3 h = box.Half;
        Vector3 q;
        if (SegmentEntersBox(l0, l1, h, out float tIn, out float tOut))
        {
            // Deep case: the core itself is inside; push out through the nearest face from the middle of the inside part.
            q = Vector3.Lerp(l0, l1, (tIn + tOut) * 0.5f);
            // The depth is measured from the core, so the radius is added on top: a core point 0.2
            // below the nearest face with radius 0.5 gives a separation of -0.7.
            InsideFace(q, h, out int axis, out float depth, out float sign);
            separation = -depth - radius;
            Vector3 local = q;
            SetComponent(ref local, axis, sign * GetComponent(h, axis));
            point = ToWorld(local, box);
            normal = AxisOf(box, axis) * sign;
            return;
        }

        float t = 0f;
        // A core this short counts as a point, and t stays at its start.
        if ((l1 - l0).LengthSquared() > Epsilon)
        {
            // Distance to a convex set is convex along a segment: a golden-section search finds its minimum.
            float lo = 0f;
            float hi = 1f;
            const float g = 0.618034f;
            float x1 = hi - g * (hi - lo);
            float x2 = lo + g * (hi - lo);
            float f1 = PointBoxDistanceSquared(Vector3.Lerp(l0, l1, x1), h);
            float f2 = PointBoxDistanceSquared(Vector3.Lerp(l0, l1, x2), h);
            // Each round keeps 0.618 of the interval, so 32 rounds leave about 2e-7 of the
            // segment's length.
            for (int i = 0; i < 32; i++)
            {
                // The minimum cannot lie beyond the worse probe, so that end is cut off. The
                // surviving probe falls where the other one is needed next, which leaves one new
                // distance per round: from 0..1 with probes at 0.382 and 0.618, keeping 0..0.618
                // makes 0.382 the new upper probe and adds one at 0.236.
                if (f1 < f2)
                {
                    hi = x2;
                    x2 = x1;
                    f2 = f1;
                    x1 = hi - g * (hi - lo);
                    f1 = PointBoxDistanceSquared(Vector3.Lerp(l0, l1, x1), h);
                }
                else
                {
                    lo = x1;
                    x1 = x2;
                    f1 = f2;
                    x2 = lo + g * (hi - lo);
                    f2 = PointBoxDistanceSquared(Vector3.Lerp(l0, l1, x2), h);
                }
            }

            t = (lo + hi) * 0.5f;
            float f0 = PointBoxDistanceSquared(l0, h);
            float fEnd = PointBoxDistanceSquared(l1, h);
            float fm = PointBoxDistanceSquared(Vector3.Lerp(l0, l1, t), h);
            // The search only closes in on the ends without reaching them, so both are tried
            // exactly. Ties go to the start, which keeps t the same when all three distances are
            // equal.
            if (f0 <= fm && f0 <= fEnd)
            {
                t = 0f;
            }
            else if (fEnd < fm)
            {
                t = 1f;
            }
        }

        q = Vector3.Lerp(l0, l1, t);
        Vector3 c = Vector3.Clamp(q, -h, h);
        Vector3 diff = q - c;
        float dist = diff.Length();
        // The core is so close to the surface that diff gives no reliable direction to divide out,
        // so the normal comes from the nearest face as in the deep case.
        if (dist < 1e-6f)
        {
            InsideFace(q, h, out int axis, out float depth, out float sign);
            separation = -depth - radius;
            Vector3 local = q;
            SetComponent(ref local, axis, sign * GetComponent(h, axis));
            point = ToWorld(local, box);
            normal = AxisOf(box, axis) * sign;
            return;
        }

        separation = dist - radius;
        point = ToWorld(c, box);
        Vector3 ln = diff / dist;
        // The direction was found in the box's frame, and summing the world axes weighted by it
        // turns it back to world space.
        normal = box.Axis0 * ln.X + box.Axis1 * ln.Y + box.Axis2 * ln.Z;
    }

    /// <summary>
    /// Separating-axis test of two oriented boxes (the 15 axes, worked in the first box's frame so
    /// each axis costs a few products), with the axis of least penetration as the normal.
    /// </summary>
    public static bool BoxBox(in ShapeData a, in ShapeData b, float skin, out float separation, out Vector3 normal, out Vector3 point)
    {
        Span<float> r = stackalloc float[9];
        Span<float> ar = stackalloc float[9];
        Span<float> tl = stackalloc float[3];
        Span<float> ea = stackalloc float[3];
        Span<float> eb = stackalloc float[3];
        for (int i = 0; i < 3; i++)
        {
            Vector3 ai = AxisOf(a, i);
            for (int j = 0; j < 3; j++)
            {
                float v = Vector3.Dot(ai, AxisOf(b, j));
                r[i * 3 + j] = v;
                // The small addition makes the projected sizes slightly too large, so rounding
                // between nearly parallel axes leans towards overlap and not towards a false gap.
                ar[i * 3 + j] = MathF.Abs(v) + 1e-6f;
            }
        }

        Vector3 t = b.Center - a.Center;
        tl[0] = Vector3.Dot(t, a.Axis0);
        tl[1] = Vector3.Dot(t, a.Axis1);
        tl[2] = Vector3.Dot(t, a.Axis2);
        ea[0] = a.Half.X;
        ea[1] = a.Half.Y;
        ea[2] = a.Half.Z;
        eb[0] = b.Half.X;
        eb[1] = b.Half.Y;
        eb[2] = b.Half.Z;

        // Holds the largest gap over the axes tried. A positive gap means the boxes are apart
        // along that axis; if all are negative, the largest is the shallowest penetration. For
        // half sizes of 1 and centres 1.8 apart along x, the x gap is 1.8 - 1 - 1 = -0.2, while y
        // and z give -2.
        float best = float.NegativeInfinity;
        int bestKind = 0; // 0: face of a, 1: face of b, 2: edge pair
        int bestI = 0;
        int bestJ = 0;
        float bestSign = 1f;
        for (int i = 0; i < 3; i++)
        {
            float rb = eb[0] * ar[i * 3] + eb[1] * ar[i * 3 + 1] + eb[2] * ar[i * 3 + 2];
            float gap = MathF.Abs(tl[i]) - ea[i] - rb;
            if (gap > best)
            {
                best = gap;
                bestKind = 0;
                bestI = i;
                // The sign tells on which side of a the other box lies along this axis; the normal
                // is turned by it at the end.
                bestSign = tl[i];
            }
        }

        // The same test along b's axes. The centre offset is held in a's frame, so it is projected
        // through column j of the rotation table.
        for (int j = 0; j < 3; j++)
        {
            float ra = ea[0] * ar[j] + ea[1] * ar[3 + j] + ea[2] * ar[6 + j];
            float signed = tl[0] * r[j] + tl[1] * r[3 + j] + tl[2] * r[6 + j];
            float gap = MathF.Abs(signed) - ra - eb[j];
            if (gap > best)
            {
                best = gap;
                bestKind = 1;
                bestJ = j;
                bestSign = signed;
            }
        }

        // A face axis that already separates the boxes by more than skin settles the answer, so
        // the nine edge axes are tried only when none does.
        if (best <= skin)
        {
            for (int i = 0; i < 3; i++)
            {
                int i1 = (i + 1) % 3;
                int i2 = (i + 2) % 3;
                for (int j = 0; j < 3; j++)
                {
                    float c = r[i * 3 + j];
                    float length = MathF.Sqrt(MathF.Max(0f, 1f - c * c));
                    // The length of the cross product is the sine of the angle between the edges.
                    // Nearly parallel edges give no dependable axis, and dividing by their length
                    // would blow up the rounding error.
                    if (length < 1e-3f)
                    {
                        continue;
                    }

                    int j1 = (j + 1) % 3;
                    int j2 = (j + 2) % 3;
                    float ra = ea[i1] * ar[i2 * 3 + j] + ea[i2] * ar[i1 * 3 + j];
                    float rb = eb[j1] * ar[i * 3 + j2] + eb[j2] * ar[i * 3 + j1];
                    float signed = tl[i2] * r[i1 * 3 + j] - tl[i1] * r[i2 * 3 + j];
                    // The products above are scaled by the length of the unnormalized axis.
                    // Dividing by it gives world units, so the gap can be compared with those of
                    // the faces.
                    float gap = (MathF.Abs(signed) - ra - rb) / length;
                    // Edge axes win only clearly: face axes give steadier normals for resting boxes.
                    if (gap > best + 1e-3f)
                    {
                        best = gap;
                        bestKind = 2;
                        bestI = i;
                        bestJ = j;
                        bestSign = signed;
                        if (gap > skin)
                        {
                            break;
                        }
                    }
                }

                if (best > skin)
                {
                    break;
                }
            }
        }

        Vector3 axis = bestKind switch
        {
            0 => AxisOf(a, bestI),
            1 => AxisOf(b, bestJ),
            _ => Vector3.Normalize(Vector3.Cross(AxisOf(a, bestI), AxisOf(b, bestJ))),
        };
        separation = best;
        // A positive sign means b lies along the axis from a, so the axis is reversed to point
        // from b towards a.
        normal = bestSign > 0f ? -axis : axis;
        if (best > skin)
        {
            point = default;
            return false;
        }

        // An estimate of the contact place: b's centre is clamped into a, the result is clamped
        // into b, and the two are averaged. For half sizes of 1 and centres at x = 0 and 2.2,
        // these are 1 and 1.2, giving 1.1.
        Vector3 onA = ClampToBox(b.Center, a);
        Vector3 onB = ClampToBox(onA, b);
        point = (onA + onB) * 0.5f;
        return true;
    }

    /// <summary>Where a ray enters a shape: distance along the unit direction and the surface normal. Rays starting inside miss.</summary>
    public static bool Ray(in ShapeData s, Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        switch (s.Kind)
        {
            case ShapeKind.Point:
                return RaySphere(origin, dir, s.Center, s.Radius, maxDistance, out distance, out normal);
            case ShapeKind.Segment:
                return RayCapsule(origin, dir, s, maxDistance, out distance, out normal);
            default:
                return RayBox(origin, dir, s, maxDistance, out distance, out normal);
        }
    }

    /// <summary>
    /// Solves for the nearer crossing of the ray with the sphere; dir must have unit length, as the
    /// quadratic leaves out its squared length. From 5 units away straight at a radius of 1, b is
    /// -5, c is 24, the root is 1 and the distance is 4.
    /// </summary>
    public static bool RaySphere(Vector3 origin, Vector3 dir, Vector3 center, float radius, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        Vector3 m = origin - center;
        float b = Vector3.Dot(m, dir);
        float c = Vector3.Dot(m, m) - radius * radius;
        // The origin is inside or on the sphere, or is outside and heading away from it; neither
        // case has an entry point ahead.
        if (c <= 0f || b > 0f)
        {
            return false;
        }

        float disc = b * b - c;
        if (disc < 0f)
        {
            return false;
        }

        float t = -b - MathF.Sqrt(disc);
        if (t < 0f || t > maxDistance)
        {
            return false;
        }

        distance = t;
        normal = (origin + dir * t - center) / radius;
        return true;
    }

    /// <summary>
    /// Takes the nearest of three hits: the side wall and a sphere at either end. The wall is
    /// tested in X and Z alone, so the segment must be vertical, as CapsuleCollider makes it.
    /// </summary>
    private static bool RayCapsule(Vector3 origin, Vector3 dir, in ShapeData s, float maxDistance, out float distance, out Vector3 normal)
    {
        // Starts at infinity so that the first hit found wins the comparisons below; it stays
        // there on a miss.
        distance = float.PositiveInfinity;
        normal = default;
        float r = s.Radius;
        ClosestSegmentSegment(origin, origin, s.P0, s.P1, out _, out Vector3 nearest);
        if ((origin - nearest).LengthSquared() <= r * r)
        {
            return false;
        }

        bool hit = false;
        float yLo = MathF.Min(s.P0.Y, s.P1.Y);
        float yHi = MathF.Max(s.P0.Y, s.P1.Y);
        float mx = origin.X - s.P0.X;
        float mz = origin.Z - s.P0.Z;
        float a = dir.X * dir.X + dir.Z * dir.Z;
        // A ray running straight up or down never crosses the wall, and dividing by a would fail,
        // so the end spheres alone decide.
        if (a > Epsilon)
        {
            float b = mx * dir.X + mz * dir.Z;
            float c = mx * mx + mz * mz - r * r;
            float disc = b * b - a * c;
            if (disc >= 0f)
            {
                float t = (-b - MathF.Sqrt(disc)) / a;
                float y = origin.Y + dir.Y * t;
                // The formula describes an endless cylinder, so hits above or below the segment
                // are dropped and left to the end spheres.
                if (t >= 0f && t <= maxDistance && y >= yLo && y <= yHi)
                {
                    distance = t;
                    normal = new Vector3(mx + dir.X * t, 0f, mz + dir.Z * t) / r;
                    hit = true;
                }
            }
        }

        if (RaySphere(origin, dir, s.P0, r, maxDistance, out float t0, out Vector3 n0) && t0 < distance)
        {
            distance = t0;
            normal = n0;
            hit = true;
        }

        if (RaySphere(origin, dir, s.P1, r, maxDistance, out float t1, out Vector3 n1) && t1 < distance)
        {
            distance = t1;
            normal = n1;
            hit = true;
        }

        return hit;
    }

    /// <summary>
    /// Clips the ray against the three pairs of faces: it is inside the box from the last entry to
    /// the first exit. From x = -5 along +x with a half size of 1, it enters at 4 and leaves at 6,
    /// and the normal is -x.
    /// </summary>
    private static bool RayBox(Vector3 origin, Vector3 dir, in ShapeData s, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        Vector3 o = ToLocal(origin, s);
        Vector3 d = new(Vector3.Dot(dir, s.Axis0), Vector3.Dot(dir, s.Axis1), Vector3.Dot(dir, s.Axis2));
        float tIn = float.NegativeInfinity;
        float tOut = float.PositiveInfinity;
        int inAxis = -1;
        float inSign = 0f;
        for (int i = 0; i < 3; i++)
        {
            float oi = GetComponent(o, i);
            float di = GetComponent(d, i);
            float hi = GetComponent(s.Half, i);
            // A ray parallel to this pair of faces either misses outright or is never limited by
            // them.
            if (MathF.Abs(di) < Epsilon)
            {
                if (oi < -hi || oi > hi)
                {
                    return false;
                }

                continue;
            }

            float t1 = (-hi - oi) / di;
            float t2 = (hi - oi) / di;
            float sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }

            if (t1 > tIn)
            {
                tIn = t1;
                inAxis = i;
                inSign = sign;
            }

            tOut = MathF.Min(tOut, t2);
            if (tIn > tOut)
            {
                return false;
            }
        }

        // A negative entry distance means the ray starts inside the box or the box lies behind it.
        if (inAxis < 0 || tIn < 0f || tIn > maxDistance)
        {
            return false;
        }

        distance = tIn;
        normal = AxisOf(s, inAxis) * inSign;
        return true;
    }

    /// <summary>
    /// Boxes that just touch count as overlapping, and skin widens the allowed gap on each axis.
    /// </summary>
    public static bool AabbOverlap(in ShapeData a, in ShapeData b, float skin) =>
        a.Min.X <= b.Max.X + skin && b.Min.X <= a.Max.X + skin &&
        a.Min.Y <= b.Max.Y + skin && b.Min.Y <= a.Max.Y + skin &&
        a.Min.Z <= b.Max.Z + skin && b.Min.Z <= a.Max.Z + skin;

    /// <summary>
    /// Clips as RayBox does, but starting from 0 to 1 so the result stays within the segment. A
    /// segment of no length inside the box keeps the full range, whose middle is still the same
    /// point.
    /// </summary>
    private static bool SegmentEntersBox(Vector3 l0, Vector3 l1, Vector3 h, out float tIn, out float tOut)
    {
        tIn = 0f;
        tOut = 1f;
        Vector3 d = l1 - l0;
        for (int i = 0; i < 3; i++)
        {
            float o = GetComponent(l0, i);
            float di = GetComponent(d, i);
            float hi = GetComponent(h, i);
            if (MathF.Abs(di) < Epsilon)
            {
                if (o < -hi || o > hi)
                {
                    return false;
                }

                continue;
            }

            float t1 = (-hi - o) / di;
            float t2 = (hi - o) / di;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }

            tIn = MathF.Max(tIn, t1);
            tOut = MathF.Min(tOut, t2);
            if (tIn > tOut)
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// Expects q inside the box. Ties favour X, then Y, and a zero coordinate picks the positive
    /// side. For q = (0.2, -0.9, 0) and half sizes of 1, the depths are 0.8, 0.1 and 1, so the
    /// result is axis 1 with sign -1.
    /// </summary>
    private static void InsideFace(Vector3 q, Vector3 h, out int axis, out float depth, out float sign)
    {
        axis = 0;
        depth = h.X - MathF.Abs(q.X);
        float dy = h.Y - MathF.Abs(q.Y);
        float dz = h.Z - MathF.Abs(q.Z);
        if (dy < depth)
        {
            axis = 1;
            depth = dy;
        }

        if (dz < depth)
        {
            axis = 2;
            depth = dz;
        }

        sign = GetComponent(q, axis) >= 0f ? 1f : -1f;
    }

    /// <summary>
    /// Zero anywhere inside the box. The square is enough for comparing distances and saves a root.
    /// </summary>
    private static float PointBoxDistanceSquared(Vector3 q, Vector3 h) => (q - Vector3.Clamp(q, -h, h)).LengthSquared();

    /// <summary>
    /// A point already inside the box comes back where it was, not moved to the surface.
    /// </summary>
    private static Vector3 ClampToBox(Vector3 world, in ShapeData box) => ToWorld(Vector3.Clamp(ToLocal(world, box), -box.Half, box.Half), box);

    /// <summary>
    /// Dot products with the axes undo the box's rotation only because the axes are perpendicular
    /// and of unit length.
    /// </summary>
    public static Vector3 ToLocal(Vector3 world, in ShapeData box)
    {
        Vector3 r = world - box.Center;
        return new Vector3(Vector3.Dot(r, box.Axis0), Vector3.Dot(r, box.Axis1), Vector3.Dot(r, box.Axis2));
    }

    private static Vector3 ToWorld(Vector3 local, in ShapeData box) =>
        box.Center + box.Axis0 * local.X + box.Axis1 * local.Y + box.Axis2 * local.Z;

    private static Vector3 AxisOf(in ShapeData box, int i) => i == 0 ? box.Axis0 : i == 1 ? box.Axis1 : box.Axis2;

    private static float GetComponent(Vector3 v, int i) => i == 0 ? v.X : i == 1 ? v.Y : v.Z;

    private static void SetComponent(ref Vector3 v, int i, float value)
    {
        if (i == 0)
        {
            v.X = value;
        }
        else if (i == 1)
        {
            v.Y = value;
        }
        else
        {
            v.Z = value;
        }
    }
}
