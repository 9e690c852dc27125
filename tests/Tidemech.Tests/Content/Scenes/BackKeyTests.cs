/*
 * Drives the back key through the main menu, the selection screens, the mission and the pause
 * dialogs, and checks which dialog or scene is left. Each test opens a scene with SceneProbe,
 * reaches a state by pressing named buttons, then calls Back, which taps the key and steps the
 * host. Dialogs are judged by their ActiveSelf flag and pausing by the time scale, 0 when frozen
 * and 1 when running. Game statics are reset around each test because they outlive a host.
 */
using Tidemech.Content.Ui;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Shell;
using Tidemech.Platform.UI;

namespace Tidemech.Tests.Content.Scenes;

/// <summary>
/// The back key (Escape, a gamepad's B or back) closes the topmost dialog first, then goes back
/// one screen; on the main menu it asks whether to quit, and it never quits by itself.
/// </summary>
[Collection("Statics")]
public class BackKeyTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test case, so this runs before each theory row as well,
    /// and Dispose after it.
    /// </summary>
    public BackKeyTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// The first column is the button pressed beforehand, or null for none; the second is the
    /// dialog left open. With \"Quit\" the quit dialog is already up, so back closes it rather than
    /// opening it again.
    /// </summary>
    [Theory]
    [InlineData(null, "QuitDialog")]
    [InlineData("Settings", null)]
    [InlineData("Controls", null)]
    [InlineData("Quit", null)]
    public void OnTheMainMenuTheTopmostDialogClosesElseTheQuitDialogOpens(string? opened, string? expectedOpen)
    {
        var (host, _) = SceneProbe.Open(SceneNames.MainMenu);
        if (opened != null)
        {
            host.Press(opened);
        }

        Back(host);
        string[] dialogs = { "SettingDialog", "ControlDia", "QuitDialog" };
        foreach (string dialog in dialogs)
        {
            // All three dialogs are compared, so a wrong one opening fails too. When expectedOpen
            // is null no name matches and each must be hidden.
            Assert.Equal(dialog == expectedOpen, host.Find(dialog).ActiveSelf);
        }

        // A quit could be requested on the host or on its shell, so both flags are checked.
        Assert.False(host.QuitRequested);
        Assert.False(((RecordingShell)host.Shell).QuitRequested);
    }

    [Fact]
    public void RepeatedBackOnTheMainMenuTogglesTheQuitDialogAndNeverQuits()
    {
        var (host, _) = SceneProbe.Open(SceneNames.MainMenu);
        for (int i = 0; i < 5; i++)
        {
            Back(host);
            // Even presses find the dialog closed and open it, odd ones close it: open at 0,
            // closed at 1, and open again at 4, the last.
            Assert.Equal(i % 2 == 0, host.Find("QuitDialog").ActiveSelf);
        }

        Assert.False(host.QuitRequested);
        Assert.Equal(SceneNames.MainMenu, host.Scene.CurrentName);
    }

    [Theory]
    [InlineData(SceneNames.VehicleSelection, SceneNames.MainMenu)]
    [InlineData(SceneNames.EnvironmentPicker, SceneNames.MainMenu)]
    public void OnAScreenWithoutADialogBackGoesBackOneScreen(string scene, string back)
    {
        var (host, _) = SceneProbe.Open(scene);
        Back(host);
        host.StepUntilScene(back, 3);
    }

    [Fact]
    public void InTheMissionBackPausesAndBackAgainResumes()
    {
        var (host, _) = SceneProbe.Open(SceneNames.Mission, p => p.SetInt(PreferenceKeys.Levelno, 1));
        host.Press("Start");
        host.Step();
        Back(host);
        Assert.True(host.Find("Pause Dialog").ActiveSelf);
        Assert.Equal(0f, host.Time.TimeScale);
        Back(host);
        Assert.False(host.Find("Pause Dialog").ActiveSelf);
        Assert.Equal(1f, host.Time.TimeScale);
    }

    [Fact]
    public void AfterAMissionEndsBackLeavesForTheMainMenu()
    {
        var (host, _) = SceneProbe.Open(SceneNames.Mission, p => p.SetInt(PreferenceKeys.Levelno, 1));
        host.Press("Start");
        host.Step();
        // Ends the mission by calling the failure handler directly, which spares the test from
        // playing the level until it is lost.
        host.Scene.FindObjectOfType<Tidemech.Game.Mission.UImanager>()!.LevelFailed();
        host.Step();
        Back(host);
        host.StepUntilScene(SceneNames.MainMenu, 120);
    }

    [Fact]
    public void TheControlsDialogMarksTheStoredChoiceListsTheControlsAndClosesOnAClickOutside()
    {
        // A stored 2 must put the mark on Tilt, and further down choosing Steering must store 0.
        // Starting from a value other than 0 shows that the mark comes from the preference.
        var (host, _) = SceneProbe.Open(SceneNames.MainMenu, p => p.SetInt(PreferenceKeys.VehicleController, 2));
        host.Press("Controls");
        host.Step();
        Assert.Equal(ChoiceMarks.Mark + "TILT", host.ButtonNamed("Tilt").Caption);
        Assert.Equal("STEERING", host.ButtonNamed("Steering").Caption);
        Assert.Contains(host.Scene.FindObjectsOfType<Label>(), l => l.Text == "Space or left mouse");
        Assert.Contains(host.Scene.FindObjectsOfType<Label>(), l => l.Text == "GAMEPAD");

        // Inside the box but on no button: nothing happens.
        Assert.Null(host.Ui.Click(host.Find("ControlDia Box").GetBehaviour<Panel>()!.Box.Center));
        Assert.True(host.Find("ControlDia").ActiveSelf);
        // A point near the screen's corner, outside the dialog's box. Closing this way must leave
        // the stored choice at 2, as the check after it shows.
        host.Ui.Click(new System.Numerics.Vector2(20, 20));
        Assert.False(host.Find("ControlDia").ActiveSelf);
        Assert.Equal(2, host.Preferences.GetInt(PreferenceKeys.VehicleController));

        host.Press("Controls");
        host.Press("Steering");
        host.Step();
        Assert.Equal(0, host.Preferences.GetInt(PreferenceKeys.VehicleController));
        Assert.Equal(ChoiceMarks.Mark + "STEERING", host.ButtonNamed("Steering").Caption);
        Assert.Equal("TILT", host.ButtonNamed("Tilt").Caption);
        host.Press("Controls Close");
        Assert.False(host.Find("ControlDia").ActiveSelf);
    }

    [Theory]
    [InlineData(SceneNames.Mission, "Pause Button")]
    [InlineData(SceneNames.FreeRoam, "Menu")]
    [InlineData(SceneNames.GamePlay, "Menu")]
    public void TheControlsHelpOverAPauseDialogListsTheControlsAndClosesBackToTheFrozenPause(string scene, string pauseButton)
    {
        var (host, _) = SceneProbe.Open(scene, p => p.SetInt(PreferenceKeys.Levelno, 1));
        // The mission opens behind a start dialog, so it has to be started before its pause button
        // is used. The other two scenes go straight to their menu button.
        if (scene == SceneNames.Mission)
        {
            host.Press("Start");
            host.StepSeconds(1);
        }

        host.Press(pauseButton);
        // Read once the game is paused and compared again after two seconds of steps, to prove
        // that the level clock stands still under the help.
        float timer = Tidemech.Game.Mission.UImanager.leveltime;
        host.Press("Controls");
        host.Step();
        SceneObject help = host.Find("Controls Help");
        Assert.True(help.ActiveSelf);
        // The help lies over the pause dialog and must block its buttons; otherwise the game could
        // resume with the help still open.
        Assert.False(host.CanPress("Resume"));
        // The label must be active in the hierarchy, because the same text could also sit in a
        // hidden dialog.
        Assert.Contains(host.Scene.FindObjectsOfType<Label>(), l => l.Text == "Space or left mouse" && l.Object.ActiveInHierarchy);
        Assert.Contains(host.Scene.FindObjectsOfType<Label>(), l => l.Text == "right stick" && l.Object.ActiveInHierarchy);
        host.StepSeconds(2);
        Assert.Equal(0f, host.Time.TimeScale);
        Assert.Equal(timer, Tidemech.Game.Mission.UImanager.leveltime);

        Back(host);
        Assert.False(help.ActiveSelf);
        // One press closes one layer: the help goes, the pause dialog stays and time remains
        // frozen.
        Assert.True(host.Find("Pause Dialog").ActiveSelf);
        Assert.Equal(0f, host.Time.TimeScale);

        // The help is reopened twice to cover its other ways out, a click outside the box and its
        // close button. Both must also return to the pause dialog.
        host.Press("Controls");
        host.Ui.Click(new System.Numerics.Vector2(20, 20));
        Assert.False(help.ActiveSelf);
        host.Press("Controls");
        host.Press("Controls Close");
        Assert.False(help.ActiveSelf);
        Assert.True(host.Find("Pause Dialog").ActiveSelf);

        Back(host);
        Assert.False(host.Find("Pause Dialog").ActiveSelf);
        Assert.Equal(1f, host.Time.TimeScale);
    }

    /// <summary>
    /// Taps the back key once and runs two frames, so callers can check the outcome straight away.
    /// A new KeyTaps replaces the host's input source on each call, so repeated calls are separate
    /// presses.
    /// </summary>
    private static void Back(Host host)
    {
        host.InputSource = new KeyTaps().Tap(KeyNames.Back);
        host.Step(2);
    }
}
