namespace Tidemech.Desktop.Settings;

/// <summary>How the game's window is shown.</summary>
public enum WindowMode
{
    Windowed,
    Fullscreen,
}
