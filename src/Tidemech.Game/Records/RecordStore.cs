using System.Globalization;
using System.Text;
using Tidemech.Game.Menus;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.Preferences;

namespace Tidemech.Game.Records;

/// <summary>
/// The best run of each level and model, kept in the data folder apart from the preferences: the
/// records file <see cref="FileName"/> and, in the folder <see cref="ReplaysFolderName"/>, each
/// run's recording and companion files. Guarantees:
/// <list type="bullet">
/// <item>A run is kept when it beats the one kept (<see cref="RunResult.Beats"/>: more time left,
/// then more kills, then more money); an equal or worse run changes nothing.</item>
/// <item>A save writes the run's files under names no kept run uses (a new generation), each as a
/// temporary file flushed to the disk and renamed into place, then the records file the same way;
/// only then are the old files removed. The records file is the one step that commits, so after a
/// kill at any point the files on disk are the old records with all their files or the new ones
/// with all theirs, and a recording and its companions always belong to the same run. Files a
/// killed save left behind are removed by the next store that starts.</item>
/// <item>Every file is checked: the records file carries the CRC-32 of all of it, and names each
/// run file's CRC-32, so a damaged recording or companion is refused with a message, never
/// replayed. A records file that cannot be read, is damaged, foreign or longer than
/// <see cref="MaxFileBytes"/> is set aside under a new name with a warning and the store starts
/// with no records; it is never saved over.</item>
/// <item>Only regular files are opened, the replays folder is never followed if it is a link (it is
/// set aside and a real folder made), and run files are named from their level, model and
/// generation, never from what a file says.</item>
/// <item>When saving fails the records stay in memory, a warning is written once,
/// <see cref="SaveProblem"/> says why, and the save is retried each frame after a back-off
/// (<see cref="FilePreferenceStore.FirstRetry"/> doubling to <see cref="FilePreferenceStore.LongestRetry"/>);
/// with a <see cref="FolderLock"/> nothing is written once the data folder is no longer the one
/// locked, so two copies never write one folder.</item>
/// <item>Nothing here touches the preferences: progress and money stay the preference store's.</item>
/// </list>
/// </summary>
public sealed partial class RecordStore : IRunRecords, ILevelRecords, IFrameService
{
    public const string FileName = "records.txt";

    public const string ReplaysFolderName = "replays";

    /// <summary>The longest records file read: one line per level and model is a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>The longest recording or companion read (a mission of an hour at 60 frames a second is a few megabytes).</summary>
    public const int MaxRunFileBytes = 64 << 20;

    private readonly Dictionary<RunKey, StoredRun> _runs = new();
    private readonly IPreferenceFileSystem _files;
    private readonly Log? _log;
    private readonly Func<DateTime> _clock;
    private readonly Func<TimeSpan> _uptime;
    private readonly Func<string> _makeReplaysFolder;
    private long _lastGeneration;
    private bool _mustSetAside;
    private bool _failing;
    private bool _folderLost;
    private TimeSpan _retryWait;
    private TimeSpan _nextTry;

    /// <param name="clock">The local time, for the names of set-aside files.</param>
    /// <param name="uptime">A steady clock for the back-off between failed saves.</param>
    /// <param name="replaysFolder">Makes the replays folder and returns its path (by default <see cref="DataFolder.Subfolder"/>, which never follows a link).</param>
    public RecordStore(string dataFolder, Log? log = null, IPreferenceFileSystem? files = null, Func<DateTime>? clock = null, Func<TimeSpan>? uptime = null, Func<string>? replaysFolder = null, DataFolderLock? folderLock = null)
    {
        string folder = System.IO.Path.GetFullPath(dataFolder);
        Path = System.IO.Path.Combine(folder, FileName);
        ReplaysPath = System.IO.Path.Combine(folder, ReplaysFolderName);
        _files = files ?? PhysicalPreferenceFileSystem.Instance;
        _log = log;
        _clock = clock ?? (() => DateTime.Now);
        _uptime = uptime ?? (() => TimeSpan.FromMilliseconds(Environment.TickCount64));
        _makeReplaysFolder = replaysFolder ?? (() => DataFolder.Subfolder(folder, ReplaysFolderName, w => _log?.Warning(w), _clock));
        FolderLock = folderLock;
        Load();
        ClearLeftovers();
    }

    /// <summary>The records file.</summary>
    public string Path { get; }

    /// <summary>The folder the runs' files are in.</summary>
    public string ReplaysPath { get; }

    /// <summary>Where an unreadable records file was moved to at start-up, or null.</summary>
    public string? SetAsidePath { get; private set; }

    public DataFolderLock? FolderLock { get; }

    public string? SaveProblem { get; private set; }

    /// <summary>Whether some record has not reached the disk yet.</summary>
    public bool HasUnsavedChanges => _runs.Values.Any(r => r.Unsaved != null);

    public RunResult? Best(RunKey key) => _runs.TryGetValue(key, out StoredRun? run) ? run.Result : null;

    LevelRecord? ILevelRecords.Best(int level, int model) =>
        Best(new RunKey(level, model)) is RunResult r ? new LevelRecord(r.SecondsLeft, r.Kills) { AssistsOn = r.AssistsOn } : null;

    public IReadOnlyList<RunResult> All() => _runs.Values.Select(r => r.Result).OrderBy(r => r.Level).ThenBy(r => r.Model).ToList();

    public bool TryLoadRecording(RunKey key, out InputRecording? recording, out string problem)
    {
        recording = null;
        if (!_runs.TryGetValue(key, out StoredRun? run))
        {
            problem = string.Create(CultureInfo.InvariantCulture, $"Level {key.Level} has no best run with this model yet.");
            return false;
        }

        problem = "";
        byte[]? bytes = run.Unsaved?.Recording ?? ReadRunFile(RecordFileFormat.RecordingName(key, run.Generation), run.RecordingCrc, out problem);
        if (bytes == null)
        {
            return false;
        }

        string source = System.IO.Path.Combine(ReplaysPath, RecordFileFormat.RecordingName(key, run.Generation));
        try
        {
            recording = InputRecording.Parse(Encoding.UTF8.GetString(bytes), source);
            problem = "";
            return true;
        }
        catch (InputRecordingException e)
        {
            problem = "The best run's recording cannot be read: " + e.Message;
            return false;
        }
    }

    public byte[]? Companion(RunKey key, string name)
    {
        if (!_runs.TryGetValue(key, out StoredRun? run))
        {
            return null;
        }

        if (run.Unsaved != null)
        {
            return run.Unsaved.Companions.GetValueOrDefault(name);
        }

        if (!run.CompanionCrcs.TryGetValue(name, out uint crc))
        {
            return null;
        }

        byte[]? bytes = ReadRunFile(RecordFileFormat.CompanionFileName(key, run.Generation, name), crc, out string problem);
        if (bytes == null)
        {
            _log?.Warning(problem);
        }

        return bytes;
    }

    public bool Submit(RunResult result, InputRecording recording, IReadOnlyDictionary<string, byte[]>? companions = null)
    {
        var key = new RunKey(result.Level, result.Model);
        if (_runs.TryGetValue(key, out StoredRun? kept) && !result.Beats(kept.Result))
        {
            return false;
        }

        var named = new Dictionary<string, byte[]>(StringComparer.Ordinal);
        foreach (KeyValuePair<string, byte[]> companion in companions ?? new Dictionary<string, byte[]>())
        {
            CheckCompanionName(companion.Key);
            named[companion.Key] = companion.Value;
        }

        var text = new StringWriter(CultureInfo.InvariantCulture);
        recording.Write(text);
        var contents = new RunContents(new UTF8Encoding(false).GetBytes(text.ToString()), named);
        if (kept == null)
        {
            kept = new StoredRun(result, 0, 0, new Dictionary<string, uint>());
            _runs[key] = kept;
        }

        kept.Result = result;
        kept.Unsaved = contents;
        Save();
        return true;
    }

    public bool SaveCompanion(RunKey key, string name, byte[] content)
    {
        CheckCompanionName(name);
        if (!_runs.TryGetValue(key, out StoredRun? run))
        {
            return false;
        }

        RunContents? contents = run.Unsaved;
        if (contents == null)
        {
            byte[]? recording = ReadRunFile(RecordFileFormat.RecordingName(key, run.Generation), run.RecordingCrc, out string problem);
            if (recording == null)
            {
                _log?.Warning(problem + " The companion '" + name + "' is not saved.");
                return false;
            }

            var companions = new Dictionary<string, byte[]>(StringComparer.Ordinal);
            foreach (string other in run.CompanionCrcs.Keys.Where(n => n != name))
            {
                if (Companion(key, other) is byte[] bytes)
                {
                    companions[other] = bytes;
                }
            }

            contents = new RunContents(recording, companions);
        }

        var replaced = new Dictionary<string, byte[]>(contents.Companions, StringComparer.Ordinal) { [name] = content };
        run.Unsaved = contents with { Companions = replaced };
        Save();
        return true;
    }

    /// <summary>Retries a failed save once its back-off has passed.</summary>
    public void Tick(Host host)
    {
        if (_failing && !_folderLost && HasUnsavedChanges && _uptime() >= _nextTry)
        {
            Save();
        }
    }

    private static void CheckCompanionName(string name)
    {
        if (!RecordFileFormat.IsCompanionName(name))
        {
            throw new ArgumentException($"'{name}' is no companion name (1 to 16 of a-z, 0-9 and '-', not \"rec\").", nameof(name));
        }
    }
}
