using System.Numerics;
using Raylib_cs;
using Tidemech.Desktop.Input;
using Tidemech.Desktop.Ui;
using Tidemech.Platform.UI;

namespace Tidemech.Desktop.Settings;

/// <summary>
/// The options panel's page of keys: one row per action with its key, mouse button and gamepad
/// button in three columns, then a reset to the defaults and the way back. Choosing a cell waits
/// for the next input of that kind (Escape or B stops waiting, Backspace leaves the action without
/// one); an input that is taken or kept is refused and the page says why. Every change is saved at
/// once. The pointer and the keys move one highlight. With the mouse alone: a mouse cell takes the
/// button pressed over it, and a left click anywhere else stops waiting.
/// </summary>
public sealed class KeyBindingsPage
{
    /// <summary>The page's box, wider than the panel's first page to hold three columns.</summary>
    public static readonly UiBox Box = new(180, 16, 920, 688);

    private const float RowStep = 28f;
    private const float RowsTop = 124f;
    private const float NameWidth = 300f;
    private const float ColumnWidth = 180f;

    private static readonly string[] ColumnTitles = { "KEYBOARD", "MOUSE", "GAMEPAD" };

    private readonly KeyBindings _keys;
    private readonly Action _changed;
    private readonly object _titleKey = new();
    private readonly object _messageKey = new();
    private readonly object[] _columnKeys = { new(), new(), new() };
    // Four texts a row: its name and its three bindings.
    private readonly object[] _rowKeys = Enumerable.Range(0, 4 * RowCount).Select(_ => new object()).ToArray();

    public KeyBindingsPage(KeyBindings keys, Action changed)
    {
        _keys = keys;
        _changed = changed;
    }

    public static int ResetRow => KeyBindings.Actions.Count;

    public static int BackRow => ResetRow + 1;

    public static int RowCount => BackRow + 1;

    public int Selected { get; private set; }

    /// <summary>The column in focus on an action's row: its key, mouse button or gamepad button.</summary>
    public BindingDevice Column { get; private set; }

    /// <summary>The action and the input waiting for a new binding, if any.</summary>
    public (KeyAction Action, BindingDevice Device)? Waiting { get; private set; }

    /// <summary>The last answer to a change: the new binding, or why an input was refused.</summary>
    public string Message { get; private set; } = "";

    /// <summary>What the line under the title says: the last answer, or, before any, that the key names are the US layout's when the system does not tell the layout.</summary>
    public string Line => Message.Length > 0 || _keys.Layout.Known ? Message : UsNamesNote;

    /// <summary>The line shown where the keyboard layout cannot be told.</summary>
    public const string UsNamesNote = "Keys are named as on a US keyboard: this system does not tell the keyboard layout.";

    /// <summary>Set when the page asks to go back to the panel's first page.</summary>
    public bool BackRequested { get; set; }

    public void Show()
    {
        Selected = 0;
        Column = BindingDevice.Keyboard;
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

    /// <summary>Left and right: the next column of an action's row, stopping at the ends.</summary>
    public void MoveColumn(int step)
    {
        if (Waiting == null)
        {
            Column = (BindingDevice)Math.Clamp((int)Column + step, 0, ColumnTitles.Length - 1);
        }
    }

    /// <summary>Chooses the focused cell: an action's cell waits for its input, the reset row resets, the back row goes back.</summary>
    public void Activate(int row) => Activate(row, Column);

    public void Activate(int row, BindingDevice column)
    {
        Selected = row;
        Column = column;
        if (row < ResetRow)
        {
            KeyAction action = KeyBindings.Actions[row];
            Waiting = (action, column);
            string keeps = _keys.BindingLabel(action, column) is var label && label != "-" ? label : "none";
            Message = column switch
            {
                BindingDevice.Keyboard => $"Press a key for {_keys.TitleOf(action)} (Esc keeps {keeps}, Backspace: none).",
                BindingDevice.Mouse => $"Click a mouse button on this cell for {_keys.TitleOf(action)} (a click elsewhere or Esc keeps {keeps}).",
                _ => $"Press a gamepad button for {_keys.TitleOf(action)} (B keeps {keeps}, Backspace: none).",
            };
        }
        else if (row == ResetRow)
        {
            _keys.Reset();
            Message = "Keys and buttons reset to the defaults.";
            _changed();
        }
        else
        {
            BackRequested = true;
        }
    }

    /// <summary>The key pressed while a key waits; refused keys keep it waiting.</summary>
    public void Assign(KeyboardKey key) => Answer(BindingDevice.Keyboard, (KeyAction a, out string m) => _keys.TryBind(a, key, out m));

    /// <summary>The mouse button clicked while a mouse button waits.</summary>
    public void AssignMouse(BoundMouseButton button) => Answer(BindingDevice.Mouse, (KeyAction a, out string m) => _keys.TryBindMouse(a, button, out m));

    /// <summary>The gamepad button pressed while a gamepad button waits.</summary>
    public void AssignPad(GamepadButton button) => Answer(BindingDevice.Gamepad, (KeyAction a, out string m) => _keys.TryBindPad(a, button, out m));

    /// <summary>Backspace while waiting: the action keeps no binding on that input.</summary>
    public void ClearWaiting()
    {
        if (Waiting is not var (action, device))
        {
            return;
        }

        _keys.Clear(action, device);
        Waiting = null;
        Message = $"{_keys.TitleOf(action)}: none on the {device.ToString().ToLowerInvariant()}";
        _changed();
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
        if (Hit(point) is var (row, column))
        {
            Activate(row, column);
        }
    }

    /// <summary>Whether a point is over the cell waiting for its input: a mouse button pressed there is the answer, a left click anywhere else stops waiting.</summary>
    public bool OverWaitingCell(Vector2 point) =>
        Waiting is var (action, device) && Hit(point) is var (row, column) && row < ResetRow && KeyBindings.Actions[row] == action && column == device;

    /// <summary>The pointer moved: the cell under it takes the highlight.</summary>
    public void Hover(Vector2 point)
    {
        if (Waiting == null && Hit(point) is var (row, column))
        {
            Selected = row;
            Column = column;
        }
    }

    public string RowName(int row) => row < ResetRow ? _keys.TitleOf(KeyBindings.Actions[row]) : row == ResetRow ? "Reset to defaults" : "Back to options";

    public string CellText(int row, BindingDevice column)
    {
        if (row >= ResetRow)
        {
            return "";
        }

        KeyAction action = KeyBindings.Actions[row];
        return Waiting == (action, column) ? "press..." : _keys.BindingLabel(action, column);
    }

    internal void Draw(UiViewport view, TextPainter text)
    {
        float s = view.Scale;
        PanelFrame.Draw(view, text, _titleKey, "Keys", Box);
        var (mx, my, mw, mh) = view.ToScreen(new UiBox(Box.X + 24, Box.Y + 64, Box.Width - 48, 30));
        text.Draw(_messageKey, Line, mx, my, mw, mh, MathF.Round(19 * s), TextAlign.Center, new Color(190, 200, 215, 255), false);
        for (int c = 0; c < ColumnTitles.Length; c++)
        {
            var (hx, hy, hw, hh) = view.ToScreen(CellBox(0, (BindingDevice)c) with { Y = Box.Y + RowsTop - 30 });
            text.Draw(_columnKeys[c], ColumnTitles[c], hx, hy, hw, hh, MathF.Round(18 * s), TextAlign.Center, PanelFrame.Accent, false);
        }

        for (int row = 0; row < RowCount; row++)
        {
            UiBox box = RowBox(row);
            var (rx, ry, rw, rh) = view.ToScreen(box);
            bool actionRow = row < ResetRow;
            if (row == Selected)
            {
                UiBox lit = actionRow ? CellBox(row, Column) : box;
                var (lx, ly, lw, lh) = view.ToScreen(lit);
                Raylib.DrawRectangleRounded(new Rectangle(rx, ry, rw, rh), 0.3f, 8, new Color(255, 255, 255, 18));
                Raylib.DrawRectangleRounded(new Rectangle(lx, ly, lw, lh), 0.3f, 8, new Color(255, 255, 255, 44));
            }

            text.Draw(_rowKeys[row * 4], RowName(row), rx + 14 * s, ry, NameWidth * s, rh, MathF.Round(20 * s), TextAlign.Left, new Color(235, 238, 245, 255), false);
            if (!actionRow)
            {
                continue;
            }

            for (int c = 0; c < ColumnTitles.Length; c++)
            {
                var column = (BindingDevice)c;
                var (cx, cy, cw, ch) = view.ToScreen(CellBox(row, column));
                bool waiting = Waiting == (KeyBindings.Actions[row], column);
                text.Draw(_rowKeys[row * 4 + 1 + c], CellText(row, column), cx, cy, cw, ch, MathF.Round(20 * s), TextAlign.Center, waiting ? PanelFrame.Accent : Color.White, false);
            }
        }
    }

    private void Answer(BindingDevice device, TryBindOne bind)
    {
        if (Waiting is not var (action, waitingFor) || waitingFor != device)
        {
            return;
        }

        if (bind(action, out string message))
        {
            Waiting = null;
            _changed();
        }

        Message = message;
    }

    private delegate bool TryBindOne(KeyAction action, out string message);

    private static (int Row, BindingDevice Column)? Hit(Vector2 point)
    {
        for (int row = 0; row < RowCount; row++)
        {
            if (!RowBox(row).Contains(point))
            {
                continue;
            }

            for (int c = 0; c < ColumnTitles.Length && row < ResetRow; c++)
            {
                if (CellBox(row, (BindingDevice)c).Contains(point))
                {
                    return (row, (BindingDevice)c);
                }
            }

            return row < ResetRow ? null : (row, BindingDevice.Keyboard);
        }

        return null;
    }

    private static UiBox RowBox(int row)
    {
        // The reset and back rows sit a little apart from the actions.
        float gap = row >= ResetRow ? 8f : 0f;
        return new UiBox(Box.X + 24, Box.Y + RowsTop + row * RowStep + gap, Box.Width - 48, RowStep - 2);
    }

    internal static UiBox CellBox(int row, BindingDevice column)
    {
        UiBox r = RowBox(row);
        return new UiBox(r.X + NameWidth + (int)column * ColumnWidth + 14, r.Y, ColumnWidth - 8, r.Height);
    }
}
