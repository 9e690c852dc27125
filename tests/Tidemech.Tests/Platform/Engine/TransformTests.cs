/*
 * Checks the pose arithmetic of scene objects: world poses through parents, attaching and
 * detaching, and conversion between Euler angles in degrees and quaternions. Results are compared
 * through Near and SameRotation because the calculations round. The last test fixes the sign
 * conventions that the rest of the engine's directions depend on.
 */
using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Platform.Engine;

public class TransformTests
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negative are the same rotation, so the sign of the dot product is
    /// dropped. The limit of 0.9999 lets through a difference of about 1.6 degrees.
    /// </summary>
    private static void SameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, got {actual}");

    /// <summary>
    /// Rotation about x, y and z in degrees, then a uniform scale for the parent.
    /// </summary>
    public static TheoryData<float, float, float, float> ParentPoses() => new()
    {
        { 0f, 0f, 0f, 1f },
        { 0f, 90f, 0f, 1f },
        { 30f, 135f, 10f, 1f },
        { 0f, -60f, 0f, 2.5f },
        { -45f, 200f, 80f, 0.5f },
    };

    [Theory]
    [MemberData(nameof(ParentPoses))]
    public void DetachingKeepsTheWorldPose(float x, float y, float z, float scale)
    {
        var (host, _) = TestHosts.WithScene(_ => { });
        SceneObject grandparent = host.Scene.CreateObject("gp");
        grandparent.Position = new Vector3(-3, 1, 4);
        grandparent.Rotation = Euler.ToQuaternion(0, 30, 0);
        SceneObject parent = host.Scene.CreateObject("p", grandparent);
        parent.LocalPosition = new Vector3(1, 2, 3);
        parent.LocalRotation = Euler.ToQuaternion(x, y, z);
        parent.LocalScale = new Vector3(scale);
        SceneObject child = host.Scene.CreateObject("c", parent);
        child.LocalPosition = new Vector3(0.5f, -1, 2);
        child.LocalRotation = Euler.ToQuaternion(10, 20, 30);

        // Read while the parents still apply, since these are the values the detach has to
        // preserve.
        Vector3 worldPosition = child.Position;
        Quaternion worldRotation = child.Rotation;
        child.Detach();

        Assert.Null(child.Parent);
        Assert.Contains(child, host.Scene.Roots);
        Assert.Equal(0, parent.ChildCount);
        Near(worldPosition, child.Position);
        SameRotation(worldRotation, child.Rotation);

        // And back under another parent, still in place.
        child.SetParent(grandparent);
        Near(worldPosition, child.Position);
        SameRotation(worldRotation, child.Rotation);
    }

    [Fact]
    public void ReparentingWithoutKeepingThePoseKeepsTheLocalPoseAndChildOrderIsAttachOrder()
    {
        var (host, _) = TestHosts.WithScene(_ => { });
        SceneObject parent = host.Scene.CreateObject("p");
        parent.Position = new Vector3(10, 0, 0);
        SceneObject a = host.Scene.CreateObject("a");
        a.Position = new Vector3(1, 0, 0);
        SceneObject b = host.Scene.CreateObject("b", parent);
        a.SetParent(parent, keepWorldPose: false);
        // The local (1, 0, 0) is kept and now counts from the parent at x = 10, which gives 11.
        Near(new Vector3(11, 0, 0), a.Position);
        // a was created first but attached last, so it comes second.
        Assert.Same(b, parent.GetChild(0));
        Assert.Same(a, parent.GetChild(1));
        // a is already a child of parent, so this would close a loop in the tree.
        Assert.Throws<InvalidOperationException>(() => parent.SetParent(a));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 0f, 45f)]
    [InlineData(20f, 250f, 10f)]
    [InlineData(-30f, -90f, -15f)]
    [InlineData(89f, 359f, 1f)]
    [InlineData(-89.5f, 180f, 179f)]
    public void EulerAnglesRoundTripWrappedIntoZeroTo360(float x, float y, float z)
    {
        Vector3 back = Euler.FromQuaternion(Euler.ToQuaternion(x, y, z));
        Assert.Equal(Wrap(x), back.X, 2);
        Assert.Equal(Wrap(y), back.Y, 2);
        Assert.Equal(Wrap(z), back.Z, 2);

        static float Wrap(float d)
        {
            // C#'s remainder keeps the sign of the dividend, so 360 is added and the remainder
            // taken again: -30 stays -30, becomes 330, and remains 330.
            float w = ((d % 360f) + 360f) % 360f;
            // At two decimals such a value would round to 360, which is the same angle as 0.
            return w >= 359.995f ? 0f : w;
        }
    }

    [Fact]
    public void AnyRotationSurvivesConversionToEulerAnglesAndBack()
    {
        // A fixed seed gives the same 2000 rotations on each run, so a failure can be repeated.
        var random = new Random(3);
        for (int i = 0; i < 2000; i++)
        {
            var q = Quaternion.Normalize(new Quaternion(
                (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1, (float)random.NextDouble() * 2 - 1));
            SameRotation(q, Euler.ToQuaternion(Euler.FromQuaternion(q)));
        }

        // Straight up and straight down, where heading and roll share an axis.
        foreach (Quaternion q in new[] { Euler.ToQuaternion(90, 40, 20), Euler.ToQuaternion(-90, 10, 70) })
        {
            // Here many pairs of heading and roll describe one rotation, so the angles themselves
            // cannot be compared. Two turned axes determine the rotation, and those are compared
            // instead.
            Vector3 angles = Euler.FromQuaternion(q);
            Near(Vector3.Transform(Vector3.UnitZ, q), Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(angles)));
            Near(Vector3.Transform(Vector3.UnitX, q), Vector3.Transform(Vector3.UnitX, Euler.ToQuaternion(angles)));
        }
    }

    [Fact]
    public void HeadingTurnsForwardTowardRightAndPositiveTiltLooksDown()
    {
        var (host, _) = TestHosts.WithScene(_ => { });
        SceneObject o = host.Scene.CreateObject("o");
        o.EulerAngles = new Vector3(0, 90, 0);
        Near(Vector3.UnitX, o.Forward);
        Near(-Vector3.UnitZ, o.Right);
        o.EulerAngles = new Vector3(30, 0, 0);
        // A tilt of 30 degrees gives a forward Y of -sin 30 = -0.5; the limit leaves a little room
        // for rounding.
        Assert.True(o.Forward.Y < -0.49f);
        o.LookAt(new Vector3(0, 0, -5));
        Near(-Vector3.UnitZ, o.Forward);
        Near(new Vector3(0, 180, 0), o.EulerAngles, 1e-2f);
    }
}
