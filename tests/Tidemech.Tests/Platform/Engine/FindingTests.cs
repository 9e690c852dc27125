using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Platform.Engine;

public class FindingTests
{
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
        Assert.Equal("l2", ((Behaviour)scene.FindObjectOfType<IMarked>()!).Object.Name);
        scene.Destroy(r2);
        host.Step();
        var into = new List<Base> { null! };
        scene.FindObjectsOfType(into);
        Assert.Equal(new[] { "r1", "l2" }, into.Select(b => b.Object.Name));
        Assert.Null(scene.FindObjectOfType<FindingTests>());
    }
}
