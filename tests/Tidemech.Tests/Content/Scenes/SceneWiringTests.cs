/*
 * Runs the real scenes with GameRuns hosts and checks behaviour that depends on how their objects
 * are connected. The banner test starts at the first scene and reads what the ad presenter shows;
 * the other two turn ads off, set the level preference, boot straight into the mission and press
 * Start before anything else. Dispose resets the game's statics after each test.
 */
using Tidemech.Content.Scenes;
using Tidemech.Game.State;
using Tidemech.Platform.Ads;
using Tidemech.Platform.UI;

namespace Tidemech.Tests.Content.Scenes;

/// <summary>The real scenes' wiring: the menu's banners from the first scene on, and the mission's transform buttons.</summary>
[Collection("Statics")]
public sealed class SceneWiringTests : IDisposable
{
    public void Dispose() => GameStatics.Reset();

    [Fact]
    public void BannersShowOneSecondIntoTheMenuAndHideWhenItIsLeft()
    {
        var (host, _, presenter) = GameRuns.Create();
        host.Boot();
        Assert.True(host.StepUntil(() => host.Scene.CurrentName == SceneNames.MainMenu, 30 * 10));
        // The two waits straddle the one-second mark: nothing may show at 0.5 s, and both banners
        // must be up at 2.0 s.
        host.StepSeconds(0.5);
        Assert.Empty(presenter.Banners);
        host.StepSeconds(1.5);
        // Sorting by anchor makes the result independent of which banner was shown first.
        Assert.Equal(new[] { AdScreenAnchor.BottomLeft, AdScreenAnchor.BottomRight }, presenter.Banners.Select(b => b.Anchor).OrderBy(a => a));

        var clicks = new PlayerClicks().ClickBinding("MainMenus.Play");
        host.InputSource = clicks;
        Assert.True(host.StepUntil(() => host.Scene.CurrentName == SceneNames.VehicleSelection, 30 * 5));
        host.Step(2);
        Assert.Empty(presenter.Banners);
    }

    [Fact]
    public void TheTransformButtonsTurnTheRobotIntoTheDolphinAndBack()
    {
        var (host, _, _) = GameRuns.Create(ads: AdsMode.Off);
        host.Preferences.SetInt(PreferenceKeys.Levelno, 2);
        host.Boot(SceneNames.Mission);
        host.Step(2);
        Button start = host.Scene.FindByName("Start")!.GetBehaviour<Button>()!;
        Assert.True(host.Ui.PressButton(start));
        var robot = host.Scene.FindWithTag(Tags.Player)!;
        Button toDolphin = host.Scene.FindByName("Dolphin Button")!.GetBehaviour<Button>()!;
        Assert.True(host.Ui.PressButton(toDolphin));
        // No step lies between the press and this check, so the robot's lower part has to be
        // hidden by the press itself. The dolphin, child 2, is only expected once the change has
        // had 1.5 seconds.
        Assert.False(robot.GetChild(0).ActiveSelf);
        host.StepSeconds(1.5);
        Assert.True(robot.GetChild(2).ActiveSelf);
        Button toRobot = host.Scene.FindByName("Robot Button")!.GetBehaviour<Button>()!;
        Assert.True(host.Ui.PressButton(toRobot));
        host.StepSeconds(2);
        Assert.True(robot.GetChild(0).ActiveSelf);
        Assert.False(robot.GetChild(2).ActiveSelf);
    }

    [Fact]
    public void TheTutorialOverlaysGoOnceThePlayerHasWalkedAndLookedAround()
    {
        var (host, _, _) = GameRuns.Create(ads: AdsMode.Off);
        host.Preferences.SetInt(PreferenceKeys.Levelno, 1);
        host.Boot(SceneNames.Mission);
        host.Step(2);
        Assert.True(host.Ui.PressButton(host.Scene.FindByName("Start")!.GetBehaviour<Button>()!));
        var walk = host.Scene.AllObjects().First(o => o.Name == "Joystick Tutorial");
        var look = host.Scene.AllObjects().First(o => o.Name == "Track Tutorial");
        Assert.True(walk.ActiveSelf && look.ActiveSelf);
        // Installed only now so that its frame count starts with the steps below: two steps of
        // walking, then two of looking, each of which should remove just its own overlay.
        host.InputSource = new MoveThenLook();
        host.Step(2);
        Assert.False(walk.ActiveSelf);
        Assert.True(look.ActiveSelf);
        host.Step(2);
        Assert.False(look.ActiveSelf);
    }

    private sealed class MoveThenLook : Tidemech.Platform.Input.IInputSource
    {
        private int _frame;

        public void Poll(Tidemech.Platform.Engine.Host host, Tidemech.Platform.Input.InputState input)
        {
            // Polls 1 and 2 push the stick to (0, 1) with no look; from poll 3 on the move is zero
            // and the look is (2, 0). The input never mixes the two, so each overlay's trigger is
            // tested alone.
            _frame++;
            input.Move = _frame <= 2 ? new System.Numerics.Vector2(0, 1) : default;
            input.Look = _frame > 2 ? new System.Numerics.Vector2(2, 0) : default;
        }
    }
}
