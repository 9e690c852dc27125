using System.Diagnostics;
using Tidemech.Content.Levels;
using Tidemech.Content.Rig;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;

namespace Tidemech.Bench.Desktop;

/// <summary>
/// The game's memory in its window: every one of the fifteen levels loaded and played by the
/// autoplayer for a few seconds, drawn at 1280×720, three passes over all of them; the process's
/// resident memory after the last pass against a 250 MB budget (ratio = resident / 250 MB). The
/// figure after each pass shows whether anything grows from pass to pass. It runs in a fresh
/// process of its own, so what other benchmarks left behind does not count.
/// </summary>
public sealed class MemoryBenchmark : IBenchmark
{
    private const double BudgetMb = 250.0;
    private const int Passes = 3;
    private const int FramesPerLevel = 90;

    /// <summary>The hidden command the fresh process runs.</summary>
    public const string ChildCommand = "memory-child";

    public string Name => "memory";

    public void Run()
    {
        (int exit, string output, string errors) = ChildProcess.Run(ChildCommand);
        Console.Write(output);
        if (exit != 0)
        {
            Console.WriteLine($"memory: the fresh process failed (exit {exit}): {errors.Trim()}");
        }
    }

    public static void RunChild() => RenderWindow.Run("memory", RenderWindow.Hd, () =>
    {
        var preferences = new Tidemech.Platform.Preferences.MemoryPreferenceStore();
        Host host = MissionBench.CreateHost(preferences: preferences);
        host.InputSource = new Autoplayer();
        using var frames = new GameFrames();
        double resident = 0;
        for (int pass = 1; pass <= Passes; pass++)
        {
            for (int level = 1; level <= LevelLibrary.Count; level++)
            {
                preferences.SetInt(PreferenceKeys.Levelno, level);
                preferences.SetInt(PreferenceKeys.Unlock, level);
                host.Scene.Load(SceneNames.Mission);
                frames.Run(host, 0, FramesPerLevel);
            }

            GC.Collect();
            GC.WaitForPendingFinalizers();
            GC.Collect();
            using Process self = Process.GetCurrentProcess();
            resident = self.WorkingSet64 / (1024.0 * 1024.0);
            Report.Figure($"after pass {pass}", $"{resident:0} MB resident, {GC.GetTotalMemory(false) / (1024.0 * 1024.0):0.0} MB managed heap, {host.Scene.ObjectCount} objects in the scene");
        }

        Report.Result("memory", resident / BudgetMb, 1);
    });
}
