using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Input;

/// <summary>
/// What a run asks of recording and replaying, and the little state that goes with it: at most
/// one of the two. With a replay the run takes its seed, fixed delta, start scene and level from
/// the recording and each frame runs for the recorded delta; with a recording the run's real input
/// source is wrapped and the file is written by <see cref="Finish"/>. With neither, everything
/// passes straight through.
/// </summary>
public sealed class RecordReplayOptions
{
    private InputRecorder? _recorder;
    private ReplayInputSource? _replay;
    private InputRecordingStream? _stream;

    /// <summary>Where to write the run's input (--record FILE).</summary>
    public string? RecordPath { get; init; }

    /// <summary>Which recording to play back (--replay FILE).</summary>
    public string? ReplayPath { get; init; }

    public bool IsRecording => RecordPath != null;

    public bool IsReplaying => ReplayPath != null;

    /// <summary>Null when the options make sense; otherwise a message for the user.</summary>
    public string? Validate()
    {
        if (IsRecording && IsReplaying)
        {
            return "--record and --replay cannot be used together.";
        }

        if (RecordPath is { Length: 0 } || ReplayPath is { Length: 0 })
        {
            return "--record and --replay need a file name.";
        }

        return null;
    }

    /// <summary>Reads the replay file, or returns null when not replaying. A bad file throws <see cref="InputRecordingException"/>.</summary>
    public InputRecording? LoadReplay() => ReplayPath == null ? null : InputRecording.Load(ReplayPath);

    /// <summary>Creates the recording file when recording, so a bad path is found before the run; throws <see cref="InputRecordingException"/>.</summary>
    public void OpenRecording()
    {
        if (RecordPath != null && _stream == null)
        {
            _stream = InputRecordingStream.Open(RecordPath);
        }
    }

    /// <summary>
    /// The input source the host should use: the replay of <paramref name="replay"/> when one is
    /// given, the live source wrapped in a recorder when recording, otherwise the live source.
    /// </summary>
    public IInputSource? Attach(Host host, IInputSource? live, InputRecording? replay, string startScene = "", int level = 0, RecordingStamp? stamp = null)
    {
        if (replay != null)
        {
            _replay = new ReplayInputSource(replay);
            return _replay;
        }

        if (IsRecording)
        {
            OpenRecording();
            _recorder = InputRecorder.For(host, live, startScene, level, _stream, stamp);
            return _recorder;
        }

        return live;
    }

    /// <summary>The delta the next frame should run for: the recorded one while replaying, the live one otherwise.</summary>
    public float FrameDelta(float liveDelta) => _replay != null && !_replay.IsFinished ? _replay.NextDelta : liveDelta;

    /// <summary>True once every recorded frame has been played back.</summary>
    public bool ReplayFinished => _replay is { IsFinished: true };

    /// <summary>Completes the last frame and ends the recording file (when recording), after the last frame; returns the recording, or null. A failed write, now or during the run, throws <see cref="InputRecordingException"/>.</summary>
    public InputRecording? Finish()
    {
        if (_recorder == null)
        {
            _stream?.Dispose();
            return null;
        }

        InputRecording recording = _recorder.Finish();
        if (_recorder.StreamProblem != null)
        {
            throw new InputRecordingException(RecordPath!, 0, "was cut short: " + _recorder.StreamProblem);
        }

        _stream?.Finish();
        return recording;
    }
}
