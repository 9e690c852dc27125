using Raylib_cs;

namespace Tidemech.Desktop.Input;

/// <summary>
/// One row of the action table: the action, its name as the player reads it, the named key the
/// game reads (see <see cref="Game.State.KeyNames"/>), and its default key, mouse button and
/// gamepad button (<see cref="KeyboardKey.Null"/>, <see cref="BoundMouseButton.None"/> and
/// <see cref="GamepadButton.Unknown"/> for none).
/// </summary>
public sealed record BindableAction(KeyAction Action, string Title, string Name, KeyboardKey Key, BoundMouseButton Mouse, GamepadButton Pad);
