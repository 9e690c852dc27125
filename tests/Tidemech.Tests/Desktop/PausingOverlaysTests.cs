/*
 * Tests that overlays stop a running game and hand it back as it was. The options panel does so
 * through the GameTime it is given: Open sets TimeScale to 0 and Close puts back the scale it
 * found. The background pause is a separate state, FocusPause, updated with whether the window is
 * in the background and a function that takes a waiting press. One test runs a whole mission in a
 * test host, and the others use the objects alone; the last checks that screenshot names do not
 * collide.
 */
using Tidemech.Desktop.Hosting;
using Tidemech.Desktop.Rendering;
using Tidemech.Desktop.Settings;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Shell;

namespace Tidemech.Tests.Desktop;

/// <summary>What the desktop puts over a running game stops it: the options panel and the background pause.</summary>
[Collection("Statics")]
public class PausingOverlaysTests : IDisposable
{
    /// <summary>
    /// The game keeps state such as UImanager.leveltime in statics. xUnit builds a new instance for
    /// each test, so this and Dispose clear them on both sides of it.
    /// </summary>
    public PausingOverlaysTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    [Fact]
    public void TheOptionsPanelFreezesTheMissionAndGivesBackItsTimeScale()
    {
        var (host, _) = TestHosts.Create(Tidemech.Content.Scenes.GameSceneList.Create());
        var panel = new DesktopOptionsPanel(new DesktopSettings(), _ => { }, host.Time);
        host.AddService(panel);
        host.Preferences.SetInt(PreferenceKeys.Levelno, 1);
        host.Boot(SceneNames.Mission);
        host.Step();
        host.Press("Start");
        host.StepSeconds(1);
        float timer = UImanager.leveltime;

        host.Press("Pause Button");
        host.Press("Options");
        Assert.True(panel.IsOpen);
        panel.Close();
        // The panel was opened over the pause dialog, when time already stood still, so closing it
        // must give back 0 and leave it to Resume to set 1.
        Assert.Equal(0f, host.Time.TimeScale);
        host.Press("Resume");
        Assert.Equal(1f, host.Time.TimeScale);

        panel.Open();
        host.StepSeconds(10);
        Assert.Equal(timer, UImanager.leveltime, 2);
        Assert.Equal(SceneNames.Mission, host.Scene.CurrentName);
        panel.Close();
        Assert.Equal(1f, host.Time.TimeScale);
        host.StepSeconds(1);
        // leveltime counts down, so after a second it must be clearly lower; half a second leaves
        // room for how the steps fall.
        Assert.True(UImanager.leveltime < timer - 0.5f);
    }

    [Fact]
    public void APanelOverAPausedGameLeavesItPausedAndOpeningTwiceKeepsTheFirstScale()
    {
        var time = new GameTime { TimeScale = 0.5f };
        var panel = new DesktopOptionsPanel(new DesktopSettings(), _ => { }, time);
        panel.Open();
        // The second Open finds the scale at 0. If it stored that, Close would give back 0 instead
        // of 0.5.
        panel.Open();
        Assert.Equal(0f, time.TimeScale);
        panel.Close();
        panel.Close();
        Assert.Equal(0.5f, time.TimeScale);
    }

    [Fact]
    public void TheBackgroundPauseEndsOnlyOnAPressOnceTheWindowIsInFront()
    {
        var pause = new FocusPause();
        int taken = 0;
        bool pending = true;
        // Stands in for the input: reports whether a press was waiting and uses it up, while taken
        // counts how often it was asked.
        bool Take()
        {
            taken++;
            bool was = pending;
            pending = false;
            return was;
        }

        // With no pause to end, the press must not be asked for, or the game would lose it.
        pause.Update(false, Take);
        Assert.False(pause.Paused);
        Assert.Equal(0, taken);

        pause.Update(true, Take);
        Assert.True(pause.Paused);
        // Cleared by hand so that the return to the front finds no press, whatever the update in
        // the background did with it.
        pending = false;
        pause.Update(false, Take);
        Assert.True(pause.Paused, "Coming back to the front alone does not resume.");
        pending = true;
        pause.Update(false, Take);
        Assert.False(pause.Paused);
        Assert.False(pending);
    }

    [Fact]
    public void AwayFromARunningGameTheBackgroundPauseEndsAsTheWindowReturnsAndTheFirstPressCounts()
    {
        var pause = new FocusPause();
        bool pending = true;
        bool Take()
        {
            bool was = pending;
            pending = false;
            return was;
        }

        // With pressEnds false the window's return is enough to end the pause, and the waiting
        // press must stay unused.
        pause.Update(true, Take, pressEnds: false);
        Assert.True(pause.Paused);
        pause.Update(false, Take, pressEnds: false);
        Assert.False(pause.Paused);
        Assert.True(pending, "The key that brought the player back is left for the menu.");
    }

    [Fact]
    public void ScreenshotNamesNeverReuseAnEarlierFile()
    {
        var taken = new HashSet<string>();
        var at = new DateTime(2026, 12, 24, 18, 5, 7, 9);
        for (int i = 0; i < 3; i++)
        {
            // The set plays the part of the files on disk. The moment is the same in all three
            // rounds, so the names must differ by suffix: the first has none and the third ends in
            // -3.
            Assert.True(taken.Add(ScreenCapture.NewName("/data/screenshots", at, taken.Contains)));
        }

        Assert.Contains("/data/screenshots/screenshot-20261224-180507-009.png", taken);
        Assert.Contains("/data/screenshots/screenshot-20261224-180507-009-3.png", taken);
    }
}
