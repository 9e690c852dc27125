/*
 * Checks the indexed form of a shape against its plain triangle list. Build makes the plain
 * geometry by name, and its Welded property gives shared corners with indices into them. Together
 * the theories show that nothing is lost by sharing and that no corner is stored twice.
 */
using System.Numerics;
using Tidemech.Desktop.Rendering;

namespace Tidemech.Tests.Desktop.Rendering;

public sealed class WeldedShapeTests
{
    public static TheoryData<string> Shapes => new() { "cylinder", "cone", "capsule", "chamfer box", "gem" };

    /// <summary>
    /// The last arm takes any other name as the gem, so a new entry in Shapes needs its own arm.
    /// </summary>
    private static ShapeGeometry Build(string shape) => shape switch
    {
        "cylinder" => ShapeGeometry.Cylinder(16),
        "cone" => ShapeGeometry.Cone(16),
        "capsule" => ShapeGeometry.Capsule(16, 6),
        "chamfer box" => FacetedShapes.ChamferBox(0.14f),
        _ => FacetedShapes.Gem(),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TheIndicesRebuildThePlainTrianglesCornerForCorner(string shape)
    {
        ShapeGeometry plain = Build(shape);
        WeldedShape welded = plain.Welded;
        Assert.Equal(plain.VertexCount, welded.Indices.Length);
        for (int i = 0; i < plain.VertexCount; i++)
        {
            // The comparison is exact, so welding may join identical corners but not ones that are
            // merely close.
            Assert.Equal(plain.Positions[i], welded.Positions[welded.Indices[i]]);
            Assert.Equal(plain.Normals[i], welded.Normals[welded.Indices[i]]);
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void EachDistinctCornerIsStoredOnce(string shape)
    {
        WeldedShape welded = Build(shape).Welded;
        // The key is position and normal together: a cylinder's rim has one position with both a
        // cap normal and a side normal, and both must stay.
        var corners = new HashSet<(Vector3, Vector3)>();
        for (int i = 0; i < welded.Positions.Length; i++)
        {
            Assert.True(corners.Add((welded.Positions[i], welded.Normals[i])));
        }
    }

    [Fact]
    public void ASmoothSideSharesItsCornersBetweenNeighbouringQuads()
    {
        // 16 side quads over two rings of 17 corners (the seam's first and last differ in the
        // last bit), and each cap's centre and rim: 70 corners for 192 plain ones.
        Assert.Equal(2 * 17 + 2 * (1 + 17), ShapeGeometry.Cylinder(16).Welded.Positions.Length);
    }
}
