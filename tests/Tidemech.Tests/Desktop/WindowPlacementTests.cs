/*
 * Checks how window size, place and mode pass between the settings object, its file and the
 * options panel. Size and monitor rules are pure and tested by table. The restart test changes
 * rows through the panel, whose callback saves the file, then loads that file into a fresh
 * settings object. The display row is walked through its full cycle in both directions.
 */
using Tidemech.Desktop.Hosting;
using Tidemech.Desktop.Options;
using Tidemech.Desktop.Settings;
using Tidemech.Platform.Diagnostics;

namespace Tidemech.Tests.Desktop;

/// <summary>The window comes back as the player left it, and the panel's new rows are kept with the settings.</summary>
public class WindowPlacementTests : IDisposable
{
    /// <summary>
    /// Only a unique name at first: no folder is made here, so tests that touch no disk leave
    /// nothing behind and Dispose has to check before deleting.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidemech-tests-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    /// <summary>
    /// An asked size wins over the remembered one. A remembered size that is unset, too small
    /// (300×200) or absurdly large (90000 wide) is dropped as a whole for 1280×720, not clamped
    /// side by side.
    /// </summary>
    [Theory]
    [InlineData(null, 1600, 900, 1600, 900)]
    [InlineData(null, 0, 0, 1280, 720)]
    [InlineData(null, 300, 200, 1280, 720)]
    [InlineData(null, 90000, 900, 1280, 720)]
    [InlineData("800x600", 1600, 900, 800, 600)]
    public void TheWindowOpensAtTheAskedElseTheRememberedElseTheDefaultSize(string? asked, int width, int height, int openWidth, int openHeight)
    {
        var settings = new DesktopSettings { WindowWidth = width, WindowHeight = height };
        WindowSize? ask = asked == null ? null : new WindowSize(int.Parse(asked.Split('x')[0]), int.Parse(asked.Split('x')[1]));
        Assert.Equal(new WindowSize(openWidth, openHeight), WindowPlacement.StartSize(ask, settings));
    }

    [Theory]
    [InlineData(100, 100, true)]
    [InlineData(2000, 100, true)]
    [InlineData(4000, 100, false)]
    [InlineData(-500, 100, false)]
    [InlineData(1900, 1060, false)]
    public void ARememberedPlaceIsUsedOnlyWhenItIsOnAMonitor(int x, int y, bool used)
    {
        // Two monitors side by side cover x from 0 to 3840. The point (1900, 1060) lies on the
        // first but only 20 pixels from its right and bottom edges, which is too little of the
        // window to count.
        var monitors = new[] { (0, 0, 1920, 1080), (1920, 0, 1920, 1080) };
        Assert.Equal(used, WindowPlacement.OnAMonitor(x, y, monitors));
    }

    [Fact]
    public void SizePlaceTouchVsyncAndFpsChoicesSurviveARestart()
    {
        var log = new Log();
        // The folder does not exist yet, so this test also relies on Save creating it.
        string path = Path.Combine(_folder, DesktopSettingsFile.FileName);
        var settings = new DesktopSettings();
        var panel = new DesktopOptionsPanel(settings, s => new DesktopSettingsFile(path).Save(s, log));
        panel.Adjust(DesktopOptionsPanel.RowOf("Touch controls"), +1);
        panel.Adjust(DesktopOptionsPanel.RowOf("VSync"), +1);
        panel.Adjust(DesktopOptionsPanel.RowOf("FPS counter"), +1);
        Assert.Equal(("On", "Off", "On"), (panel.ValueText(DesktopOptionsPanel.RowOf("Touch controls")), panel.ValueText(DesktopOptionsPanel.RowOf("VSync")), panel.ValueText(DesktopOptionsPanel.RowOf("FPS counter"))));
        // Remember only changes the settings object, so the save after it is what puts size and
        // place in the file.
        WindowPlacement.Remember(settings, new WindowSize(1500, 800), 40, 60);
        new DesktopSettingsFile(path).Save(settings, log);

        DesktopSettings back = new DesktopSettingsFile(path).Load(log);
        Assert.Equal((TouchControlsMode.On, false, true, 1500, 800, 40, 60),
            (back.TouchControls, back.Vsync, back.ShowFps, back.WindowWidth, back.WindowHeight, back.WindowX, back.WindowY));

        // The row has three modes: Auto stepped to On above, and two more steps lead back to Auto.
        panel.Adjust(DesktopOptionsPanel.RowOf("Touch controls"), +1);
        panel.Adjust(DesktopOptionsPanel.RowOf("Touch controls"), +1);
        Assert.Equal(TouchControlsMode.Auto, settings.TouchControls);
    }

    [Fact]
    public void AnUnknownTouchModeInTheFileFallsBackToAuto()
    {
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, DesktopSettingsFile.FileName);
        // The number 7 is valid JSON but names no mode, so it must not reach the settings as an
        // undefined enum value.
        File.WriteAllText(path, "{\"TouchControls\": 7}");
        Assert.Equal(TouchControlsMode.Auto, new DesktopSettingsFile(path).Load(new Log()).TouchControls);
    }

    [Fact]
    public void TheWindowRowCyclesWindowedFullscreenAndTheResolutionsAndTheToggleKeepsTheResolution()
    {
        var settings = new DesktopSettings();
        var panel = new DesktopOptionsPanel(settings, _ => { });
        int display = DesktopOptionsPanel.RowOf("Display mode");
        var seen = new List<string>();
        // The text is read before each step, so the list starts with the initial choice and the
        // last step wraps round to it.
        for (int i = 0; i < FullscreenResolutions.ChoiceCount; i++)
        {
            seen.Add(panel.ValueText(display));
            panel.Adjust(display, +1);
        }

        Assert.Equal(new[] { "Window", "Fullscreen, desktop size", "Fullscreen 1280×720", "Fullscreen 1600×900", "Fullscreen 1920×1080", "Fullscreen 2560×1440" }, seen);
        Assert.Equal("Window", panel.ValueText(display));
        panel.Adjust(display, -1);
        Assert.Equal((WindowMode.Fullscreen, 2560, 1440), (settings.WindowMode, settings.FullscreenWidth, settings.FullscreenHeight));

        // Leaving fullscreen keeps the stored width and height, so the second toggle returns to
        // 2560×1440 and not to desktop size.
        panel.ToggleFullscreen();
        Assert.Equal("Window", panel.ValueText(display));
        panel.ToggleFullscreen();
        Assert.Equal("Fullscreen 2560×1440", panel.ValueText(display));
    }
}
