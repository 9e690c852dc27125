using Tidemech.Desktop.Hosting;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Preferences;

namespace Tidemech.ThreadCrash;

/// <summary>
/// Watches for errors the way the game does, saves "earning" as <see cref="SavedValue"/>, changes
/// it in memory to <see cref="UnsavedValue"/>, then fails on a worker thread, which ends the
/// process: the crash report must be written and the preference file keep the saved value.
/// Usage: Tidemech.ThreadCrash DATA_FOLDER
/// </summary>
public static class Program
{
    public const string Key = "earning";
    public const int SavedValue = 1234;
    public const int UnsavedValue = 999;
    public const string LastLine = "about to fail on a worker thread";
    public const string Failure = "the worker thread failed";

    public static int Main(string[] args)
    {
        if (args.Length != 1)
        {
            Console.Error.WriteLine("usage: Tidemech.ThreadCrash DATA_FOLDER");
            return 2;
        }

        var guard = new CrashGuard(args[0], Console.Error, args);
        guard.WatchOtherThreads();
        var log = new Log();
        log.AddSink(guard.Recent);

        var store = FilePreferenceStore.InFolder(args[0], log);
        store.SetInt(Key, SavedValue);
        store.Flush();
        store.SetInt(Key, UnsavedValue);

        log.Warning(LastLine);
        var worker = new Thread(() => throw new InvalidOperationException(Failure));
        worker.Start();
        worker.Join();
        return 0;
    }
}
