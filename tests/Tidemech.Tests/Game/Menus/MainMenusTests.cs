/*
 * Runs the main menu scene in a headless host: a test opens the scene, presses buttons by object
 * name, steps frames, then reads back preferences, object activity, audio state or the shell's
 * list of opened addresses. SceneProbe.Open starts the usual case and can seed preferences before
 * the menu wakes. Tests about links go through WithAddresses, which swaps the addresses on the
 * live menu and runs a frame so the link buttons can be pressed. Where time, audio or device
 * details must be in place before the scene boots, the test builds its own host.
 */
using Tidemech.Game.Menus;
using Tidemech.Game.State;
using Tidemech.Platform.Audio;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.Input;
using Tidemech.Platform.Shell;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Preferences;
using Tidemech.Content.Scenes;
using Tidemech.Content.Ui;

namespace Tidemech.Tests.Game.Menus;

public class MainMenusTests
{
    /// <summary>
    /// Reads the source from the "MainMenus" object on each call, so the mute state is the current
    /// one after a press.
    /// </summary>
    private static AudioSource Music(Host host) => host.Find("MainMenus").GetBehaviour<AudioSource>()!;

    [Fact]
    public void FirstRunStoresStartingMoneyAndShowsTheBannersAfterOneSecond()
    {
        var (host, _) = SceneProbe.Open(SceneNames.MainMenu);
        Assert.Equal(1000, host.Preferences.GetInt(PreferenceKeys.Earning));
        Assert.False(Music(host).Mute);
        Assert.True(host.Find("soundonbtn").ActiveSelf);
        Assert.False(host.Find("soundoffbtn").ActiveSelf);
        Assert.True(host.Find("musiconbtn").ActiveSelf);
        Assert.False(host.Find("musicoffbtn").ActiveSelf);

        // The two steps bracket the one-second delay, 0.95 s and then 1.05 s in total, so neither
        // check depends on the exact frame at which the banners appear.
        host.StepSeconds(0.95);
        Assert.False(host.Find("Banners").ActiveSelf);
        host.StepSeconds(0.1);
        Assert.True(host.Find("Banners").ActiveSelf);
    }

    /// <summary>
    /// Zero is the telling row: a menu that took 0 to mean "nothing stored" would hand out the
    /// starting 1000 again. The negative row shows that the value isn't clamped either.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(4321)]
    [InlineData(-5)]
    public void AStoredMoneyValueIsKeptEvenWhenZero(int stored)
    {
        var (host, _) = SceneProbe.Open(SceneNames.MainMenu, p => p.SetInt(PreferenceKeys.Earning, stored));
        Assert.Equal(stored, host.Preferences.GetInt(PreferenceKeys.Earning));
    }

    [Fact]
    public void ArrivingFromAPausedMissionRestoresTimeAndAudio()
    {
        var (host, _) = TestHosts.Create(GameSceneList.Create());
        // These are set before Boot, so the menu starts with a stopped clock and a paused, quiet
        // listener and has to put all three back itself.
        host.Time.TimeScale = 0f;
        host.Audio.Listener.Paused = true;
        host.Audio.Listener.Volume = 0.2f;
        host.Boot(SceneNames.MainMenu);
        host.Step();
        Assert.Equal(1f, host.Time.TimeScale);
        Assert.False(host.Audio.Listener.Paused);
        Assert.Equal(1f, host.Audio.Listener.Volume);
        // The banner delay must still run to its end after an arrival with time stopped.
        host.StepSeconds(1.05);
        Assert.True(host.Find("Banners").ActiveSelf);
    }

    [Fact]
    public void StoredMusicAndSoundOffRestoreTheirFacesAndMuteTheMenuMusic()
    {
        // In both preferences 1 means off and 0 means on, the reverse of what a flag named Music
        // or Sound suggests.
        var (host, _) = SceneProbe.Open(SceneNames.MainMenu, p =>
        {
            p.SetInt(PreferenceKeys.Music, 1);
            p.SetInt(PreferenceKeys.Sound, 1);
        });
        Assert.True(Music(host).Mute);
        Assert.True(host.Find("musicoffbtn").ActiveSelf);
        Assert.False(host.Find("musiconbtn").ActiveSelf);
        Assert.True(host.Find("soundoffbtn").ActiveSelf);
        Assert.False(host.Find("soundonbtn").ActiveSelf);
    }

    [Fact]
    public void TogglesSwapTheirFacesAndStoreTheirChoice()
    {
        var (host, _) = SceneProbe.Open(SceneNames.MainMenu);
        host.Press("Settings");
        Assert.True(host.Find("SettingDialog").ActiveSelf);

        // Each face is named for the state it shows, not for what a press does: pressing
        // "musiconbtn" turns the music off and stores 1, and "musicoffbtn" takes its place.
        host.Press("musiconbtn");
        Assert.Equal(1, host.Preferences.GetInt(PreferenceKeys.Music));
        Assert.True(Music(host).Mute);
        Assert.False(host.Find("musiconbtn").ActiveSelf);
        host.Press("musicoffbtn");
        Assert.Equal(0, host.Preferences.GetInt(PreferenceKeys.Music));
        Assert.False(Music(host).Mute);
        Assert.True(host.Find("musiconbtn").ActiveSelf);

        host.Press("soundonbtn");
        Assert.Equal(1, host.Preferences.GetInt(PreferenceKeys.Sound));
        Assert.True(host.Find("soundoffbtn").ActiveSelf);
        Assert.False(Music(host).Mute); // the sound toggle touches no audio
        host.Press("soundoffbtn");
        Assert.Equal(0, host.Preferences.GetInt(PreferenceKeys.Sound));
        Assert.True(host.Find("soundonbtn").ActiveSelf);

        host.Press("Setting Back");
        Assert.False(host.Find("SettingDialog").ActiveSelf);
    }

    [Fact]
    public void MusicSwitchedOffInTheMenuMutesTheNextScreensMusic()
    {
        var (host, _) = SceneProbe.Open(SceneNames.MainMenu);
        host.Press("Settings");
        host.Press("musiconbtn");
        // The dialog is closed before Play, because an open dialog can keep the menu buttons
        // beneath it from being pressed.
        host.Press("Setting Back");
        host.Press("Play");
        host.StepUntilScene(SceneNames.VehicleSelection);
        // Gives the new scene a frame to run before its mute state is read. The choice reaches it
        // although nothing here touches that scene's audio.
        host.Step();
        Assert.True(host.Find("vehicleSelections").GetBehaviour<AudioSource>()!.Mute);
    }

    [Theory]
    [InlineData("Steering", 0)]
    [InlineData("Buttons", 1)]
    [InlineData("Tilt", 2)]
    public void ControlChoiceIsStoredAndTheDialogStaysOpenOnIt(string button, int stored)
    {
        // The seed of 9 matches no row, so a press that stored nothing can't pass, not even in the
        // row expecting 0.
        var (host, _) = SceneProbe.Open(SceneNames.MainMenu, p => p.SetInt(PreferenceKeys.VehicleController, 9));
        host.Press("Controls");
        Assert.True(host.Find("ControlDia").ActiveSelf);
        host.Press(button);
        host.Step();
        Assert.Equal(stored, host.Preferences.GetInt(PreferenceKeys.VehicleController));
        Assert.True(host.Find("ControlDia").ActiveSelf);
        // The chosen button is marked in its caption. Ordinal comparison is exact, whereas a
        // culture-aware one may ignore some symbols.
        Assert.StartsWith(ChoiceMarks.Mark, host.ButtonNamed(button).Caption, StringComparison.Ordinal);
        Assert.True(host.CanPress("Controls Close"));
    }

    /// <summary>
    /// Calls the menu's own handlers instead of pressing the dialog's buttons. The outcomes differ:
    /// both store the value, but a handler hides the dialog while a button press leaves it open.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void TheMenusSchemeHandlersStoreTheirValueAndHideTheDialog(int stored)
    {
        var (host, _) = SceneProbe.Open(SceneNames.MainMenu, p => p.SetInt(PreferenceKeys.VehicleController, 9));
        MainMenus menu = host.Scene.FindObjectOfType<MainMenus>()!;
        menu.controllbtn();
        Action handler = stored switch { 0 => menu.steering, 1 => menu.UIButton, _ => menu.Tilte };
        handler();
        Assert.Equal(stored, host.Preferences.GetInt(PreferenceKeys.VehicleController));
        Assert.False(host.Find("ControlDia").ActiveSelf);
    }

    [Fact]
    public void OpenDialogsKeepTheMenuButtonsUnderThemFromBeingPressed()
    {
        var (host, _) = SceneProbe.Open(SceneNames.MainMenu);
        host.Press("Quit");
        // Play is still on screen but can't be pressed while the quit dialog is open, so a test
        // has to close a dialog before using the menu behind it.
        Assert.False(host.CanPress("Play"));
        host.Press("Quit No");
        Assert.False(host.Find("QuitDialog").ActiveSelf);
        Assert.True(host.CanPress("Play"));
    }

    [Fact]
    public void QuitYesQuitsTheApplication()
    {
        var (host, _) = SceneProbe.Open(SceneNames.MainMenu);
        host.Press("Quit");
        host.Press("Quit Yes");
        Assert.True(host.QuitRequested);
    }

    [Fact]
    public void LinksOpenTheConfiguredAddresses()
    {
        var (host, _) = WithAddresses(Addresses);
        var shell = (RecordingShell)host.Shell;
        host.Press("Rate Us");
        host.Press("Link");
        // Comparing the whole list checks the order and also that each press opened exactly one
        // address.
        Assert.Equal(new[] { Addresses.StorePage, Addresses.Link }, shell.Opened);

        // No frame runs between this change and the press, so the handler must read the addresses
        // at the moment of the press and not keep earlier ones.
        host.Scene.FindObjectOfType<MainMenus>()!.Addresses = new MenuAddresses("https://store.test/y", "https://site.test", "a@b.test");
        host.Press("Rate Us");
        Assert.Equal("https://store.test/y", shell.Opened[^1]);
    }

    [Theory]
    [InlineData("", "", "", new[] { "Settings", "Controls" })]
    [InlineData("", "https://site.test", "", new[] { "Settings", "Controls", "Link" })]
    [InlineData("https://store.test/x", "https://site.test", "team@tidemech.test", new[] { "Settings", "Controls", "Rate Us", "Link", "Feedback" })]
    public void ALinkShowsOnlyWithItsAddressAndTheRowStaysCentred(string store, string link, string mail, string[] shown)
    {
        var (host, _) = WithAddresses(new MenuAddresses(store, link, mail));
        string[] row = { "Settings", "Controls", "Rate Us", "Link", "Feedback" };
        // Filtering the full row keeps its order, so this checks both which buttons show and their
        // sequence.
        Assert.Equal(shown, row.Where(name => host.Find(name).ActiveSelf));
        float[] centres = shown.Select(name => host.ButtonNamed(name).Box.Center.X).ToArray();
        // A row is centred when its outer centres lie equally far from the middle: at W/2 - d and
        // W/2 + d they add up to the width W. The comparison is to one decimal place, and buttons
        // between the ends aren't checked.
        Assert.Equal(Tidemech.Platform.UI.UiSystem.ReferenceWidth, centres[0] + centres[^1], 1);
    }

    [Fact]
    public void TheBuildNamesNoAddressUnlessToldAndReadsOnesItIsGiven()
    {
        // Holds for a test build that carries no address metadata; building the tests with
        // addresses configured would make this fail.
        Assert.Equal(MenuAddresses.Default, MenuAddressSettings.FromBuild());
        Assert.Equal(("", "", ""), (MenuAddresses.Default.StorePage, MenuAddresses.Default.Link, MenuAddresses.Default.FeedbackAddress));
        var given = new[]
        {
            new System.Reflection.AssemblyMetadataAttribute(MenuAddressSettings.LinkKey, " https://site.test "),
            new System.Reflection.AssemblyMetadataAttribute(MenuAddressSettings.FeedbackAddressKey, null),
            new System.Reflection.AssemblyMetadataAttribute("Other", "x"),
        };
        // The link is trimmed of its surrounding spaces, the null feedback value and the absent
        // store key both become empty strings, and the unrelated "Other" key is ignored.
        Assert.Equal(new MenuAddresses("", "https://site.test", ""), MenuAddressSettings.From(given));
    }

    private static readonly MenuAddresses Addresses = new("https://store.test/x", "https://site.test/", "team@tidemech.test");

    // The main menu with these addresses in place of the build's (none), one frame run after they were set.
    private static (Host Host, CapturingLogSink Log) WithAddresses(MenuAddresses addresses)
    {
        var (host, log) = SceneProbe.Open(SceneNames.MainMenu);
        host.Scene.FindObjectOfType<MainMenus>()!.Addresses = addresses;
        // The menu has already run with the build's empty addresses, so the link buttons need this
        // frame to appear before a caller can press them.
        host.Step();
        return (host, log);
    }

    [Fact]
    public void MoreGamesAndFollowChangeNothingSoNoButtonOffersThem()
    {
        var (host, _) = SceneProbe.Open(SceneNames.MainMenu);
        Assert.DoesNotContain(host.Scene.FindObjectsOfType<Tidemech.Platform.UI.Button>(),
            b => b.BindingName is "MainMenus.MoreGames" or "MainMenus.FBPage");
        // Copied to a list before the handlers run, so that later changes can't alter the value
        // compared against.
        var before = host.Preferences.Snapshot().ToList();
        MainMenus menu = host.Scene.FindObjectOfType<MainMenus>()!;
        menu.MoreGames();
        menu.FBPage();
        Assert.Equal(before, host.Preferences.Snapshot());
        Assert.Empty(((RecordingShell)host.Shell).Opened);
        Assert.Equal(SceneNames.MainMenu, host.Scene.CurrentName);
        // A requested load may not have happened yet while the current name still reads as the
        // main menu, so a pending one is checked as well.
        Assert.False(host.Scene.HasPendingLoad);
    }

    [Fact]
    public void FeedbackMailEscapesDeviceNamesWithSpacesAndNonAsciiCharacters()
    {
        var shell = new RecordingShell();
        // Built by hand to choose the device: its names hold spaces, a non-ASCII letter, a plus
        // and a slash.
        var host = new Host(new HostOptions
        {
            Scenes = GameSceneList.Create(),
            Preferences = new MemoryPreferenceStore(),
            Shell = shell,
            Device = new DeviceInfo("Pixel 7 Pro", "Linux Ünix a+b/c"),
        });
        host.Boot(SceneNames.MainMenu);
        host.Step();
        host.Scene.FindObjectOfType<MainMenus>()!.Addresses = Addresses;
        host.Step();
        host.Press("Feedback");

        // Escapes use lower-case hex over UTF-8 bytes: "Ü" becomes %c3%9c, a line break %0a, and a
        // space %20 rather than "+", which a mail program may show literally. A real plus becomes
        // %2b.
        const string body =
            "Please%20Enter%20your%20message%20here%0a%0a%0a%0a________%0a%0aPlease%20Do%20Not%20Modify%20This%0a%0a"
            + "Model%3a%20Pixel%207%20Pro%0a%0aOS%3a%20Linux%20%c3%9cnix%20a%2bb%2fc%0a%0a________";
        Assert.Equal("mailto:team@tidemech.test?subject=FEEDBACK%2fSUGGESTION&body=" + body, Assert.Single(shell.Opened));
    }

    [Fact]
    public void MainMenuAndItsSpacedTwinAreTheSameScreen()
    {
        var (a, _) = SceneProbe.Open(SceneNames.MainMenu);
        var (b, _) = SceneProbe.Open(SceneNames.MainMenuSpaced);
        // Compares object names in order, not their positions or behaviours; the check below makes
        // sure the twin also has a working menu component.
        Assert.Equal(a.Scene.AllObjects().Select(o => o.Name), b.Scene.AllObjects().Select(o => o.Name));
        Assert.NotNull(b.Scene.FindObjectOfType<MainMenus>());
    }

    [Theory]
    [InlineData("Rate Us")]
    [InlineData("Link")]
    [InlineData("Feedback")]
    public void AnAddressThatCannotBeOpenedIsShownToThePlayer(string button)
    {
        var (host, _) = WithAddresses(Addresses);
        var shell = (RecordingShell)host.Shell;
        shell.OpensNothing = true;
        host.Press(button);
        host.Step();
        Assert.True(host.Find("Address Dialog").ActiveSelf);
        string shown = host.Find("Address").GetBehaviour<Tidemech.Platform.UI.Label>()!.Text;
        // The shell records an address even when it can't open it, so its last entry is what the
        // dialog must show. Feedback is the exception: the player sees the plain mailto address
        // without the long subject and body.
        Assert.Equal(button == "Feedback" ? "mailto:" + Addresses.FeedbackAddress : shell.Opened[^1], shown);

        // One Back tap must close the address dialog without also opening the quit dialog.
        host.InputSource = new KeyTaps().Tap(KeyNames.Back);
        host.Step(2);
        Assert.False(host.Find("Address Dialog").ActiveSelf);
        Assert.False(host.Find("QuitDialog").ActiveSelf);

        // With the same button and a shell that opens addresses again, the dialog must stay
        // hidden, which ties it to the failure and not to the press.
        shell.OpensNothing = false;
        host.Press(button);
        host.Step();
        Assert.False(host.Find("Address Dialog").ActiveSelf);
    }
}
