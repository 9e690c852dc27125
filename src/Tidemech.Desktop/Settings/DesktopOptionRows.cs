/*
 * Defines the options panel's rows as data: each entry holds a section, a name, a kind of change
 * and three functions that take the open panel. DesktopOptionsPanel picks the entries of one
 * section, asks the first function for the value text, calls the second with -1 or +1 to change
 * the setting, and asks the third for the help line. The change functions only write the setting;
 * the panel's Adjust then saves, except for a page row, which opens its page instead. The private
 * helpers below the table format values and keep stepped fractions on tenths.
 */
using System.Globalization;
using Tidemech.Content.Ui;
using Tidemech.Desktop.Rendering;
using Tidemech.Game.Mission;

namespace Tidemech.Desktop.Settings;

/// <summary>
/// Every row of the options panel, in the order shown within each section. A new option is one
/// entry here (a new section one more <see cref="OptionSection"/>): the panel draws, moves through,
/// changes, saves and explains each row from its entry.
/// </summary>
public static class DesktopOptionRows
{
    /// <summary>
    /// One press moves a volume, the mouse sensitivity or the camera shake by this much. It has to
    /// suit Snap, which rounds to tenths: with a step of 0.04, 0.5 would become 0.54 and be rounded
    /// straight back to 0.5, so the row would never move.
    /// </summary>
    private const float Step = 0.1f;

    /// <summary>
    /// The panel addresses a row by its place here, so its caches and text keys follow this order,
    /// and RowOf finds a row by its name. Toggles ignore the direction, so minus and plus do the
    /// same. Enum rows add the member count before the remainder because C# keeps a negative sign:
    /// with three modes, 0 - 1 + 3 gives 2. A new enum member needs that count raised. Ghost
    /// negates the value shown, not the stored one, so an unset choice becomes an explicit one.
    /// Value and help texts are cached until the panel's version or Keys.Version changes.
    /// </summary>
    public static IReadOnlyList<OptionRow> Table { get; } = new OptionRow[]
    {
        new(OptionSection.Display, "Display mode", OptionChange.Steps, p => FullscreenResolutions.Text(p.Settings),
            (p, d) => FullscreenResolutions.Choose(p.Settings, FullscreenResolutions.ChoiceOf(p.Settings) + d),
            _ => "A window, or the whole screen at the desktop's size or at a chosen resolution. F11 or Alt+Enter switches too."),
        new(OptionSection.Display, "VSync", OptionChange.Toggle, p => OnOff(p.Settings.Vsync), (p, _) => p.Settings.Vsync = !p.Settings.Vsync,
            _ => "On: each frame waits for the display's refresh, so the picture never tears. Off: as many frames as the machine draws."),
        new(OptionSection.Display, "FPS counter", OptionChange.Toggle, p => OnOff(p.Settings.ShowFps), (p, _) => p.Settings.ShowFps = !p.Settings.ShowFps,
            _ => "Shows how many frames a second are drawn, in the top-left corner."),
        new(OptionSection.Graphics, "Quality", OptionChange.Steps, QualityText, (p, d) => p.Settings.Quality = QualityProfiles.Step(p.Settings.Quality, d),
            p => p.Quality.Summary + ". " + QualityProfiles.Purpose(p.Settings.Quality)),
        new(OptionSection.Graphics, "Field of view", OptionChange.Steps, p => p.Settings.FieldOfView.ToString("0", CultureInfo.InvariantCulture) + "°",
            (p, d) => p.Settings.FieldOfView += d * 5f,
            _ => "How wide the view of a mission is, 60° to 100° (70° unless changed); aiming narrows it from there."),
        new(OptionSection.Graphics, "Ghost", OptionChange.Toggle, p => OnOff(p.GhostOn), (p, _) => p.Settings.Ghost = !p.GhostOn,
            _ => "On (from your first completed level, unless you change it): in a mission you have completed, your best run of it with this model races you as a see-through robot, and a plate under the targets panel shows how far ahead (BEST +1) or behind (BEST -2) you are."),
        new(OptionSection.Audio, "Master volume", OptionChange.Steps, p => Percent(p.Settings.MasterVolume), (p, d) => p.Settings.MasterVolume = Snap(p.Settings.MasterVolume + d * Step),
            _ => "Everything the game plays."),
        new(OptionSection.Audio, "Music volume", OptionChange.Steps, p => Percent(p.Settings.MusicVolume), (p, d) => p.Settings.MusicVolume = Snap(p.Settings.MusicVolume + d * Step),
            _ => "The music of the menus and the missions."),
        new(OptionSection.Audio, "Effects volume", OptionChange.Steps, p => Percent(p.Settings.EffectsVolume), (p, d) => p.Settings.EffectsVolume = Snap(p.Settings.EffectsVolume + d * Step),
            _ => "Shots, blasts, engines, water and the buttons' clicks."),
        new(OptionSection.Controls, "Mouse sensitivity", OptionChange.Steps, p => p.Settings.MouseSensitivity.ToString("0.0", CultureInfo.InvariantCulture) + "x",
            (p, d) => p.Settings.MouseSensitivity = Snap(p.Settings.MouseSensitivity + d * Step),
            _ => "How fast the mouse, the look keys and the right stick turn the view."),
        new(OptionSection.Controls, "Invert mouse Y", OptionChange.Toggle, p => OnOff(p.Settings.InvertY), (p, _) => p.Settings.InvertY = !p.Settings.InvertY,
            _ => "On: pushing the mouse or the stick forward looks down."),
        new(OptionSection.Controls, "Touch controls", OptionChange.Steps, p => p.Settings.TouchControls.ToString(),
            (p, d) => p.Settings.TouchControls = (TouchControlsMode)(((int)p.Settings.TouchControls + d + 3) % 3),
            _ => "The on-screen stick and FIRE button. Auto: while you play with the pointer. On: always. Off: never."),
        new(OptionSection.Controls, "Gamepad buttons", OptionChange.Steps, PadGlyphsText,
            (p, d) => p.ChoosePadGlyphs((PadGlyphs)(((int)p.Settings.PadGlyphs + d + 4) % 4)),
            _ => "How the gamepad's buttons are named. Auto: as the connected pad's maker names them. Or A B X Y (Xbox), Cross Circle Square Triangle (PlayStation), B A Y X (Nintendo)."),
        new(OptionSection.Keys, "Keys and buttons", OptionChange.Page, _ => "Change…", (p, _) => p.OpenKeysPage(),
            _ => "The key, mouse button and gamepad button of every action: walk, look, fire, aim, map, pause and the rest."),
        new(OptionSection.Accessibility, "UI scale", OptionChange.Steps, p => UiScaleChoice.Text(p.Settings.UiScale, p.WindowWidth, p.WindowHeight),
            (p, d) => p.Settings.UiScale = UiScaleChoice.Step(p.Settings.UiScale, d, p.WindowWidth, p.WindowHeight),
            _ => "How large the menus, the HUD and every text are, 75% to 200%. Auto: as large as the window needs for text to read easily."),
        new(OptionSection.Accessibility, "Camera shake", OptionChange.Steps, p => Percent(p.Settings.CameraShake), (p, d) => p.Settings.CameraShake = Snap(p.Settings.CameraShake + d * Step),
            _ => "How much the view shakes when the robot is hit, 0% to 100%; 0% turns the shake off."),
        new(OptionSection.Accessibility, "Camera kick on fire", OptionChange.Toggle, p => OnOff(p.Settings.KickOnFire), (p, _) => p.Settings.KickOnFire = !p.Settings.KickOnFire,
            _ => "On: the view jolts up a little with each shot. Off: it holds still."),
        new(OptionSection.Accessibility, "Reduce flashing", OptionChange.Toggle, p => OnOff(p.Settings.ReduceFlashing), (p, _) => p.Settings.ReduceFlashing = !p.Settings.ReduceFlashing,
            _ => "On: muzzle flashes and blasts glow dimmer, and no more than three bright flashes come in a second."),
        new(OptionSection.Accessibility, "Aim closer", OptionChange.Toggle, p => p.Settings.AimToggles ? "Toggle" : "Hold", (p, _) => p.Settings.AimToggles = !p.Settings.AimToggles,
            _ => "Hold: the closer aiming view lasts while its key or button is held. Toggle: one press starts it, the next ends it."),
        new(OptionSection.Accessibility, "Map", OptionChange.Toggle, p => p.Settings.MapHeld ? "Hold" : "Toggle", (p, _) => p.Settings.MapHeld = !p.Settings.MapHeld,
            _ => "Toggle: one press shows the map, the next hides it. Hold: the map shows while its key or button is held."),
        new(OptionSection.Accessibility, "Aim assist", OptionChange.Toggle, p => OnOff(p.Settings.AimAssist), (p, _) => p.Settings.AimAssist = !p.Settings.AimAssist,
            _ => "On: the look slows while the crosshair lies on a soldier, a target vehicle or the goal, so it is easier to stay on them."),
        new(OptionSection.Accessibility, "Colour palette", OptionChange.Steps, p => PaletteText(p.Settings.Palette),
            (p, d) => p.Settings.Palette = (CuePalette)(((int)p.Settings.Palette + d + 4) % 4),
            _ => "The colours of the crosshair's states, the objective marks and the low-armour warning: the game's own, or a set that stays apart with protanopia, deuteranopia or tritanopia. Shapes and words tell the states too."),
        new(OptionSection.Accessibility, "High contrast HUD", OptionChange.Toggle, p => OnOff(p.Settings.HighContrastHud), (p, _) => p.Settings.HighContrastHud = !p.Settings.HighContrastHud,
            _ => "On: the plates behind the HUD's texts turn solid and dark, their texts pure white, and the objective marks get a dark outline."),
        new(OptionSection.Accessibility, "Sound captions", OptionChange.Toggle, p => OnOff(p.Settings.Captions), (p, _) => p.Settings.Captions = !p.Settings.Captions,
            _ => "On: short captions such as [gunfire, left] or [alarm: low armour] name the sounds that matter, at the screen's edge toward them."),
        new(OptionSection.Accessibility, "Game speed", OptionChange.Steps, p => Whole(p.Settings.GameSpeed), (p, d) => p.Settings.GameSpeed += d * AssistSettings.Step,
            _ => "An assist: how fast a mission runs, 60% to 100%. Below 100% the level-complete dialog says \"assist on\"."),
        new(OptionSection.Accessibility, "Enemy damage", OptionChange.Steps, p => Whole(p.Settings.EnemyDamage), (p, d) => p.Settings.EnemyDamage += d * AssistSettings.Step,
            _ => "An assist: how much armour an enemy hit takes, 50% to 100%. Below 100% the level-complete dialog says \"assist on\"."),
        new(OptionSection.Accessibility, "Mission timer", OptionChange.Toggle, p => OnOff(!p.Settings.MissionTimerOff), (p, _) => p.Settings.MissionTimerOff = !p.Settings.MissionTimerOff,
            _ => "An assist when Off: the timer stands still and time never runs out; the level-complete dialog then says \"assist on\"."),
    };

    /// <summary>
    /// For Auto the brackets show the preset that Quality resolves from the renderer's name, so the
    /// player sees what is drawn with now. Setting RendererName raises the panel's version, which
    /// makes the cached text be built again. Another choice shows just its enum name.
    /// </summary>
    private static string QualityText(DesktopOptionsPanel p) =>
        p.Settings.Quality == QualityPreset.Auto ? "Auto (" + p.Quality.Preset + ")" : p.Settings.Quality.ToString();

    /// <summary>
    /// Auto adds the pad family that the key bindings report as detected, while a fixed choice
    /// shows its enum name, such as "PlayStation". The detected family isn't a setting, so this
    /// text relies on Keys.Version, the other half of the panel's cache stamp, to be remade.
    /// </summary>
    private static string PadGlyphsText(DesktopOptionsPanel p) =>
        p.Settings.PadGlyphs == PadGlyphs.Auto ? "Auto (" + p.Keys.DetectedFamily + ")" : p.Settings.PadGlyphs.ToString();

    /// <summary>
    /// The enum member's name goes on screen as it is written, followed by " friendly", so renaming
    /// a member changes what the player reads. Default stands alone because it is the game's own
    /// set of colours.
    /// </summary>
    private static string PaletteText(CuePalette palette) => palette == CuePalette.Default ? "Default" : palette + " friendly";

    /// <summary>
    /// Takes the state the player should read, which may be the reverse of the stored flag: the
    /// mission timer row passes !MissionTimerOff, so a stored true shows "Off".
    /// </summary>
    private static string OnOff(bool on) => on ? "On" : "Off";

    /// <summary>
    /// Rounds to the nearest tenth, so that repeated steps don't gather float error: adding 0.1f
    /// ten times from zero gives slightly more than 1. A value off the grid joins it at its first
    /// step: 0.34 + 0.1 = 0.44, times 10 is 4.4, rounded 4, giving 0.4. It only rounds and sets no
    /// lower or upper limit.
    /// </summary>
    private static float Snap(float v) => MathF.Round(v * 10f) / 10f;

    /// <summary>
    /// For settings stored as whole percents, the game speed and the enemy damage: 60 gives "60%".
    /// A fraction belongs in Percent, which multiplies by 100 first.
    /// </summary>
    private static string Whole(int percent) => percent.ToString(CultureInfo.InvariantCulture) + "%";

    /// <summary>
    /// For settings stored as fractions, where 1 is 100%: 0.7 gives "70%". It rounds before the
    /// cast because a cast to int cuts off the decimals, and a product a hair under 70 would
    /// otherwise read 69%.
    /// </summary>
    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";
}
