/*
 * Routes the game's ad calls to two optional network clients and brings their answers back.
 * OnCreated claims the shared instance, initialises both clients and keeps the first one's
 * rewarded video; OnStart then registers the same instance as the second network's listener. Apart
 * from the rewarded video, each request looks its client up on the host again, so a missing client
 * ends the call early. Loading and showing are separate steps for the interstitial and the
 * rewarded video: a show call made before loading has finished shows nothing. Rewards from both
 * networks meet at admanager.instance, and without one they are only logged.
 */
using System.Collections;
using Tidemech.Game.State;
using Tidemech.Platform.Ads;
using Tidemech.Platform.Engine;

namespace Tidemech.Game.Ads;

/// <summary>
/// The one component that talks to the two ad networks: it initialises both once for the run,
/// stores the consent answers, owns the first network's five banner slots, its interstitial and
/// its rewarded video, shows the second network's ads, and passes every earned reward to the
/// policy's reward hook. With no network installed (ads off) every operation does nothing.
/// </summary>
public class AdmobAds : Behaviour, IGameAdsListener
{
    /// <summary>The preference key of the user's consent answer.</summary>
    public const string userConsent = PreferenceKeys.UserConsent;

    /// <summary>The preference key of the user's CCPA consent answer.</summary>
    public const string ccpaConsent = PreferenceKeys.CcpaConsent;

    /// <summary>The second network's rewarded-video placement.</summary>
    internal const string RewardedPlacement = "rewardedVideo";

    /// <summary>The second network's banner placement.</summary>
    internal const string BannerPlacement = "banner";

    /// <summary>
    /// One shared wait, yielded again on each pass of ShowBannerWhenInitialized. With checks at 0,
    /// 0.5, 1.0 and 1.5, a network that becomes ready at 1.2 gets its banner at about 1.5.
    /// </summary>
    private static readonly Wait PollInterval = new(0.5f);

    /// <summary>
    /// Written through the ref passed to KeptInstance.Claim. OnStart and OnDestroyed compare
    /// against it, so a component that does not hold the claim neither adds nor removes a listener.
    /// </summary>
    public static AdmobAds? instance;

    /// <summary>
    /// Turns true at the end of the claiming component's OnCreated, whether or not a network is
    /// installed, so it does not prove that ads are available. The consent setters read it before
    /// handing answers on.
    /// </summary>
    public static bool initialized;

    /// <summary>
    /// This id and the next are read once, in OnCreated; changing them later has no effect on the
    /// networks. The unit ids further down are read at each request, so a change there counts from
    /// the next request.
    /// </summary>
    public string GameID = AdIdentifiers.Default.ApplicationId;
    public string PellixAdId = AdIdentifiers.Default.GameId;
    private string mySurfacingId = RewardedPlacement;
    private string mySurfacingIdbanner = BannerPlacement;
    /// <summary>
    /// The five ids start out equal but belong to fixed slots: 1 bottom left, 2 bottom right, 3 top
    /// left, 4 top right, 5 the box.
    /// </summary>
    public string bannerAdId1 = AdIdentifiers.Default.BannerUnit;
    public string bannerAdId2 = AdIdentifiers.Default.BannerUnit;
    public string bannerAdId3 = AdIdentifiers.Default.BannerUnit;
    public string bannerAdId4 = AdIdentifiers.Default.BannerUnit;
    public string bannerAdId5 = AdIdentifiers.Default.BannerUnit;
    public string InterstitialAdID = AdIdentifiers.Default.InterstitialUnit;
    public string rewarded_Ad_ID = AdIdentifiers.Default.RewardedUnit;
    /// <summary>
    /// Read only when the box banner is requested; changing it leaves a banner already on screen
    /// where it is until reqBannerAdBox runs again.
    /// </summary>
    public BannerBoxPos boxbannerpos = BannerBoxPos.bottomleft;
    /// <summary>
    /// Null means the slot is empty. A value means a banner was requested and not hidden since, not
    /// that it has loaded: RequestBanner fills the slot before loading starts.
    /// </summary>
    public BannerView? bannerAdBottomLeft;
    public BannerView? bannerAdBottomRight;
    public BannerView? bannerAdTopLeft;
    public BannerView? bannerAdTopRight;
    public BannerView? BannerAdBox;
    public InterstitialAd? interstitial;
    /// <summary>
    /// Taken from the first network's client in OnCreated rather than created per request like the
    /// interstitial. It stays null without that network or when the claim fails, and the
    /// rewarded-video methods then return at once.
    /// </summary>
    public RewardedVideo? rewardedAd;

    /// <summary>
    /// Guards the subscriptions in loadRewardVideo, which runs many times against one object. A
    /// second round of += would call HandleUserEarnedReward twice for one video and pay the reward
    /// twice.
    /// </summary>
    private bool _rewardRoutesAttached;
    /// <summary>
    /// Backing delegates for the public events below, null while nobody subscribes. The networks'
    /// own reports do not pass through them; they go to the Handle and OnPellix methods.
    /// </summary>
    private EventHandler<EventArgs>? _onAdLoaded;
    private EventHandler<AdFailedToLoadEventArgs>? _onAdFailedToLoad;
    private EventHandler<EventArgs>? _onAdOpening;
    private EventHandler<EventArgs>? _onAdStarted;
    private EventHandler<EventArgs>? _onAdClosed;
    private EventHandler<Reward>? _onAdRewarded;
    private EventHandler<EventArgs>? _onAdLeavingApplication;
    private EventHandler<EventArgs>? _onAdCompleted;

    // Declared for callers that may want them; nothing in the game raises or subscribes to them.
    public event EventHandler<EventArgs>? OnAdLoaded
    {
        add => _onAdLoaded += value;
        remove => _onAdLoaded -= value;
    }

    public event EventHandler<AdFailedToLoadEventArgs>? OnAdFailedToLoad
    {
        add => _onAdFailedToLoad += value;
        remove => _onAdFailedToLoad -= value;
    }

    public event EventHandler<EventArgs>? OnAdOpening
    {
        add => _onAdOpening += value;
        remove => _onAdOpening -= value;
    }

    public event EventHandler<EventArgs>? OnAdStarted
    {
        add => _onAdStarted += value;
        remove => _onAdStarted -= value;
    }

    public event EventHandler<EventArgs>? OnAdClosed
    {
        add => _onAdClosed += value;
        remove => _onAdClosed -= value;
    }

    public event EventHandler<Reward>? OnAdRewarded
    {
        add => _onAdRewarded += value;
        remove => _onAdRewarded -= value;
    }

    public event EventHandler<EventArgs>? OnAdLeavingApplication
    {
        add => _onAdLeavingApplication += value;
        remove => _onAdLeavingApplication -= value;
    }

    public event EventHandler<EventArgs>? OnAdCompleted
    {
        add => _onAdCompleted += value;
        remove => _onAdCompleted -= value;
    }

    // ---- creation ----

    protected override void OnCreated()
    {
        // A component that fails the claim stops here, so it initialises neither network and
        // leaves its own rewardedAd null.
        if (!KeptInstance.Claim(ref instance, this))
        {
            return;
        }

        MobileAdsClient? first = AdNetworks.First(Host);
        rewardedAd = first?.RewardedVideo;
        first?.Initialize(GameID);
        AdNetworks.Second(Host)?.Initialize(PellixAdId, false);
        initialized = true;
    }

    protected override void OnStart()
    {
        // Only the claim holder listens. A second registered component would pass the same
        // finished ad to the reward hook again.
        if (instance == this)
        {
            AdNetworks.Second(Host)?.AddListener(this);
        }
    }

    protected override void OnDestroyed()
    {
        // Keeps the network from reporting to a component that is gone.
        if (instance == this)
        {
            AdNetworks.Second(Host)?.RemoveListener(this);
        }
    }

    // ---- consent ----

    public void SetUserConsent(bool accept)
    {
        // Stored as the enum's number and cast back in GetConsent, so renumbering UserConsent
        // would change the meaning of answers already saved. The write comes first because
        // UpdateUserConsent reads both answers back from the preferences.
        Preferences.SetInt(userConsent, accept ? (int)UserConsent.Accept : (int)UserConsent.Deny);
        if (initialized)
        {
            UpdateUserConsent();
        }
    }

    public void SetCCPAConsent(bool accept)
    {
        Preferences.SetInt(ccpaConsent, accept ? (int)UserConsent.Accept : (int)UserConsent.Deny);
        if (initialized)
        {
            UpdateUserConsent();
        }
    }

    public UserConsent GetUserConsent() => GetConsent(userConsent);

    public bool UserConsentWasSet() => ConsentWasSet(userConsent);

    public bool CCPAConsentWasSet() => ConsentWasSet(ccpaConsent);

    /// <summary>Neither network takes a consent signal, so there is nothing to hand on.</summary>
    public void UpdateConsent(UserConsent consent, UserConsent ccpaConsent)
    {
    }

    private void UpdateUserConsent() => UpdateConsent(GetConsent(userConsent), GetConsent(ccpaConsent));

    /// <summary>
    /// A missing key gives Unset, which keeps "never asked" apart from a stored Deny. The cast does
    /// not check the number, so an undefined one comes through as it is.
    /// </summary>
    private UserConsent GetConsent(string key) => Preferences.HasKey(key) ? (UserConsent)Preferences.GetInt(key) : UserConsent.Unset;

    private bool ConsentWasSet(string key) => Preferences.HasKey(key);

    // ---- first network: banners ----

    public void reqBannerAdBottomLeft() => RequestBanner(ref bannerAdBottomLeft, bannerAdId1, AdSize.Banner, AdPosition.BottomLeft);

    public void reqBannerAdBottomRight() => RequestBanner(ref bannerAdBottomRight, bannerAdId2, AdSize.Banner, AdPosition.BottomRight);

    public void reqBannerAdTopLeft() => RequestBanner(ref bannerAdTopLeft, bannerAdId3, AdSize.Banner, AdPosition.TopLeft);

    public void reqBannerAdTopRight() => RequestBanner(ref bannerAdTopRight, bannerAdId4, AdSize.Banner, AdPosition.TopRight);

    /// <summary>
    /// The anchor is worked out before the slot is touched. An unknown position gives null, and
    /// RequestBanner then clears the old box banner and puts nothing in its place.
    /// </summary>
    public void reqBannerAdBox() => RequestBanner(ref BannerAdBox, bannerAdId5, AdSize.MediumRectangle, BoxAnchor(boxbannerpos));

    public void hideBannerBottomLeft() => HideBanner(ref bannerAdBottomLeft);

    public void hideBannerBottomRight() => HideBanner(ref bannerAdBottomRight);

    public void hideBannerTopLeft() => HideBanner(ref bannerAdTopLeft);

    public void hideBannerTopRight() => HideBanner(ref bannerAdTopRight);

    public void hidereqBannerAdBox() => HideBanner(ref BannerAdBox);

    /// <summary>
    /// The first network's anchor for a box position. The centre-side positions go to the bottom
    /// corners: the network has no centre-left or centre-right anchor. Null for an unknown value.
    /// </summary>
    internal static AdPosition? BoxAnchor(BannerBoxPos pos) => pos switch
    {
        BannerBoxPos.bottomleft => AdPosition.BottomLeft,
        BannerBoxPos.bottomRight => AdPosition.BottomRight,
        BannerBoxPos.TopLeft => AdPosition.TopLeft,
        BannerBoxPos.TopRight => AdPosition.TopRight,
        BannerBoxPos.Center => AdPosition.Center,
        BannerBoxPos.Top => AdPosition.Top,
        BannerBoxPos.Bottom => AdPosition.Bottom,
        BannerBoxPos.CenterLeft => AdPosition.BottomLeft,
        BannerBoxPos.CenterRight => AdPosition.BottomRight,
        _ => null,
    };

    /// <summary>
    /// The slot is passed by ref so that this one routine can empty and refill the caller's field.
    /// </summary>
    private void RequestBanner(ref BannerView? slot, string adUnit, AdSize size, AdPosition? position)
    {
        // A request replaces whatever the slot holds, so one slot never shows two banners.
        HideBanner(ref slot);
        MobileAdsClient? first = AdNetworks.First(Host);
        if (first == null || position is not AdPosition anchor)
        {
            return;
        }

        // The slot and both handlers are set before LoadAd, so a report raised during the load
        // finds its handler and a hide call finds the banner.
        BannerView banner = first.CreateBanner(adUnit, size, anchor);
        slot = banner;
        banner.OnAdLoaded += HandleOnAdLoaded;
        banner.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        banner.LoadAd(new AdRequest());
    }

    /// <summary>
    /// Forgets the banner as well as hiding it, so it cannot be shown again from the slot; the next
    /// request creates a new one. An empty slot is left alone, which makes repeated hide calls
    /// harmless.
    /// </summary>
    private static void HideBanner(ref BannerView? slot)
    {
        if (slot != null)
        {
            slot.Hide();
            slot = null;
        }
    }

    // ---- first network: interstitial ----

    public void requestInterstital()
    {
        MobileAdsClient? first = AdNetworks.First(Host);
        if (first == null)
        {
            return;
        }

        // Each request makes a new ad and overwrites the field, so the handlers attach to a fresh
        // object and need no guard like the rewarded video's.
        InterstitialAd ad = first.CreateInterstitial(InterstitialAdID);
        interstitial = ad;
        ad.OnAdLoaded += HandleOnAdLoaded;
        ad.OnAdFailedToLoad += HandleOnAdFailedToLoad;
        ad.OnAdOpening += HandleOnAdOpened;
        ad.OnAdClosed += HandleOnAdClosed;
        ad.OnAdLeavingApplication += HandleOnAdLeavingApplication;
        ad.LoadAd(new AdRequest());
    }

    public void ShowAdmobInterstitialAd()
    {
        // Does nothing when no ad is loaded, and does not request one either; requestInterstital
        // has to have run early enough beforehand.
        if (interstitial != null && interstitial.IsLoaded())
        {
            interstitial.Show();
        }
    }

    public void HandleOnAdLoaded(object? sender, EventArgs args) => Log.Info("Ad Loaded");

    public void HandleOnAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => Log.Info("couldnt load ad" + args.Message);

    public void HandleOnAdOpened(object? sender, EventArgs args) => Log.Info("HandleAdOpened event received");

    public void HandleOnAdClosed(object? sender, EventArgs args)
    {
        Log.Info("Ad Closed");
        // Keeps the cycle going: closing one interstitial requests the next, so after the first
        // request the caller only needs to show. A failed load does not come through here and is
        // not retried.
        requestInterstital();
    }

    public void HandleOnAdLeavingApplication(object? sender, EventArgs args) => Log.Info("HandleAdLeavingApplication event received");

    // ---- first network: rewarded video ----

    public void loadRewardVideo()
    {
        if (rewardedAd == null)
        {
            return;
        }

        // Routes are attached once for the shared object, so each report reaches its handler once.
        if (!_rewardRoutesAttached)
        {
            _rewardRoutesAttached = true;
            rewardedAd.OnAdLoaded += HandleRewardedAdLoaded;
            rewardedAd.OnAdClosed += HandleRewardedAdClosed;
            rewardedAd.OnAdOpening += HandleRewardedAdOpening;
            rewardedAd.OnAdFailedToLoad += HandleRewardedAdFailedToLoad;
            rewardedAd.OnAdRewarded += HandleUserEarnedReward;
            rewardedAd.OnAdLeavingApplication += HandleOnRewardAdleavingApp;
        }

        rewardedAd.LoadAd(new AdRequest(), rewarded_Ad_ID);
    }

    public void showAdmobRewardedVideoAd()
    {
        if (rewardedAd == null)
        {
            return;
        }

        if (rewardedAd.IsLoaded())
        {
            rewardedAd.Show();
            return;
        }

        // The video this load brings waits for a later request; it is not shown by itself.
        loadRewardVideo();
        Log.Info("Rewarded Video ad not loaded");
    }

    public void HandleRewardedAdLoaded(object? sender, EventArgs args) => Log.Info("Video Loaded");

    public void HandleRewardedAdFailedToLoad(object? sender, AdFailedToLoadEventArgs args) => Log.Info("Video not loaded");

    public void HandleRewardedAdOpening(object? sender, EventArgs args) => Log.Info("Video Loading");

    /// <summary>
    /// Unlike the interstitial's close handler, this loads no successor; the next video comes from
    /// loadRewardVideo or from a show call that finds none loaded.
    /// </summary>
    public void HandleRewardedAdClosed(object? sender, EventArgs args) => Log.Info("Video Loading failed");

    public void HandleUserEarnedReward(object? sender, Reward args)
    {
        Log.Info("i got the reward from admob");
        admanager.instance?.rewardOfRewardedVideo();
    }

    public void HandleOnRewardAdleavingApp(object? sender, EventArgs args) => Log.Info("when user clicks the video and open a new window");

    // ---- second network ----

    public void showPellixInterstitialAd()
    {
        GameAdsClient? second = AdNetworks.Second(Host);
        if (second == null)
        {
            return;
        }

        // Asks without a placement, while the rewarded video names its own in both the check and
        // the show. Keep each pair matched, or the check answers for a different ad than the one
        // shown.
        if (second.IsReady())
        {
            second.Show();
        }
        else
        {
            Log.Info("Interstitial ad not ready at the moment! Please try again later!");
        }
    }

    public void ShowPellixRewardedVideo()
    {
        GameAdsClient? second = AdNetworks.Second(Host);
        if (second == null)
        {
            return;
        }

        if (second.IsReady(mySurfacingId))
        {
            second.Show(mySurfacingId);
        }
        else
        {
            Log.Info("Rewarded video is not ready at the moment! Please try again later!");
        }
    }

    /// <summary>A routine for the caller to run: waits (in game time) for the second network, then shows its banner in the centre.</summary>
    public IEnumerator ShowBannerWhenInitialized()
    {
        // As an iterator, nothing here runs until the caller steps the routine. The client is
        // looked up once at the first step and kept; if it never becomes initialised, the routine
        // waits for as long as it is run.
        GameAdsClient? second = AdNetworks.Second(Host);
        if (second == null)
        {
            yield break;
        }

        while (!second.IsInitialized)
        {
            yield return PollInterval;
        }

        second.Banner.Show(mySurfacingIdbanner);
        second.Banner.SetPosition(BannerPosition.Center);
    }

    public void OnPellixAdsReady(string placement)
    {
    }

    public void OnPellixAdsDidError(string message)
    {
    }

    public void OnPellixAdsDidStart(string placement)
    {
    }

    public void OnPellixAdsDidFinish(string placement, ShowResult result)
    {
        // The placement is not looked at: an interstitial watched to the end reaches the hook too.
        if (result == ShowResult.Failed)
        {
            Log.Warning("The ad did not finish due to an error.");
        }
        else if (result == ShowResult.Finished)
        {
            Log.Info("i got the reward from pellix");
            admanager.instance?.rewardOfRewardedVideo();
        }
    }

    /// <summary>
    /// The network calls the component through IGameAdsListener; these explicit members forward to
    /// the public OnPellix methods, so behaviour belongs there.
    /// </summary>
    void IGameAdsListener.OnReady(string placement) => OnPellixAdsReady(placement);

    void IGameAdsListener.OnError(string message) => OnPellixAdsDidError(message);

    void IGameAdsListener.OnStart(string placement) => OnPellixAdsDidStart(placement);

    void IGameAdsListener.OnFinish(string placement, ShowResult result) => OnPellixAdsDidFinish(placement, result);
}
