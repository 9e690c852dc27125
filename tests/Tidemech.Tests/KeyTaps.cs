using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;

namespace Tidemech.Tests;

/// <summary>A player tapping named keys: each queued key is down for one frame and up the next.</summary>
internal sealed class KeyTaps : IInputSource
{
    private readonly Queue<string> _queue = new();
    private string? _down;

    public KeyTaps Tap(string key)
    {
        _queue.Enqueue(key);
        return this;
    }

    public void Poll(Host host, InputState input)
    {
        if (_down != null)
        {
            input.ReleaseKey(_down);
            _down = null;
            return;
        }

        if (_queue.Count > 0)
        {
            _down = _queue.Dequeue();
            input.PressKey(_down);
        }
    }
}
