using Tidemech.Game.State;
using Tidemech.Platform.Input;

namespace Tidemech.Content.Ui;

/// <summary>
/// The game's controls as the help lists them: each action with its keyboard and mouse inputs and
/// its gamepad inputs. The bindings are read from the front end's <see cref="IKeyLabels"/>, where
/// there is one, so the help names what the player chose (and the pad's buttons as the pad in use
/// names them); without one it names the defaults. An action whose input can be held or pressed
/// says how it works now, as the front end's <see cref="IControlOptions"/> have it (<see cref="ActionTitle"/>).
/// </summary>
public static class ControlsHelp
{
    public const int RowCount = 14;

    public static (string Action, string Keyboard, string Gamepad)[] Rows(IKeyLabels? keys, IControlOptions? controls = null) => new[]
    {
        ("Walk / drive", DriveKeys(keys) + " or arrow keys", "left stick"),
        ("Look and aim", "mouse or " + LookKeys(keys), "right stick"),
        ("Fire", KeysAndMouse(keys, KeyNames.Fire, "Space", "left mouse"), Pad(keys, KeyNames.Fire, "RT")),
        (ActionTitle(KeyNames.Aim, "Aim closer", controls), KeysAndMouse(keys, KeyNames.Aim, "Left Shift", "right mouse"), Pad(keys, KeyNames.Aim, "LT")),
        ("Fire at the last aim point", KeysAndMouse(keys, KeyNames.FireAtAimPoint, "T", null), Pad(keys, KeyNames.FireAtAimPoint, "RB")),
        ("Robot / dolphin", KeysAndMouse(keys, KeyNames.Transform, "Q", null), Pad(keys, KeyNames.Transform, "Y")),
        ("Swap shoulder", KeysAndMouse(keys, KeyNames.ShoulderSwap, "C", "middle mouse"), Pad(keys, KeyNames.ShoulderSwap, "R3")),
        (ActionTitle(KeyNames.Map, "Map", controls), KeysAndMouse(keys, KeyNames.Map, "M", null), Pad(keys, KeyNames.Map, "LB")),
        ("Pause", Or("Esc", KeysAndMouse(keys, KeyNames.Pause, "P", null)), Or(Pad(keys, KeyNames.Pause, "Start"), Pad(keys, KeyNames.Back, "B"))),
        ("Back, close a dialog", "Esc", Or(Pad(keys, KeyNames.Back, "B"), Pad(keys, KeyNames.PadBackButton, "Back"))),
        ("Menus", "arrows, Tab, Enter, mouse", "D-pad, " + Pad(keys, KeyNames.Confirm, "A")),
        ("Options (keys: Options > Keys)", "F10", "-"),
        ("Fullscreen", Or(KeysAndMouse(keys, KeyNames.Fullscreen, "F11", null), "Alt+Enter"), Pad(keys, KeyNames.Fullscreen, null)),
        ("Screenshot", KeysAndMouse(keys, KeyNames.Screenshot, "F12", null), Pad(keys, KeyNames.Screenshot, null)),
    };

    /// <summary>
    /// An action's title with how its input works now: aiming "(hold)" or "(toggle)", the map
    /// "(hold)" when it shows only while held; other actions as they are. Without options, the defaults.
    /// </summary>
    public static string ActionTitle(string keyName, string title, IControlOptions? controls) => keyName switch
    {
        KeyNames.Aim => controls?.AimToggles == true ? AimToggled : AimHeld,
        KeyNames.Map when controls?.MapHeld == true => MapHeldTitle,
        _ => title,
    };

    // Whole strings, so titles drawn every frame make none.
    private const string AimHeld = "Aim closer (hold)";
    private const string AimToggled = "Aim closer (toggle)";
    private const string MapHeldTitle = "Map (hold)";

    /// <summary>The four walk keys as bound, forward, left, back, right ("W A S D" by default).</summary>
    public static string DriveKeys(IKeyLabels? keys) =>
        $"{Key(keys, KeyNames.WalkForward, "W")} {Key(keys, KeyNames.WalkLeft, "A")} {Key(keys, KeyNames.WalkBack, "S")} {Key(keys, KeyNames.WalkRight, "D")}";

    /// <summary>The four look keys as bound, left, right, up, down ("J L I K" by default); unbound ones are left out.</summary>
    public static string LookKeys(IKeyLabels? keys) =>
        string.Join(" ", new[] { Key(keys, KeyNames.LookLeft, "J"), Key(keys, KeyNames.LookRight, "L"), Key(keys, KeyNames.LookUp, "I"), Key(keys, KeyNames.LookDown, "K") }.Where(k => k != "-"));

    /// <summary>The key bound to a named key, its default where no front end binds keys, or "-" where the front end binds none.</summary>
    public static string Key(IKeyLabels? keys, string name, string fallback) => keys == null ? fallback : keys.Label(name) ?? "-";

    /// <summary>The gamepad button bound to a named key, as <see cref="Key"/> does for keys.</summary>
    public static string Pad(IKeyLabels? keys, string name, string? fallback) => (keys == null ? fallback : keys.PadLabel(name)) ?? "-";

    /// <summary>A named key's key and mouse button, "Space or left mouse".</summary>
    public static string KeysAndMouse(IKeyLabels? keys, string name, string keyFallback, string? mouseFallback)
    {
        string? key = keys == null ? keyFallback : keys.Label(name);
        string? mouse = keys == null ? mouseFallback : keys.MouseLabel(name)?.ToLowerInvariant();
        return Or(key, mouse);
    }

    private static string Or(string? a, string? b) => (a == null || a == "-" ? b : b == null || b == "-" ? a : a + " or " + b) ?? "-";
}
