/*
 * Checks the text of the mission's outcome dialogs by bringing each outcome about in the running
 * scene. Start boots a small level with a chosen time limit and presses the briefing's button;
 * each test then lets time run out, damages the robot or sets the kill count, and reads the label
 * through DialogText. Kill count and level time are static, so the class shares the collection
 * that keeps such tests apart.
 */
using Tidemech.Content.Levels;
using Tidemech.Content.Scenes;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Preferences;
using Tidemech.Platform.UI;
using Tidemech.Tests.Game.Mission;

namespace Tidemech.Tests.Content.Ui;

/// <summary>The mission's outcome dialogs in the real HUD: the fail dialog says which failure happened; the complete dialog sums the mission up.</summary>
[Collection("Statics")]
public sealed class MissionDialogTextTests : MissionTestBase
{
    /// <summary>
    /// TIME is replaced before parsing; the lower-case key stays, as Replace is case-sensitive. The
    /// goal of 2 matches the kill count set in the completion test.
    /// </summary>
    private const string Yard = """
        time: TIME
        targets: 2
        message: yard
        soldier-range: 1
        map:
        ..........
        ..P.......
        ..........
        ........S.
        ........S.
        """;

    private static Host Start(float time)
    {
        // The invariant culture keeps a decimal point in the number whatever the machine's
        // language.
        LevelDefinition level = LevelParser.Parse(Yard.Replace("TIME", time.ToString(System.Globalization.CultureInfo.InvariantCulture)), "yard.txt");
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.Levelno, 1);
        prefs.SetInt(PreferenceKeys.Unlock, 1);
        prefs.SetInt(PreferenceKeys.Onetimetutorial, 1);
        prefs.SetInt(PreferenceKeys.Earning, 1000);
        var scenes = new SceneList().Add(SceneNames.Mission, s => MissionScene.Build(s, new[] { level }));
        var (host, _) = TestHosts.Create(scenes, prefs, fixedDelta: 1f / 30f);
        host.Boot(SceneNames.Mission);
        host.Step(2);
        Assert.True(host.Ui.PressButton(host.Scene.FindByName("Start")!.GetBehaviour<Button>()!));
        return host;
    }

    /// <summary>
    /// The label sits under the dialog's first child, so that child must stay first.
    /// </summary>
    private static string DialogText(Host host, string dialog) =>
        host.Find(dialog).GetChild(0).FindChild("Text")!.GetBehaviour<Label>()!.Text;

    [Fact]
    public void TheFailDialogSaysTheTimeRanOut()
    {
        Host host = Start(3f);
        // Find also returns the dialog while it is inactive, which lets the condition be polled.
        // At 30 steps a second the limit is 10 seconds for a 3 second mission.
        Assert.True(host.StepUntil(() => host.Find("Failed Dialog").ActiveSelf, 30 * 10));
        Assert.Equal(FailureReasonText.TimeRanOut, DialogText(host, "Failed Dialog"));
    }

    [Fact]
    public void TheFailDialogSaysTheRobotWasDestroyed()
    {
        Host host = Start(60f);
        host.StepSeconds(1.0);
        UImanager hud = host.Scene.FindObjectOfType<UImanager>()!;
        // Twenty hits are enough to use up the armour, and they land before the next frame.
        for (int hit = 0; hit < 20; hit++)
        {
            hud.Damage();
        }

        host.Step();
        Assert.True(host.Find("Failed Dialog").ActiveSelf);
        Assert.Equal(FailureReasonText.Destroyed, DialogText(host, "Failed Dialog"));

        // Later hits keep failing the mission; the dialog keeps its reason.
        hud.Damage();
        host.Step();
        Assert.Equal(FailureReasonText.Destroyed, DialogText(host, "Failed Dialog"));
    }

    [Fact]
    public void TheCompleteDialogShowsTimeLeftKillsAndTheMoneyEarnedInTheLevel()
    {
        Host host = Start(60f);
        host.StepSeconds(10.0);

        // Two kills, as the soldiers' handlers count them.
        UImanager.targetacheved = 2;
        // Setting the count directly pays nothing, so the 100 for each kill is added by hand.
        host.Preferences.SetInt(PreferenceKeys.Earning, host.Preferences.GetInt(PreferenceKeys.Earning) + 200);
        Assert.True(host.StepUntil(() => host.Find("Complete Dialog").ActiveSelf, 30 * 3));
        host.Step();

        // Of 60 seconds 10 were played, and about one more passes between the last kill and the
        // dialog. Any value in this range rounds to the 49 shown.
        Assert.InRange(UImanager.leveltime, 48.5f, 49.5f);
        // Earned is the gain since the level began: 200 for the kills plus 100 for completing it,
        // without the 1000 held before.
        Assert.Equal("Time left 49 s   Kills 2   Earned 300 $\nThe next level is open.", DialogText(host, "Complete Dialog"));

        // A second completion (the goal entered again) pays again, and the sum follows.
        host.Scene.FindObjectOfType<UImanager>()!.LevelCompletedialog();
        host.Step();
        Assert.Equal("Time left 49 s   Kills 2   Earned 400 $\nThe next level is open.", DialogText(host, "Complete Dialog"));
    }
}
