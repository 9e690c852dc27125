/*
 * Checks how a UI scale travels from the settings file, through the options panel's row, to the
 * scale the panel reports. A stored 0 means Auto, which is worked out from the window size the
 * panel was last told of; other values are fixed percentages from 75 to 200. The stepping, zoom
 * and Auto rules are checked by table, while the panel and file tests work on a real settings
 * object.
 */
using Tidemech.Desktop.Settings;
using Tidemech.Platform.Diagnostics;

namespace Tidemech.Tests.Desktop.Settings;

/// <summary>The UI scale setting: Auto by the window's size, steps of 25 % within 75–200 %, kept in the settings file.</summary>
public sealed class UiScaleSettingTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("tidemech-uiscale-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Theory]
    [InlineData(1280, 720, 125)]
    [InlineData(1920, 1080, 100)]
    [InlineData(2560, 1440, 100)]
    [InlineData(1600, 900, 100)]
    [InlineData(1280, 1024, 125)]
    [InlineData(960, 540, 150)]
    [InlineData(640, 360, 200)]
    public void AutoMakesBodyTextAtLeastEighteenPixelsFromAHundredPercentUp(int width, int height, int percent)
    {
        Assert.Equal(percent, UiScaleChoice.AutoPercent(width, height));
        // The fit is the smaller of the two ratios to 1280×720, so 1280×1024 counts as 1 and needs
        // 125 just as 1280×720 does. At 640×360 it is 0.5 and the scale stops at its 200 cap, so
        // the check below accepts 200 whatever the pixels come to.
        float fit = MathF.Min(width / 1280f, height / 720f);
        float bodyPixels = UiScaleChoice.BodyTextSize * fit * percent / 100f;
        Assert.True(bodyPixels >= 18f || percent == 200, $"{bodyPixels} px");
    }

    [Theory]
    [InlineData(0, +1, 150)]
    [InlineData(0, -1, 100)]
    [InlineData(150, +1, 175)]
    [InlineData(200, +1, 200)]
    [InlineData(100, -1, 75)]
    [InlineData(75, -1, 0)]
    public void TheRowStepsByAQuarterAndBelowTheLeastComesAuto(int from, int direction, int to)
    {
        // A step off Auto starts from what Auto picks at 1280×720, which is 125: up gives 150,
        // down gives 100.
        Assert.Equal(to, UiScaleChoice.Step(from, direction, 1280, 720));
    }

    [Fact]
    public void TheRowShowsAutoWithWhatItChoseAndChangingItSaves()
    {
        var settings = new DesktopSettings();
        int saves = 0;
        var panel = new DesktopOptionsPanel(settings, _ => saves++);
        panel.SeeWindow(1280, 720);
        int row = DesktopOptionsPanel.RowOf("UI scale");
        Assert.Equal(OptionSection.Accessibility, DesktopOptionsPanel.Rows[row].Section);
        Assert.Equal(("Auto (125%)", 1.25f), (panel.ValueText(row), panel.UiScale));

        panel.SeeWindow(1920, 1080);
        Assert.Equal(("Auto (100%)", 1f), (panel.ValueText(row), panel.UiScale));

        // Auto stands at 100 % for this window, so one step up stores a fixed 125 and saves once;
        // the two SeeWindow calls saved nothing.
        panel.Adjust(row, +1);
        Assert.Equal(("125%", 1.25f, 125, 1), (panel.ValueText(row), panel.UiScale, settings.UiScale, saves));
    }

    /// <summary>
    /// Positive values are pulled into range (20 becomes 75, 900 becomes 200), but a missing key or
    /// a negative number reads as Auto.
    /// </summary>
    [Theory]
    [InlineData("{\"InvertY\": true}", 0)]
    [InlineData("{\"UiScale\": 150}", 150)]
    [InlineData("{\"UiScale\": 20}", 75)]
    [InlineData("{\"UiScale\": 900}", 200)]
    [InlineData("{\"UiScale\": -5}", 0)]
    public void TheSettingsFileKeepsTheScaleAndAnOldFileGetsAuto(string text, int percent)
    {
        string path = Path.Combine(_folder.FullName, DesktopSettingsFile.FileName);
        File.WriteAllText(path, text);
        var file = new DesktopSettingsFile(path);
        DesktopSettings loaded = file.Load(new Log());
        Assert.Equal(percent, loaded.UiScale);

        loaded.UiScale = 175;
        Assert.True(file.Save(loaded, new Log()));
        Assert.Equal(175, file.Load(new Log()).UiScale);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 704f / 660f)]
    [InlineData(0.75f, 0.75f)]
    public void ThePanelGrowsWithTheScaleAsFarAsItFits(float scale, float zoom)
    {
        // A zoom of 2 is held to 704/660, about 1.067, for a box 660 high; 0.75 already fits and
        // passes unchanged.
        Assert.Equal(zoom, DesktopOptionsPanel.PanelZoom(scale, new Tidemech.Platform.UI.UiBox(220, 30, 840, 660)), 4);
    }
}
