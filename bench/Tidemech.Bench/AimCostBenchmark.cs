using System.Diagnostics;
using Tidemech.Content.Rig;
using Tidemech.Content.Ui;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;

namespace Tidemech.Bench;

/// <summary>
/// The per-frame aim step on the densest level (the crosshair's aim ray, the hit marker and the
/// occluder fade) against the aim ray alone, over camera poses all around the start; and the bytes
/// the aim step allocates per frame.
/// </summary>
public sealed class AimCostBenchmark : IBenchmark
{
    private const int Poses = 24;
    private const int Repeats = 400;
    private const int Rounds = 7;

    // Rounds run first and not counted, so both sides are measured as optimised code.
    private const int WarmUpRounds = 4;

    public string Name => "aimcost";

    public void Run()
    {
        Host host = MissionBench.CreateHost();
        host.Boot(SceneNames.Mission);
        host.Step(2);
        MissionBench.StartPlaying(host);
        host.Step(10);
        CameraRig rig = host.Scene.FindObjectOfType<CameraRig>()!;
        OccluderFade fade = rig.GetBehaviour<OccluderFade>()!;
        CombatFeedback feedback = host.Scene.FindObjectOfType<CombatFeedback>()!;
        RayCast ray = host.Scene.FindWithTag(Tags.MainCamera)!.GetBehaviour<RayCast>()!;
        SceneObject camera = ray.Object;
        SceneObject robot = host.Scene.FindWithTag(Tags.Player)!;
        float dt = host.FixedDelta;
        feedback.ShotStruck(StrikeKind.Target);

        var ours = new List<double>();
        var baseline = new List<double>();
        long allocated = 0;
        long steps = 0;
        for (int round = -WarmUpRounds; round < Rounds; round++)
        {
            double oursMs = 0, baseMs = 0;
            for (int pose = 0; pose < Poses; pose++)
            {
                rig.Yaw = pose * 360f / Poses;
                rig.Pitch = pose % 3 * 12f - 6f;
                host.Step();

                // Side by side, call for call, so both meet the same caches.
                long before = GC.GetAllocatedBytesForCurrentThread();
                long oursTicks = 0, baseTicks = 0;
                for (int i = 0; i < Repeats; i++)
                {
                    long t0 = Stopwatch.GetTimestamp();
                    ray.raycassst();
                    long t1 = Stopwatch.GetTimestamp();
                    feedback.AimStep(dt);
                    fade.Refresh(rig.SightLine, rig.Reach, robot);
                    long t2 = Stopwatch.GetTimestamp();
                    baseTicks += t1 - t0;
                    oursTicks += t2 - t1;
                }

                baseMs += baseTicks * 1000.0 / Stopwatch.Frequency;
                oursMs += oursTicks * 1000.0 / Stopwatch.Frequency;
                if (round >= 0)
                {
                    allocated += GC.GetAllocatedBytesForCurrentThread() - before;
                    steps += Repeats;
                }
            }

            if (round >= 0)
            {
                ours.Add(oursMs);
                baseline.Add(baseMs);
            }
        }

        ours.Sort();
        baseline.Sort();
        double oursMedian = ours[Rounds / 2] * 1000.0 / (Poses * Repeats);
        double baseMedian = baseline[Rounds / 2] * 1000.0 / (Poses * Repeats);
        Report.Figure("level", $"{MissionBench.DensestLevel}, {Poses} camera poses around the start, {Repeats} steps each");
        Report.Figure("aim step", $"{oursMedian:0.00} µs (aim ray, crosshair tint, hit marker, occluder fade)");
        Report.Figure("aim ray", $"{baseMedian:0.00} µs");
        Report.Figure("allocated", $"{(double)allocated / Math.Max(1, steps):0.##} bytes per step");
        Report.Result(Name, oursMedian / baseMedian, 1.5);
    }
}
