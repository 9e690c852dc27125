/*
 * Shows one banner at a time for the second network, with a request number deciding whether a
 * delayed show still counts. Show clears the current banner and queues a callback on the client,
 * which runs it from Tick after the latency. Hide and any newer Show change the number, so the
 * older callback does nothing.
 */
namespace Tidemech.Platform.Ads;

/// <summary>
/// The second network's one banner (320 × 50). <see cref="Show"/> puts the placement on screen once
/// the network is initialised and the banner has filled; the position in force when it appears is
/// used, and a later <see cref="SetPosition"/> moves it.
/// </summary>
public sealed class GameAdsBanner
{
    public const int Width = 320;
    public const int Height = 50;

    private readonly GameAdsClient _client;
    private ShownBanner? _onScreen;
    /// <summary>
    /// From 0, Show calls Hide (1) and takes 2; a Hide before the callback makes it 3, so 2 no
    /// longer matches and nothing appears.
    /// </summary>
    private int _request;

    internal GameAdsBanner(GameAdsClient client) => _client = client;

    public BannerPosition Position { get; private set; } = BannerPosition.BottomCenter;

    public string? Placement { get; private set; }

    public bool IsVisible => _onScreen != null;

    public ShownBanner? OnScreen => _onScreen;

    public void Show(string placement)
    {
        Hide();
        Placement = placement;
        // Nothing is queued in this case, and the previous banner is already gone.
        if (!_client.IsInitialized || !_client.Settings.Fill)
        {
            return;
        }

        int request = ++_request;
        _client.Enqueue(_client.Settings.LatencySeconds, () =>
        {
            if (request == _request)
            {
                PutOnScreen();
            }
        });
    }

    public void SetPosition(BannerPosition position)
    {
        Position = position;
        if (_onScreen != null)
        {
            // A ShownBanner is replaced, not moved, because its anchor is set at creation. The
            // request number stays unchanged, so a pending show survives and uses the new
            // position.
            _client.Screen.HideBanner(_onScreen);
            _onScreen = null;
            PutOnScreen();
        }
    }

    public void Hide()
    {
        // Raised even with nothing on screen, to cancel a show still waiting out its latency.
        _request++;
        if (_onScreen != null)
        {
            _client.Screen.HideBanner(_onScreen);
            _onScreen = null;
        }
    }

    internal static AdScreenAnchor AnchorOf(BannerPosition position) => position switch
    {
        BannerPosition.TopLeft => AdScreenAnchor.TopLeft,
        BannerPosition.TopCenter => AdScreenAnchor.Top,
        BannerPosition.TopRight => AdScreenAnchor.TopRight,
        BannerPosition.BottomLeft => AdScreenAnchor.BottomLeft,
        BannerPosition.BottomCenter => AdScreenAnchor.Bottom,
        BannerPosition.BottomRight => AdScreenAnchor.BottomRight,
        _ => AdScreenAnchor.Center,
    };

    private void PutOnScreen()
    {
        _onScreen = new ShownBanner(GameAdsClient.NetworkName, Placement ?? "", Width, Height, AnchorOf(Position));
        _client.Screen.ShowBanner(_onScreen);
    }
}
