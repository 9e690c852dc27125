/*
 * Turns one frame's latched presses and pointer movement into calls on the options panel. Poll
 * enters through DriveOptions while the panel is open and no ad blocks; when the page of keys is
 * open, DriveKeysPage takes the whole frame instead. There a waiting cell hands over to
 * AnswerKeysPage, which looks for the new binding. Each else-if chain runs at most one branch, so
 * its order sets which input wins.
 */
using System.Numerics;
using Raylib_cs;
using Tidemech.Desktop.Settings;

namespace Tidemech.Desktop.Input;

/// <summary>The options panel and its page of keys, driven by the keys, the pad and the pointer.</summary>
internal sealed partial class RaylibInputSource
{
    private void DriveOptions(bool leftPressed, Vector2 mouse, bool confirm, bool back)
    {
        mouse = _options.Inside(mouse);
        if (_options.KeysOpen)
        {
            DriveKeysPage(_options.KeysPage, leftPressed, mouse, confirm, back);
            // Runs after the page has had its input, and the return keeps the press that leaves
            // the page from also closing the panel.
            _options.LeaveKeysIfAsked();
            return;
        }

        if (leftPressed)
        {
            _options.Click(mouse);
        }
        else if (_frameDelta.LengthSquared() > 4f)
        {
            // The pointer must travel more than 2 pixels in the frame: (2, 0) gives 4 and is
            // ignored, (2, 1) gives 5 and counts. A nudged mouse thus does not take the focus from
            // the keys.
            _options.Hover(mouse);
        }

        if (Pressed(KeyboardKey.Up, GamepadButton.LeftFaceUp))
        {
            _options.MoveFocus(-1);
        }
        else if (Pressed(KeyboardKey.Down, GamepadButton.LeftFaceDown))
        {
            _options.MoveFocus(1);
        }
        else if (KeyPressed(KeyboardKey.Tab) || PadPressed(GamepadButton.RightTrigger1))
        {
            _options.NextSection(KeyDown(KeyboardKey.LeftShift) || KeyDown(KeyboardKey.RightShift) ? -1 : 1);
        }
        else if (PadPressed(GamepadButton.LeftTrigger1))
        {
            _options.NextSection(-1);
        }
        else if (Pressed(KeyboardKey.Left, GamepadButton.LeftFaceLeft))
        {
            _options.Step(-1);
        }
        else if (Pressed(KeyboardKey.Right, GamepadButton.LeftFaceRight))
        {
            _options.Step(+1);
        }
        else if (confirm)
        {
            _options.Confirm();
        }
        else if (back)
        {
            _options.Close();
        }
    }

    private void DriveKeysPage(KeyBindingsPage page, bool leftPressed, Vector2 mouse, bool confirm, bool back)
    {
        // Tested before the waiting cell, so Escape and the pad's back buttons cancel and cannot
        // be assigned here.
        if (back)
        {
            page.Cancel();
        }
        else if (page.Waiting is var (_, device))
        {
            // A left click away from a waiting mouse cell (or on any cell waiting for a key or a
            // pad button) stops waiting, so the mouse alone never gets stuck on the page.
            bool overCell = page.OverWaitingCell(mouse);
            if (leftPressed && !(device == BindingDevice.Mouse && overCell))
            {
                page.Cancel();
            }
            else if (device != BindingDevice.Mouse || overCell)
            {
                // Other navigation is skipped while a cell waits, so an arrow or Enter can be its
                // answer.
                AnswerKeysPage(page, device);
            }
        }
        else if (leftPressed)
        {
            page.Click(mouse);
        }
        else if (Pressed(KeyboardKey.Up, GamepadButton.LeftFaceUp))
        {
            page.MoveSelection(-1);
        }
        else if (Pressed(KeyboardKey.Down, GamepadButton.LeftFaceDown) || KeyPressed(KeyboardKey.Tab))
        {
            page.MoveSelection(1);
        }
        else if (Pressed(KeyboardKey.Left, GamepadButton.LeftFaceLeft))
        {
            page.MoveColumn(-1);
        }
        else if (Pressed(KeyboardKey.Right, GamepadButton.LeftFaceRight))
        {
            page.MoveColumn(1);
        }
        else if (confirm)
        {
            // If this sets a cell waiting, its answer is first looked for next frame, so the
            // confirming press is not taken as the binding.
            page.Activate(page.Selected);
        }
        else if (_frameDelta.LengthSquared() > 4f)
        {
            page.Hover(mouse);
        }
    }

    /// <summary>While a cell of the keys page waits: the first input of its kind pressed this frame, or Backspace for none.</summary>
    private void AnswerKeysPage(KeyBindingsPage page, BindingDevice device)
    {
        if (KeyPressed(KeyboardKey.Backspace))
        {
            page.ClearWaiting();
            return;
        }

        switch (device)
        {
            // With no key in the queue this frame the guard fails, no case runs and the cell goes
            // on waiting.
            case BindingDevice.Keyboard when _firstKey != 0:
                page.Assign((KeyboardKey)_firstKey);
                break;
            case BindingDevice.Mouse:
                foreach (BoundMouseButton button in MouseChoices)
                {
                    // MouseCode has a code for each entry of MouseChoices, so the value is not
                    // null; of two buttons pressed together, the earlier entry wins.
                    if (_mouse.Pressed(MouseCode(button)!.Value))
                    {
                        page.AssignMouse(button);
                        return;
                    }
                }

                break;
            case BindingDevice.Gamepad:
                // Starts at 1 because 0 is GamepadButton.Unknown, which ActionInput reads as no
                // button bound.
                for (int b = 1; b < PadCodes; b++)
                {
                    if (PadPressed((GamepadButton)b))
                    {
                        page.AssignPad((GamepadButton)b);
                        return;
                    }
                }

                break;
        }
    }
}
