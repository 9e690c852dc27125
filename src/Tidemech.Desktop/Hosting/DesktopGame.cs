using Tidemech.Content.Levels;
using Tidemech.Content.Scenes;
using Tidemech.Desktop.Options;
using Tidemech.Desktop.Rendering;
using Tidemech.Desktop.Settings;
using Tidemech.Game.Records;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.Preferences;

namespace Tidemech.Desktop.Hosting;

/// <summary>
/// One run of the game: applies a replay's start to the options, builds the host, hands it to a
/// <see cref="WindowSession"/> or the <see cref="HeadlessLoop"/>, then saves a recording and
/// prints a recorded or replayed run's checksum.
/// </summary>
internal sealed class DesktopGame
{
    /// <summary>The exit status of a run that ended with progress it could not save.</summary>
    public const int ProgressNotSaved = 4;

    private readonly DesktopOptions _options;
    private readonly string _dataFolder;
    private readonly IReadOnlyList<string> _arguments;

    /// <param name="arguments">The command line as given, named in the log's launch line.</param>
    public DesktopGame(DesktopOptions options, string dataFolder, IReadOnlyList<string>? arguments = null)
    {
        _options = options;
        _dataFolder = dataFolder;
        _arguments = arguments ?? Array.Empty<string>();
    }

    /// <summary>Sees every log line of the run (the crash guard keeps the last ones for its report).</summary>
    public ILogSink? LogWatcher { get; init; }

    /// <summary>The data folder's lock, held by the program for the whole run.</summary>
    public DataFolderLock? FolderLock { get; init; }

    /// <summary>Called with the host before its first frame; tests add services to it here.</summary>
    internal Action<Host>? HostReady { get; init; }

    public int Run() => Run(Console.Out);

    /// <summary>The store a replay starts from: the preferences its recording's stamp carries, else none.</summary>
    public static MemoryPreferenceStore ReplayPreferences(InputRecording? replay)
    {
        var store = new MemoryPreferenceStore();
        foreach (KeyValuePair<string, int> pair in replay?.Stamp?.Preferences ?? Array.Empty<KeyValuePair<string, int>>())
        {
            store.SetInt(pair.Key, pair.Value);
        }

        return store;
    }

    /// <param name="output">Where a recorded or replayed run prints its closing "checksum HEX" line.</param>
    public int Run(TextWriter output)
    {
        RecordReplayOptions recordReplay = OptionsParser.RecordReplay(_options);
        InputRecording? replay;
        try
        {
            replay = recordReplay.LoadReplay();
        }
        catch (InputRecordingException e)
        {
            Console.Error.WriteLine("The recording cannot be replayed: " + e.Message);
            return 2;
        }

        DesktopOptions options = _options;
        if (replay != null && ReplayCompatibility.Refusal(replay) is string refusal)
        {
            Console.Error.WriteLine($"The recording cannot be replayed: {recordReplay.ReplayPath}: {refusal}");
            return 2;
        }

        RecordedAssists? recordedAssists = null;
        if (replay != null && (recordedAssists = RecordedAssists.For(replay, out string? assistProblem)) == null && assistProblem != null)
        {
            Console.Error.WriteLine($"The recording cannot be replayed: {recordReplay.ReplayPath}: {assistProblem}");
            return 2;
        }

        if (replay != null)
        {
            string? scene = replay.StartScene.Length == 0 ? null : replay.StartScene;
            if (scene != null && GameSceneList.Create().IndexOf(scene) < 0)
            {
                Console.Error.WriteLine($"The recording {recordReplay.ReplayPath} starts in '{scene}', which is no scene of the game.");
                return 2;
            }

            // 0 is a run that stored no level; anything else must be a level --level accepts.
            if (replay.Level != 0 && (replay.Level < 1 || replay.Level > OptionsParser.HighestLevel))
            {
                Console.Error.WriteLine($"The recording {recordReplay.ReplayPath} stores level {replay.Level}; levels run from 1 to {OptionsParser.HighestLevel}.");
                return 2;
            }

            options = options with
            {
                Seed = replay.Seed,
                FixedDelta = replay.FixedDelta,
                Scene = scene,
                Level = replay.Level == 0 ? null : replay.Level,
            };
        }

        if (options.Screenshot != null)
        {
            try
            {
                ScreenCapture.Prepare(options.Screenshot);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Console.Error.WriteLine($"The screenshot {options.Screenshot} cannot be written: {e.Message}");
                return 2;
            }
        }

        try
        {
            recordReplay.OpenRecording();
        }
        catch (InputRecordingException e)
        {
            Console.Error.WriteLine("The recording cannot be made: " + e.Message);
            return 2;
        }

        // From here on a stop signal ends the run after its frame, and it is finished like any other.
        using var stop = new StopSignals();

        // A recording carries no preferences, so both ends start from fresh ones; the player's own
        // saved progress would make the replay take another path (and is left untouched).
        // A replay of a mission played mid-session starts from the preferences that run had.
        IPreferenceStore? preferences = recordReplay.IsRecording || recordReplay.IsReplaying ? ReplayPreferences(replay) : null;
        Host host = GameHostFactory.Create(options, _dataFolder, out FileLogSink fileLog, preferences, _arguments, LogWatcher, FolderLock);
        if (replay?.Stamp?.Clock is RecordingClock clock)
        {
            // A mission recorded in the middle of a run counts its time on from where that run's did.
            host.Time.ContinueFrom(clock.Now, clock.UnscaledNow, clock.TimeScale);
        }

        if (replay?.Stamp is RecordingStamp stamped)
        {
            // Its clicks land where the buttons were at the UI scale it was played at.
            host.Ui.Scale = stamped.UiScale;
        }

        if (recordedAssists != null)
        {
            // Before the front end's own, so the replay plays with the assists it was recorded with.
            host.AddService(recordedAssists);
        }

        if (options.Scene == null)
        {
            // A run from the splash readies the first mission while the splash screens and menus show.
            host.AddService(MissionWarmUp.Create());
        }

        bool finished = false;
        try
        {
            HostReady?.Invoke(host);
            var settingsFile = new DesktopSettingsFile(Path.Combine(_dataFolder, DesktopSettingsFile.FileName));
            DesktopSettings settings = settingsFile.Load(host.Log);
            if (replay != null)
            {
                // Before the front end's panel, so the replay steers with the options it was played with.
                host.AddService(new RecordedOptions(replay.Stamp, () => settings.ReduceFlashing));
            }

            if (replay != null && ReplayCompatibility.Warning(replay, recordReplay.ReplayPath!) is string older)
            {
                host.Log.Warning(older);
            }

            if (replay is { IsComplete: false })
            {
                host.Log.Warning($"The recording {recordReplay.ReplayPath} has no end line (its run was stopped before it finished); its {replay.FrameCount} whole frames are replayed.");
            }

            // Recorded and replayed runs start from fresh preferences, so they keep no records either.
            RecordStore? records = preferences == null ? new RecordStore(_dataFolder, host.Log, folderLock: FolderLock) : null;
            if (records != null)
            {
                host.AddService(records);
            }

            var run = new RunSetup(options, recordReplay, replay) { Stop = stop, Records = records };
            int exit = options.Headless ? HeadlessLoop.Run(host, run) : WindowSession.Run(host, settings, settingsFile, run, _dataFolder);
            if (recordReplay.IsRecording)
            {
                try
                {
                    recordReplay.Finish();
                }
                catch (InputRecordingException e)
                {
                    Console.Error.WriteLine("The recording could not be saved: " + e.Message);
                    exit = exit == 0 ? 2 : exit;
                }
            }

            if (recordReplay.IsRecording || recordReplay.IsReplaying)
            {
                output.WriteLine("checksum " + StateChecksum.ComputeHex(host));
                output.Flush();
            }

            if (records is { HasUnsavedChanges: true })
            {
                Console.Error.WriteLine(UnsavedProgress.RecordsNotice(records, _dataFolder) + ".");
                exit = exit == 0 && options.Headless ? ProgressNotSaved : exit;
            }

            finished = true;

            // The window asks its player what to do with progress it could not save.
            return options.Headless ? UnsavedProgress.EndOfRun(host.Preferences, _dataFolder, exit) : exit;
        }
        finally
        {
            // After an error the frame in progress may have changed values half-way; the file keeps
            // what the last whole frame saved.
            if (finished)
            {
                host.Preferences.FlushNow();
            }

            fileLog.Dispose();
        }
    }
}
