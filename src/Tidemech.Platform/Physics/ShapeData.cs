using System.Numerics;

namespace Tidemech.Platform.Physics;

/// <summary>A collider's shape in world space, as the last refresh found it.</summary>
internal struct ShapeData
{
    public ShapeKind Kind;

    public Vector3 Center;

    /// <summary>Segment ends of the core (both equal the centre for a point core).</summary>
    public Vector3 P0;

    public Vector3 P1;

    /// <summary>How far the surface lies from the core; 0 for boxes.</summary>
    public float Radius;

    public Vector3 Axis0;

    public Vector3 Axis1;

    public Vector3 Axis2;

    public Vector3 Half;

    /// <summary>Radius of a sphere about the centre that lies inside the shape (used for sweeps).</summary>
    public float Inner;

    public Vector3 Min;

    public Vector3 Max;

    public static ShapeData Sphere(Vector3 center, float radius)
    {
        var v = new Vector3(radius);
        return new ShapeData { Kind = ShapeKind.Point, Center = center, P0 = center, P1 = center, Radius = radius, Inner = radius, Min = center - v, Max = center + v };
    }

    public static ShapeData Segment(Vector3 p0, Vector3 p1, float radius)
    {
        var v = new Vector3(radius);
        return new ShapeData
        {
            Kind = ShapeKind.Segment,
            Center = (p0 + p1) * 0.5f,
            P0 = p0,
            P1 = p1,
            Radius = radius,
            Inner = radius,
            Min = Vector3.Min(p0, p1) - v,
            Max = Vector3.Max(p0, p1) + v,
        };
    }

    public static ShapeData Box(Vector3 center, Vector3 axis0, Vector3 axis1, Vector3 axis2, Vector3 half)
    {
        var extent = new Vector3(
            MathF.Abs(axis0.X) * half.X + MathF.Abs(axis1.X) * half.Y + MathF.Abs(axis2.X) * half.Z,
            MathF.Abs(axis0.Y) * half.X + MathF.Abs(axis1.Y) * half.Y + MathF.Abs(axis2.Y) * half.Z,
            MathF.Abs(axis0.Z) * half.X + MathF.Abs(axis1.Z) * half.Y + MathF.Abs(axis2.Z) * half.Z);
        return new ShapeData
        {
            Kind = ShapeKind.Box,
            Center = center,
            P0 = center,
            P1 = center,
            Axis0 = axis0,
            Axis1 = axis1,
            Axis2 = axis2,
            Half = half,
            Inner = MathF.Min(half.X, MathF.Min(half.Y, half.Z)),
            Min = center - extent,
            Max = center + extent,
        };
    }

    public void Translate(Vector3 by)
    {
        Center += by;
        P0 += by;
        P1 += by;
        Min += by;
        Max += by;
    }
}
