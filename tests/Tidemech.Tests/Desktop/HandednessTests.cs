using System.Numerics;
using Tidemech.Desktop.Rendering;
using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Desktop;

public class HandednessTests
{
    [Fact]
    public void PointsMirrorAcrossX()
    {
        Assert.Equal(new Vector3(-1, 2, 3), Handedness.ToRaylib(new Vector3(1, 2, 3)));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, -45f, 10f)]
    [InlineData(-60f, 170f, -25f)]
    public void ARotatedOffsetLandsWhereTheMirroredWorldPutsIt(float x, float y, float z)
    {
        Quaternion q = Euler.ToQuaternion(x, y, z);
        var local = new Vector3(0.3f, -1.2f, 2.5f);
        Vector3 gameWorld = Vector3.Transform(local, q);
        Vector3 rayWorld = Vector3.Transform(Handedness.ToRaylib(local), Handedness.ToRaylib(q));
        AssertClose(Handedness.ToRaylib(gameWorld), rayWorld);
    }

    [Fact]
    public void RightStaysRightOfForwardOnScreen()
    {
        // Facing +z in the game, +x is on the right. Raylib's camera looking along +z has its
        // right at -x (right = forward × up); the mirrored +x must land there.
        Vector3 forward = Handedness.ToRaylib(Vector3.UnitZ);
        Vector3 screenRight = Vector3.Cross(forward, Vector3.UnitY);
        Vector3 gameRight = Handedness.ToRaylib(Vector3.UnitX);
        Assert.True(Vector3.Dot(screenRight, gameRight) > 0.99f);
    }

    [Fact]
    public void TheModelMatrixPlacesScalesAndTurnsInRaylibLayout()
    {
        Quaternion q = Euler.ToQuaternion(0, 90, 0);
        Matrix4x4 m = Handedness.ModelMatrix(new Vector3(5, 1, 2), q, new Vector3(2, 1, 1));

        // Raylib's layout is the transpose: translation sits in the last column.
        Matrix4x4 rowForm = Matrix4x4.Transpose(m);
        Vector3 centre = Vector3.Transform(Vector3.Zero, rowForm);
        AssertClose(new Vector3(-5, 1, 2), centre);

        // A unit step along the mesh's own +x (scaled by 2) is the game's turned +x, mirrored.
        Vector3 tip = Vector3.Transform(Vector3.UnitX, rowForm) - centre;
        Vector3 expected = Handedness.ToRaylib(Vector3.Transform(new Vector3(-2, 0, 0), q));
        AssertClose(expected, tip);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
