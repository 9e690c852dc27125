using System.Diagnostics;

namespace Tidemech.Bench;

/// <summary>Pair finding through the spatial hash against testing all pairs, on 10,000 moving colliders; also one whole step's time and allocation.</summary>
public sealed class BroadphaseBenchmark : IBenchmark
{
    private const int Count = 10_000;
    private const float Dt = 1f / 60f;

    public string Name => "broadphase";

    public void Run()
    {
        var scene = new PhysicsBenchScene(Count, seed: 7, withGround: false);
        for (int i = 0; i < 30; i++)
        {
            scene.Move(Dt);
            scene.World.Step(Dt);
        }

        var ours = new List<long>();
        var naive = new List<long>();
        var ourTimes = new List<double>();
        // Both sides start from the same refreshed shapes; only the pair finding is timed.
        for (int i = 0; i < 25; i++)
        {
            scene.Move(Dt);
            scene.World.RefreshForMeasurement();
            long t0 = Stopwatch.GetTimestamp();
            scene.World.FindPairsForMeasurement(ours);
            ourTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            scene.World.EndMeasurement();
        }

        var naiveTimes = new List<double>();
        for (int i = 0; i < 3; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            scene.World.FindPairsBruteForce(naive);
            naiveTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }

        ours.Sort();
        naive.Sort();
        if (!ours.SequenceEqual(naive))
        {
            throw new InvalidOperationException($"pair sets differ: grid {ours.Count}, all pairs {naive.Count}");
        }

        var stepTimes = new List<double>();
        for (int i = 0; i < 120; i++)
        {
            scene.Move(Dt);
            long t0 = Stopwatch.GetTimestamp();
            scene.World.Step(Dt);
            stepTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
        }

        const int allocationSteps = 200;
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < allocationSteps; i++)
        {
            scene.Move(Dt);
            scene.World.Step(Dt);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double ourMs = PhysicsBenchScene.Median(ourTimes);
        double naiveMs = PhysicsBenchScene.Median(naiveTimes);
        double stepMs = PhysicsBenchScene.Median(stepTimes);
        const double budgetMs = 16.7 / 20.0;
        Report.Figure("colliders", $"{Count} moving (spheres and boxes, {PhysicsBenchScene.HalfArea * 2:0} x {PhysicsBenchScene.HalfArea * 2:0} units)");
        Report.Figure("pairs", $"{ours.Count} (equal to all-pairs)");
        Report.Figure("pair finding", $"grid {ourMs:0.###} ms, all pairs {naiveMs:0.#} ms");
        Report.Figure("one step", $"{stepMs:0.###} ms against a budget of {budgetMs:0.###} ms (ratio {stepMs / budgetMs:0.###})");
        Report.Figure("allocated per steady step", $"{(double)allocated / allocationSteps:0.#} bytes");
        Report.Result(Name, ourMs / naiveMs, 0.01);
    }
}
