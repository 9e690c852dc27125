using Tidemech.Desktop.Settings;

namespace Tidemech.Tests.Desktop.Settings;

/// <summary>A section with more rows than the panel shows scrolls: the focus is always shown, and no row is drawn over the help line.</summary>
public class OptionsPanelScrollTests
{
    private static DesktopOptionsPanel Open(OptionSection section)
    {
        var panel = new DesktopOptionsPanel(new DesktopSettings(), _ => { });
        panel.Open();
        while (panel.Section != section)
        {
            panel.NextSection(+1);
        }

        return panel;
    }

    public static TheoryData<OptionSection> Sections() => new(Enum.GetValues<OptionSection>().Where(s => DesktopOptionsPanel.Rows.Any(r => r.Section == s)));

    [Theory]
    [MemberData(nameof(Sections))]
    public void WalkingTheRowsKeepsTheFocusShownAndEveryShownRowAboveTheHelp(OptionSection section)
    {
        DesktopOptionsPanel panel = Open(section);
        float helpTop = DesktopOptionsPanel.RowBox(DesktopOptionsPanel.VisibleRows).Y;
        for (int step = 0; step < panel.SectionRows.Count + 2; step++)
        {
            panel.MoveFocus(+1);
            if (panel.FocusedRow != null)
            {
                Assert.InRange(panel.Focus, panel.FirstRow, panel.FirstRow + panel.ShownRows - 1);
            }

            Assert.True(panel.ShownRows <= DesktopOptionsPanel.VisibleRows);
            Assert.True(DesktopOptionsPanel.RowBox(panel.ShownRows - 1).Y + DesktopOptionsPanel.RowBox(0).Height <= helpTop);
        }
    }

    [Fact]
    public void TheAccessibilitySectionScrollsByKeysAndByClicksOnItsMoreLines()
    {
        DesktopOptionsPanel panel = Open(OptionSection.Accessibility);
        int rows = panel.SectionRows.Count;
        Assert.True(rows > DesktopOptionsPanel.VisibleRows, "the section fits; nothing to scroll");

        // Up from the tabs wraps to the close button, once more to the last row, which scrolls into view.
        panel.MoveFocus(-1);
        panel.MoveFocus(-1);
        Assert.Equal((rows - 1, rows - DesktopOptionsPanel.VisibleRows), (panel.Focus, panel.FirstRow));
        Assert.Equal("↑ " + panel.FirstRow + " more", panel.MoreAboveText);

        // A click on a shown row's plus acts on that row, not on the one in the same place unscrolled.
        int last = panel.SectionRows[rows - 1];
        string before = panel.ValueText(last);
        panel.Click(DesktopOptionsPanel.PlusBox(DesktopOptionsPanel.VisibleRows - 1).Center);
        Assert.Equal(last, panel.FocusedRow);
        Assert.NotEqual(before, panel.ValueText(last));

        while (panel.FirstRow > 0)
        {
            panel.Scroll(-1);
        }

        Assert.Equal("↓ " + (rows - DesktopOptionsPanel.VisibleRows) + " more", panel.MoreBelowText);
        panel.Scroll(+100);
        Assert.Equal(rows - DesktopOptionsPanel.VisibleRows, panel.FirstRow);
    }
}
