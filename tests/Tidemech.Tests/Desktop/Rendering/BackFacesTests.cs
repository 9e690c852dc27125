/*
 * Checks the test that tells from a triangle's three corners and the eye position whether its back
 * is showing. One theory counts the triangles kept on a whole box, the other probes the tolerance
 * around edge-on.
 */
using System.Numerics;
using Tidemech.Desktop.Rendering;

namespace Tidemech.Tests.Desktop.Rendering;

public class BackFacesTests
{
    /// <summary>
    /// The last value counts triangles, two to a face, so three visible faces give 6.
    /// </summary>
    public static TheoryData<string, Vector3, int> BoxViews => new()
    {
        { "straight on: one face", new Vector3(0, 0, 5), 2 },
        { "over an edge: two faces", new Vector3(4, 0, 4), 4 },
        { "from a corner: three faces", new Vector3(3, 3, 3), 6 },
        { "from inside: every face shows its back", Vector3.Zero, 0 },
    };

    [Theory]
    [MemberData(nameof(BoxViews))]
    public void AUnitBoxShowsTheFacesAnEyeOutsideCanSee(string view, Vector3 eye, int kept)
    {
        ShapeGeometry box = FacetedShapes.Box();
        int front = 0;
        for (int i = 0; i < box.VertexCount; i += 3)
        {
            if (!BackFaces.FacesAway(box.Positions[i], box.Positions[i + 1], box.Positions[i + 2], eye))
            {
                front++;
            }
        }

        Assert.True(front == kept, $"{view}: {front} triangles kept, {kept} expected");
    }

    /// <summary>
    /// The height is a slope over the 10 m distance: -0.0005 puts the eye 5 mm under the plane and
    /// the triangle stays, -0.01 puts it 10 cm under and it goes.
    /// </summary>
    [Theory]
    [InlineData(0f, false)] // edge-on: kept
    [InlineData(-0.0005f, false)] // a hair past edge-on: still kept
    [InlineData(-0.01f, true)]
    [InlineData(0.01f, false)]
    public void TrianglesNearlyEdgeOnAreKept(float eyeHeight, bool away)
    {
        // A triangle lying in the y = 0 plane, its front up; the eye 10 m off along the plane.
        var a = new Vector3(0, 0, 0);
        // This corner order makes (b - a) x (c - a) equal (0, 1, 0); swapping b and c would turn
        // the front down.
        var b = new Vector3(0, 0, 1);
        var c = new Vector3(1, 0, 0);
        Assert.Equal(away, BackFaces.FacesAway(a, b, c, new Vector3(10, eyeHeight * 10, 0.3f)));
    }
}
