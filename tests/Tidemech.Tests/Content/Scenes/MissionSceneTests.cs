/*
 * Boots the real mission scene for a chosen level and model and checks its state before and after
 * the Start button is pressed. Start writes both choices to a preference store, boots and steps
 * twice; the tests then find objects by tag or name.
 */
using Tidemech.Content.Scenes;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Preferences;
using Tidemech.Tests.Game.Mission;

namespace Tidemech.Tests.Content.Scenes;

[Collection("Statics")]
public sealed class MissionSceneTests : MissionTestBase
{
    private static (Host Host, CapturingLogSink Log) Start(int level, int vehicle)
    {
        var prefs = new MemoryPreferenceStore();
        // Both values must be in the store before Boot, because the mission takes its level and
        // model from there.
        prefs.SetInt(PreferenceKeys.Levelno, level);
        prefs.SetInt(PreferenceKeys.Vehicle, vehicle);
        var (host, log) = TestHosts.Create(GameSceneList.Create(), prefs);
        host.Boot(SceneNames.Mission);
        host.Step(2);
        return (host, log);
    }

    [Theory]
    [InlineData(1, 0)]
    [InlineData(5, 1)]
    [InlineData(8, 2)]
    [InlineData(15, 0)]
    public void EveryLevelBuildsWithTheChosenModelAtTheStartPoint(int level, int vehicle)
    {
        var (host, log) = Start(level, vehicle);
        SceneObject player = host.Scene.FindWithTag(Tags.Player)!;
        SceneObject start = host.Scene.FindWithTag(Tags.PlayerPos)!;
        // Only X and Z are compared, to three decimals; the height is left open.
        Assert.Equal(start.Position.X, player.Position.X, 3);
        Assert.Equal(start.Position.Z, player.Position.Z, 3);
        // The world stands still until Start is pressed; the next test sees the scale go to 1.
        Assert.Equal(0f, host.Time.TimeScale);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
        Assert.NotNull(host.Scene.FindWithTag(Tags.MainCamera)!.GetBehaviour<RayCast>());
        Assert.True(player.ChildCount >= 5);
        Assert.Equal(Tags.RobotLower, player.GetChild(0).Tag);
        Assert.Equal(Tags.RobotUpper, player.GetChild(1).Tag);
    }

    [Fact]
    public void StartingTheLevelRunsTheTimerAndTheWorld()
    {
        var (host, log) = Start(3, 0);
        var handler = host.Scene.FindObjectOfType<LevelHandler>()!;
        Assert.True(host.Ui.PressButton(host.Scene.FindByName("Start")!.GetBehaviour<Tidemech.Platform.UI.Button>()!));
        host.StepSeconds(5);
        Assert.Equal(1f, host.Time.TimeScale);
        // LevelTime counts from 0, so level 3 is entry 2. The timer runs down: after 5 seconds
        // more than 4 must be gone, which leaves a second of slack.
        Assert.True(UImanager.leveltime < handler.LevelTime[2] - 4f);
        Assert.DoesNotContain(log.Lines, l => l.Level == LogLevel.Error);
    }
}
