using Raylib_cs;
using Tidemech.Desktop.Ui;
using Tidemech.Platform.UI;

namespace Tidemech.Desktop.Settings;

/// <summary>The options panel's frame, drawn the same on each of its pages: a dark rounded box with an accent border and a title.</summary>
internal static class PanelFrame
{
    public static readonly UiBox Box = new(340, 30, 600, 660);

    public static void Draw(UiViewport view, TextPainter text, object titleKey, string title)
    {
        float s = view.Scale;
        var (x, y, w, h) = view.ToScreen(Box);
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), 0.08f, 8, new Color(18, 23, 33, 245));
        Raylib.DrawRectangleRoundedLinesEx(new Rectangle(x, y, w, h), 0.08f, 8, MathF.Max(1.5f, 3f * s), new Color(250, 158, 26, 255));
        text.Draw(titleKey, title, x, y + 14 * s, w, 56 * s, MathF.Round(38 * s), TextAlign.Center, new Color(250, 158, 26, 255), true);
    }
}
