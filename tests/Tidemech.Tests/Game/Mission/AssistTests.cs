/*
 * Checks the play assists in two ways. The mission tests hand a ChosenAssists service to
 * MissionFixture, dismiss the opening message so that time runs, and then watch the HUD and
 * dialogs while frames are stepped; replacing the service's settings mid-mission must take effect.
 * The others work on AssistSettings alone, covering its text form, its refusal of bad text and the
 * range its values are kept in.
 */
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Game.Mission;
using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Game.Mission;

/// <summary>
/// Classes in one xUnit collection don't run in parallel, which matters here because the level time
/// is read from a static field.
/// </summary>
[Collection("Statics")]
public class AssistTests : MissionTestBase
{
    [Theory]
    [InlineData(100, 20)]
    [InlineData(50, 40)]
    public void EnemyDamageScalesWhatEachHitTakes(int percent, int hitsToFail)
    {
        var f = MissionFixture.Start(new MissionSetup { Service = new ChosenAssists(new AssistSettings { EnemyDamagePercent = percent }) });
        f.DismissMessage();
        int hits = 0;
        // The cap ends the loop if damage never fails the level; 100 hits then falls outside the
        // expected range and the test fails.
        while (!f.LevelFailed.ActiveSelf && hits < 100)
        {
            f.Hud.Damage();
            hits++;
        }

        // Float steps may land the last one a hair either side of 0.
        Assert.InRange(hits, hitsToFail, hitsToFail + 1);
    }

    [Fact]
    public void TimerOffHoldsTheTimeUntilTurnedOnAgain()
    {
        var assists = new ChosenAssists(new AssistSettings { TimerOff = true });
        var f = MissionFixture.Start(new MissionSetup { LevelTime = 5f, Service = assists });
        f.DismissMessage();
        // Four times the level's 5 seconds, so a timer that still ran would have failed the level
        // long before.
        f.Host.StepSeconds(20);

        Assert.False(f.LevelFailed.ActiveSelf);
        Assert.Equal(5f, UImanager.leveltime);
        Assert.Equal(UImanager.TimerOffText, f.TimerText.Text);

        assists.Assists = AssistSettings.Off;
        f.Host.Step();
        Assert.Equal("5", f.TimerText.Text);
        // Longer than the 5 seconds that were held, so the countdown has to run out from there.
        f.Host.StepSeconds(6);
        Assert.True(f.LevelFailed.ActiveSelf);
    }

    [Theory]
    [InlineData(100, 100, false, false)]
    [InlineData(60, 100, false, true)]
    [InlineData(100, 90, false, true)]
    [InlineData(100, 100, true, true)]
    public void AssistOnShowsOnTheLevelCompleteDialogOnlyWhenOneWasOn(int speed, int damage, bool timerOff, bool shown)
    {
        var assists = new AssistSettings { GameSpeedPercent = speed, EnemyDamagePercent = damage, TimerOff = timerOff };
        // A target of 0 leaves nothing to reach, so the level completes by itself within the 120
        // steps allowed below.
        var f = MissionFixture.Start(new MissionSetup { Target = 0, Service = new ChosenAssists(assists) });
        f.DismissMessage();
        Assert.True(f.Host.StepUntil(() => f.LevelComplete.ActiveSelf, 120));
        f.Host.Step();

        SceneObject note = f.LevelComplete.FindInTree("Assist")!;
        Assert.Equal(shown, note.ActiveSelf);
        // The label's text is checked in every row, including the one where the note is hidden.
        Assert.Equal(LevelSummaryText.AssistOnText, note.GetBehaviour<Tidemech.Platform.UI.Label>()!.Text);
        Assert.Equal(shown, f.Hud.AssistUsed);
    }

    [Fact]
    public void AnAssistOnlyWhileTimeStandsStillIsNotUsed()
    {
        var assists = new ChosenAssists(new AssistSettings { TimerOff = true });
        var f = MissionFixture.Start(new MissionSetup { Service = assists });
        // The message is still open, so these frames pass with the assist on but time stopped. It
        // is switched off before play begins and must not count.
        f.Host.Step(30);
        assists.Assists = AssistSettings.Off;
        f.DismissMessage();
        f.Host.StepSeconds(2);

        Assert.False(f.Hud.AssistUsed);
    }

    [Theory]
    [InlineData("speed=80 damage=50 timer=off", 80, 50, true)]
    [InlineData("speed=100 damage=100 timer=on", 100, 100, false)]
    [InlineData("", 100, 100, false)]
    [InlineData("timer=off", 100, 100, true)]
    public void TextReadsBackTheSameValue(string text, int speed, int damage, bool timerOff)
    {
        // Parts left out keep their defaults, so empty text reads as speed 100, damage 100 and
        // timer on. The parse error doubles as the failure message.
        Assert.True(AssistSettings.TryParse(text, out AssistSettings read, out string error), error);
        var expected = new AssistSettings { GameSpeedPercent = speed, EnemyDamagePercent = damage, TimerOff = timerOff };
        Assert.Equal(expected, read);
        // The round trip compares settings, not strings, so the written text may differ from the
        // text first read.
        Assert.True(AssistSettings.TryParse(read.ToText(), out AssistSettings again, out _));
        Assert.Equal(read, again);
    }

    [Theory]
    [InlineData("speed=50", "the game speed '50' must be a whole ten from 60 to 100")]
    [InlineData("speed=85", "the game speed '85' must be a whole ten from 60 to 100")]
    [InlineData("damage=110", "the enemy damage '110' must be a whole ten from 50 to 100")]
    [InlineData("damage=-50", "the enemy damage '-50' must be a whole ten from 50 to 100")]
    [InlineData("timer=maybe", "the timer 'maybe' must be on or off")]
    [InlineData("speed", "the game speed '' must be a whole ten from 60 to 100")]
    [InlineData("gravity=2", "'gravity' is no assist (speed, damage and timer are)")]
    public void BadTextIsRefusedSayingWhat(string text, string message)
    {
        Assert.False(AssistSettings.TryParse(text, out AssistSettings read, out string error));
        Assert.Equal(message, error);
        // Refused text yields the Off settings, not a partly filled value. Parsing is stricter
        // than assignment: "speed=50" is an error here, while a speed of 30 set directly becomes
        // 60.
        Assert.Equal(AssistSettings.Off, read);
    }

    [Theory]
    [InlineData(30, 100, 60)]
    [InlineData(84, 30, 80)]
    [InlineData(1000, 75, 100)]
    public void ValuesAreKeptInRangeAndInTens(int speed, int damage, int keptSpeed)
    {
        var a = new AssistSettings { GameSpeedPercent = speed, EnemyDamagePercent = damage };
        Assert.Equal(keptSpeed, a.GameSpeedPercent);
        // 75 lies midway between two tens, so the test accepts either neighbour by checking just
        // the range and the step.
        Assert.InRange(a.EnemyDamagePercent, AssistSettings.MinEnemyDamage, AssistSettings.Full);
        Assert.Equal(0, a.EnemyDamagePercent % AssistSettings.Step);
        Assert.False(AssistSettings.Off.AnyOn);
        Assert.Equal(1f, AssistSettings.Off.DamageScale);
    }

    /// <summary>
    /// Supplies the mission with settings a test can replace while it runs; it has no work of its
    /// own per frame, so Tick is empty.
    /// </summary>
    private sealed class ChosenAssists(AssistSettings assists) : IAssistOptions, IFrameService
    {
        public AssistSettings Assists { get; set; } = assists;

        public void Tick(Host host)
        {
        }
    }
}
