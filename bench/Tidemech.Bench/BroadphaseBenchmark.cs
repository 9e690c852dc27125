using System.Diagnostics;

namespace Tidemech.Bench;

/// <summary>
/// Pair finding through the spatial hash against three baselines on the same moving proxies, with
/// equal pair sets checked: sort and sweep on x kept between steps (<see cref="IncrementalSortAndSweep"/>:
/// the order brought up to date by insertion, the bounds laid out in it; the standard broadphase
/// as an expert writes it, the one to beat), sort and sweep sorted from scratch every step, and
/// all pairs (the naive bound). At 10,000 colliders and at the game's own size (64, about what a
/// busy mission moves); ratio = grid / kept sort and sweep at 10,000. Also one whole step's time
/// and bytes.
/// </summary>
public sealed class BroadphaseBenchmark : IBenchmark
{
    private const int Count = 10_000;
    private const int GameSize = 64;
    private const float Dt = 1f / 60f;

    public string Name => "broadphase";

    public void Run()
    {
        double large = Compare(Count, samples: 25, naiveSamples: 3);
        double game = Compare(GameSize, samples: 2000, naiveSamples: 2000);
        Step();
        Report.Figure("grid / kept sort and sweep", $"{large:0.###} at {Count}, {game:0.###} at {GameSize}");
        Report.Result(Name, large, 1);
    }

    /// <summary>Prints the four pair finders' medians at one size; returns grid / kept sort and sweep.</summary>
    private static double Compare(int count, int samples, int naiveSamples)
    {
        var scene = new PhysicsBenchScene(count, seed: 7, withGround: false);
        for (int i = 0; i < 30; i++)
        {
            scene.Move(Dt);
            scene.World.Step(Dt);
        }

        var sortAndSweep = new SortAndSweep();
        var kept = new IncrementalSortAndSweep();
        var ours = new List<long>();
        var sweep = new List<long>();
        var keptPairs = new List<long>();
        var keptTimes = new List<double>();
        var naive = new List<long>();
        var ourTimes = new List<double>();
        var sweepTimes = new List<double>();
        var naiveTimes = new List<double>();
        for (int i = 0; i < samples; i++)
        {
            // All three start from the same refreshed shapes; only the pair finding is timed.
            scene.Move(Dt);
            scene.World.RefreshForMeasurement();
            long t0 = Stopwatch.GetTimestamp();
            scene.World.FindPairsForMeasurement(ours);
            ourTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            t0 = Stopwatch.GetTimestamp();
            sortAndSweep.FindPairs(scene.World, sweep);
            sweepTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            t0 = Stopwatch.GetTimestamp();
            kept.FindPairs(scene.World, keptPairs);
            keptTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
            if (i < naiveSamples)
            {
                t0 = Stopwatch.GetTimestamp();
                scene.World.FindPairsBruteForce(naive);
                naiveTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMicroseconds);
                naive.Sort();
            }

            ours.Sort();
            sweep.Sort();
            keptPairs.Sort();
            if (!ours.SequenceEqual(sweep) || !ours.SequenceEqual(keptPairs) || (i < naiveSamples && !ours.SequenceEqual(naive)))
            {
                throw new InvalidOperationException($"pair sets differ at {count}: grid {ours.Count}, sort and sweep {sweep.Count}, kept {keptPairs.Count}, all pairs {naive.Count}");
            }

            scene.World.EndMeasurement();
        }

        double grid = PhysicsBenchScene.Median(ourTimes);
        double sorted = PhysicsBenchScene.Median(sweepTimes);
        double keptSorted = PhysicsBenchScene.Median(keptTimes);
        Report.Figure($"{count} moving colliders, {ours.Count} pairs", $"grid {grid:0.0} us, kept sort and sweep {keptSorted:0.0} us, sorted from scratch {sorted:0.0} us, all pairs {PhysicsBenchScene.Median(naiveTimes):0.0} us");
        return grid / keptSorted;
    }

    private static void Step()
    {
        var scene = new PhysicsBenchScene(Count, seed: 7, withGround: false);
        var stepTimes = new List<double>();
        for (int i = 0; i < 150; i++)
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
        Report.Figure($"one step, {Count} colliders", $"{PhysicsBenchScene.Median(stepTimes.Skip(30).ToList()):0.###} ms, {(double)allocated / allocationSteps:0.#} bytes allocated a steady step");
    }
}
