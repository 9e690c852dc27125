namespace Tidemech.Content.Ui;

/// <summary>The game's controls as the help lists them: each action with its keyboard and mouse, and its gamepad, inputs.</summary>
public static class ControlsHelp
{
    public static readonly (string Action, string Keyboard, string Gamepad)[] Rows =
    {
        ("Walk / drive", "W A S D or arrow keys", "left stick"),
        ("Look and aim", "mouse", "right stick"),
        ("Fire", "left mouse button", "RT or A"),
        ("Fire at the last aim point", "T", "-"),
        ("Robot / dolphin", "Q or E", "Y"),
        ("Pause, back, close", "Esc", "B, Back or Start"),
        ("Menus", "arrows, Tab, Enter, mouse", "D-pad, A"),
        ("Options", "F10", "-"),
        ("Fullscreen / screenshot", "F11 or Alt+Enter / F12", "-"),
    };
}
