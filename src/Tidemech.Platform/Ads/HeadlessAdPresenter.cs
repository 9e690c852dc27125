namespace Tidemech.Platform.Ads;

/// <summary>
/// Presents ads with no screen, ending full-screen ads on a fixed schedule of real time:
/// an interstitial is closed once it has been open <see cref="InterstitialCloseAfter"/> seconds;
/// a rewarded video is finished when its duration has run, or closed after
/// <see cref="RewardedCloseAfter"/> seconds when that is set (before its duration that counts as
/// skipped). With <see cref="HoldOpen"/> ads stay open until someone ends them. Banners on screen
/// and every ad presented are recorded.
/// </summary>
public sealed class HeadlessAdPresenter : IAdPresenter
{
    private readonly List<ShownBanner> _banners = new();
    private readonly List<ShownBanner> _bannerHistory = new();
    private readonly List<ShownAd> _open = new();
    private readonly List<ShownAd> _presented = new();

    public float InterstitialCloseAfter { get; set; }

    /// <summary>Null: rewarded videos are watched to the end.</summary>
    public float? RewardedCloseAfter { get; set; }

    public bool HoldOpen { get; set; }

    /// <summary>Banners on screen now, in the order they appeared.</summary>
    public IReadOnlyList<ShownBanner> Banners => _banners;

    /// <summary>Every banner that has been put on screen.</summary>
    public IReadOnlyList<ShownBanner> BannerHistory => _bannerHistory;

    public IReadOnlyList<ShownAd> Open => _open;

    public IReadOnlyList<ShownAd> Presented => _presented;

    public void ShowBanner(ShownBanner banner)
    {
        _banners.Add(banner);
        _bannerHistory.Add(banner);
    }

    public void HideBanner(ShownBanner banner)
    {
        // Records compare by value; two banners alike are told apart by identity.
        int at = _banners.FindIndex(b => ReferenceEquals(b, banner));
        if (at >= 0)
        {
            _banners.RemoveAt(at);
        }
    }

    public void Present(ShownAd ad)
    {
        _open.Add(ad);
        _presented.Add(ad);
    }

    public void Tick(float unscaledDelta)
    {
        for (int i = 0; i < _open.Count; i++)
        {
            ShownAd ad = _open[i];
            if (ad.IsOpen)
            {
                ad.Elapsed += unscaledDelta;
                if (!HoldOpen)
                {
                    EndIfDue(ad);
                }
            }
        }

        _open.RemoveAll(IsClosed);
    }

    private static bool IsClosed(ShownAd ad) => !ad.IsOpen;

    private void EndIfDue(ShownAd ad)
    {
        if (ad.Kind == AdKind.Interstitial)
        {
            if (ad.Elapsed >= InterstitialCloseAfter)
            {
                ad.Close();
            }

            return;
        }

        if (RewardedCloseAfter is float closeAt && ad.Elapsed >= closeAt)
        {
            ad.Close();
        }
        else if (ad.Elapsed >= ad.Duration)
        {
            ad.Finish();
        }
    }
}
