/*
 * Opens the mission scene at level 1, sets the input in use on the host, runs one frame and reads
 * the two tutorial labels back. Statics are reset in both the constructor and Dispose, because
 * xUnit builds a new instance for each case and static state would otherwise carry over between
 * them.
 */
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.UI;

namespace Tidemech.Tests.Content.Ui;

/// <summary>The first mission's tutorials name the controls the player has: the touch controls only while they show.</summary>
[Collection("Statics")]
public class TutorialHintsTests : IDisposable
{
    public TutorialHintsTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    [Theory]
    [InlineData(false, InputDevice.Keyboard, "W A S D or the arrow keys\nwalk the robot.", "Move the mouse to aim.\nThe left button fires.")]
    [InlineData(false, InputDevice.Gamepad, "Push the left stick\nto walk the robot.", "Right stick to aim.\nRT fires.")]
    [InlineData(true, InputDevice.Pointer, "Drag the stick\nto walk the robot.", "Drag here to look and aim.\nFIRE shoots.")]
    public void TheTutorialsFollowTheInputInUse(bool touch, InputDevice device, string walk, string look)
    {
        var (host, _) = SceneProbe.Open(SceneNames.Mission, p => p.SetInt(PreferenceKeys.Levelno, 1));
        // Set after the scene is open and before the step, so the hints must take up the new input
        // within that single frame.
        host.Input.TouchControls = touch;
        host.Input.LastDevice = device;
        host.Step();
        Assert.True(host.Find("Joystick Tutorial").ActiveSelf);
        Assert.Equal(walk, Text(host, "Joystick Tutorial"));
        Assert.Equal(look, Text(host, "Track Tutorial"));
    }

    private static string Text(Host host, string tutorial) => host.Find(tutorial).FindChild("Text")!.GetBehaviour<Label>()!.Text;
}
