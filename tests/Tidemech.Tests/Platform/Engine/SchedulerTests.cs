/*
 * Checks when and in what order the scheduler runs delayed calls, repeating calls, routines and
 * delayed destroys. Fixture gives a host that has run frame 1 and a Calls behaviour that logs
 * "name@frame". With steps of 0.1 s, frame n stands at about n * 0.1 s at normal time scale, so a
 * delay of 0.2 s given at frame 1 falls due in frame 3. The tests schedule work, step the host and
 * compare the log, and many also read PendingCount to see that nothing is left behind.
 */
using System.Collections;
using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Platform.Engine;

public class SchedulerTests
{
    /// <summary>Records "name@frame" for each method the scheduler calls by name.</summary>
    private sealed class Calls : Behaviour
    {
        /// <summary>
        /// Routines and named calls log into the same list, so it also shows their order within a
        /// frame.
        /// </summary>
        public List<string> Events = new();
        public Action<Calls>? OnA;
        public Action<Calls>? OnR;
        public int Updates;
        public int Quiets;

        public long Frame => Host.Time.FrameCount;

        protected override void OnUpdate() => Updates++;

        /// <summary>
        /// Logs only after the wait, so the entry's frame is the one in which the wait ended.
        /// </summary>
        public IEnumerator Waiting(float seconds, string name)
        {
            yield return new Wait(seconds);
            Events.Add($"{name}@{Frame}");
        }

        /// <summary>
        /// Logs before it yields, so the first entry carries the frame in which the routine was
        /// started.
        /// </summary>
        public IEnumerator EveryFrame(string name)
        {
            while (true)
            {
                Events.Add($"{name}@{Frame}");
                yield return null;
            }
        }

        /// <summary>
        /// Logs before the callback runs, so whatever OnA schedules or runs comes after this entry.
        /// </summary>
        private void A()
        {
            Events.Add($"A@{Frame}");
            OnA?.Invoke(this);
        }

        private void B() => Events.Add($"B@{Frame}");

        private void C() => Events.Add($"C@{Frame}");

        private void D() => Events.Add($"D@{Frame}");

        /// <summary>
        /// Counts instead of logging, because building a string would allocate and spoil the
        /// measurement.
        /// </summary>
        private void Quiet() => Quiets++;

        /// <summary>
        /// Logs first, so a callback that looks at Events.Count already counts the present call.
        /// </summary>
        private void R()
        {
            Events.Add($"R@{Frame}");
            OnR?.Invoke(this);
        }
    }

    private static (Host Host, Calls Calls) Fixture(float fixedDelta = 0.1f)
    {
        // Set by the scene callback, which has run by the time WithScene returns.
        Calls calls = null!;
        var (host, _) = TestHosts.WithScene(scene => calls = scene.CreateObject("calls").Add(new Calls()), fixedDelta: fixedDelta);
        return (host, calls);
    }

    /// <summary>A new scheduler, so its entries are the ones made ahead; the same in another host first, so the code's first calls are not measured.</summary>
    [Fact]
    public void ANewSchedulerRunsItsReservedEntriesOfCallsResolvedAheadWithoutAllocating()
    {
        // The six are A, B, C, D, Quiet and R, which take no arguments and return nothing.
        // Resolving them here keeps the lookup by name out of the measured part.
        Assert.True(Scheduler.PrepareCallsByName(typeof(Calls)) >= 6);
        ScheduleAndRunReserved();
        Assert.Equal(0, ScheduleAndRunReserved());
    }

    /// <summary>
    /// Fills the scheduler to exactly its reserve, runs all of it and returns the bytes allocated
    /// on this thread meanwhile. The host is built before the first reading, so its own cost is
    /// left out.
    /// </summary>
    private static long ScheduleAndRunReserved()
    {
        var (host, calls) = Fixture();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Scheduler.ReservedEntries; i++)
        {
            // Delays of 0 to 0.3 s fall due by frame 4, and the five steps reach frame 6.
            calls.Invoke("Quiet", 0.1f * (i % 4));
        }

        host.Step(5);
        // Read before the asserts, which may allocate themselves.
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(Scheduler.ReservedEntries, calls.Quiets);
        Assert.Equal(0, host.Scheduler.PendingCount);
        return allocated;
    }

    [Fact]
    public void DueEntriesRunInDueTimeOrderAndTiesInTheOrderScheduled()
    {
        var (host, calls) = Fixture();
        calls.Invoke("A", 0.5f);
        calls.Invoke("B", 0.25f);
        calls.Invoke("C", 0.5f);
        calls.Invoke("D", 0.22f);
        host.Step(5);

        // Scheduled at t=0.1: D (0.32) and B (0.35) both fall due in frame 4 (t=0.4); the earlier due
        // time runs first whatever the scheduling order. A and C tie at 0.6 and keep theirs.
        Assert.Equal(new[] { "D@4", "B@4", "A@6", "C@6" }, calls.Events);
    }

    [Fact]
    public void AnEntryScheduledWhileTheSchedulerDrainsRunsNextFrameEvenAtDelayZero()
    {
        var (host, calls) = Fixture();
        calls.OnA = c =>
        {
            // Neither a zero nor a negative delay gets into the running drain, or a call that
            // rescheduled itself with delay 0 could keep the drain from ending. The -1 does not
            // put C ahead of B either: all three run in frame 3 in the order scheduled.
            c.Invoke("B", 0f);
            c.Invoke("C", -1f);
            c.StartRoutine(c.Waiting(0f, "W"));
        };
        calls.Invoke("A", 0.1f);
        host.Step(3);
        Assert.Equal(new[] { "A@2", "B@3", "C@3", "W@3" }, calls.Events.Take(4));
    }

    [Fact]
    public void ARepeatingCallWithPeriodZeroRunsOncePerFrame()
    {
        var (host, calls) = Fixture();
        calls.InvokeRepeating("R", 0f, 0f);
        host.Step(3);
        // Due again at once after each run, yet held to the next frame, which gives one call a
        // frame.
        Assert.Equal(new[] { "R@2", "R@3", "R@4" }, calls.Events);
    }

    [Fact]
    public void ARepeatingCallKeepsItsPeriodAndCanCancelItselfFromInside()
    {
        var (host, calls) = Fixture();
        calls.OnR = c =>
        {
            // True during the third call, at frame 9, as R logs before it calls back.
            if (c.Events.Count == 3)
            {
                c.CancelInvoke();
            }
        };
        calls.InvokeRepeating("R", 0.2f, 0.3f);
        host.StepSeconds(3);
        // Due at 0.1 + 0.2 = 0.3 s, then every 0.3 s. The host runs about 30 frames, so a call
        // that was armed again despite the cancel would show here.
        Assert.Equal(new[] { "R@3", "R@6", "R@9" }, calls.Events);
        Assert.Equal(0, host.Scheduler.PendingCount);
    }

    /// <summary>
    /// 0.3 s is reached three frames on. 0.300002 is 2 microseconds more, outside the tolerance, so
    /// it takes a fourth frame.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 3)]
    [InlineData(0.300002f, 4)]
    [InlineData(0.5f, 5)]
    public void AWaitEndsOnTheFirstFrameWhoseTimeReachesItWithinOneMicrosecond(float seconds, int framesLater)
    {
        // 0.1f summed three times lands 7.5e-9 s short of 0.3f: the tolerance makes it count.
        var (host, calls) = Fixture();
        long start = host.Time.FrameCount;
        calls.StartRoutine(calls.Waiting(seconds, "W"));
        calls.Invoke("B", seconds);
        host.Step(6);
        // The wait and the delayed call follow the same rule and end in the same frame; W comes
        // first because it was scheduled first.
        Assert.Equal(new[] { $"W@{start + framesLater}", $"B@{start + framesLater}" }, calls.Events);
    }

    [Fact]
    public void ARoutineRunsAtOnceToItsFirstYieldAndYieldNullResumesTheNextFrame()
    {
        var (host, calls) = Fixture();
        var steps = new List<long>();
        IEnumerator Body()
        {
            steps.Add(calls.Frame);
            yield return null;
            steps.Add(calls.Frame);
            yield return Nested();
            steps.Add(calls.Frame);
        }

        IEnumerator Nested()
        {
            yield return null;
            // The minus sign marks entries of the inner routine.
            steps.Add(-calls.Frame);
        }

        // Started from outside any frame, as from a per-frame call of frame 1.
        Routine routine = calls.StartRoutine(Body());
        Assert.Equal(new long[] { 1 }, steps);
        host.Step(3);
        // 1 comes from the start itself and 2 from the first resume, which also runs Nested up to
        // its yield. In frame 3 Nested ends (-3) and the outer body goes on in that same frame
        // (3), without waiting for another.
        Assert.Equal(new long[] { 1, 2, -3, 3 }, steps);
        Assert.True(routine.IsFinished);
    }

    [Fact]
    public void ARoutineStartedInAPerFrameCallGoesOnAtTheNextFrame()
    {
        Calls calls = null!;
        var starter = new Probe();
        var (host, _) = TestHosts.WithScene(scene =>
        {
            calls = scene.CreateObject("calls").Add(new Calls());
            starter = scene.CreateObject("starter").Add(new Probe());
            // The probe removes the hook before calling it, so the routine starts once, in the
            // update of frame 1 and before WithScene returns.
            starter.On["update"] = _ => calls.StartRoutine(calls.EveryFrame("F"));
        });
        host.Step(2);
        // F@1 is the run up to the first yield; a second F@1 would mean the routine was resumed in
        // the frame that started it.
        Assert.Equal(new[] { "F@1", "F@2", "F@3" }, calls.Events);
    }

    [Fact]
    public void TimeScaleZeroFreezesDelaysRepeatsAndWaitsWhilePerFrameCallsRun()
    {
        var (host, calls) = Fixture();
        host.Time.TimeScale = 0f;
        calls.Invoke("A", 0.2f);
        calls.InvokeRepeating("R", 0.1f, 0.1f);
        calls.StartRoutine(calls.Waiting(0.2f, "W"));
        calls.StartRoutine(calls.EveryFrame("F"));
        // Drops the F@1 logged by StartRoutine, which leaves one entry for each of the 60 steps.
        calls.Events.Clear();
        int updatesBefore = calls.Updates;
        host.Step(60);

        Assert.Equal(60, calls.Updates - updatesBefore);
        Assert.Equal(60, calls.Events.Count(e => e.StartsWith("F@", StringComparison.Ordinal)));
        Assert.DoesNotContain(calls.Events, e => !e.StartsWith("F@", StringComparison.Ordinal));

        host.Time.TimeScale = 1f;
        host.Step(2);
        // Time stood at 0.1 s through frame 61. It reaches 0.2 s in frame 62, where R is due, and
        // 0.3 s in frame 63, where A and W come before R because R was armed again only in frame
        // 62.
        Assert.Equal(new[] { "R@62", "A@63", "W@63", "R@63" }, calls.Events.Where(e => !e.StartsWith("F@", StringComparison.Ordinal)));
    }

    [Fact]
    public void ADelayedDestroyCountsGameTime()
    {
        var (host, calls) = Fixture();
        host.Time.TimeScale = 0.5f;
        calls.Destroy(calls.Object, 1f);
        // At half speed 1.9 s of stepping is 0.95 s of game time, just short of the delay of 1 s;
        // the next 0.2 s bring it to 1.05 s.
        host.StepSeconds(1.9);
        Assert.False(calls.Object.IsDestroyed);
        host.StepSeconds(0.2);
        Assert.True(calls.Object.IsDestroyed);
    }

    [Fact]
    public void EverythingPendingEndsWithItsBehaviour()
    {
        var (host, calls) = Fixture();
        calls.Invoke("A", 0.5f);
        calls.InvokeRepeating("R", 0.1f, 0.1f);
        calls.StartRoutine(calls.Waiting(0.5f, "W"));
        calls.StartRoutine(calls.EveryFrame("F"));
        host.Step(2);
        Assert.True(host.Scheduler.PendingCount >= 4);

        host.Scene.Destroy(calls.Object);
        host.Step();
        // Leaves out everything up to the frame after the destroy. The 2 s that follow reach well
        // past 0.6 s, when A and W would have been due.
        calls.Events.Clear();
        host.StepSeconds(2);
        Assert.Empty(calls.Events);
        Assert.Equal(0, host.Scheduler.PendingCount);
    }

    [Fact]
    public void AnOwnerOrTargetThatEndsTakesOnlyItsOwnEntriesWithIt()
    {
        var (host, first) = Fixture();
        Scene scene = host.Scene;
        // Three owners with the same entries: the first keeps them all, the second is destroyed
        // and the third only cancels its calls.
        Calls[] owners = { first, scene.CreateObject("b").Add(new Calls()), scene.CreateObject("c").Add(new Calls()) };
        SceneObject[] targets = { scene.CreateObject("t0"), scene.CreateObject("t1") };
        foreach (Calls owner in owners)
        {
            owner.Invoke("A", 0.3f);
            owner.InvokeRepeating("R", 0.1f, 0.1f);
            owner.StartRoutine(owner.Waiting(0.3f, "W"));
        }

        foreach (SceneObject target in targets)
        {
            scene.Destroy(target, 0.5f);
        }

        // One more call each, scheduled while the scheduler drains, so it waits outside the heap.
        owners[0].OnR = o =>
        {
            // Cleared first, so the extra calls and the destroy happen only once, in frame 2.
            o.OnR = null;
            foreach (Calls owner in owners)
            {
                owner.Invoke("B", 0f);
            }

            // The second owner's own R still runs later in this frame, but its waiting B must be
            // gone by frame 3.
            scene.Destroy(owners[1].Object);
        };
        host.Step(2);
        // Takes the third owner's A and R but leaves its wait, which still ends at frame 4.
        owners[2].CancelInvoke();
        // Destroyed before its delay is up, so the delayed destroy aimed at it must go as well.
        scene.Destroy(targets[0]);
        host.Step();

        // The second owner ended at frame 2 and the third's calls at frame 3; the routine waits go on.
        Assert.Equal(new[] { "R@2", "B@3", "R@3", "R@4", "A@4", "W@4" }, owners[0].Events);
        Assert.Equal(new[] { "R@2" }, owners[1].Events);
        Assert.Equal(new[] { "R@2", "B@3", "R@3", "W@4" }, owners[2].Events);
        // What remains is the first owner's repeating call and the delayed destroy of targets[1],
        // due at 0.6 s.
        Assert.Equal(2, host.Scheduler.PendingCount);
        foreach (Calls owner in owners)
        {
            owner.Events.Clear();
        }

        host.StepSeconds(0.5f);
        Assert.Equal(new[] { "R@5", "R@6", "R@7", "R@8", "R@9" }, owners[0].Events);
        Assert.Empty(owners[1].Events);
        Assert.Empty(owners[2].Events);
        Assert.True(targets[1].IsDestroyed);
        // The delayed destroy has run, which leaves only the first owner's R.
        Assert.Equal(1, host.Scheduler.PendingCount);
    }

    [Fact]
    public void CancelInvokeEndsCallsButNotRoutinesAndStopAllRoutinesTheReverse()
    {
        var (host, calls) = Fixture();
        calls.Invoke("A", 0.2f);
        calls.InvokeRepeating("R", 0.1f, 0.1f);
        calls.StartRoutine(calls.Waiting(0.2f, "W"));
        calls.CancelInvoke();
        host.Step(3);
        Assert.Equal(new[] { "W@3" }, calls.Events);

        calls.Events.Clear();
        calls.Invoke("B", 0.2f);
        calls.StartRoutine(calls.Waiting(0.1f, "W"));
        calls.StartRoutine(calls.EveryFrame("F"));
        calls.StopAllRoutines();
        host.Step(3);
        // F@4 was logged by StartRoutine before the stop. B, scheduled at 0.4 s with a delay of
        // 0.2 s, is untouched by it and runs in frame 6.
        Assert.Equal(new[] { "F@4", "B@6" }, calls.Events);
    }

    [Fact]
    public void NamesAreResolvedWhenScheduled()
    {
        var (_, calls) = Fixture();
        Assert.Throws<MissingMethodException>(() => calls.InvokeRepeating("Nope", 1f, 1f));
        // Waiting exists but takes arguments, so it can't be called by name. No step is run: the
        // error comes from the scheduling call, not when the entry falls due.
        Assert.Throws<MissingMethodException>(() => calls.Invoke("Waiting", 1f));
    }

    [Fact]
    public void ManyPendingEntriesStillRunInOrder()
    {
        var (host, calls) = Fixture();
        var random = new Random(7);
        var expected = new List<(float Delay, int Seq)>();
        for (int i = 0; i < 200; i++)
        {
            // Gives 0.1 to 3.9 s, only 39 different delays for 200 entries, so there must be many
            // ties to test as well.
            float delay = random.Next(1, 40) / 10f;
            calls.Invoke(i % 2 == 0 ? "B" : "C", delay);
            expected.Add((delay, i));
        }

        host.StepSeconds(5);
        // Sorting by delay and then by sequence spells out the expected rule. Even entries are B
        // and odd ones C, so the letters alone reveal a wrong order among neighbours of different
        // kind.
        string[] order = expected.OrderBy(e => e.Delay).ThenBy(e => e.Seq).Select(e => e.Seq % 2 == 0 ? "B" : "C").ToArray();
        Assert.Equal(order, calls.Events.Select(e => e[..1]));
    }
}
