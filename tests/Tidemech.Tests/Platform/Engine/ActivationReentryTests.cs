/*
 * Exercises hooks that switch or destroy other objects while the engine is in the middle of a
 * walk. The fixture links three trees through c1: its enabled and disabled hooks switch q, and its
 * destroyed hook switches off and destroys r. Each hook adds to one shared static list, and the
 * tests compare that list with the exact order expected.
 */
using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Platform.Engine;

/// <summary>Enabled, disabled and destroyed calls that switch or destroy other objects while the engine is still walking a subtree.</summary>
public class ActivationReentryTests
{
    /// <summary>
    /// Records its hook first and then acts on the linked object, so nested events follow the event
    /// that caused them.
    /// </summary>
    private sealed class Chain : Behaviour
    {
        public static List<string> Events = new();
        public SceneObject? OnDisable;
        public SceneObject? OnEnable;
        public SceneObject? OnDestroy;

        protected override void OnEnabled()
        {
            Events.Add(Object.Name + ":enabled");
            OnEnable?.SetActive(true);
        }

        protected override void OnDisabled()
        {
            Events.Add(Object.Name + ":disabled");
            OnDisable?.SetActive(false);
        }

        protected override void OnDestroyed()
        {
            Events.Add(Object.Name + ":destroyed");
            if (OnDestroy != null)
            {
                OnDestroy.SetActive(false);
                Object.Scene.Destroy(OnDestroy);
            }
        }
    }

    private static Host Fixture()
    {
        // The list is static and outlives a test, so a fresh one is set before the scene is built
        // and its hooks start recording.
        Chain.Events = new List<string>();
        var (host, _) = TestHosts.WithScene(scene =>
        {
            SceneObject p = scene.CreateObject("p");
            SceneObject c1 = scene.CreateObject("c1", p);
            SceneObject c2 = scene.CreateObject("c2", p);
            SceneObject q = scene.CreateObject("q");
            SceneObject q1 = scene.CreateObject("q1", q);
            SceneObject r = scene.CreateObject("r");
            SceneObject r1 = scene.CreateObject("r1", r);
            c1.Add(new Chain { OnDisable = q, OnEnable = q, OnDestroy = r });
            c2.Add(new Chain());
            q1.Add(new Chain());
            r1.Add(new Chain());
        });
        // Drops the events from building the scene and leaves only those the test causes.
        Chain.Events.Clear();
        return host;
    }

    [Fact]
    public void ANestedSwitchDoesNotDisturbTheOuterWalk()
    {
        Host host = Fixture();
        SceneObject p = host.Scene.FindByName("p")!;
        // Switching p off reaches c1, whose hook switches q off at once. That puts q1 between c1
        // and c2, and the outer walk must still go on to c2.
        p.SetActive(false);
        Assert.Equal(new[] { "c1:disabled", "q1:disabled", "c2:disabled" }, Chain.Events);

        Chain.Events.Clear();
        p.SetActive(true);
        Assert.Equal(new[] { "c1:enabled", "q1:enabled", "c2:enabled" }, Chain.Events);
    }

    [Fact]
    public void ADestroyThatDestroysMoreFinishesEveryone()
    {
        Host host = Fixture();
        host.Scene.Destroy(host.Scene.FindByName("p")!);
        host.Step();
        // The subtree of p is disabled in full before its first destroyed call. The hook of c1
        // then disables r1 immediately, but r is only queued, so r1:destroyed comes after
        // c2:destroyed.
        Assert.Equal(new[] { "c1:disabled", "q1:disabled", "c2:disabled", "c1:destroyed", "r1:disabled", "c2:destroyed", "r1:destroyed" }, Chain.Events);
        // The disabled hook of c1 switched q off without destroying it, so q is inactive yet still
        // listed, while p and r are gone.
        Assert.Equal(new[] { "q" }, host.Scene.AllObjects().Where(o => o.Parent == null).Select(o => o.Name));
    }
}
