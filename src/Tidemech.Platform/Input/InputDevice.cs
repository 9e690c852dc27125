namespace Tidemech.Platform.Input;

/// <summary>What the player last played with: keys and mouse, the pointer alone (touch-style), or a gamepad.</summary>
public enum InputDevice
{
    Keyboard,
    Pointer,
    Gamepad,
}
