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

    /// <summary>A capsule filling the unit box: a round-ended column whose caps take a quarter of the height each.</summary>
    public static ShapeGeometry Capsule(int slices, int capRings)
    {
        // Profile from the bottom pole to the top pole: (radius, height, normal radius, normal height).
        var profile = new List<(float R, float Y, float NR, float NY)>();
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

        return Lathe(profile, slices);

        static (float, float, float, float) Ellipse(float t, float centre)
        {
            var n = Vector2.Normalize(new Vector2(MathF.Cos(t) / a, MathF.Sin(t) / b));
            return (a * MathF.Cos(t), centre + b * MathF.Sin(t), n.X, n.Y);
        }
    }

    private static ShapeGeometry Lathe(List<(float R, float Y, float NR, float NY)> profile, int slices)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        for (int i = 0; i + 1 < profile.Count; i++)
        {
            var p0 = profile[i];
            var p1 = profile[i + 1];
            for (int s = 0; s < slices; s++)
            {
                float a0 = MathF.Tau * s / slices;
                float a1 = MathF.Tau * (s + 1) / slices;
                Vector3 v00 = At(p0, a0), v01 = At(p0, a1), v10 = At(p1, a0), v11 = At(p1, a1);
                Vector3 n00 = Normal(p0, a0), n01 = Normal(p0, a1), n10 = Normal(p1, a0), n11 = Normal(p1, a1);

                // Counter-clockwise seen from outside (raylib's front faces).
                Add(v00, n00); Add(v01, n01); Add(v11, n11);
                Add(v00, n00); Add(v11, n11); Add(v10, n10);
            }
        }

        return new ShapeGeometry(positions.ToArray(), normals.ToArray());

        void Add(Vector3 p, Vector3 n)
        {
            positions.Add(p);
            normals.Add(n);
        }

        static Vector3 At((float R, float Y, float NR, float NY) p, float angle) => new(p.R * MathF.Sin(angle), p.Y, p.R * MathF.Cos(angle));

        static Vector3 Normal((float R, float Y, float NR, float NY) p, float angle) => Vector3.Normalize(new Vector3(p.NR * MathF.Sin(angle), p.NY, p.NR * MathF.Cos(angle)));
    }
}
