/*
 * Checks the objective sentence at two levels. The first theory builds a small map in memory,
 * parses it and asks ObjectiveText for the sentence. The second opens the mission scene on a
 * stored level number and reads the labels there, so its expected strings follow the levels' own
 * data and must change with it.
 */
using Tidemech.Content.Levels;
using Tidemech.Content.Ui;
using Tidemech.Game.State;
using Tidemech.Platform.UI;

namespace Tidemech.Tests.Content.Ui;

/// <summary>The briefing and the banner say what completes the level, from its target count, what it holds and its goal.</summary>
[Collection("Statics")]
public class ObjectiveTextTests : IDisposable
{
    public ObjectiveTextTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    [Theory]
    [InlineData("S.S", 2, null, "Kill 2 soldiers")]
    [InlineData("S..", 1, null, "Kill 1 soldier")]
    [InlineData("T.T", 2, null, "Destroy 2 vehicles")]
    [InlineData("S.T", 2, null, "Destroy 2 targets")]
    [InlineData("STD", 2, "goal: reach the pier", "Destroy 2 targets or reach the pier")]
    [InlineData("S.D", 1, null, "Kill 1 soldier or reach the goal")]
    [InlineData("..D", 0, "goal: swim out to the beacon", "Swim out to the beacon")]
    public void TheObjectiveComesFromTheLevelsOwnData(string row, int targets, string? goal, string expected)
    {
        // The row must be three characters: after ".P" it makes a line five wide like its
        // neighbours, so "S.S" becomes ".PS.S". A null goal drops its header line altogether.
        string text = $"time: 60\ntargets: {targets}\nmessage: Go\n{(goal != null ? goal + "\n" : "")}map:\n.....\n.P{row}\n.....\n";
        Assert.Equal(expected, ObjectiveText.Of(LevelParser.Parse(text, "fixture.txt")));
    }

    [Theory]
    [InlineData(1, "Kill 3 soldiers")]
    [InlineData(2, "Destroy 4 targets")]
    [InlineData(5, "Destroy 8 targets or reach the pier")]
    [InlineData(15, "Destroy 20 targets or swim out to the beacon")]
    public void TheBriefingAndTheBannerSayItAndTheLevelsOwnMessageStays(int level, string objective)
    {
        var (host, _) = SceneProbe.Open(SceneNames.Mission, p => p.SetInt(PreferenceKeys.Levelno, level));
        Assert.Equal(objective, host.Find("Objective Text").GetBehaviour<Label>()!.Text);
        Assert.Equal(objective, host.Find("Mission Message").FindChild("Text")!.GetBehaviour<Label>()!.Text);
        // Compared with the library's text, so rewording a level's message does not break this
        // check.
        Assert.Equal(LevelLibrary.Shared.Get(level).Message, host.Find("Message").GetBehaviour<Label>()!.Text);
    }
}
