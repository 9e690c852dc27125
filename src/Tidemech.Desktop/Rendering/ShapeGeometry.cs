using System.Numerics;

namespace Tidemech.Desktop.Rendering;

/// <summary>A unit shape as plain triangles (three vertices each, no index), kept on the CPU for merging static props.</summary>
internal sealed class ShapeGeometry
{
    public ShapeGeometry(Vector3[] positions, Vector3[] normals)
    {
        Positions = positions;
        Normals = normals;
    }

    public Vector3[] Positions { get; }

    public Vector3[] Normals { get; }

    public int VertexCount => Positions.Length;

    /// <summary>The same triangles with their repeated corners stored once (for the merged moving parts), made on first use.</summary>
    public WeldedShape Welded => _welded ??= WeldedShape.From(this);

    private WeldedShape? _welded;

    public int TriangleCount => Positions.Length / 3;

    /// <summary>
    /// A cylinder filling the unit box, standing on the y axis: one band of side quads and two flat
    /// caps, since more rings along a straight side add triangles and change nothing seen.
    /// </summary>
    public static ShapeGeometry Cylinder(int slices)
    {
        var bottom = new Ring(0.5f, -0.5f, 0f, -1f);
        var top = new Ring(0.5f, 0.5f, 0f, 1f);
        return Lathe(
            new[]
            {
                (bottom with { R = 0f }, bottom),
                (new Ring(0.5f, -0.5f, 1f, 0f), new Ring(0.5f, 0.5f, 1f, 0f)),
                (top, top with { R = 0f }),
            },
            slices);
    }

    /// <summary>A cone filling the unit box, its apex up: a flat base and one fan of side triangles.</summary>
    public static ShapeGeometry Cone(int slices)
    {
        // The side's normal leans up by the slope: radius 0.5 over height 1.
        var side = Vector2.Normalize(new Vector2(1f, 0.5f));
        var base_ = new Ring(0.5f, -0.5f, 0f, -1f);
        return Lathe(
            new[]
            {
                (base_ with { R = 0f }, base_),
                (new Ring(0.5f, -0.5f, side.X, side.Y), new Ring(0f, 0.5f, side.X, side.Y)),
            },
            slices);
    }

    /// <summary>A capsule filling the unit box: a round-ended column whose caps take a quarter of the height each.</summary>
    public static ShapeGeometry Capsule(int slices, int capRings)
    {
        // Profile from the bottom pole to the top pole.
        var profile = new List<Ring>();
        const float a = 0.5f;
        const float b = 0.25f;
        for (int i = 0; i <= capRings; i++)
        {
            float t = -MathF.PI / 2 + MathF.PI / 2 * i / capRings;
            profile.Add(Ellipse(t, -b));
        }

        for (int i = 0; i <= capRings; i++)
        {
            float t = MathF.PI / 2 * i / capRings;
            profile.Add(Ellipse(t, b));
        }

        var bands = new (Ring, Ring)[profile.Count - 1];
        for (int i = 0; i < bands.Length; i++)
        {
            bands[i] = (profile[i], profile[i + 1]);
        }

        return Lathe(bands, slices);

        static Ring Ellipse(float t, float centre)
        {
            var n = Vector2.Normalize(new Vector2(MathF.Cos(t) / a, MathF.Sin(t) / b));
            return new Ring(a * MathF.Cos(t), centre + b * MathF.Sin(t), n.X, n.Y);
        }
    }

    /// <summary>A ball filling the unit box, smooth from pole to pole over <paramref name="bands"/> bands of latitude.</summary>
    public static ShapeGeometry Sphere(int slices, int bands)
    {
        var rings = new Ring[bands + 1];
        for (int i = 0; i <= bands; i++)
        {
            float t = -MathF.PI / 2 + MathF.PI * i / bands;
            float r = i == 0 || i == bands ? 0f : 0.5f * MathF.Cos(t);
            rings[i] = new Ring(r, 0.5f * MathF.Sin(t), MathF.Cos(t), MathF.Sin(t));
        }

        var profile = new (Ring, Ring)[bands];
        for (int i = 0; i < bands; i++)
        {
            profile[i] = (rings[i], rings[i + 1]);
        }

        return Lathe(profile, slices);
    }

    /// <summary>
    /// Turns bands of a profile (each from a lower ring to an upper one, with its own normals, so
    /// edges between bands stay sharp) around the y axis. A ring of radius zero is a pole: its
    /// band is a fan, one triangle per slice.
    /// </summary>
    private static ShapeGeometry Lathe((Ring Low, Ring High)[] bands, int slices)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        foreach ((Ring p0, Ring p1) in bands)
        {
            for (int s = 0; s < slices; s++)
            {
                float a0 = MathF.Tau * s / slices;
                float a1 = MathF.Tau * (s + 1) / slices;
                Vector3 v00 = At(p0, a0), v01 = At(p0, a1), v10 = At(p1, a0), v11 = At(p1, a1);
                Vector3 n00 = Normal(p0, a0), n01 = Normal(p0, a1), n10 = Normal(p1, a0), n11 = Normal(p1, a1);

                // Counter-clockwise seen from outside (raylib's front faces).
                if (p0.R > 0f)
                {
                    Add(v00, n00); Add(v01, n01); Add(v11, n11);
                }

                if (p1.R > 0f)
                {
                    Add(v00, n00); Add(v11, n11); Add(v10, n10);
                }
            }
        }

        return new ShapeGeometry(positions.ToArray(), normals.ToArray());

        void Add(Vector3 p, Vector3 n)
        {
            positions.Add(p);
            normals.Add(n);
        }

        static Vector3 At(Ring p, float angle) => new(p.R * MathF.Sin(angle), p.Y, p.R * MathF.Cos(angle));

        static Vector3 Normal(Ring p, float angle) => Vector3.Normalize(new Vector3(p.NR * MathF.Sin(angle), p.NY, p.NR * MathF.Cos(angle)));
    }

    /// <summary>One ring of a lathe profile: radius and height, and the normal's outward and upward parts there.</summary>
    private readonly record struct Ring(float R, float Y, float NR, float NY);
}
