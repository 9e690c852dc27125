using System.Diagnostics;
using Tidemech.Content.Scenes;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Preferences;

namespace Tidemech.Bench;

/// <summary>
/// Two costs of saving preferences. First, one preference save (the store's checks, its file
/// format, a fresh temporary file, the flush to the disk and the rename) against a plain write,
/// flush to the disk and rename of the same bytes: ratio = save / plain, target 1.2. Second, a
/// level-15 mission frame while every save fails (the folder cannot be created) with the store
/// backing off, against the same frame with nothing to save: ratio = failing / none, target 1.05.
/// The frame without the back-off, a failing attempt every frame, is printed for comparison.
/// This second ratio is the figure of the RESULT line; the first is printed as a figure and in
/// its own RESULT line "save-write".
/// </summary>
public sealed class SaveBenchmark : IBenchmark
{
    private const int Saves = 101;
    private const int Frames = 9_000;

    public string Name => "save";

    public void Run()
    {
        string folder = Path.Combine(Path.GetTempPath(), "tidemech-bench-save-" + Environment.ProcessId);
        Directory.CreateDirectory(folder);
        try
        {
            MeasureWrite(folder);
            MeasureFailingFrames(folder);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void MeasureWrite(string folder)
    {
        var store = new FilePreferenceStore(Path.Combine(folder, FilePreferenceStore.DefaultFileName));
        foreach (string key in PreferenceKeys.All)
        {
            store.SetInt(key, 1000);
        }

        store.Flush();
        string plainPath = Path.Combine(folder, "plain.txt");
        var ours = new List<double>();
        var plain = new List<double>();
        for (int i = -5; i < Saves; i++)
        {
            // Interleaved, taking turns at going first, so both see the same disk; the first rounds warm up.
            double saved = 0, written = 0;
            for (int turn = 0; turn < 2; turn++)
            {
                if ((turn == 0) == (i % 2 == 0))
                {
                    ((IPreferenceStore)store).AddInt(PreferenceKeys.Earning, 100);
                    long start = Stopwatch.GetTimestamp();
                    store.Flush();
                    saved = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                }
                else
                {
                    byte[] bytes = File.ReadAllBytes(store.Path);
                    long start = Stopwatch.GetTimestamp();
                    PlainSave(plainPath, bytes);
                    written = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
                }
            }

            if (i >= 0)
            {
                ours.Add(saved);
                plain.Add(written);
            }
        }

        double ratio = DispatchBenchmark.Median(ours) / DispatchBenchmark.Median(plain);
        Report.Figure("one preference save", $"{DispatchBenchmark.Median(ours):0.000} ms, median of {Saves}");
        Report.Figure("plain write + flush to disk + rename of the same bytes", $"{DispatchBenchmark.Median(plain):0.000} ms");
        Report.Figure("save / plain", $"{ratio:0.000} (target <= 1.2)");
        Report.Result("save-write", ratio, 1.2);
    }

    private static void PlainSave(string path, byte[] bytes)
    {
        string temp = path + ".tmp";
        using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(bytes);
            stream.Flush(flushToDisk: true);
        }

        File.Move(temp, path, overwrite: true);
    }

    private void MeasureFailingFrames(string folder)
    {
        // A file where the data folder should be: creating the folder fails, as on a broken disk.
        string blocker = Path.Combine(folder, "blocker");
        File.WriteAllText(blocker, "");
        string unsavable = Path.Combine(blocker, "data", FilePreferenceStore.DefaultFileName);
        var backingOff = new FilePreferenceStore(unsavable);
        backingOff.SetInt(PreferenceKeys.Earning, 1);
        var tick = TimeSpan.Zero;
        var everyFrame = new FilePreferenceStore(unsavable, uptime: () => tick += FilePreferenceStore.LongestRetry);
        everyFrame.SetInt(PreferenceKeys.Earning, 1);
        var store = new SwitchedSaving();
        Host host = MissionHost(store);
        host.Boot(SceneNames.Mission);
        host.Step();
        host.Scene.FindObjectOfType<LevelHandler>()?.messagedialogOk();
        host.Step(300);

        // Frame by frame in turn, so the three see the same moments of the mission.
        FilePreferenceStore?[] modes = { null, backingOff, everyFrame };
        var times = new[] { new List<double>(), new List<double>(), new List<double>() };
        for (int frame = 0; frame < Frames; frame++)
        {
            int mode = frame % modes.Length;
            store.Saving = modes[mode];
            long start = Stopwatch.GetTimestamp();
            host.RunFrame(host.FixedDelta);
            times[mode].Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds * 1000);
        }

        List<double> none = times[0], failing = times[1], failingEveryFrame = times[2];
        double ratio = DispatchBenchmark.Median(failing) / DispatchBenchmark.Median(none);
        Report.Figure("frame, nothing to save", $"{DispatchBenchmark.Median(none):0.00} µs");
        Report.Figure("frame, saving fails, backing off", $"{DispatchBenchmark.Median(failing):0.00} µs (store failing: {backingOff.IsFailing})");
        Report.Figure("frame, saving fails, retried every frame (no back-off)", $"{DispatchBenchmark.Median(failingEveryFrame):0.00} µs");
        Report.Result(Name, ratio, 1.05);
    }

    private static Host MissionHost(IPreferenceStore preferences)
    {
        UImanager.leveltime = 0f;
        UImanager.targetacheved = 0;
        preferences.SetInt(PreferenceKeys.Levelno, MissionBench.DensestLevel);
        preferences.SetInt(PreferenceKeys.Vehicle, 0);
        return new Host(new HostOptions { Scenes = GameSceneList.Create(), Preferences = preferences, Seed = 1, RethrowBehaviourExceptions = true });
    }

    /// <summary>The game's values in memory; the end-of-frame flush goes to a failing file store, or nowhere.</summary>
    private sealed class SwitchedSaving : IPreferenceStore
    {
        private readonly MemoryPreferenceStore _values = new();

        public FilePreferenceStore? Saving { get; set; }

        public int GetInt(string key) => _values.GetInt(key);

        public void SetInt(string key, int value) => _values.SetInt(key, value);

        public bool HasKey(string key) => _values.HasKey(key);

        public void Flush() => Saving?.Flush();

        public IReadOnlyList<KeyValuePair<string, int>> Snapshot() => _values.Snapshot();
    }
}
