/*
 * Checks when interstitials may be shown, using two separate clocks. The host's frames carry
 * loading, closing and reports, while the cap reads _now, which changes only when a test assigns
 * it. Rig installs both networks against that clock and runs the host until the second network is
 * filled. A test then sets _now, tries a show and compares the presenter, the reports and the
 * cap's refusal count.
 */
using Tidemech.Platform.Ads;
using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Platform.Ads;

/// <summary>
/// The interstitial frequency cap both stand-in networks share, on a clock the test moves by hand:
/// none in the session's first seconds, then at most one per interval; a capped show is the
/// network's own no-show, and rewarded videos are never capped.
/// </summary>
public sealed class InterstitialCapTests
{
    /// <summary>
    /// The interval and grace are left at their defaults, which the tests that pass Quick unchanged
    /// rely on. The theory below replaces both.
    /// </summary>
    private static readonly AdNetworkSettings Quick = new()
    {
        LatencySeconds = 0.5f,
        InitializationDelaySeconds = 0.25f,
        InterstitialSeconds = 1f,
        RewardedSeconds = 2f,
    };

    /// <summary>
    /// Seconds on the cap's clock. The installed delegate reads this field at each query, so an
    /// assignment takes effect at once. xUnit makes a new instance for each test case, so it starts
    /// from zero.
    /// </summary>
    private double _now;

    private (Host Host, HeadlessAdPresenter Presenter, MobileAdsClient First, GameAdsClient Second) Rig(AdNetworkSettings settings)
    {
        var (host, _) = TestHosts.Create();
        var presenter = new HeadlessAdPresenter();
        AdNetworkServices.Install(host, AdsMode.On, presenter, settings, () => _now);
        GameAdsClient second = host.GetService<GameAdsClient>()!;
        second.Initialize("game", testMode: false);
        // One second covers the 0.25 s initialisation and the 0.5 s load, so a later refusal by
        // the second network comes from the cap and not from an empty placement.
        host.StepSeconds(1.0);
        return (host, presenter, host.GetService<MobileAdsClient>()!, second);
    }

    // Each attempt is made on a loaded first-network interstitial at the given clock time.
    [Theory]
    [InlineData(90f, 60f, new[] { 0.0, 59.9, 60.0, 100.0, 149.9, 150.0, 151.0 }, new[] { false, false, true, false, false, true, false })]
    [InlineData(90f, 0f, new[] { 0.0, 1.0, 89.99, 90.0 }, new[] { true, false, false, true })]
    [InlineData(0f, 60f, new[] { 10.0, 60.0, 60.5, 61.0 }, new[] { false, true, true, true })]
    [InlineData(0f, 0f, new[] { 0.0, 0.0, 0.1 }, new[] { true, true, true })]
    public void FirstNetworkShowsOnlyWhenTheCapAllows(float interval, float grace, double[] times, bool[] shown)
    {
        // In the first row, grace 60 and interval 90, the show at 60.0 is allowed because the
        // grace bound is inclusive. The next is allowed at 150.0, since 149.9 is only 89.9 s after
        // it. Refused attempts do not restart the interval, or the one at 100.0 would have pushed
        // it further out.
        var (host, presenter, first, _) = Rig(Quick with { InterstitialIntervalSeconds = interval, InterstitialGraceSeconds = grace });
        InterstitialAd ad = first.CreateInterstitial("unit");
        int opened = 0;
        ad.OnAdOpening += (_, _) => opened++;
        for (int i = 0; i < times.Length; i++)
        {
            // Only a shown ad has to be loaded again, as a refused one is still loaded. Stepping
            // the host here does not move the cap's clock.
            if (!ad.IsLoaded())
            {
                ad.LoadAd(new AdRequest());
                host.StepSeconds(1.0);
            }

            _now = times[i];
            int before = presenter.Presented.Count;
            ad.Show();
            host.Step();
            Assert.True(shown[i] == (presenter.Presented.Count == before + 1), $"attempt {i} at {times[i]} s");
            // A refused show leaves the ad loaded for a later request.
            Assert.Equal(!shown[i], ad.IsLoaded());
            // Longer than the 1 s interstitial, so the ad has closed before the next attempt and
            // only the cap can decide that one.
            host.StepSeconds(1.5);
        }

        Assert.Equal(shown.Count(s => s), opened);
        // Each refused show is counted once, so the count must match the false entries in the row.
        Assert.Equal(shown.Count(s => !s), host.GetService<AdScreen>()!.Cap.RefusedCount);
    }

    [Fact]
    public void BothNetworksShareOneCapAndTheSecondReadsNotReadyWhileItHolds()
    {
        var (host, presenter, first, second) = Rig(Quick);
        var finishes = new List<(string Placement, ShowResult Result)>();
        second.AddListener(new FinishRecorder(finishes));

        _now = 30;
        Assert.False(second.IsReady());
        // At 30 s the cap holds back the interstitial placement only; the rewarded one is filled
        // and reads ready.
        Assert.True(second.IsReady(GameAdsClient.RewardedPlacement));

        _now = 61;
        Assert.True(second.IsReady());
        InterstitialAd ad = first.CreateInterstitial("unit");
        ad.LoadAd(new AdRequest());
        host.StepSeconds(1.0);
        ad.Show();
        host.StepSeconds(2.0);
        Assert.Equal(MobileAdsClient.NetworkName, Assert.Single(presenter.Presented).Network);

        // The first network's show took the slot: the second network has nothing for 90 s.
        _now = 150;
        Assert.False(second.IsReady());
        // At 150 s only 89 s have passed since the first network's show at 61 s. The refused show
        // ends in one Failed finish and presents nothing; at 151 s the 90 s are complete.
        second.Show();
        host.Step();
        Assert.Equal((GameAdsClient.DefaultPlacement, ShowResult.Failed), Assert.Single(finishes));
        Assert.Single(presenter.Presented);

        _now = 151;
        Assert.True(second.IsReady());
        second.Show();
        host.Step();
        Assert.Equal(GameAdsClient.NetworkName, presenter.Presented[^1].Network);
        Assert.Equal(AdKind.Interstitial, presenter.Presented[^1].Kind);
    }

    [Fact]
    public void RewardedVideosAreNeverCapped()
    {
        var (host, presenter, first, second) = Rig(Quick);
        // Inside the opening grace, and the clock is not moved again. Both videos therefore play
        // at a moment when an interstitial would be refused, and neither may add to the refusal
        // count.
        _now = 1;
        first.RewardedVideo.LoadAd(new AdRequest(), "unit");
        host.StepSeconds(1.0);
        first.RewardedVideo.Show();
        host.StepSeconds(3.0);
        second.Show(GameAdsClient.RewardedPlacement);
        host.StepSeconds(3.0);
        Assert.Equal(2, presenter.Presented.Count(a => a.Kind == AdKind.RewardedVideo));
        Assert.Equal(0, host.GetService<AdScreen>()!.Cap.RefusedCount);
    }

    /// <summary>
    /// Adds finishes to the list the test passed in and ignores the other reports, so ready reports
    /// from refills do not disturb the check for a single finish.
    /// </summary>
    private sealed class FinishRecorder(List<(string, ShowResult)> finishes) : IGameAdsListener
    {
        public void OnReady(string placement)
        {
        }

        public void OnError(string message)
        {
        }

        public void OnStart(string placement)
        {
        }

        public void OnFinish(string placement, ShowResult result) => finishes.Add((placement, result));
    }
}
