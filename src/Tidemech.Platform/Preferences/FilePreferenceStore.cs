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
/// written once, the values stay in memory, the file already saved is left as it was, and later
/// flushes try again, backing off: the first retry comes <see cref="FirstRetry"/> after the
/// failure and each further one waits twice as long, up to <see cref="LongestRetry"/>, so a disk
/// that keeps failing costs next to nothing per frame. <see cref="FlushNow"/> (on quit) tries at
/// once whatever the back-off. While it fails, <see cref="SaveProblem"/> says why in a few words
/// and <see cref="UnsavedChanges"/> what the file lacks, so nothing is lost without being said.</item>
/// <item>With a <see cref="FolderLock"/>, nothing is written once the folder's path no longer
/// leads to the folder the lock was taken in (removed, renamed or replaced, where another copy
/// may now keep its own progress): the values stay in memory and the problem says so.</item>
/// <item>Only regular files are opened. A link, folder, named pipe or device under the file's name
/// is set aside like an unreadable file (the link itself is moved, never followed) and never
/// opened, so nothing can block the start or write through to a file elsewhere.</item>
/// <item>The temporary file is named after the process (<see cref="TempPath"/>), created afresh
/// (an entry already under that name is removed when it is a regular file and set aside with a
/// warning otherwise) and written without following links. No store removes another process's
/// temporary file.</item>
/// </list>
/// </summary>
public sealed class FilePreferenceStore : IPreferenceStore
{
    /// <summary>The file name used inside the data folder.</summary>
    public const string DefaultFileName = "preferences.txt";

    /// <summary>
    /// The longest file the store reads: a real file of a few dozen integer keys is well under a kilobyte,
    /// so anything this long is not one, and reading it all could exhaust memory. It is set aside
    /// like any other unreadable file.
    /// </summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>How long after a failed save the first retry waits.</summary>
    public static readonly TimeSpan FirstRetry = TimeSpan.FromSeconds(1);

    /// <summary>The longest wait between two retries of a save that keeps failing.</summary>
    public static readonly TimeSpan LongestRetry = TimeSpan.FromSeconds(16);

    private readonly Dictionary<string, int> _values = new(StringComparer.Ordinal);
    private readonly IPreferenceFileSystem _files;
    private readonly Log? _log;
    private readonly Func<DateTime> _clock;
    private readonly Func<TimeSpan> _uptime;
    private readonly Dictionary<string, int> _saved = new(StringComparer.Ordinal);
    private bool _dirty;
    private bool _failing;
    private bool _folderLost;
    private bool _mustSetAside;
    private TimeSpan _retryWait;
    private TimeSpan _nextTry;

    /// <param name="clock">The local time, for the names of set-aside files.</param>
    /// <param name="uptime">A steady clock for the back-off between failed saves.</param>
    public FilePreferenceStore(string path, Log? log = null, IPreferenceFileSystem? files = null, Func<DateTime>? clock = null, Func<TimeSpan>? uptime = null)
    {
        Path = System.IO.Path.GetFullPath(path);
        TempPath = string.Create(CultureInfo.InvariantCulture, $"{Path}.{Environment.ProcessId}.tmp");
        _files = files ?? PhysicalPreferenceFileSystem.Instance;
        _log = log;
        _clock = clock ?? (() => DateTime.Now);
        _uptime = uptime ?? (() => TimeSpan.FromMilliseconds(Environment.TickCount64));
        Load();
    }

    /// <summary>Opens the store in a data folder (see <see cref="DataFolder"/>) under <see cref="DefaultFileName"/>.</summary>
    public static FilePreferenceStore InFolder(string folder, Log? log = null) =>
        new(System.IO.Path.Combine(folder, DefaultFileName), log);

    public string Path { get; }

    /// <summary>This process's temporary file, beside <see cref="Path"/>.</summary>
    public string TempPath { get; }

    /// <summary>Where an unreadable file was moved to at start-up, or null.</summary>
    public string? SetAsidePath { get; private set; }

    /// <summary>Whether the last save attempt failed (values are then only in memory).</summary>
    public bool IsFailing => _failing;

    /// <summary>The lock of the data folder the file lives in; saving stops once the folder is no longer the one locked.</summary>
    public DataFolderLock? FolderLock { get; init; }

    /// <summary>Why saving fails, in a few words ("the disk is full"); null while saving works.</summary>
    public string? SaveProblem { get; private set; }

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

    public IReadOnlyList<(string Key, int Saved, int Current)> UnsavedChanges() =>
        _values.Where(p => !_saved.TryGetValue(p.Key, out int saved) || saved != p.Value)
            .OrderBy(p => p.Key, StringComparer.Ordinal)
            .Select(p => (p.Key, _saved.GetValueOrDefault(p.Key), p.Value))
            .ToList();

    public IReadOnlyList<KeyValuePair<string, int>> Snapshot() =>
        _values.OrderBy(p => p.Key, StringComparer.Ordinal).ToList();

    /// <summary>Saves pending changes, unless a failed save is still backing off.</summary>
    public void Flush()
    {
        if (_dirty && (!_failing || _uptime() >= _nextTry))
        {
            Save();
        }
    }

    /// <summary>Saves pending changes now, even while backing off (on quit).</summary>
    public void FlushNow()
    {
        if (_dirty)
        {
            Save();
        }
    }

    private void Save()
    {
        if (_folderLost || (FolderLock != null && !FolderLock.StillHeld()))
        {
            StopForLostFolder();
            return;
        }

        string temp = TempPath;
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
                SetAside(Path, "");
                if (_mustSetAside)
                {
                    throw new IOException("the unreadable preference file could not be set aside");
                }
            }

            WriteThrough(temp, Path);
            _dirty = false;
            _retryWait = TimeSpan.Zero;
            RememberSaved();
            SaveProblem = null;
            if (_failing)
            {
                _failing = false;
                _log?.Info($"Preferences saved to '{Path}' again.");
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            _retryWait = _retryWait == TimeSpan.Zero ? FirstRetry : TimeSpan.FromTicks(Math.Min(_retryWait.Ticks * 2, LongestRetry.Ticks));
            _nextTry = _uptime() + _retryWait;
            SaveProblem = ProblemOf(ex);
            if (!_failing)
            {
                _failing = true;
                _log?.Warning($"Preferences could not be saved to '{Path}' ({ex.Message}); the values are kept in memory and saving will be retried.");
            }
        }
    }

    /// <summary>
    /// Writes every value as a preference file at <paramref name="path"/> (elsewhere than
    /// <see cref="Path"/>), atomically like a save, for a player whose own folder keeps failing;
    /// failures throw <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/>.
    /// </summary>
    public void SaveCopy(string path)
    {
        string full = System.IO.Path.GetFullPath(path);
        string temp = string.Create(CultureInfo.InvariantCulture, $"{full}.{Environment.ProcessId}.tmp");
        _files.CreateDirectory(System.IO.Path.GetDirectoryName(full)!);
        try
        {
            WriteThrough(temp, full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }
    }

    // Every value into a fresh temporary file, flushed to the disk, then renamed over the target.
    private void WriteThrough(string temp, string target)
    {
        ClearTemp(temp);
        _files.WriteDurably(temp, PreferenceFileFormat.Write(Snapshot()));
        _files.Move(temp, target, overwrite: true);
    }

    // The folder is someone else's now, or nobody's: nothing more is written there, ever.
    private void StopForLostFolder()
    {
        if (!_folderLost)
        {
            _folderLost = true;
            _failing = true;
            SaveProblem = "the data folder was removed or replaced while the game ran";
            _log?.Warning($"The data folder of '{Path}' was removed or replaced while the game ran; nothing more is saved there (another copy may use it now), and the values are kept in memory.");
        }
    }

    /// <summary>A save failure in the words a player reads: a full disk, a read-only one, a folder that refuses writes.</summary>
    public static string ProblemOf(Exception ex) => ex switch
    {
        IOException { HResult: 28 or unchecked((int)0x80070070) or unchecked((int)0x80070027) } => "the disk is full",
        IOException { HResult: 30 } => "the disk is read-only",
        UnauthorizedAccessException or IOException { HResult: 13 or 1 } => "the folder cannot be written",
        _ => ex.Message.TrimEnd('.'),
    };

    private void RememberSaved()
    {
        _saved.Clear();
        foreach (KeyValuePair<string, int> pair in _values)
        {
            _saved[pair.Key] = pair.Value;
        }
    }

    // Our own name may hold a file a crashed run of a process with our number left, or something
    // that is not a file at all; the first is ours to remove, the second is set aside.
    private void ClearTemp(string temp)
    {
        FileEntryKind kind = _files.KindOf(temp);
        if (kind == FileEntryKind.RegularFile)
        {
            _files.Delete(temp);
        }
        else if (kind != FileEntryKind.Missing)
        {
            string target = SetAsideName(temp);
            _files.Move(temp, target, overwrite: false);
            _log?.Warning($"'{temp}' was {FileEntry.Describe(kind)} where the game writes its temporary file; it was set aside as '{target}'.");
        }
    }

    private void Load()
    {
        byte[]? contents = _files.ReadKept(Path, MaxFileBytes, "preference file", out string? unusable);
        if (contents == null)
        {
            if (unusable != null)
            {
                SetAside(Path, unusable);
            }

            return;
        }

        if (PreferenceFileFormat.TryParse(contents, out Dictionary<string, int> values, out string reason))
        {
            foreach (KeyValuePair<string, int> pair in values)
            {
                _values[pair.Key] = pair.Value;
            }

            RememberSaved();
        }
        else
        {
            SetAside(Path, reason);
        }
    }

    /// <summary>Moves the unreadable file to a fresh name; with a reason (at start-up) it also warns.</summary>
    private void SetAside(string path, string reason)
    {
        try
        {
            string target = SetAsideName(path);
            _files.Move(path, target, overwrite: false);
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

    // "preferences.bad-STAMP.txt", numbered when taken; for the temporary file "….tmp.bad-STAMP".
    private string SetAsideName(string path) =>
        FileEntry.SetAsideName(path, _clock(), keepExtension: path != TempPath, taken: p => _files.KindOf(p) != FileEntryKind.Missing);

    private void TryDelete(string path)
    {
        try
        {
            if (_files.KindOf(path) == FileEntryKind.RegularFile)
            {
                _files.Delete(path);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }
}
