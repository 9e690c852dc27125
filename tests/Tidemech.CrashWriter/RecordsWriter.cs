using System.Globalization;
using System.Text;
using Tidemech.Game.Records;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Input;
using Tidemech.Platform.Preferences;

namespace Tidemech.CrashWriter;

/// <summary>
/// Saves ever better best runs of level 1 into a records store until it is killed: run N leaves N
/// seconds, its recording holds N frames and its companion "ghost" reads "pose N", so a reader can
/// tell whether a recording and a companion belong to the same run. After each save it prints
/// "saved N". Like the game it first takes the data folder's lock.
/// </summary>
public static class RecordsWriter
{
    public const string CompanionName = "ghost";

    public static InputRecording RecordingOf(int run) =>
        new(run, 0.1f, "CharacterThirdPerson", 1, Enumerable.Range(0, run).Select(i => new InputFrame(Array.Empty<string>(), Array.Empty<string>(), new System.Numerics.Vector2(i % 3, 0), default, default, false, false, false, 0.1f)));

    public static byte[] CompanionOf(int run) => Encoding.ASCII.GetBytes(string.Create(CultureInfo.InvariantCulture, $"pose {run}"));

    public static int Run(string folder)
    {
        using DataFolderLock? folderLock = DataFolderLock.TryAcquire(folder, out string reason, out DataFolderLockProblem problem);
        if (folderLock == null)
        {
            Console.Error.WriteLine(reason);
            return problem == DataFolderLockProblem.HeldByAnotherCopy ? Program.FolderBusy : 3;
        }

        var log = new Log();
        var problems = new CapturingLogSink();
        log.AddSink(problems);
        var store = new RecordStore(folder, log, new SlowDisk(), folderLock: folderLock);
        if (problems.Lines.Count > 0)
        {
            Console.Error.WriteLine(string.Join("\n", problems.Texts));
            return 3;
        }

        int run = store.Best(new RunKey(1, 0))?.SecondsLeft ?? 0;
        while (true)
        {
            run++;
            var result = new RunResult(1, 0, run, 0, 0, new DateTime(2027, 1, 3, 12, 0, 0, DateTimeKind.Utc));
            store.Submit(result, RecordingOf(run), new Dictionary<string, byte[]> { [CompanionName] = CompanionOf(run) });
            if (store.SaveProblem != null)
            {
                Console.Error.WriteLine(store.SaveProblem + "\n" + string.Join("\n", problems.Texts));
                return 3;
            }

            Console.Out.WriteLine("saved " + run.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
}
