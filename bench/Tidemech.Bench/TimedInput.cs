using System.Diagnostics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;

namespace Tidemech.Bench;

/// <summary>
/// Wraps the input a benchmark plays with and keeps the time and bytes it takes apart, so that
/// a frame's figures are the game's own and not those of the player standing in for a person.
/// </summary>
internal sealed class TimedInput : IInputSource
{
    private readonly IInputSource _inner;

    public TimedInput(IInputSource inner) => _inner = inner;

    public long Ticks { get; private set; }

    public long Bytes { get; private set; }

    public void Poll(Host host, InputState input)
    {
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        _inner.Poll(host, input);
        Ticks += Stopwatch.GetTimestamp() - start;
        Bytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
    }
}
