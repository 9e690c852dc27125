/*
 * Follows a key binding from the rule that accepts it, through the options panel and the settings
 * file, to the texts that name it in the game. KeyBindings decides alone whether a key may be
 * taken, the keys page adds waiting, saving and resetting, and a booted host shows the result in
 * the help, the mission HUD and free roam. Tests that need a file use a folder of their own.
 * GameStatics is reset before and after each test because the booted scenes share it.
 */
using Raylib_cs;
using Tidemech.Desktop.Input;
using Tidemech.Desktop.Settings;
using Tidemech.Game.State;
using Tidemech.Platform.Diagnostics;
using Tidemech.Platform.UI;

namespace Tidemech.Tests.Desktop;

/// <summary>Keys can be rebound in the options panel: a taken key is refused with a reason, the choice is kept, and the help and the HUD name it.</summary>
[Collection("Statics")]
public class KeyBindingsTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidemech-tests-" + Guid.NewGuid().ToString("N"));

    public KeyBindingsTests() => GameStatics.Reset();

    public void Dispose()
    {
        GameStatics.Reset();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    [Theory]
    [InlineData(KeyAction.Forward, KeyboardKey.Q, false, "Q is already Robot / dolphin; choose another key.")]
    [InlineData(KeyAction.Forward, KeyboardKey.Escape, false, "Escape is kept for the menus and the window.")]
    [InlineData(KeyAction.Forward, KeyboardKey.Up, false, "Up is kept for the menus and the window.")]
    [InlineData(KeyAction.Forward, KeyboardKey.W, true, "Forward: W")]
    [InlineData(KeyAction.Transform, KeyboardKey.LeftShift, true, "Robot / dolphin: Left Shift")]
    public void ATakenOrKeptKeyIsRefusedWithItsReason(KeyAction action, KeyboardKey key, bool bound, string message)
    {
        var keys = new KeyBindings(KeyBindings.Defaults());
        Assert.Equal(bound, keys.TryBind(action, key, out string said));
        Assert.Equal(message, said);
        // A refusal leaves the old key in place: Forward asked for Q stays on W. Asking for W
        // again succeeds, because an action does not clash with itself.
        Assert.Equal(bound ? key : KeyBindings.Defaults()[action], keys[action]);
    }

    [Fact]
    public void TheKeysPageWaitsForAKeyKeepsWaitingOnARefusalSavesAndResets()
    {
        string path = Path.Combine(_folder, DesktopSettingsFile.FileName);
        var log = new Log();
        var settings = new DesktopSettings();
        // Saving goes to a real file, so the checks below can read each change back from disk
        // through a fresh DesktopSettingsFile.
        var panel = new DesktopOptionsPanel(settings, s => new DesktopSettingsFile(path).Save(s, log));
        panel.Open();
        panel.Adjust(DesktopOptionsPanel.KeysRow, +1);
        Assert.True(panel.KeysOpen);

        KeyBindingsPage page = panel.KeysPage;
        // The page's rows follow the order of KeyAction, so the enum value serves as the row
        // number.
        page.Activate((int)KeyAction.Transform);
        // W belongs to Forward, so the page gives the reason and goes on waiting; the next Assign
        // needs no new Activate.
        page.Assign(KeyboardKey.W);
        Assert.Equal(KeyAction.Transform, page.Waiting);
        Assert.Equal("W is already Forward; choose another key.", page.Message);
        page.Assign(KeyboardKey.Z);
        Assert.Null(page.Waiting);
        Assert.Equal("Z", panel.Label(KeyNames.Transform));
        Assert.Equal(KeyboardKey.Z, new DesktopSettingsFile(path).Load(log).Keys[KeyAction.Transform]);

        page.Activate(KeyBindingsPage.ResetRow);
        Assert.Equal("Q", panel.Label(KeyNames.Transform));
        // Resetting writes the file too, or the old Z would come back at the next start.
        Assert.Equal(KeyboardKey.Q, new DesktopSettingsFile(path).Load(log).Keys[KeyAction.Transform]);

        // Cancel works in two stages: the first call only stops the waiting, and the second asks
        // to leave. The page closes when LeaveKeysIfAsked acts on that request.
        page.Activate(0);
        page.Cancel();
        Assert.Null(page.Waiting);
        Assert.True(panel.KeysOpen);
        page.Cancel();
        panel.LeaveKeysIfAsked();
        Assert.False(panel.KeysOpen);
        Assert.Equal(DesktopOptionsPanel.KeysRow, panel.Selected);
    }

    [Theory]
    [InlineData("{\"Keys\": {\"Forward\": \"Q\"}}")]
    [InlineData("{\"Keys\": {\"Forward\": \"Escape\"}}")]
    [InlineData("{\"Keys\": null}")]
    [InlineData("{\"Keys\": {\"Forward\": 9999}}")]
    public void ABrokenBindingInTheFileGivesTheDefaults(string json)
    {
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, DesktopSettingsFile.FileName);
        File.WriteAllText(path, json);
        DesktopSettings settings = new DesktopSettingsFile(path).Load(new Log());
        var panel = new DesktopOptionsPanel(settings, _ => { });
        // Each action is compared, not just Forward, since one unusable entry brings back the
        // whole default set. The four files hold a key already taken, a reserved key, no set at
        // all and a number that names no key.
        foreach (var (action, key) in KeyBindings.Defaults())
        {
            Assert.Equal(key, panel.Keys[action]);
        }
    }

    [Fact]
    public void TheHelpAndTheHudNameTheBoundKeys()
    {
        var (host, _) = TestHosts.Create(Tidemech.Content.Scenes.GameSceneList.Create());
        var panel = new DesktopOptionsPanel(new DesktopSettings(), _ => { }, host.Time);
        // The panel joins the host and both keys are rebound before Boot, so the first menu
        // already has the new bindings to show.
        host.AddService(panel);
        Assert.True(panel.Keys.TryBind(KeyAction.Transform, KeyboardKey.Z, out _));
        Assert.True(panel.Keys.TryBind(KeyAction.Forward, KeyboardKey.I, out _));
        host.Boot(SceneNames.MainMenu);
        host.Step();
        host.Press("Controls");
        host.Step();
        Assert.Equal("Z", host.Find("Keyboard 5").GetBehaviour<Label>()!.Text);
        Assert.Equal("I A S D or arrow keys", host.Find("Keyboard 1").GetBehaviour<Label>()!.Text);

        // Rebinding while the menu is up shows the next time the help opens.
        host.Press("Controls Close");
        Assert.True(panel.Keys.TryBind(KeyAction.Transform, KeyboardKey.X, out _));
        host.Press("Controls");
        host.Step();
        Assert.Equal("X", host.Find("Keyboard 5").GetBehaviour<Label>()!.Text);

        host.Preferences.SetInt(PreferenceKeys.Levelno, 1);
        host.Scene.Load(SceneNames.Mission);
        host.Step(3);
        // The HUD button shows X, the latest binding, because the mission was loaded after the
        // second change.
        Assert.Equal("DOLPHIN  X", host.ButtonNamed("Dolphin Button").Caption);

        // Free roam's controls line follows a rebinding made while it shows.
        host.Scene.Load(SceneNames.FreeRoam);
        host.Step(2);
        Label line = host.Find("Controls Line").FindChild("Text")!.GetBehaviour<Label>()!;
        Assert.StartsWith("I A S D / left stick: drive", line.Text);
        Assert.True(panel.Keys.TryBind(KeyAction.Left, KeyboardKey.J, out _));
        // No scene is loaded again here: one step is enough for the line to change from I A S D to
        // I J S D.
        host.Step();
        Assert.StartsWith("I J S D / left stick: drive", line.Text);
    }
}
