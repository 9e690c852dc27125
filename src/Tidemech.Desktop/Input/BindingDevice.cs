namespace Tidemech.Desktop.Input;

/// <summary>The three inputs each action has a binding on, in the order the keys page shows them.</summary>
public enum BindingDevice
{
    Keyboard,
    Mouse,
    Gamepad,
}
