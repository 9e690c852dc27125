using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Input;

/// <summary>
/// Wraps the run's real input source and keeps every frame's input as that source left it,
/// together with the real seconds each frame ran for, so the run can be replayed with
/// <see cref="ReplayInputSource"/>. The input the game sees is not changed. A frame's delta is only
/// known once the frame has run, so the last frame is completed by <see cref="Finish"/> (or
/// <see cref="Save"/>), which must come after that frame. Frames with unchanged input share one
/// stored frame, so a steady stretch of play costs no allocation. With an
/// <see cref="InputRecordingStream"/> each frame also goes to the file as soon as it is complete.
/// Neither ends the run: at <see cref="InputRecording.MaxFrames"/> frames (the most a recording
/// may hold) recording stops with a warning, and a file that cannot be written on (a full disk)
/// stops the file with a warning and <see cref="StreamProblem"/> set; the game plays on.
/// </summary>
public sealed class InputRecorder : IInputSource
{
    private readonly IInputSource? _inner;
    private readonly List<InputFrame> _frames = new();
    private InputFrame? _pending;
    private readonly InputRecordingStream? _stream;
    private readonly int _frameLimit;
    private Host? _host;

    /// <param name="inner">The real source; null records a player who does nothing.</param>
    /// <param name="stream">Where to write the frames as they complete; its header is written here.</param>
    /// <param name="frameLimit">The most frames recorded; a recording holds no more than <see cref="InputRecording.MaxFrames"/>.</param>
    /// <param name="stamp">Where the recording comes from, written into its header.</param>
    public InputRecorder(IInputSource? inner, int seed, float fixedDelta, string startScene = "", int level = 0, InputRecordingStream? stream = null, int frameLimit = InputRecording.MaxFrames, RecordingStamp? stamp = null)
    {
        _inner = inner;
        _stream = stream;
        _frameLimit = Math.Clamp(frameLimit, 0, InputRecording.MaxFrames);
        try
        {
            stream?.Begin(seed, fixedDelta, startScene, level, stamp);
        }
        catch (InputRecordingException e)
        {
            StreamProblem = e.Message;
            stream!.Dispose();
        }

        Seed = seed;
        FixedDelta = fixedDelta;
        StartScene = startScene;
        Level = level;
        Stamp = stamp;
    }

    /// <summary>A recorder with the host's seed and fixed delta.</summary>
    public static InputRecorder For(Host host, IInputSource? inner, string startScene = "", int level = 0, InputRecordingStream? stream = null, RecordingStamp? stamp = null) =>
        new(inner, host.Seed, host.FixedDelta, startScene, level, stream, stamp: stamp);

    /// <summary>Where the recording comes from; written into its header.</summary>
    public RecordingStamp? Stamp { get; }

    public int Seed { get; }

    public float FixedDelta { get; }

    public string StartScene { get; }

    public int Level { get; }

    /// <summary>Why the file stopped being written before the end (it is then cut off at its last whole line), or null.</summary>
    public string? StreamProblem { get; private set; }

    /// <summary>Whether recording stopped at the frame limit.</summary>
    public bool ReachedLimit { get; private set; }

    /// <summary>Frames polled so far (the one in progress included).</summary>
    public int FrameCount => _frames.Count + (_pending != null ? 1 : 0);

    public void Poll(Host host, InputState input)
    {
        if (_pending != null)
        {
            // The host has not begun the new frame yet: its delta is still the one of the frame polled last.
            Complete(host.Time.UnscaledDeltaTime);
        }

        if (_host == null && StreamProblem != null)
        {
            host.Log.Warning($"The recording could not begin: {StreamProblem}. The game goes on unrecorded.");
        }

        _host = host;
        _inner?.Poll(host, input);
        InputFrame? last = _frames.Count > 0 ? _frames[^1] : null;
        _pending = last != null && last.Matches(input) ? last : InputFrame.Capture(input, FixedDelta);
    }

    /// <summary>Completes the last frame (call it after that frame has run) and returns the whole recording.</summary>
    public InputRecording Finish()
    {
        if (_pending != null && _host != null)
        {
            Complete(_host.Time.UnscaledDeltaTime);
        }

        return new InputRecording(Seed, FixedDelta, StartScene, Level, _frames, stamp: Stamp);
    }

    /// <summary>Finishes and writes the recording; a failed write throws <see cref="InputRecordingException"/>.</summary>
    public InputRecording Save(string path)
    {
        InputRecording recording = Finish();
        recording.Save(path);
        return recording;
    }

    private void Complete(float delta)
    {
        InputFrame frame = _pending!.WithDelta(delta);
        _pending = null;
        if (_frames.Count >= _frameLimit)
        {
            StopAtLimit();
            return;
        }

        InputFrame stored = _frames.Count > 0 && _frames[^1].SameAs(frame) ? _frames[^1] : frame;
        _frames.Add(stored);
        WriteToStream(stored);
    }

    private void StopAtLimit()
    {
        if (!ReachedLimit)
        {
            ReachedLimit = true;
            _host?.Log.Warning($"The recording reached the {_frameLimit} frames a recording may hold; the frames after them are not recorded.");
        }
    }

    private void WriteToStream(InputFrame frame)
    {
        if (_stream == null || StreamProblem != null)
        {
            return;
        }

        try
        {
            _stream.Add(frame);
        }
        catch (InputRecordingException e)
        {
            StreamProblem = e.Message;
            _stream.Dispose();
            _host?.Log.Warning($"The recording stopped at frame {_frames.Count - 1}: {e.Message}. The game goes on unrecorded.");
        }
    }
}
