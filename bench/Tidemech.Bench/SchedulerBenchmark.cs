using System.Diagnostics;
using Tidemech.Platform.Engine;

namespace Tidemech.Bench;

/// <summary>
/// The scheduler's frame (its drain of due calls) while delayed calls wait (none due), against a
/// PriorityQueue of due times peeked every frame (the standard structure to beat: a frame costs
/// one look at the soonest) and a plain list scanned every frame (the naive bound); at 100,000
/// pending calls and at the number level 15 keeps pending in play. Ratio = scheduler / priority
/// queue at 100,000. Also prints a whole host frame and the bytes allocated per frame.
/// </summary>
public sealed class SchedulerBenchmark : IBenchmark
{
    private const int Pending = 100_000;
    private const int FramesPerSample = 200;
    private const int Samples = 15;

    // The drain and the queue's peek take nanoseconds: enough frames that the clock's own cost vanishes.
    private const int QuickFrames = 200_000;

    public string Name => "scheduler";

    public void Run()
    {
        double large = Measure(Pending);
        double game = Measure(GamePending());
        Report.Figure("scheduler / priority queue", $"{large:0.00} at {Pending}, {game:0.00} at the game's size");
        Report.Result(Name, large, 2);
    }

    /// <summary>Calls pending after 20 s of the autoplayer's play of level 15.</summary>
    private static int GamePending()
    {
        Host host = MissionBench.CreateHost();
        host.InputSource = new Tidemech.Content.Rig.Autoplayer();
        host.Boot(Tidemech.Game.State.SceneNames.Mission);
        host.Step(1200);
        return host.Scheduler.PendingCount;
    }

    /// <summary>Prints the three at one size; returns scheduler / priority queue.</summary>
    private static double Measure(int pending)
    {
        Waiter waiter = null!;
        var host = new Host(new HostOptions
        {
            Scenes = new SceneList().Add("Bench", scene => waiter = scene.CreateObject("waiter").Add(new Waiter())),
        });
        host.Boot();
        host.Step();
        var random = new Random(1);
        var plain = new List<(double Due, Waiter Owner)>(pending);
        var queue = new PriorityQueue<Waiter, double>(pending);
        for (int i = 0; i < pending; i++)
        {
            float delay = 1000f + (float)(random.NextDouble() * 1000);
            waiter.Invoke(nameof(Waiter.Ring), delay);
            plain.Add((host.Time.Now + delay, waiter));
            queue.Enqueue(waiter, host.Time.Now + delay);
        }

        host.Step(50);
        double now = host.Time.Now;
        int dueSeen = Scan(plain, now, 50) + Peek(queue, now, 50);

        var hostTimes = new List<double>();
        var drainTimes = new List<double>();
        var scanTimes = new List<double>();
        var queueTimes = new List<double>();
        for (int s = 0; s < Samples; s++)
        {
            var sw = Stopwatch.StartNew();
            host.Step(FramesPerSample);
            hostTimes.Add(sw.Elapsed.TotalMilliseconds * 1000 / FramesPerSample);
            sw.Restart();
            for (int f = 0; f < QuickFrames; f++)
            {
                host.Scheduler.Run();
            }

            drainTimes.Add(sw.Elapsed.TotalMilliseconds * 1000 / QuickFrames);
            sw.Restart();
            dueSeen += Scan(plain, now, FramesPerSample);
            scanTimes.Add(sw.Elapsed.TotalMilliseconds * 1000 / FramesPerSample);
            sw.Restart();
            dueSeen += Peek(queue, now, QuickFrames);
            queueTimes.Add(sw.Elapsed.TotalMilliseconds * 1000 / QuickFrames);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(FramesPerSample);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / FramesPerSample;

        if (waiter.Rings != 0 || dueSeen != 0 || host.Scheduler.PendingCount != pending)
        {
            throw new InvalidOperationException("a call fell due during the benchmark");
        }

        double ours = DispatchBenchmark.Median(drainTimes);
        double best = DispatchBenchmark.Median(queueTimes);
        Report.Figure(
            $"{pending} pending calls",
            $"scheduler {ours * 1000:0.0} ns, priority queue {best * 1000:0.0} ns, list scan {DispatchBenchmark.Median(scanTimes):0.000} us a frame; whole host frame {DispatchBenchmark.Median(hostTimes):0.000} us, {perFrame} bytes allocated a frame");
        return ours / best;
    }

    private static int Peek(PriorityQueue<Waiter, double> queue, double now, int frames)
    {
        int due = 0;
        for (int f = 0; f < frames; f++)
        {
            while (queue.TryPeek(out _, out double at) && at <= now)
            {
                queue.Dequeue();
                due++;
            }
        }

        return due;
    }

    private static int Scan(List<(double Due, Waiter Owner)> pending, double now, int frames)
    {
        int due = 0;
        for (int f = 0; f < frames; f++)
        {
            for (int i = 0; i < pending.Count; i++)
            {
                if (pending[i].Due <= now)
                {
                    due++;
                }
            }
        }

        return due;
    }

    private sealed class Waiter : Behaviour
    {
        public int Rings;

        public void Ring() => Rings++;
    }
}
