/*
 * Checks the scene's searches by type and by name, and that their results follow later changes to
 * the scene. Objects are added, renamed, switched off, destroyed and reused between searches, and
 * the next search must reflect that at once. Results come in creation order and leave out inactive
 * objects. One test also measures that a prepared search allocates nothing, and another removes
 * few or many of 200 objects and compares every ordered list.
 */
using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Platform.Engine;

public class FindingTests
{
    /// <summary>
    /// Has no members, so the tests cast a found instance back to Behaviour to read its object's
    /// name.
    /// </summary>
    private interface IMarked
    {
    }

    private class Base : Behaviour
    {
    }

    private sealed class Left : Base, IMarked
    {
    }

    private sealed class Right : Base
    {
    }

    [Fact]
    public void FindingByTypeCoversSubtypesAndInterfacesInCreationOrderAndFollowsChanges()
    {
        var (host, _) = TestHosts.WithScene(scene =>
        {
            // A Right comes first, so a search by interface must skip it, and a search by base
            // class must not group its results by subtype.
            scene.CreateObject("r1").AddBehaviour<Right>();
            scene.CreateObject("l1").AddBehaviour<Left>();
        });
        Scene scene = host.Scene;
        Assert.Equal(new[] { "r1", "l1" }, scene.FindObjectsOfType<Base>().Select(b => b.Object.Name));
        Assert.Equal("l1", ((Behaviour)scene.FindObjectOfType<IMarked>()!).Object.Name);

        // Added after the first search, deactivated, destroyed: each search sees it at once.
        SceneObject r2 = scene.CreateObject("r2");
        r2.AddBehaviour<Right>();
        SceneObject l2 = scene.CreateObject("l2");
        l2.AddBehaviour<Left>();
        Assert.Equal(new[] { "r1", "l1", "r2", "l2" }, scene.FindObjectsOfType<Base>().Select(b => b.Object.Name));
        scene.FindByName("l1")!.SetActive(false);
        // With l1 inactive, the first marked behaviour in creation order is l2.
        Assert.Equal("l2", ((Behaviour)scene.FindObjectOfType<IMarked>()!).Object.Name);
        scene.Destroy(r2);
        host.Step();
        // Starts with a stale entry to show that the search empties the list before filling it.
        var into = new List<Base> { null! };
        scene.FindObjectsOfType(into);
        // Here l1 is missing because it is inactive and r2 because it was destroyed.
        Assert.Equal(new[] { "r1", "l2" }, into.Select(b => b.Object.Name));
        Assert.Null(scene.FindObjectOfType<FindingTests>());
    }

    [Fact]
    public void FindingByNameFollowsMakingRenamingDeactivatingAndDestroying()
    {
        var (host, _) = TestHosts.WithScene(scene =>
        {
            scene.CreateObject("a");
            scene.CreateObject("b");
        });
        Scene scene = host.Scene;
        SceneObject b = scene.FindByName("b")!;
        // This miss comes before any object has the name, so the next lookup shows that a miss is
        // not remembered.
        Assert.Null(scene.FindByName("x"));

        // Looked for once, the name is followed from then on.
        SceneObject later = scene.CreateObject("x");
        Assert.Same(later, scene.FindByName("x"));
        b.Name = "x";
        // Both objects are now called x. The older one, b, wins although it took the name last:
        // creation order decides, not the time of renaming.
        Assert.Same(b, scene.FindByName("x"));
        Assert.Null(scene.FindByName("b"));
        b.SetActive(false);
        Assert.Same(later, scene.FindByName("x"));
        b.SetActive(true);
        scene.Destroy(b);
        host.Step();
        Assert.Same(later, scene.FindByName("x"));
        later.Name = "y";
        Assert.Null(scene.FindByName("x"));
        Assert.Same(later, scene.FindByName("y"));

        // A template's copy, taken back and reused, is found again under its copy name.
        var template = new Template("t", root => scene.CreateObject("part", root));
        // Prepared before a copy exists, so the name has to be picked up when Instantiate makes
        // one.
        scene.PrepareFindByName("t" + Template.CopySuffix);
        SceneObject copy = scene.Instantiate(template);
        Assert.Same(copy, scene.FindByName("t" + Template.CopySuffix));
        scene.Destroy(copy);
        host.Step();
        Assert.Null(scene.FindByName("t" + Template.CopySuffix));
        // The lookup has to find the copy again after it went missing on destroy, and its child
        // part as well.
        SceneObject again = scene.Instantiate(template);
        Assert.Same(again, scene.FindByName("t" + Template.CopySuffix));
        Assert.Same(again.Children[0], scene.FindByName("part"));
    }

    [Fact]
    public void ATypePreparedWhileTheSceneLoadsIsFoundWithoutAllocatingAndAsWithout()
    {
        var (host, _) = TestHosts.WithScene(scene =>
        {
            // Prepared before any matching behaviour exists, so both are added to a search that is
            // already set up.
            scene.PrepareFind<IMarked>();
            scene.CreateObject("l1").AddBehaviour<Left>();
            scene.CreateObject("r1").AddBehaviour<Right>();
        });
        Scene scene = host.Scene;
        // The counter covers only this thread, so tests running in parallel do not disturb it.
        // Nothing but the search may stand between the two readings.
        long before = GC.GetAllocatedBytesForCurrentThread();
        IMarked? found = scene.FindObjectOfType<IMarked>();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        Assert.Equal("l1", ((Behaviour)found!).Object.Name);
        scene.CreateObject("l2").AddBehaviour<Left>();
        Assert.Equal(new[] { "l1", "l2" }, scene.FindObjectsOfType<IMarked>().Select(b => ((Behaviour)b).Object.Name));
    }

    private sealed class Ticker : Base
    {
        public List<string> Ticks = new();

        protected override void OnUpdate() => Ticks.Add(Object.Name);
    }

    private const int Many = 200;

    /// <summary>A few gone (each found by halving the ordered lists, the runs between them moved up) or many gone at once (one pass over every flag), from either end and the middle.</summary>
    [Theory]
    [InlineData(new[] { 0 })]
    [InlineData(new[] { 39 })]
    [InlineData(new[] { 5, 17, 18 })]
    [InlineData(new[] { 0, 1, 20, 21, 22, 199 })]
    [InlineData(new[] { 0, 1, 2, 3, 4, 5, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16, 17, 18, 19, 20, 21, 22, 23, 24, 25, 26, 27, 28, 29, 30, 31, 32, 33, 34, 35, 36, 38 })]
    public void DestroyingKeepsEveryListInCreationOrder(int[] doomed)
    {
        var ticks = new List<string>();
        var (host, _) = TestHosts.WithScene(scene =>
        {
            for (int i = 0; i < Many; i++)
            {
                // All tickers share one list, so it records the order in which the engine updates
                // the objects.
                scene.CreateObject($"o{i}").AddBehaviour<Ticker>().Ticks = ticks;
            }
        });
        Scene scene = host.Scene;
        // Searches by type once before the destroys, so the later search has to follow removals
        // and is not the first of its kind.
        Assert.Equal(Many, scene.FindObjectsOfType<Base>().Count);
        foreach (int i in doomed)
        {
            // Objects waiting to be destroyed can still be found, and nothing is removed until the
            // step below, which takes out the whole batch together.
            scene.Destroy(scene.FindByName($"o{i}")!);
        }

        host.Step();
        // Added after the removal, so it must land at the end of every list and not in a gap. The
        // next step gives it its first update.
        scene.CreateObject("late").AddBehaviour<Ticker>().Ticks = ticks;
        host.Step();
        // Clears the ticks of the earlier frames, so the list holds exactly one update per object
        // from the last step.
        ticks.Clear();
        host.Step();

        // With only 39 doomed this is o0 to o38, o40 to o199 and late, 200 names in all. In the
        // largest case, 0 to 36 and 38 go, so the first name is o37.
        string[] expected = Enumerable.Range(0, Many).Where(i => !doomed.Contains(i)).Select(i => $"o{i}").Append("late").ToArray();
        Assert.Equal(expected, scene.AllObjects().Select(o => o.Name));
        Assert.Equal(expected, scene.FindObjectsOfType<Base>().Select(b => b.Object.Name));
        Assert.Equal(expected, ticks);
        Assert.Equal(expected[0], scene.FindObjectOfType<Ticker>()!.Object.Name);
    }
}
