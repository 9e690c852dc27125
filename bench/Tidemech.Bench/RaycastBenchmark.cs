/*
 * Measures the world's ray cast against its brute-force version on the same still scene and throws
 * if any ray's answer differs. Run prepares the rays, times both sides in rounds, compares the
 * stored hits, and then counts allocations in a separate pass so that it does not disturb the
 * timing.
 */
using System.Diagnostics;
using System.Numerics;
using Tidemech.Platform.Physics;

namespace Tidemech.Bench;

/// <summary>1,000 ray casts walking the grid against testing every collider, with equal hits.</summary>
public sealed class RaycastBenchmark : IBenchmark
{
    private const int Rays = 1_000;

    public string Name => "raycast";

    public void Run()
    {
        var scene = new PhysicsBenchScene(10_000, seed: 11, withGround: true);
        scene.World.Step(1f / 60f);
        var random = new Random(3);
        var origins = new Vector3[Rays];
        var directions = new Vector3[Rays];
        for (int i = 0; i < Rays; i++)
        {
            // Camera-like rays: from head height, level or slightly down, in every heading.
            float h = PhysicsBenchScene.HalfArea;
            origins[i] = new Vector3((float)random.NextDouble() * 2f * h - h, 3f, (float)random.NextDouble() * 2f * h - h);
            float angle = (float)random.NextDouble() * MathF.Tau;
            // The heading has length 1 and the downward part is below 0.1, so the vector is not
            // exactly unit length (at most about 1.005). Both casts receive the same vector, which
            // keeps their distances comparable.
            directions[i] = new Vector3(MathF.Cos(angle), -(float)random.NextDouble() * 0.1f, MathF.Sin(angle));
        }

        var oursHits = new RaycastHit[Rays];
        var naiveHits = new RaycastHit[Rays];
        var ourTimes = new List<double>();
        var naiveTimes = new List<double>();
        for (int round = 0; round < 7; round++)
        {
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < Rays; i++)
            {
                scene.World.Raycast(origins[i], directions[i], out oursHits[i]);
            }

            ourTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            // The brute-force side runs in the first three rounds only, so its median comes from 3
            // samples and the other from 7. Nothing moves between rounds, so the hits left by the
            // last round of each side can be compared.
            if (round < 3)
            {
                t0 = Stopwatch.GetTimestamp();
                for (int i = 0; i < Rays; i++)
                {
                    scene.World.RaycastBruteForce(origins[i], directions[i], out naiveHits[i]);
                }

                naiveTimes.Add(Stopwatch.GetElapsedTime(t0).TotalMilliseconds);
            }
        }

        int hits = 0;
        for (int i = 0; i < Rays; i++)
        {
            // Both sides must name the same collider, or both none, with distances within 0.0001.
            // A wrong answer therefore ends the run before any time is reported.
            if (oursHits[i].Collider != naiveHits[i].Collider || MathF.Abs(oursHits[i].Distance - naiveHits[i].Distance) > 1e-4f)
            {
                throw new InvalidOperationException($"ray {i} differs: grid {oursHits[i].Collider?.Object.Name} at {oursHits[i].Distance}, all {naiveHits[i].Collider?.Object.Name} at {naiveHits[i].Distance}");
            }

            if (oursHits[i].Collider != null)
            {
                hits++;
            }
        }

        // Taken after the timed rounds, so allocations made only by the first casts are not
        // counted.
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < Rays; i++)
        {
            scene.World.Raycast(origins[i], directions[i], out _);
        }

        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        double ourMs = PhysicsBenchScene.Median(ourTimes);
        double naiveMs = PhysicsBenchScene.Median(naiveTimes);
        Report.Figure("rays", $"{Rays} over 10,000 colliders and a ground box, {hits} hits (equal to testing every collider)");
        Report.Figure("time", $"grid {ourMs:0.###} ms, every collider {naiveMs:0.#} ms");
        Report.Figure("allocated", $"{allocated} bytes for {Rays} rays");
        // The target of 0.05 stands for one twentieth of the brute-force time, for example 2 ms
        // against 40 ms.
        Report.Result(Name, ourMs / naiveMs, 0.05);
    }
}
