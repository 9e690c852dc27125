namespace Tidemech.Platform.Ads;

/// <summary>
/// The first network's one shared rewarded video (<see cref="MobileAdsClient.RewardedVideo"/>).
/// It is loaded after a successful load report until it is shown; <see cref="Show"/> without a
/// loaded video does nothing. A video watched to its end reports rewarded and then closed; one
/// closed early reports only closed.
/// </summary>
public sealed class RewardedVideo
{
    /// <summary>What every watched video earns.</summary>
    public static readonly Reward StandardReward = new("coins", 1);

    private readonly MobileAdsClient _client;
    private bool _loaded;
    private int _pendingLoads;

    internal RewardedVideo(MobileAdsClient client) => _client = client;

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public event EventHandler<EventArgs>? OnAdOpening;

    public event EventHandler<EventArgs>? OnAdClosed;

    public event EventHandler<Reward>? OnAdRewarded;

    public event EventHandler<EventArgs>? OnAdLeavingApplication;

    /// <summary>The ad unit of the latest load request.</summary>
    public string? AdUnit { get; private set; }

    public int LoadCount { get; private set; }

    public bool IsLoading => _pendingLoads > 0;

    public int ShowCount { get; private set; }

    public bool IsLoaded() => _loaded;

    public void LoadAd(AdRequest request, string adUnit)
    {
        ArgumentNullException.ThrowIfNull(request);
        AdUnit = adUnit;
        LoadCount++;
        _pendingLoads++;
        _client.Load(Loaded, Failed);
    }

    public void Show()
    {
        if (!_loaded)
        {
            return;
        }

        _loaded = false;
        ShowCount++;
        _client.Report(() => OnAdOpening?.Invoke(this, EventArgs.Empty));
        _client.Screen.Open(
            MobileAdsClient.NetworkName,
            AdKind.RewardedVideo,
            AdUnit ?? "",
            _client.Settings.RewardedSeconds,
            (_, completed) =>
            {
                if (completed)
                {
                    _client.Report(() => OnAdRewarded?.Invoke(this, StandardReward));
                }

                _client.Report(() => OnAdClosed?.Invoke(this, EventArgs.Empty));
            },
            _ => _client.Report(() => OnAdLeavingApplication?.Invoke(this, EventArgs.Empty)));
    }

    private void Loaded()
    {
        _pendingLoads--;
        _loaded = true;
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    private void Failed(string message)
    {
        _pendingLoads--;
        OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
    }
}
