namespace Tidemech.Desktop.Input;

/// <summary>
/// The player's actions whose key, mouse button and gamepad button can be chosen. The first six
/// keep the names the settings file has always stored their keys under (the walk actions are
/// Forward, Back, Left and Right there), so an older file keeps its keys.
/// </summary>
public enum KeyAction
{
    Forward,
    Back,
    Left,
    Right,
    Transform,
    FireAtAimPoint,
    LookLeft,
    LookRight,
    LookUp,
    LookDown,
    Fire,
    Aim,
    ShoulderSwap,
    Map,
    Pause,
    Screenshot,
    Fullscreen,
}
