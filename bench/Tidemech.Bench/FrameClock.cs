using System.Diagnostics;
using Tidemech.Platform.Engine;

namespace Tidemech.Bench;

/// <summary>Steps a headless host at 60 frames a second of real time, as a window waiting on its display does, for screens whose length in real time matters.</summary>
internal sealed class FrameClock
{
    private static readonly long FrameTicks = Stopwatch.Frequency / 60;
    private long _next = Stopwatch.GetTimestamp();

    /// <summary>Steps one frame and waits for the next one's time; returns how long the frame took, in milliseconds.</summary>
    public double Step(Host host)
    {
        long start = Stopwatch.GetTimestamp();
        host.Step();
        double took = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        _next += FrameTicks;
        long wait = _next - Stopwatch.GetTimestamp();
        if (wait > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
        }

        return took;
    }
}
