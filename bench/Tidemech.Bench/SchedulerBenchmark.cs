using System.Diagnostics;
using Tidemech.Platform.Engine;

namespace Tidemech.Bench;

/// <summary>
/// One host frame while 100,000 delayed calls wait (none due), against a plain list of due times
/// scanned every frame; ratio = host frame / scan. Also prints the bytes allocated per frame.
/// </summary>
public sealed class SchedulerBenchmark : IBenchmark
{
    private const int Pending = 100_000;
    private const int FramesPerSample = 200;
    private const int Samples = 15;

    public string Name => "scheduler";

    public void Run()
    {
        Waiter waiter = null!;
        var host = new Host(new HostOptions
        {
            Scenes = new SceneList().Add("Bench", scene => waiter = scene.CreateObject("waiter").Add(new Waiter())),
        });
        host.Boot();
        host.Step();
        var random = new Random(1);
        var plain = new List<(double Due, Waiter Owner)>(Pending);
        for (int i = 0; i < Pending; i++)
        {
            float delay = 1000f + (float)(random.NextDouble() * 1000);
            waiter.Invoke(nameof(Waiter.Ring), delay);
            plain.Add((host.Time.Now + delay, waiter));
        }

        host.Step(50);
        double now = host.Time.Now;
        int dueSeen = Scan(plain, now, 50);

        var hostTimes = new List<double>();
        var scanTimes = new List<double>();
        for (int s = 0; s < Samples; s++)
        {
            var sw = Stopwatch.StartNew();
            host.Step(FramesPerSample);
            hostTimes.Add(sw.Elapsed.TotalMilliseconds * 1000 / FramesPerSample);
            sw.Restart();
            dueSeen += Scan(plain, now, FramesPerSample);
            scanTimes.Add(sw.Elapsed.TotalMilliseconds * 1000 / FramesPerSample);
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(FramesPerSample);
        long perFrame = (GC.GetAllocatedBytesForCurrentThread() - before) / FramesPerSample;

        if (waiter.Rings != 0 || dueSeen != 0 || host.Scheduler.PendingCount != Pending)
        {
            throw new InvalidOperationException("a call fell due during the benchmark");
        }

        double ours = DispatchBenchmark.Median(hostTimes);
        double baseline = DispatchBenchmark.Median(scanTimes);
        Report.Figure("host frame", $"{ours:0.00} µs with {Pending} pending calls");
        Report.Figure("list scan", $"{baseline:0.00} µs");
        Report.Figure("allocated per frame", $"{perFrame} bytes");
        Report.Result(Name, ours / baseline, 0.05);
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
