using System.Numerics;
using Tidemech.Platform.Input;

namespace Tidemech.Tests;

/// <summary>Writes a run's input frame by frame, as a player would give it, and hands it over as a recording.</summary>
internal sealed class FrameScript
{
    private static readonly string[] None = Array.Empty<string>();
    private readonly List<InputFrame> _frames = new();
    private readonly float _delta;
    private Vector2 _pointer;

    public FrameScript(float delta = 1f / 60f) => _delta = delta;

    public int Count => _frames.Count;

    public FrameScript Idle(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            Add(None, None, Vector2.Zero, false, false, false);
        }

        return this;
    }

    /// <summary>Pointer down at a point in one frame, up in the next.</summary>
    public FrameScript Click(Vector2 at)
    {
        _pointer = at;
        Add(None, None, Vector2.Zero, true, true, false);
        Add(None, None, Vector2.Zero, false, false, true);
        return this;
    }

    /// <summary>A key down in one frame and up in the next.</summary>
    public FrameScript Tap(string key)
    {
        Add(new[] { key }, new[] { key }, Vector2.Zero, false, false, false);
        return Idle(1);
    }

    /// <summary>Keys held and the move axes set for a number of frames.</summary>
    public FrameScript Hold(int frames, Vector2 move, params string[] keys)
    {
        for (int i = 0; i < frames; i++)
        {
            Add(keys, i == 0 ? keys : None, move, false, false, false);
        }

        return this;
    }

    public InputRecording ToRecording(int seed = 1, string startScene = "") => new(seed, _delta, startScene, 0, _frames);

    private void Add(string[] held, string[] pressed, Vector2 move, bool pointerHeld, bool pointerPressed, bool pointerReleased) =>
        _frames.Add(new InputFrame(held, pressed, move, Vector2.Zero, _pointer, pointerHeld, pointerPressed, pointerReleased, _delta));
}
