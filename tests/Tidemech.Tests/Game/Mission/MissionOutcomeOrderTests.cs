using Tidemech.Game.Ads;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Ads;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Preferences;
using Tidemech.Tests.Game.Ads;

namespace Tidemech.Tests.Game.Mission;

/// <summary>
/// How the HUD's outcomes meet when they fall together: the interstitial each leaving handler asks
/// for before its own steps, failure and completion in one frame, civilian hits that each schedule
/// their dialog, and a civilian hit while the completion is pending.
/// </summary>
[Collection("Statics")]
public sealed class MissionOutcomeOrderTests : MissionTestBase
{
    /// <summary>What the mission looked like at the moment an interstitial opened.</summary>
    private sealed record Moment(float TimeScale, bool ListenerPaused, bool Paused, bool Failed, bool Loading, bool LoadRequested, int Levelno);

    // Presents ads headlessly, notes the mission's state at the moment one opens and closes it the next frame.
    private sealed class WatchingPresenter(Func<Moment> look) : IAdPresenter
    {
        private readonly List<ShownAd> _open = new();

        public List<Moment> Seen { get; } = new();

        public void ShowBanner(ShownBanner banner)
        {
        }

        public void HideBanner(ShownBanner banner)
        {
        }

        public void Present(ShownAd ad)
        {
            Seen.Add(look());
            _open.Add(ad);
        }

        public void Tick(float unscaledDelta)
        {
            foreach (ShownAd ad in _open)
            {
                ad.Close();
            }

            _open.Clear();
        }
    }

    private static (MissionFixture F, WatchingPresenter Ads) WithAds(InterstitialCap? cap = null)
    {
        var f = MissionFixture.Start();
        var presenter = new WatchingPresenter(() => new Moment(
            f.Host.Time.TimeScale,
            f.Host.Audio.Listener.Paused,
            f.PauseDialog.ActiveSelf,
            f.LevelFailed.ActiveSelf,
            f.Loading.ActiveSelf,
            f.Host.Scene.HasPendingLoad,
            f.Host.Preferences.GetInt(PreferenceKeys.Levelno)));
        var screen = new AdScreen(f.Host, presenter, cap);
        f.Host.AddService(screen);
        f.Host.AddService(new MobileAdsClient(AdRig.Quick, screen));
        f.Host.AddService(new GameAdsClient(AdRig.Quick, screen));
        f.Host.Scene.CreateObject("AdmobAds").AddBehaviour<AdmobAds>();
        f.Host.Scene.CreateObject("admanager").Add(new admanager { AdmobPriorityInter = true });
        f.Host.Scene.CreateObject("BrontalAdsManager").AddBehaviour<BrontalAdsManager>();
        f.DismissMessage();
        f.Host.StepSeconds(1.0); // the first interstitial has loaded
        return (f, presenter);
    }

    public static TheoryData<string> LeavingHandlers => new() { "pause", "Reply", "MainMenu", "Next", "LevelFailed" };

    [Theory]
    [MemberData(nameof(LeavingHandlers))]
    public void EachHandlerAsksForTheInterstitialBeforeItsOwnSteps(string handler)
    {
        var (f, ads) = WithAds();
        typeof(UImanager).GetMethod(handler)!.Invoke(f.Hud, null);

        // The ad opened inside the request, while the mission still stood as before the press.
        Moment at = Assert.Single(ads.Seen);
        Assert.Equal(new Moment(1f, false, false, false, false, false, 1), at);

        // The handler went on at once, without waiting for the ad to close.
        bool done = handler switch
        {
            "pause" => f.PauseDialog.ActiveSelf && f.Host.Time.TimeScale == 0f,
            "Reply" or "MainMenu" => f.Loading.ActiveSelf && f.Host.Scene.HasPendingLoad,
            "Next" => f.Host.Preferences.GetInt(PreferenceKeys.Levelno) == 2 && f.Host.Scene.HasPendingLoad,
            _ => f.LevelFailed.ActiveSelf && f.Host.Time.TimeScale == 0f && f.Host.Audio.Listener.Paused,
        };
        Assert.True(done, handler);
    }

    [Fact]
    public void ThreePausesInFifteenSecondsShowOneInterstitialUnderTheNetworksCap()
    {
        double now = 0;
        var (f, ads) = WithAds(new InterstitialCap(90f, 60f, () => now));

        // In the session's first minute the networks show none; then one, and none for 90 s.
        for (int round = 0; round < 2; round++)
        {
            for (int pause = 0; pause < 3; pause++)
            {
                f.Hud.pause();
                Assert.True(f.PauseDialog.ActiveSelf);
                f.Host.Step(30);
                f.Hud.Resume();
                f.Host.Step(30); // a closed interstitial has been reloaded
                now += 5;
            }

            Assert.Equal(round, ads.Seen.Count);
            now = 61;
        }

        Assert.Equal(5, f.Host.GetService<AdScreen>()!.Cap.RefusedCount);
        now = 61 + 90;
        f.Hud.pause();
        Assert.Equal(2, ads.Seen.Count);
    }

    [Fact]
    public void TargetCountReachedAsTheTimeRunsOutFailsAndLeavesTheCompletionPending()
    {
        var prefs = new MemoryPreferenceStore();
        prefs.SetInt(PreferenceKeys.Earning, 1000);
        var f = MissionFixture.Start(new MissionSetup { Target = 2 }, prefs);
        f.DismissMessage();
        f.Host.Step();

        // In the next frame the level time drops below −0.5 s and the count stands reached.
        UImanager.leveltime = -0.49f;
        UImanager.targetacheved = 2;
        f.Host.Step();
        Assert.True(f.LevelFailed.ActiveSelf);
        Assert.Equal(0f, f.Host.Time.TimeScale);

        // The completion was scheduled in that same frame and waits behind the frozen time.
        f.Host.StepSeconds(5.0);
        Assert.False(f.LevelComplete.ActiveSelf);
        Assert.Equal(1000, prefs.GetInt(PreferenceKeys.Earning));
        Assert.Equal(0, prefs.GetInt(PreferenceKeys.Unlock));
        f.Host.Time.TimeScale = 1f;
        f.Host.StepSeconds(1.05);
        Assert.True(f.LevelComplete.ActiveSelf);
        Assert.Equal(1100, prefs.GetInt(PreferenceKeys.Earning));
    }

    [Fact]
    public void EveryCivilianHitSchedulesOneMoreDialog()
    {
        var f = MissionFixture.Start();
        f.DismissMessage();
        f.Hud.hitcilivianover();
        f.Host.StepSeconds(0.5);
        f.Hud.hitcilivianover();
        f.Host.StepSeconds(1.55);
        Assert.True(f.HitCivilian.ActiveSelf);

        // The second hit's run waits behind the frozen time, then freezes the game again.
        f.Host.StepSeconds(3.0);
        f.HitCivilian.SetActive(false);
        f.Host.Audio.Listener.Paused = false;
        f.Host.Time.TimeScale = 1f;
        f.Host.StepSeconds(0.4);
        Assert.False(f.HitCivilian.ActiveSelf);
        f.Host.StepSeconds(0.15);
        Assert.True(f.HitCivilian.ActiveSelf);
        Assert.Equal(0f, f.Host.Time.TimeScale);
        Assert.True(f.Host.Audio.Listener.Paused);
    }

    [Fact]
    public void ACivilianHitWhileTheCompletionIsPendingWaitsBehindIt()
    {
        var prefs = new MemoryPreferenceStore();
        var f = MissionFixture.Start(new MissionSetup { Target = 1 }, prefs);
        f.DismissMessage();
        f.Host.Step();
        UImanager.targetacheved = 1;
        f.Host.Step();
        f.Host.StepSeconds(0.5);
        f.Hud.hitcilivianover();

        // The completion comes first (1 s after the count) and freezes the game.
        f.Host.StepSeconds(0.55);
        Assert.True(f.LevelComplete.ActiveSelf);
        Assert.Equal(2, prefs.GetInt(PreferenceKeys.Unlock));
        f.Host.StepSeconds(5.0);
        Assert.False(f.HitCivilian.ActiveSelf);

        // The civilian dialog stays scheduled: it opens once time runs again, its 2 s complete.
        f.Host.Time.TimeScale = 1f;
        f.Host.StepSeconds(1.4);
        Assert.False(f.HitCivilian.ActiveSelf);
        f.Host.StepSeconds(0.15);
        Assert.True(f.HitCivilian.ActiveSelf);
        Assert.Equal(0f, f.Host.Time.TimeScale);
    }
}
