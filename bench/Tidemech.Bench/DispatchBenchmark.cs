using System.Diagnostics;
using Tidemech.Platform.Engine;

namespace Tidemech.Bench;

/// <summary>
/// A whole host frame with 10,000 behaviours whose per-frame call does a little arithmetic, against
/// a hand-written loop calling the same per-frame method on the same objects through the
/// behaviour type; ratio = host frame / loop. The loop over the sealed type, whose call the
/// compiler inlines, is printed as well.
/// Also prints the bytes allocated per steady-state frame. Each side is one method making one
/// frame's calls, called once a frame, and every side is run a few hundred frames and given time
/// to be recompiled before anything is timed, so all are measured on the code a session runs
/// after its first seconds (a loop entered a few times only keeps the first code compiled for
/// it, whose speed differs from run to run).
/// </summary>
public sealed class DispatchBenchmark : IBenchmark
{
    private const int Count = 10_000;
    private const int FramesPerSample = 200;
    private const int Samples = 15;
    private const int WarmUpRounds = 3;

    public string Name => "dispatch";

    public void Run()
    {
        var spinners = new Spinner[Count];
        var host = new Host(new HostOptions
        {
            Scenes = new SceneList().Add("Bench", scene =>
            {
                for (int i = 0; i < Count; i++)
                {
                    spinners[i] = scene.CreateObject("s" + i).Add(new Spinner { Value = i });
                }
            }),
        });
        host.Boot();
        Behaviour[] asBehaviours = spinners;
        for (int round = 0; round < WarmUpRounds; round++)
        {
            for (int frame = 0; frame < FramesPerSample; frame++)
            {
                host.Step();
                HandLoop(asBehaviours);
                TypedLoop(spinners);
                host.Scene.RunUpdates();
            }

            Thread.Sleep(300);
        }

        var hostTimes = new List<double>();
        var loopTimes = new List<double>();
        var passTimes = new List<double>();
        var typedTimes = new List<double>();
        for (int s = 0; s < Samples; s++)
        {
            // Interleaved so both sides see the same machine state.
            var sw = Stopwatch.StartNew();
            host.Step(FramesPerSample);
            hostTimes.Add(sw.Elapsed.TotalMilliseconds * 1000 / FramesPerSample);
            sw.Restart();
            for (int f = 0; f < FramesPerSample; f++)
            {
                HandLoop(asBehaviours);
            }

            loopTimes.Add(sw.Elapsed.TotalMilliseconds * 1000 / FramesPerSample);
            sw.Restart();
            for (int f = 0; f < FramesPerSample; f++)
            {
                TypedLoop(spinners);
            }

            typedTimes.Add(sw.Elapsed.TotalMilliseconds * 1000 / FramesPerSample);
            sw.Restart();
            for (int f = 0; f < FramesPerSample; f++)
            {
                host.Scene.RunUpdates();
            }

            passTimes.Add(sw.Elapsed.TotalMilliseconds * 1000 / FramesPerSample);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(FramesPerSample);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / FramesPerSample;

        double ours = Median(hostTimes);
        double baseline = Median(loopTimes);
        Report.Figure("host frame", $"{ours:0.0} µs for {Count} behaviours");
        Report.Figure("hand loop (virtual call, as any engine makes it)", $"{baseline:0.0} µs");
        Report.Figure("hand loop over the sealed type (call inlined by the compiler)", $"{Median(typedTimes):0.0} µs");
        Report.Figure("update pass alone", $"{Median(passTimes):0.0} µs");
        Report.Figure("allocated per frame", $"{perFrame} bytes");
        Report.Figure("checksum", spinners.Sum(x => (double)x.Value).ToString("0"));
        Report.Result(Name, ours / baseline, 1.3);
    }

    private static void HandLoop(Behaviour[] spinners)
    {
        for (int i = 0; i < spinners.Length; i++)
        {
            spinners[i].CallUpdate();
        }
    }

    private static void TypedLoop(Spinner[] spinners)
    {
        for (int i = 0; i < spinners.Length; i++)
        {
            spinners[i].CallUpdate();
        }
    }

    internal static double Median(List<double> values)
    {
        // Sorts a copy and leaves the caller's list in order; 15 samples give index 7, and an even
        // count gives the upper of the two middle values.
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    private sealed class Spinner : Behaviour
    {
        public float Value;

        /// <summary>
        /// Adds about 0.5 a call, since the two scaled terms nearly cancel out: 10 becomes 10.001 +
        /// 0.5 - 0.001 = 10.5.
        /// </summary>
        protected override void OnUpdate() => Value = (Value * 1.0001f) + 0.5f - (Value * 0.0001f);
    }
}
