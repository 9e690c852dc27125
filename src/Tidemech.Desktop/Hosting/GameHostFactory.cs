using System.Globalization;
using Tidemech.Content.Levels;
using Tidemech.Content.Templates;
using Tidemech.Content.Scenes;
using Tidemech.Desktop.Options;
using Tidemech.Game.State;
using Tidemech.Platform.Input;
using Tidemech.Platform.Shell;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Preferences;

namespace Tidemech.Desktop.Hosting;

/// <summary>Builds the game's host for a run: the scene list, preferences in the data folder, the log to console and file, and the command line's seed, step and level.</summary>
public static class GameHostFactory
{
    public const string LogFileName = "tidemech.log";

    /// <param name="preferences">The store to use instead of the file in the data folder (a recorded or replayed run starts from fresh preferences).</param>
    /// <param name="arguments">The command line as given, for the launch line that begins the run's log.</param>
    /// <param name="watcher">A further sink that sees every line from the first (the crash guard's recent lines).</param>
    /// <param name="folderLock">The data folder's lock: preferences stop saving once the folder is no longer the one locked.</param>
    public static Host Create(DesktopOptions options, string dataFolder, out FileLogSink fileLog, IPreferenceStore? preferences = null, IReadOnlyList<string>? arguments = null, ILogSink? watcher = null, DataFolderLock? folderLock = null)
    {
        var log = new Log();
        if (watcher != null)
        {
            log.AddSink(watcher);
        }

        var console = new ConsoleLogSink(options.Verbose);
        fileLog = new FileLogSink(Path.Combine(dataFolder, LogFileName));
        log.AddSink(console);
        log.AddSink(fileLog);
        log.Info(LaunchLine(arguments ?? Array.Empty<string>(), DateTime.UtcNow));
        if (fileLog.Problem != null)
        {
            log.Warning(fileLog.Problem);
        }

        var host = new Host(new HostOptions
        {
            Scenes = GameSceneList.Create(),
            Preferences = preferences ?? CreatePreferences(dataFolder, log, folderLock),
            Log = log,
            Shell = new SystemShell(log),
            Device = DeviceInfo.Current(),
            Seed = options.Seed ?? Environment.TickCount,
            FixedDelta = options.FixedDelta ?? 1f / 60f,
            RethrowBehaviourExceptions = false,
            PlayRoom = GameSceneList.PlayRoom,
        });
        if (!fileLog.IsOpen)
        {
            host.Log.Warning($"Cannot write the log file in {dataFolder}; logging to the console only.");
        }

        if (CrashReport.TakeUnseen(dataFolder) is string report)
        {
            host.Log.Warning($"The last run stopped on an unexpected error; its crash report is {report}");
        }

        if (options.Level is int level)
        {
            host.Preferences.SetInt(PreferenceKeys.Levelno, level);
        }

        StoredProgressRepair.Apply(host.Preferences, host.Log, options.Scene == SceneNames.Mission, LevelLibrary.Count, PlayerModelCatalog.Count);

        return host;
    }

    /// <summary>"Tidemech VERSION started at TIME (UTC) with options: ARGS", the first line of each launch in the log.</summary>
    public static string LaunchLine(IReadOnlyList<string> arguments, DateTime utc)
    {
        string options = arguments.Count == 0 ? "(none)" : string.Join(' ', arguments.Select(Quote));
        return string.Create(CultureInfo.InvariantCulture, $"{GameVersion.Text} started at {utc:yyyy-MM-dd HH:mm:ss} UTC with options: {options}");
    }

    // An argument with blanks or quotes is shown quoted, so the line reads back as the command line.
    private static string Quote(string argument) =>
        argument.Length > 0 && !argument.Any(c => char.IsWhiteSpace(c) || c is '"' or '\'' or '\\') ? argument : "'" + argument.Replace("'", "'\\''", StringComparison.Ordinal) + "'";

    /// <summary>The preference store of a run: the file in the data folder (a broken file is set aside with a warning).</summary>
    public static IPreferenceStore CreatePreferences(string dataFolder, Log log, DataFolderLock? folderLock = null) =>
        new FilePreferenceStore(Path.Combine(dataFolder, FilePreferenceStore.DefaultFileName), log) { FolderLock = folderLock };

    /// <summary>The data folder: the option's, else the one the environment or the platform names.</summary>
    public static string ResolveDataFolder(string? option) => DataFolder.Resolve(option);
}
