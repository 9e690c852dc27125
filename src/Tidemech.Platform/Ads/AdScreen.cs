using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Ads;

/// <summary>
/// The screen both stand-in networks show their ads on. It hands banners and full-screen ads to the
/// presenter, ticks the presenter once per frame with the real frame time, and keeps the game's
/// input blocked from the moment a full-screen ad opens until the last open one has ended.
/// Register it on the host before the networks so an ad the presenter ends is reported in the same frame.
/// Both networks ask its <see cref="Cap"/> before they show an interstitial.
/// </summary>
public sealed class AdScreen : IFrameService
{
    private readonly Host _host;
    private int _open;

    /// <summary>With no <paramref name="cap"/> every interstitial show goes ahead.</summary>
    public AdScreen(Host host, IAdPresenter presenter, InterstitialCap? cap = null)
    {
        _host = host;
        Presenter = presenter;
        Cap = cap ?? InterstitialCap.None;
    }

    public IAdPresenter Presenter { get; }

    /// <summary>The frequency cap both networks' interstitials share.</summary>
    public InterstitialCap Cap { get; }

    /// <summary>Full-screen ads on show right now.</summary>
    public int OpenCount => _open;

    public void Tick(Host host) => Presenter.Tick(host.Time.UnscaledDeltaTime);

    public void ShowBanner(ShownBanner banner) => Presenter.ShowBanner(banner);

    public void HideBanner(ShownBanner banner) => Presenter.HideBanner(banner);

    /// <summary>Opens a full-screen ad; <paramref name="ended"/> runs once when the presenter ends it, after input is released.</summary>
    public ShownAd Open(string network, AdKind kind, string placement, float duration, Action<ShownAd, bool> ended, Action<ShownAd>? clicked = null)
    {
        var ad = new ShownAd(network, kind, placement, duration, (shown, completed) =>
        {
            _open = Math.Max(0, _open - 1);
            if (_open == 0)
            {
                _host.Input.Blocked = false;
            }

            ended(shown, completed);
        }, clicked);
        _open++;
        _host.Input.Blocked = true;
        Presenter.Present(ad);
        return ad;
    }
}
