/*
 * Checks the level selection's cards and how keys move among them. Most tests open the scene
 * through SceneProbe with a chosen unlock preference and read label texts from a card, which is an
 * object named after its level number. The record test builds its host by hand, because the
 * Records service must be added before the scene boots.
 */
using System.Numerics;
using Tidemech.Content.Levels;
using Tidemech.Content.Scenes;
using Tidemech.Content.Ui;
using Tidemech.Desktop.Input;
using Tidemech.Game.Menus;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Tests.Content.Scenes;

/// <summary>The level selection's cards: number, name and goal from the level's file, the record when one is known, and what opens a locked level.</summary>
[Collection("Statics")]
public class LevelCardTests
{
    /// <summary>
    /// Finds a label under a card by name. The lookups are not checked for null, so a missing label
    /// ends the test with an exception.
    /// </summary>
    private static string Text(Host host, string card, string label) => host.Find(card).FindChild(label)!.GetBehaviour<Label>()!.Text;

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(15)]
    public void EachCardShowsItsNumberNameAndGoalFromItsLevelFile(int number)
    {
        var (host, _) = SceneProbe.Open(SceneNames.LevelSelection);
        LevelDefinition level = LevelLibrary.Shared.Get(number);
        // Cards are found by their number as text, formatted independently of the machine's
        // culture.
        string card = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(card, Text(host, card, "Number"));
        Assert.Equal(level.Name, Text(host, card, "Name"));
        Assert.Equal(ObjectiveText.Of(level), Text(host, card, "Goal"));
        Assert.Equal("", Text(host, card, "Record"));
    }

    [Fact]
    public void TheHarbourCardNamesItsTargetsAndItsGoal()
    {
        var (host, _) = SceneProbe.Open(SceneNames.LevelSelection);
        Assert.Equal("Harbour Front", Text(host, "5", "Name"));
        Assert.Equal("Destroy 8 targets or reach the pier", Text(host, "5", "Goal"));
    }

    [Fact]
    public void ALockedCardSaysWhichLevelOpensItAndAnOpenOneShowsNoLock()
    {
        // An unlock value of 3 opens level 3 and leaves 4 locked, so the two cards sit on either
        // side of the limit.
        var (host, _) = SceneProbe.Open(SceneNames.LevelSelection, p => p.SetInt(PreferenceKeys.Unlock, 3));
        Assert.False(host.Find("3").FindChild("Lock")!.ActiveSelf);
        SceneObject lockOf4 = host.Find("4").FindChild("Lock")!;
        Assert.True(lockOf4.ActiveSelf);
        Assert.Equal("Finish level 3 to open", lockOf4.FindChild("Opens")!.GetBehaviour<Label>()!.Text);
    }

    [Fact]
    public void ACardShowsTheBestTimeLeftAndKillsOfARecordsServiceWhereThereIsOne()
    {
        var (host, _) = TestHosts.Create(GameSceneList.Create());
        host.AddService(new Records());
        host.Boot(SceneNames.LevelSelection);
        host.Step();
        Assert.Equal("Best: 42 s left, 7 kills", Text(host, "2", "Record"));
        // One kill takes the singular, while level 4, for which the service returns null, keeps an
        // empty record.
        Assert.Equal("Best: 3 s left, 1 kill", Text(host, "3", "Record"));
        Assert.Equal("", Text(host, "4", "Record"));
    }

    [Fact]
    public void KeysReachTheCardsAndConfirmStartsTheFocusedLevel()
    {
        var (host, _) = SceneProbe.Open(SceneNames.LevelSelection, p => p.SetInt(PreferenceKeys.Unlock, 2));
        var focus = new MenuFocus();
        Assert.Equal("1", focus.Move(host, new Vector2(1, 0))!.Object.Name);
        Assert.Equal("2", focus.Move(host, new Vector2(1, 0))!.Object.Name);
        SceneObject below = focus.Move(host, new Vector2(0, 1))!.Object;
        // Below card 2 lies 7, so a row holds five cards. On a locked card the focus lands on its
        // Lock child, hence the check of the parent's name.
        Assert.Equal(("Lock", "7"), (below.Name, below.Parent!.Name));

        // A locked card takes the focus too; confirming it says what opens it and starts nothing.
        Assert.False(focus.Press(host) && host.Scene.HasPendingLoad);
        Assert.True(host.Find("LevelLockOk").ActiveSelf);
        host.Press("Ok");
        // Moving up from 7 returns to card 2, which is open, so confirming now loads the mission
        // with level 2 stored.
        focus.Move(host, new Vector2(0, -1));
        Assert.True(focus.Press(host));
        host.StepUntilScene(SceneNames.Mission, 120);
        Assert.Equal(2, host.Preferences.GetInt(PreferenceKeys.Levelno));
    }

    private sealed class Records : IFrameService, ILevelRecords
    {
        public void Tick(Host host)
        {
        }

        /// <summary>
        /// Holds records for model 0 only, and just for levels 2 and 3; other combinations give
        /// null, the case of no known record.
        /// </summary>
        public LevelRecord? Best(int level, int model) => model != 0 ? null : level switch
        {
            2 => new LevelRecord(42, 7),
            3 => new LevelRecord(3, 1),
            _ => null,
        };
    }
}
