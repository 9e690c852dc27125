using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Platform.Engine;

/// <summary>
/// Objects destroyed and made every frame, some while the update pass runs: the scene's lists
/// close their holes only now and then, and every pass, find and root walk must stay exact meanwhile.
/// </summary>
public class SceneChurnTests
{
    private sealed class Ticker : Behaviour
    {
        public List<string> Updates = null!;

        protected override void OnUpdate() => Updates.Add(Object.Name);
    }

    // Makes one ticking object under a new root in its own update, in the middle of the pass.
    private sealed class Spawner : Behaviour
    {
        public List<string> Updates = null!;
        public int Made;

        protected override void OnUpdate()
        {
            SceneObject made = Scene.CreateObject($"m{Made++}");
            made.AddBehaviour<Ticker>().Updates = Updates;
        }
    }

    [Fact]
    public void EveryLiveBehaviourUpdatesOnceInCreationOrderWhileObjectsComeAndGo()
    {
        var log = new List<string>();
        var (host, _) = TestHosts.WithScene(scene =>
        {
            scene.CreateObject("spawner").AddBehaviour<Spawner>().Updates = log;
            for (int i = 0; i < 40; i++)
            {
                SceneObject o = scene.CreateObject($"o{i}");
                o.AddBehaviour<Ticker>().Updates = log;
                if (i % 4 == 0)
                {
                    scene.CreateObject($"c{i}", o).AddBehaviour<Ticker>().Updates = log;
                }
            }
        });
        Scene scene = host.Scene;
        Spawner spawner = scene.FindObjectOfType<Spawner>()!;
        List<SceneObject> roots = scene.Roots.ToList();
        Assert.Equal(scene.AllObjects().Where(o => o.Parent == null), roots);
        var random = new Random(7);
        log.Clear();
        for (int frame = 0; frame < 120; frame++)
        {
            // Between frames: two objects go (anywhere in the lists), a root becomes a child and a child a root.
            List<Ticker> tickers = scene.FindObjectsOfType<Ticker>();
            for (int k = 0; k < 2 && tickers.Count > 4; k++)
            {
                Ticker gone = tickers[random.Next(tickers.Count)];
                tickers.Remove(gone);
                scene.Destroy(gone.Object);
            }

            SceneObject[] liveRoots = tickers.Select(t => t.Object).Where(o => o.Parent == null).ToArray();
            if (liveRoots.Length > 2)
            {
                SceneObject child = liveRoots[random.Next(liveRoots.Length - 1)];
                child.SetParent(liveRoots[^1]);
                roots.Remove(child);
            }

            SceneObject? nested = tickers.Select(t => t.Object).FirstOrDefault(o => o.Parent != null && random.Next(3) == 0);
            if (nested != null)
            {
                nested.Detach();
                roots.Add(nested);
            }

            List<string> expected = scene.FindObjectsOfType<Ticker>().Select(t => t.Object.Name).ToList();
            host.Step();

            // Each behaviour that stood before the frame updated once, in order; the one made during it waits for the next.
            Assert.Equal(expected, log);
            log.Clear();
            roots.RemoveAll(o => o.IsDestroyed);
            roots.Add(scene.FindByName($"m{spawner.Made - 1}")!);
            Assert.Equal(roots, scene.Roots);
            Assert.Equal(scene.AllObjects().Where(o => o.Parent == null).OrderBy(o => o.CreationOrder), scene.Roots.OrderBy(o => o.CreationOrder));
        }

        Assert.Equal(scene.AllObjects().Count(), scene.ObjectCount);
    }
}
