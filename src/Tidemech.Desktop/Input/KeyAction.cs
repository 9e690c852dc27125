namespace Tidemech.Desktop.Input;

/// <summary>The game's actions whose keyboard key the player can choose.</summary>
public enum KeyAction
{
    Forward,
    Back,
    Left,
    Right,
    Transform,
    FireAtAimPoint,
}
