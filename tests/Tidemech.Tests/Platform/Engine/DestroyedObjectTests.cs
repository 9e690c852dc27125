/*
 * Checks that an object which has been destroyed stays gone when code still holding a reference to
 * it calls its members. The theories run each named operation against a destroyed child and a
 * destroyed root, then look for traces in the scene. Two further tests cover a live object given a
 * destroyed parent, and an object moved while its parent's destroy is still pending. Destroy is
 * only a request until the next step, so the tests step the host before treating an object as
 * gone.
 */
using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Platform.Engine;

/// <summary>Behaviours keep references to objects that may already be gone; touching them must not revive them.</summary>
public class DestroyedObjectTests
{
    /// <summary>
    /// Counts hook calls, so a test can see whether touching a dead object switched its behaviour
    /// on or off again.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int EnabledCalls;
        public int DisabledCalls;
        public int Updates;

        protected override void OnEnabled() => EnabledCalls++;
        protected override void OnDisabled() => DisabledCalls++;
        protected override void OnUpdate() => Updates++;
    }

    public static TheoryData<string> Operations => new()
    {
        "SetParent(null)",
        "SetParent(live)",
        "SetParent(live, false)",
        "Detach",
        "SetActive(false)",
        "SetActive(true)",
        "Tag",
        "KeepAcrossLoads",
    };

    /// <summary>
    /// Turns an operation name from the table into the call, so the theory data stays plain strings
    /// that show up in the test names.
    /// </summary>
    private static void Apply(string operation, Host host, SceneObject target, SceneObject live)
    {
        switch (operation)
        {
            case "SetParent(null)": target.SetParent(null); break;
            case "SetParent(live)": target.SetParent(live); break;
            case "SetParent(live, false)": target.SetParent(live, keepWorldPose: false); break;
            case "Detach": target.Detach(); break;
            case "SetActive(false)": target.SetActive(false); break;
            case "SetActive(true)": target.SetActive(true); break;
            case "Tag": target.Tag = "Enemy"; break;
            case "KeepAcrossLoads": host.Scene.KeepAcrossLoads(target); break;
            // A name in the table without a case here must fail, because doing nothing would pass
            // the tests.
            default: throw new ArgumentOutOfRangeException(nameof(operation));
        }
    }

    /// <summary>
    /// Root stands at (5, 0, 0) with child 1 further along x, which puts child at world (6, 0, 0).
    /// Live is a separate root at the origin.
    /// </summary>
    private static (Host Host, SceneObject Root, SceneObject Child, SceneObject Live) Fixture()
    {
        var (host, _) = TestHosts.WithScene(scene =>
        {
            SceneObject root = scene.CreateObject("root");
            root.LocalPosition = new Vector3(5, 0, 0);
            SceneObject child = scene.CreateObject("child", root);
            child.LocalPosition = new Vector3(1, 0, 0);
            child.AddBehaviour<Counter>();
            scene.CreateObject("live");
        });
        return (host, host.Scene.FindByName("root")!, host.Scene.FindByName("child")!, host.Scene.FindByName("live")!);
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void TouchingADestroyedChildDoesNothing(string operation)
    {
        var (host, root, child, live) = Fixture();
        // Fetched while child is alive, so the counts can still be read after the destroy.
        Counter counter = child.GetBehaviour<Counter>()!;
        host.Scene.Destroy(root);
        host.Step();
        // The baselines are taken after the flush, because the destroy itself disables the
        // behaviour and removes a root.
        int roots = host.Scene.Roots.Count;
        (int enabled, int disabled) = (counter.EnabledCalls, counter.DisabledCalls);

        Apply(operation, host, child, live);
        // Extra frames give a wrongly revived object time to show up in the lists or run its
        // hooks.
        host.Step(3);

        Assert.True(child.IsDestroyed);
        Assert.Equal(roots, host.Scene.Roots.Count);
        Assert.DoesNotContain(child, host.Scene.Roots);
        // Fails if either SetParent(live) variant hangs the dead child under live.
        Assert.Equal(0, live.ChildCount);
        Assert.Null(host.Scene.FindByName("child"));
        Assert.Null(host.Scene.FindWithTag("Enemy"));
        Assert.DoesNotContain(child, host.Scene.AllObjects());
        Assert.Equal((enabled, disabled), (counter.EnabledCalls, counter.DisabledCalls));
        Assert.Equal(1, live.Scene.ObjectCount);
    }

    [Theory]
    [MemberData(nameof(Operations))]
    public void TouchingADestroyedRootDoesNothing(string operation)
    {
        var (host, root, _, live) = Fixture();
        host.Scene.Destroy(root);
        host.Step();

        Apply(operation, host, root, live);
        host.Step();
        // Loading the scene again shows whether KeepAcrossLoads or a re-parenting managed to carry
        // the dead root into the new scene.
        host.Scene.Load(0);
        host.Step();

        Assert.DoesNotContain(root, host.Scene.Roots);
        // The reload builds a new object with the same name, so the lookup succeeds but must
        // return a different instance.
        Assert.NotSame(root, host.Scene.FindByName("root"));
        Assert.Equal(3, host.Scene.ObjectCount); // the freshly loaded fixture, nothing carried over
    }

    [Fact]
    public void ALiveObjectIsNotAttachedUnderADestroyedOne()
    {
        var (host, root, _, live) = Fixture();
        live.LocalPosition = new Vector3(0, 2, 0);
        host.Scene.Destroy(root);
        host.Step();

        // The call must be ignored as a whole: live keeps its place among the roots and its
        // position, and does not vanish along with the dead parent.
        live.SetParent(root);
        host.Step();

        Assert.False(live.IsDestroyed);
        Assert.Null(live.Parent);
        Assert.Contains(live, host.Scene.Roots);
        Assert.Equal(new Vector3(0, 2, 0), live.Position);
        Assert.Same(live, host.Scene.FindByName("live"));
    }

    [Fact]
    public void AnObjectWhoseDestroyIsPendingStillMovesWithItsSubtree()
    {
        // Until the end of the frame it is a live object: re-parenting it works and the whole
        // subtree still goes at the flush.
        var (host, root, child, live) = Fixture();
        host.Scene.Destroy(root);
        // Child leaves the doomed subtree before the flush. What is destroyed is the subtree as it
        // stands at the end of the frame, so child survives.
        child.SetParent(live);
        Assert.Same(live, child.Parent);
        host.Step();
        Assert.True(root.IsDestroyed);
        Assert.False(child.IsDestroyed);
        // Re-parenting keeps the world pose by default, so child stays at 5 + 1 = 6 although its
        // new parent is at the origin.
        Assert.Equal(new Vector3(6, 0, 0), child.Position);
    }
}
