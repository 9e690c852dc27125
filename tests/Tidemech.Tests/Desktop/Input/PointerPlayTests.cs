/*
 * Plays one left click through a ScriptedInput and checks two results together: which device the
 * input state names last, and whether the touch controls show.
 */
using System.Numerics;
using Raylib_cs;
using Tidemech.Desktop.Settings;
using Tidemech.Platform.Input;

namespace Tidemech.Tests.Desktop.Input;

/// <summary>When a press of the free pointer makes the pointer the player's device, and so brings up the touch controls.</summary>
public class PointerPlayTests
{
    /// <summary>
    /// The two results can differ. With the mode On, the controls show though the device stays
    /// Keyboard; with Off, the click still makes the pointer the device but the controls stay
    /// hidden.
    /// </summary>
    [Theory]
    [InlineData(TouchControlsMode.Auto, false, InputDevice.Pointer, true)]
    [InlineData(TouchControlsMode.Auto, true, InputDevice.Keyboard, false)]
    [InlineData(TouchControlsMode.On, true, InputDevice.Keyboard, true)]
    [InlineData(TouchControlsMode.Off, false, InputDevice.Pointer, false)]
    public void APressOnThePlayAreaIsPointerPlayUnlessTheGameWantsThePointer(TouchControlsMode mode, bool pointerWanted, InputDevice device, bool touchControls)
    {
        var run = new ScriptedInput(settings: new DesktopSettings { TouchControls = mode });
        run.Input.LastDevice = InputDevice.Keyboard;
        // These frames run with the pointer wanted, so each case changes to its own value from the
        // same known state before the click.
        run.Input.PointerWanted = true;
        run.Step(2);

        run.Input.PointerWanted = pointerWanted;
        run.Devices.MousePosition = new Vector2(900, 200);
        run.Devices.Mouse(MouseButton.Left);
        run.Step();
        run.Devices.Mouse(MouseButton.Left, down: false);
        run.Step();

        Assert.Equal((device, touchControls), (run.Input.LastDevice, run.Input.TouchControls));
    }
}
