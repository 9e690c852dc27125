/*
 * Checks how a scene builds an instance from a template: its name, its pose, and when the created
 * and enabled calls arrive. The Tank builder is the shared fixture, and its behaviours record what
 * they see into lists that the tests read after Instantiate returns. Behaviours are told of their
 * creation only once the outermost Instantiate has built and placed the whole tree.
 */
using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Platform.Engine;

public class TemplateTests
{
    private sealed class SeesItsTree : Behaviour
    {
        public List<string> Seen = new();

        /// <summary>
        /// Looks down the tree and at its own position, both of which would be unfinished if this
        /// call came during the build.
        /// </summary>
        protected override void OnCreated()
        {
            Seen.Add("turret:" + (Object.FindInTree("Turret") != null));
            Seen.Add("gun probe:" + (Object.GetBehaviourInChildren<Probe>() != null));
            Seen.Add("position:" + Object.Position);
        }
    }

    private static readonly Vector3 StoredPosition = new(1, 2, 3);
    private static readonly Quaternion StoredRotation = Euler.ToQuaternion(0, 90, 0);

    private static Template Tank(List<string> events) => new("Tank", StoredPosition, StoredRotation, root =>
    {
        // Added before the turret and gun exist, so an early created call would record False for
        // both.
        root.Add(new SeesItsTree());
        SceneObject turret = root.Scene.CreateObject("Turret", root);
        turret.LocalPosition = new Vector3(0, 1, 0);
        root.Scene.CreateObject("Gun", turret).Add(new Probe { Id = "gun", Events = events });
    });

    [Fact]
    public void AnInstanceIsNamedCloneAndStandsAtTheStoredPose()
    {
        var events = new List<string>();
        var (host, _) = TestHosts.WithScene(_ => { });
        SceneObject tank = host.Scene.Instantiate(Tank(events));
        Assert.Equal("Tank(Clone)", tank.Name);
        Assert.Equal(StoredPosition, tank.Position);
        Assert.Equal(StoredRotation, tank.Rotation);

        SceneObject placed = host.Scene.Instantiate(Tank(events), new Vector3(5, 0, 0), Quaternion.Identity);
        Assert.Equal(new Vector3(5, 0, 0), placed.Position);
        Assert.Equal("Turret", placed.GetChild(0).Name);
        // Each Instantiate runs the builder again, so two tanks share no parts.
        Assert.NotSame(tank.GetChild(0), placed.GetChild(0));
    }

    [Fact]
    public void CreatedCallsComeOnlyAfterTheWholeTreeIsBuiltAndPlaced()
    {
        var events = new List<string>();
        var (host, _) = TestHosts.WithScene(_ => { });
        SceneObject tank = host.Scene.Instantiate(Tank(events), new Vector3(7, 0, 0), Quaternion.Identity);

        // The position seen is the one passed in, (7, 0, 0), not the stored (1, 2, 3), so placing
        // comes before the created call.
        Assert.Equal(new[] { "turret:True", "gun probe:True", "position:" + new Vector3(7, 0, 0) }, tank.GetBehaviour<SeesItsTree>()!.Seen);
        Assert.Equal(new[] { "gun:created@1", "gun:enabled@1" }, events);
    }

    [Fact]
    public void AnInstanceUnderAParentTakesTheGivenWorldPose()
    {
        var (host, _) = TestHosts.WithScene(_ => { });
        SceneObject parent = host.Scene.CreateObject("parent");
        // Moved and turned, so the tank's local pose must differ from the world pose asked for;
        // the conversion rounds, hence the tolerances below.
        parent.Position = new Vector3(10, 0, 0);
        parent.Rotation = Euler.ToQuaternion(0, 45, 0);
        SceneObject tank = host.Scene.Instantiate(Tank(new List<string>()), new Vector3(1, 1, 1), Quaternion.Identity, parent);
        Assert.Same(parent, tank.Parent);
        Assert.True(Vector3.Distance(new Vector3(1, 1, 1), tank.Position) < 1e-5f);
        Assert.True(Quaternion.Dot(Quaternion.Identity, tank.Rotation) > 0.99999f);
    }

    [Fact]
    public void NestedInstancesDeliverTheirCallsAtTheOutermostEnd()
    {
        var events = new List<string>();
        var inner = new Template("Inner", root => root.Add(new Probe { Id = "inner", Events = events }));
        var outer = new Template("Outer", root =>
        {
            root.Add(new Probe { Id = "outer", Events = events });
            // Runs inside the outer build, so the inner calls wait. The log therefore starts with
            // "outer built", then the outer probe's calls, then the inner one's.
            root.Scene.Instantiate(inner, Vector3.Zero, Quaternion.Identity, root);
            events.Add("outer built");
        });
        var (host, _) = TestHosts.WithScene(_ => { });
        host.Scene.Instantiate(outer);
        Assert.Equal(new[] { "outer built", "outer:created@1", "outer:enabled@1", "inner:created@1", "inner:enabled@1" }, events);
        Assert.NotNull(host.Scene.FindByName("Inner(Clone)"));
    }
}
