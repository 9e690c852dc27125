namespace Tidemech.Platform.Ads;

/// <summary>
/// Shows what the stand-in networks serve: the desktop draws banners at their anchors and
/// full-screen ads over everything; the headless presenter ends full-screen ads on a schedule.
/// All calls come on the main thread.
/// </summary>
public interface IAdPresenter
{
    void ShowBanner(ShownBanner banner);

    void HideBanner(ShownBanner banner);

    /// <summary>A full-screen ad opens; the presenter ends it later with <see cref="ShownAd.Close"/> or <see cref="ShownAd.Finish"/>.</summary>
    void Present(ShownAd ad);

    /// <summary>Called once per frame with the real frame time, so presenters can run countdowns.</summary>
    void Tick(float unscaledDelta);
}
