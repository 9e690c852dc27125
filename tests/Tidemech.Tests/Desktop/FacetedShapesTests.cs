/*
 * Checks the geometry of each faceted shape triangle by triangle, since a wrongly wound or
 * inward-facing triangle would be culled or lit from the wrong side. Make turns a theory's shape
 * name into geometry, and the test walks its positions in threes.
 */
using System.Numerics;
using Tidemech.Desktop.Rendering;

namespace Tidemech.Tests.Desktop;

public sealed class FacetedShapesTests
{
    public static TheoryData<string> Shapes() => new("chamfer", "wedge", "gable", "gem");

    /// <summary>
    /// The last arm takes any unknown name as the gem, so a new shape needs its own arm here as
    /// well as its name in Shapes.
    /// </summary>
    private static ShapeGeometry Make(string name) => name switch
    {
        "chamfer" => FacetedShapes.ChamferBox(0.14f),
        "wedge" => FacetedShapes.Wedge(),
        "gable" => FacetedShapes.Gable(),
        _ => FacetedShapes.Gem(),
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void TrianglesFaceOutwardCounterClockwiseInsideTheUnitBox(string name)
    {
        ShapeGeometry g = Make(name);
        Assert.Equal(0, g.VertexCount % 3);
        Vector3 centre = Vector3.Zero;
        foreach (Vector3 p in g.Positions)
        {
            // The largest absolute coordinate is at most half a unit, with 0.0001 spare for
            // rounding.
            Assert.InRange(MathF.Max(MathF.Abs(p.X), MathF.Max(MathF.Abs(p.Y), MathF.Abs(p.Z))), 0f, 0.5001f);
            centre += p;
        }

        // The mean of the vertices lies inside a convex shape, which lets the last check use it to
        // tell outward from inward.
        centre /= g.VertexCount;
        for (int i = 0; i < g.VertexCount; i += 3)
        {
            Vector3 a = g.Positions[i], b = g.Positions[i + 1], c = g.Positions[i + 2];
            // The cross product's length is twice the triangle's area, and its direction follows
            // the counter-clockwise order.
            Vector3 winding = Vector3.Cross(b - a, c - a);
            Assert.True(winding.Length() > 1e-6f, $"triangle {i / 3} is degenerate");
            Vector3 n = g.Normals[i];
            Assert.True(Vector3.Dot(Vector3.Normalize(winding), n) > 0.999f, $"triangle {i / 3} is wound against its normal");
            Assert.True(Vector3.Dot(n, (a + b + c) / 3f - centre) > 0f, $"triangle {i / 3} faces inward");
        }
    }

    [Fact]
    public void ChamferBoxStaysLowPoly()
    {
        // 6 faces and 12 bevelled edges of two triangles each, plus 8 corner triangles, make 12 +
        // 24 + 8 = 44.
        Assert.Equal(44 * 3, FacetedShapes.ChamferBox(0.1f).VertexCount);
        Assert.Equal(80 * 3, FacetedShapes.Gem().VertexCount);
    }
}
