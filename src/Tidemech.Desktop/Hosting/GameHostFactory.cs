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
    public static Host Create(DesktopOptions options, string dataFolder, out FileLogSink fileLog, IPreferenceStore? preferences = null)
    {
        var log = new Log();
        var console = new ConsoleLogSink();
        fileLog = new FileLogSink(Path.Combine(dataFolder, LogFileName));
        log.AddSink(console);
        log.AddSink(fileLog);

        var host = new Host(new HostOptions
        {
            Scenes = GameSceneList.Create(),
            Preferences = preferences ?? CreatePreferences(dataFolder, log),
            Log = log,
            Shell = new SystemShell(log),
            Device = DeviceInfo.Current(),
            Seed = options.Seed ?? Environment.TickCount,
            FixedDelta = options.FixedDelta ?? 1f / 60f,
            RethrowBehaviourExceptions = false,
        });
        if (!fileLog.IsOpen)
        {
            host.Log.Warning($"Cannot write the log file in {dataFolder}; logging to the console only.");
        }

        if (options.Level is int level)
        {
            host.Preferences.SetInt(PreferenceKeys.Levelno, level);
        }

        StoredProgressRepair.Apply(host.Preferences, host.Log, options.Scene == SceneNames.Mission, LevelLibrary.Count, PlayerModelCatalog.Count);

        return host;
    }

    /// <summary>The preference store of a run: the file in the data folder (a broken file is set aside with a warning).</summary>
    public static IPreferenceStore CreatePreferences(string dataFolder, Log log) => FilePreferenceStore.InFolder(dataFolder, log);

    /// <summary>The data folder: the option's, else the one the environment or the platform names.</summary>
    public static string ResolveDataFolder(string? option) => DataFolder.Resolve(option);
}
