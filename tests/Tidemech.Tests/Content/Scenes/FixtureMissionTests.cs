/*
 * Plays a small mission from a text map through to its end, won or lost, and measures what it
 * allocates while running. Start parses the map, seeds the preferences and boots a host with a
 * fixed step of 1/30 second, so limits such as 30 * 100 are 100 seconds in frames. An Autoplayer
 * then supplies the input, or nobody does when the clock is meant to run out. The allocation test
 * plays one full mission first and then meters each frame of a second, leaving out the
 * autoplayer's share.
 */
using Tidemech.Content.Levels;
using Tidemech.Content.Rig;
using Tidemech.Content.Scenes;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.Preferences;
using Tidemech.Platform.UI;
using Tidemech.Tests.Game.Mission;

namespace Tidemech.Tests.Content.Scenes;

/// <summary>
/// A whole mission on a small fixture level with the real templates, physics and navigation:
/// a start point, two soldiers, one target vehicle, one parked civilian car, water and a goal.
/// </summary>
[Collection("Statics")]
public sealed class FixtureMissionTests : MissionTestBase
{
    /// <summary>
    /// The three targets are the two soldiers and the one target vehicle on the map, so the counts
    /// must change together. Start replaces the literal text "time: 90", so that line has to keep
    /// this form.
    /// </summary>
    private const string Fixture = """
        time: 90
        targets: 3
        message: Fixture: clear the yard
        soldier-range: 16
        map:
        ......................
        .P....=======.........
        ......=======....S....
        ......==T====.........
        ......=======.........
        ......C=======........
        ~~~~~~~~~~~~~~~~......
        ~~~~~~~~~~~~~~~~..S...
        ~~~~~~~~~~~~~~~~......
        ......................
        ..............D.......
        """;

    private static (Host Host, CapturingLogSink Log, MemoryPreferenceStore Prefs) Start(float time)
    {
        // The invariant culture writes a point as the decimal separator, whatever the machine's
        // regional settings.
        LevelDefinition level = LevelParser.Parse(Fixture.Replace("time: 90", "time: " + time.ToString(System.Globalization.CultureInfo.InvariantCulture)), "fixture.txt");
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.Levelno, 1);
        // The starting values the tests measure against: winning raises Unlock to 2 and adds to
        // the 1000 earned, losing leaves Unlock at 1.
        prefs.SetInt(PreferenceKeys.Unlock, 1);
        prefs.SetInt(PreferenceKeys.Earning, 1000);
        // The main menu is an empty scene, there only so that its name can be loaded.
        var scenes = new SceneList().Add(SceneNames.Mission, s => MissionScene.Build(s, new[] { level })).Add(SceneNames.MainMenu, _ => { });
        var (host, log) = TestHosts.Create(scenes, prefs, fixedDelta: 1f / 30f);
        host.Boot(SceneNames.Mission);
        host.Step(2);
        return (host, log, prefs);
    }

    [Fact]
    public void PlayedToCompletionKillsTargetsSparesTheCivilianAndPays()
    {
        var (host, log, prefs) = Start(90f);
        var player = new Autoplayer { StopAfterLevel = 1 };
        host.InputSource = player;
        // Ten seconds more than the level allows, so a mission that is lost on time ends before
        // this limit does.
        Assert.True(host.StepUntil(() => player.Finished, 30 * 100), $"kills {UImanager.targetacheved}, time left {UImanager.leveltime}");
        Assert.True(host.Scene.AllObjects().First(o => o.Name == "Complete Dialog").ActiveSelf);
        Assert.Equal(0, player.CivilianHits);
        // The parked car must still exist, which shows it survived as well as not being counted as
        // hit.
        Assert.Single(host.Scene.FindObjectsOfType<traficvehicle>());
        Assert.Equal(2, prefs.GetInt(PreferenceKeys.Unlock));
        // A lower bound of 1200, since the exact pay may be higher.
        Assert.True(prefs.GetInt(PreferenceKeys.Earning) >= 1000 + 100 + 100, $"earning {prefs.GetInt(PreferenceKeys.Earning)}");
        Assert.Equal(0f, host.Time.TimeScale);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void LeftStandingTheMissionFailsWhenTheTimeRunsOut()
    {
        var (host, log, prefs) = Start(6f);
        Button start = host.Scene.FindByName("Start")!.GetBehaviour<Button>()!;
        Assert.True(host.Ui.PressButton(start));
        SceneObject failed = host.Scene.AllObjects().First(o => o.Name == "Failed Dialog");
        Assert.True(host.StepUntil(() => failed.ActiveSelf, 30 * 20));
        // The level does not fail at zero: by the time the dialog shows, the clock has passed
        // below minus half a second.
        Assert.True(UImanager.leveltime < -0.5f);
        Assert.Equal(0f, host.Time.TimeScale);
        Assert.True(host.Audio.Listener.Paused);
        Assert.Equal(1, prefs.GetInt(PreferenceKeys.Unlock));
        Button retry = failed.GetBehaviourInChildren<Button>()!;
        // Taken before the press, so that exactly one further load proves the button reloaded the
        // scene.
        int loads = host.Scene.LoadCount;
        Assert.True(host.Ui.PressButton(retry));
        host.Step(2);
        Assert.Equal(loads + 1, host.Scene.LoadCount);
        // The reloaded mission stands still again, with its full six seconds back on the clock.
        Assert.Equal(0f, host.Time.TimeScale);
        Assert.Equal(6f, UImanager.leveltime, 1);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }

    /// <summary>
    /// The second attempt, in a new mission, from its first frame of play to its end: the first
    /// attempt stands in for the game's warm-up (code compiled, by-name calls resolved), so what
    /// is left is what a mission allocates in play itself: its first shot, kill and wreck included.
    /// </summary>
    [Fact]
    public void PlayedOnAFixedStepTheMissionAllocatesNothingOnceItRuns()
    {
        PlayToTheEnd();
        var (host, _, _) = Start(90f);
        var player = new Autoplayer { StopAfterLevel = 1 };
        var input = new MeteredInput(player);
        host.InputSource = input;
        SceneObject complete = host.Scene.AllObjects().First(o => o.Name == "Complete Dialog");
        SceneObject failed = host.Scene.AllObjects().First(o => o.Name == "Failed Dialog");
        // Frames before play starts are stepped here, outside the measurement.
        Assert.True(host.StepUntil(() => host.Time.TimeScale > 0f, 30 * 10), "play never started");

        var allocating = new List<string>();
        int played = 0;
        // A failed level also ends the loop; the check for the complete dialog afterwards then
        // reports it.
        for (; played < 30 * 100 && !player.Finished && !complete.ActiveSelf && !failed.ActiveSelf; played++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            long playerBefore = input.Bytes;
            host.RunFrame(host.FixedDelta);
            // Takes the input's share off the frame's total: 500 bytes in the frame with 500 of
            // them in Poll leave 0. The counter covers this thread only.
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before - (input.Bytes - playerBefore);
            // The frame in which an end dialog opens is exempt. Noting a frame allocates too, but
            // the next frame reads its own starting count, so that never shows up.
            if (bytes > 0 && !complete.ActiveSelf && !failed.ActiveSelf)
            {
                allocating.Add($"frame {played}: {bytes} B");
            }
        }

        Assert.True(complete.ActiveSelf, $"the level did not end in {played} frames of play");
        Assert.True(allocating.Count == 0, string.Join("; ", allocating));
    }

    private static void PlayToTheEnd()
    {
        var (host, _, _) = Start(90f);
        var player = new Autoplayer { StopAfterLevel = 1 };
        host.InputSource = player;
        Assert.True(host.StepUntil(() => player.Finished, 30 * 100));
    }

    /// <summary>The autoplayer's own bytes, kept apart from the game's.</summary>
    private sealed class MeteredInput(IInputSource inner) : IInputSource
    {
        /// <summary>
        /// A running total over all polls; the caller takes the difference across one frame.
        /// </summary>
        public long Bytes { get; private set; }

        public void Poll(Host host, InputState input)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            inner.Poll(host, input);
            Bytes += GC.GetAllocatedBytesForCurrentThread() - before;
        }
    }
}
