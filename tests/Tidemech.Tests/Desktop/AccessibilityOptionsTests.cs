/*
 * Drives the options panel as a player would, by stepping rows, and checks the result in three
 * places: the row's text, the interface through which the value is read, and the settings file
 * loaded again. The panel gets a callback that saves to a file of the test's own, so a step must
 * reach the disk without a separate save. Other tests write the file by hand to check missing and
 * out-of-range values, and the last follows one title through the pages that show it.
 */
using Raylib_cs;
using Tidemech.Content.Ui;
using Tidemech.Desktop.Input;
using Tidemech.Desktop.Settings;
using Tidemech.Game.Mission;
using Tidemech.Platform.Diagnostics;

namespace Tidemech.Tests.Desktop;

/// <summary>The Accessibility rows of the options: the assists as one value the game reads, kept in the settings file, and titles that say whether an input is held or pressed.</summary>
public sealed class AccessibilityOptionsTests : IDisposable
{
    /// <summary>
    /// A new GUID for each instance keeps tests from reading one another's settings.
    /// </summary>
    private readonly string _path = Path.Combine(Path.GetTempPath(), "tidemech-assists-" + Guid.NewGuid().ToString("N") + ".json");
    private readonly Log _log = new();

    /// <summary>
    /// Delete does nothing when the file is absent, as after the titles test, which saves nothing.
    /// </summary>
    public void Dispose() => File.Delete(_path);

    [Fact]
    public void AssistRowsStepWithinTheirRangesReachTheGameAndAreKept()
    {
        var file = new DesktopSettingsFile(_path);
        var panel = new DesktopOptionsPanel(new DesktopSettings(), s => file.Save(s, _log));
        var assists = (IAssistOptions)panel;
        // Rows are looked up by title, so reordering them does not break the tests but renaming
        // one does.
        int speed = DesktopOptionsPanel.RowOf("Game speed");
        int damage = DesktopOptionsPanel.RowOf("Enemy damage");
        int timer = DesktopOptionsPanel.RowOf("Mission timer");
        Assert.Equal(("100%", "100%", "On"), (panel.ValueText(speed), panel.ValueText(damage), panel.ValueText(timer)));
        // With nothing changed the panel hands out the shared Off object itself, not just an equal
        // one.
        Assert.Same(AssistSettings.Off, assists.Assists);

        panel.Adjust(speed, +1);
        // Eight steps down are enough to reach the lower ends, 60 for speed and 50 for damage, and
        // the values must stop there.
        for (int i = 0; i < 8; i++)
        {
            panel.Adjust(speed, -1);
            panel.Adjust(damage, -1);
        }

        panel.Adjust(timer, +1);
        // The timer row and the setting run opposite ways: the row reads Off when TimerOff is
        // true.
        var expected = new AssistSettings { GameSpeedPercent = 60, EnemyDamagePercent = 50, TimerOff = true };
        Assert.Equal(("60%", "50%", "Off"), (panel.ValueText(speed), panel.ValueText(damage), panel.ValueText(timer)));
        Assert.Equal(expected, assists.Assists);
        // The settings come from the file here, so this holds only if the steps above were saved
        // as they were made.
        Assert.Equal(expected, file.Load(_log).Assists);
    }

    [Fact]
    public void ThePaletteRowGoesRoundThePalettesReachesTheHudAndIsKept()
    {
        var file = new DesktopSettingsFile(_path);
        var panel = new DesktopOptionsPanel(new DesktopSettings(), s => file.Save(s, _log));
        int row = DesktopOptionsPanel.RowOf("Colour palette");
        var seen = new List<string> { panel.ValueText(row) };
        // There are four palettes, so the fourth step is back at Default and the list holds five
        // texts.
        for (int i = 0; i < 4; i++)
        {
            panel.Adjust(row, +1);
            seen.Add(panel.ValueText(row));
        }

        Assert.Equal(new[] { "Default", "Protanopia friendly", "Deuteranopia friendly", "Tritanopia friendly", "Default" }, seen);
        // A step back from the first palette wraps to the last.
        panel.Adjust(row, -1);
        Assert.Equal(CuePalette.Tritanopia, ((ICueOptions)panel).Palette);
        Assert.Equal(CuePalette.Tritanopia, file.Load(_log).Palette);
    }

    [Fact]
    public void AimAssistAndCaptionsStartOffAndTurnOnForTheGameAndTheFile()
    {
        var file = new DesktopSettingsFile(_path);
        var panel = new DesktopOptionsPanel(new DesktopSettings(), s => file.Save(s, _log));
        int assist = DesktopOptionsPanel.RowOf("Aim assist");
        int captions = DesktopOptionsPanel.RowOf("Sound captions");
        Assert.Equal(("Off", "Off", false, false), (panel.ValueText(assist), panel.ValueText(captions), ((Tidemech.Platform.Input.IControlOptions)panel).AimAssist, ((ICueOptions)panel).Captions));
        panel.Adjust(assist, +1);
        panel.Adjust(captions, +1);
        Assert.Equal(("On", "On", true, true), (panel.ValueText(assist), panel.ValueText(captions), ((Tidemech.Platform.Input.IControlOptions)panel).AimAssist, ((ICueOptions)panel).Captions));
        DesktopSettings back = file.Load(_log);
        Assert.Equal((true, true), (back.AimAssist, back.Captions));
    }

    [Fact]
    public void HighContrastStartsOffAndTurnsOnForTheHudAndTheFile()
    {
        var file = new DesktopSettingsFile(_path);
        var panel = new DesktopOptionsPanel(new DesktopSettings(), s => file.Save(s, _log));
        int row = DesktopOptionsPanel.RowOf("High contrast HUD");
        Assert.Equal(("Off", false), (panel.ValueText(row), ((ICueOptions)panel).HighContrast));
        panel.Adjust(row, +1);
        Assert.Equal(("On", true), (panel.ValueText(row), ((ICueOptions)panel).HighContrast));
        Assert.True(file.Load(_log).HighContrastHud);

        // The file had the contrast on a moment ago. Writing it again without that key must give
        // the default, off, and not the earlier value.
        File.WriteAllText(_path, "{ \"MasterVolume\": 0.5 }");
        Assert.False(new DesktopSettingsFile(_path).Load(_log).HighContrastHud);
    }

    [Fact]
    public void AnOlderFileWithoutAssistsLoadsWithEveryAssistOff()
    {
        File.WriteAllText(_path, "{ \"MasterVolume\": 0.5, \"AimToggles\": true }");
        DesktopSettings loaded = new DesktopSettingsFile(_path).Load(_log);
        Assert.Equal((0.5f, true), (loaded.MasterVolume, loaded.AimToggles));
        Assert.False(loaded.Assists.AnyOn);

        // Values out of range are brought to the nearest end: speed 5 becomes 60 and damage 400
        // becomes 100. The file's keys differ from the names in AssistSettings, so renaming a
        // property must leave the keys alone.
        File.WriteAllText(_path, "{ \"GameSpeed\": 5, \"EnemyDamage\": 400, \"MissionTimerOff\": true }");
        Assert.Equal(new AssistSettings { GameSpeedPercent = 60, EnemyDamagePercent = 100, TimerOff = true }, new DesktopSettingsFile(_path).Load(_log).Assists);
    }

    [Theory]
    [InlineData(false, false, "Aim closer (hold)", "Map")]
    [InlineData(true, false, "Aim closer (toggle)", "Map")]
    [InlineData(false, true, "Aim closer (hold)", "Map (hold)")]
    public void AimAndMapTitlesFollowTheHoldOrToggleChoiceEverywhere(bool aimToggles, bool mapHeld, string aim, string map)
    {
        var panel = new DesktopOptionsPanel(new DesktopSettings(), _ => { });
        if (aimToggles)
        {
            // One step turns the row from its starting choice to the other: hold to toggle for
            // aiming, press to hold for the map below.
            panel.Adjust(DesktopOptionsPanel.RowOf("Aim closer"), +1);
        }

        if (mapHeld)
        {
            panel.Adjust(DesktopOptionsPanel.RowOf("Map"), +1);
        }

        var help = ControlsHelp.Rows(panel, panel).Select(r => r.Action).ToList();
        Assert.Contains(aim, help);
        Assert.Contains(map, help);
        // A row of the keys page has the index of its action in KeyBindings.Actions, so the two
        // orders must stay the same.
        Assert.Equal(aim, panel.KeysPage.RowName(KeyBindings.Actions.ToList().IndexOf(KeyAction.Aim)));
        Assert.Equal(map, panel.KeysPage.RowName(KeyBindings.Actions.ToList().IndexOf(KeyAction.Map)));
        // Left Shift belongs to Aim in fresh settings, so binding Fire to it is refused, and the
        // message must use the title as it now reads.
        Assert.False(panel.Keys.TryBind(KeyAction.Fire, KeyboardKey.LeftShift, out string refused));
        Assert.Equal($"Left Shift is already {aim}; choose another key.", refused);
    }
}
