/*
 * Checks which pad the input source listens to and what it reports when pads arrive or leave. Each
 * source test plugs, holds or tilts through the scripted devices and then steps the host, since
 * the source notices changes only when a frame runs. Notices and pause reasons are taken from the
 * source, and taking one empties it, so the order of the Take calls matters. The last fact drives
 * FocusPause by itself, without a host.
 */
using Raylib_cs;
using Tidemech.Desktop.Hosting;
using Tidemech.Desktop.Input;
using Tidemech.Game.State;
using Tidemech.Platform.Input;

namespace Tidemech.Tests.Desktop.Input;

/// <summary>Any connected pad drives the game, the last one used leads, and pads that come and go are told about.</summary>
public class PadsComeAndGoTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(3)]
    public void APadInAnySlotDrivesTheGame(int slot)
    {
        var run = new ScriptedInput();
        run.Devices.Plug(slot, "Xbox Controller");
        run.Step();
        run.Devices.Hold(slot, GamepadButton.RightTrigger2);
        // Stick up is -1 on LeftY while Move.Y is positive for forward, so the sign is turned on
        // the way: -1 in, above 0.9 out.
        run.Devices.Tilt(slot, GamepadAxis.LeftY, -1f);
        run.Step();

        Assert.True(run.Input.IsKeyHeld(KeyNames.Fire));
        Assert.True(run.Input.Move.Y > 0.9f);
        Assert.Equal(InputDevice.Gamepad, run.Input.LastDevice);
    }

    [Fact]
    public void TheLastPadUsedIsTheOneInUse()
    {
        var run = new ScriptedInput();
        run.Devices.Plug(0, "Xbox Controller");
        run.Devices.Plug(2, "PS5 Controller");
        run.Step();
        // Both pads arrived in the same frame and neither has been touched, so the one in slot 0
        // leads.
        Assert.Equal(0, run.Source.ActivePad);

        run.Devices.Hold(2, GamepadButton.RightFaceUp);
        run.Step();
        Assert.Equal(2, run.Source.ActivePad);
        Assert.True(run.Input.IsKeyHeld(KeyNames.Transform));

        // The pad left aside no longer steers while the one in use is still.
        run.Devices.Hold(2, GamepadButton.RightFaceUp, false);
        // A tilt of 0.1 is too small to count as use, so slot 2 keeps the lead; the full tilt
        // further down takes it.
        run.Devices.Tilt(0, GamepadAxis.LeftX, 0.1f);
        run.Step();
        Assert.Equal(2, run.Source.ActivePad);
        Assert.False(run.Input.IsKeyHeld(KeyNames.Transform));

        run.Devices.Tilt(0, GamepadAxis.LeftX, 1f);
        run.Step();
        Assert.Equal(0, run.Source.ActivePad);
        Assert.True(run.Input.Move.X > 0.9f);
    }

    [Fact]
    public void AConnectedPadIsNamedInANotice()
    {
        var run = new ScriptedInput();
        Assert.Null(run.Source.TakeNotice());
        run.Devices.Plug(1, "Sony DualSense");
        run.Step();
        Assert.Equal("Gamepad connected: Sony DualSense", run.Source.TakeNotice());
        run.Step();
        // The notice was handed over by the call before, and a pad that merely stays connected
        // raises no new one.
        Assert.Null(run.Source.TakeNotice());
    }

    /// <summary>
    /// The pause needs both a play scene and running time. With a time scale of 0, or in the menu,
    /// the loss is still told in a notice but gives no pause reason.
    /// </summary>
    [Theory]
    [InlineData(ScriptedInput.Play, 1f, true)]
    [InlineData(ScriptedInput.Play, 0f, false)]
    [InlineData(ScriptedInput.Menu, 1f, false)]
    public void UnpluggingThePadInUseMidPlayPausesAndSaysWhy(string scene, float timeScale, bool pauses)
    {
        var run = new ScriptedInput(scene);
        run.Devices.Plug(0, "Xbox Controller");
        run.Step();
        run.Devices.Hold(0, GamepadButton.RightTrigger2);
        run.Step();
        Assert.Equal(InputDevice.Gamepad, run.Input.LastDevice);
        // Throws away the notice of the connection, so that the one read after the unplugging can
        // only be about that.
        run.Source.TakeNotice();
        run.Host.Time.TimeScale = timeScale;

        run.Devices.Unplug(0);
        run.Step();

        Assert.Equal(pauses ? "The gamepad (Xbox Controller) was disconnected." : null, run.Source.TakePauseReason());
        // A second take gives null, so one lost pad cannot pause the game twice.
        Assert.Null(run.Source.TakePauseReason());
        Assert.Equal("Gamepad disconnected: Xbox Controller", run.Source.TakeNotice());
        Assert.Equal(InputDevice.Keyboard, run.Input.LastDevice);
        Assert.False(run.Input.IsKeyHeld(KeyNames.Fire));
        // -1 stands for no pad in use, here because the only one is gone.
        Assert.Equal(-1, run.Source.ActivePad);
    }

    [Fact]
    public void UnpluggingAPadNotInUseIsOnlyTold()
    {
        var run = new ScriptedInput();
        run.Devices.Plug(0, "Xbox Controller");
        run.Devices.Plug(1, "Xbox Wireless Controller");
        run.Step();
        // This press makes slot 1 the pad in use, which leaves slot 0 connected but idle when it
        // is pulled out.
        run.Devices.Hold(1, GamepadButton.RightFaceDown);
        run.Step();
        run.Source.TakeNotice();

        run.Devices.Unplug(0);
        run.Step();

        Assert.Null(run.Source.TakePauseReason());
        Assert.Equal("Gamepad disconnected: Xbox Controller", run.Source.TakeNotice());
        Assert.Equal((1, InputDevice.Gamepad), (run.Source.ActivePad, run.Input.LastDevice));
    }

    [Fact]
    public void ThePauseForALostPadShowsWhyAndEndsOnAPressLikeTheBackgroundPause()
    {
        var pause = new FocusPause();
        pause.PauseFor("The gamepad (Xbox Controller) was disconnected.");
        // With no press reported, the pause set by PauseFor holds even though the first argument
        // is false.
        pause.Update(false, () => false);
        Assert.True(pause.Paused);
        Assert.Equal("The gamepad (Xbox Controller) was disconnected.", pause.Reason);

        pause.Update(false, () => true);
        Assert.False(pause.Paused);
        Assert.Null(pause.Reason);

        // A pause that Update starts by itself has no reason, and the text of the earlier one must
        // not come back with it.
        pause.Update(true, () => false);
        Assert.True(pause.Paused);
        Assert.Null(pause.Reason);
    }
}
