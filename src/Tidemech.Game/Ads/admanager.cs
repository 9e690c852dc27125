using Tidemech.Game.State;
using Tidemech.Platform.Engine;

namespace Tidemech.Game.Ads;

/// <summary>
/// The placement policy: starts the first ad loads, picks the network for each interstitial and
/// rewarded-video request from the four priority flags and what each network has ready, forwards
/// banner requests to the adapter, and is the reward hook the adapter calls.
/// </summary>
public class admanager : Behaviour
{
    public static admanager? instance;

    public bool AdmobPriorityInter;
    public bool PellixPriorityInter;
    public bool AdmobPriorityRewarded;
    public bool PellixPriorityRewarded;

    /// <summary>Times the reward hook has run; the game grants nothing for it.</summary>
    internal int RewardHookCalls { get; private set; }

    public void ShowGenericVideoAd()
    {
        AdmobAds? ads = AdmobAds.instance;
        if (ads == null)
        {
            return;
        }

        // Interstitials try the first network's flag first; each fallback is a single attempt.
        if (AdmobPriorityInter)
        {
            if (ads.interstitial != null && ads.interstitial.IsLoaded())
            {
                showVideoAd();
            }
            else
            {
                ads.showPellixInterstitialAd();
            }
        }
        else if (PellixPriorityInter)
        {
            if (AdNetworks.Second(Host)?.IsReady() == true)
            {
                ads.showPellixInterstitialAd();
            }
            else
            {
                showVideoAd();
            }
        }
    }

    public void ShowRewardedVideAdGeneric(int i)
    {
        Preferences.SetInt(PreferenceKeys.RewardKey, i);
        AdmobAds? ads = AdmobAds.instance;
        if (ads == null)
        {
            return;
        }

        // Rewarded videos test the second network's flag first, the reverse of interstitials.
        if (PellixPriorityRewarded)
        {
            if (AdNetworks.Second(Host)?.IsReady(AdmobAds.RewardedPlacement) == true)
            {
                ads.ShowPellixRewardedVideo();
            }
            else
            {
                showRewardedVideoAd();
            }
        }
        else if (AdmobPriorityRewarded)
        {
            if (ads.rewardedAd != null && ads.rewardedAd.IsLoaded())
            {
                showRewardedVideoAd();
            }
            else
            {
                ads.ShowPellixRewardedVideo();
            }
        }
    }

    public void showbannerbottomLeft() => AdmobAds.instance?.reqBannerAdBottomLeft();

    public void showbannerbottomRight() => AdmobAds.instance?.reqBannerAdBottomRight();

    public void showbannerTopLeft() => AdmobAds.instance?.reqBannerAdTopLeft();

    public void showbannerTopRight() => AdmobAds.instance?.reqBannerAdTopRight();

    public void showBoxBanner(int i)
    {
        AdmobAds? ads = AdmobAds.instance;
        if (ads == null)
        {
            return;
        }

        // The box index has its own order; 0 and 1 pick the centre-side positions, which the
        // adapter draws in the bottom corners. An unknown index keeps the current position.
        switch (i)
        {
            case 0:
                ads.boxbannerpos = BannerBoxPos.CenterLeft;
                break;
            case 1:
                ads.boxbannerpos = BannerBoxPos.CenterRight;
                break;
            case 2:
                ads.boxbannerpos = BannerBoxPos.Top;
                break;
            case 3:
                ads.boxbannerpos = BannerBoxPos.Bottom;
                break;
            case 4:
                ads.boxbannerpos = BannerBoxPos.bottomleft;
                break;
            case 5:
                ads.boxbannerpos = BannerBoxPos.bottomRight;
                break;
            case 6:
                ads.boxbannerpos = BannerBoxPos.TopLeft;
                break;
            case 7:
                ads.boxbannerpos = BannerBoxPos.TopRight;
                break;
        }

        ads.reqBannerAdBox();
    }

    public void hideBottomLeftBanner() => AdmobAds.instance?.hideBannerBottomLeft();

    public void hideBottomRightBanner() => AdmobAds.instance?.hideBannerBottomRight();

    public void hideTopLeftBanner() => AdmobAds.instance?.hideBannerTopLeft();

    public void hideTopRightBanner() => AdmobAds.instance?.hideBannerTopRight();

    public void hideBoxBanner() => AdmobAds.instance?.hidereqBannerAdBox();

    /// <summary>Called after either network reports an earned reward. The reward kind under "RewardKey" selects nothing, so no state changes.</summary>
    public void rewardOfRewardedVideo() => RewardHookCalls++;

    protected override void OnCreated()
    {
        KeptInstance.Claim(ref instance, this);
    }

    protected override void OnStart()
    {
        // A later policy is on its way out; it must not restart the first one's loads.
        if (instance != this)
        {
            return;
        }

        AdmobAds.instance?.requestInterstital();
        AdmobAds.instance?.loadRewardVideo();
    }

    private void showVideoAd() => AdmobAds.instance?.ShowAdmobInterstitialAd();

    private void showRewardedVideoAd() => AdmobAds.instance?.showAdmobRewardedVideoAd();

    private void ShowPellixBannerAd()
    {
        AdmobAds? ads = AdmobAds.instance;
        if (ads != null)
        {
            StartRoutine(ads.ShowBannerWhenInitialized());
        }
    }
}
