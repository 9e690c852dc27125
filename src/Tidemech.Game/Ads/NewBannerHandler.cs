/*
 * Turns the five flags into show and hide calls on the shared placement policy. Enabling makes one
 * show call per set flag and disabling the matching hide call; both read the flags afresh, so a
 * flag must keep its value in between for the calls to pair up.
 */
using Tidemech.Platform.Engine;

namespace Tidemech.Game.Ads;

/// <summary>Shows its configured banners while its object is enabled and hides them when it is disabled or destroyed.</summary>
public class NewBannerHandler : Behaviour
{
    public bool bannerBottomLeft;
    public bool bannerBottomRight;
    public bool bannerTopLeft;
    public bool bannerTopRight;
    public bool BannerBox;
    /// <summary>
    /// Index in the order of the policy's showBoxBanner, not a BannerBoxPos value: 2 gives Top
    /// there, while BannerBoxPos 2 is TopLeft.
    /// </summary>
    public int bannerBoxPos;

    protected override void OnEnabled()
    {
        admanager? policy = admanager.instance;
        // With no policy yet, the requests are dropped, and only the next enable repeats them.
        if (policy == null)
        {
            return;
        }

        if (bannerBottomLeft)
        {
            policy.showbannerbottomLeft();
        }

        if (bannerBottomRight)
        {
            policy.showbannerbottomRight();
        }

        if (bannerTopLeft)
        {
            policy.showbannerTopLeft();
        }

        if (bannerTopRight)
        {
            policy.showbannerTopRight();
        }

        if (BannerBox)
        {
            policy.showBoxBanner(bannerBoxPos);
        }
    }

    protected override void OnDisabled()
    {
        admanager? policy = admanager.instance;
        if (policy == null)
        {
            return;
        }

        if (bannerBottomLeft)
        {
            policy.hideBottomLeftBanner();
        }

        if (bannerBottomRight)
        {
            policy.hideBottomRightBanner();
        }

        if (bannerTopLeft)
        {
            policy.hideTopLeftBanner();
        }

        if (bannerTopRight)
        {
            policy.hideTopRightBanner();
        }

        if (BannerBox)
        {
            policy.hideBoxBanner();
        }
    }
}
