/*
 * Checks the generated cylinder, cone and capsule: how many triangles they have, whether they fill
 * the unit box, and whether their faces and normals point outwards. The theories take shape names
 * from Shapes and turn them into geometry through Build. Positions and normals run in parallel,
 * three entries to a triangle.
 */
using System.Numerics;
using Tidemech.Desktop.Rendering;

namespace Tidemech.Tests.Desktop.Rendering;

public class ShapeGeometryTests
{
    /// <summary>
    /// The counts come to 64, 32 and 384. For the capsule, 13 rings of 16 slices would give 416,
    /// but the ring at each pole has one triangle a slice, which takes off 2 x 16.
    /// </summary>
    public static TheoryData<string, int> Shapes => new()
    {
        // Side quads in one band, a fan for each flat cap.
        { "cylinder", 16 * 2 + 16 * 2 },
        // One fan up the side to the apex, one for the base.
        { "cone", 16 + 16 },
        // Two triangles a slice a ring, less the fans at the poles.
        { "capsule", 16 * 2 * 13 - 16 * 2 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void RoundShapesAreBuiltWithTheTrianglesTheirOutlineNeeds(string shape, int triangles) =>
        Assert.Equal(triangles, Build(shape).TriangleCount);

    [Theory]
    [MemberData(nameof(Shapes))]
    public void RoundShapesFillTheUnitBoxAndFaceOutwards(string shape, int _)
    {
        ShapeGeometry g = Build(shape);
        // Starting from the opposite extremes lets the first corner replace both bounds.
        var low = new Vector3(float.MaxValue);
        var high = new Vector3(float.MinValue);
        foreach (Vector3 p in g.Positions)
        {
            low = Vector3.Min(low, p);
            high = Vector3.Max(high, p);
        }

        AssertClose(new Vector3(-0.5f), low);
        AssertClose(new Vector3(0.5f), high);
        for (int t = 0; t < g.TriangleCount; t++)
        {
            Vector3 a = g.Positions[t * 3], b = g.Positions[t * 3 + 1], c = g.Positions[t * 3 + 2];
            Vector3 face = Vector3.Cross(b - a, c - a);
            // A triangle without area has a zero cross product, which has no direction to compare
            // below.
            Assert.True(face.Length() > 1e-6f, $"{shape}: triangle {t} has no area");

            // Counter-clockwise from outside: the face normal agrees with the vertex normals.
            Vector3 smooth = g.Normals[t * 3] + g.Normals[t * 3 + 1] + g.Normals[t * 3 + 2];
            // Only the sign matters, so neither vector needs normalising.
            Assert.True(Vector3.Dot(face, smooth) > 0f, $"{shape}: triangle {t} faces inwards");
        }
    }

    [Fact]
    public void ACylindersCapsAreFlatAndItsSideIsUpright()
    {
        ShapeGeometry g = ShapeGeometry.Cylinder(16);
        for (int i = 0; i < g.VertexCount; i++)
        {
            Vector3 n = g.Normals[i];
            bool cap = MathF.Abs(n.Y) > 0.999f;
            bool side = MathF.Abs(n.Y) < 1e-5f;
            // Rejects a normal blended between cap and side, which would shade the rim as if it
            // were rounded.
            Assert.True(cap || side, $"normal {n} at {g.Positions[i]}");
            if (cap)
            {
                // The normal's sign picks the end: up belongs at y = 0.5, down at -0.5.
                Assert.Equal(0.5f * MathF.Sign(n.Y), g.Positions[i].Y, 5);
            }
        }
    }

    /// <summary>
    /// An unknown name falls through to the capsule, so a name added to Shapes needs its own arm
    /// here.
    /// </summary>
    private static ShapeGeometry Build(string shape) => shape switch
    {
        "cylinder" => ShapeGeometry.Cylinder(16),
        "cone" => ShapeGeometry.Cone(16),
        _ => ShapeGeometry.Capsule(16, 6),
    };

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
