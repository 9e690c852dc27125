/*
 * Turns delayed load results into a banner on the client's screen. LoadAd hands Loaded and Failed
 * to the client, which runs one of them from a later Tick. Loaded and Show both go through
 * PutOnScreen, which alone decides whether the banner may appear, while Hide and Destroy take it
 * down. Show and LoadAd may therefore come in either order.
 */
namespace Tidemech.Platform.Ads;

/// <summary>
/// A first-network banner for one ad unit, size and anchor. It goes on screen when its load
/// succeeds, unless it has been hidden; hiding takes it off the screen at once; a destroyed banner
/// never reports again.
/// </summary>
public sealed class BannerView
{
    private readonly MobileAdsClient _client;
    /// <summary>
    /// Non-null exactly while shown; the same instance goes back to HideBanner, since
    /// HeadlessAdPresenter matches banners by reference.
    /// </summary>
    private ShownBanner? _onScreen;

    internal BannerView(MobileAdsClient client, string adUnit, AdSize size, AdPosition position)
    {
        _client = client;
        AdUnit = adUnit;
        Size = size;
        Position = position;
    }

    public event EventHandler<EventArgs>? OnAdLoaded;

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad;

    public string AdUnit { get; }

    public AdSize Size { get; }

    public AdPosition Position { get; }

    /// <summary>
    /// Set by the first successful load and not cleared by a later failure, so Show can bring a
    /// hidden banner back without reloading.
    /// </summary>
    public bool IsLoaded { get; private set; }

    public bool IsHidden { get; private set; }

    public bool IsDestroyed { get; private set; }

    /// <summary>On the screen right now.</summary>
    public bool IsVisible => _onScreen != null;

    public void LoadAd(AdRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        if (IsDestroyed)
        {
            return;
        }

        _client.Load(Loaded, Failed);
    }

    public void Show()
    {
        IsHidden = false;
        PutOnScreen();
    }

    public void Hide()
    {
        IsHidden = true;
        if (_onScreen != null)
        {
            _client.Screen.HideBanner(_onScreen);
            _onScreen = null;
        }
    }

    public void Destroy()
    {
        // Hide needs to run as well as the flag: the flag only silences a load still in flight and
        // does not clear the screen.
        Hide();
        IsDestroyed = true;
    }

    internal static AdScreenAnchor AnchorOf(AdPosition position) => position switch
    {
        AdPosition.Top => AdScreenAnchor.Top,
        AdPosition.Bottom => AdScreenAnchor.Bottom,
        AdPosition.TopLeft => AdScreenAnchor.TopLeft,
        AdPosition.TopRight => AdScreenAnchor.TopRight,
        AdPosition.BottomLeft => AdScreenAnchor.BottomLeft,
        AdPosition.BottomRight => AdScreenAnchor.BottomRight,
        _ => AdScreenAnchor.Center,
    };

    private void Loaded()
    {
        if (IsDestroyed)
        {
            return;
        }

        IsLoaded = true;
        // Placed before the event is raised, so a handler sees the resulting IsVisible and may
        // call Hide at once.
        PutOnScreen();
        OnAdLoaded?.Invoke(this, EventArgs.Empty);
    }

    private void Failed(string message)
    {
        if (!IsDestroyed)
        {
            OnAdFailedToLoad?.Invoke(this, new AdFailedToLoadEventArgs(message));
        }
    }

    private void PutOnScreen()
    {
        // The last test keeps a repeated Show or a reload from adding a second banner.
        if (!IsLoaded || IsHidden || IsDestroyed || _onScreen != null)
        {
            return;
        }

        _onScreen = new ShownBanner(MobileAdsClient.NetworkName, AdUnit, Size.Width, Size.Height, AnchorOf(Position));
        _client.Screen.ShowBanner(_onScreen);
    }
}
