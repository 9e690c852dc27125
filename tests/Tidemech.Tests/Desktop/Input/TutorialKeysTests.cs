using Raylib_cs;
using Tidemech.Content.Scenes;
using Tidemech.Desktop.Ads;
using Tidemech.Desktop.Input;
using Tidemech.Desktop.Settings;
using Tidemech.Desktop.Ui;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Preferences;
using Tidemech.Platform.UI;

namespace Tidemech.Tests.Desktop.Input;

/// <summary>
/// The keys on the first mission's tutorials, through the desktop's own input: Enter presses the
/// tutorial's GOT IT and nothing of the HUD around it, whatever Tab did to the menu focus meanwhile.
/// </summary>
[Collection("Statics")]
public class TutorialKeysTests : IDisposable
{
    public TutorialKeysTests() => GameStatics.Reset();

    public void Dispose() => GameStatics.Reset();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void EnterClosesEachTutorialAndPressesNothingElse(bool tabsFirst)
    {
        var devices = new ScriptedInputDevices();
        var settings = new DesktopSettings();
        var store = new MemoryPreferenceStore();
        store.SetInt(PreferenceKeys.Levelno, 1);
        var (host, _) = TestHosts.Create(GameSceneList.Create(), store);
        var panel = new DesktopOptionsPanel(settings, _ => { }, host.Time);
        host.AddService(panel);
        var source = new RaylibInputSource(() => UiViewport.For(1280, 720), new DesktopAdPresenter(), panel, settings, devices);
        host.InputSource = source;
        host.Boot(SceneNames.Mission);
        host.Step(2);

        void Tap(KeyboardKey key)
        {
            devices.Key(key);
            host.Step();
            devices.Key(key, down: false);
            host.Step();
        }

        // The briefing's START first; the tutorials come after it.
        Tap(KeyboardKey.Enter);
        Assert.Equal(1f, host.Time.TimeScale);
        foreach (string tutorial in new[] { "Joystick Tutorial", "Track Tutorial" })
        {
            Assert.True(host.Find(tutorial).ActiveInHierarchy, tutorial + " is not showing");
            if (tabsFirst)
            {
                Tap(KeyboardKey.Tab);
                Tap(KeyboardKey.Tab);
            }

            Button ok = host.Find(tutorial).FindChild("Ok")!.GetBehaviour<Button>()!;
            Assert.True(source.Focus.Current == null || source.Focus.Current == ok, $"the focus went to {source.Focus.Current?.Object.Name} outside {tutorial}");
            Tap(KeyboardKey.Enter);
            Assert.False(host.Find(tutorial).ActiveSelf, tutorial + " is still open");
        }

        // No press reached the HUD: no shell, and still a robot.
        Assert.True(host.Find("Dolphin Button").ActiveSelf, "the robot turned into a dolphin");
        Assert.Empty(host.Scene.FindObjectsOfType<Bulletmove>());
    }
}
