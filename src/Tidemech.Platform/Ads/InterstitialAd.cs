namespace Tidemech.Platform.Ads;

/// <summary>
/// A first-network interstitial for one ad unit. It is loaded after a successful load report until
/// it is shown; <see cref="Show"/> on an ad that is not loaded does nothing, and so does a show the
/// screen's <see cref="InterstitialCap"/> refuses (the ad stays loaded). Showing reports opening,
/// and closed once the presenter ends it; a click on the open ad reports leaving the application.
/// </summary>
public sealed class InterstitialAd
{
    private readonly MobileAdsClient _client;
    private bool _loaded;
    private int _pendingLoads;

    internal InterstitialAd(MobileAdsClient client, string adUnit)
    {
        _client = client;
        AdUnit = adUnit;
    }

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<EventArgs>? OnAdClosed;

    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    public string AdUnit { get; }

    /// <summary>Load requests made on this ad.</summary>
    public int LoadCount { get; private set; }

    /// <summary>A load has been requested and has not reported yet.</summary>
    public bool IsLoading => _pendingLoads > 0;

    public int ShowCount { get; private set; }

    public bool IsDestroyed { get; private set; }

    public bool IsLoaded() => _loaded && !IsDestroyed;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed)
        {
            return;
        }

        LoadCount++;
        _pendingLoads++;
        _client.Load(Loaded, Failed);
    }

    public void Show()
    {
        if (!IsLoaded() || !_client.Screen.Cap.TryTake())
        {
            return;
        }

        _loaded = false;
        ShowCount++;
        _client.Report(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
        _client.Screen.Open(
            MobileAdsClient.NetworkName,
            AdKind.Interstitial,
            AdUnit,
            _client.Settings.InterstitialSeconds,
            (_, _) => _client.Report(() => OnAdClosed?.Invoke(this, EventArgs.Empty)),
            _ => _client.Report(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty)));
    }

    public void Destroy() => IsDestroyed = true;

    private void Loaded()
    {
        _pendingLoads--;
        if (IsDestroyed)
        {
            return;
        }

        _loaded = true;
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    private void Failed(string message)
    {
        _pendingLoads--;
        if (!IsDestroyed)
        {
            OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
        }
    }
}
