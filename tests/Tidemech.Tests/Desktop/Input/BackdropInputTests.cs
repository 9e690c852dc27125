/*
 * Plays scripted key, mouse and pad input into a menu with one button and watches two fields:
 * _showing, which stands in for the backdrop, and _presses, which counts the button's clicks. The
 * input source reaches the first through its EndsBackdrop callback, which clears the field and
 * answers whether there was a backdrop to end. Input is noticed only as frames are stepped, so the
 * helpers step after the press and again after the release.
 */
using System.Numerics;
using Raylib_cs;
using Tidemech.Content.Ui;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Tests.Desktop.Input;

/// <summary>
/// The input that ends the attract run behind the main menu: any key, button, mouse movement or
/// stick ends it, and the menu does not act on that first input (its button is not pressed, by
/// the confirm key on the focused button, a click on it or the pad's A), though the next one acts.
/// </summary>
public sealed class BackdropInputTests
{
    private int _presses;
    private bool _showing;

    [Theory]
    [InlineData("enter")]
    [InlineData("click")]
    [InlineData("pad")]
    public void ThePressThatEndsTheBackdropIsNotActedOnAndTheNextOneIs(string how)
    {
        ScriptedInput input = MenuWithButton();
        input.Devices.Plug(0, "Xbox Wireless Controller");
        // Sent while _showing is still false, so that Tab moves the focus without being the input
        // that ends the backdrop.
        Give(input, KeyboardKey.Tab);
        _showing = true;

        Press(input, how);
        Assert.False(_showing);
        Assert.Equal(0, _presses);
        Assert.Equal(ScriptedInput.Menu, input.Host.Scene.CurrentName);

        Press(input, how);
        Assert.Equal(1, _presses);
    }

    [Theory]
    [InlineData("mouse", true)]
    [InlineData("stick", true)]
    [InlineData("key", true)]
    [InlineData("nothing", false)]
    public void AnyInputEndsTheBackdropAndNothingLeavesItPlaying(string how, bool ends)
    {
        ScriptedInput input = MenuWithButton();
        input.Devices.Plug(0, "Xbox Wireless Controller");
        // Frames pass with the pad at rest before the backdrop shows, so only the input chosen
        // below can end it.
        input.Step(2);
        _showing = true;
        // The "nothing" case matches no branch, so the frame below runs without input and the
        // backdrop must stay.
        switch (how)
        {
            case "mouse":
                input.Devices.MouseDelta = new Vector2(3, 0);
                break;
            case "stick":
                input.Devices.Tilt(0, GamepadAxis.LeftX, 0.8f);
                break;
            case "key":
                input.Devices.Key(KeyboardKey.Space);
                break;
        }

        input.Step();
        Assert.Equal(ends, input.Source.AnyInput);
        Assert.Equal(!ends, _showing);
        Assert.Equal(0, _presses);
    }

    private ScriptedInput MenuWithButton()
    {
        var input = new ScriptedInput(ScriptedInput.Menu, menu: scene =>
        {
            SceneObject canvas = UiKit.Canvas(scene, "Canvas", 0);
            UiKit.Button(canvas, "Go", "GO", UiAnchor.Center, Vector2.Zero, new Vector2(300, 100), () => _presses++);
        });
        input.Source.EndsBackdrop = () =>
        {
            // The old value is kept because the field is cleared before returning: the first call
            // after _showing is set answers true, and later ones false, which lets the second
            // press through to the button.
            bool was = _showing;
            _showing = false;
            return was;
        };
        return input;
    }

    private static void Press(ScriptedInput input, string how)
    {
        switch (how)
        {
            case "enter":
                Give(input, KeyboardKey.Enter);
                break;
            case "click":
                input.Devices.Mouse(MouseButton.Left);
                input.Step();
                input.Devices.Mouse(MouseButton.Left, down: false);
                // The first of these frames sees the release and the second has nothing held, so
                // the next press starts as a new one.
                input.Step(2);
                break;
            case "pad":
                input.Devices.Hold(0, GamepadButton.RightFaceDown);
                input.Step();
                input.Devices.Hold(0, GamepadButton.RightFaceDown, down: false);
                input.Step(2);
                break;
        }
    }

    private static void Give(ScriptedInput input, KeyboardKey key)
    {
        input.Devices.Key(key);
        input.Step();
        input.Devices.Key(key, down: false);
        input.Step(2);
    }
}
