/*
 * Drives the ad adapter in a rig built afresh for each test, with simulated networks, a headless
 * presenter and a log sink, and checks what reaches the screen, the log, the preferences and the
 * reward hook. A request only starts a load, so tests step the host past the simulated latency,
 * usually with Settle, before they expect an ad. The rig loads an interstitial and a rewarded
 * video at start-up, so counts and log lines are often noted or cleared first. Adapter and policy
 * sit in static fields, hence the shared collection and the reset after each test.
 */
using Tidemech.Game.Ads;
using Tidemech.Game.State;
using Tidemech.Platform.Ads;
using Tidemech.Platform.Diagnostics;

namespace Tidemech.Tests.Game.Ads;

[Collection("Statics")]
public sealed class AdmobAdsTests : IDisposable
{
    public void Dispose() => GameStatics.Reset();

    [Fact]
    public void CreationInitialisesBothNetworksOnceAndKeepsTheAdapter()
    {
        var rig = AdRig.Create();
        Assert.True(AdmobAds.initialized);
        Assert.Equal("test-app-id", rig.First!.ApplicationId);
        Assert.Equal("test-game-id", rig.Second!.GameId);
        Assert.False(rig.Second.TestMode);
        Assert.Same(rig.First.RewardedVideo, rig.Ads.rewardedAd);
        Assert.Contains(rig.Ads, rig.Second.Listeners);

        // The scene "Other" builds no objects, so an adapter found after the load can only be the
        // one that was kept. The counts then show that the move did not initialise the networks
        // again.
        rig.Host.Scene.Load("Other");
        rig.Host.Step();
        Assert.NotNull(rig.Host.Scene.FindObjectOfType<AdmobAds>());
        Assert.Equal(1, rig.First.InitializeCount);
        Assert.Equal(1, rig.Second.InitializeCount);
    }

    [Fact]
    public void SecondAdapterRemovesItselfWithoutTouchingTheFirstsAds()
    {
        // Both corner banners and the start-up loads are in place before the second adapter
        // arrives, so there is something for it to damage by mistake.
        var rig = AdRig.Create();
        rig.Settle();
        AdmobAds first = rig.Ads;
        first.reqBannerAdBottomLeft();
        first.reqBannerAdTopRight();
        rig.Settle();
        InterstitialAd inter = first.interstitial!;
        // Copied to a list, because the presenter's own collection is compared with this state
        // later.
        var banners = rig.Presenter.Banners.ToList();
        Assert.Equal(2, banners.Count);

        var late = rig.Host.Scene.CreateObject("late").AddBehaviour<AdmobAds>();
        rig.Host.Step();
        // The extra time lets any load or initialisation wrongly started by the late adapter come
        // to light before the checks.
        rig.Settle();

        Assert.True(late.IsDestroyed);
        Assert.Same(first, AdmobAds.instance);
        Assert.Equal(banners, rig.Presenter.Banners);
        Assert.Same(inter, first.interstitial);
        Assert.True(inter.IsLoaded());
        Assert.True(first.rewardedAd!.IsLoaded());
        Assert.Equal(1, rig.First!.InitializeCount);
        Assert.Equal(1, rig.Second!.InitializeCount);
        // The list must hold the first adapter alone: a second listener would make each finished
        // video count twice.
        Assert.Equal(new IGameAdsListener[] { first }, rig.Second.Listeners);
    }

    /// <summary>
    /// Accept is stored as 1 and deny as 2. A missing answer reads as Unset, so a stored 0 would
    /// blur the line between refusing and never having been asked.
    /// </summary>
    [Fact]
    public void ConsentAnswersAreStoredAsOneAndTwoAndNeverZero()
    {
        var rig = AdRig.Create();
        AdmobAds ads = rig.Ads;
        Assert.Equal(UserConsent.Unset, ads.GetUserConsent());
        Assert.False(ads.UserConsentWasSet());
        Assert.False(ads.CCPAConsentWasSet());

        ads.SetUserConsent(false);
        Assert.Equal(2, rig.Host.Preferences.GetInt(PreferenceKeys.UserConsent));
        Assert.Equal(UserConsent.Deny, ads.GetUserConsent());
        ads.SetUserConsent(true);
        Assert.Equal(1, rig.Host.Preferences.GetInt(PreferenceKeys.UserConsent));
        Assert.Equal(UserConsent.Accept, ads.GetUserConsent());
        Assert.True(ads.UserConsentWasSet());
        // The two answers are kept apart: setting the general consent must not mark the CCPA one
        // as given.
        Assert.False(ads.CCPAConsentWasSet());

        ads.SetCCPAConsent(false);
        Assert.Equal(2, rig.Host.Preferences.GetInt(PreferenceKeys.CcpaConsent));
        ads.SetCCPAConsent(true);
        Assert.Equal(1, rig.Host.Preferences.GetInt(PreferenceKeys.CcpaConsent));
        Assert.True(ads.CCPAConsentWasSet());
        Assert.DoesNotContain(rig.Host.Preferences.Snapshot(), kv => kv.Value == 0 && kv.Key.Contains("Consent"));
    }

    [Fact]
    public void ConsentAnswersLandUnderTheAdaptersNamedKeys()
    {
        var rig = AdRig.Create();
        rig.Ads.SetUserConsent(true);
        rig.Ads.SetCCPAConsent(false);

        string[] consentKeys = rig.Host.Preferences.Snapshot().Select(kv => kv.Key).Where(k => k.Contains("Consent")).Order().ToArray();
        Assert.Equal(new[] { AdmobAds.ccpaConsent, AdmobAds.userConsent }, consentKeys);
        // The literal names are checked beside the constants, because renaming a constant's value
        // would orphan the answers players have already saved. Sorting makes the order of the
        // snapshot irrelevant.
        Assert.Equal(new[] { "CcpaConsent", "UserConsent" }, consentKeys);
    }

    [Fact]
    public void BannerRequestReplacesItsSlotAndHideEmptiesIt()
    {
        var rig = AdRig.Create();
        AdmobAds ads = rig.Ads;
        ads.reqBannerAdBottomLeft();
        BannerView firstBanner = ads.bannerAdBottomLeft!;
        rig.Settle();
        // A second request for the same corner has to hide the old view before the new one shows;
        // otherwise two banners would lie on top of each other and Single would fail.
        ads.reqBannerAdBottomLeft();
        rig.Settle();

        Assert.NotSame(firstBanner, ads.bannerAdBottomLeft);
        Assert.True(firstBanner.IsHidden);
        ShownBanner shown = Assert.Single(rig.Presenter.Banners);
        Assert.Equal(new ShownBanner(MobileAdsClient.NetworkName, "test-banner-unit", 320, 50, AdScreenAnchor.BottomLeft), shown);

        ads.hideBannerBottomLeft();
        Assert.Null(ads.bannerAdBottomLeft);
        Assert.Empty(rig.Presenter.Banners);
        // Hiding an empty slot, whether just emptied or never filled like the box, has to be
        // harmless.
        ads.hideBannerBottomLeft();
        ads.hidereqBannerAdBox();
        Assert.Empty(rig.Presenter.Banners);
    }

    [Theory]
    [InlineData("BottomLeft", AdScreenAnchor.BottomLeft)]
    [InlineData("BottomRight", AdScreenAnchor.BottomRight)]
    [InlineData("TopLeft", AdScreenAnchor.TopLeft)]
    [InlineData("TopRight", AdScreenAnchor.TopRight)]
    public void CornerBannersUseTheirOwnSlotAndAnchor(string corner, AdScreenAnchor anchor)
    {
        var rig = AdRig.Create();
        AdmobAds ads = rig.Ads;
        // Each slot gets its own unit, so a request that reads a neighbour's id is caught by the
        // unit, even if its anchor is right.
        ads.bannerAdId1 = "u1";
        ads.bannerAdId2 = "u2";
        ads.bannerAdId3 = "u3";
        ads.bannerAdId4 = "u4";
        Action request = corner switch
        {
            "BottomLeft" => ads.reqBannerAdBottomLeft,
            "BottomRight" => ads.reqBannerAdBottomRight,
            "TopLeft" => ads.reqBannerAdTopLeft,
            _ => ads.reqBannerAdTopRight,
        };
        Action hide = corner switch
        {
            "BottomLeft" => ads.hideBannerBottomLeft,
            "BottomRight" => ads.hideBannerBottomRight,
            "TopLeft" => ads.hideBannerTopLeft,
            _ => ads.hideBannerTopRight,
        };
        string unit = corner switch { "BottomLeft" => "u1", "BottomRight" => "u2", "TopLeft" => "u3", _ => "u4" };

        request();
        rig.Settle();
        Assert.Equal(new ShownBanner(MobileAdsClient.NetworkName, unit, 320, 50, anchor), Assert.Single(rig.Presenter.Banners));
        // The interstitial loaded at start wrote the other one.
        Assert.Equal(2, rig.Log.Count("Ad Loaded"));

        // Hiding goes through the same corner's method; the wrong slot's method would leave the
        // banner on screen.
        hide();
        Assert.Empty(rig.Presenter.Banners);
    }

    /// <summary>
    /// There is no anchor at mid-height on the sides in this mapping: CenterLeft lands at the
    /// bottom left and CenterRight at the bottom right.
    /// </summary>
    [Theory]
    [InlineData(BannerBoxPos.bottomleft, AdScreenAnchor.BottomLeft)]
    [InlineData(BannerBoxPos.bottomRight, AdScreenAnchor.BottomRight)]
    [InlineData(BannerBoxPos.TopLeft, AdScreenAnchor.TopLeft)]
    [InlineData(BannerBoxPos.TopRight, AdScreenAnchor.TopRight)]
    [InlineData(BannerBoxPos.Center, AdScreenAnchor.Center)]
    [InlineData(BannerBoxPos.Top, AdScreenAnchor.Top)]
    [InlineData(BannerBoxPos.Bottom, AdScreenAnchor.Bottom)]
    [InlineData(BannerBoxPos.CenterLeft, AdScreenAnchor.BottomLeft)]
    [InlineData(BannerBoxPos.CenterRight, AdScreenAnchor.BottomRight)]
    public void BoxBannerIsAMediumRectangleAtItsPositionsAnchor(BannerBoxPos pos, AdScreenAnchor anchor)
    {
        var rig = AdRig.Create();
        rig.Ads.boxbannerpos = pos;
        rig.Ads.reqBannerAdBox();
        rig.Settle();
        Assert.Equal(new ShownBanner(MobileAdsClient.NetworkName, "test-banner-unit", 300, 250, anchor), Assert.Single(rig.Presenter.Banners));
    }

    [Fact]
    public void BoxBannerWithAnUnknownPositionEmptiesTheSlotAndLoadsNothing()
    {
        var rig = AdRig.Create();
        rig.Settle();
        rig.Ads.reqBannerAdBox();
        rig.Settle();
        // Noted after the valid box banner has loaded, so any rise afterwards comes from the
        // unknown position.
        int loads = rig.First!.LoadRequestCount;

        // The cast gives a value that no enum member has. The old banner must go all the same, and
        // the slot stays null instead of keeping a view that was never loaded.
        rig.Ads.boxbannerpos = (BannerBoxPos)99;
        rig.Ads.reqBannerAdBox();
        rig.Settle();

        Assert.Null(rig.Ads.BannerAdBox);
        Assert.Empty(rig.Presenter.Banners);
        Assert.Equal(loads, rig.First.LoadRequestCount);
    }

    [Fact]
    public void FailedBannerLoadWritesTheMessageWithoutSeparator()
    {
        var rig = AdRig.Create(first: AdRig.NoFill);
        rig.Settle();
        // The start-up interstitial and rewarded video failed to load too and wrote their own
        // lines, which would hide the banner's.
        rig.Log.Clear();
        rig.Ads.reqBannerAdTopLeft();
        rig.Settle();
        Assert.Equal(new[] { "couldnt load ad" + "no fill" }, rig.Log.Texts);
        Assert.Empty(rig.Presenter.Banners);
    }

    [Fact]
    public void InterstitialShowWithoutALoadedAdDoesNothing()
    {
        // With 5 seconds of latency no load can finish during this test, so the interstitial
        // requested below is still loading when it is shown.
        var rig = AdRig.Create(first: AdRig.Quick with { LatencySeconds = 5f });
        // No interstitial yet: the policy asks for the first one when it starts, so clear it.
        rig.Ads.interstitial = null;
        rig.Ads.ShowAdmobInterstitialAd();
        rig.Ads.requestInterstital();
        int loads = rig.First!.LoadRequestCount;
        rig.Log.Clear();

        // This covers the second case, an ad that exists but is not loaded; the call above covered
        // a null one. Neither may present, log or start another load.
        rig.Ads.ShowAdmobInterstitialAd();
        rig.Host.Step();

        Assert.Empty(rig.Presenter.Presented);
        Assert.Empty(rig.Log.Texts);
        Assert.Equal(loads, rig.First.LoadRequestCount);
    }

    [Fact]
    public void ClosedInterstitialStartsTheNextLoadBeforeAnyOtherCall()
    {
        var rig = AdRig.Create();
        rig.Settle();
        InterstitialAd shown = rig.Ads.interstitial!;
        rig.Log.Clear();

        // The rig's interstitials last 0 seconds, so one frame is enough for this one to open and
        // close.
        rig.Ads.ShowAdmobInterstitialAd();
        rig.Host.Step();

        Assert.False(rig.Presenter.Presented.Single().IsOpen);
        Assert.Equal(new[] { "HandleAdOpened event received", "Ad Closed" }, rig.Log.Texts);
        Assert.NotSame(shown, rig.Ads.interstitial);
        // The replacement is requested by the close report itself. With half a second of latency
        // it is still loading one frame later, which shows that the request was made at once.
        Assert.True(rig.Ads.interstitial!.IsLoading);
        Assert.Equal("test-interstitial-unit", rig.Ads.interstitial.AdUnit);
        rig.Settle();
        Assert.Equal("Ad Loaded", rig.Log.Texts.Last());
    }

    [Fact]
    public void InterstitialClickReportsLeavingTheApplication()
    {
        var rig = AdRig.Create();
        rig.Settle();
        // Without this the interstitial would close by itself, and there would be no open ad left
        // to click.
        rig.Presenter.HoldOpen = true;
        rig.Ads.ShowAdmobInterstitialAd();
        rig.Presenter.Open[0].Click();
        rig.Host.Step();
        Assert.Equal(1, rig.Log.Count("HandleAdLeavingApplication event received"));
    }

    [Fact]
    public void RewardedVideoReportsWriteTheirLines()
    {
        var rig = AdRig.Create(first: AdRig.Quick with { RewardedSeconds = 1f });
        rig.Settle();
        Assert.Equal(1, rig.Log.Count("Video Loaded"));
        rig.Presenter.HoldOpen = true;
        rig.Log.Clear();

        rig.Ads.showAdmobRewardedVideoAd();
        ShownAd ad = rig.Presenter.Open[0];
        ad.Click();
        ad.Finish();
        rig.Host.Step();

        // The wording misleads: "Video Loading" is written as the video opens and "Video Loading
        // failed" as it closes, even after a full watch. A load that really fails writes "Video
        // not loaded" instead.
        Assert.Equal(new[] { "Video Loading", "when user clicks the video and open a new window", "i got the reward from admob", "Video Loading failed" }, rig.Log.Texts);
        Assert.False(rig.Ads.rewardedAd!.IsLoading);
    }

    [Fact]
    public void RewardedVideoFailingToLoadWritesItsLine()
    {
        var rig = AdRig.Create(first: AdRig.NoFill);
        rig.Settle();
        Assert.Equal(1, rig.Log.Count("Video not loaded"));
        // This line comes from the start-up interstitial, which fails in the same run as the
        // rewarded video.
        Assert.Equal(1, rig.Log.Count("couldnt load adno fill"));
    }

    [Fact]
    public void OneEarnedRewardAfterSeveralLoadsCallsTheHookOnce()
    {
        var rig = AdRig.Create();
        rig.Ads.loadRewardVideo();
        rig.Ads.loadRewardVideo();
        rig.Ads.loadRewardVideo();
        rig.Settle();
        // One load from start-up and three from the calls above. If every load attached its
        // handlers again, the single reward below would be reported several times.
        Assert.Equal(4, rig.Log.Count("Video Loaded"));

        rig.Ads.showAdmobRewardedVideoAd();
        // The video lasts 2 seconds; the limit of 600 frames only stops the test from hanging if
        // it never closes.
        rig.Host.StepUntil(() => rig.Presenter.Open.Count == 0, 600);
        rig.Host.Step();

        Assert.Equal(1, rig.Log.Count("i got the reward from admob"));
        Assert.Equal(1, rig.Policy.RewardHookCalls);
    }

    [Fact]
    public void RewardedVideoClosedEarlyGrantsNothing()
    {
        var rig = AdRig.Create();
        rig.Settle();
        // Closes the video after 0.5 of its 2 seconds, so it ends without being completed.
        rig.Presenter.RewardedCloseAfter = 0.5f;
        rig.Ads.showAdmobRewardedVideoAd();
        rig.Host.StepSeconds(1.0);

        Assert.False(rig.Presenter.Presented.Single().Completed);
        Assert.Equal(0, rig.Log.Count("i got the reward from admob"));
        Assert.Equal(1, rig.Log.Count("Video Loading failed"));
        Assert.Equal(0, rig.Policy.RewardHookCalls);
    }

    [Fact]
    public void ClosingTheRewardedVideoDoesNotLoadANewOne()
    {
        var rig = AdRig.Create();
        rig.Settle();
        // Unlike the interstitial, which reloads as it closes, a watched rewarded video leaves
        // nothing loaded until someone asks for it again.
        int loads = rig.First!.LoadRequestCount;
        rig.Ads.showAdmobRewardedVideoAd();
        rig.Host.StepUntil(() => rig.Presenter.Open.Count == 0, 600);
        rig.Settle();
        Assert.Equal(loads, rig.First.LoadRequestCount);
        Assert.False(rig.Ads.rewardedAd!.IsLoaded());
    }

    /// <summary>
    /// The result alone decides what happens: "video" earns the reward when finished, just as
    /// "rewardedVideo" does. The report is called directly, so no ad has to be shown.
    /// </summary>
    [Theory]
    [InlineData("video", ShowResult.Finished)]
    [InlineData("rewardedVideo", ShowResult.Finished)]
    [InlineData("rewardedVideo", ShowResult.Skipped)]
    [InlineData("video", ShowResult.Failed)]
    public void SecondNetworkFinishReportWhateverThePlacement(string placement, ShowResult result)
    {
        var rig = AdRig.Create();
        rig.Log.Clear();
        rig.Ads.OnPellixAdsDidFinish(placement, result);
        switch (result)
        {
            case ShowResult.Finished:
                Assert.Equal(new[] { new LogLine(LogLevel.Information, "i got the reward from pellix") }, rig.Log.Lines);
                Assert.Equal(1, rig.Policy.RewardHookCalls);
                break;
            case ShowResult.Failed:
                Assert.Equal(new[] { new LogLine(LogLevel.Warning, "The ad did not finish due to an error.") }, rig.Log.Lines);
                Assert.Equal(0, rig.Policy.RewardHookCalls);
                break;
            // Skipped is the only result left for this branch: no line and no reward.
            default:
                Assert.Empty(rig.Log.Lines);
                Assert.Equal(0, rig.Policy.RewardHookCalls);
                break;
        }
    }

    [Fact]
    public void SkippedSecondNetworkVideoGivesNoLineAndNoReward()
    {
        var rig = AdRig.Create();
        rig.Settle();
        // The early close applies to the second network's videos as well, which then report
        // Skipped.
        rig.Presenter.RewardedCloseAfter = 0.5f;
        rig.Log.Clear();
        rig.Ads.ShowPellixRewardedVideo();
        rig.Host.StepSeconds(1.0);

        Assert.Equal(GameAdsClient.NetworkName, rig.Presenter.Presented.Single().Network);
        Assert.Empty(rig.Log.Texts);
        Assert.Equal(0, rig.Policy.RewardHookCalls);
    }

    [Fact]
    public void WatchedSecondNetworkInterstitialReachesTheRewardHook()
    {
        var rig = AdRig.Create();
        rig.Settle();
        // An interstitial of this network finishes through the same report as its rewarded video,
        // so simply watching one calls the reward hook too.
        rig.Ads.showPellixInterstitialAd();
        rig.Host.Step();
        Assert.Equal(1, rig.Log.Count("i got the reward from pellix"));
        Assert.Equal(1, rig.Policy.RewardHookCalls);
    }

    [Fact]
    public void RewardReportWithoutAPolicyOnlyWritesItsLine()
    {
        var rig = AdRig.Create();
        // The reward has nobody to go to. Both networks' reports must still write their line and
        // must not throw on the missing policy.
        admanager.instance = null;
        rig.Ads.OnPellixAdsDidFinish("rewardedVideo", ShowResult.Finished);
        rig.Ads.HandleUserEarnedReward(null, RewardedVideo.StandardReward);
        Assert.Equal(1, rig.Log.Count("i got the reward from pellix"));
        Assert.Equal(1, rig.Log.Count("i got the reward from admob"));
    }

    [Fact]
    public void BannerPollingRunsOnGameTimeAndFreezesAtTimeScaleZero()
    {
        // Zero latency leaves only two delays in play: 0.3 s until the network is ready and the
        // routine's half-second wait.
        var second = AdRig.Quick with { InitializationDelaySeconds = 0.3f, LatencySeconds = 0f };
        var rig = AdRig.Create(second: second);
        rig.Host.Time.TimeScale = 0f;
        ShowPellixBannerAd(rig.Policy);
        rig.Host.StepSeconds(3.0);
        // The network became ready although game time stood still, so its delay runs on real time,
        // while the polling routine has not moved on.
        Assert.True(rig.Second!.IsInitialized);
        Assert.Null(rig.Second.Banner.Placement);

        rig.Host.Time.TimeScale = 1f;
        // Game time starts to count only now: 0.45 s is short of the half-second wait, and the
        // next 0.1 s passes it.
        rig.Host.StepSeconds(0.45);
        Assert.Null(rig.Second.Banner.Placement);
        rig.Host.StepSeconds(0.1);
        Assert.Equal(new ShownBanner(GameAdsClient.NetworkName, "banner", 320, 50, AdScreenAnchor.Center), Assert.Single(rig.Presenter.Banners));
    }

    [Fact]
    public void BannerPollingPollsEveryHalfSecondUntilInitialised()
    {
        var second = AdRig.Quick with { InitializationDelaySeconds = 1.2f, LatencySeconds = 0f };
        GameStatics.Reset();
        var rig = AdRig.Create(second: second);
        ShowPellixBannerAd(rig.Policy);
        // Initialised at 1.2 s of real time; the routine looks again at 0.5, 1.0 and then 1.5 s.
        rig.Host.StepSeconds(1.45);
        Assert.True(rig.Second!.IsInitialized);
        Assert.Null(rig.Second.Banner.Placement);
        // At about 1.55 s the look due at 1.5 s has happened. A routine that checked every frame
        // would have shown the banner soon after 1.2 s and failed the null check above.
        rig.Host.StepSeconds(0.1);
        Assert.Equal("banner", rig.Second.Banner.Placement);
    }

    [Fact]
    public void WithAdsOffEveryRequestIsSilentlySkipped()
    {
        // Priorities are set for both networks, so the policy has a reason to try each of them,
        // yet no client or ad screen is registered with the host.
        var rig = AdRig.Create(admobInter: true, pellixRewarded: true, networks: false);
        AdmobAds ads = rig.Ads;
        rig.Log.Clear();

        ads.reqBannerAdBottomLeft();
        ads.reqBannerAdBox();
        ads.requestInterstital();
        ads.ShowAdmobInterstitialAd();
        ads.loadRewardVideo();
        ads.showAdmobRewardedVideoAd();
        ads.showPellixInterstitialAd();
        ads.ShowPellixRewardedVideo();
        rig.Policy.ShowGenericVideoAd();
        rig.Policy.ShowRewardedVideAdGeneric(0);
        rig.Policy.showBoxBanner(2);
        ShowPellixBannerAd(rig.Policy);
        // Gives the banner routine time for several looks, so a late line or exception would still
        // be noticed.
        rig.Host.StepSeconds(2.0);

        Assert.Empty(rig.Log.Texts);
        Assert.Null(ads.bannerAdBottomLeft);
        Assert.Null(ads.interstitial);
        Assert.Null(ads.rewardedAd);
        // No ad is open, so none of the skipped requests may leave the player's input blocked.
        Assert.False(rig.Host.Input.Blocked);
    }

    // No screen asks for the second network's banner, so the policy keeps the request private.
    private static void ShowPellixBannerAd(admanager policy) =>
        Tidemech.Platform.Engine.MethodCache.Resolve(typeof(admanager), "ShowPellixBannerAd")(policy);
}
