using System.Numerics;
using Tidemech.Desktop.Rendering;
using Tidemech.Platform.Rendering;

namespace Tidemech.Tests.Desktop.Rendering;

public class CoarseShapesTests
{
    private static readonly float UnitDiameter = MathF.Sqrt(3f);

    public static TheoryData<MeshShape> ShapesWithCoarseForms => new()
    {
        MeshShape.ChamferBox, MeshShape.Cylinder, MeshShape.Cone, MeshShape.Capsule, MeshShape.Sphere, MeshShape.Gem,
    };

    [Theory]
    [MemberData(nameof(ShapesWithCoarseForms))]
    public void TheCoarseFormStraysNoFurtherThanItsStatedError(MeshShape shape)
    {
        ShapeGeometry full = Full(shape);
        ShapeGeometry coarse = CoarseShapes.Build(shape)!;
        float stray = MathF.Max(Outside(full, coarse), Outside(coarse, full)) / UnitDiameter;
        Assert.InRange(stray, 0f, CoarseShapes.Error(shape));
        // The stated error is a measure, not a loose bound that would keep the coarse form away.
        Assert.InRange(stray, CoarseShapes.Error(shape) * 0.7f, float.MaxValue);
    }

    [Theory]
    [MemberData(nameof(ShapesWithCoarseForms))]
    public void TheCoarseFormHasFewerCornersToPlace(MeshShape shape) =>
        Assert.True(CoarseShapes.Build(shape)!.Welded.Positions.Length < Full(shape).Welded.Positions.Length * 0.6);

    [Theory]
    // shape, bounding diameter (m), distance (m), pixels per metre at 1 m (720 rows under a 60° view: 623); the coarse form may stray half a pixel
    [InlineData(MeshShape.ChamferBox, 2.0f, 20f, 623f, false)]
    [InlineData(MeshShape.ChamferBox, 2.0f, 300f, 623f, true)]
    [InlineData(MeshShape.ChamferBox, 0.5f, 40f, 623f, false)]
    [InlineData(MeshShape.ChamferBox, 0.5f, 80f, 623f, true)]
    [InlineData(MeshShape.Cylinder, 0.5f, 20f, 623f, true)]
    [InlineData(MeshShape.Cylinder, 2.0f, 10f, 623f, false)]
    [InlineData(MeshShape.Sphere, 0.4f, 20f, 623f, true)]
    [InlineData(MeshShape.Sphere, 0.4f, 20f, 1246f, false)]
    [InlineData(MeshShape.Box, 0.1f, 500f, 623f, false)]
    [InlineData(MeshShape.Wedge, 0.1f, 500f, 623f, false)]
    [InlineData(MeshShape.Cylinder, 1f, 0f, 623f, false)]
    [InlineData(MeshShape.Cylinder, 1f, 100f, 0f, false)]
    public void APartTakesItsCoarseFormOnlyWhileItStraysUnderHalfAPixel(MeshShape shape, float diameter, float distance, float pixelsPerUnit, bool coarse) =>
        Assert.Equal(coarse, CoarseShapes.Use(shape, diameter, distance, pixelsPerUnit));

    [Theory]
    [InlineData(MeshShape.Box)]
    [InlineData(MeshShape.Plane)]
    [InlineData(MeshShape.Wedge)]
    [InlineData(MeshShape.Gable)]
    public void FlatShapesHaveNoCoarseForm(MeshShape shape)
    {
        Assert.Null(CoarseShapes.Build(shape));
        Assert.Equal(0f, CoarseShapes.Error(shape));
    }

    /// <summary>The full forms as the mesh library builds them (its sphere comes from raylib; the same ball at its 16 sides and 12 bands stands in).</summary>
    private static ShapeGeometry Full(MeshShape shape) => shape switch
    {
        MeshShape.ChamferBox => FacetedShapes.ChamferBox(0.14f),
        MeshShape.Cylinder => ShapeGeometry.Cylinder(MeshLibrary.Slices),
        MeshShape.Cone => ShapeGeometry.Cone(MeshLibrary.Slices),
        MeshShape.Capsule => ShapeGeometry.Capsule(MeshLibrary.Slices, 6),
        MeshShape.Sphere => ShapeGeometry.Sphere(MeshLibrary.Slices, 12),
        MeshShape.Gem => FacetedShapes.Gem(),
        _ => throw new ArgumentOutOfRangeException(nameof(shape)),
    };

    /// <summary>How far the corners of <paramref name="a"/> stand out of the convex shape <paramref name="b"/> at most (0 when all lie inside).</summary>
    private static float Outside(ShapeGeometry a, ShapeGeometry b)
    {
        var planes = new List<(Vector3 Normal, float Offset)>();
        for (int t = 0; t < b.TriangleCount; t++)
        {
            Vector3 p0 = b.Positions[t * 3], p1 = b.Positions[t * 3 + 1], p2 = b.Positions[t * 3 + 2];
            Vector3 n = Vector3.Normalize(Vector3.Cross(p1 - p0, p2 - p0));
            planes.Add((n, Vector3.Dot(n, p0)));
        }

        float most = 0f;
        foreach (Vector3 p in a.Positions)
        {
            float beyond = float.MinValue;
            foreach ((Vector3 n, float d) in planes)
            {
                beyond = MathF.Max(beyond, Vector3.Dot(n, p) - d);
            }

            most = MathF.Max(most, beyond);
        }

        return most;
    }
}
