/*
 * Plays the opening of level 1 through a real mission scene and checks what is drawn, what takes
 * input and when the pointer is free. The order is fixed: the briefing is left with "Start", then
 * the joystick tutorial closes, then the track tutorial, and after that the hint appears. Tests
 * must walk that path in turn, stepping the host after an action before they look at the result.
 * Static game state is reset around every test.
 */
using System.Numerics;
using Tidemech.Content.Ui;
using Tidemech.Desktop.Input;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.UI;

namespace Tidemech.Tests.Content.Ui;

/// <summary>The first mission: the briefing alone, then each tutorial in turn with the pointer free, then a hint at the nearest soldier.</summary>
[Collection("Statics")]
public class OnboardingTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so this reset and the one in Dispose run
    /// around every case, and no static state leaks in or out.
    /// </summary>
    public OnboardingTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    /// <summary>
    /// Stores the level number but no Onetimetutorial value, which is what makes this a first
    /// start; ALaterStartHasNoTutorialsAndNoHint sets that key to 1 for the opposite case.
    /// </summary>
    private static Host FirstStart()
    {
        var (host, _) = SceneProbe.Open(SceneNames.Mission, p => p.SetInt(PreferenceKeys.Levelno, 1));
        return host;
    }

    private static Button Ok(Host host, string tutorial) => host.Find(tutorial).FindChild("Ok")!.GetBehaviour<Button>()!;

    /// <summary>
    /// Reads ActiveInHierarchy, so an object that is itself active but sits under an inactive
    /// parent counts as not drawn. Checks on ActiveSelf ask instead whether the object itself is
    /// still open.
    /// </summary>
    private static bool Drawn(Host host, string name) => host.Find(name).ActiveInHierarchy;

    [Fact]
    public void TheBriefingShowsAloneThenEachTutorialInTurn()
    {
        Host host = FirstStart();
        Assert.True(Drawn(host, "Level Message"));
        foreach (string hidden in new[] { "Joystick Tutorial", "Track Tutorial", "Mission Message", "Objective Marks", "First Mission Hint" })
        {
            Assert.False(Drawn(host, hidden), hidden + " shows beside the briefing");
        }

        Assert.False(host.Input.PointerWanted);
        Assert.True(host.Find("Joystick Tutorial").ActiveSelf, "the tutorial waits, still open, behind the briefing");

        host.Press("Start");
        host.Step();
        Assert.True(Drawn(host, "Joystick Tutorial"));
        Assert.False(Drawn(host, "Track Tutorial"));
        Assert.True(Drawn(host, "Mission Message"));
        Assert.True(host.Input.PointerWanted, "the pointer is free to click GOT IT");
        // The literal arguments are the same as in the last check of this test; PointerWanted is
        // true here and false there, and the answer must turn from no capture to capture.
        Assert.False(CaptureRule.Wants(CaptureRule.IsPlayScene(host), host.Time.TimeScale, false, true, false, false, host.Input.PointerWanted));

        Assert.True(host.Ui.PressButton(Ok(host, "Joystick Tutorial")));
        host.Step();
        Assert.False(host.Find("Joystick Tutorial").ActiveSelf);
        Assert.True(Drawn(host, "Track Tutorial"));
        Assert.True(host.Input.PointerWanted);

        Assert.True(host.Ui.PressButton(Ok(host, "Track Tutorial")));
        host.Step();
        Assert.False(host.Find("Track Tutorial").ActiveSelf);
        Assert.False(host.Input.PointerWanted);
        Assert.True(CaptureRule.Wants(CaptureRule.IsPlayScene(host), host.Time.TimeScale, false, true, false, false, host.Input.PointerWanted));
    }

    public enum Closing { Click, Enter, Doing }

    [Theory]
    [InlineData(Closing.Click)]
    [InlineData(Closing.Enter)]
    [InlineData(Closing.Doing)]
    public void EachTutorialClosesByItsButtonByEnterOrByDoingWhatItTeaches(Closing way)
    {
        Host host = FirstStart();
        host.Press("Start");
        host.Step();
        // Order matters: the track tutorial is not drawn until the joystick one has closed. The
        // second string is handed to Doing, which knows "walk" and "look".
        foreach (var (tutorial, doing) in new[] { ("Joystick Tutorial", "walk"), ("Track Tutorial", "look") })
        {
            Assert.True(Drawn(host, tutorial));
            switch (way)
            {
                case Closing.Click:
                    // Clicks at the button's place on the screen instead of pressing the button
                    // object, so whatever lies around or under that point could react too; the
                    // checks after the loop look for that.
                    host.Ui.Click(Ok(host, tutorial).Box.Center);
                    break;
                case Closing.Enter:
                    host.InputSource = new KeyTaps().Tap(KeyNames.Confirm);
                    break;
                default:
                    host.InputSource = new Doing(doing);
                    break;
            }

            host.Step(2);
            // Doing sends its movement on every poll, so the source is removed before the next
            // tutorial is tried; otherwise input meant for one would run on into the other.
            host.InputSource = null;
            Assert.False(host.Find(tutorial).ActiveSelf, tutorial + " is still open");
        }

        // Closing them pressed nothing of the HUD around them.
        Assert.Empty(host.Scene.FindObjectsOfType<Tidemech.Game.Mission.Bulletmove>());
        Assert.True(host.Find("Dolphin Button").ActiveSelf, "the robot turned into a dolphin");
    }

    [Fact]
    public void TheTutorialsDrawOverTheMissionBanner()
    {
        Host host = FirstStart();
        host.Press("Start");
        host.Step();
        Assert.True(Drawn(host, "Mission Message") && Drawn(host, "Joystick Tutorial"));

        // The canvas draws its children in order: a later layer covers an earlier one.
        IReadOnlyList<SceneObject> layers = host.Scene.FindWithTag(Tags.UICanvas)!.Children;
        // Layers are named after what they hold, with " Layer" added: "Joystick Tutorial" is
        // looked up as "Joystick Tutorial Layer". The position among the canvas's children is the
        // drawing order.
        int Index(string layer) => layers.ToList().FindIndex(o => o.Name == layer + " Layer");
        Assert.True(Index("Mission Message") < Index("Joystick Tutorial"));
        Assert.True(Index("Mission Message") < Index("Track Tutorial"));
    }

    [Fact]
    public void TheFireKeyDoesNotFireThroughATutorial()
    {
        Host host = FirstStart();
        host.Press("Start");
        host.Step();
        Assert.True(Drawn(host, "Joystick Tutorial"));
        // Taken as a baseline just before the tap, so the check compares counts and does not
        // depend on the button starting at zero.
        int fired = host.ButtonNamed("Fire Button").PressCount;
        host.InputSource = new KeyTaps().Tap(KeyNames.Fire);
        host.Step(2);
        host.InputSource = null;
        Assert.Equal(fired, host.ButtonNamed("Fire Button").PressCount);
        Assert.True(Drawn(host, "Joystick Tutorial"));
    }

    [Fact]
    public void AfterTheTutorialsAHintPointsAtTheNearestSoldiersMark()
    {
        Host host = FirstStart();
        host.Press("Start");
        host.Step();
        host.Ui.PressButton(Ok(host, "Joystick Tutorial"));
        host.Step();
        host.Ui.PressButton(Ok(host, "Track Tutorial"));
        host.Step(2);
        Assert.True(Drawn(host, "First Mission Hint"));
        ObjectiveMark soldier = host.Scene.FindObjectOfType<ObjectiveLayer>()!.NearestOf(ObjectiveKind.Soldier)!;
        Polygon arrow = host.Find("First Mission Hint").FindChild("Arrow")!.GetBehaviour<Polygon>()!;
        // Turns degrees into a screen direction with y growing downward: rotation 0 gives (0, -1),
        // straight up, and 90 gives (1, 0), to the right.
        Vector2 pointing = new(MathF.Sin(arrow.Rotation * MathF.PI / 180f), -MathF.Cos(arrow.Rotation * MathF.PI / 180f));
        Vector2 towards = Vector2.Normalize(soldier.ScreenPoint - arrow.Box.Center);
        // Both vectors have length one, so the dot product is the cosine of the angle between
        // them; above 0.98 means the arrow is off by less than about 11.5 degrees.
        Assert.True(Vector2.Dot(pointing, towards) > 0.98f, "the hint's arrow points at the soldier's mark");

        // It goes after a while of play, and for good.
        host.Step((int)(Onboarding.HintSeconds * 60) + 5);
        // HintSeconds is turned into frames at 60 a second, with five spare so that rounding
        // cannot end the wait early.
        Assert.False(host.Find("First Mission Hint").ActiveSelf);
    }

    [Fact]
    public void ALaterStartHasNoTutorialsAndNoHint()
    {
        var (host, _) = SceneProbe.Open(SceneNames.Mission, p =>
        {
            p.SetInt(PreferenceKeys.Levelno, 1);
            p.SetInt(PreferenceKeys.Onetimetutorial, 1);
        });
        host.Press("Start");
        // Thirty frames leave time for a tutorial or hint that would open late to show itself.
        host.Step(30);
        Assert.False(host.Find("Joystick Tutorial").ActiveSelf);
        Assert.False(host.Find("First Mission Hint").ActiveSelf);
        Assert.False(host.Input.PointerWanted);
    }

    /// <summary>A player walking or looking around, every frame.</summary>
    private sealed class Doing(string what) : IInputSource
    {
        public void Poll(Host host, InputState input)
        {
            // The axis not asked for is set to zero, so a walking player never looks and a looking
            // one never walks. That proves a tutorial closes by its own action alone.
            input.Move = what == "walk" ? new Vector2(0, 1) : Vector2.Zero;
            input.Look = what == "look" ? new Vector2(2, 0) : Vector2.Zero;
        }
    }
}
