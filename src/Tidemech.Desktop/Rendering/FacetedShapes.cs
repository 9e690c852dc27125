/*
 * Builds each solid as a list of convex polygons and hands it to FromFaces, which works out
 * normals, winding and triangles. Because FromFaces tells outside from inside by the direction
 * away from the origin, a solid has to surround the origin, and its builder need only list each
 * polygon's corners in order round the edge, in either direction. A face whose plane passes
 * through the origin is the exception: its listed order decides.
 */
using System.Numerics;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// Flat-shaded convex shapes filling the unit box, built from polygons: each face gets its own
/// normal, so edges stay crisp. Faces are wound counter-clockwise seen from outside.
/// </summary>
internal static class FacetedShapes
{
    /// <summary>A box with every edge bevelled by <paramref name="bevel"/> (a fraction of the unit size): 26 faces, 44 triangles.</summary>
    public static ShapeGeometry ChamferBox(float bevel)
    {
        // Half-width of the flat main faces: a bevel of 0.14 leaves 0.36. The bevel must lie
        // strictly between 0 and 0.5, since at either end some faces shrink to no area and have no
        // normal.
        float h = 0.5f - bevel;
        var faces = new List<Vector3[]>();
        for (int axis = 0; axis < 3; axis++)
        {
            foreach (float s in new[] { -1f, 1f })
            {
                faces.Add(new[] { Axis(axis, s * 0.5f, -h, -h), Axis(axis, s * 0.5f, h, -h), Axis(axis, s * 0.5f, h, h), Axis(axis, s * 0.5f, -h, h) });
            }
        }

        // Edge strips join two main faces; corner triangles join three.
        for (int axis = 0; axis < 3; axis++)
        {
            int u = (axis + 1) % 3;
            int v = (axis + 2) % 3;
            foreach (float su in new[] { -1f, 1f })
            {
                foreach (float sv in new[] { -1f, 1f })
                {
                    // The first two corners lie on the main face across u, the last two on the one
                    // across v. They reuse those faces' corner positions, so no gap opens.
                    faces.Add(new[]
                    {
                        Point(axis, -h, u, su * 0.5f, v, sv * h),
                        Point(axis, h, u, su * 0.5f, v, sv * h),
                        Point(axis, h, u, su * h, v, sv * 0.5f),
                        Point(axis, -h, u, su * h, v, sv * 0.5f),
                    });
                }
            }
        }

        foreach (float x in new[] { -1f, 1f })
        {
            foreach (float y in new[] { -1f, 1f })
            {
                foreach (float z in new[] { -1f, 1f })
                {
                    // One corner from each of the three main faces that meet here, e.g. (0.5,
                    // 0.36, 0.36) for a bevel of 0.14.
                    faces.Add(new[] { new Vector3(x * 0.5f, y * h, z * h), new Vector3(x * h, y * 0.5f, z * h), new Vector3(x * h, y * h, z * 0.5f) });
                }
            }
        }

        return FromFaces(faces);
    }

    /// <summary>
    /// A ramp, full height at z = -0.5 and falling to the floor at z = 0.5. The slope's centre is
    /// exactly the origin, so FromFaces cannot turn it: its corners must stay listed
    /// counter-clockwise seen from outside, which gives the normal (0, 1, 1) before scaling.
    /// </summary>
    public static ShapeGeometry Wedge()
    {
        Vector3 bl = new(-0.5f, -0.5f, -0.5f), br = new(0.5f, -0.5f, -0.5f);
        Vector3 tl = new(-0.5f, 0.5f, -0.5f), tr = new(0.5f, 0.5f, -0.5f);
        Vector3 fl = new(-0.5f, -0.5f, 0.5f), fr = new(0.5f, -0.5f, 0.5f);
        return FromFaces(new List<Vector3[]>
        {
            new[] { bl, br, fr, fl },
            new[] { bl, tl, tr, br },
            new[] { tl, fl, fr, tr },
            new[] { bl, fl, tl },
            new[] { br, tr, fr },
        });
    }

    /// <summary>
    /// A triangular prism with its ridge along z at x = 0, the two slopes running down to the floor
    /// edges at x = -0.5 and 0.5.
    /// </summary>
    public static ShapeGeometry Gable()
    {
        Vector3 lb = new(-0.5f, -0.5f, -0.5f), rb = new(0.5f, -0.5f, -0.5f), tb = new(0f, 0.5f, -0.5f);
        Vector3 lf = new(-0.5f, -0.5f, 0.5f), rf = new(0.5f, -0.5f, 0.5f), tf = new(0f, 0.5f, 0.5f);
        return FromFaces(new List<Vector3[]>
        {
            new[] { lb, rb, rf, lf },
            new[] { lb, lf, tf, tb },
            new[] { rb, tb, tf, rf },
            new[] { lb, tb, rb },
            new[] { lf, rf, tf },
        });
    }

    /// <summary>An icosahedron with each face split in four and pushed out to the ball: 80 facets.</summary>
    public static ShapeGeometry Gem() => Icosahedron(split: true);

    /// <summary>The plain icosahedron round the ball (20 facets), or with each face split in four and pushed out to it.</summary>
    public static ShapeGeometry Icosahedron(bool split)
    {
        // The golden ratio: with it, the twelve corners below are equally far from the centre and
        // all edges equally long.
        float t = (1f + MathF.Sqrt(5f)) / 2f;
        Vector3[] v =
        {
            new(-1, t, 0), new(1, t, 0), new(-1, -t, 0), new(1, -t, 0),
            new(0, -1, t), new(0, 1, t), new(0, -1, -t), new(0, 1, -t),
            new(t, 0, -1), new(t, 0, 1), new(-t, 0, -1), new(-t, 0, 1),
        };
        int[] f =
        {
            0, 11, 5, 0, 5, 1, 0, 1, 7, 0, 7, 10, 0, 10, 11, 1, 5, 9, 5, 11, 4, 11, 10, 2, 10, 7, 6, 7, 1, 8,
            3, 9, 4, 3, 4, 2, 3, 2, 6, 3, 6, 8, 3, 8, 9, 4, 9, 5, 2, 4, 11, 6, 2, 10, 8, 6, 7, 9, 8, 1,
        };
        var faces = new List<Vector3[]>();
        for (int i = 0; i < f.Length; i += 3)
        {
            Vector3 a = Ball(v[f[i]]), b = Ball(v[f[i + 1]]), c = Ball(v[f[i + 2]]);
            if (!split)
            {
                faces.Add(new[] { a, b, c });
                continue;
            }

            // The sums need no halving, as Ball keeps only their direction. Two faces sharing an
            // edge compute the same midpoint, so the split leaves no cracks.
            Vector3 ab = Ball(a + b), bc = Ball(b + c), ca = Ball(c + a);
            faces.Add(new[] { a, ab, ca });
            faces.Add(new[] { ab, b, bc });
            faces.Add(new[] { ca, bc, c });
            faces.Add(new[] { ab, bc, ca });
        }

        return FromFaces(faces);

        static Vector3 Ball(Vector3 p) => Vector3.Normalize(p) * 0.5f;
    }

    /// <summary>The unit box as six square faces.</summary>
    public static ShapeGeometry Box()
    {
        var faces = new List<Vector3[]>();
        for (int axis = 0; axis < 3; axis++)
        {
            foreach (float s in new[] { -1f, 1f })
            {
                faces.Add(new[] { Axis(axis, s * 0.5f, -0.5f, -0.5f), Axis(axis, s * 0.5f, 0.5f, -0.5f), Axis(axis, s * 0.5f, 0.5f, 0.5f), Axis(axis, s * 0.5f, -0.5f, 0.5f) });
            }
        }

        return FromFaces(faces);
    }

    /// <summary>Fans each convex polygon into triangles with the polygon's own normal, turned outward from the centre.</summary>
    public static ShapeGeometry FromFaces(List<Vector3[]> faces)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        foreach (Vector3[] face in faces)
        {
            Vector3 centre = Vector3.Zero;
            Vector3 normal = Vector3.Zero;
            for (int i = 0; i < face.Length; i++)
            {
                Vector3 a = face[i];
                Vector3 b = face[(i + 1) % face.Length];
                centre += a;
                // Over the whole loop these cross products add up to the polygon's normal times
                // twice its area, wherever the polygon stands.
                normal += Vector3.Cross(a, b);
            }

            centre /= face.Length;
            normal = Vector3.Normalize(normal);
            // A normal pointing back towards the origin means the corners were listed clockwise
            // seen from outside, as for the box faces on the negative sides.
            bool flip = Vector3.Dot(normal, centre) < 0f;
            if (flip)
            {
                normal = -normal;
            }

            for (int i = 1; i + 1 < face.Length; i++)
            {
                // A flipped face is fanned backwards so that winding and normal agree: four
                // corners give 0, 3, 2 and 0, 2, 1 instead of 0, 1, 2 and 0, 2, 3.
                Vector3 b = face[flip ? face.Length - i : i];
                Vector3 c = face[flip ? face.Length - i - 1 : i + 1];
                positions.Add(face[0]);
                positions.Add(b);
                positions.Add(c);
                normals.Add(normal);
                normals.Add(normal);
                normals.Add(normal);
            }
        }

        // Corners are repeated for each triangle, not shared, which is what lets neighbouring
        // faces keep different normals.
        return new ShapeGeometry(positions.ToArray(), normals.ToArray());
    }

    /// <summary>
    /// The other two axes follow cyclically, e.g. axis 1 puts b on z and c on x.
    /// </summary>
    private static Vector3 Axis(int axis, float a, float b, float c) => Point(axis, a, (axis + 1) % 3, b, (axis + 2) % 3, c);

    /// <summary>
    /// The indices i, j and k must be 0, 1 and 2 in some order, so that each component is set
    /// exactly once.
    /// </summary>
    private static Vector3 Point(int i, float a, int j, float b, int k, float c)
    {
        Span<float> p = stackalloc float[3];
        p[i] = a;
        p[j] = b;
        p[k] = c;
        return new Vector3(p[0], p[1], p[2]);
    }
}
