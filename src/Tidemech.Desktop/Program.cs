using Tidemech.Content.Scenes;
using Tidemech.Desktop.Branding;
using Tidemech.Desktop.Hosting;
using Tidemech.Desktop.Options;
using Tidemech.Platform.Preferences;

namespace Tidemech.Desktop;

public static class Program
{
    /// <summary>The exit status of a copy started on a data folder another copy is using.</summary>
    public const int AnotherCopyRunning = 3;

    public static int Main(string[] args)
    {
        // Both before the first line on the console: one may give the program its console, the
        // other is about what that first line would need.
        ParentConsole.Attach();
        if (IcuCheck.Missing())
        {
            IcuCheck.Report(IcuCheck.MissingMessage);
            return 2;
        }

        DesktopOptions options;
        try
        {
            options = OptionsParser.Parse(args);
            if (options.Scene != null && GameSceneList.Create().IndexOf(options.Scene) < 0)
            {
                string names = string.Join(", ", GameSceneList.Create().Entries.Select(e => $"\"{e.Name}\""));
                throw new OptionsError($"Option --scene names no scene of the game: '{options.Scene}'. Scenes: {names}.");
            }
        }
        catch (OptionsError e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(OptionsParser.Usage);
            return 2;
        }

        if (options.Help)
        {
            Console.WriteLine(OptionsParser.Usage);
            return 0;
        }

        if (options.Version)
        {
            Console.WriteLine(GameVersion.Text);
            Console.WriteLine(LicenceNotice.Text(AppContext.BaseDirectory));
            return 0;
        }

        if (options.CheckImage != null)
        {
            return ImageCheckCommand.Run(options.CheckImage);
        }

        if (options.WriteIcon != null)
        {
            return IconCommand.Run(options.WriteIcon);
        }

        if (options.RecordAttract != null)
        {
            return AttractRecordCommand.Run(options.RecordAttract, Console.Out, Console.Error);
        }

        string dataFolder;
        try
        {
            dataFolder = GameHostFactory.ResolveDataFolder(options.DataDir);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            return 2;
        }

        try
        {
            Directory.CreateDirectory(dataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"The data folder {dataFolder} cannot be created: {e.Message}");
            return 2;
        }

        // Held until the process ends: a second copy on the same folder would save over this one's progress.
        using DataFolderLock? folderLock = DataFolderLock.TryAcquire(dataFolder, out string reason, out DataFolderLockProblem problem);
        if (problem == DataFolderLockProblem.HeldByAnotherCopy)
        {
            Console.Error.WriteLine($"Tidemech is not started: {reason} Close the other copy, or give this one another folder with --data-dir.");
            if (!options.Headless)
            {
                BusyFolderNotice.Show(new[] { "Tidemech is already running.", "Another copy is playing with the saved progress in", dataFolder, "Close it first; this copy was not started." });
            }

            return AnotherCopyRunning;
        }

        if (problem == DataFolderLockProblem.NotARegularFile)
        {
            // Without a lock file of its own the game could not keep a second copy off the folder.
            Console.Error.WriteLine($"Tidemech is not started: {reason}");
            if (!options.Headless)
            {
                BusyFolderNotice.Show(new[] { "Tidemech cannot use its data folder.", reason, "Remove that entry, or give the game another folder with --data-dir." });
            }

            return AnotherCopyRunning;
        }

        if (folderLock == null)
        {
            Console.Error.WriteLine($"warning: {reason}");
        }

        // Saves that a kill interrupted leave their temporary files; only this copy writes here now.
        folderLock?.RemoveStaleTemporaryFiles(new[] { FilePreferenceStore.DefaultFileName, Settings.DesktopSettingsFile.FileName });

        var guard = new CrashGuard(dataFolder, Console.Error, args);
        guard.WatchOtherThreads();
        return guard.Run(() => new DesktopGame(options, dataFolder, args) { LogWatcher = guard.Recent, FolderLock = folderLock }.Run());
    }
}
