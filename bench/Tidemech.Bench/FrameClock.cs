using System.Diagnostics;
using Tidemech.Platform.Engine;

namespace Tidemech.Bench;

/// <summary>Steps a headless host at 60 frames a second of real time, as a window waiting on its display does, for screens whose length in real time matters.</summary>
internal sealed class FrameClock
{
    private static readonly long FrameTicks = Stopwatch.Frequency / 60;
    private long _next = Stopwatch.GetTimestamp();

    public void Step(Host host)
    {
        host.Step();
        _next += FrameTicks;
        long wait = _next - Stopwatch.GetTimestamp();
        if (wait > 0)
        {
            Thread.Sleep(TimeSpan.FromSeconds((double)wait / Stopwatch.Frequency));
        }
    }
}
