using System.Diagnostics;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;

namespace Tidemech.Bench;

/// <summary>
/// The whole logic step of the densest level (level 15, first model, level message dismissed),
/// host.RunFrame on the fixed delta, against the 16.7 ms frame budget: ratio = median step / 16.7 ms.
/// Also prints the bytes allocated per frame over 10,000 steady frames (the target is none) and
/// the 99.9th-percentile step over the median (a steady game keeps it under 1.25).
/// </summary>
public sealed class FrameBenchmark : IBenchmark
{
    private const double BudgetMs = 1000.0 / 60.0;
    private const int WarmUpFrames = 600;
    private const int MeasuredFrames = 10_000;

    public string Name => "frame";

    public void Run()
    {
        Host host = MissionBench.CreateHost();
        host.Boot(SceneNames.Mission);
        host.Step();
        MissionBench.StartPlaying(host);
        host.Step(WarmUpFrames);

        float delta = host.FixedDelta;
        var steps = new double[MeasuredFrames];
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        int collections = GC.CollectionCount(0);
        long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < MeasuredFrames; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.RunFrame(delta);
            steps[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        collections = GC.CollectionCount(0) - collections;

        double[] sorted = (double[])steps.Clone();
        Array.Sort(sorted);
        double median = MissionBench.Percentile(sorted, 0.5);
        double p999 = MissionBench.Percentile(sorted, 0.999);
        double perFrame = (double)allocated / MeasuredFrames;

        Report.Figure("scene", $"{host.Scene.CurrentName}, level {host.Preferences.GetInt(PreferenceKeys.Levelno)}, {host.Scene.ObjectCount} objects");
        Report.Figure("median step", $"{median:0.0000} ms (budget {BudgetMs:0.0} ms)");
        Report.Figure("99th percentile", $"{MissionBench.Percentile(sorted, 0.99):0.0000} ms");
        Report.Figure("99.9th percentile", $"{p999:0.0000} ms");
        Report.Figure("99.9th percentile / median", $"{p999 / median:0.000} (target <= 1.25)");
        Report.Figure("allocated per frame", $"{perFrame:0.0} bytes over {MeasuredFrames} frames ({allocated} bytes, {collections} gen-0 collections; target 0)");
        Report.Result(Name, median / BudgetMs, 0.02);
    }
}
