using Tidemech.Content.Rig;
using Tidemech.Game.State;
using Tidemech.Platform.Ads;

namespace Tidemech.Tests.Game.Ads;

/// <summary>
/// From the first scene through a mission's pause, retry and completion with both networks on:
/// each of the three moments requests an interstitial, which the first network serves when it has
/// one loaded (the interstitial flag set in the ads set-up) and otherwise hands to the second.
/// </summary>
[Collection("Statics")]
public sealed class MissionInterstitialFlowTests : IDisposable
{
    private const string NotReady = "Interstitial ad not ready at the moment! Please try again later!";

    public void Dispose() => GameStatics.Reset();

    [Fact]
    public void PauseRetryAndNextEachRequestAnInterstitialServedAsTheFlagsSay()
    {
        var (host, log, presenter) = GameRuns.Create();
        var clicks = new PlayerClicks()
            .ClickBinding("MainMenus.Play")
            .ClickBinding("vehicleSelections.SelectVehicle")
            .Click("1")
            .ClickBinding("LevelHandler.messagedialogOk")
            .ClickBinding("UImanager.joytutorial")
            .ClickBinding("UImanager.tracktutoria")
            .ClickBinding("UImanager.pause")
            .ClickBinding("UImanager.Reply");
        host.InputSource = clicks;
        host.Boot();
        Assert.True(host.StepUntil(() => clicks.Idle, 30 * 60), $"waiting for {clicks.Waiting}");
        Assert.True(host.StepUntil(() => host.Scene.CurrentName == SceneNames.Mission && host.Scene.LoadCount >= 6, 30 * 5));

        var player = new Autoplayer { StopAfterLevel = 1 };
        host.InputSource = player;
        Assert.True(host.StepUntil(() => player.Finished, 30 * 120));
        var next = new PlayerClicks().ClickBinding("UImanager.Next");
        host.InputSource = next;
        Assert.True(host.StepUntil(() => next.Idle && !host.Input.Blocked, 30 * 10));
        host.Step(30);

        int served = presenter.Presented.Count(a => a.Kind == AdKind.Interstitial);
        int refused = log.Count(NotReady);
        Assert.Equal(3, served + refused);
        Assert.True(served >= 1);
        Assert.Equal(MobileAdsClient.NetworkName, presenter.Presented.First(a => a.Kind == AdKind.Interstitial).Network);
        Assert.True(log.Count("HandleAdOpened event received") >= 1);
        Assert.Equal(log.Count("HandleAdOpened event received"), log.Count("Ad Closed"));
        Assert.Equal(2, host.Preferences.GetInt(PreferenceKeys.Levelno));
        Assert.False(host.Input.Blocked);
    }
}
