using System.Collections;
using System.Numerics;
using System.Reflection;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;

namespace Tidemech.Tests.Platform.Engine;

/// <summary>A template that reuses its instances: a taken-back instance is indistinguishable from a new one.</summary>
public class TemplateReuseTests
{
    /// <summary>The frame a life began, shared by every instance of the template.</summary>
    private sealed class Clock
    {
        public long Origin;
    }

    /// <summary>Logs its hooks (with the frame relative to the start of its life; nothing without a log) and changes its own state in play.</summary>
    private sealed class Shot : Behaviour
    {
        /// <summary>
        /// The allocation tests leave this null, so that neither message strings nor list growth
        /// count in their measurement.
        /// </summary>
        public List<string>? Events;
        public Clock Clock = new();
        /// <summary>
        /// This field and the next two start at values that OnStart logs and then overwrites, so a
        /// missed reset shows in the next life's start entry.
        /// </summary>
        public int Hits;
        public float Speed = 3f;
        public bool Armed;

        protected override void OnCreated() => Record("created");

        protected override void OnEnabled() => Record("enabled");

        protected override void OnStart()
        {
            // The message is put together before Record is entered, so Record's own null check
            // comes too late for it. Without this test a silent shot would allocate strings at
            // every start.
            if (Events != null)
            {
                Record("start:hits=" + Hits + ",speed=" + Speed + ",armed=" + Armed);
            }

            // Changed only after the entry is logged. An instance taken back without a reset would
            // log hits=5,speed=99,armed=True in its second life instead of
            // hits=0,speed=3,armed=False.
            Hits = 5;
            Speed = 99f;
            Armed = true;
        }

        protected override void OnUpdate() => Record("update");

        protected override void OnDisabled() => Record("disabled");

        protected override void OnDestroyed() => Record("destroyed");

        protected override void OnTriggerBegin(Collider other) => Record("trigger begin " + other.Object.Name);

        protected override void OnTriggerEnd(Collider other) => Record("trigger end " + other.Object.Name);

        /// <summary>
        /// Scheduled by name through Invoke, as Tick is through InvokeRepeating; an entry from
        /// either in a later life means a call outlived its use.
        /// </summary>
        public void Fuse() => Record("fuse");

        public void Tick() => Record("tick");

        /// <summary>
        /// Waits half a second before its only entry, so a routine started just before the destroy
        /// still has its work ahead of it.
        /// </summary>
        public IEnumerator Countdown()
        {
            yield return new Wait(0.5f);
            Record("countdown");
        }

        public IEnumerator EveryFrame()
        {
            while (true)
            {
                Record("frame");
                yield return null;
            }
        }

        /// <summary>
        /// The null-conditional call skips its argument too: with no log the interpolated string is
        /// never built. The name is read at the time of the call, so entries show what the object
        /// was called at that moment.
        /// </summary>
        private void Record(string what) => Events?.Add($"{Object.Name}:{what}@{Object.Scene.Host.Time.FrameCount - Clock.Origin}");
    }

    /// <summary>
    /// Empty on purpose: adding it in play is enough to make an instance differ from what its
    /// template built.
    /// </summary>
    private sealed class Extra : Behaviour
    {
    }

    /// <summary>A field of its own on each level between a behaviour and the engine's base.</summary>
    private abstract class Armour : Behaviour
    {
        /// <summary>
        /// Private to the base class, so it is not among the fields reflection lists for Turret
        /// itself. It comes back to 3 only if the reset also treats the classes above the
        /// instance's own.
        /// </summary>
        private int _plates = 3;

        public int Plates => _plates;

        public void Strip() => _plates = 0;
    }

    private sealed class Turret : Armour
    {
        public Vector3 Aim = Vector3.UnitZ;
        public string Mode = "idle";

        /// <summary>
        /// The attribute exempts the array from the reset. If play swaps the 4 elements for 64, the
        /// next use starts with the array of 64.
        /// </summary>
        [KeptOnReuse]
        public int[] Buffer = new int[4];
    }

    [Fact]
    public void ATakenBackBehaviourGetsBackEveryFieldOfEachOfItsClassesAndKeepsItsCaches()
    {
        var template = new Template("Turret", root => root.AddBehaviour<Turret>()) { ReusesInstances = true };
        var (host, _) = TestHosts.WithScene(_ => { });
        SceneObject first = host.Scene.Instantiate(template);
        Turret turret = first.GetBehaviour<Turret>()!;
        int[] buffer = turret.Buffer;
        turret.Strip();
        turret.Aim = Vector3.UnitX;
        turret.Mode = "firing";
        // Enabled is declared by neither Turret nor Armour, so this covers the state a behaviour
        // inherits from the engine's base.
        turret.Enabled = false;
        turret.Buffer = new int[64];
        int[] grown = turret.Buffer;
        host.Scene.Destroy(first);
        // The destroyed instance is available for reuse only after the host has stepped, so the
        // next Instantiate must not come before this.
        host.Step(2);

        SceneObject second = host.Scene.Instantiate(template);
        Assert.Same(first, second);
        Assert.Same(turret, second.GetBehaviour<Turret>());
        Assert.Equal((3, Vector3.UnitZ, "idle", true), (turret.Plates, turret.Aim, turret.Mode, turret.Enabled));
        // Together with the next check this tells keeping from resetting: the array from the build
        // stays gone and the one play put there remains.
        Assert.NotSame(buffer, turret.Buffer);
        Assert.Same(grown, turret.Buffer);
    }

    /// <summary>
    /// Builds a root with a Shot and a trigger sphere, a Glow child set one unit back at double
    /// scale, and an inactive Blast child with a Shot of its own. Both shots write to the same log,
    /// so a life's log holds the calls of the whole tree.
    /// </summary>
    private static Template ShotTemplate(List<string>? log, Clock? clock = null) => new("Shot", root =>
    {
        // The lambda captures the parameter itself, so when no clock is passed the first build
        // makes one and later builds of the same template share it.
        clock ??= new Clock();
        root.Tag = "Fire";
        root.Layer = 3;
        Shot shot = root.AddBehaviour<Shot>();
        shot.Events = log;
        shot.Clock = clock;
        SceneObject glow = root.Scene.CreateObject("Glow", root);
        glow.LocalPosition = new Vector3(0, 0, -1);
        glow.LocalScale = new Vector3(2, 2, 2);
        SceneObject blast = root.Scene.CreateObject("Blast", root);
        Shot inBlast = blast.AddBehaviour<Shot>();
        inBlast.Events = log;
        inBlast.Clock = clock;
        // Switched off during the build, so the second Shot does not turn up in FindObjectsOfType
        // until something activates Blast.
        blast.SetActive(false);
        // The tree's only collider, so each live shot accounts for exactly one entry in the
        // physics world's list.
        root.AddBehaviour<SphereCollider>().IsTrigger = true;
    })
    { ReusesInstances = true };

    /// <summary>Instantiates, plays a few frames and returns the root with the log of that life.</summary>
    private static SceneObject Life(Host host, Template template, Clock clock, List<string> log, Vector3 at)
    {
        log.Clear();
        clock.Origin = host.Time.FrameCount;
        SceneObject shot = host.Scene.Instantiate(template, at, Quaternion.Identity);
        host.Step(3);
        return shot;
    }

    /// <summary>An empty scene and the first life of a shot in it, at the origin.</summary>
    private static (Host Host, Template Template, SceneObject First, List<string> Log, Clock Clock) FirstLife()
    {
        var log = new List<string>();
        var clock = new Clock();
        Template template = ShotTemplate(log, clock);
        var (host, _) = TestHosts.WithScene(_ => { });
        return (host, template, Life(host, template, clock, log, Vector3.Zero), log, clock);
    }

    private static void Scrap(Host host, SceneObject shot)
    {
        // Left as play leaves it: renamed, re-tagged, moved, a part detached, the blast shown.
        shot.Name = "renamed";
        shot.Tag = "Untagged";
        shot.Layer = 7;
        // Fetched while Glow is still a child; after the detach a search below the shot would not
        // find it.
        SceneObject glow = shot.FindChild("Glow")!;
        glow.LocalScale = Vector3.One;
        glow.Detach();
        shot.FindChild("Blast")!.SetActive(true);
        host.Scene.Destroy(shot);
        // Once detached, Glow is no longer under the shot, so destroying the shot does not cover
        // it and it needs a destroy of its own.
        host.Scene.Destroy(glow);
        host.Step(2);
    }

    [Fact]
    public void ATakenBackInstanceGoesThroughTheSameCallsAsANewOneAndStandsAsItsBuildLeftIt()
    {
        var log = new List<string>();
        var clock = new Clock();
        Template template = ShotTemplate(log, clock);
        var (host, _) = TestHosts.WithScene(_ => { });

        SceneObject first = Life(host, template, clock, log, new Vector3(1, 0, 0));
        // A copy, because the template's shots keep writing to this same list during Scrap and the
        // second Life clears it.
        string[] firstLife = log.ToArray();
        Scrap(host, first);
        Assert.Equal(1, host.Scene.KeptCount(template));

        // Made between the two uses and given the same tag. If the reused shot kept its old
        // creation order, it would wrongly come before this object in the tag searches below.
        SceneObject before = host.Scene.CreateObject("made before the second shot");
        before.Tag = "Fire";
        SceneObject second = Life(host, template, clock, log, new Vector3(4, 0, 0));

        Assert.Same(first, second);
        Assert.Equal(0, host.Scene.KeptCount(template));
        Assert.Equal(firstLife, log);
        // Two equally wrong logs would also be equal, so this pins the actual values of a first
        // start.
        Assert.Contains("Shot(Clone):start:hits=0,speed=3,armed=False@1", log);

        Assert.Equal("Shot(Clone)", second.Name);
        Assert.False(second.IsDestroyed);
        Assert.Equal(("Fire", 3), (second.Tag, second.Layer));
        Assert.Equal(new Vector3(4, 0, 0), second.Position);
        // Scrap detached Glow, so merely attaching it again at the end would give Blast, Glow. The
        // order of the build has to return.
        Assert.Equal(new[] { "Glow", "Blast" }, second.Children.Select(c => c.Name));
        Assert.Equal(new Vector3(2, 2, 2), second.FindChild("Glow")!.LocalScale);
        // The root at (4, 0, 0) without rotation plus Glow's local (0, 0, -1) gives (4, 0, -1),
        // which shows that the world pose follows the new placement.
        Assert.Equal(new Vector3(4, 0, -1), second.FindChild("Glow")!.Position);
        Assert.False(second.FindChild("Blast")!.ActiveInHierarchy);

        // In the scene's orders as a new object: after everything made before it.
        Assert.True(second.CreationOrder > before.CreationOrder);
        Assert.Same(before, host.Scene.FindWithTag("Fire"));
        Assert.Equal(new[] { before, second }, host.Scene.FindAllWithTag("Fire"));
        Assert.Same(second, host.Scene.AllObjects().Last(o => o.Parent == null && o.Name == "Shot(Clone)"));
        Assert.Contains(second.GetBehaviour<SphereCollider>()!, host.Physics.Colliders);
    }

    [Fact]
    public void NothingScheduledInAnEarlierUseReachesTheInstanceTakenBack()
    {
        var (host, template, first, log, clock) = FirstLife();
        Shot shot = first.GetBehaviour<Shot>()!;
        shot.Invoke(nameof(Shot.Fuse), 0.5f);
        shot.InvokeRepeating(nameof(Shot.Tick), 0.4f, 0.4f);
        shot.StartRoutine(shot.Countdown());
        host.Scene.Destroy(first, 1f);
        host.Scene.Destroy(first.FindChild("Blast")!, 1.5f);
        host.Scene.Destroy(first);
        host.Step(2);

        // A reference kept from the first use asks for a destroy after it is gone: nothing to do, so nothing waits.
        host.Scene.Destroy(first, 0.3f);
        SceneObject second = Life(host, template, clock, log, Vector3.Zero);
        Assert.Same(first, second);
        log.Clear();
        host.StepSeconds(2);

        Assert.False(second.IsDestroyed);
        Assert.False(second.FindChild("Blast")!.IsDestroyed);
        Assert.DoesNotContain(log, e => e.Contains("fuse") || e.Contains("tick") || e.Contains("countdown") || e.Contains("destroyed"));
        Assert.Equal(0, host.Scheduler.PendingCount);
    }

    /// <summary>
    /// A routine ended with its behaviour is dropped by the scheduler when its entry comes up: at
    /// once for a wait, at the next frame's drain for one waiting a frame. Until then the instance
    /// is not kept, so a new use never shares a behaviour with an entry of the old one.
    /// </summary>
    [Theory]
    [InlineData(nameof(Shot.EveryFrame), 2)]
    [InlineData(nameof(Shot.Countdown), 1)]
    public void AnInstanceIsKeptOnlyOnceItsEndedRoutinesAreDropped(string routine, int framesUntilKept)
    {
        var (host, template, first, log, clock) = FirstLife();
        Shot shot = first.GetBehaviour<Shot>()!;
        shot.StartRoutine((IEnumerator)typeof(Shot).GetMethod(routine)!.Invoke(shot, null)!);
        host.Step();
        host.Scene.Destroy(first);
        for (int frame = 1; frame < framesUntilKept; frame++)
        {
            host.Step();
            Assert.Equal(0, host.Scene.KeptCount(template));
        }

        host.Step();
        Assert.Equal(1, host.Scene.KeptCount(template));
        Assert.Equal(0, host.Scheduler.PendingCount);

        log.Clear();
        SceneObject second = Life(host, template, clock, log, Vector3.Zero);
        Assert.Same(first, second);
        Assert.DoesNotContain(log, e => e.Contains("frame") || e.Contains("countdown"));
    }

    // A moving wall round the origin, where the shots start.
    private static Host WithWall(Action<Scene> more)
    {
        var (host, _) = TestHosts.WithScene(scene =>
        {
            SceneObject wall = scene.CreateObject("Wall");
            // Centred on the origin, it overlaps shots placed there, while those placed at x = 50
            // stay clear of it.
            wall.AddBehaviour<BoxCollider>().Size = new Vector3(4, 4, 4);
            wall.AddBehaviour<Rigidbody>().IsKinematic = true;
            more(scene);
        });
        return host;
    }

    [Fact]
    public void AContactOfAnEarlierUseEndsBeforeTheInstanceIsTakenBackAndTheNewUseMeetsItAgain()
    {
        var log = new List<string>();
        var clock = new Clock();
        Template template = ShotTemplate(log, clock);
        Host host = WithWall(_ => { });

        SceneObject first = Life(host, template, clock, log, Vector3.Zero);
        // Makes sure a contact really began; otherwise there would be no end of contact to hold
        // the instance back and the checks below would prove nothing.
        Assert.Contains(log, e => e.StartsWith("Shot(Clone):trigger begin Wall", StringComparison.Ordinal));
        host.Scene.Destroy(first);
        host.Step();

        // The end of that contact is still to be delivered: the instance is not kept yet, so a shot now is built anew.
        SceneObject meanwhile = host.Scene.Instantiate(template, new Vector3(50, 0, 0), Quaternion.Identity);
        Assert.NotSame(first, meanwhile);
        host.Step();
        // The second step delivers the end of the contact, and only then is the first shot kept.
        // The one made meanwhile is still live, so the count is 1.
        Assert.Equal(1, host.Scene.KeptCount(template));

        SceneObject second = Life(host, template, clock, log, Vector3.Zero);
        Assert.Same(first, second);
        Assert.Single(log, e => e.Contains("trigger begin Wall"));
        // Life cleared the log first, so an end delivered here would mean that the old contact
        // reached into the new use.
        Assert.DoesNotContain(log, e => e.Contains("trigger end"));
    }

    [Fact]
    public void OtherContactsEndingDoNotHoldBackAnInstanceThatTouchedNothing()
    {
        var log = new List<string>();
        var clock = new Clock();
        Template template = ShotTemplate(log, clock);
        Host host = WithWall(scene => scene.CreateObject("Sensor").AddBehaviour<SphereCollider>().IsTrigger = true);

        SceneObject shot = Life(host, template, clock, log, new Vector3(50, 0, 0));
        // The sensor sits in the wall, so destroying it leaves a contact end to deliver in the
        // same step as the shot's destroy. The shot is still kept after that one step, where a
        // shot that had touched the wall needs two.
        host.Scene.Destroy(host.Scene.FindByName("Sensor")!);
        host.Scene.Destroy(shot);
        host.Step();

        Assert.Equal(1, host.Scene.KeptCount(template));
    }

    [Fact]
    public void PrewarmedInstancesStayOutOfTheSceneAndPlayThatTakesThemBackAllocatesNothing()
    {
        var log = new List<string>();
        Template logged = ShotTemplate(log);
        Template template = ShotTemplate(null);
        var (host, _) = TestHosts.WithScene(scene =>
        {
            scene.Prewarm(logged, 1);
            scene.Prewarm(template, 4);
        });
        Assert.Equal(4, host.Scene.KeptCount(template));
        Assert.Empty(log);
        Assert.Null(host.Scene.FindByName("Shot(Clone)"));
        Assert.Null(host.Scene.FindWithTag("Fire"));
        Assert.Empty(host.Scene.FindObjectsOfType<Shot>());
        Assert.Empty(host.Physics.Colliders);

        // Warm: the lists the scene keeps have grown to what this play needs.
        var live = new Queue<SceneObject>();
        for (int i = 0; i < 40; i++)
        {
            Play(host, template, live, i);
        }

        // Steady state is a round of play that allocates nothing; the runtime may still allocate
        // once on this thread (a method compiled again), so the best of three rounds is taken.
        long allocated = long.MaxValue;
        for (int round = 0; round < 3 && allocated > 0; round++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            for (int i = 0; i < 60; i++)
            {
                Play(host, template, live, i);
            }

            allocated = Math.Min(allocated, GC.GetAllocatedBytesForCurrentThread() - before);
        }

        Assert.Equal(0, allocated);
        Assert.Equal(4 - live.Count, host.Scene.KeptCount(template));
    }

    /// <summary>
    /// A new scene's first burst of prewarmed shots, all taken in one frame after its first step:
    /// the scene's lists, the tag's list and the physics world's have room for them already. The
    /// same burst in another scene first, so what is measured is the scene's, not first calls.
    /// </summary>
    [Fact]
    public void ASceneTakesItsFirstBurstOfPrewarmedShotsWithoutAllocating()
    {
        Template template = ShotTemplate(null);
        Burst(template);
        Assert.Equal(0, Burst(template));
    }

    /// <summary>
    /// Returns the bytes this thread allocates while taking 120 prewarmed shots and running two
    /// steps. Building the scene comes before the first reading and the checks after the second, so
    /// neither is counted.
    /// </summary>
    private static long Burst(Template template)
    {
        const int Shots = 120;
        var (host, _) = TestHosts.WithScene(scene => scene.Prewarm(template, Shots));
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Shots; i++)
        {
            host.Scene.Instantiate(template, new Vector3(i * 3, 0, 0), Quaternion.Identity);
        }

        host.Step(2);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Confirms that the shots really are in play; a result of zero bytes would mean little if
        // they were not.
        Assert.Equal(Shots, host.Scene.FindAllWithTag("Fire").Count);
        Assert.Equal(Shots, host.Physics.Colliders.Count);
        return allocated;
    }

    // A shot every frame, each destroyed three frames later.
    private static void Play(Host host, Template template, Queue<SceneObject> live, int i)
    {
        live.Enqueue(host.Scene.Instantiate(template, new Vector3(i % 5, 0, 0), Quaternion.Identity));
        // The first three calls only add. From the fourth on the queue holds four after the
        // enqueue, and the oldest goes, so three stay live.
        if (live.Count > 3)
        {
            host.Scene.Destroy(live.Dequeue());
        }

        host.Step();
    }

    /// <summary>
    /// The lists by type a taken-back instance joins: those of types looked for before its first
    /// use and of types first looked for between its uses, with the scene looking for few types
    /// or for many.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(70)]
    public void ATakenBackInstanceIsFoundAsEveryTypeItIsOfWheneverThatTypeWasFirstLookedFor(int otherTypesLookedFor)
    {
        Template template = ShotTemplate(null);
        var (host, _) = TestHosts.WithScene(scene =>
        {
            scene.Prewarm(template, 1);
            // PrepareFind takes its type as a generic argument, so types known only at run time
            // have to be supplied through reflection.
            MethodInfo prepare = typeof(Scene).GetMethod(nameof(Scene.PrepareFind))!;
            // Types with open generic parameters are left out because a method closed over one
            // cannot be invoked. With 0 the loop does nothing; with 70 the scene has many types to
            // look for.
            foreach (Type type in typeof(object).Assembly.GetExportedTypes().Where(t => t.IsClass && !t.ContainsGenericParameters).Take(otherTypesLookedFor))
            {
                prepare.MakeGenericMethod(type).Invoke(scene, null);
            }
        });
        // Collider is looked for before the first use, Shot and BoxCollider only between the uses,
        // which covers both orders the test is about.
        Assert.Empty(host.Scene.FindObjectsOfType<Collider>());

        SceneObject first = host.Scene.Instantiate(template);
        Assert.Equal(new[] { first.GetBehaviour<Collider>() }, host.Scene.FindObjectsOfType<Collider>());
        host.Scene.Destroy(first);
        host.Step(2);
        Assert.Empty(host.Scene.FindObjectsOfType<Shot>());
        Assert.Empty(host.Scene.FindObjectsOfType<BoxCollider>());

        SceneObject second = host.Scene.Instantiate(template);
        Assert.Same(first, second);
        Assert.Equal(new[] { second.GetBehaviour<Collider>() }, host.Scene.FindObjectsOfType<Collider>());
        Assert.Equal(new[] { second.GetBehaviour<Shot>() }, host.Scene.FindObjectsOfType<Shot>());
        Assert.Empty(host.Scene.FindObjectsOfType<BoxCollider>());
        // The second Shot sits on the inactive Blast, so activating it raises the count from one
        // to two.
        second.FindChild("Blast")!.SetActive(true);
        Assert.Equal(2, host.Scene.FindObjectsOfType<Shot>().Count);
    }

    [Fact]
    public void AnInstanceGivenABehaviourInPlayIsNotTakenBackAndALoadForgetsWhatIsKept()
    {
        var log = new List<string>();
        var clock = new Clock();
        Template template = ShotTemplate(log, clock);
        var (host, _) = TestHosts.Create(new SceneList().Add("Fixture", scene => scene.Prewarm(template, 2)));
        host.Boot();
        host.Step();

        SceneObject changed = host.Scene.Instantiate(template);
        changed.AddBehaviour<Extra>();
        host.Scene.Destroy(changed);
        host.Step(2);
        // Two were prewarmed and one was taken and changed. Only the untouched one is left, so the
        // changed one did not come back.
        Assert.Equal(1, host.Scene.KeptCount(template));
        // This takes the last kept instance, so the count after the load comes from the new
        // scene's own prewarming.
        Assert.NotSame(changed, host.Scene.Instantiate(template));

        host.Scene.Load("Fixture");
        host.Step();
        Assert.Equal(2, host.Scene.KeptCount(template));
    }

    [Fact]
    public void AReusableTemplateBuildsOnlyItsOwnTree()
    {
        var inner = new Template("Inner", _ => { });
        var (host, _) = TestHosts.WithScene(_ => { });
        SceneObject outside = host.Scene.CreateObject("outside");
        // Instantiates another template inside its own build, which a template that does not reuse
        // its instances may do.
        var nests = new Template("Nests", root => root.Scene.Instantiate(inner, Vector3.Zero, Quaternion.Identity, root)) { ReusesInstances = true };
        // Creates an object under a parent outside the root it was given, so the result would not
        // be part of the instance's tree.
        var strays = new Template("Strays", root => root.Scene.CreateObject("stray", outside)) { ReusesInstances = true };

        // The builder runs on Instantiate, so the refusal comes from that call and not from making
        // the template.
        Assert.Throws<InvalidOperationException>(() => host.Scene.Instantiate(nests));
        Assert.Throws<InvalidOperationException>(() => host.Scene.Instantiate(strays));
    }
}
