using System.Numerics;
using Raylib_cs;
using Tidemech.Desktop.Input;
using Tidemech.Desktop.Ui;
using Tidemech.Platform.UI;

namespace Tidemech.Desktop.Settings;

/// <summary>
/// The options panel's page of keys: one row per rebindable action, then a reset to the defaults
/// and the way back. Choosing an action's row waits for the next key (Escape stops waiting); a key
/// that is taken is refused and the page says why. Every change is saved at once.
/// </summary>
public sealed class KeyBindingsPage
{
    private static UiBox Box => PanelFrame.Box;

    private readonly KeyBindings _keys;
    private readonly Action _changed;
    private readonly object _titleKey = new();
    private readonly object _messageKey = new();
    // Two texts a row, its name and its key.
    private readonly object[] _rowKeys = Enumerable.Range(0, 2 * RowCount).Select(_ => new object()).ToArray();

    public KeyBindingsPage(KeyBindings keys, Action changed)
    {
        _keys = keys;
        _changed = changed;
    }

    public static int ResetRow => KeyBindings.Actions.Count;

    public static int BackRow => ResetRow + 1;

    public static int RowCount => BackRow + 1;

    public int Selected { get; private set; }

    /// <summary>The action waiting for its new key, if any.</summary>
    public KeyAction? Waiting { get; private set; }

    /// <summary>The last answer to a change: the new binding, or why a key was refused.</summary>
    public string Message { get; private set; } = "";

    /// <summary>Set when the page asks to go back to the panel's first page.</summary>
    public bool BackRequested { get; set; }

    public void Show()
    {
        Selected = 0;
        Waiting = null;
        Message = "";
        BackRequested = false;
    }

    public void MoveSelection(int step)
    {
        if (Waiting == null)
        {
            Selected = ((Selected + step) % RowCount + RowCount) % RowCount;
        }
    }

    /// <summary>Chooses a row: an action waits for its key, the reset row resets, the back row goes back.</summary>
    public void Activate(int row)
    {
        Selected = row;
        if (row < ResetRow)
        {
            Waiting = KeyBindings.Actions[row];
            Message = $"Press a key for {KeyBindings.Title(KeyBindings.Actions[row])} (Esc keeps {KeyBindings.KeyLabel(_keys[KeyBindings.Actions[row]])}).";
        }
        else if (row == ResetRow)
        {
            _keys.Reset();
            Message = "Keys reset to the defaults.";
            _changed();
        }
        else
        {
            BackRequested = true;
        }
    }

    /// <summary>The key pressed while an action waits; refused keys keep it waiting.</summary>
    public void Assign(KeyboardKey key)
    {
        if (Waiting is not KeyAction action)
        {
            return;
        }

        if (_keys.TryBind(action, key, out string message))
        {
            Waiting = null;
            _changed();
        }

        Message = message;
    }

    /// <summary>Escape: stops waiting, or goes back.</summary>
    public void Cancel()
    {
        if (Waiting != null)
        {
            Waiting = null;
            Message = "";
        }
        else
        {
            BackRequested = true;
        }
    }

    public void Click(Vector2 point)
    {
        for (int row = 0; row < RowCount; row++)
        {
            if (RowBox(row).Contains(point))
            {
                Activate(row);
                return;
            }
        }
    }

    public string RowName(int row) => row < ResetRow ? KeyBindings.Title(KeyBindings.Actions[row]) : row == ResetRow ? "Reset to defaults" : "Back";

    public string RowValue(int row) => row >= ResetRow ? "" : Waiting == KeyBindings.Actions[row] ? "press a key" : KeyBindings.KeyLabel(_keys[KeyBindings.Actions[row]]);

    internal void Draw(UiViewport view, TextPainter text, Vector2 pointer)
    {
        float s = view.Scale;
        PanelFrame.Draw(view, text, _titleKey, "Keys");
        for (int row = 0; row < RowCount; row++)
        {
            UiBox box = RowBox(row);
            var (rx, ry, rw, rh) = view.ToScreen(box);
            bool lit = row == Selected || box.Contains(pointer);
            if (lit)
            {
                Raylib.DrawRectangleRounded(new Rectangle(rx, ry, rw, rh), 0.3f, 8, new Color(255, 255, 255, 28));
            }

            text.Draw(_rowKeys[row * 2], RowName(row), rx + 16 * s, ry, 300 * s, rh, MathF.Round(24 * s), TextAlign.Left, new Color(235, 238, 245, 255), false);
            text.Draw(_rowKeys[row * 2 + 1], RowValue(row), rx + rw - 220 * s, ry, 200 * s, rh, MathF.Round(24 * s), TextAlign.Center, Waiting == null ? Color.White : PanelFrame.Accent, false);
        }

        var (mx, my, mw, mh) = view.ToScreen(new UiBox(Box.X + 24, RowBox(BackRow).Y + 60, Box.Width - 48, 60));
        text.Draw(_messageKey, Message, mx, my, mw, mh, MathF.Round(20 * s), TextAlign.Center, new Color(170, 180, 195, 255), false);
    }

    private static UiBox RowBox(int row) => new(Box.X + 24, Box.Y + 80 + row * 54, Box.Width - 48, 46);
}
