namespace Tidemech.Platform.Input;

/// <summary>
/// How fast a watched replay plays: paused, or at one of <see cref="Speeds"/> times its recorded
/// pace. A speed never changes a frame's step: it changes how many recorded frames run in one
/// real frame (×2 runs two, ×4 four, ×0.5 one every second real frame), each with its own recorded
/// delta, so a replay reaches the same state at every speed, only sooner or later.
/// </summary>
public sealed class ReplayPace
{
    /// <summary>The speeds offered, slowest first.</summary>
    public static readonly IReadOnlyList<float> Speeds = new[] { 0.5f, 1f, 2f, 4f };

    private float _credit;

    /// <summary>The speed chosen; 1 at first.</summary>
    public float Speed { get; private set; } = 1f;

    public bool Paused { get; set; }

    /// <summary>Chooses one of <see cref="Speeds"/>; anything else is refused.</summary>
    public void SetSpeed(float speed)
    {
        if (!Speeds.Contains(speed))
        {
            throw new ArgumentOutOfRangeException(nameof(speed), speed, "A replay plays at ×0.5, ×1, ×2 or ×4.");
        }

        Speed = speed;
        _credit = MathF.Min(_credit, 1f);
    }

    /// <summary>How many recorded frames to run in this real frame (0 while paused).</summary>
    public int FramesThisFrame()
    {
        if (Paused)
        {
            return 0;
        }

        _credit += Speed;
        int frames = (int)_credit;
        _credit -= frames;
        return frames;
    }

    /// <summary>Starts counting afresh (a restart), keeping the speed and the pause.</summary>
    public void Reset() => _credit = 0f;
}
