/*
 * Casts rays at small scenes and checks which collider is reported, at what distance and in what
 * order. Most tests start from Row, which lines up three shapes along +Z and steps the host once;
 * the others build their own scene. Expected distances are worked out by hand from the shapes'
 * positions and sizes.
 */
using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;
using static Tidemech.Tests.Platform.Physics.PhysicsScene;

namespace Tidemech.Tests.Platform.Physics;

public class RaycastTests
{
    /// <summary>
    /// The sides facing the origin lie at z = 9 for the sphere (10 - 1), 19.5 for the capsule (20 -
    /// 0.5) and 29.5 for the box (30 - 0.5).
    /// </summary>
    private static Host Row(out SceneObject near, out SceneObject middle, out SceneObject far)
    {
        Host host = Empty();
        // The farthest object is added first, so a raycast that took the first registered collider
        // would fail.
        far = Box(host, "far", new Vector3(0f, 0f, 30f), new Vector3(4f, 4f, 1f));
        near = Sphere(host, "near", new Vector3(0f, 0f, 10f), 1f);
        SceneObject capsule = host.Scene.CreateObject("middle");
        capsule.Position = new Vector3(0f, 0f, 20f);
        capsule.Add(new CapsuleCollider { Radius = 0.5f, Height = 3f });
        middle = capsule;
        host.Step();
        return host;
    }

    [Fact]
    public void TheNearestHitWinsWhateverTheRegistrationOrder()
    {
        Host host = Row(out SceneObject near, out _, out _);
        // The direction has length 2, yet the distance must be 9 and not 4.5: it is measured in
        // world units.
        Assert.True(host.Physics.Raycast(Vector3.Zero, new Vector3(0f, 0f, 2f), out RaycastHit hit));
        Assert.Same(near, hit.Collider.Object);
        Assert.Equal(9f, hit.Distance, 4);
        Assert.Equal(new Vector3(0f, 0f, 9f), hit.Point);
        Assert.Equal(-Vector3.UnitZ, hit.Normal);
    }

    [Fact]
    public void IgnoreRaycastLayerIsSeenThrough()
    {
        Host host = Row(out SceneObject near, out SceneObject middle, out _);
        // Set after Row's step and with no further step, so the query has to go by the layer as it
        // is now.
        near.Layer = Layers.IgnoreRaycast;
        Assert.True(host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Assert.Same(middle, hit.Collider.Object);
        Assert.Equal(19.5f, hit.Distance, 4);
    }

    [Theory]
    [InlineData(true, "zone")]
    [InlineData(false, "near")]
    public void TriggersCountPerTheGlobalSetting(bool hitTriggers, string expected)
    {
        Host host = Row(out _, out _, out _);
        // Spans z = 4 to 6, in front of "near", so it is the first hit whenever triggers count.
        Box(host, "zone", new Vector3(0f, 0f, 5f), new Vector3(2f, 2f, 2f), trigger: true);
        host.Physics.QueriesHitTriggers = hitTriggers;
        Assert.True(host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit));
        Assert.Equal(expected, hit.Collider.Object.Name);
    }

    [Theory]
    [InlineData(8.9f, false, "")]
    [InlineData(9.1f, true, "near")]
    public void MaxDistanceLimitsTheRay(float maxDistance, bool hits, string name)
    {
        Host host = Row(out _, out _, out _);
        // The sphere starts at z = 9: a limit of 8.9 stops short of it and 9.1 reaches it.
        Assert.Equal(hits, host.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, out RaycastHit hit, maxDistance));
        Assert.Equal(name, hits ? hit.Collider.Object.Name : "");
    }

    [Fact]
    public void ColliderAroundTheOriginIsNotHitAndMissesAreReported()
    {
        Host host = Row(out _, out SceneObject middle, out _);
        // Starts at the centre of "far", the last shape on the line, so there is nothing else to
        // hit.
        Assert.False(host.Physics.Raycast(new Vector3(0f, 0f, 30f), Vector3.UnitZ, out _));
        // Starts at the centre of "near", which is skipped, so the capsule behind it is the first
        // hit.
        Assert.True(host.Physics.Raycast(new Vector3(0f, 0f, 10f), Vector3.UnitZ, out RaycastHit fromInside));
        Assert.Same(middle, fromInside.Collider.Object);
        Assert.False(host.Physics.Raycast(Vector3.Zero, Vector3.UnitY, out _)); // open sky: no ground plane is hit
        // A zero direction reports a miss and does not throw.
        Assert.False(host.Physics.Raycast(Vector3.Zero, Vector3.Zero, out _));
    }

    [Fact]
    public void TurnedAndScaledBoxesAreHitOnTheirRealFaces()
    {
        Host host = Empty();
        SceneObject box = Box(host, "box", new Vector3(10f, 0f, 0f), Vector3.One);
        box.LocalScale = new Vector3(2f, 2f, 2f);
        box.EulerAngles = new Vector3(0f, 45f, 0f);
        host.Step();
        Assert.True(host.Physics.Raycast(Vector3.Zero, Vector3.UnitX, out RaycastHit hit));
        // Half the diagonal of a side of 2 is √2, so the hit is at about 8.586. Without the turn
        // it would be 9, without the scale about 9.293.
        Assert.Equal(10f - MathF.Sqrt(2f), hit.Distance, 3); // the corner of a 2-unit cube turned by 45°
    }

    [Fact]
    public void RaycastAllListsEveryHitNearestFirst()
    {
        Host host = Row(out _, out _, out _);
        var hits = new List<RaycastHit>();
        Assert.Equal(3, host.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, hits));
        Assert.Equal(new[] { "near", "middle", "far" }, hits.Select(h => h.Collider.Object.Name));
    }

    [Fact]
    public void CollidersAddedSinceTheLastStepAreSeen()
    {
        Host host = Empty();
        Box(host, "ground", new Vector3(0f, -0.5f, 0f), new Vector3(2000f, 1f, 2000f)); // too big for the grid: kept aside
        Sphere(host, "new", new Vector3(300f, 0f, 0f), 1f);
        // The ground's top is at y = 0, so this ray at y = 0.2 passes over it and meets the
        // sphere. No step has run since either was added.
        Assert.True(host.Physics.Raycast(new Vector3(0f, 0.2f, 0f), Vector3.UnitX, out RaycastHit hit));
        Assert.Equal("new", hit.Collider.Object.Name);
        Assert.True(host.Physics.Raycast(new Vector3(500f, 10f, 7f), -Vector3.UnitY, out RaycastHit down));
        Assert.Equal("ground", down.Collider.Object.Name);
        Assert.Equal(10f, down.Distance, 4);
    }
}
