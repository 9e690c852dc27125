namespace Tidemech.Platform.Engine;

/// <summary>
/// Game time. One global time scale (it survives scene loads). The unscaled delta of a frame is
/// clamped to <see cref="MaxUnscaledDelta"/> so a stalled window does not fast-forward the game;
/// the game delta is the unscaled delta times the time scale. Totals accumulate in double
/// precision so long sessions do not lose resolution.
/// </summary>
public sealed class GameTime
{
    public const float MaxUnscaledDelta = 0.1f;

    private float _timeScale = 1f;

    /// <summary>Multiplier from real to game time; 0 freezes everything that runs on game time.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Game seconds of the current frame.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Real seconds of the current frame, after clamping.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Game seconds since the host started.</summary>
    public double Now { get; private set; }

    /// <summary>Real seconds since the host started (clamped per frame).</summary>
    public double UnscaledNow { get; private set; }

    /// <summary>Frames begun since the host started; the first frame is 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>
    /// Sets the totals and the time scale as another host had them before one of its frames, so
    /// a run replayed on a fresh host from that frame counts time exactly as the run it replays
    /// did (anything that reads <see cref="Now"/> sees the same values). Only before the first frame.
    /// </summary>
    public void ContinueFrom(double now, double unscaledNow, float timeScale)
    {
        if (FrameCount > 0)
        {
            throw new InvalidOperationException("Time can only be set before the first frame.");
        }

        Now = now;
        UnscaledNow = unscaledNow;
        TimeScale = timeScale;
    }

    internal void BeginFrame(float unscaledDelta)
    {
        if (float.IsNaN(unscaledDelta) || unscaledDelta < 0f)
        {
            unscaledDelta = 0f;
        }

        UnscaledDeltaTime = MathF.Min(unscaledDelta, MaxUnscaledDelta);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        Now += DeltaTime;
        UnscaledNow += UnscaledDeltaTime;
        FrameCount++;
    }
}
