/*
 * Pins down when behaviour hooks run and in what order: creation, enabling, start, updates,
 * disabling and destruction, including hooks that throw. Probes write entries of the form
 * "id:hook@frame" into one shared list, and the tests compare that list with the expected
 * sequence. TestHosts.WithScene returns with frame 1 already run, so a following Step begins at
 * frame 2. Tests that need exceptions logged instead of rethrown build and boot their own Host.
 */
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Platform.Engine;

public class LifecycleTests
{
    /// <summary>
    /// Shared by the probes of one test, so it keeps the order of hooks across objects and not just
    /// within one.
    /// </summary>
    private readonly List<string> _events = new();

    private Probe NewProbe(string id) => new() { Id = id, Events = _events };

    /// <summary>
    /// The colon keeps a short id from also matching a longer one that starts with the same
    /// letters.
    /// </summary>
    private string[] EventsOf(string id) => _events.Where(e => e.StartsWith(id + ":", StringComparison.Ordinal)).ToArray();

    [Theory]
    [InlineData("start")]
    [InlineData("update")]
    [InlineData("late")]
    public void AnObjectCreatedDuringAFrameStartsAtTheNextFrame(string phase)
    {
        var (host, _) = TestHosts.WithScene(scene =>
        {
            Probe spawner = scene.CreateObject("spawner").Add(NewProbe("s"));
            // An action in On runs once, not at each later call of the hook: the expected events
            // hold a single child although the spawner goes on updating in frames 2 and 3.
            spawner.On[phase] = p => p.Scene.CreateObject("child").Add(NewProbe("c"));
        });
        host.Step(2);

        // Created and enabled at once, inside the frame that made it; start and updates from frame 2 on.
        Assert.Equal(new[] { "c:created@1", "c:enabled@1", "c:start@2", "c:update@2", "c:late@2", "c:update@3", "c:late@3" }, EventsOf("c"));
        int spawnedAt = _events.IndexOf($"s:{phase}@1");
        // The probe records its own event before running the action, so an immediate creation must
        // be the very next entry.
        Assert.Equal(spawnedAt + 1, _events.IndexOf("c:created@1"));
    }

    [Fact]
    public void ADestroyedObjectIsStillFoundUntilTheEndOfTheFrameAndDisabledBeforeDestroyed()
    {
        SceneObject? foundInLate = null;
        Probe? typeFoundInLate = null;
        var (host, _) = TestHosts.WithScene(scene =>
        {
            Probe killer = scene.CreateObject("killer").Add(NewProbe("k"));
            SceneObject victim = scene.CreateObject("victim");
            victim.Tag = "Enemy";
            victim.Add(NewProbe("v"));
            // The killer was added first, so its update comes before the victim's. Destroying only
            // marks the victim, which still gets its late hook in this frame before being disabled
            // and destroyed.
            killer.On["update"] = p => p.Destroy(victim);
            killer.On["late"] = p =>
            {
                foundInLate = p.Scene.FindWithTag("Enemy");
                typeFoundInLate = p.Scene.FindObjectsOfType<Probe>().FirstOrDefault(x => x.Id == "v");
            };
        });

        Assert.Equal("victim", foundInLate?.Name);
        Assert.NotNull(typeFoundInLate);
        Assert.Equal(new[] { "k:late@1", "v:late@1", "v:disabled@1", "v:destroyed@1" }, _events.TakeLast(4));
        Assert.Null(host.Scene.FindWithTag("Enemy"));
        Assert.Null(host.Scene.FindByName("victim"));
        Assert.True(typeFoundInLate!.IsDestroyed);

        host.Step();
        // The victim is gone before frame 2 begins, so that frame must not update it.
        Assert.DoesNotContain("v:update@2", _events);
    }

    [Fact]
    public void EnabledAndDisabledRunOnlyWhenTheEffectiveStateChanges()
    {
        SceneObject parent = null!;
        SceneObject child = null!;
        SceneObject hidden = null!;
        Probe probe = null!;
        var (host, _) = TestHosts.WithScene(scene =>
        {
            parent = scene.CreateObject("parent");
            child = scene.CreateObject("child", parent);
            probe = child.Add(NewProbe("c"));
            scene.CreateObject("grandchild", child).Add(NewProbe("g"));
            hidden = scene.CreateObject("hidden");
            hidden.SetActive(false);
        });
        _events.Clear();

        var steps = new (Action Do, string? Expected)[]
        {
            (() => parent.SetActive(false), "c:disabled@1,g:disabled@1"),
            (() => child.SetActive(false), null),
            (() => parent.SetActive(true), null),
            (() => child.SetActive(true), "c:enabled@1,g:enabled@1"),
            (() => child.SetActive(true), null),
            (() => probe.Enabled = false, "c:disabled@1"),
            (() => parent.SetActive(false), "g:disabled@1"),
            (() => probe.Enabled = true, null),
            (() => parent.SetActive(true), "c:enabled@1,g:enabled@1"),
            (() => child.SetParent(null), null),
            (() => child.SetParent(hidden), "c:disabled@1,g:disabled@1"),
            (() => child.SetParent(parent), "c:enabled@1,g:enabled@1"),
            (() => child.SetActive(false), "c:disabled@1,g:disabled@1"),
            (() => child.SetParent(hidden), null),
            (() => child.SetParent(null), null),
            (() => child.SetActive(true), "c:enabled@1,g:enabled@1"),
        };
        foreach (var (action, expected) in steps)
        {
            _events.Clear();
            action();
            // A null expectation means the step must run no hook at all, not that its result is
            // ignored.
            Assert.Equal(expected == null ? Array.Empty<string>() : expected.Split(','), _events);
        }

        Assert.False(host.Scene.FindObjectOfType<Probe>() == null);
    }

    [Fact]
    public void AnObjectCreatedInactiveIsCreatedWhenItFirstBecomesActiveAndStartsOnce()
    {
        SceneObject hidden = null!;
        var (host, _) = TestHosts.WithScene(scene =>
        {
            hidden = scene.CreateObject("hidden");
            hidden.SetActive(false);
            hidden.Add(NewProbe("h"));
        });
        // Brings the host to frame 3 with nothing recorded: while the object is inactive, even the
        // created hook is held back.
        host.Step(2);
        Assert.Empty(_events);

        hidden.SetActive(true);
        host.Step();
        // Off and on again after the start has run: disabled and enabled are recorded at frame 4,
        // but frame 5 goes straight to update without a second start.
        hidden.SetActive(false);
        hidden.SetActive(true);
        host.Step();
        Assert.Equal(new[] { "h:created@3", "h:enabled@3", "h:start@4", "h:update@4", "h:late@4", "h:disabled@4", "h:enabled@4", "h:update@5", "h:late@5" }, _events);
    }

    [Fact]
    public void ABehaviourDisabledBeforeItsFirstFrameStartsWhenNextEnabled()
    {
        Probe probe = null!;
        var (host, _) = TestHosts.WithScene(scene =>
        {
            probe = scene.CreateObject("o").Add(NewProbe("p"));
            // Switched off while the scene is still being built, before the enabled hook has run.
            // The probe is therefore created but gets neither enabled nor disabled, unlike one
            // switched off inside a running frame.
            probe.Enabled = false;
        });
        host.Step(2);
        Assert.Equal(new[] { "p:created@1" }, _events);

        // Enabled runs at once, still in frame 3, while the start waits for the pass of frame 4.
        probe.Enabled = true;
        host.Step();
        Assert.Equal(new[] { "p:created@1", "p:enabled@3", "p:start@4", "p:update@4", "p:late@4" }, _events);
    }

    /// <summary>Switched off and on while its start waits: it keeps its start for the next frame only if it is on when that frame's pass comes.</summary>
    [Theory]
    [InlineData("", "created@1,enabled@1,start@2,update@2,late@2")]
    [InlineData("off", "created@1,enabled@1,disabled@1")]
    [InlineData("off,on", "created@1,enabled@1,disabled@1,enabled@1,start@2,update@2,late@2")]
    [InlineData("off,on,off", "created@1,enabled@1,disabled@1,enabled@1,disabled@1")]
    [InlineData("hide,show", "created@1,enabled@1,disabled@1,enabled@1,start@2,update@2,late@2")]
    public void SwitchingWhileItsStartWaitsLeavesTheStartToTheStateAtTheNextPass(string switches, string expected)
    {
        TestHosts.WithScene(scene =>
        {
            Probe spawner = scene.CreateObject("spawner").Add(NewProbe("s"));
            // Made inside an update, the new probe is created and enabled on the spot, and its
            // start waits for frame 2. The switches below fall into that gap.
            spawner.On["update"] = p =>
            {
                Probe made = p.Scene.CreateObject("made").Add(NewProbe("m"));
                foreach (string change in switches.Split(',', StringSplitOptions.RemoveEmptyEntries))
                {
                    switch (change)
                    {
                        // Off and on switch the behaviour itself, while hide and show switch its
                        // object. Both routes must leave the same events, as the rows "off,on" and
                        // "hide,show" expect.
                        case "off" or "on":
                            made.Enabled = change == "on";
                            break;
                        default:
                            made.Object.SetActive(change == "show");
                            break;
                    }
                }
            };
        }).Host.Step();

        Assert.Equal(expected.Split(',').Select(e => "m:" + e), EventsOf("m"));
    }

    [Fact]
    public void DestroyingSkipsDisabledForADisabledBehaviourAndBothForANeverActiveOne()
    {
        Probe off = null!;
        SceneObject neverActive = null!;
        var (host, _) = TestHosts.WithScene(scene =>
        {
            off = scene.CreateObject("off").Add(NewProbe("off"));
            neverActive = scene.CreateObject("never");
            neverActive.SetActive(false);
            neverActive.Add(NewProbe("never"));
        });
        off.Enabled = false;
        // Drops the disabled event just recorded, so a second one caused by the destruction would
        // show up below.
        _events.Clear();
        host.Scene.Destroy(off.Object);
        host.Scene.Destroy(neverActive);
        host.Step();
        // The never active probe was not created, so it gets no destroyed hook either, yet its
        // object is destroyed all the same.
        Assert.Equal(new[] { "off:destroyed@2" }, _events);
        Assert.True(neverActive.IsDestroyed);
    }

    [Fact]
    public void DestroyingAParentDestroysItsChildrenAndHooksCanDestroyMore()
    {
        SceneObject parent = null!;
        SceneObject other = null!;
        var (host, _) = TestHosts.WithScene(scene =>
        {
            parent = scene.CreateObject("parent");
            Probe child = scene.CreateObject("child", parent).Add(NewProbe("child"));
            other = scene.CreateObject("other");
            other.Add(NewProbe("other"));
            // Asks for another destruction while the parent's is being carried out. It must be
            // completed in the same frame, hence other:destroyed@2 and an empty scene after one
            // Step.
            child.On["destroyed"] = p => p.Destroy(other);
        });
        host.Scene.Destroy(parent);
        host.Step();
        Assert.True(parent.IsDestroyed);
        Assert.True(other.IsDestroyed);
        Assert.Contains("other:destroyed@2", _events);
        Assert.Equal(0, host.Scene.ObjectCount);
    }

    /// <summary>
    /// Throws from the one hook named in FailIn and does nothing in the others, so each row of the
    /// test below isolates a single failure.
    /// </summary>
    private sealed class Faulty : Behaviour
    {
        public string FailIn = "";

        protected override void OnCreated() => Fail("created");

        protected override void OnEnabled() => Fail("enabled");

        protected override void OnUpdate() => Fail("update");

        protected override void OnDisabled() => Fail("disabled");

        protected override void OnDestroyed() => Fail("destroyed");

        /// <summary>
        /// Throwing from here puts this method into the stack trace, which the test looks for in
        /// the logged text.
        /// </summary>
        private void Fail(string hook)
        {
            if (hook == FailIn)
            {
                throw new InvalidOperationException("boom in " + hook);
            }
        }
    }

    [Theory]
    [InlineData("created")]
    [InlineData("enabled")]
    [InlineData("update")]
    [InlineData("disabled")]
    [InlineData("destroyed")]
    public void InTheGameAThrowingHookIsLoggedAndTheFrameGoesOn(string hook)
    {
        var host = new Host(new HostOptions
        {
            Scenes = new SceneList().Add("Fixture", scene =>
            {
                scene.CreateObject("faulty").Add(new Faulty { FailIn = hook });
                scene.CreateObject("after").Add(NewProbe("after"));
            }),
            RethrowBehaviourExceptions = false,
        });
        var log = new CapturingLogSink();
        // Attached before Boot, so that failures in the earliest hooks are captured as well.
        host.Log.AddSink(log);
        host.Boot();
        host.Step(2);
        // Both objects are destroyed even in the update and created rows, so the disabled and
        // destroyed hooks get their turn to throw in frame 3.
        host.Scene.Destroy(host.Scene.FindByName("faulty")!);
        host.Scene.Destroy(host.Scene.FindByName("after")!);
        host.Step();

        // The first line of the logged text is the summary naming the behaviour and its object,
        // and the stack trace follows on later lines.
        string[] error = log.Lines.First(l => l.Level == LogLevel.Error).Text.Split('\n');
        Assert.Equal("Faulty on 'faulty' failed: System.InvalidOperationException: boom in " + hook, error[0]);
        Assert.Contains(error, line => line.Contains($"{nameof(Faulty)}.Fail("));
        // The object added after the faulty one must still be updated and destroyed, which shows
        // that the failure did not cut the pass short.
        Assert.Contains("after:update@2", _events);
        Assert.Contains("after:destroyed@3", _events);
        // A behaviour that throws while being disabled or destroyed must not keep its object in
        // the scene.
        Assert.Equal(0, host.Scene.ObjectCount);
    }

    [Theory]
    [InlineData("update")]
    [InlineData("late")]
    public void EveryThrowInOnePassIsLoggedAgainstItsOwnBehaviourAndTheOthersStillRunOnce(string phase)
    {
        var host = new Host(new HostOptions
        {
            Scenes = new SceneList().Add("Fixture", scene =>
            {
                for (int i = 0; i < 5; i++)
                {
                    Probe probe = scene.CreateObject("p" + i).Add(NewProbe("p" + i));
                    // The failing probes have healthy neighbours on both sides, so a pass that
                    // stopped, skipped one or ran one again after a throw would show.
                    if (i is 1 or 3)
                    {
                        probe.On[phase] = p => throw new InvalidOperationException("boom from " + p.Id);
                    }
                }
            }),
            RethrowBehaviourExceptions = false,
        });
        var log = new CapturingLogSink();
        host.Log.AddSink(log);
        host.Boot();
        host.Step(2);

        // Two frames give only two errors because an On action runs once: both come from frame 1,
        // in the order of the probes.
        string[] errors = log.Lines.Where(l => l.Level == LogLevel.Error).Select(l => l.Text.Split('\n')[0]).ToArray();
        Assert.Equal(
            new[]
            {
                "Probe on 'p1' failed: System.InvalidOperationException: boom from p1",
                "Probe on 'p3' failed: System.InvalidOperationException: boom from p3",
            },
            errors);
        for (int i = 0; i < 5; i++)
        {
            // Exactly one entry per frame is expected for the throwing probes too, since they
            // record the hook before the action throws and carry on in frame 2.
            Assert.Equal(new[] { $"p{i}:{phase}@1", $"p{i}:{phase}@2" }, EventsOf("p" + i).Where(e => e.Contains(phase + "@", StringComparison.Ordinal)));
        }
    }
}
