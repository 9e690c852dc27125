using System.Globalization;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Preferences;

namespace Tidemech.CrashWriter;

/// <summary>
/// Saves the preference file over and over until it is killed: every round bumps "generation"
/// and rewrites every other key with a value that follows from the generation, so a reader can
/// tell a whole round from a mixed one. After each save it prints "flushed N". Like the game it
/// first takes the data folder's lock; when another process holds it, it says so on standard
/// error and exits with <see cref="FolderBusy"/> without touching the file.
/// Usage: Tidemech.CrashWriter FILE KEYS, or Tidemech.CrashWriter --records FOLDER for the
/// records store (<see cref="RecordsWriter"/>).
/// </summary>
public static class Program
{
    public const string GenerationKey = "generation";

    public const int FolderBusy = 4;

    public static int Main(string[] args)
    {
        if (args is ["--records", string folder])
        {
            return RecordsWriter.Run(folder);
        }

        if (args.Length != 2 || !int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int keys))
        {
            Console.Error.WriteLine("usage: Tidemech.CrashWriter FILE KEYS");
            return 2;
        }

        using DataFolderLock? folderLock = DataFolderLock.TryAcquire(Path.GetDirectoryName(Path.GetFullPath(args[0]))!, out string reason, out DataFolderLockProblem problem);
        if (folderLock == null)
        {
            Console.Error.WriteLine(reason);
            return problem == DataFolderLockProblem.HeldByAnotherCopy ? FolderBusy : 3;
        }

        var log = new Log();
        var problems = new CapturingLogSink();
        log.AddSink(problems);
        var store = new FilePreferenceStore(args[0], log, new SlowDisk());
        if (problems.Lines.Count > 0)
        {
            Console.Error.WriteLine(string.Join("\n", problems.Texts));
            return 3;
        }

        int generation = store.GetInt(GenerationKey);
        while (true)
        {
            generation++;
            store.SetInt(GenerationKey, generation);
            for (int i = 0; i < keys; i++)
            {
                store.SetInt(KeyName(i), ValueFor(generation, i));
            }

            store.Flush();
            if (store.IsFailing)
            {
                Console.Error.WriteLine(string.Join("\n", problems.Texts));
                return 3;
            }

            Console.Out.WriteLine("flushed " + generation.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }

    /// <summary>Key names that need escaping, so the escaping is exercised under crashes too.</summary>
    public static string KeyName(int i) => string.Create(CultureInfo.InvariantCulture, $"key {i} = ü\n");

    public static int ValueFor(int generation, int i)
    {
        unchecked
        {
            uint h = (uint)generation * 2654435761u ^ (uint)i * 40503u;
            h ^= h >> 15;
            h *= 2246822519u;
            return (int)(h ^ (h >> 13));
        }
    }
}
