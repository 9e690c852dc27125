using Tidemech.Platform.Ads;
using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Platform.Ads;

public sealed class AdStandInTests
{
    /// <summary>
    /// Short, distinct delays let a test stop between two events. The interstitial interval and
    /// grace are both zero so that the frequency cap refuses no show here; leaving them at their
    /// defaults would make an interstitial shown in the first seconds fail for a reason these tests
    /// are not about.
    /// </summary>
    private static readonly AdNetworkSettings Settings = new()
    {
        LatencySeconds = 0.5f,
        InitializationDelaySeconds = 0.25f,
        InterstitialSeconds = 1f,
        RewardedSeconds = 2f,
        InterstitialIntervalSeconds = 0f,
        InterstitialGraceSeconds = 0f,
    };

    /// <summary>
    /// Builds a host with both networks installed and returns the presenter beside the clients, so
    /// a test can compare what was asked for with what reached the screen. Use it with the On or
    /// Fail mode: Off registers no services, which leaves no clients to return.
    /// </summary>
    private static (Host Host, HeadlessAdPresenter Presenter, MobileAdsClient First, GameAdsClient Second) Rig(AdNetworkSettings? settings = null, AdsMode mode = AdsMode.On)
    {
        var (host, _) = TestHosts.Create();
        var presenter = new HeadlessAdPresenter();
        AdNetworkServices.Install(host, mode, presenter, settings ?? Settings);
        return (host, presenter, host.GetService<MobileAdsClient>()!, host.GetService<GameAdsClient>()!);
    }

    [Fact]
    public void ReportsArriveOnlyFromTheFrameLoop()
    {
        // With zero latency the load is due immediately, so the only thing that can hold back the
        // report is the rule that it waits for a frame.
        var (host, _, first, _) = Rig(Settings with { LatencySeconds = 0f });
        InterstitialAd ad = first.CreateInterstitial("unit");
        int loaded = 0;
        ad.OnAdLoaded += (_, _) => loaded++;

        ad.LoadAd(new AdRequest());
        Assert.Equal(0, loaded);
        Assert.False(ad.IsLoaded());

        host.Step();
        Assert.Equal(1, loaded);

        // A report caused by a report waits for the next frame.
        int closed = 0;
        ad.OnAdClosed += (_, _) => closed++;
        ad.OnAdOpening += (_, _) => Assert.Equal(0, closed);
        // No frame is stepped after this call, so a closed report seen below could only have been
        // raised inside Show itself.
        ad.Show();
        Assert.Equal(0, closed);
    }

    [Fact]
    public void LoadLatencyRunsOnRealTimeWhileTheGameIsFrozen()
    {
        var (host, _, first, _) = Rig();
        // A zero time scale stops game time, as a pause does. The load must still finish, because
        // its latency counts real time.
        host.Time.TimeScale = 0f;
        RewardedVideo video = first.RewardedVideo;
        video.LoadAd(new AdRequest(), "unit");
        // 0.45 s is short of the 0.5 s latency; the further 0.1 s below brings the total to 0.55 s
        // and completes the load.
        host.StepSeconds(0.45);
        Assert.False(video.IsLoaded());
        host.StepSeconds(0.1);
        Assert.True(video.IsLoaded());
        // The client hands out one shared rewarded video, so handlers attached through an earlier
        // reference stay on the object that is shown later.
        Assert.Same(video, first.RewardedVideo);
    }

    [Fact]
    public void NoFillFailsEveryLoadWithTheMessage()
    {
        var (host, presenter, first, _) = Rig(Settings with { Fill = false, FailMessage = "nothing" });
        BannerView banner = first.CreateBanner("unit", AdSize.Banner, AdPosition.Top);
        string? message = null;
        banner.OnAdFailedToLoad += (_, e) => message = e.Message;
        banner.LoadAd(new AdRequest());
        // The failure arrives after the latency too, so the host has to run past 0.5 s before the
        // message can be read.
        host.StepSeconds(1.0);
        Assert.Equal("nothing", message);
        Assert.Empty(presenter.Banners);
    }

    [Fact]
    public void FailModeFailsAndOffModeInstallsNothing()
    {
        // Rig passes Settings unchanged, so the false Fill on both clients comes from the mode and
        // not from the settings given to Install.
        var (_, _, first, second) = Rig(mode: AdsMode.Fail);
        Assert.False(first.Settings.Fill);
        Assert.False(second.Settings.Fill);

        var (host, _) = TestHosts.Create();
        AdNetworkServices.Install(host, AdsMode.Off, new HeadlessAdPresenter());
        Assert.Empty(host.Services);
    }

    /// <summary>
    /// The text is trimmed and matched without regard to case, as " OFF " shows. Unknown text and
    /// null return false but still leave On in the out value, so a caller that ignores the result
    /// runs with ads on.
    /// </summary>
    [Theory]
    [InlineData("on", true, AdsMode.On)]
    [InlineData(" OFF ", true, AdsMode.Off)]
    [InlineData("fail", true, AdsMode.Fail)]
    [InlineData("maybe", false, AdsMode.On)]
    [InlineData(null, false, AdsMode.On)]
    public void ModeIsReadFromTheCommandLineText(string? text, bool ok, AdsMode mode)
    {
        Assert.Equal(ok, AdNetworkServices.TryParseMode(text, out AdsMode parsed));
        Assert.Equal(mode, parsed);
    }

    [Fact]
    public void BannerHiddenBeforeItLoadsNeverAppears()
    {
        var (host, presenter, first, _) = Rig();
        BannerView banner = first.CreateBanner("unit", AdSize.MediumRectangle, AdPosition.Center);
        banner.LoadAd(new AdRequest());
        // Hiding while the load is pending does not cancel it: the banner becomes loaded but stays
        // off the screen until Show is called.
        banner.Hide();
        host.StepSeconds(1.0);
        Assert.True(banner.IsLoaded);
        Assert.Empty(presenter.Banners);
        banner.Show();
        // No step lies between Show and this check, so a loaded banner appears at once. The medium
        // rectangle reaches the presenter as 300 by 250, with the position turned into a screen
        // anchor.
        Assert.Equal(new ShownBanner(MobileAdsClient.NetworkName, "unit", 300, 250, AdScreenAnchor.Center), Assert.Single(presenter.Banners));
        banner.Destroy();
        Assert.Empty(presenter.Banners);
    }

    [Fact]
    public void InterstitialIsShownOncePerLoad()
    {
        var (host, presenter, first, _) = Rig();
        InterstitialAd ad = first.CreateInterstitial("unit");
        ad.LoadAd(new AdRequest());
        host.StepSeconds(1.0);
        ad.Show();
        // The first Show uses up the loaded ad, so this second call presents nothing and the ad
        // needs another LoadAd before it can be shown again.
        ad.Show();
        Assert.Single(presenter.Presented);
        Assert.False(ad.IsLoaded());
    }

    [Fact]
    public void FullScreenAdBlocksInputUntilItCloses()
    {
        var (host, presenter, first, _) = Rig();
        // Holding the ad open keeps the presenter from closing it when its time is up, so the 5 s
        // step below outlasts the 1 s interstitial and input is still blocked.
        presenter.HoldOpen = true;
        InterstitialAd ad = first.CreateInterstitial("unit");
        ad.LoadAd(new AdRequest());
        host.StepSeconds(1.0);
        // The key goes down before the ad and is not released. While input is blocked it reads as
        // not held, and once the ad closes it reads as held again, so blocking hides the key state
        // without erasing it.
        host.Input.PressKey("t");

        ad.Show();
        Assert.True(host.Input.Blocked);
        Assert.False(host.Input.IsKeyHeld("t"));
        host.StepSeconds(5.0);
        Assert.True(host.Input.Blocked);

        presenter.Open[0].Close();
        Assert.False(host.Input.Blocked);
        Assert.True(host.Input.IsKeyHeld("t"));
    }

    [Fact]
    public void RewardedVideoClosedEarlyReportsOnlyClosed()
    {
        var (host, presenter, first, _) = Rig();
        // The video lasts 2 s and closes after 1 s, so it counts as not completed and no reward is
        // reported. Running 1.5 s leaves time for the closed report to arrive.
        presenter.RewardedCloseAfter = 1f;
        RewardedVideo video = first.RewardedVideo;
        var reports = new List<string>();
        video.OnAdRewarded += (_, _) => reports.Add("rewarded");
        video.OnAdClosed += (_, _) => reports.Add("closed");
        video.LoadAd(new AdRequest(), "unit");
        host.StepSeconds(1.0);

        video.Show();
        host.StepSeconds(1.5);

        Assert.Equal(new[] { "closed" }, reports);
        Assert.False(presenter.Presented.Single().Completed);
        Assert.False(host.Input.Blocked);
    }

    [Fact]
    public void RewardedVideoWatchedToTheEndReportsRewardedThenClosed()
    {
        var (host, presenter, first, _) = Rig();
        RewardedVideo video = first.RewardedVideo;
        var reports = new List<string>();
        video.OnAdOpening += (_, _) => reports.Add("opening");
        video.OnAdRewarded += (_, r) => reports.Add("rewarded " + r.Type);
        video.OnAdClosed += (_, _) => reports.Add("closed");
        video.LoadAd(new AdRequest(), "unit");
        host.StepSeconds(1.0);

        video.Show();
        // 1.9 s stops just short of the 2 s video, when only the opening has been reported. The
        // next 0.2 s passes the end, and the reward must come before the close, since a game may
        // finish its ad handling on the closed report.
        host.StepSeconds(1.9);
        Assert.Equal(new[] { "opening" }, reports);
        host.StepSeconds(0.2);
        Assert.Equal(new[] { "opening", "rewarded coins", "closed" }, reports);
    }

    /// <summary>
    /// Writes each callback as one line of text, so a test can check kind, placement, result and
    /// order in a single comparison.
    /// </summary>
    private sealed class Listener : IGameAdsListener
    {
        public List<string> Reports { get; } = new();

        public void OnReady(string placement) => Reports.Add("ready " + placement);

        public void OnError(string message) => Reports.Add("error " + message);

        public void OnStart(string placement) => Reports.Add("start " + placement);

        public void OnFinish(string placement, ShowResult result) => Reports.Add("finish " + placement + " " + result);
    }

    [Fact]
    public void SecondNetworkInitialisesFillsAndRefillsAfterAShow()
    {
        var (host, presenter, _, second) = Rig();
        var listener = new Listener();
        second.AddListener(listener);
        second.Initialize("game", testMode: true);
        Assert.False(second.IsInitialized);
        // Initialisation takes 0.25 s and only then do the placements begin their 0.5 s load. At
        // 0.3 s the network is initialised but empty; at 0.8 s both placements have passed 0.75 s
        // and are filled.
        host.StepSeconds(0.3);
        Assert.True(second.IsInitialized);
        Assert.False(second.IsReady());
        host.StepSeconds(0.5);
        Assert.True(second.IsReady());
        Assert.True(second.IsReady("rewardedVideo"));
        Assert.False(second.IsReady("unknown"));
        Assert.Equal(new[] { "ready video", "ready rewardedVideo" }, listener.Reports);

        // Closing a 1 s interstitial after 0.5 s makes the result Skipped. The check below drops
        // the two ready reports from the first fill and looks only at this show.
        presenter.InterstitialCloseAfter = 0.5f;
        second.Show();
        Assert.False(second.IsReady());
        host.StepSeconds(0.6);
        Assert.Equal(new[] { "start video", "finish video Skipped" }, listener.Reports.Skip(2));
        // Nothing asks for a new load here: the network refills the placement itself after the
        // show, and this step gives the latency time to pass.
        host.StepSeconds(0.5);
        Assert.True(second.IsReady());
    }

    [Fact]
    public void SecondNetworkShowOfAnUnreadyPlacementFails()
    {
        var (host, _, _, second) = Rig(Settings with { Fill = false, FailMessage = "empty" });
        var listener = new Listener();
        second.AddListener(listener);
        second.Initialize("game", false);
        host.StepSeconds(1.0);
        // The two placements each failed to fill, which gives the two error lines. Showing one
        // anyway does not throw; it ends in a Failed finish, delivered by the following step.
        second.Show("rewardedVideo");
        host.Step();
        Assert.Equal(new[] { "error empty", "error empty", "finish rewardedVideo Failed" }, listener.Reports);
    }

    [Fact]
    public void SecondNetworkBannerAppearsAfterInitialisationAtItsLatestPosition()
    {
        var (host, presenter, _, second) = Rig();
        // A banner request made before Initialize is dropped and not queued, which is why Show has
        // to be called again once the network is up.
        second.Banner.Show("banner");
        host.StepSeconds(1.0);
        Assert.Empty(presenter.Banners);

        second.Initialize("game", false);
        host.StepSeconds(0.3);
        second.Banner.Show("banner");
        // The position changes while the banner is still loading, and the banner must come up at
        // the latest one. Once it is on screen, SetPosition moves it without another load.
        second.Banner.SetPosition(BannerPosition.Center);
        host.StepSeconds(0.6);
        Assert.Equal(new ShownBanner(GameAdsClient.NetworkName, "banner", 320, 50, AdScreenAnchor.Center), Assert.Single(presenter.Banners));

        second.Banner.SetPosition(BannerPosition.TopCenter);
        Assert.Equal(AdScreenAnchor.Top, Assert.Single(presenter.Banners).Anchor);
        second.Banner.Hide();
        Assert.Empty(presenter.Banners);
    }

    [Fact]
    public void HeadlessPresenterClosesInterstitialsOnItsSchedule()
    {
        var presenter = new HeadlessAdPresenter { InterstitialCloseAfter = 0.5f };
        // Null means the close callback has not run. Assert.False rejects null, so the checks
        // below also prove that the callback was called.
        bool? completed = null;
        var ad = new ShownAd("n", AdKind.Interstitial, "p", 1f, (_, c) => completed = c);
        presenter.Present(ad);
        // 0.4 s leaves the ad open; 0.2 s more gives 0.6 s, past the 0.5 s close time but short of
        // the ad's full 1 s, so it closes as not completed.
        presenter.Tick(0.4f);
        Assert.True(ad.IsOpen);
        presenter.Tick(0.2f);
        Assert.False(ad.IsOpen);
        Assert.False(completed);
        Assert.Empty(presenter.Open);
        // Closing or clicking an ad that has already closed is harmless and must not turn the
        // recorded result into a completed one.
        ad.Close();
        ad.Click();
        Assert.False(completed);
    }

    [Fact]
    public void IdentifiersComeFromTheEnvironmentOverTheTestDefaults()
    {
        // One variable is set, one holds only blanks and the rest are absent. Blank text counts as
        // unset, so the banner unit falls back to its default just like the missing ones.
        var env = new Dictionary<string, string?>
        {
            [AdIdentifiers.ApplicationIdVariable] = "app-7",
            [AdIdentifiers.BannerUnitVariable] = "  ",
        };
        AdIdentifiers ids = AdIdentifiers.FromEnvironment(k => env.GetValueOrDefault(k));
        Assert.Equal("app-7", ids.ApplicationId);
        Assert.Equal("test-banner-unit", ids.BannerUnit);
        Assert.Equal("test-game-id", ids.GameId);
        Assert.Equal("test-interstitial-unit", ids.InterstitialUnit);
        Assert.Equal("test-rewarded-unit", ids.RewardedUnit);
    }
}
