using Tidemech.Game.State;
using Tidemech.Platform.Input;

namespace Tidemech.Content.Ui;

/// <summary>
/// The game's controls as the help lists them: each action with its keyboard and mouse, and its
/// gamepad, inputs. The rebindable keys are read from the front end's <see cref="IKeyLabels"/>,
/// where there is one, so the help names the keys the player chose.
/// </summary>
public static class ControlsHelp
{
    public const int RowCount = 9;

    public static (string Action, string Keyboard, string Gamepad)[] Rows(IKeyLabels? keys) => new[]
    {
        ("Walk / drive", DriveKeys(keys) + " or arrow keys", "left stick"),
        ("Look and aim", "mouse", "right stick"),
        ("Fire", "left mouse button", "RT"),
        ("Fire at the last aim point", Key(keys, KeyNames.FireAtAimPoint, "T"), "-"),
        ("Robot / dolphin", Key(keys, KeyNames.Transform, "Q"), "Y"),
        ("Pause, back, close", "Esc (pause: P)", "B, Back (pause: Start)"),
        ("Menus", "arrows, Tab, Enter, mouse", "D-pad, A"),
        ("Options (keys: Options > Keys)", "F10", "-"),
        ("Fullscreen / screenshot", "F11 or Alt+Enter / F12", "-"),
    };

    /// <summary>The four walk keys as bound, forward, left, back, right ("W A S D" by default).</summary>
    public static string DriveKeys(IKeyLabels? keys) =>
        $"{Key(keys, KeyNames.WalkForward, "W")} {Key(keys, KeyNames.WalkLeft, "A")} {Key(keys, KeyNames.WalkBack, "S")} {Key(keys, KeyNames.WalkRight, "D")}";

    /// <summary>The key bound to a named key, or its default where no front end binds keys.</summary>
    public static string Key(IKeyLabels? keys, string name, string fallback) => keys?.Label(name) ?? fallback;
}
