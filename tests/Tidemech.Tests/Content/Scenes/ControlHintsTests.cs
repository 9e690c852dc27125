/*
 * Checks when the on-screen touch controls are drawn and what the fire and transform buttons say
 * when they are not. The first two tests set the input device and touch flag on a running mission
 * and read the HUD's captions, sizes and colours after a step. The last two call the underlying
 * rules directly, without a host: one turns the setting and last device into the touch flag, the
 * other decides whether play captures the pointer.
 */
using Tidemech.Desktop.Input;
using Tidemech.Desktop.Settings;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.Rendering;
using Tidemech.Platform.UI;

namespace Tidemech.Tests.Content.Scenes;

/// <summary>
/// The touch controls show only while they are the player's to use; otherwise the fire and
/// transform buttons name their keys, or their pad buttons once a pad was used, and still work.
/// </summary>
[Collection("Statics")]
public class ControlHintsTests : IDisposable
{
    public ControlHintsTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// The touch flag outranks the device: the last row uses the keyboard with touch on and still
    /// expects plain captions and a visible stick. With touch off, the device picks between key and
    /// pad names.
    /// </summary>
    [Theory]
    [InlineData(InputDevice.Keyboard, false, "FIRE  LMB", "DOLPHIN  Q", false)]
    [InlineData(InputDevice.Gamepad, false, "FIRE  RT", "DOLPHIN  Y", false)]
    [InlineData(InputDevice.Pointer, true, "FIRE", "DOLPHIN", true)]
    [InlineData(InputDevice.Keyboard, true, "FIRE", "DOLPHIN", true)]
    public void TheHudShowsTouchControlsOrKeyHints(InputDevice device, bool touch, string fire, string dolphin, bool joystickShown)
    {
        // Past the first start's tutorials: while one shows, the fire key does not fire through it.
        var (host, _) = SceneProbe.Open(SceneNames.Mission, p =>
        {
            p.SetInt(PreferenceKeys.Levelno, 1);
            p.SetInt(PreferenceKeys.Onetimetutorial, 1);
        });
        host.Input.LastDevice = device;
        host.Input.TouchControls = touch;
        host.Press("Start");
        host.Step(2);
        Assert.Equal(fire, host.ButtonNamed("Fire Button").Caption);
        Assert.Equal(dolphin, host.ButtonNamed("Dolphin Button").Caption);
        // Visibility is judged by the panel's alpha, not by ActiveSelf, so the stick counts as
        // hidden when it is fully transparent.
        Assert.Equal(joystickShown, host.Find("Joystick").GetBehaviour<Panel>()!.Color.A > 0f);
        Assert.Equal(joystickShown, host.Find("Knob").GetBehaviour<Panel>()!.Color.A > 0f);
        // The fire button is also drawn larger for touch: over 100 high with touch controls, at
        // most 100 as a key hint.
        Assert.Equal(joystickShown, host.ButtonNamed("Fire Button").Size.Y > 100f);

        // The keys still reach the buttons, whichever way they are drawn.
        int before = host.ButtonNamed("Fire Button").PressCount;
        host.InputSource = new KeyTaps().Tap(KeyNames.Fire);
        host.Step(2);
        // Exactly one more press, so a single tap must not fire twice.
        Assert.Equal(before + 1, host.ButtonNamed("Fire Button").PressCount);
    }

    [Fact]
    public void SwitchingBackToTouchPutsTheTouchControlsBackAsBuilt()
    {
        var (host, _) = SceneProbe.Open(SceneNames.Mission, p => p.SetInt(PreferenceKeys.Levelno, 1));
        host.Input.TouchControls = true;
        host.Step();
        Button fire = host.ButtonNamed("Fire Button");
        // Taken while touch is on, as the reference for the round trip. Tuples compare by value,
        // so a change in any one of the four parts fails the check below.
        var built = (fire.Offset, fire.Size, fire.FontSize, fire.Caption);
        Rgba stick = host.Find("Joystick").GetBehaviour<Panel>()!.Color;
        host.Input.TouchControls = false;
        host.Step();
        host.Input.TouchControls = true;
        host.Step();
        Assert.Equal(built, (fire.Offset, fire.Size, fire.FontSize, fire.Caption));
        Assert.Equal(stick, host.Find("Joystick").GetBehaviour<Panel>()!.Color);
    }

    /// <summary>
    /// Auto shows the controls for the pointer and hides them for keyboard and pad. On and Off
    /// ignore the device, which is why each is paired with one that Auto would treat the other way.
    /// </summary>
    [Theory]
    [InlineData(TouchControlsMode.Auto, InputDevice.Pointer, true)]
    [InlineData(TouchControlsMode.Auto, InputDevice.Keyboard, false)]
    [InlineData(TouchControlsMode.Auto, InputDevice.Gamepad, false)]
    [InlineData(TouchControlsMode.On, InputDevice.Gamepad, true)]
    [InlineData(TouchControlsMode.Off, InputDevice.Pointer, false)]
    public void TouchControlsFollowTheSettingAndTheLastInput(TouchControlsMode mode, InputDevice last, bool shown)
    {
        Assert.Equal(shown, RaylibInputSource.TouchControlsShown(mode, last));
    }

    /// <summary>
    /// Without touch controls play captures the pointer. With them it stays free, unless the right
    /// button is held.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(true, true, true)]
    public void WithTouchControlsInUseThePointerStaysFreeInPlay(bool touch, bool rightHeld, bool captured)
    {
        Assert.Equal(captured, CaptureRule.Wants(playScene: true, 1f, blocked: false, focused: true, rightHeld, touch));
    }
}
