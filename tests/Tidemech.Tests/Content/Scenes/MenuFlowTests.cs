/*
 * Walks the two ways through the menus with button presses: from the first scene to the mission,
 * and from the main menu through free roam to GamePlay and back. Each press is followed by a
 * bounded wait for the next scene, then mostly a step before its objects are used.
 */
using Tidemech.Content.Scenes;
using Tidemech.Game.Menus;
using Tidemech.Game.State;
using Tidemech.Platform.UI;

namespace Tidemech.Tests.Content.Scenes;

[Collection("Statics")]
public class MenuFlowTests : IDisposable
{
    /// <summary>
    /// The statics outlive a test, and xUnit makes a new instance per test, so resetting here and
    /// in Dispose gives each test a fresh start and leaves nothing for the next class.
    /// </summary>
    public MenuFlowTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    [Fact]
    public void FromTheFirstSceneThroughTheMenusIntoTheMission()
    {
        var (host, log) = TestHosts.Create(GameSceneList.Create());
        host.Boot();
        host.Step();
        Assert.Equal(SceneNames.Splash, host.Scene.CurrentName);

        host.StepUntilScene(SceneNames.LoadingSplash, 130);
        host.StepUntilScene(SceneNames.MainMenu, 40);
        host.Step();
        Assert.Equal(1000, host.Preferences.GetInt(PreferenceKeys.Earning));

        host.Press("Play");
        host.StepUntilScene(SceneNames.VehicleSelection, 2);
        host.Step();
        Assert.Equal("1000 $", host.Find("totalEarning").GetBehaviour<Label>()!.Text);
        // One press to the right moves from model 0 to model 1, which is the value the Vehicle
        // preference must hold at the end.
        host.Press("RighBtn");
        host.Press("Select");
        host.StepUntilScene(SceneNames.LevelSelection, 2);
        host.Step();

        // Locked on a fresh install: its overlay takes the click and says what opens it.
        host.Ui.Click(host.ButtonNamed("2").Box.Center);
        host.Step();
        Assert.Equal(SceneNames.LevelSelection, host.Scene.CurrentName);
        Assert.True(host.Find("LevelLockOk").ActiveSelf);
        host.Press("Ok");
        host.Press("1");
        host.StepUntilScene(SceneNames.Mission, 2);

        Assert.Equal(1, host.Preferences.GetInt(PreferenceKeys.Levelno));
        Assert.Equal(1, host.Preferences.GetInt(PreferenceKeys.Vehicle));
        Assert.DoesNotContain(log.Lines, l => l.Level == Tidemech.Platform.Diagnostics.LogLevel.Error);
    }

    [Fact]
    public void FromTheMainMenuAlongTheFreeRoamPathIntoGamePlay()
    {
        var (host, log) = SceneProbe.Open(SceneNames.MainMenu);
        host.Press("Free Roam");
        host.StepUntilScene(SceneNames.EnvironmentPicker, 2);
        host.Step();
        host.Press("Snow");
        host.StepUntilScene(SceneNames.FreeRoam, 2);
        host.Step();
        // A count of exactly 1 catches both a template that was not spawned and one spawned twice.
        Assert.Equal(1, host.Count("Snow Environment(Clone)"));
        Assert.Equal(1, host.Count("Vehicle 1(Clone)"));
        Assert.Equal("Snow", host.Scene.RenderSettings.Sky.Name);

        host.Press("Play");
        host.StepUntilScene(SceneNames.GamePlay, 2);
        host.Step();
        Assert.Equal(1, host.Count("Vehicle 1(Clone)"));

        host.Press("Menu");
        host.Step();
        host.Press("Main Menu");
        host.StepUntilScene(SceneNames.MainMenu, 2);
        Assert.DoesNotContain(log.Lines, l => l.Level == Tidemech.Platform.Diagnostics.LogLevel.Error);
    }
}
