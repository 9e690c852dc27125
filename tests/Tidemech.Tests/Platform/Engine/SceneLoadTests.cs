/*
 * Checks what a scene load ends, what it keeps and when it happens. TwoScenes boots a host with a
 * "First" and a "Second" scene and runs one frame; the tests then request loads and step the host,
 * since a request only takes effect in the next Step. Probes in both scenes write their lifecycle
 * calls into the shared _events list, whose order and frame numbers show how the old scene's end
 * and the new scene's start follow each other. Requests for unknown scenes are checked through the
 * captured log and AssertStillInFirst.
 */
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Rendering;

namespace Tidemech.Tests.Platform.Engine;

public class SceneLoadTests
{
    /// <summary>
    /// Counts its own creations. Both scenes make one, so the count rises by one for each scene
    /// built.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        // A static of a behaviour: one value for the run, untouched by loads.
        [ThreadStatic]
        public static int Loads;

        /// <summary>
        /// The count is kept per thread, so tests running on other threads don't disturb it; a test
        /// that reads it must set it to 0 first.
        /// </summary>
        protected override void OnCreated() => Loads++;
    }

    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the list starts empty; the probes
    /// of both scenes share it, which puts their calls in one order.
    /// </summary>
    private readonly List<string> _events = new();

    /// <summary>
    /// Returns after frame 1 with "First" running and one load counted, so the next Step is frame
    /// 2. The order of the Add calls sets the build indices: "First" is 0 and "Second" is 1.
    /// </summary>
    private (Host Host, CapturingLogSink Log) TwoScenes()
    {
        var scenes = new SceneList()
            .Add("First", scene =>
            {
                scene.CreateObject("first-only").Add(new Probe { Id = "first", Events = _events });
                SceneObject kept = scene.CreateObject("kept");
                kept.Add(new Probe { Id = "kept", Events = _events });
                scene.CreateObject("kept-child", kept).Add(new Probe { Id = "kept-child", Events = _events });
                // Only the parent is marked; kept-child has to survive through its place under it.
                scene.KeepAcrossLoads(kept);
                scene.CreateObject("counter").Add(new Counter());
            })
            .Add("Second", scene =>
            {
                scene.CreateObject("second-only").Add(new Probe { Id = "second", Events = _events });
                scene.CreateObject("counter").Add(new Counter());
            });
        var (host, log) = TestHosts.Create(scenes);
        host.Boot();
        host.Step();
        return (host, log);
    }

    [Fact]
    public void ALoadKeepsOnlyKeptObjectsAndTheHostWideState()
    {
        Counter.Loads = 0;
        var (host, _) = TwoScenes();
        host.Time.TimeScale = 0.25f;
        host.Audio.Listener.Paused = true;
        host.Audio.Listener.Volume = 0.4f;
        host.Preferences.SetInt("Levelno", 7);
        host.Scene.RenderSettings.FogEnd = 5f;
        // Drops the calls of frame 1, so the created, enabled and start calls of the kept probes
        // would show up below only if the load repeated them.
        _events.Clear();

        host.Scene.Load("Second");
        // The request alone destroys nothing: the old scene stays whole until the Step.
        Assert.NotNull(host.Scene.FindByName("first-only"));
        host.Step();

        Assert.Equal("Second", host.Scene.CurrentName);
        Assert.Equal(1, host.Scene.CurrentBuildIndex);
        Assert.Null(host.Scene.FindByName("first-only"));
        Assert.NotNull(host.Scene.FindByName("kept"));
        Assert.NotNull(host.Scene.FindByName("kept-child"));
        Assert.NotNull(host.Scene.FindByName("second-only"));
        // The old scene is taken down completely before the new one is built, all within frame 2.
        // Take(5) cuts off the per-frame calls that follow.
        Assert.Equal(new[] { "first:disabled@2", "first:destroyed@2", "second:created@2", "second:enabled@2", "second:start@2" }, _events.Where(e => !e.StartsWith("kept", StringComparison.Ordinal)).Take(5));
        Assert.DoesNotContain(_events, e => e.StartsWith("kept", StringComparison.Ordinal) && !e.Contains(":update@", StringComparison.Ordinal) && !e.Contains(":late@", StringComparison.Ordinal));

        Assert.Equal(0.25f, host.Time.TimeScale);
        Assert.True(host.Audio.Listener.Paused);
        Assert.Equal(0.4f, host.Audio.Listener.Volume);
        Assert.Equal(7, host.Preferences.GetInt("Levelno"));
        // One Counter from "First" at boot and one from "Second": the load did not reset the
        // static.
        Assert.Equal(2, Counter.Loads);
        // Unlike the time scale, listener and preferences, render settings belong to the scene, so
        // the 5 set above gives way to the default.
        Assert.Equal(new RenderSettings().FogEnd, host.Scene.RenderSettings.FogEnd);
    }

    [Fact]
    public void ALoadIsCarriedOutBetweenFramesAndTheLastRequestWins()
    {
        var (host, _) = TwoScenes();
        host.Scene.Load("First");
        host.Scene.Load(1);
        Assert.True(host.Scene.HasPendingLoad);
        Assert.Equal("First", host.Scene.CurrentName);
        host.Step();
        Assert.Equal("Second", host.Scene.CurrentName);
        // The boot counts as one load and the two requests together as one more; the replaced
        // request is never carried out.
        Assert.Equal(2, host.Scene.LoadCount);
    }

    /// <summary>
    /// Names must match exactly: the cases differ from "Second" by case, by being empty and by a
    /// trailing space.
    /// </summary>
    [Theory]
    [InlineData("second", "Scene 'second' couldn't be loaded because it is not in the scene list.")]
    [InlineData("", "Scene '' couldn't be loaded because it is not in the scene list.")]
    [InlineData("Second ", "Scene 'Second ' couldn't be loaded because it is not in the scene list.")]
    public void AnUnknownNameWritesAnErrorAndTheSceneRunsOn(string name, string error)
    {
        var (host, log) = TwoScenes();
        host.Scene.Load(name);
        host.Step(2);
        AssertStillInFirst(host, log, error);
    }

    /// <summary>
    /// With two scenes the valid indices are 0 and 1, so 2 is the first one past the end.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(2)]
    [InlineData(int.MaxValue)]
    public void AnUnknownIndexWritesAnErrorAndTheSceneRunsOn(int index)
    {
        var (host, log) = TwoScenes();
        host.Scene.Load(index);
        host.Step(2);
        AssertStillInFirst(host, log, $"Scene with build index {index} couldn't be loaded because it is not in the scene list (count 2).");
    }

    /// <summary>
    /// Expects two steps after TwoScenes: the update at frame 3 proves the scene ran on through
    /// both. The single log line also shows that the refused request is not tried again in the
    /// second frame.
    /// </summary>
    private void AssertStillInFirst(Host host, CapturingLogSink log, string error)
    {
        LogLine line = Assert.Single(log.Lines);
        Assert.Equal(new LogLine(LogLevel.Error, error), line);
        Assert.Equal("First", host.Scene.CurrentName);
        Assert.Equal(1, host.Scene.LoadCount);
        Assert.NotNull(host.Scene.FindByName("first-only"));
        Assert.Contains("first:update@3", _events);
    }

    [Fact]
    public void PendingCallsOfObjectsALoadDestroysEndWithThem()
    {
        var (host, _) = TwoScenes();
        Probe first = host.Scene.FindObjectsOfType<Probe>().Single(p => p.Id == "first");
        first.StartRoutine(Forever());
        Assert.True(host.Scene.Host.Scheduler.PendingCount > 0);
        host.Scene.Load("Second");
        host.Step();
        Assert.Equal(0, host.Scheduler.PendingCount);

        static System.Collections.IEnumerator Forever()
        {
            // Never ends by itself, so only the end of its owner can bring the pending count to 0.
            while (true)
            {
                yield return new Wait(0.5f);
            }
        }
    }

    [Fact]
    public void KeepingAChildDetachesIt()
    {
        var (host, _) = TwoScenes();
        // The parent is destroyed by the load, so the child can survive only by being cut loose
        // from it.
        SceneObject child = host.Scene.CreateObject("c", host.Scene.FindByName("first-only"));
        host.Scene.KeepAcrossLoads(child);
        host.Scene.Load("Second");
        host.Step();
        Assert.False(child.IsDestroyed);
        Assert.Null(child.Parent);
    }
}
