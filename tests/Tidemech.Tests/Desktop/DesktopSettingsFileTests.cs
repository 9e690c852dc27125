/*
 * Checks the desktop settings file and the options panel that edits the settings. The file tests
 * save or write JSON by hand, load it through DesktopSettingsFile and compare values, with a
 * capturing log sink to show whether a warning was given. The panel tests need no file: they pass
 * a callback that counts saves and read the settings object the panel changes.
 */
using Tidemech.Desktop.Settings;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Preferences;
using Tidemech.Tests.Platform.Preferences;

namespace Tidemech.Tests.Desktop;

public sealed class DesktopSettingsFileTests : IDisposable
{
    /// <summary>
    /// Only a name, unique to each test; the folder is not created here. Tests that write the file
    /// by hand create it first, while the others rely on Save to do so.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidemech-settings-" + Guid.NewGuid().ToString("N"));
    private readonly Log _log = new();
    private readonly CapturingLogSink _lines = new();

    public DesktopSettingsFileTests() => _log.AddSink(_lines);

    private string FilePath => Path.Combine(_folder, DesktopSettingsFile.FileName);

    public void Dispose()
    {
        // Some tests never create the folder, and deleting a missing one would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Fact]
    public void SavedSettingsLoadBackAndAMissingFileIsQuietlyTheDefaults()
    {
        var file = new DesktopSettingsFile(FilePath);
        DesktopSettings fresh = file.Load(_log);
        Assert.Equal(1f, fresh.MasterVolume);
        // A first start without a file is normal, so it must not log anything.
        Assert.Empty(_lines.Lines);

        var s = new DesktopSettings { WindowMode = WindowMode.Fullscreen, MasterVolume = 0.4f, MusicVolume = 0.2f, EffectsVolume = 0.9f, MouseSensitivity = 2.5f, InvertY = true };
        Assert.True(file.Save(s, _log));
        DesktopSettings back = file.Load(_log);
        Assert.Equal(WindowMode.Fullscreen, back.WindowMode);
        Assert.Equal((0.4f, 0.2f, 0.9f, 2.5f, true), (back.MasterVolume, back.MusicVolume, back.EffectsVolume, back.MouseSensitivity, back.InvertY));
        // The settings file has to be the only one left, so a temporary file remaining after the
        // save would fail here.
        Assert.Equal(new[] { DesktopSettingsFile.FileName }, Directory.GetFiles(_folder).Select(Path.GetFileName));
    }

    /// <summary>
    /// Four ways to be unreadable: broken syntax, valid JSON with no object in it, a value of the
    /// wrong type, and an unknown enum name. One bad value gives up the whole file.
    /// </summary>
    [Theory]
    [InlineData("{ not json")]
    [InlineData("null")]
    [InlineData("{\"MasterVolume\": \"loud\"}")]
    [InlineData("{\"WindowMode\": \"Sideways\"}")]
    public void ABrokenFileGivesDefaultsWithAWarningAndIsKept(string text)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, text);
        DesktopSettings s = new DesktopSettingsFile(FilePath).Load(_log);
        Assert.Equal(WindowMode.Windowed, s.WindowMode);
        Assert.Equal(1f, s.MasterVolume);
        Assert.Contains(_lines.Texts, l => l.Contains("could not be read", StringComparison.Ordinal));
        // Loading must not overwrite the broken text, so a player can still repair it by hand.
        Assert.Equal(text, File.ReadAllText(FilePath));
    }

    [Fact]
    public void OutOfRangeValuesArePulledIntoRange()
    {
        Directory.CreateDirectory(_folder);
        // These values have the right types and are corrected one by one: 7 becomes 1, -1 becomes
        // 0, 900 becomes the maximum, and 9, which names no window mode, becomes Windowed.
        File.WriteAllText(FilePath, "{\"MasterVolume\": 7, \"MusicVolume\": -1, \"MouseSensitivity\": 900, \"WindowMode\": 9}");
        DesktopSettings s = new DesktopSettingsFile(FilePath).Load(_log);
        Assert.Equal((1f, 0f, DesktopSettings.MaxSensitivity, WindowMode.Windowed), (s.MasterVolume, s.MusicVolume, s.MouseSensitivity, s.WindowMode));
    }

    /// <summary>
    /// The first row leaves the field out and gets 70; 85 is kept, 20 is raised to 60 and 180
    /// lowered to 100. The field text brings its own comma, so the JSON stays valid when it is
    /// empty.
    /// </summary>
    [Theory]
    [InlineData("", 70f)]
    [InlineData("\"FieldOfView\": 85,", 85f)]
    [InlineData("\"FieldOfView\": 20,", 60f)]
    [InlineData("\"FieldOfView\": 180,", 100f)]
    public void TheFieldOfViewDefaultsToSeventyAndStaysWithinSixtyToAHundred(string field, float fieldOfView)
    {
        Directory.CreateDirectory(_folder);
        File.WriteAllText(FilePath, "{" + field + "\"InvertY\": true}");
        DesktopSettings s = new DesktopSettingsFile(FilePath).Load(_log);
        Assert.Equal(fieldOfView, s.FieldOfView);
    }

    [Fact]
    public void TheFieldOfViewRowStepsByFiveWithinItsRangeAndTheViewReadsIt()
    {
        var settings = new DesktopSettings();
        int saves = 0;
        var panel = new DesktopOptionsPanel(settings, _ => saves++);
        int row = DesktopOptionsPanel.RowOf("Field of view");
        Assert.Equal("70°", panel.ValueText(row));
        panel.Adjust(row, +1);
        Assert.Equal((75f, "75°"), (((Tidemech.Platform.Rendering.IViewOptions)panel).FieldOfView, panel.ValueText(row)));
        // Ten steps of 5 from 75 would reach 125, so the value has to stop at 100; ten back would
        // reach 50 and stop at 60.
        for (int i = 0; i < 10; i++)
        {
            panel.Adjust(row, +1);
        }

        Assert.Equal(100f, settings.FieldOfView);
        for (int i = 0; i < 10; i++)
        {
            panel.Adjust(row, -1);
        }

        Assert.Equal(60f, settings.FieldOfView);
        Assert.True(saves > 0);
    }

    [Fact]
    public void TheOptionsPanelChangesAndSavesSettingsStepByStep()
    {
        var settings = new DesktopSettings();
        int saves = 0;
        var panel = new DesktopOptionsPanel(settings, _ => saves++);
        panel.Open();
        Assert.True(panel.IsOpen);

        int master = DesktopOptionsPanel.RowOf("Master volume");
        int display = DesktopOptionsPanel.RowOf("Display mode");
        panel.Adjust(master, -1);
        panel.Adjust(master, -1);
        // Repeated steps of 0.1 in floating point need not give exactly 0.8, so four decimals are
        // compared.
        Assert.Equal(0.8f, settings.MasterVolume, 4);
        Assert.Equal("80%", panel.ValueText(master));
        // Two steps bring the volume back to 1, and the other eighteen must not push it beyond.
        for (int i = 0; i < 20; i++)
        {
            panel.Adjust(master, +1);
        }

        Assert.Equal(1f, settings.MasterVolume);
        panel.Adjust(display, +1);
        Assert.Equal(WindowMode.Fullscreen, settings.WindowMode);
        Assert.Equal("Fullscreen, desktop size", panel.ValueText(display));
        panel.Adjust(DesktopOptionsPanel.RowOf("Invert mouse Y"), +1);
        Assert.True(settings.InvertY);
        // 2 steps down, 20 up, 1 for the display and 1 for the inversion make 24, so a step at the
        // limit saves as well.
        Assert.Equal(24, saves);

        // Up from the tabs is the close button, and confirming it closes.
        Assert.Equal(DesktopOptionsPanel.TabsFocus, panel.Focus);
        panel.MoveFocus(-1);
        Assert.Equal(panel.CloseFocus, panel.Focus);
        panel.Confirm();
        Assert.False(panel.IsOpen);
    }

    [Theory]
    [InlineData("named pipe", "a named pipe")]
    [InlineData("symbolic link", "a symbolic link")]
    [InlineData("folder", "a folder")]
    public void ANameThatIsNotARegularFileIsSetAsideNeverOpenedOrWrittenThrough(string kind, string described)
    {
        Directory.CreateDirectory(_folder);
        string outside = Path.Combine(_folder, "outside.json");
        // The volume differs from the default of 1, so a load that followed the link would show as
        // 0.1.
        File.WriteAllText(outside, "{\"MasterVolume\": 0.1}");
        NonRegularEntries.Make(kind, FilePath, outside);
        var file = new DesktopSettingsFile(FilePath);

        Assert.Equal(1f, file.Load(_log).MasterVolume);
        Assert.Contains(described, Assert.Single(_lines.Lines).Text, StringComparison.Ordinal);
        // Saving has to work after the odd entry was set aside: a regular file takes the name, and
        // the file outside keeps its text.
        Assert.True(file.Save(new DesktopSettings { MasterVolume = 0.5f }, _log));

        Assert.Equal(FileEntryKind.RegularFile, FileEntry.KindOf(FilePath));
        Assert.Equal("{\"MasterVolume\": 0.1}", File.ReadAllText(outside));
        // The entry is renamed with ".bad-" in its name and not deleted, and the load and save
        // together leave just one.
        Assert.Single(Directory.GetFileSystemEntries(_folder), e => e.Contains(".bad-", StringComparison.Ordinal));
    }

    [Fact]
    public void TheGeneratedJsonIsWhatTheReflectionWriterOfEarlierVersionsWroteSoTheirFilesLoad()
    {
        var s = new DesktopSettings { WindowMode = WindowMode.Fullscreen, Quality = Tidemech.Desktop.Rendering.QualityPreset.High, MasterVolume = 0.25f, WindowWidth = 1600, InvertY = true };
        // Changes one key binding too, so the comparison covers the dictionary with a value of its
        // own.
        s.Keys[s.Keys.Keys.First()] = Raylib_cs.KeyboardKey.F7;
        var reflection = new System.Text.Json.JsonSerializerOptions
        {
            WriteIndented = true,
            Converters = { new System.Text.Json.Serialization.JsonStringEnumConverter() },
            TypeInfoResolver = new System.Text.Json.Serialization.Metadata.DefaultJsonTypeInfoResolver(),
        };
        string earlier = System.Text.Json.JsonSerializer.Serialize(s, reflection);

        var file = new DesktopSettingsFile(FilePath);
        Assert.True(file.Save(s, _log));
        Assert.Equal(earlier, File.ReadAllText(FilePath));

        File.WriteAllText(FilePath, earlier);
        // Writing the loaded settings out again compares every serialized property at once,
        // without listing them.
        Assert.Equal(earlier, System.Text.Json.JsonSerializer.Serialize(file.Load(_log), reflection));
        Assert.Empty(_lines.Lines);
    }
}
