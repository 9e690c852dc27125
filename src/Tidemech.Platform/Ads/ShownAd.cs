namespace Tidemech.Platform.Ads;

/// <summary>
/// A full-screen ad on show. The presenter ends it exactly once: <see cref="Close"/> when the
/// player closes it (a rewarded video closed before <see cref="Duration"/> has run counts as
/// skipped), <see cref="Finish"/> when it has run to its end. The network that showed it turns
/// that into its reports on the main thread.
/// </summary>
public sealed class ShownAd
{
    private readonly Action<ShownAd, bool> _ended;
    private readonly Action<ShownAd>? _clicked;

    public ShownAd(string network, AdKind kind, string placement, float duration, Action<ShownAd, bool> ended)
        : this(network, kind, placement, duration, ended, null)
    {
    }

    /// <summary>As above; <paramref name="clicked"/> runs when the player clicks the open ad (it sends the player out of the game).</summary>
    public ShownAd(string network, AdKind kind, string placement, float duration, Action<ShownAd, bool> ended, Action<ShownAd>? clicked)
    {
        Network = network;
        Kind = kind;
        Placement = placement;
        Duration = duration;
        _ended = ended;
        _clicked = clicked;
    }

    public string Network { get; }

    public AdKind Kind { get; }

    public string Placement { get; }

    /// <summary>Seconds the ad runs before it counts as watched (0 for an interstitial that can close at once).</summary>
    public float Duration { get; }

    /// <summary>Real seconds the presenter has shown it so far.</summary>
    public float Elapsed { get; set; }

    public bool IsOpen { get; private set; } = true;

    public bool Completed { get; private set; }

    public void Close() => End(Elapsed >= Duration);

    public void Finish() => End(true);

    /// <summary>The player clicked the ad; it stays open. Ignored once the ad has ended.</summary>
    public void Click()
    {
        if (IsOpen)
        {
            _clicked?.Invoke(this);
        }
    }

    private void End(bool completed)
    {
        if (!IsOpen)
        {
            return;
        }

        IsOpen = false;
        Completed = completed;
        _ended(this, completed);
    }
}
