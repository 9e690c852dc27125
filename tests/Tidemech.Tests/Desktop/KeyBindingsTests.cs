/*
 * Checks the bindings of keys, mouse buttons and pad buttons at three levels: KeyBindings and its
 * table of actions, the keys page that waits for an answer and saves it, and the settings file,
 * help and HUD that carry or show the result. On the page, Activate makes a cell wait, and then an
 * Assign call, ClearWaiting or Cancel ends the wait, unless the answer is refused. Tests that save
 * or load use a temporary folder of their own. Game statics are reset around each test, because
 * the scenes booted here share them.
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
    /// <summary>
    /// Only a path at this point; the folder appears when a test creates it or saves into it. The
    /// Guid keeps the cases apart.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "tidemech-tests-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The reset runs before each case as well as after it, so state left by another test class
    /// cannot leak in. The "Statics" collection keeps its tests from running at the same time.
    /// </summary>
    public KeyBindingsTests() => GameStatics.Reset();

    public void Dispose()
    {
        GameStatics.Reset();
        // Many cases never touch the disk, and deleting a missing folder would throw.
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, true);
        }
    }

    /// <summary>
    /// A refusal gives one of two reasons: the key is kept for the menus and the window, or another
    /// action holds it, which is then named. F11 is of the second kind, as Fullscreen has it.
    /// Giving an action the key it already has is accepted, as W for Forward shows.
    /// </summary>
    [Theory]
    [InlineData(KeyAction.Forward, KeyboardKey.Q, false, "Q is already Robot / dolphin; choose another key.")]
    [InlineData(KeyAction.Forward, KeyboardKey.Escape, false, "Escape is kept for the menus and the window.")]
    [InlineData(KeyAction.Forward, KeyboardKey.Up, false, "Up is kept for the menus and the window.")]
    [InlineData(KeyAction.Forward, KeyboardKey.W, true, "Walk forward: W")]
    [InlineData(KeyAction.Transform, KeyboardKey.Z, true, "Robot / dolphin: Z")]
    [InlineData(KeyAction.Transform, KeyboardKey.LeftShift, false, "Left Shift is already Aim closer (hold); choose another key.")]
    [InlineData(KeyAction.Pause, KeyboardKey.Backspace, false, "Backspace is kept for the menus and the window.")]
    [InlineData(KeyAction.Map, KeyboardKey.F11, false, "F11 is already Fullscreen; choose another key.")]
    public void ATakenOrKeptKeyIsRefusedWithItsReason(KeyAction action, KeyboardKey key, bool bound, string message)
    {
        var keys = new KeyBindings(KeyBindings.Defaults());
        Assert.Equal(bound, keys.TryBind(action, key, out string said));
        Assert.Equal(message, said);
        // A refused key must leave the action's earlier binding as it was: Forward refused Q still
        // has W.
        Assert.Equal(bound ? key : KeyBindings.Defaults()[action], keys[action]);
    }

    [Fact]
    public void TheKeysPageWaitsForAKeyKeepsWaitingOnARefusalSavesAndResets()
    {
        string path = Path.Combine(_folder, DesktopSettingsFile.FileName);
        var log = new Log();
        var settings = new DesktopSettings();
        // The save callback writes a real file. The folder does not exist yet, so saving has to
        // create it before the loads below can read the choice back.
        var panel = new DesktopOptionsPanel(settings, s => new DesktopSettingsFile(path).Save(s, log));
        panel.Open();
        // On this row a step opens the keys page; there is no value to change.
        panel.Adjust(DesktopOptionsPanel.RowOf("Keys and buttons"), +1);
        Assert.True(panel.KeysOpen);

        KeyBindingsPage page = panel.KeysPage;
        page.Activate(Row(KeyAction.Transform));
        page.Assign(KeyboardKey.W);
        // The refusal leaves the cell waiting, so the next Assign answers it without another
        // Activate.
        Assert.Equal((KeyAction.Transform, BindingDevice.Keyboard), page.Waiting);
        Assert.Equal("W is already Walk forward; choose another key.", page.Message);
        page.Assign(KeyboardKey.Z);
        Assert.Null(page.Waiting);
        Assert.Equal("Z", panel.Label(KeyNames.Transform));
        Assert.Equal(KeyboardKey.Z, new DesktopSettingsFile(path).Load(log).Keys[KeyAction.Transform]);

        // The reset row takes effect at once, without waiting for a key, and is saved too: the
        // file gives Q again.
        page.Activate(KeyBindingsPage.ResetRow);
        Assert.Equal("Q", panel.Label(KeyNames.Transform));
        Assert.Equal(KeyboardKey.Q, new DesktopSettingsFile(path).Load(log).Keys[KeyAction.Transform]);

        page.Activate(0);
        // Cancel works in two stages. The first call only drops the waiting cell and the page
        // stays open; the second asks to leave, and the panel acts on that in LeaveKeysIfAsked.
        page.Cancel();
        Assert.Null(page.Waiting);
        Assert.True(panel.KeysOpen);
        page.Cancel();
        panel.LeaveKeysIfAsked();
        Assert.False(panel.KeysOpen);
        Assert.Equal((OptionSection.Keys, DesktopOptionsPanel.RowOf("Keys and buttons")), (panel.Section, panel.FocusedRow));
    }

    /// <summary>
    /// Four ways to be broken: one key for two actions, a kept key, no map at all, and a number
    /// that is no key.
    /// </summary>
    [Theory]
    [InlineData("{\"Keys\": {\"Forward\": \"Q\", \"Transform\": \"Q\"}}")]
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
        // Each action is compared, not just the one named in the JSON, so a single bad entry puts
        // the whole keyboard map back to its defaults.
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
        host.AddService(panel);
        // Both keys are bound before the host boots, so the help is built with them from the
        // start.
        Assert.True(panel.Keys.TryBind(KeyAction.Transform, KeyboardKey.Z, out _));
        Assert.True(panel.Keys.TryBind(KeyAction.Forward, KeyboardKey.U, out _));
        host.Boot(SceneNames.MainMenu);
        host.Step();
        host.Press("Controls");
        host.Step();
        Assert.Equal("Z", host.Find("Keyboard 6").GetBehaviour<Label>()!.Text);
        // The letters stand in the order forward, left, back, right, so binding Forward to U
        // changes only the first of W A S D.
        Assert.Equal("U A S D or arrow keys", host.Find("Keyboard 1").GetBehaviour<Label>()!.Text);

        // Rebinding while the menu is up shows the next time the help opens.
        host.Press("Controls Close");
        Assert.True(panel.Keys.TryBind(KeyAction.Transform, KeyboardKey.X, out _));
        host.Press("Controls");
        host.Step();
        Assert.Equal("X", host.Find("Keyboard 6").GetBehaviour<Label>()!.Text);

        host.Preferences.SetInt(PreferenceKeys.Levelno, 1);
        host.Scene.Load(SceneNames.Mission);
        host.Step(3);
        Assert.Equal("DOLPHIN  X", host.ButtonNamed("Dolphin Button").Caption);

        // Free roam's controls line follows a rebinding made while it shows.
        host.Scene.Load(SceneNames.FreeRoam);
        host.Step(2);
        Label line = host.Find("Controls Line").FindChild("Text")!.GetBehaviour<Label>()!;
        Assert.StartsWith("U A S D / left stick: drive", line.Text);
        Assert.True(panel.Keys.TryBind(KeyAction.Left, KeyboardKey.H, out _));
        // One frame is enough for the line to pick up the new key; unlike the help, it need not be
        // opened again.
        host.Step();
        Assert.StartsWith("U H S D / left stick: drive", line.Text);
    }
    [Fact]
    public void EveryActionHasItsOwnTitleNamedKeyAndDefaultsThatAreFreeAndNotKept()
    {
        var fresh = new KeyBindings(KeyBindings.Defaults());
        // Both sides are sorted, so this compares contents and not order: an action missing from
        // the list, or listed twice, fails.
        Assert.Equal(Enum.GetValues<KeyAction>().Order(), KeyBindings.Actions.Order());
        Assert.Equal(KeyBindings.Table.Count, KeyBindings.Table.Select(a => a.Title).Distinct().Count());
        Assert.Equal(KeyBindings.Table.Count, KeyBindings.Table.Select(a => a.Name).Distinct().Count());
        Assert.DoesNotContain(KeyBindings.Table, a => a.Title == "Back");

        // Binding each default again is accepted, so no default is kept or another action's.
        foreach (BindableAction a in KeyBindings.Table)
        {
            // Null, None and Unknown mark an action with no default on that device, and the check
            // passes over them without trying to bind.
            Assert.True(a.Key == KeyboardKey.Null || fresh.TryBind(a.Action, a.Key, out _), a.Title);
            Assert.True(a.Mouse == BoundMouseButton.None || fresh.TryBindMouse(a.Action, a.Mouse, out _), a.Title);
            Assert.True(a.Pad == GamepadButton.Unknown || fresh.TryBindPad(a.Action, a.Pad, out _), a.Title);
        }
    }

    /// <summary>
    /// A null in the last columns means the action has no default there: LookLeft has only the key
    /// J. Pad labels come out with Xbox names, as no pad or setting is involved.
    /// </summary>
    [Theory]
    [InlineData(KeyAction.Map, KeyNames.Map, "M", null, "LB")]
    [InlineData(KeyAction.ShoulderSwap, KeyNames.ShoulderSwap, "C", "Middle mouse", "R3")]
    [InlineData(KeyAction.Aim, KeyNames.Aim, "Left Shift", "Right mouse", "LT")]
    [InlineData(KeyAction.Fire, KeyNames.Fire, "Space", "Left mouse", "RT")]
    [InlineData(KeyAction.Pause, KeyNames.Pause, "P", null, "Start")]
    [InlineData(KeyAction.LookLeft, KeyNames.LookLeft, "J", null, null)]
    public void EachActionReachesTheGameAsItsNamedKeyAndNamesItsBindings(KeyAction action, string name, string key, string? mouse, string? pad)
    {
        var keys = new KeyBindings(KeyBindings.Defaults());
        Assert.Equal(name, KeyBindings.NameOf(action));
        Assert.Equal((key, mouse, pad), (keys.Label(name), keys.MouseLabel(name), keys.PadLabel(name)));
    }

    [Theory]
    [InlineData(KeyAction.Transform, BoundMouseButton.Left, false, "Left mouse is already Fire; choose another button.")]
    [InlineData(KeyAction.Map, BoundMouseButton.Middle, false, "Middle mouse is already Swap shoulder; choose another button.")]
    [InlineData(KeyAction.Fire, BoundMouseButton.Left, true, "Fire: Left mouse")]
    public void AMouseButtonIsRefusedLikeAKey(KeyAction action, BoundMouseButton button, bool bound, string message)
    {
        var keys = new KeyBindings(KeyBindings.Defaults());
        Assert.Equal(bound, keys.TryBindMouse(action, button, out string said));
        Assert.Equal(message, said);
    }

    /// <summary>
    /// Not all buttons of the menus are kept. B and the D-pad are refused, but A may be given to
    /// Map.
    /// </summary>
    [Theory]
    [InlineData(KeyAction.Transform, GamepadButton.RightFaceRight, false, "B is kept for the menus and the window.")]
    [InlineData(KeyAction.Transform, GamepadButton.LeftFaceUp, false, "D-pad up is kept for the menus and the window.")]
    [InlineData(KeyAction.Transform, GamepadButton.RightTrigger2, false, "RT is already Fire; choose another button.")]
    [InlineData(KeyAction.Transform, GamepadButton.RightFaceLeft, true, "Robot / dolphin: X")]
    [InlineData(KeyAction.Map, GamepadButton.RightFaceDown, true, "Map: A")]
    public void AGamepadButtonIsRefusedLikeAKey(KeyAction action, GamepadButton button, bool bound, string message)
    {
        var keys = new KeyBindings(KeyBindings.Defaults());
        Assert.Equal(bound, keys.TryBindPad(action, button, out string said));
        Assert.Equal(message, said);
        // The bindings start from the defaults, so after a refusal the button must equal the one
        // in the action's table entry.
        Assert.Equal(bound ? button : KeyBindings.Of(action).Pad, keys.Pad(action));
    }

    [Fact]
    public void AFileFromBeforeTheNewActionsKeepsItsKeysAndLeavesATakenDefaultUnbound()
    {
        // The six keys a settings file has stored until now, two of them where new actions have their defaults.
        Directory.CreateDirectory(_folder);
        string path = Path.Combine(_folder, DesktopSettingsFile.FileName);
        // Transform is stored on C, which is the default of ShoulderSwap, so the two compete when
        // the file is loaded. M and Space are not stored for any action and stay free for Map and
        // Fire.
        File.WriteAllText(path, "{\"MasterVolume\": 0.5, \"Keys\": {\"Forward\": \"I\", \"Back\": \"K\", \"Left\": \"A\", \"Right\": \"D\", \"Transform\": \"C\", \"FireAtAimPoint\": \"F12\"}}");
        var log = new Log();
        DesktopSettings settings = new DesktopSettingsFile(path).Load(log);
        var panel = new DesktopOptionsPanel(settings, s => new DesktopSettingsFile(path).Save(s, log));

        Assert.Equal(0.5f, settings.MasterVolume);
        Assert.Equal(
            new[] { KeyboardKey.I, KeyboardKey.K, KeyboardKey.A, KeyboardKey.D, KeyboardKey.C, KeyboardKey.F12 },
            new[] { KeyAction.Forward, KeyAction.Back, KeyAction.Left, KeyAction.Right, KeyAction.Transform, KeyAction.FireAtAimPoint }.Select(a => panel.Keys[a]));
        // A stored key wins over a default. ShoulderSwap finds C taken and gets Null instead of a
        // shared key, while Map and Fire receive their defaults.
        Assert.Equal(
            new[] { KeyboardKey.Null, KeyboardKey.Null, KeyboardKey.Null, KeyboardKey.M, KeyboardKey.Space },
            new[] { KeyAction.LookUp, KeyAction.LookDown, KeyAction.ShoulderSwap, KeyAction.Map, KeyAction.Fire }.Select(a => panel.Keys[a]));
        Assert.Equal(KeyboardKey.Null, panel.Keys[KeyAction.Screenshot]);
        // Only the keyboard binding is lost. The file says nothing of mouse or pad, so
        // ShoulderSwap keeps its defaults there and can still be used.
        Assert.Equal((BoundMouseButton.Middle, GamepadButton.RightThumb), (panel.Keys.Mouse(KeyAction.ShoulderSwap), panel.Keys.Pad(KeyAction.ShoulderSwap)));
        Assert.Null(panel.Label(KeyNames.ShoulderSwap));

        // A change saves every input's bindings, and the file reads back the same.
        panel.KeysPage.Activate(Row(KeyAction.ShoulderSwap));
        panel.KeysPage.Assign(KeyboardKey.V);
        // Loads into a new settings object, so the values checked come from the file and not from
        // the panel's memory.
        DesktopSettings back = new DesktopSettingsFile(path).Load(log);
        Assert.Equal((KeyboardKey.V, KeyboardKey.I), (back.Keys[KeyAction.ShoulderSwap], back.Keys[KeyAction.Forward]));
        Assert.Equal(BoundMouseButton.Middle, back.MouseButtons[KeyAction.ShoulderSwap]);
        Assert.Equal(GamepadButton.RightThumb, back.PadButtons[KeyAction.ShoulderSwap]);
    }

    [Fact]
    public void TheKeysPageBindsMouseAndGamepadButtonsInTheirColumnsAndBackspaceLeavesNone()
    {
        var saved = new List<string>();
        var settings = new DesktopSettings();
        // Each save adds one entry, so the count further down tells how many changes were saved.
        var panel = new DesktopOptionsPanel(settings, s => saved.Add(string.Join(",", s.PadButtons.Values)));
        KeyBindingsPage page = panel.KeysPage;
        page.Show();
        int transform = Row(KeyAction.Transform);
        page.Activate(transform, BindingDevice.Gamepad);

        // A key or a mouse button does not answer a gamepad cell.
        page.Assign(KeyboardKey.Z);
        page.AssignMouse(BoundMouseButton.Right);
        // Answers from the wrong device are ignored: the cell still waits, and neither Z nor the
        // right button is bound.
        Assert.Equal((KeyAction.Transform, BindingDevice.Gamepad), page.Waiting);
        page.AssignPad(GamepadButton.RightTrigger2);
        Assert.Equal("RT is already Fire; choose another button.", page.Message);
        page.AssignPad(GamepadButton.RightFaceLeft);
        Assert.Null(page.Waiting);
        Assert.Equal("X", panel.PadLabel(KeyNames.Transform));
        Assert.Equal("X", page.CellText(transform, BindingDevice.Gamepad));

        page.Activate(Row(KeyAction.Map), BindingDevice.Mouse);
        page.AssignMouse(BoundMouseButton.Right);
        Assert.Equal("Right mouse is already Aim closer (hold); choose another button.", page.Message);
        // ClearWaiting ends the wait by leaving the cell with no binding. Map had no mouse button
        // to begin with, so the cell reads "-" as before.
        page.ClearWaiting();
        Assert.Null(page.Waiting);
        Assert.Equal("-", page.CellText(Row(KeyAction.Map), BindingDevice.Mouse));

        page.Activate(Row(KeyAction.Aim), BindingDevice.Keyboard);
        page.ClearWaiting();
        Assert.Null(panel.Label(KeyNames.Aim));
        // An emptied key is stored as Null, so the settings record that the player wants none and
        // not the default Left Shift.
        Assert.Equal(KeyboardKey.Null, settings.Keys[KeyAction.Aim]);
        Assert.Equal(GamepadButton.RightFaceLeft, settings.PadButtons[KeyAction.Transform]);
        // The three saves are the X for Transform, the clearing of Map's mouse cell and the
        // clearing of Aim's key. The refusals and the ignored answers saved nothing.
        Assert.Equal(3, saved.Count);

        // Left and right walk the columns and stop at the ends; the reset puts every input back.
        page.Show();
        page.MoveColumn(-1);
        Assert.Equal(BindingDevice.Keyboard, page.Column);
        page.MoveColumn(1);
        Assert.Equal(BindingDevice.Mouse, page.Column);
        page.MoveColumn(1);
        page.MoveColumn(1);
        Assert.Equal(BindingDevice.Gamepad, page.Column);
        page.Activate(KeyBindingsPage.ResetRow);
        Assert.Equal(("Y", "Left Shift"), (panel.PadLabel(KeyNames.Transform), panel.Label(KeyNames.Aim)));
    }

    [Fact]
    public void OnlyTheWaitingCellIsWhereAMouseButtonAnswers()
    {
        var page = new KeyBindingsPage(new KeyBindings(KeyBindings.Defaults()), () => { });
        int map = Row(KeyAction.Map);
        // No cell waits before Activate, so even the middle of the right cell does not count.
        Assert.False(page.OverWaitingCell(KeyBindingsPage.CellBox(map, BindingDevice.Mouse).Center));
        page.Activate(map, BindingDevice.Mouse);
        Assert.True(page.OverWaitingCell(KeyBindingsPage.CellBox(map, BindingDevice.Mouse).Center));
        Assert.False(page.OverWaitingCell(KeyBindingsPage.CellBox(map, BindingDevice.Keyboard).Center));
        // The other device in the same row and the same device in the next row are both tried, so
        // row and column must both match.
        Assert.False(page.OverWaitingCell(KeyBindingsPage.CellBox(map + 1, BindingDevice.Mouse).Center));
        Assert.False(page.OverWaitingCell(KeyBindingsPage.Box.Center with { Y = 5 }));
    }

    /// <summary>
    /// A row's number is its action's index in KeyBindings.Actions, so rows follow any change of
    /// order there. An action missing from the list would give -1, which the fact about every
    /// action rules out.
    /// </summary>
    private static int Row(KeyAction action) => KeyBindings.Actions.ToList().IndexOf(action);
}
