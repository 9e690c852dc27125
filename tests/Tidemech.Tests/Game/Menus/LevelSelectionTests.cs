/*
 * Opens the level selection scene in a test host and checks it as a player would meet it: through
 * button presses, pointer clicks and keys. Open stores the unlock and music values a case needs,
 * and the tests then read the outcome from preferences, from which objects are active and from the
 * pending scene load. A press that starts a level only asks for the load; the scene itself changes
 * on the following step, so the order of press, check, step, check matters. Tests of held keys
 * swap the host's input source for HeldKeys, which lets one key press span many frames.
 */
using Tidemech.Game.Menus;
using Tidemech.Game.State;
using Tidemech.Platform.Audio;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.UI;

namespace Tidemech.Tests.Game.Menus;

public class LevelSelectionTests
{
    /// <summary>
    /// A null unlock writes no key, so a case can tell a missing value from a stored 0. The music
    /// value is written in both situations and defaults to 0.
    /// </summary>
    private static Host Open(int? unlock, int music = 0)
    {
        var (host, _) = SceneProbe.Open(SceneNames.LevelSelection, p =>
        {
            if (unlock is int u)
            {
                p.SetInt(PreferenceKeys.Unlock, u);
            }

            p.SetInt(PreferenceKeys.Music, music);
        });
        return host;
    }

    /// <summary>
    /// Element i is true while overlay i is up, in the order of the Unlock array, so index 0 speaks
    /// for level 1.
    /// </summary>
    private static bool[] OverlaysShown(Host host) =>
        host.Scene.FindObjectOfType<LevelSelection>()!.Unlock.Select(o => o.ActiveSelf).ToArray();

    /// <summary>
    /// The stored number counts the open levels from the first: 2 hides overlays 0 and 1 and leaves
    /// 2 to 14 up. The value 16 goes past the last level and still hides no more than the fifteen
    /// overlays there are.
    /// </summary>
    [Theory]
    [InlineData(null, 0)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(7, 7)]
    [InlineData(16, 15)]
    public void OverlaysOfTheOpenLevelsAreHidden(int? unlock, int hidden)
    {
        Host host = Open(unlock);
        bool[] shown = OverlaysShown(host);
        Assert.Equal(15, shown.Length);
        Assert.Equal(Enumerable.Range(0, 15).Select(i => i >= hidden), shown);

        // Overlay i sits on the button of level i + 1.
        Assert.Equal("1", host.Scene.FindObjectOfType<LevelSelection>()!.Unlock[0].Parent!.Name);
    }

    /// <summary>
    /// A level is open when its number is at most the stored value, so 2 opens levels 1 and 2 but
    /// not 3. Level 1 is the exception: it starts even when nothing is stored.
    /// </summary>
    [Theory]
    [InlineData(null, 1, true)]
    [InlineData(null, 2, false)]
    [InlineData(2, 1, true)]
    [InlineData(2, 2, true)]
    [InlineData(2, 3, false)]
    [InlineData(16, 15, true)]
    [InlineData(5, 15, false)]
    public void LevelButtonsStartOnlyOpenLevels(int? unlock, int level, bool starts)
    {
        Host host = Open(unlock);
        // No case presses level 9, so finding 9 afterwards proves that the press stored nothing,
        // while another number proves that it did.
        host.Preferences.SetInt(PreferenceKeys.Levelno, 9);
        if (starts)
        {
            host.Press(level.ToString());
        }
        else
        {
            // A locked level's overlay takes the click (see below); the button itself starts nothing.
            host.ButtonNamed(level.ToString()).Press();
        }

        Assert.Equal(starts ? level : 9, host.Preferences.GetInt(PreferenceKeys.Levelno));
        Assert.Equal(starts, host.Find("Loading").ActiveSelf);
        // This must be read before the step below, which carries out the load and changes the
        // scene.
        Assert.Equal(starts, host.Scene.HasPendingLoad);
        host.Step();
        Assert.Equal(starts ? SceneNames.Mission : SceneNames.LevelSelection, host.Scene.CurrentName);
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0)]
    public void OnAFreshInstallLevelOneShowsOpenAndStarts(int? unlock)
    {
        Host host = Open(unlock);
        SceneObject overlay = host.Scene.FindObjectOfType<LevelSelection>()!.Unlock[0];

        // The rule leaves level 1's overlay up until a level is finished; it draws nothing and takes no press.
        Assert.True(overlay.ActiveSelf);
        Assert.Null(overlay.GetBehaviourInChildren<UiElement>());
        Assert.True(host.CanPress("1"));
        host.Press("1");
        Assert.Equal(1, host.Preferences.GetInt(PreferenceKeys.Levelno));
    }

    /// <summary>
    /// The opener is the level just before the locked one, not the player's own progress: with
    /// nothing finished, level 15 still names level 14.
    /// </summary>
    [Theory]
    [InlineData(null, 2, 1)]
    [InlineData(0, 15, 14)]
    [InlineData(3, 4, 3)]
    [InlineData(14, 15, 14)]
    public void ALockedLevelsOverlayOpensTheLockedPanelNamingTheLevelThatOpensIt(int? unlock, int level, int opener)
    {
        Host host = Open(unlock);
        host.Preferences.SetInt(PreferenceKeys.Levelno, 9);
        SceneObject panel = host.Find("LevelLockOk");
        Button levelButton = host.ButtonNamed(level.ToString());

        // A click at a screen position goes to whatever lies on top there, and the returned button
        // shows who took it. Pressing the level button by name would bypass the overlay that this
        // test is about.
        Button? taken = host.Ui.Click(levelButton.Box.Center);
        Assert.NotNull(taken);
        Assert.Equal("Lock", taken.Object.Name);
        // The overlay's parent is the clicked level's button, which ties the message to the right
        // level and not to a neighbour's overlay.
        Assert.Same(levelButton.Object, taken.Object.Parent);
        Assert.True(panel.ActiveSelf);
        Assert.Equal($"Finish level {opener} to open level {level}.", host.Find("LevelLockOk Box").FindChild("Message")!.GetBehaviour<Label>()!.Text);
        Assert.Equal(9, host.Preferences.GetInt(PreferenceKeys.Levelno));
        Assert.False(host.Find("Loading").ActiveSelf);

        // The panel shields the buttons under it until its own button hides it.
        Assert.False(host.CanPress("1"));
        Assert.Null(host.Ui.Click(levelButton.Box.Center));
        host.Press("Ok");
        Assert.False(panel.ActiveSelf);
        Assert.True(host.CanPress("1"));
    }

    /// <summary>
    /// The names that must be refused include letters, a fraction and a number beyond the int
    /// range, whose top is 2147483647.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("")]
    [InlineData("99999999999")]
    [InlineData("1.5")]
    public void AButtonNotNamedByALevelNumberDoesNothing(string name)
    {
        // A bare scene lets the object carry a name that the real screen has no button for.
        // GetButtonName needs its Loading object wired by hand here.
        var (host, log) = TestHosts.WithScene(scene =>
        {
            SceneObject loading = scene.CreateObject("Loading");
            loading.SetActive(false);
            SceneObject button = scene.CreateObject(name);
            button.AddBehaviour<GetButtonName>().Loading = loading;
        });
        // The object has no Button to press, so the method is called directly; it works from the
        // name of the object it sits on.
        host.Scene.FindObjectOfType<GetButtonName>()!.GetName();
        // HasKey is asked instead of the value, because it also catches a number that was wrongly
        // stored as 0.
        Assert.False(host.Preferences.HasKey(PreferenceKeys.Levelno));
        Assert.False(host.Find("Loading").ActiveSelf);
        Assert.False(host.Scene.HasPendingLoad);
        Assert.Contains(log.Lines, l => l.Level == LogLevel.Warning && l.Text.Contains(name));
    }

    /// <summary>
    /// PressKey keeps the key down until ReleaseKey. While it is down, No hides the dialog just
    /// until the next step, which shows it again. Once the key is released first, the same button
    /// closes it for good, and three further steps confirm that.
    /// </summary>
    [Fact]
    public void HeldEscapeKeepsTheExitDialogShown()
    {
        Host host = Open(1);
        Assert.False(host.Find("Exit").ActiveSelf);
        host.Input.PressKey("escape");
        host.Step();
        Assert.True(host.Find("Exit").ActiveSelf);

        host.Press("Exit No");
        Assert.False(host.Find("Exit").ActiveSelf);
        host.Step();
        Assert.True(host.Find("Exit").ActiveSelf);

        host.Input.ReleaseKey("escape");
        host.Press("Exit No");
        host.Step(3);
        Assert.False(host.Find("Exit").ActiveSelf);
    }

    /// <summary>
    /// One press of the key makes one change, however long it is held. The first press opens the
    /// dialog, the second closes it, and the third opens it again.
    /// </summary>
    [Fact]
    public void EscapeClosesTheExitDialogAndItStaysClosedUntilAFreshPress()
    {
        Host host = Open(1);
        var keyboard = new HeldKeys();
        host.InputSource = keyboard;
        keyboard.Hold("escape");
        host.Step(5);
        Assert.True(host.Find("Exit").ActiveSelf);
        keyboard.Hold();
        host.Step();
        Assert.True(host.Find("Exit").ActiveSelf);

        keyboard.Hold("escape");
        host.Step();
        Assert.False(host.Find("Exit").ActiveSelf);
        // Thirty more frames with the key still down would show the dialog again, or ask to quit,
        // if holding were taken for repeated presses.
        host.Step(30);
        Assert.False(host.Find("Exit").ActiveSelf);
        Assert.False(host.QuitRequested);

        // A step with no key held has to come between two holds; without it the host would see one
        // long press and the dialog would stay closed.
        keyboard.Hold();
        host.Step();
        keyboard.Hold("escape");
        host.Step();
        Assert.True(host.Find("Exit").ActiveSelf);
    }

    [Fact]
    public void EscapeOverTheLockedPanelClosesOnlyThePanel()
    {
        Host host = Open(1);
        // With 1 stored, level 3 is locked, so a click at its centre lands on the overlay and
        // opens the panel.
        host.Ui.Click(host.ButtonNamed("3").Box.Center);
        Assert.True(host.Find("LevelLockOk").ActiveSelf);
        var keyboard = new HeldKeys();
        host.InputSource = keyboard;
        keyboard.Hold("escape");
        // Three frames are run because the danger lies after the first: the press that closes the
        // panel must not go on to open the exit dialog while the key is still down.
        host.Step(3);
        Assert.False(host.Find("LevelLockOk").ActiveSelf);
        Assert.False(host.Find("Exit").ActiveSelf);
    }

    [Fact]
    public void ExitDialogCoversTheLevelButtonsAndYesQuits()
    {
        Host host = Open(16);
        host.Input.PressKey("escape");
        host.Step();
        Assert.False(host.CanPress("1"));
        host.Press("Exit Yes");
        Assert.True(host.QuitRequested);
    }

    [Fact]
    public void BackGoesToTheVehicleSelection()
    {
        Host host = Open(1);
        host.Press("Back");
        host.Step();
        Assert.Equal(SceneNames.VehicleSelection, host.Scene.CurrentName);
    }

    /// <summary>
    /// The same panel can be hidden by its own Ok button and by LevelLockOk on a level's button
    /// object. The second route is tried on level 3, and the panel is shown again by hand in
    /// between.
    /// </summary>
    [Fact]
    public void LockPanelsAreHiddenByTheirOkOperations()
    {
        Host host = Open(1);
        SceneObject panel = host.Find("LevelLockOk");
        panel.SetActive(true);
        host.Press("Ok");
        Assert.False(panel.ActiveSelf);
        panel.SetActive(true);
        host.Find("3").GetBehaviour<GetButtonName>()!.LevelLockOk();
        Assert.False(panel.ActiveSelf);
    }

    /// <summary>
    /// The stored flag means "music off": 1 mutes the source and 0 lets it play.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void MusicSettingMutesTheScreenMusic(int music, bool muted)
    {
        Host host = Open(1, music);
        Assert.Equal(muted, host.Find("LevelSelection").GetBehaviour<AudioSource>()!.Mute);
    }

    [Fact]
    public void LevelButtonsFormAFiveByThreeGridInsideTheScreen()
    {
        Host host = Open(1);
        // The list follows the level numbers, so index 0 is level 1 and index 5 is level 6, the
        // first button of the second row.
        List<UiBox> boxes = Enumerable.Range(1, 15).Select(i => host.ButtonNamed(i.ToString()).Box).ToList();
        // Distinct compares exact values, so buttons of one column must share precisely the same X
        // and those of one row the same Y; fifteen buttons then give five and three.
        Assert.Equal(5, boxes.Select(b => b.X).Distinct().Count());
        Assert.Equal(3, boxes.Select(b => b.Y).Distinct().Count());
        Assert.All(boxes, b => Assert.True(b.X >= 0 && b.Y >= 0 && b.X + b.Width <= 1280 && b.Y + b.Height <= 720));
        Assert.True(boxes[0].X < boxes[1].X && boxes[0].Y < boxes[5].Y);
    }

    /// <summary>A keyboard whose keys stay down, frame after frame, until told otherwise.</summary>
    private sealed class HeldKeys : IInputSource
    {
        private string[] _held = Array.Empty<string>();

        /// <summary>
        /// Replaces the whole set of held keys, so a call without arguments lets go of whatever was
        /// down.
        /// </summary>
        public void Hold(params string[] keys) => _held = keys;

        public void Poll(Host host, InputState input) => input.SetHeldKeys(_held);
    }
}
