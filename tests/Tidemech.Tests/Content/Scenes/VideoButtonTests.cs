/*
 * Plays from the first scene into the vehicle selection and presses the video button there, with
 * ads failing, off or serving. IntoTheVehicleSelection does the shared way in and returns the host
 * with the presenter, whose Presented list tells whether an ad was shown.
 */
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Game.State;
using Tidemech.Platform.Ads;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Tests.Content.Scenes;

/// <summary>
/// The vehicle selection's video button, from the first scene on: it promises only the video
/// (which grants nothing), and when no video opens it says so for a while instead of doing nothing.
/// </summary>
[Collection("Statics")]
public sealed class VideoButtonTests : IDisposable
{
    public void Dispose() => GameStatics.Reset();

    private static (Host Host, HeadlessAdPresenter Presenter) IntoTheVehicleSelection(AdsMode ads)
    {
        var (host, _, presenter) = GameRuns.Create(fixedDelta: 0.05f, ads: ads);
        var clicks = new PlayerClicks().ClickBinding("MainMenus.Play");
        host.InputSource = clicks;
        host.Boot();
        // At 0.05 s a step, 400 steps allow 20 seconds for the splashes, the menu and the queued
        // Play click.
        host.StepUntilScene(SceneNames.VehicleSelection, 400);
        host.StepSeconds(2.0); // every start-up load has reported
        // The scripted clicks end here, so later presses come from the test alone.
        host.InputSource = null;
        return (host, presenter);
    }

    [Theory]
    [InlineData(AdsMode.Fail)]
    [InlineData(AdsMode.Off)]
    public void WithNoVideoToShowThePressSaysSoForAWhile(AdsMode ads)
    {
        var (host, presenter) = IntoTheVehicleSelection(ads);
        Button video = host.ButtonNamed("Rewarded Video");
        SceneObject notice = host.Find("No Video");
        Assert.Equal("WATCH AN AD", video.Caption);
        Assert.False(notice.ActiveSelf);

        host.Press("Rewarded Video");
        host.Step();
        Assert.True(notice.ActiveSelf);
        Assert.Equal("No video available", notice.FindChild("Text")!.GetBehaviour<Label>()!.Text);
        Assert.Empty(presenter.Presented);

        // The extra 0.2 s is four steps of margin past the notice's own time.
        host.StepSeconds(NoVideoNotice.ShowSeconds + 0.2);
        Assert.False(notice.ActiveSelf);
        Assert.True(host.CanPress("Select"));
    }

    [Fact]
    public void AVideoThatOpensNeedsNoNotice()
    {
        var (host, presenter) = IntoTheVehicleSelection(AdsMode.On);
        host.Press("Rewarded Video");
        host.Step();
        // Exactly one rewarded video must have been presented; ads of other kinds would not count
        // against it.
        Assert.Single(presenter.Presented, a => a.Kind == AdKind.RewardedVideo);
        Assert.False(host.Find("No Video").ActiveSelf);
    }
}
