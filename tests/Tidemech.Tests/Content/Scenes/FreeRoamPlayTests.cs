/*
 * Plays both free-roam scenes, by a scripted run from the main menu and by tests of traffic,
 * pause, text box and joystick. The scripted run is built frame by frame, with CentreOf finding
 * where to click by opening each scene in a host of its own. It is then turned into a recording
 * and replayed, and frame numbers noted while scripting tell the loop when to check what. The
 * other tests open a scene directly through SceneProbe.
 */
using System.Numerics;
using Tidemech.Content.Scenes;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;

namespace Tidemech.Tests.Content.Scenes;

/// <summary>
/// Both free-roam scenes play: a recorded run goes from the main menu into the scene, drives the
/// placed vehicle with the mission's move input, pauses with the back key and leaves for the main
/// menu from the pause dialog.
/// </summary>
[Collection("Statics")]
public class FreeRoamPlayTests : IDisposable
{
    private const float Step = 1f / 60f;

    public FreeRoamPlayTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    [Theory]
    [InlineData(SceneNames.FreeRoam, "Sunset", false)]
    [InlineData(SceneNames.FreeRoam, "Snow", false)]
    [InlineData(SceneNames.GamePlay, "Snow", true)]
    public void ARecordedRunDrivesTheVehicleAndLeavesByTheBackKey(string scene, string environment, bool onToTheFreeDrive)
    {
        var script = new FrameScript();
        script.Idle(3).Click(CentreOf(SceneNames.MainMenu, "Free Roam")).Idle(3);
        script.Click(CentreOf(SceneNames.EnvironmentPicker, environment)).Idle(3);
        if (onToTheFreeDrive)
        {
            // From the first free-roam scene, confirm leads on to the second, which is where this
            // row expects to drive.
            script.Tap(KeyNames.Confirm).Idle(3);
        }

        // Count is the number of frames scripted so far, and so the index of the next one. Adding
        // or removing script steps moves these marks along with them.
        int driveFrom = script.Count;
        script.Hold(120, new Vector2(0, 1), "w");
        int driveTo = script.Count;
        script.Idle(2).Tap(KeyNames.Back).Idle(2);
        int paused = script.Count;
        // The 30 idle frames keep the game paused beyond the check made 20 frames after the pause
        // mark.
        script.Idle(30).Click(CentreOf(scene, "Main Menu")).Idle(3);
        // Goes through text and back, so the replay runs on what a saved recording would hold.
        InputRecording recording = InputRecording.Parse(script.ToRecording().ToString(), "free roam run");

        var (host, log) = TestHosts.Create(GameSceneList.Create());
        var replay = new ReplayInputSource(recording);
        host.InputSource = replay;
        host.Boot(SceneNames.MainMenu);
        Vector3 start = default;
        float farthest = 0f;
        float? pausedAt = null;
        while (!replay.IsFinished)
        {
            // Read before the frame runs, because running it moves the replay on.
            int frame = replay.FrameIndex;
            host.RunFrame(replay.NextDelta);
            SceneObject? vehicle = host.Scene.FindWithTag(Tags.Player);
            if (frame == driveFrom)
            {
                Assert.Equal(scene, host.Scene.CurrentName);
                Assert.NotNull(vehicle);
                // Distances are measured from where the vehicle stands after its first driven
                // frame.
                start = vehicle!.Position;
            }
            else if (frame > driveFrom && frame <= driveTo + 2 && vehicle != null)
            {
                // Keeps the greatest straight-line distance from the start, not the length of the
                // way driven, so a vehicle circling on the spot would not pass.
                farthest = MathF.Max(farthest, Vector3.Distance(start, vehicle.Position));
            }
            else if (frame == paused && vehicle != null)
            {
                Assert.True(host.Find("Pause Dialog").ActiveSelf, "The back key did not open the pause dialog.");
                Assert.Equal(0f, host.Time.TimeScale);
                pausedAt = vehicle.Position.Z;
            }
            else if (frame == paused + 20 && pausedAt is float z)
            {
                // Twenty frames into the pause the vehicle must not have moved at all, hence no
                // tolerance.
                Assert.Equal(z, host.Scene.FindWithTag(Tags.Player)!.Position.Z);
            }
        }

        // Gives the change of scene after the last click time to finish.
        host.Step(2);
        Assert.True(farthest >= 20f, $"The vehicle moved {farthest} units.");
        Assert.Equal(SceneNames.MainMenu, host.Scene.CurrentName);
        // The run leaves from a paused game, so this shows that time does not stay frozen in the
        // menu.
        Assert.Equal(1f, host.Time.TimeScale);
        Assert.DoesNotContain(log.Lines, l => l.Level >= Tidemech.Platform.Diagnostics.LogLevel.Warning);
    }

    [Theory]
    [InlineData(SceneNames.FreeRoam)]
    [InlineData(SceneNames.GamePlay)]
    public void TrafficDrivesWhileTimeRunsAndTheCameraFollowsTheVehicle(string scene)
    {
        var (host, _) = SceneProbe.Open(scene, p => p.SetInt(PreferenceKeys.Levelskin, 1));
        host.Step();
        SceneObject car = host.Find("Traffic Car 1");
        SceneObject camera = host.Scene.FindWithTag(Tags.MainCamera)!;
        SceneObject vehicle = host.Scene.FindWithTag(Tags.Player)!;
        Vector3 before = car.Position;
        host.StepSeconds(1);
        Assert.True(Vector3.Distance(before, car.Position) > 5f, "Traffic did not move.");
        // A range on both sides: the camera must neither be left behind nor run into the vehicle.
        Assert.InRange(Vector3.Distance(camera.Position, vehicle.Position), 4f, 15f);

        host.Press("Menu");
        host.Step();
        // Taken again after the pause has set in, so movement from before it does not count.
        before = car.Position;
        host.StepSeconds(1);
        Assert.Equal(before, car.Position);
        host.Press("Resume");
        host.Step();
        Assert.Equal(1f, host.Time.TimeScale);
        Assert.False(host.Find("Pause Dialog").ActiveSelf);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void TheMissionTextBoxShowsOnlyOnceItHasText(int level, bool shown)
    {
        var (host, _) = SceneProbe.Open(SceneNames.FreeRoam, p => p.SetInt(PreferenceKeys.Levelno, level));
        host.StepSeconds(1);
        // The box is in the scene in both cases; its alpha tells whether it shows.
        Assert.Equal(shown, host.Find("Mission Text").GetBehaviour<Tidemech.Platform.UI.Panel>()!.Color.A > 0f);
    }

    [Theory]
    [InlineData(SceneNames.FreeRoam)]
    [InlineData(SceneNames.GamePlay)]
    public void WithTouchControlsTheJoystickDrivesTheVehicle(string scene)
    {
        var (host, _) = SceneProbe.Open(scene, p => p.SetInt(PreferenceKeys.Levelskin, 2));
        host.Input.TouchControls = true;
        host.Step();
        Assert.True(host.Find("Joystick").GetBehaviour<Tidemech.Platform.UI.Panel>()!.Color.A > 0f);
        Vector2 centre = host.Find("Joystick").GetBehaviour<Tidemech.Platform.UI.Panel>()!.Box.Center;
        SceneObject vehicle = host.Scene.FindWithTag("Player")!;
        Vector3 start = vehicle.Position;
        // From a centre of (100, 500) the finger slides to (100, 420) and stays there, holding the
        // stick over for the whole two seconds.
        host.InputSource = new JoystickDrag(centre, centre + new Vector2(0, -80));
        host.StepSeconds(2);
        Assert.True(Vector3.Distance(start, vehicle.Position) > 20f, $"The vehicle moved {Vector3.Distance(start, vehicle.Position)} units.");
    }

    /// <summary>A finger that goes down on a point and slides to another, then stays there.</summary>
    private sealed class JoystickDrag(Vector2 from, Vector2 to) : IInputSource
    {
        private int _frame;

        public void Poll(Host host, InputState input)
        {
            input.TouchControls = true;
            input.PointerHeld = true;
            // The press is reported on the first poll only, while the pointer is still at its
            // starting point; had it already moved, the press would not land on the joystick's
            // centre.
            input.PointerPressed = _frame == 0;
            input.PointerPosition = _frame == 0 ? from : to;
            _frame++;
        }
    }

    /// <summary>
    /// Finds a button's position in a throwaway host. The scripted run calls this before creating
    /// its own host, so the two never overlap.
    /// </summary>
    private static Vector2 CentreOf(string scene, string button)
    {
        var (host, _) = SceneProbe.Open(scene);
        host.Find(button).SetActive(true);
        // Turns on every ancestor as well, since a button such as the pause dialog's Main Menu
        // sits inside an object that is closed when the scene opens.
        for (SceneObject? o = host.Find(button); o != null; o = o.Parent)
        {
            o.SetActive(true);
        }

        return host.ButtonNamed(button).Box.Center;
    }
}
