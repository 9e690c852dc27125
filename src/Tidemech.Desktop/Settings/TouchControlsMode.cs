namespace Tidemech.Desktop.Settings;

/// <summary>When the on-screen touch controls show: while the pointer is the player's last input, always, or never.</summary>
public enum TouchControlsMode
{
    Auto,
    On,
    Off,
}
