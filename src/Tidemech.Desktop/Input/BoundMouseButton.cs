namespace Tidemech.Desktop.Input;

/// <summary>A mouse button an action can be bound to, or none. Mouse bindings act while the cursor is captured for playing.</summary>
public enum BoundMouseButton
{
    None,
    Left,
    Right,
    Middle,
}
