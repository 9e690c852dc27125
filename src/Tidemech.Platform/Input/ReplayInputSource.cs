using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Input;

/// <summary>
/// Feeds a recording back, one frame per poll, leaving the input exactly as the recorded source
/// left it. Run each frame with <see cref="NextDelta"/> (or use <see cref="RunToEnd"/>) on a host made
/// with the recording's seed and the game takes the recorded path; a host with another seed or
/// fixed delta gets one warning line, since the run may then differ. After the last frame the
/// player lets go of everything.
/// </summary>
public sealed class ReplayInputSource : IInputSource
{
    private bool _checked;

    public ReplayInputSource(InputRecording recording) => Recording = recording;

    public InputRecording Recording { get; }

    /// <summary>Frames fed so far.</summary>
    public int FrameIndex { get; private set; }

    public bool IsFinished => FrameIndex >= Recording.FrameCount;

    /// <summary>The real seconds the next frame must run for to match the recording (the fixed delta once finished).</summary>
    public float NextDelta => IsFinished ? Recording.FixedDelta : Recording.Frames[FrameIndex].Delta;

    public void Poll(Host host, InputState input)
    {
        if (!_checked)
        {
            _checked = true;
            if (host.Seed != Recording.Seed || host.FixedDelta != Recording.FixedDelta)
            {
                host.Log.Warning($"The replay was recorded with seed {Recording.Seed} and fixed delta {Recording.FixedDelta} s; this run has seed {host.Seed} and fixed delta {host.FixedDelta} s, so it may play out differently.");
            }
        }

        if (IsFinished)
        {
            input.Clear();
            return;
        }

        Recording.Frames[FrameIndex].ApplyTo(input);
        FrameIndex++;
    }

    /// <summary>Runs the host through the rest of the recording, each frame with its recorded delta.</summary>
    public void RunToEnd(Host host)
    {
        if (!ReferenceEquals(host.InputSource, this))
        {
            throw new InvalidOperationException("The host's input source is not this replay.");
        }

        while (!IsFinished)
        {
            host.RunFrame(NextDelta);
        }
    }
}
