using Raylib_cs;
using Tidemech.Desktop.Ui;
using Tidemech.Platform.UI;

namespace Tidemech.Desktop.Settings;

/// <summary>The options panel's frame, drawn the same on each of its pages: a dark rounded box with an accent border and a title.</summary>
internal static class PanelFrame
{
    public static readonly UiBox Box = new(340, 30, 600, 660);

    /// <summary>The orange of the frame's border and titles, and of what the panels mark as chosen.</summary>
    public static readonly Color Accent = new(250, 158, 26, 255);

    /// <summary>The dark of the panel boxes.</summary>
    public static readonly Color Back = new(18, 23, 33, 255);

    public static void Draw(UiViewport view, TextPainter text, object titleKey, string title) => Draw(view, text, titleKey, title, Box);

    public static void Draw(UiViewport view, TextPainter text, object titleKey, string title, UiBox box)
    {
        float s = view.Scale;
        var (x, y, w, h) = view.ToScreen(box);
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), 0.08f, 8, Back);
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(x, y, w, h), 0.08f, 8, MathF.Max(1.5f, 3f * s), Accent);
        text.Draw(titleKey, title, x, y + 14 * s, w, 56 * s, MathF.Round(38 * s), TextAlign.Center, Accent, true);
    }
}
