using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Rig;

/// <summary>
/// Clicks on-screen buttons as a player at the pointer does: over the button's centre, pressed in
/// one frame and released in the next. The autoplayer works the menus and dialogs with it, and so
/// do the tests.
/// </summary>
public sealed class MenuClicker
{
    private readonly List<Button> _buttons = new();
    private Button? _pressed;

    /// <summary>The button pressed in the last frame and not yet released, if any.</summary>
    public Button? Pressed => _pressed;

    /// <summary>Presses the button in this frame's input; the next <see cref="Release"/> lets go of it.</summary>
    public void Press(InputState input, Button button)
    {
        _pressed = button;
        input.PointerPosition = button.Box.Center;
        input.PointerPressed = true;
        input.PointerHeld = true;
    }

    /// <summary>Releases the pressed button in this frame's input; false when no button is pressed.</summary>
    public bool Release(InputState input)
    {
        if (_pressed == null)
        {
            return false;
        }

        input.PointerPosition = _pressed.Box.Center;
        input.PointerReleased = true;
        input.PointerHeld = false;
        _pressed = null;
        return true;
    }

    /// <summary>The first pressable button bound to "Type.Method" in the scene, or null.</summary>
    public Button? Bound(Host host, string binding)
    {
        host.Scene.FindObjectsOfType(_buttons);
        foreach (Button b in _buttons)
        {
            if (b.CanPress && b.BindingName == binding)
            {
                return b;
            }
        }

        return null;
    }
}
