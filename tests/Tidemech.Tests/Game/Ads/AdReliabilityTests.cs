/*
 * Plays the real scenes through simulated clicks while simulated ad networks load, show and close
 * ads. Boot builds a host with its ad services, steps it to the main menu and returns a Run, which
 * keeps host, log, presenter and click source together. Tests then alternate between clicking,
 * stepping to the next scene and reading whether input is blocked, what was presented and what was
 * logged. Frames last 0.05 s and waits have a frame limit, so a stuck ad or scene fails the test
 * instead of hanging it.
 */
using Tidemech.Content.Scenes;
using Tidemech.Game.Ads;
using Tidemech.Game.State;
using Tidemech.Platform.Ads;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;

namespace Tidemech.Tests.Game.Ads;

/// <summary>
/// The ads as a player meets them in the real scenes: an ad never leaves the game deaf to input,
/// a rewarded video closed early gives nothing, and an ad that fails to load never holds up a scene.
/// </summary>
[Collection("Statics")]
public sealed class AdReliabilityTests : IDisposable
{
    /// <summary>
    /// Ad components are reached through statics such as admanager.instance, which would otherwise
    /// carry over into the next test.
    /// </summary>
    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// A click only takes effect while the host steps, so the click helpers step until the click
    /// source is idle and fail after 300 frames.
    /// </summary>
    private sealed record Run(Host Host, CapturingLogSink Log, HeadlessAdPresenter Presenter, PlayerClicks Clicks)
    {
        public void Click(string name)
        {
            Clicks.Click(name);
            Assert.True(Host.StepUntil(() => Clicks.Idle, 300), $"could not click '{name}'");
        }

        public void ClickBinding(string binding)
        {
            Clicks.ClickBinding(binding);
            Assert.True(Host.StepUntil(() => Clicks.Idle, 300), $"could not click '{binding}'");
        }

        /// <summary>
        /// Passes as well when no ad was opened, which lets the same route serve the modes where
        /// ads are off or fail. The limit of 600 frames is 30 s of game time.
        /// </summary>
        public void WaitForAdsToClose() => Assert.True(Host.StepUntil(() => Presenter.Open.Count == 0, 600), "an ad stayed open");
    }

    // Boots from build index 0 (where the ad components are made) to the main menu.
    private static Run Boot(AdsMode mode, AdNetworkSettings? first = null, AdNetworkSettings? second = null)
    {
        Run run;
        if (first == null && second == null)
        {
            var (host, log, presenter) = GameRuns.Create(fixedDelta: 0.05f, ads: mode);
            run = new Run(host, log, presenter, new PlayerClicks());
        }
        else
        {
            // Ads are off here because the services are added by hand below, with QuickAds for the
            // side that was not given. They go in before Boot, whose first scene makes the ad
            // components.
            var (host, log, presenter) = GameRuns.Create(fixedDelta: 0.05f, ads: AdsMode.Off);
            var screen = new AdScreen(host, presenter);
            host.AddService(screen);
            host.AddService(new MobileAdsClient(first ?? GameRuns.QuickAds, screen));
            host.AddService(new GameAdsClient(second ?? GameRuns.QuickAds, screen));
            run = new Run(host, log, presenter, new PlayerClicks());
        }

        run.Host.InputSource = run.Clicks;
        run.Host.Boot();
        run.Host.StepUntilScene(SceneNames.MainMenu, 400);
        run.Host.StepSeconds(2.0); // every start-up load has reported
        return run;
    }

    /// <summary>
    /// Walks from the main menu to a paused mission. Pausing may bring up an interstitial, so the
    /// route waits for it to close and steps once more for the input to be released.
    /// </summary>
    private static void IntoThePausedMission(Run run)
    {
        run.Click("Play");
        run.Host.StepUntilScene(SceneNames.VehicleSelection, 10);
        run.Click("Select");
        run.Host.StepUntilScene(SceneNames.LevelSelection, 10);
        run.Click("1");
        run.Host.StepUntilScene(SceneNames.Mission, 10);
        run.ClickBinding("LevelHandler.messagedialogOk");
        run.Host.StepSeconds(1.0);
        run.ClickBinding("UImanager.pause");
        run.WaitForAdsToClose();
        run.Host.Step();
    }

    [Theory]
    [InlineData(true, GameAdsClient.NetworkName)]
    [InlineData(false, MobileAdsClient.NetworkName)]
    public void ARewardedVideoClosedEarlyInTheModelSelectionGrantsNothing(bool secondNetworkFills, string network)
    {
        // The rewarded request goes to the second network first; with Fill off there, the first
        // network has to supply the video, which is the case of the second row.
        Run run = Boot(AdsMode.On, second: secondNetworkFills ? null : GameRuns.QuickAds with { Fill = false });
        run.Presenter.RewardedCloseAfter = 0.5f;
        run.Click("Play");
        run.Host.StepUntilScene(SceneNames.VehicleSelection, 10);
        // The scene gets a frame to run before its earnings are taken as the baseline.
        run.Host.Step();
        int earning = run.Host.Preferences.GetInt(PreferenceKeys.Earning);

        run.Click("Rewarded Video");
        ShownAd ad = Assert.Single(run.Presenter.Presented, a => a.Kind == AdKind.RewardedVideo);
        Assert.Equal(network, ad.Network);
        Assert.True(run.Host.Input.Blocked);
        run.WaitForAdsToClose();
        run.Host.StepSeconds(1.0); // every report of the close has arrived

        Assert.False(ad.Completed);
        Assert.Equal(earning, run.Host.Preferences.GetInt(PreferenceKeys.Earning));
        // A reward could show up in the stored earnings, in the policy's hook or in the log, so
        // all three are checked.
        Assert.Equal(0, admanager.instance!.RewardHookCalls);
        Assert.Equal(0, run.Log.Count("i got the reward from admob"));
        Assert.False(run.Host.Input.Blocked);

        run.Click("Select"); // the screen takes clicks again
        run.Host.StepUntilScene(SceneNames.LevelSelection, 2);
    }

    /// <summary>
    /// Each name must match a case in the switch below. One without a case would leave the ad open,
    /// and the final input check would fail.
    /// </summary>
    public static TheoryData<string> Endings => new()
    {
        "closed",
        "finished",
        "closed twice",
        "closed after a scene load",
        "overlapping, closed in order",
        "overlapping, closed in reverse",
        "overlapping, closed in one frame",
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void InputIsFreeAgainOnceTheLastAdHasEnded(string ending)
    {
        Run run = Boot(AdsMode.On);
        // Ads now stay up until the test ends them, rather than closing when their one second has
        // passed.
        run.Presenter.HoldOpen = true;
        AdScreen screen = run.Host.GetService<AdScreen>()!;
        ShownAd a = screen.Open("Test", AdKind.Interstitial, "a", 1f, (_, _) => { });
        // Only the endings that start with "overlapping" open a second ad, and only their cases
        // use b.
        ShownAd? b = ending.StartsWith("overlapping", StringComparison.Ordinal)
            ? screen.Open("Test", AdKind.RewardedVideo, "b", 1f, (_, _) => { })
            : null;
        run.Host.Step();
        Assert.True(run.Host.Input.Blocked);

        switch (ending)
        {
            case "closed":
                a.Close();
                break;
            case "finished":
                a.Finish();
                break;
            // Three endings of one ad must count as one, leaving OpenCount at 0.
            case "closed twice":
                a.Close();
                a.Finish();
                a.Close();
                break;
            case "closed after a scene load":
                run.Host.Scene.Load(SceneNames.LevelSelection);
                run.Host.Step(2);
                Assert.True(run.Host.Input.Blocked, "the overlay stays over the new scene");
                a.Close();
                break;
            case "overlapping, closed in order":
                a.Close();
                a.Close(); // a repeated end of the first must not free the input under the second
                run.Host.Step();
                Assert.True(run.Host.Input.Blocked);
                b!.Close();
                break;
            case "overlapping, closed in reverse":
                b!.Finish();
                run.Host.Step();
                Assert.True(run.Host.Input.Blocked);
                a.Close();
                break;
            case "overlapping, closed in one frame":
                a.Close();
                b!.Close();
                break;
        }

        run.Host.Step();
        Assert.False(run.Host.Input.Blocked);
        Assert.Equal(0, screen.OpenCount);
        // This point lies outside the reference area, where a full-screen overlay would still be
        // hit, so null shows that none is left behind.
        Assert.Null(run.Host.Ui.HitTest(new System.Numerics.Vector2(-10, -10)));
    }

    [Fact]
    public void EveryAdTheGameShowsLetsGoOfTheInput()
    {
        // Pauses show interstitials, the model selection shows rewarded videos; after each one the
        // player's clicks work again.
        Run run = Boot(AdsMode.On);
        run.Presenter.RewardedCloseAfter = 0.4f;
        // Each round ends in the main menu, where the next one starts, so a block left by one
        // round would stop the clicks of the following one.
        for (int round = 0; round < 3; round++)
        {
            IntoThePausedMission(run);
            Assert.False(run.Host.Input.Blocked);
            run.ClickBinding("UImanager.MainMenu");
            run.Host.StepUntilScene(SceneNames.MainMenu, 10);
            run.WaitForAdsToClose();
            run.Host.Step();
            Assert.False(run.Host.Input.Blocked);
        }

        // Without this line the check below would also pass on an empty list, with no ad ever
        // shown.
        Assert.Contains(run.Presenter.Presented, a => a.Kind == AdKind.Interstitial);
        Assert.All(run.Presenter.Presented, a => Assert.False(a.IsOpen));
    }

    [Theory]
    [InlineData(AdsMode.Fail, "UImanager.Reply", SceneNames.Mission)]
    [InlineData(AdsMode.Fail, "UImanager.MainMenu", SceneNames.MainMenu)]
    [InlineData(AdsMode.On, "UImanager.Reply", SceneNames.Mission)]
    [InlineData(AdsMode.On, "UImanager.MainMenu", SceneNames.MainMenu)]
    [InlineData(AdsMode.Off, "UImanager.MainMenu", SceneNames.MainMenu)]
    public void AnAdRequestNeverHoldsUpTheSceneItComesWith(AdsMode mode, string binding, string scene)
    {
        Run run = Boot(mode);
        IntoThePausedMission(run);
        int loads = run.Host.Scene.LoadCount;

        // The click is queued directly because run.Click steps up to 300 frames, which would hide
        // a delayed scene load.
        run.Clicks.ClickBinding(binding);
        run.Host.Step(3); // down, up (the press asks for the load), the load

        Assert.Equal(loads + 1, run.Host.Scene.LoadCount);
        Assert.Equal(scene, run.Host.Scene.CurrentName);
        Assert.DoesNotContain(run.Log.Lines, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void WithEveryLoadFailingTheRewardedButtonDoesNotStopTheMenus()
    {
        Run run = Boot(AdsMode.Fail);
        run.Click("Play");
        run.Host.StepUntilScene(SceneNames.VehicleSelection, 10);
        // The failing loads get three seconds to report before the button is tried.
        run.Host.StepSeconds(3.0);
        run.Click("Rewarded Video");
        Assert.False(run.Host.Input.Blocked);
        Assert.Empty(run.Presenter.Presented);
        run.Click("Select");
        run.Host.StepUntilScene(SceneNames.LevelSelection, 2);
        Assert.DoesNotContain(run.Log.Lines, l => l.Level == LogLevel.Error);
    }
}
