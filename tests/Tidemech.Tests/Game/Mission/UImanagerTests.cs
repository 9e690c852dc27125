/*
 * Pins the rules of the mission HUD on the scene that MissionFixture builds: countdown, damage,
 * completion with its reward and unlocking, tutorial, and the pause, retry, next and menu
 * handlers. Tests write the HUD's static counters or call its handlers, step the host, then read
 * dialogs, labels, preferences, time scale and listener. Failure and completion freeze game time,
 * so whatever is scheduled in game time waits until a test sets the time scale back to 1. The
 * counters are static, which is why the class shares the "Statics" collection and the resetting
 * base class.
 */
using Tidemech.Game.Ads;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Preferences;

namespace Tidemech.Tests.Game.Mission;

[Collection("Statics")]
public class UImanagerTests : MissionTestBase
{
    [Fact]
    public void TimerIsFrozenBehindTheMessageShowsZeroFromHalfASecondAndFailsOnceBelowMinusHalf()
    {
        var f = MissionFixture.Start(new MissionSetup { LevelTime = 60f });
        float frozen = UImanager.leveltime;
        f.Host.Step(120);
        Assert.Equal(frozen, UImanager.leveltime);
        Assert.Equal("60", f.TimerText.Text);

        f.DismissMessage();
        // Getting from 60 to 0.5 s takes about 3570 frames at 1/60 s; the limit of 5000 leaves
        // room and keeps a stuck timer from looping for ever.
        Assert.True(f.Host.StepUntil(() => UImanager.leveltime <= 0.5f, 5000));
        f.Host.Step();
        Assert.Equal("0", f.TimerText.Text);

        // Frame by frame: the fail dialog opens exactly on the first frame below -0.5 s, with "0" still shown.
        while (!f.LevelFailed.ActiveSelf)
        {
            // Checked before each step: a closed dialog means the time has not yet gone below the
            // limit. Together with the check after the loop, this proves that the dialog opened on
            // the first frame past it.
            Assert.True(UImanager.leveltime >= -0.5f);
            f.Host.Step();
            Assert.Equal("0", f.TimerText.Text);
        }

        Assert.True(UImanager.leveltime < -0.5f);
        Assert.Equal(0f, f.Host.Time.TimeScale);
        Assert.True(f.Host.Audio.Listener.Paused);

        // Once only: with time running again and the dialog closed, the timer does not fail a second time.
        f.LevelFailed.SetActive(false);
        // Both effects of the failure are undone by hand, or the frozen time alone would keep the
        // dialog from opening again.
        f.Host.Time.TimeScale = 1f;
        f.Host.StepSeconds(2);
        Assert.False(f.LevelFailed.ActiveSelf);
        Assert.Equal("0", f.TimerText.Text);
    }

    /// <summary>
    /// Halves go to the even neighbour, so 2.5 shows 2 but 3.5 shows 4. At -0.5 the label is "0"
    /// without a minus sign and the mission still runs, as the limit is strict. At -0.51 the label
    /// keeps the "60" of the first frame, because the frame that fails does not write it.
    /// </summary>
    [Theory]
    [InlineData(2.5f, "2", false)]
    [InlineData(3.5f, "4", false)]
    [InlineData(0.5f, "0", false)]
    [InlineData(-0.5f, "0", false)]
    [InlineData(1.49f, "1", false)]
    [InlineData(-0.51f, "60", true)]
    public void TimerRoundsHalvesToEven(float left, string shown, bool failed)
    {
        var f = MissionFixture.Start(new MissionSetup { LevelTime = 60f });
        // The message is not dismissed, so time stands still and the next frame reads exactly this
        // value.
        UImanager.leveltime = left;
        f.Host.Step();

        Assert.Equal(shown, f.TimerText.Text);
        Assert.Equal(failed, f.LevelFailed.ActiveSelf);
    }

    [Fact]
    public void NineteenHitsLeaveTheMissionRunningAndTheTwentiethFailsIt()
    {
        var f = MissionFixture.Start();
        f.DismissMessage();
        // Each hit takes 0.05 off a bar that starts at 1, so 19 hits leave 0.05.
        for (int i = 0; i < 19; i++)
        {
            f.Hud.Damage();
        }

        // Compared to five decimals because repeated float subtraction does not land on 0.05
        // exactly.
        Assert.Equal(0.05f, f.PowerBar.FillAmount, 5);
        Assert.False(f.LevelFailed.ActiveSelf);
        Assert.Equal(1f, f.Host.Time.TimeScale);

        f.Hud.Damage();

        // The twentieth subtraction ends slightly below zero through float rounding, not at
        // exactly 0. The dialog opens inside the call, as no frame is stepped here.
        Assert.True(f.PowerBar.FillAmount < 0f);
        Assert.True(f.LevelFailed.ActiveSelf);
        Assert.Equal(0f, f.Host.Time.TimeScale);
        Assert.True(f.Host.Audio.Listener.Paused);
    }

    [Fact]
    public void CompletionOpensOneSecondOfGameTimeAfterTheTargetCountIsReachedAndPays100()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.Earning, 1000);
        var f = MissionFixture.Start(new MissionSetup { Target = 2 }, prefs, level: 1);
        f.DismissMessage();
        f.Host.Step(10);

        UImanager.targetacheved = 2;
        // This frame notices the count and schedules the completion. The second runs from here:
        // 0.9 s is short of it, 1.05 s past it.
        f.Host.Step();
        f.Host.StepSeconds(0.9);
        Assert.False(f.LevelComplete.ActiveSelf);
        // Reward and unlocking come with the dialog, not with the count, so nothing may be stored
        // yet.
        Assert.Equal(1000, prefs.GetInt(PreferenceKeys.Earning));
        Assert.Equal(0, prefs.GetInt(PreferenceKeys.Unlock));

        f.Host.StepSeconds(0.15);
        Assert.True(f.LevelComplete.ActiveSelf);
        Assert.Equal(0f, f.Host.Time.TimeScale);
        Assert.True(f.Host.Audio.Listener.Paused);
        Assert.Equal(1100, prefs.GetInt(PreferenceKeys.Earning));
        Assert.Equal(2, prefs.GetInt(PreferenceKeys.Unlock));

        // Scheduled once per mission, however long the count stays reached.
        f.LevelComplete.SetActive(false);
        f.Host.Time.TimeScale = 1f;
        UImanager.targetacheved = 3;
        f.Host.StepSeconds(3);
        Assert.False(f.LevelComplete.ActiveSelf);
        Assert.Equal(1100, prefs.GetInt(PreferenceKeys.Earning));
    }

    [Fact]
    public void TargetCountZeroCompletesOneSecondAfterTheMessageIsDismissed()
    {
        var f = MissionFixture.Start(new MissionSetup { Target = 0 });
        // The count of 0 is reached from the start, but the completion's second cannot pass while
        // the message holds time frozen.
        f.Host.StepSeconds(3);
        Assert.False(f.LevelComplete.ActiveSelf);

        f.DismissMessage();
        f.Host.StepSeconds(0.95);
        Assert.False(f.LevelComplete.ActiveSelf);
        f.Host.StepSeconds(0.1);
        Assert.True(f.LevelComplete.ActiveSelf);
    }

    /// <summary>
    /// Level 3 with 7 stored leaves 7, while level 7 with 7 stored moves on to 8. With nothing
    /// stored, level 1 opens 2. Level 15 ends at 16 whether 15 or 3 was stored.
    /// </summary>
    [Theory]
    [InlineData(3, 7, 7)]
    [InlineData(7, 7, 8)]
    [InlineData(1, null, 2)]
    [InlineData(15, 15, 16)]
    [InlineData(15, 3, 16)]
    public void CompletionOpensTheNextLevelOnlyFromTheFrontier(int level, int? unlock, int expected)
    {
        var prefs = new MemoryPreferenceStore();
        // A null leaves the key out of the store altogether, as on a first run.
        if (unlock is int u)
        {
            prefs.SetInt(PreferenceKeys.Unlock, u);
        }

        var f = MissionFixture.Start(preferences: prefs, level: level);
        // Called directly, which skips the scheduled second; the reward of 100 is paid in each
        // case, even when no level is opened.
        f.Hud.LevelCompletedialog();

        Assert.Equal(expected, prefs.GetInt(PreferenceKeys.Unlock));
        Assert.Equal(100, prefs.GetInt(PreferenceKeys.Earning));
    }

    [Fact]
    public void DestinationCompletesAtOnceAndPaysOnEveryEntryWhilePendingCompletionAddsNothing()
    {
        var prefs = new MemoryPreferenceStore();
        var f = MissionFixture.Start(new MissionSetup { Target = 1 }, prefs);
        f.DismissMessage();
        UImanager.targetacheved = 1;
        // Lets the HUD schedule its own completion first, so that the goal is reached while that
        // one is pending.
        f.Host.Step();

        var destination = f.Tagged("Goal", Tags.Destination);
        var trigger = destination.Add(new Tidemech.Platform.Physics.BoxCollider { IsTrigger = true });
        // The contact is handed to the fire control directly, and dialog and payment follow within
        // the call, with no frame stepped.
        f.Fire!.CallTriggerBegin(trigger);

        Assert.True(f.LevelComplete.ActiveSelf);
        Assert.Equal(100, prefs.GetInt(PreferenceKeys.Earning));

        // The completion scheduled by the target count waits behind the frozen time.
        f.Host.StepSeconds(3);
        Assert.Equal(100, prefs.GetInt(PreferenceKeys.Earning));

        // The dialog is already open, yet a second entry pays another 100: the reward is tied to
        // the entry, not to the mission.
        f.Fire.CallTriggerBegin(trigger);
        Assert.Equal(200, prefs.GetInt(PreferenceKeys.Earning));

        // Other triggers are not the goal.
        var wall = f.Tagged("Wall", "Untagged").Add(new Tidemech.Platform.Physics.BoxCollider { IsTrigger = true });
        f.Fire.CallTriggerBegin(wall);
        Assert.Equal(200, prefs.GetInt(PreferenceKeys.Earning));
    }

    [Fact]
    public void TwinFireControlAlsoCompletesOnTheDestination()
    {
        var prefs = new MemoryPreferenceStore();
        // TwinMuzzle makes Start store the model with two cannons as the chosen one; without it
        // TwinFire would be null here.
        var f = MissionFixture.Start(new MissionSetup { TwinMuzzle = true }, prefs);
        var trigger = f.Tagged("Goal", Tags.Destination).Add(new Tidemech.Platform.Physics.BoxCollider { IsTrigger = true });

        f.TwinFire!.CallTriggerBegin(trigger);

        Assert.True(f.LevelComplete.ActiveSelf);
        Assert.Equal(100, prefs.GetInt(PreferenceKeys.Earning));
    }

    /// <summary>
    /// From level 15 the log line says 16, but the stored number goes back to 1 and level 1 is
    /// loaded.
    /// </summary>
    [Theory]
    [InlineData(15, "16", 1)]
    [InlineData(3, "4", 4)]
    [InlineData(1, "2", 2)]
    public void NextWritesTheNewLevelNumberAndLoadsTheMissionAgain(int level, string line, int loaded)
    {
        var prefs = new MemoryPreferenceStore();
        var f = MissionFixture.Start(preferences: prefs, level: level);
        int loads = f.Host.Scene.LoadCount;

        f.Hud.Next();

        // Single also demands that nothing else is logged at Information level during the run.
        Assert.Equal(line, Assert.Single(f.Log.Lines, l => l.Level == LogLevel.Information).Text);
        Assert.Equal(loaded, prefs.GetInt(PreferenceKeys.Levelno));
        // Unlike Reply and MainMenu, Next does not show the loading panel.
        Assert.False(f.Loading.ActiveSelf);

        // The handler only requests the load; the scene changes on the next step.
        f.Host.Step();
        Assert.Equal(loads + 1, f.Host.Scene.LoadCount);
        Assert.Equal(SceneNames.Mission, f.Host.Scene.CurrentName);
        Assert.Equal("Message of level " + loaded, f.Message.Text);
    }

    [Fact]
    public void RetryKeepsTheLevelAndStartsAfreshWhileMainMenuLeaves()
    {
        var prefs = new MemoryPreferenceStore();
        var f = MissionFixture.Start(new MissionSetup { Target = 9 }, prefs, level: 5);
        f.DismissMessage();
        f.Hud.Damage();
        UImanager.targetacheved = 4;

        f.Hud.Reply();
        Assert.True(f.Loading.ActiveSelf);
        f.Host.Step();

        Assert.Equal(5, prefs.GetInt(PreferenceKeys.Levelno));
        // The count is static and would survive the load by itself, so the new mission has to
        // clear it.
        Assert.Equal(0, UImanager.targetacheved);
        // The fixture looks its references up again on each load, so these lines read the new
        // scene's HUD.
        Assert.Equal(1f, f.PowerBar.FillAmount);
        Assert.Equal("9", f.TotalTarget.Text);

        f.Hud.MainMenu();
        Assert.True(f.Loading.ActiveSelf);
        f.Host.Step();
        Assert.Equal(SceneNames.MainMenu, f.Host.Scene.CurrentName);
    }

    [Fact]
    public void TutorialShowsOnTheFirstStartOfLevelOneOnly()
    {
        var prefs = new MemoryPreferenceStore();
        var f = MissionFixture.Start(preferences: prefs, level: 1);
        Assert.True(f.JoystickTutorial.ActiveSelf);
        Assert.True(f.TrackTutorial.ActiveSelf);
        Assert.Equal(1, prefs.GetInt(PreferenceKeys.Onetimetutorial));

        f.Hud.joytutorial();
        f.Hud.tracktutoria();
        Assert.False(f.JoystickTutorial.ActiveSelf);
        Assert.False(f.TrackTutorial.ActiveSelf);

        // The reload builds both panels anew, so it is the stored flag that keeps them hidden, not
        // their having been closed above.
        f.Hud.Reply();
        f.Host.Step();
        Assert.False(f.JoystickTutorial.ActiveSelf);
        Assert.False(f.TrackTutorial.ActiveSelf);
    }

    [Fact]
    public void TutorialStaysHiddenOnOtherLevels()
    {
        var prefs = new MemoryPreferenceStore();
        var f = MissionFixture.Start(preferences: prefs, level: 2);
        Assert.False(f.JoystickTutorial.ActiveSelf);
        // Level 2 must not use up the flag, or a later first start of level 1 would show no
        // tutorial.
        Assert.False(prefs.HasKey(PreferenceKeys.Onetimetutorial));
    }

    /// <summary>
    /// The stored value works as a mute flag: 1 starts with the listener paused, 0 with it running.
    /// Resume unpauses without regard to it, so even with 1 stored the mission is audible after one
    /// pause and resume.
    /// </summary>
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void MusicOffSilencesTheMissionUntilPauseAndResume(int music, bool silentAtStart)
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.Music, music);
        var f = MissionFixture.Start(preferences: prefs);
        Assert.Equal(silentAtStart, f.Host.Audio.Listener.Paused);
        f.DismissMessage();

        Assert.True(f.Host.Ui.PressButton(f.PauseButton));
        Assert.Equal(0f, f.Host.Time.TimeScale);
        Assert.True(f.Host.Audio.Listener.Paused);
        Assert.True(f.PauseDialog.ActiveSelf);

        Assert.True(f.Host.Ui.PressButton(f.ResumeButton));
        Assert.Equal(1f, f.Host.Time.TimeScale);
        Assert.False(f.Host.Audio.Listener.Paused);
        Assert.False(f.PauseDialog.ActiveSelf);
    }

    /// <summary>
    /// The listener belongs to the host and not to the scene, so the pause would outlast the reload
    /// unless it is lifted.
    /// </summary>
    [Fact]
    public void StartResumesAListenerLeftPausedByTheLastScene()
    {
        var f = MissionFixture.Start();
        f.Hud.pause();
        f.Hud.Reply();
        f.Host.Step();
        Assert.False(f.Host.Audio.Listener.Paused);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void HandlersGoOnWithOrWithoutAnAdFacade(bool facade)
    {
        var f = MissionFixture.Start();
        if (facade)
        {
            BrontalAdsManager.instance = f.Host.Scene.CreateObject("Ads").AddBehaviour<BrontalAdsManager>();
        }

        // The handlers run one after another in the same mission, so LevelFailed and Next also
        // have to work with time already frozen.
        f.Hud.pause();
        Assert.True(f.PauseDialog.ActiveSelf);
        f.Hud.LevelFailed();
        Assert.True(f.LevelFailed.ActiveSelf);
        f.Hud.Next();
        f.Host.Step();
        Assert.Equal(2, f.Host.Preferences.GetInt(PreferenceKeys.Levelno));
        Assert.DoesNotContain(f.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void CivilianHitDialogOpensTwoSecondsOfGameTimeLaterWithoutAnInterstitialOrPayment()
    {
        var prefs = new MemoryPreferenceStore();
        var f = MissionFixture.Start(preferences: prefs);
        f.DismissMessage();

        f.Hud.hitcilivianover();
        f.Host.StepSeconds(1);
        // The second hit does not restart the first one's delay: the dialog opens between 1.9 and
        // 2.05 s after the first hit, when the second is only about 1 s old.
        f.Hud.hitcilivianover();
        f.Host.StepSeconds(0.9);
        Assert.False(f.HitCivilian.ActiveSelf);

        f.Host.StepSeconds(0.15);
        Assert.True(f.HitCivilian.ActiveSelf);
        Assert.Equal(0f, f.Host.Time.TimeScale);
        Assert.True(f.Host.Audio.Listener.Paused);
        Assert.Equal(0, prefs.GetInt(PreferenceKeys.Earning));
    }

    [Fact]
    public void HideMessageAfterHidesTheMissionMessageOnceItsDelayHasPassed()
    {
        var f = MissionFixture.Start();
        // Time is released by hand, without pressing the message's button. The checks then fall
        // 0.4 s and 0.6 s into the 0.5 s delay.
        f.Host.Time.TimeScale = 1f;
        f.Hud.HideMessageAfter(0.5f);
        f.Host.StepSeconds(0.4);
        Assert.True(f.KillAllEnemy.ActiveSelf);
        f.Host.StepSeconds(0.2);
        Assert.False(f.KillAllEnemy.ActiveSelf);
    }
}
