/*
 * Compares the rows of the controls help with the key bindings, first for the defaults used when
 * no bindings are given, then for a changed set. AssertEveryBindingShows walks the table of
 * actions and looks for each label in the help, so an action added to the table without a place in
 * the help fails here.
 */
using Raylib_cs;
using Tidemech.Content.Ui;
using Tidemech.Desktop.Input;

namespace Tidemech.Tests.Desktop;

/// <summary>The controls help lists every action with its current bindings, keyboard and mouse in one column, gamepad in the other.</summary>
public class ControlsHelpBindingsTests
{
    [Fact]
    public void WithoutAFrontEndTheHelpNamesTheDefaultsAimCloserIncluded()
    {
        var rows = ControlsHelp.Rows(null);
        Assert.Equal(ControlsHelp.RowCount, rows.Length);
        Assert.Contains(("Aim closer (hold)", "Left Shift or right mouse", "LT"), rows);
        Assert.Contains(("Fire", "Space or left mouse", "RT"), rows);
    }

    [Fact]
    public void EveryBindingOfEveryActionShowsInTheHelpAndFollowsARebinding()
    {
        var keys = new KeyBindings(KeyBindings.Defaults());
        AssertEveryBindingShows(keys);

        // Aim gives up the right mouse button before Map takes it. With its key cleared as well,
        // Aim has only the pad left, and its keyboard cell must read "-" instead of being empty.
        keys.Clear(KeyAction.Aim, BindingDevice.Mouse);
        Assert.True(keys.TryBindMouse(KeyAction.Map, BoundMouseButton.Right, out _));
        Assert.True(keys.TryBindPad(KeyAction.Screenshot, GamepadButton.RightFaceLeft, out _));
        keys.Clear(KeyAction.Aim, BindingDevice.Keyboard);
        AssertEveryBindingShows(keys);

        var rows = ControlsHelp.Rows(keys);
        Assert.Contains(("Aim closer (hold)", "-", "LT"), rows);
        Assert.Contains(("Map", "M or right mouse", "LB"), rows);
        Assert.Contains(("Screenshot", "F12", "X"), rows);
    }

    private static void AssertEveryBindingShows(KeyBindings keys)
    {
        var rows = ControlsHelp.Rows(keys);
        foreach (BindableAction action in KeyBindings.Table)
        {
            // A null label means that the action has no binding on that device, which is accepted.
            // Mouse labels are lowered to match the help's wording.
            string? key = keys.Label(action.Name);
            string? mouse = keys.MouseLabel(action.Name)?.ToLowerInvariant();
            string? pad = keys.PadLabel(action.Name);
            // Any row may hold the label, as several actions can share one. "W A S D or arrow
            // keys" splits into two parts: "arrow keys" matches as a whole, "A" as a word of the
            // first.
            Assert.True(key == null || rows.Any(r => Shows(r.Keyboard, key)), $"{action.Title}: {key}");
            Assert.True(mouse == null || rows.Any(r => Shows(r.Keyboard, mouse)), $"{action.Title}: {mouse}");
            Assert.True(pad == null || rows.Any(r => Shows(r.Gamepad, pad)), $"{action.Title}: {pad}");
        }
    }

    // A cell reads "Space or left mouse", "W A S D or arrow keys", "mouse or J L I K".
    private static bool Shows(string cell, string label) => cell.Split(" or ").Any(part => part == label || part.Split(' ').Contains(label));
}
