namespace Tidemech.Platform.Ads;

/// <summary>
/// How the stand-in networks behave. Every value is fixed up front, so a run with the same
/// settings and the same frame times produces the same reports in the same frames.
/// Times are real (unscaled) seconds: ads load while the game is frozen.
/// </summary>
public sealed record AdNetworkSettings
{
    /// <summary>Seconds from a load request (or a second-network placement refill) to its report.</summary>
    public float LatencySeconds { get; init; } = 1f;

    /// <summary>When false every load fails with <see cref="FailMessage"/>.</summary>
    public bool Fill { get; init; } = true;

    public string FailMessage { get; init; } = "No fill";

    /// <summary>Seconds the second network takes to report itself initialised.</summary>
    public float InitializationDelaySeconds { get; init; } = 0.5f;

    /// <summary>Seconds an interstitial runs before it counts as watched.</summary>
    public float InterstitialSeconds { get; init; } = 5f;

    /// <summary>Seconds a rewarded video runs before it earns its reward.</summary>
    public float RewardedSeconds { get; init; } = 15f;

    /// <summary>Least real seconds from the start of one interstitial to the next (0: no limit); see <see cref="InterstitialCap"/>.</summary>
    public float InterstitialIntervalSeconds { get; init; } = 90f;

    /// <summary>Real seconds at the start of a session with no interstitial (0: none).</summary>
    public float InterstitialGraceSeconds { get; init; } = 60f;
}
