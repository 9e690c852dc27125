/*
 * Lays out the options panel in fixed reference units and uses the same boxes to draw it and to
 * find what a point hits. Draw dims the window, zooms the view and then paints either the page of
 * keys or the tabs, the visible rows, the help line and the close button. HitTest walks the same
 * boxes and returns a kind of hit with an index, which Click and Hover in the rest of the class
 * turn into focus, changes and scrolling. Both read FirstRow and ShownRows, so a scrolled section
 * is drawn and clicked alike.
 */
using System.Numerics;
using Raylib_cs;
using Tidemech.Desktop.Ui;
using Tidemech.Platform.UI;

namespace Tidemech.Desktop.Settings;

/// <summary>The panel's layout in reference space (shared by drawing and hit testing) and its drawing.</summary>
public sealed partial class DesktopOptionsPanel
{
    private const float RowsTop = 142f;
    /// <summary>
    /// From the top of one row to the next; RowBox leaves 6 units of it as the gap. Together with
    /// RowsTop and HelpBox it decides VisibleRows: (500 - 30 - 142) / 52 is 6.3, cut to 6 rows.
    /// </summary>
    private const float RowStep = 52f;

    private static readonly UiBox Box = new(220, 30, 840, 660);
    private static readonly Color Lit = new(255, 255, 255, 34);

    /// <summary>
    /// These key objects tell the text painter which text is being drawn. They live in fields so
    /// that a text is drawn with the same object in each frame.
    /// </summary>
    private readonly object _titleKey = new();
    private readonly object _helpKey = new();
    private readonly object _hintKey = new();
    private readonly object _closeKey = new();
    private readonly object[] _moreKeys = { new(), new() };
    /// <summary>
    /// One key for each enum member, with or without rows. The tabs shown are a subset of those, so
    /// a tab's index always fits.
    /// </summary>
    private readonly object[] _tabKeys = Enum.GetValues<OptionSection>().Select(_ => new object()).ToArray();
    // Three texts a row: its name, its value and its minus or page button; then the plus signs.
    private readonly object[] _rowKeys = Enumerable.Range(0, Rows.Count * 4).Select(_ => new object()).ToArray();

    /// <summary>
    /// The index that HitTest returns with a hit depends on its kind: a tab's place in _sections, a
    /// place in _sectionRows for Row, Minus and Plus, and 0 for the rest.
    /// </summary>
    private enum OptionsHit
    {
        None,
        Tab,
        Row,
        Minus,
        Plus,
        Close,
        ScrollUp,
        ScrollDown,
    }

    // Where the panel says that rows lie above or below those shown: the gap over the first row
    // and a strip under the last one, each a click that scrolls by a row.
    private static UiBox MoreAboveBox => new(Box.X + Box.Width - 220, Box.Y + RowsTop - 20, 196, 20);

    /// <summary>
    /// Starts at 478, where the sixth row ends, and ends at 498, just above the help box at 500. A
    /// larger RowStep or a higher HelpBox has to keep that room.
    /// </summary>
    private static UiBox MoreBelowBox => new(Box.X + Box.Width - 220, Box.Y + RowsTop + VisibleRows * RowStep - 6, 196, 20);

    /// <summary>
    /// The tabs share the width evenly: six sections get 792 / 6 = 132 units each, drawn 126 wide
    /// with 3 free on either side.
    /// </summary>
    internal UiBox TabBox(int tab)
    {
        float width = (Box.Width - 48) / _sections.Count;
        return new UiBox(Box.X + 24 + tab * width + 3, Box.Y + 78, width - 6, 46);
    }

    /// <summary>How many rows the panel shows at once; a section with more scrolls to keep the focus in view.</summary>
    public static int VisibleRows => (int)((HelpBox.Y - Box.Y - RowsTop) / RowStep);

    /// <summary>The box of the row shown in place <paramref name="i"/> from the top (the section's row <see cref="FirstRow"/> + i).</summary>
    internal static UiBox RowBox(int i) => new(Box.X + 24, Box.Y + RowsTop + i * RowStep, Box.Width - 48, RowStep - 6);

    /// <summary>
    /// Takes the place on screen, not the row's index in the section, as PlusBox and PageBox do.
    /// Its left edge is also that of PageBox, so the buttons line up from row to row.
    /// </summary>
    internal static UiBox MinusBox(int i)
    {
        UiBox r = RowBox(i);
        return new UiBox(r.X + r.Width - 340, r.Y + 3, 40, 40);
    }

    internal static UiBox PlusBox(int i)
    {
        UiBox r = RowBox(i);
        return new UiBox(r.X + r.Width - 48, r.Y + 3, 40, 40);
    }

    // A page row has one button over the value's place instead of minus and plus.
    internal static UiBox PageBox(int i)
    {
        UiBox r = RowBox(i);
        return new UiBox(r.X + r.Width - 340, r.Y + 3, 332, 40);
    }

    private static UiBox HelpBox => new(Box.X + 32, Box.Y + 470, Box.Width - 64, 70);

    internal static UiBox CloseBox => new(Box.X + (Box.Width - 220) / 2, Box.Y + Box.Height - 70, 220, 48);

    /// <summary>
    /// The point must be in the panel's own layout, as Inside gives it, because the boxes here are
    /// not zoomed.
    /// </summary>
    private (OptionsHit Hit, int Index) HitTest(Vector2 point)
    {
        for (int t = 0; t < _sections.Count; t++)
        {
            if (TabBox(t).Contains(point))
            {
                return (OptionsHit.Tab, t);
            }
        }

        for (int place = 0; place < ShownRows; place++)
        {
            int i = FirstRow + place;
            // A page row has no minus or plus, so their boxes must not answer there. Its button
            // counts as Plus, since a step forward is what opens the page.
            bool page = Rows[_sectionRows[i]].Kind == OptionChange.Page;
            if (page && PageBox(place).Contains(point))
            {
                return (OptionsHit.Plus, i);
            }

            if (!page && MinusBox(place).Contains(point))
            {
                return (OptionsHit.Minus, i);
            }

            if (!page && PlusBox(place).Contains(point))
            {
                return (OptionsHit.Plus, i);
            }

            // Tested after the buttons because the row's box contains them; tested first, it would
            // take their clicks and only move the focus.
            if (RowBox(place).Contains(point))
            {
                return (OptionsHit.Row, i);
            }
        }

        if (FirstRow > 0 && MoreAboveBox.Contains(point))
        {
            return (OptionsHit.ScrollUp, 0);
        }

        if (FirstRow + ShownRows < _sectionRows.Count && MoreBelowBox.Contains(point))
        {
            return (OptionsHit.ScrollDown, 0);
        }

        return CloseBox.Contains(point) ? (OptionsHit.Close, 0) : (OptionsHit.None, 0);
    }

    internal void Draw(UiViewport view, TextPainter text)
    {
        if (!IsOpen)
        {
            return;
        }

        // Drawn before the view is zoomed and in window pixels, so the dimming covers the whole
        // window at any UI scale, behind the page of keys too.
        Raylib.DrawRectangle(0, 0, view.WindowWidth, view.WindowHeight, new Color(0, 0, 0, 150));
        view = view.Zoomed(Zoom);
        float s = view.Scale;
        if (KeysOpen)
        {
            KeysPage.Draw(view, text);
            return;
        }

        PanelFrame.Draw(view, text, _titleKey, "Options", Box);
        for (int t = 0; t < _sections.Count; t++)
        {
            var (tx, ty, tw, th) = view.ToScreen(TabBox(t));
            bool chosen = _sections[t] == Section;
            Color back = chosen ? PanelFrame.Accent : new Color(40, 48, 64, 255);
            Raylib.DrawRectangleRounded(new Rectangle(tx, ty, tw, th), 0.3f, 8, back);
            // One focus value stands for all the tabs, so the outline goes to the chosen one.
            if (Focus == TabsFocus && chosen)
            {
                Raylib.DrawRectangleRoundedLinesEx(new Rectangle(tx, ty, tw, th), 0.3f, 8, MathF.Max(1.5f, 3f * s), Color.White);
            }

            text.Draw(_tabKeys[t], _sections[t].ToString(), tx, ty, tw, th, MathF.Round(21 * s), TextAlign.Center, Color.White, false);
        }

        for (int place = 0; place < ShownRows; place++)
        {
            DrawRow(view, text, FirstRow + place, place);
        }

        DrawMore(view, text);

        var (hx, hy, hw, hh) = view.ToScreen(HelpBox);
        Raylib.DrawRectangleRounded(new Rectangle(hx, hy, hw, hh), 0.2f, 8, new Color(255, 255, 255, 12));
        text.Draw(_helpKey, HelpText, hx + 12 * s, hy, hw - 24 * s, hh, MathF.Round(19 * s), TextAlign.Center, new Color(200, 208, 222, 255), false);
        var (nx, ny, nw, nh) = view.ToScreen(new UiBox(Box.X + 24, HelpBox.Y + HelpBox.Height + 6, Box.Width - 48, 30));
        text.Draw(_hintKey, "↑ ↓ choose   ← → change   Enter or A: step or open   Tab: next section   Esc: close", nx, ny, nw, nh, MathF.Round(16 * s), TextAlign.Center, new Color(140, 150, 168, 255), false);

        var (cx, cy, cw, ch) = view.ToScreen(CloseBox);
        bool closeLit = Focus == CloseFocus;
        Raylib.DrawRectangleRounded(new Rectangle(cx, cy, cw, ch), 0.3f, 8, closeLit ? new Color(255, 178, 60, 255) : PanelFrame.Accent);
        if (closeLit)
        {
            Raylib.DrawRectangleRoundedLinesEx(new Rectangle(cx, cy, cw, ch), 0.3f, 8, MathF.Max(1.5f, 3f * s), Color.White);
        }

        text.Draw(_closeKey, "Close", cx, cy, cw, ch, MathF.Round(26 * s), TextAlign.Center, Color.White, true);
    }

    /// <summary>
    /// Uses the same two conditions as HitTest, so a label shows exactly when a click on it
    /// scrolls. Change them together.
    /// </summary>
    private void DrawMore(UiViewport view, TextPainter text)
    {
        if (FirstRow > 0)
        {
            var (x, y, w, h) = view.ToScreen(MoreAboveBox);
            text.Draw(_moreKeys[0], MoreAboveText, x, y, w, h, MathF.Round(16 * view.Scale), TextAlign.Right, new Color(200, 208, 222, 255), false);
        }

        if (FirstRow + ShownRows < _sectionRows.Count)
        {
            var (x, y, w, h) = view.ToScreen(MoreBelowBox);
            text.Draw(_moreKeys[1], MoreBelowText, x, y, w, h, MathF.Round(16 * view.Scale), TextAlign.Right, new Color(200, 208, 222, 255), false);
        }
    }

    private void DrawRow(UiViewport view, TextPainter text, int i, int place)
    {
        float s = view.Scale;
        // Text keys go by the row's place in the whole table, so they stay with the row when it
        // scrolls. Row 5 uses keys 20 to 23: name, value or page button, minus, plus.
        int row = _sectionRows[i];
        OptionRow option = Rows[row];
        var (rx, ry, rw, rh) = view.ToScreen(RowBox(place));
        if (Focus == i)
        {
            Raylib.DrawRectangleRounded(new Rectangle(rx, ry, rw, rh), 0.3f, 8, Lit);
        }

        text.Draw(_rowKeys[row * 4], option.Name, rx + 16 * s, ry, 400 * s, rh, MathF.Round(24 * s), TextAlign.Left, new Color(235, 238, 245, 255), false);
        if (option.Kind == OptionChange.Page)
        {
            DrawButton(view, text, _rowKeys[row * 4 + 1], PageBox(place), ValueText(row), 24);
            return;
        }

        DrawButton(view, text, _rowKeys[row * 4 + 2], MinusBox(place), "–", 28);
        DrawButton(view, text, _rowKeys[row * 4 + 3], PlusBox(place), "+", 28);
        // The space left between the two buttons: from 736 to 988, 252 units wide, so the value is
        // centred between them.
        UiBox value = new(MinusBox(place).X + MinusBox(place).Width, RowBox(place).Y, PlusBox(place).X - MinusBox(place).X - MinusBox(place).Width, RowBox(place).Height);
        var (vx, vy, vw, vh) = view.ToScreen(value);
        text.Draw(_rowKeys[row * 4 + 1], ValueText(row), vx, vy, vw, vh, MathF.Round(22 * s), TextAlign.Center, Color.White, false);
    }

    private static void DrawButton(UiViewport view, TextPainter text, object key, UiBox box, string caption, float size)
    {
        var (x, y, w, h) = view.ToScreen(box);
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), 0.3f, 8, new Color(51, 102, 178, 255));
        text.Draw(key, caption, x, y, w, h, MathF.Round(size * view.Scale), TextAlign.Center, Color.White, false);
    }
}
