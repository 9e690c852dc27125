using Tidemech.Platform.Engine;

namespace Tidemech.Game.Ads;

/// <summary>The ad facade that gameplay and menus call; a request for which no facade exists is skipped by the caller.</summary>
public class BrontalAdsManager : Behaviour
{
    private const string Prefix = "BrontalAdsManager --> Callback: ";

    public static BrontalAdsManager? instance;

    // What the last mediation reports said; nothing in the game reads either flag.
    private bool _isRewardedAvailable;
#pragma warning disable CS0414 // set by the banner report, read by nothing
    private bool _isBannerAvailable;
#pragma warning restore CS0414

    public void showInterstitialAdBrontal() => admanager.instance?.ShowGenericVideoAd();

    public void showRewardedVideoAdBrontal() => admanager.instance?.ShowRewardedVideAdGeneric(0);

    protected override void OnCreated()
    {
        if (instance == null || instance.IsDestroyed)
        {
            instance = this;
        }

        // A later facade stays alive beside the first, idle.
        Scene.KeepAcrossLoads(Object);
    }

    // Report handlers for a mediation network. No mediation network is wired in, so nothing
    // registers them; they are kept so one can be added without touching the callers.
    private void BannerAdLoadedEvent()
    {
        _isBannerAvailable = true;
        Log.Info(Prefix + "BannerAdLoadedEvent()");
    }

    private void BannerAdClickedEvent() => Log.Info(Prefix + "BannerAdClickedEvent()");

    private void BannerAdScreenPresentedEvent() => Log.Info(Prefix + "BannerAdScreenPresentedEvent()");

    private void BannerAdScreenDismissedEvent() => Log.Info(Prefix + "BannerAdScreenDismissedEvent()");

    private void BannerAdLeftApplicationEvent() => Log.Info(Prefix + "BannerAdLeftApplicationEvent()");

    private void InterstitialAdShowSucceededEvent() => Log.Info(Prefix + "InterstitialAdShowSucceededEvent()");

    private void InterstitialAdClickedEvent() => Log.Info(Prefix + "InterstitialAdClickedEvent()");

    private void InterstitialAdClosedEvent() => Log.Info(Prefix + "InterstitialAdClosedEvent()");

    private void InterstitialAdReadyEvent() => Log.Info(Prefix + "InterstitialAdReadyEvent()");

    private void InterstitialAdOpenedEvent() => Log.Info(Prefix + "InterstitialAdOpenedEvent()");

    private void RewardedVideoAdOpenedEvent() => Log.Info(Prefix + "RewardedVideoAdOpenedEvent()");

    private void RewardedVideoAdClosedEvent() => Log.Info(Prefix + "RewardedVideoAdClosedEvent()");

    private void RewardedVideoAvailabilityChangedEvent(bool available)
    {
        _isRewardedAvailable = available;
        Log.Info(Prefix + "RewardedVideoAvailabilityChangedEvent() available:" + (available ? "True" : "False"));
    }

    private void RewardedVideoAdStartedEvent() => Log.Info(Prefix + "RewardedVideoAdStartedEvent()");

    private void RewardedVideoAdEndedEvent() => Log.Info(Prefix + "RewardedVideoAdEndedEvent()");

    private void RewardedVideoAdRewardedEvent()
    {
    }

    private void RewardedVideoAdShowFailedEvent()
    {
    }
}
