/*
 * Checks the mission text that LevelText types into a label, one character per 0.2 s of game time.
 * Open stores a level number, builds a scene with one label and one typer, and runs the first
 * frame, on which typing starts. The tests then count frames of 1/60 s, so 12 frames make one
 * character. The scheduler's pending count shows whether a typing chain is still alive.
 */
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Preferences;
using Tidemech.Platform.UI;

namespace Tidemech.Tests.Game.Mission;

public class LevelTextTests
{
    /// <summary>
    /// Twenty characters, so the full text takes 20 × 0.2 s = 4 s.
    /// </summary>
    private const string Text = "Take it to Drug shop";

    // One frame is run by WithScene: the component starts on it, and character k is due k × 0.2 s later.
    private static (Host Host, Label Label, LevelText Typer) Open(int? levelno, string initial = "")
    {
        var prefs = new MemoryPreferenceStore();
        // With null the preference stays unset, so the typer meets a store without a level number.
        if (levelno is int n)
        {
            prefs.SetInt(PreferenceKeys.Levelno, n);
        }

        var (host, _) = TestHosts.WithScene(scene =>
        {
            SceneObject obj = scene.CreateObject("Mission Text");
            Label label = obj.AddBehaviour<Label>();
            label.Text = initial;
            obj.AddBehaviour<LevelText>().missionText = label;
        }, prefs);
        return (host, host.Scene.FindObjectOfType<Label>()!, host.Scene.FindObjectOfType<LevelText>()!);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(30)]
    public void TypesOneCharacterEveryFifthOfASecondAndIsCompleteAfterFourSeconds(int levelno)
    {
        var (host, label, _) = Open(levelno);
        Assert.Equal("", label.Text);
        // 11 frames are 0.183 s, just short of the first character. The next frame reaches 0.2 s.
        host.Step(11);
        Assert.Equal("", label.Text);
        host.Step();
        Assert.Equal("T", label.Text);
        // 12 + 227 = 239 frames, one short of the 240 that make 4 s, so the final character is
        // still missing.
        host.Step(227); // 3.983 s after the start
        Assert.Equal(Text[..19], label.Text);
        host.Step(); // 4.0 s
        Assert.Equal(Text, label.Text);

        // Leaves room for one more 0.2 s tick, after which nothing may remain scheduled.
        host.StepSeconds(0.25);
        Assert.Equal(0, host.Scheduler.PendingCount);
        host.StepSeconds(2);
        Assert.Equal(Text, label.Text);
    }

    [Theory]
    [InlineData(31)]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(null)]
    public void LevelsWithoutATextTypeNothing(int? levelno)
    {
        var (host, label, _) = Open(levelno, "Go!");
        // Nothing is scheduled even right after the start, and the label keeps its text: a level
        // outside 1 to 30 does not clear it.
        Assert.Equal(0, host.Scheduler.PendingCount);
        host.StepSeconds(5);
        Assert.Equal("Go!", label.Text);
    }

    [Fact]
    public void TheLabelsOwnTextStaysInFront()
    {
        // Characters are appended to what the label holds, so a prefix set in the scene survives.
        var (host, label, _) = Open(1, "Mission: ");
        host.StepSeconds(4.0);
        Assert.Equal("Mission: " + Text, label.Text);
    }

    [Fact]
    public void TypingHaltsAtTimeScaleZeroAndResumesWithGameTime()
    {
        var (host, label, _) = Open(1);
        host.Step(60); // 1.0 s: five characters
        Assert.Equal("Take ", label.Text);
        host.Time.TimeScale = 0f;
        // Three seconds would bring fifteen more characters if typing ran on real time. Those
        // fifteen must come after the time scale is back at 1.
        host.StepSeconds(3);
        Assert.Equal("Take ", label.Text);
        host.Time.TimeScale = 1f;
        host.StepSeconds(3.0);
        Assert.Equal(Text, label.Text);
    }

    [Fact]
    public void ASecondStartContinuesWhereTheTypingWasWithoutClearing()
    {
        var (host, label, typer) = Open(1);
        host.Step(60);
        Assert.Equal("Take ", label.Text);
        // The position of five characters is kept, so the next one typed is the sixth, "i", and
        // not "T" again.
        typer.StartMissionMessage(0.2f, Text);
        host.StepSeconds(0.2);
        Assert.Equal("Take i", label.Text);
        host.StepSeconds(3.0);
        Assert.Equal(Text, label.Text);

        // The position is now 20, past the end of this five-character text, so nothing is typed
        // and no chain stays scheduled.
        typer.StartMissionMessage(0.1f, "short");
        host.StepSeconds(1);
        Assert.Equal(Text, label.Text);
        Assert.Equal(0, host.Scheduler.PendingCount);
    }

    [Fact]
    public void OnlyOneTypingChainRunsAfterRepeatedStarts()
    {
        var (host, label, typer) = Open(1);
        typer.StartMissionMessage(0.2f, Text);
        typer.MissionText();
        // 12 frames are one interval. Chains running side by side would each have added a
        // character by now.
        host.Step(12);
        Assert.Equal("T", label.Text);
    }

    [Fact]
    public void PlayLoadsGamePlay()
    {
        // The label is assigned while the scene is built, before the first frame starts the typer.
        // GamePlay can stay empty because only the scene name is checked, one step after Play asks
        // for the load.
        var scenes = new SceneList().Add("Text", scene => scene.CreateObject("t").AddBehaviour<LevelText>().missionText = scene.CreateObject("l").AddBehaviour<Label>())
            .Add(SceneNames.GamePlay, _ => { });
        var (host, _) = TestHosts.Create(scenes);
        host.Boot();
        host.Step();
        host.Scene.FindObjectOfType<LevelText>()!.Play();
        host.Step();
        Assert.Equal(SceneNames.GamePlay, host.Scene.CurrentName);
    }
}
