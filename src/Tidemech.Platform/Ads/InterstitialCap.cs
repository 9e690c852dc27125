namespace Tidemech.Platform.Ads;

/// <summary>
/// How often interstitials may show, shared by both stand-in networks as one ad account would be:
/// none until <see cref="GraceSeconds"/> of the session have passed, and then at most one per
/// <see cref="IntervalSeconds"/>, counted from the start of the last one shown. A show the cap
/// refuses is the network's own no-show: nothing opens and the caller is not told. Time is read
/// from the clock the cap was made with, in seconds; the session starts when the cap is made.
/// Rewarded videos and banners are never capped.
/// </summary>
public sealed class InterstitialCap
{
    private readonly Func<double> _clock;
    private readonly double _sessionStart;
    private double? _lastShown;

    public InterstitialCap(float intervalSeconds, float graceSeconds, Func<double> clock)
    {
        ArgumentNullException.ThrowIfNull(clock);
        IntervalSeconds = Math.Max(0f, intervalSeconds);
        GraceSeconds = Math.Max(0f, graceSeconds);
        _clock = clock;
        _sessionStart = clock();
    }

    /// <summary>A cap that lets every show go ahead.</summary>
    public static InterstitialCap None { get; } = new(0f, 0f, static () => 0d);

    public float IntervalSeconds { get; }

    public float GraceSeconds { get; }

    /// <summary>Shows refused so far.</summary>
    public int RefusedCount { get; private set; }

    /// <summary>Whether a show starting now would go ahead.</summary>
    public bool Allows
    {
        get
        {
            double now = _clock();
            if (now - _sessionStart < GraceSeconds)
            {
                return false;
            }

            return _lastShown is not double last || now - last >= IntervalSeconds;
        }
    }

    /// <summary>Takes the slot for a show starting now; false (and counted as refused) when the cap holds.</summary>
    internal bool TryTake()
    {
        if (!Allows)
        {
            RefusedCount++;
            return false;
        }

        _lastShown = _clock();
        return true;
    }
}
