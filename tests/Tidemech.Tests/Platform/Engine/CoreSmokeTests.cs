/*
 * Runs one behaviour through its whole life and checks the order of its hooks together with the
 * timing of a delayed call and a routine. The recorder adds every event to a static list, stamping
 * the timed ones with game time. A second test checks that scheduling an unknown method name fails
 * straight away.
 */
using System.Collections;
using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Platform.Engine;

public class CoreSmokeTests
{
    private sealed class Recorder : Behaviour
    {
        public static List<string> Events = new();
        public string Id = "";

        protected override void OnCreated() => Events.Add(Id + ":created");
        protected override void OnEnabled() => Events.Add(Id + ":enabled");
        protected override void OnStart()
        {
            Events.Add(Id + ":start");
            // Both timers start in the first frame, when game time is already 0.05. The routine
            // therefore resumes at 0.05 + 0.25 = 0.30 and the delayed call runs at 0.05 + 0.5 =
            // 0.55.
            Invoke(nameof(Later), 0.5f);
            StartRoutine(Steps());
        }

        protected override void OnUpdate() => Events.Add(Id + ":update");
        protected override void OnDisabled() => Events.Add(Id + ":disabled");
        protected override void OnDestroyed() => Events.Add(Id + ":destroyed");
        private void Later() => Events.Add(Id + ":later@" + Time.Now.ToString("0.00"));

        private IEnumerator Steps()
        {
            Events.Add(Id + ":routine0");
            yield return new Wait(0.25f);
            Events.Add(Id + ":routine1@" + Time.Now.ToString("0.00"));
        }
    }

    [Fact]
    public void LifecycleAndSchedulerRunInOrder()
    {
        Recorder.Events = new List<string>();
        var (host, _) = TestHosts.WithScene(scene =>
        {
            var o = scene.CreateObject("a");
            o.Add(new Recorder { Id = "a" });
        }, fixedDelta: 0.05f);
        // The helper has already run the first frame when it returns, so start and one update are
        // in the list before any explicit step.
        Assert.Equal(new[] { "a:created", "a:enabled", "a:start", "a:routine0", "a:update" }, Recorder.Events);
        host.StepSeconds(1.0);
        Assert.Contains("a:routine1@0.30", Recorder.Events);
        Assert.Contains("a:later@0.55", Recorder.Events);
        host.Scene.Destroy(host.Scene.FindByName("a")!);
        // Destroy only takes effect at the end of a frame, so a step is needed before the last two
        // events appear.
        host.Step();
        Assert.Equal(new[] { "a:disabled", "a:destroyed" }, Recorder.Events.TakeLast(2));
    }

    [Fact]
    public void UnknownMethodNameFailsLoudly()
    {
        var (host, _) = TestHosts.WithScene(scene => scene.CreateObject("a").Add(new Recorder { Id = "x" }));
        var r = host.Scene.FindObjectOfType<Recorder>()!;
        // The exception must come from the Invoke call itself, not a second later when the delay
        // runs out.
        Assert.Throws<MissingMethodException>(() => r.Invoke("NoSuchMethod", 1f));
    }
}
