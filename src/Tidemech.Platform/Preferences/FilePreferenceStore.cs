using System.Globalization;
using Tidemech.Platform.Diagnostics;

namespace Tidemech.Platform.Preferences;

/// <summary>
/// The preference store kept in one file. Guarantees:
/// <list type="bullet">
/// <item>Reads and writes work on memory: a write is visible to every later read at once, and a
/// read or write never touches the disk or fails.</item>
/// <item><see cref="Flush"/> writes only when something changed since the last save, always as a
/// temporary file in the same folder that is flushed to the disk and then renamed over the old
/// file in one step, so the file on disk is always either the old state or the new one.</item>
/// <item>A file that cannot be read, is not an intact preference file or is longer than
/// <see cref="MaxFileBytes"/> (of which no more is read) is set aside under a new
/// name (never over an earlier set-aside file and never overwritten by a save), a warning names it,
/// and the store starts from no keys.</item>
/// <item>A missing folder is created. When saving fails (read-only folder, full disk) a warning is
/// written once, the values stay in memory, the file already saved is left as it was, and every
/// later flush tries again.</item>
/// </list>
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    /// <summary>The file name used inside the data folder.</summary>
    public const string DefaultFileName = "preferences.txt";

    /// <summary>
    /// The longest file the store reads: a real file of the game's keys is well under a kilobyte,
    /// so anything this long is not one, and reading it all could exhaust memory. It is set aside
    /// like any other unreadable file.
    /// </summary>
    public const int MaxFileBytes = 1 << 20;

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly IPreferenceFileSystem _files;
    private readonly Log? _log;
    private readonly Func<DateTime> _clock;
    private bool _dirty;
    private bool _failing;
    private bool _mustSetAside;

    public FilePreferenceStore(string path, Log? log = null, IPreferenceFileSystem? files = null, Func<DateTime>? clock = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        _files = files ?? PhysicalPreferenceFileSystem.Instance;
        _log = log;
        _clock = clock ?? (() => DateTime.Now);
        Load();
    }

    /// <summary>Opens the store in a data folder (see <see cref="DataFolder"/>) under <see cref="DefaultFileName"/>.</summary>
    public static FilePreferenceStore InFolder(string folder, Log? log = null) =>
        new(System.IO.Path.Combine(folder, DefaultFileName), log);

    public string Path { get; }

    /// <summary>Where an unreadable file was moved to at start-up, or null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>Whether the last save attempt failed (values are then only in memory).</summary>
    public bool IsFailing => _failing;

    /// <summary>Whether there are writes that have not reached the disk yet.</summary>
    public bool HasUnsavedChanges => _dirty;

    public int GetInt(string key) => _values.TryGetValue(key, out int value) ? value : 0;

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_values.TryGetValue(key, out int old) && old == value)
        {
            return;
        }

        _values[key] = value;
        _dirty = true;
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() =>
        _values.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();

    public void Flush()
    {
        if (!_dirty)
        {
            return;
        }

        string temp = Path + ".tmp";
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
            {
                _files.CreateDirectory(folder);
            }

            if (_mustSetAside)
            {
                // The unreadable file is still under our name; it must be moved out of the way
                // before anything replaces it.
                SetAside("");
                if (_mustSetAside)
                {
                    throw new IOException("the unreadable preference file could not be set aside");
                }
            }

            _files.WriteDurably(temp, PreferenceFileFormat.Write(Snapshot()));
            _files.Move(temp, Path, overwrite: true);
            _dirty = false;
            if (_failing)
            {
                _failing = false;
                _log?.Info($"Preferences saved to '{Path}' again.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            if (!_failing)
            {
                _failing = true;
                _log?.Warning($"Preferences could not be saved to '{Path}' ({ex.Message}); the values are kept in memory and saving will be retried.");
            }
        }
    }

    private void Load()
    {
        byte[] contents;
        try
        {
            if (!_files.FileExists(Path))
            {
                return;
            }

            contents = _files.ReadAtMost(Path, MaxFileBytes);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            SetAside("it cannot be read: " + ex.Message);
            return;
        }

        if (contents.Length > MaxFileBytes)
        {
            SetAside(string.Create(CultureInfo.InvariantCulture, $"it is longer than the {MaxFileBytes / 1024} KiB any preference file fits in"));
            return;
        }

        if (PreferenceFileFormat.TryParse(contents, out Dictionary<string, int> values, out string reason))
        {
            foreach (KeyValuePair<string, int> pair in values)
            {
                _values[pair.Key] = pair.Value;
            }
        }
        else
        {
            SetAside(reason);
        }
    }

    /// <summary>Moves the unreadable file to a fresh name; with a reason (at start-up) it also warns.</summary>
    private void SetAside(string reason)
    {
        string folder = System.IO.Path.GetDirectoryName(Path) ?? ".";
        string stem = System.IO.Path.GetFileNameWithoutExtension(Path);
        string extension = System.IO.Path.GetExtension(Path);
        string stamp = _clock().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        try
        {
            string target = System.IO.Path.Combine(folder, $"{stem}.bad-{stamp}{extension}");
            for (int n = 2; _files.FileExists(target); n++)
            {
                target = System.IO.Path.Combine(folder, string.Create(CultureInfo.InvariantCulture, $"{stem}.bad-{stamp}-{n}{extension}"));
            }

            _files.Move(Path, target, overwrite: false);
            _mustSetAside = false;
            SetAsidePath = target;
            if (reason.Length > 0)
            {
                _log?.Warning($"Preferences file '{Path}' could not be used ({reason}); it was set aside as '{target}' and the game starts from defaults.");
            }
            else
            {
                _log?.Warning($"The unreadable preferences file '{Path}' was set aside as '{target}'.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _mustSetAside = true;
            if (reason.Length > 0)
            {
                _log?.Warning($"Preferences file '{Path}' could not be used ({reason}) nor set aside ({ex.Message}); the game starts from defaults and will not save over it.");
            }
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            if (_files.FileExists(path))
            {
                _files.Delete(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
