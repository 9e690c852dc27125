/*
 * Opens the vehicle selection scene and checks browsing between the three models, storing the
 * chosen one, the money display, the rewards and the ways out. Open supplies the stored money and
 * music values and returns the host together with the vehicleSelections behaviour, for the tests
 * that call it directly. AssertShowing compares the whole visible state for one model: arrows,
 * camera and details. The screen also publishes itself in a static field, so static state is reset
 * before and after each test.
 */
using Tidemech.Content.Scenes;
using Tidemech.Game.Menus;
using Tidemech.Game.State;
using Tidemech.Platform.Audio;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Tests.Game.Menus;

/// <summary>
/// xUnit does not run test classes of one collection in parallel with each other, which keeps
/// classes that share static state such as vehicleSelections.instance from disturbing one another.
/// </summary>
[Collection("Statics")]
public class VehicleSelectionTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new object of this class for each test, so this runs before each one and
    /// Dispose after it.
    /// </summary>
    public VehicleSelectionTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    private static (Host Host, vehicleSelections Browser) Open(int earning = 1000, int music = 0)
    {
        var (host, _) = SceneProbe.Open(SceneNames.VehicleSelection, p =>
        {
            p.SetInt(PreferenceKeys.Earning, earning);
            p.SetInt(PreferenceKeys.Music, music);
        });
        return (host, host.Scene.FindObjectOfType<vehicleSelections>()!);
    }

    /// <summary>
    /// The model counts from 0 while the scene's objects count from 1: model 0 belongs to
    /// "camSpawnPoint 1" and "VehicleDetails 1". The camera is the "vehicleSelections" object
    /// itself, and it must match the point exactly in place and rotation.
    /// </summary>
    private static void AssertShowing(Host host, int model, bool left, bool right)
    {
        Assert.Equal(left, host.Find("LeftBtn").ActiveSelf);
        Assert.Equal(right, host.Find("RighBtn").ActiveSelf);
        SceneObject point = host.Find("camSpawnPoint " + (model + 1));
        SceneObject camera = host.Find("vehicleSelections");
        Assert.Equal(point.Position, camera.Position);
        Assert.Equal(point.Rotation, camera.Rotation);
        // Going through all three also proves that the details of the other two models are hidden.
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i == model, host.Find("VehicleDetails " + (i + 1)).ActiveSelf);
        }
    }

    [Fact]
    public void BrowsingThreeModelsMovesTheCameraAndKeepsTheArrowsInRange()
    {
        var (host, browser) = Open();
        Assert.Same(browser, vehicleSelections.instance);
        AssertShowing(host, 0, left: false, right: true);
        host.Press("RighBtn");
        AssertShowing(host, 1, left: true, right: true);
        host.Press("RighBtn");
        AssertShowing(host, 2, left: true, right: false);
        host.Press("LeftBtn");
        AssertShowing(host, 1, left: true, right: true);
        host.Press("LeftBtn");
        AssertShowing(host, 0, left: false, right: true);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void SelectStoresTheModelOnShowAndGoesToTheLevelSelection(int rightPresses)
    {
        var (host, _) = Open();
        for (int i = 0; i < rightPresses; i++)
        {
            host.Press("RighBtn");
        }

        host.Press("Select");
        Assert.Equal(rightPresses, host.Preferences.GetInt(PreferenceKeys.Vehicle));
        host.Step();
        Assert.Equal(SceneNames.LevelSelection, host.Scene.CurrentName);
    }

    /// <summary>
    /// The choice stays stored, but browsing does not resume from it: the stored model is 2 while
    /// the screen starts over at 0.
    /// </summary>
    [Fact]
    public void ReturningAfterPickingTheLastModelShowsModelZeroAgain()
    {
        var (host, _) = Open();
        host.Press("RighBtn");
        host.Press("RighBtn");
        host.Press("Select");
        host.StepUntilScene(SceneNames.LevelSelection);
        host.Press("Back");
        host.StepUntilScene(SceneNames.VehicleSelection);
        host.Step();
        Assert.Equal(2, host.Preferences.GetInt(PreferenceKeys.Vehicle));
        AssertShowing(host, 0, left: false, right: true);
        // The first visit's object is gone by now, so the static field must point to the one made
        // by the second visit.
        Assert.NotNull(vehicleSelections.instance);
        Assert.False(vehicleSelections.instance!.IsDestroyed);
    }

    [Theory]
    [InlineData(1000, "1000 $")]
    [InlineData(0, "0 $")]
    [InlineData(-250, "-250 $")]
    [InlineData(int.MaxValue, "2147483647 $")]
    public void MoneyTextShowsTheStoredValue(int earning, string text)
    {
        var (host, _) = Open(earning);
        Assert.Equal(text, host.Find("totalEarning").GetBehaviour<Label>()!.Text);
    }

    /// <summary>
    /// A reward adds 300, as 1000 becomes 1300. Starting 100 below the int maximum, a plain sum
    /// would wrap to a negative total; it has to stop at 2147483647 instead.
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue - 100, int.MaxValue)]
    [InlineData(int.MaxValue, int.MaxValue)]
    [InlineData(1000, 1300)]
    public void ARewardNearTheLargestTotalStopsThereInsteadOfWrapping(int earning, int expected)
    {
        var (host, browser) = Open(earning);
        browser.reward();
        host.Step();
        Assert.Equal(expected, host.Preferences.GetInt(PreferenceKeys.Earning));
        Assert.Equal(expected.ToString(System.Globalization.CultureInfo.InvariantCulture) + " $", host.Find("totalEarning").GetBehaviour<Label>()!.Text);
    }

    [Fact]
    public void MoneyTextFollowsEarningWithinOneFrame()
    {
        var (host, browser) = Open(1000);
        Label money = host.Find("totalEarning").GetBehaviour<Label>()!;
        browser.reward();
        Assert.Equal(1300, host.Preferences.GetInt(PreferenceKeys.Earning));
        host.Step();
        Assert.Equal("1300 $", money.Text);

        // Invoke starts the method by its name and runs it during a later step, not at once, so
        // the total is read after stepping. It adds 500, from 1300 to 1800.
        browser.Invoke("onRewardedVideoCompleted", 0f);
        host.Step();
        Assert.Equal(1800, host.Preferences.GetInt(PreferenceKeys.Earning));
        // The invoked call may come after the text was written in its frame, so the text gets one
        // more step to catch up.
        host.Step();
        Assert.Equal("1800 $", money.Text);

        // Writing straight to the preferences shows that the text follows the stored value, not
        // just the rewards given by this screen.
        host.Preferences.SetInt(PreferenceKeys.Earning, -7);
        host.Step();
        Assert.Equal("-7 $", money.Text);
    }

    /// <summary>
    /// "MainMenu" and "Main Menu" are two separate scene names that show the same menu, so each
    /// button has to be held to its own.
    /// </summary>
    [Theory]
    [InlineData("backbtn", "MainMenu")]
    [InlineData("BackButton", "Main Menu")]
    public void EachBackButtonNamesItsOwnScene(string button, string scene)
    {
        var (host, _) = Open();
        host.Press(button);
        host.Step();
        Assert.Equal(scene, host.Scene.CurrentName);
    }

    /// <summary>
    /// The listener is paused before the boot. The music setting must silence just this screen's
    /// source and must not keep the listener paused.
    /// </summary>
    [Fact]
    public void MusicOffMutesTheScreenMusicAndTheListenerIsResumedAnyway()
    {
        var (host, _) = TestHosts.Create(GameSceneList.Create());
        host.Preferences.SetInt(PreferenceKeys.Music, 1);
        host.Audio.Listener.Paused = true;
        host.Boot(SceneNames.VehicleSelection);
        host.Step();
        Assert.True(host.Find("vehicleSelections").GetBehaviour<AudioSource>()!.Mute);
        Assert.False(host.Audio.Listener.Paused);
    }

    [Fact]
    public void RewardedVideoButtonWithoutAnAdFacadeChangesNothing()
    {
        var (host, _) = Open(1000);
        host.Press("Rewarded Video");
        host.Step();
        Assert.Equal(1000, host.Preferences.GetInt(PreferenceKeys.Earning));
        Assert.Equal(SceneNames.VehicleSelection, host.Scene.CurrentName);
    }
}
