/*
 * Drives the options panel without a window, through the calls that keys and pointer would make,
 * and reads back its section, focus, help and values. Focus is either on the tabs, on a row of the
 * current section or on the close button, and the same Step call means something different on tabs
 * and on rows. Rows are named by text through RowOf, which gives an index into the whole list,
 * while boxes and Focus count rows within the section shown. Changes reach the settings object at
 * once and go out through the save callback given to the constructor.
 */
using Tidemech.Desktop.Settings;
using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Desktop;

/// <summary>The options panel in sections: tabs for the sections with rows, one focus for keys and pointer, the focused row's help, the focus kept between openings.</summary>
public class OptionsPanelTests
{
    /// <summary>
    /// Records the master volume at each save, so a test can tell whether anything was saved by
    /// looking for an empty list; without a list the saves are dropped.
    /// </summary>
    private static DesktopOptionsPanel NewPanel(List<string>? saved = null) =>
        new(new DesktopSettings(), s => saved?.Add(s.MasterVolume.ToString(System.Globalization.CultureInfo.InvariantCulture)), new GameTime());

    [Fact]
    public void OnlySectionsWithRowsAreTabsAndEveryRowHasItsOwnNameAndAHelpLine()
    {
        DesktopOptionsPanel panel = NewPanel();
        Assert.Equal(new[] { OptionSection.Display, OptionSection.Graphics, OptionSection.Audio, OptionSection.Controls, OptionSection.Keys, OptionSection.Accessibility }, panel.Sections);
        // RowOf looks a row up by its name, so two rows sharing one would make that lookup
        // ambiguous.
        Assert.Equal(DesktopOptionsPanel.Rows.Count, DesktopOptionsPanel.Rows.Select(r => r.Name).Distinct().Count());
        for (int row = 0; row < DesktopOptionsPanel.Rows.Count; row++)
        {
            Assert.False(string.IsNullOrWhiteSpace(panel.Help(row)), DesktopOptionsPanel.Rows[row].Name);
        }
    }

    [Fact]
    public void TheAccessibilityRowsChangeWhatTheGameReadsAndAreKeptInTheSettingsFile()
    {
        string path = Path.Combine(Path.GetTempPath(), "tidemech-motion-" + Guid.NewGuid().ToString("N") + ".json");
        var file = new DesktopSettingsFile(path);
        var log = new Tidemech.Platform.Diagnostics.Log();
        var settings = new DesktopSettings();
        var panel = new DesktopOptionsPanel(settings, s => file.Save(s, log));
        var view = (Tidemech.Platform.Rendering.IViewOptions)panel;
        int shake = DesktopOptionsPanel.RowOf("Camera shake");
        int kick = DesktopOptionsPanel.RowOf("Camera kick on fire");
        Assert.Equal(("100%", "On", 1f, true), (panel.ValueText(shake), panel.ValueText(kick), view.ShakeScale, view.KickOnFire));
        // Shake already stands at 100%, so a step up must leave it at 1 and not go past the top of
        // its range.
        panel.Adjust(shake, +1);
        Assert.Equal(1f, view.ShakeScale);
        // Twelve steps down must end at exactly 0, which needs a step of at least a twelfth of the
        // range and a floor that absorbs any steps left over.
        for (int i = 0; i < 12; i++)
        {
            panel.Adjust(shake, -1);
        }

        panel.Adjust(kick, +1);
        panel.Adjust(DesktopOptionsPanel.RowOf("Reduce flashing"), +1);
        var controls = (Tidemech.Platform.Input.IControlOptions)panel;
        // The two rows start from opposite ends, Aim closer on Hold and Map on Toggle, so one step
        // on each turns both AimToggles and MapHeld to true.
        Assert.Equal(("Hold", "Toggle"), (panel.ValueText(DesktopOptionsPanel.RowOf("Aim closer")), panel.ValueText(DesktopOptionsPanel.RowOf("Map"))));
        panel.Adjust(DesktopOptionsPanel.RowOf("Aim closer"), +1);
        panel.Adjust(DesktopOptionsPanel.RowOf("Map"), +1);
        Assert.Equal((true, true), (controls.AimToggles, controls.MapHeld));
        Assert.Equal(("0%", "Off", 0f, false, true), (panel.ValueText(shake), panel.ValueText(kick), view.ShakeScale, view.KickOnFire, view.ReduceFlashing));
        try
        {
            // Nothing is saved explicitly here: the file was written by the panel's callback
            // during the Adjust calls, so loading it proves both the saving and the round trip.
            DesktopSettings back = file.Load(log);
            Assert.Equal((0f, false, true, true, true), (back.CameraShake, back.KickOnFire, back.ReduceFlashing, back.AimToggles, back.MapHeld));
        }
        finally
        {
            File.Delete(path);
        }
    }

    [Fact]
    public void TheHelpLineIsTheFocusedRowsAndMovesWithTheFocus()
    {
        DesktopOptionsPanel panel = NewPanel();
        panel.Open();
        // The panel opens on Display, so two moves pass Graphics and reach Audio with the focus
        // still on the tabs.
        panel.NextSection(+1);
        panel.NextSection(+1);
        Assert.Equal((OptionSection.Audio, DesktopOptionsPanel.TabsFocus), (panel.Section, panel.Focus));
        panel.MoveFocus(1);
        Assert.Equal(panel.Help(DesktopOptionsPanel.RowOf("Master volume")), panel.HelpText);
        panel.MoveFocus(1);
        Assert.Equal(panel.Help(DesktopOptionsPanel.RowOf("Music volume")), panel.HelpText);
        Assert.NotEqual(panel.Help(DesktopOptionsPanel.RowOf("Master volume")), panel.HelpText);

        // The quality row's help says what the preset it shows changes.
        panel.NextSection(-1);
        Assert.Equal(OptionSection.Graphics, panel.Section);
        // This step has to land on the Quality row, the first in Graphics. Had the focus gone back
        // to the tabs, it would have changed the section and the focus check below would fail.
        panel.Step(+1);
        Assert.Equal(0, panel.Focus);
        Assert.StartsWith(panel.Quality.Summary, panel.HelpText, StringComparison.Ordinal);
    }

    [Fact]
    public void ReopeningKeepsTheSectionAndTheRowAndNoStepIsTakenByOpening()
    {
        var saved = new List<string>();
        DesktopOptionsPanel panel = NewPanel(saved);
        panel.Open();
        panel.NextSection(+1);
        panel.NextSection(+1);
        // Confirm on the tabs goes into the section's first row, Master volume, so one move down
        // then gives Music volume.
        panel.Confirm();
        panel.MoveFocus(1);
        panel.Close();
        panel.Open();
        Assert.Equal((OptionSection.Audio, DesktopOptionsPanel.RowOf("Music volume")), (panel.Section, panel.FocusedRow));
        // Opening, moving between sections and rows, and closing must not call the save callback.
        Assert.Empty(saved);

        // A first opening rests on the tabs, where a step changes the section and no setting.
        DesktopOptionsPanel fresh = NewPanel(saved);
        fresh.Open();
        fresh.Step(+1);
        Assert.Equal((OptionSection.Graphics, DesktopOptionsPanel.TabsFocus), (fresh.Section, fresh.Focus));
        Assert.Empty(saved);
    }

    [Fact]
    public void ThePointerAndTheKeysMoveOneFocus()
    {
        DesktopOptionsPanel panel = NewPanel();
        panel.Open();
        // Box 2 is the third row of the section shown, here Display; moving up one from it by key
        // gives VSync, which shows that the keys carry on from where the pointer left the focus.
        panel.Hover(DesktopOptionsPanel.RowBox(2).Center);
        Assert.Equal(DesktopOptionsPanel.RowOf("FPS counter"), panel.FocusedRow);
        panel.MoveFocus(-1);
        Assert.Equal(DesktopOptionsPanel.RowOf("VSync"), panel.FocusedRow);
        panel.Hover(DesktopOptionsPanel.CloseBox.Center);
        Assert.Equal(panel.CloseFocus, panel.Focus);
        // Tab 3 is Controls, counting from 0 in the order of Sections. Hovering moves the focus to
        // the tabs, and the click below is what must show the section.
        panel.Hover(panel.TabBox(3).Center);
        Assert.Equal(DesktopOptionsPanel.TabsFocus, panel.Focus);

        // A click on a tab shows its section; a click on a row's plus steps it and takes the focus.
        panel.Click(panel.TabBox(3).Center);
        Assert.Equal(OptionSection.Controls, panel.Section);
        panel.Click(DesktopOptionsPanel.PlusBox(1).Center);
        Assert.Equal((DesktopOptionsPanel.RowOf("Invert mouse Y"), true), (panel.FocusedRow, panel.Settings.InvertY));
    }

    [Theory]
    [InlineData(-1, false)]
    [InlineData(+1, true)]
    public void ThePageRowOpensItsPageForwardAndOnAClickNotBackward(int direction, bool opens)
    {
        DesktopOptionsPanel panel = NewPanel();
        panel.Open();
        // Ends because Keys is one of the tabs: from Display it takes four moves forward.
        while (panel.Section != OptionSection.Keys)
        {
            panel.NextSection(+1);
        }

        panel.Confirm();
        Assert.Equal(DesktopOptionsPanel.RowOf("Keys and buttons"), panel.FocusedRow);
        panel.Step(direction);
        Assert.Equal(opens, panel.KeysOpen);
        if (!opens)
        {
            // The backward step has left the page closed, so this click alone accounts for it
            // being open.
            panel.Click(DesktopOptionsPanel.PageBox(0).Center);
            Assert.True(panel.KeysOpen);
        }
    }
}
