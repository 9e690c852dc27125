using Tidemech.Desktop.Rendering;
using System.Globalization;
using System.Text.Json;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Preferences;

namespace Tidemech.Desktop.Settings;

/// <summary>
/// Reads and writes <see cref="DesktopSettings"/> as JSON beside the preferences, through the
/// build-time generated <see cref="DesktopSettingsJson"/>. A file that is
/// missing gives the defaults quietly; one that cannot be read or parsed gives the defaults with a
/// warning and is left untouched until the player changes a setting. Only a regular file is
/// read: a link, folder or named pipe under the name is set aside (moved, never opened or followed)
/// with a warning. Saving writes a temporary file named after the process, created afresh so no
/// link is followed, and moves it into place so a crash never leaves half a file.
/// </summary>
public sealed class DesktopSettingsFile
{
    public const string FileName = "settings.json";

    public DesktopSettingsFile(string path) => Path = path;

    public string Path { get; }

    public DesktopSettings Load(Log log)
    {
        FileEntryKind kind = FileEntry.KindOf(Path);
        if (kind == FileEntryKind.Missing)
        {
            return new DesktopSettings();
        }

        if (kind != FileEntryKind.RegularFile)
        {
            SetAside(kind, log);
            return new DesktopSettings();
        }

        try
        {
            string text;
            using (FileStream file = RegularFile.OpenRead(Path))
            using (var reader = new StreamReader(file))
            {
                text = reader.ReadToEnd();
            }

            DesktopSettings settings = JsonSerializer.Deserialize(text, DesktopSettingsJson.Default.DesktopSettings)
                ?? throw new JsonException("the file holds no settings");
            if (!Enum.IsDefined(settings.WindowMode))
            {
                settings.WindowMode = WindowMode.Windowed;
            }

            if (!Enum.IsDefined(settings.TouchControls))
            {
                settings.TouchControls = TouchControlsMode.Auto;
            }

            if (!Enum.IsDefined(settings.PadGlyphs))
            {
                settings.PadGlyphs = PadGlyphs.Auto;
            }

            if (!Enum.IsDefined(settings.Quality))
            {
                settings.Quality = QualityPreset.Auto;
            }

            if (!Enum.IsDefined(settings.Palette))
            {
                settings.Palette = Content.Ui.CuePalette.Default;
            }

            return settings;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            log.Warning($"Desktop settings in {Path} could not be read ({ex.Message}); using the defaults.");
            return new DesktopSettings();
        }
    }

    /// <summary>Writes the settings; returns false (after a warning) if the folder cannot be written.</summary>
    public bool Save(DesktopSettings settings, Log log)
    {
        string temp = string.Create(CultureInfo.InvariantCulture, $"{Path}.{Environment.ProcessId}.tmp");
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            if (FileEntry.KindOf(temp) == FileEntryKind.RegularFile)
            {
                File.Delete(temp);
            }

            using (FileStream stream = RegularFile.CreateNew(temp))
            {
                JsonSerializer.Serialize(stream, settings, DesktopSettingsJson.Default.DesktopSettings);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, Path, overwrite: true);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"Desktop settings could not be saved to {Path} ({ex.Message}).");
            return false;
        }
    }

    private void SetAside(FileEntryKind kind, Log log)
    {
        try
        {
            string target = FileEntry.SetAside(Path, DateTime.Now);
            log.Warning($"The desktop settings file {Path} was {FileEntry.Describe(kind)}, not a regular file; it was set aside as {target} and the defaults are used.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The desktop settings file {Path} was {FileEntry.Describe(kind)}, not a regular file, and could not be set aside ({ex.Message}); the defaults are used.");
        }
    }
}
