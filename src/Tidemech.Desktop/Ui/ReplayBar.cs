using Raylib_cs;
using Tidemech.Desktop.Hosting;
using Tidemech.Desktop.Settings;
using Tidemech.Platform.UI;

namespace Tidemech.Desktop.Ui;

/// <summary>
/// The bar along the bottom of a watched best run: what plays and where it is, the controls
/// (pause or resume, ×0.5, ×1, ×2, ×4, restart, free camera, exit) and the keys that work them.
/// Each control is a button the mouse clicks and the keyboard and pad reach by the focus (Left and
/// Right or the D-pad, then Enter or A); each also has a key and a pad button of its own
/// (<see cref="KeyHints"/>).
/// </summary>
internal sealed class ReplayBar
{
    /// <summary>The controls' own keys and pad buttons, as the bar's last line says them.</summary>
    public const string KeyHints = "Space / Start: pause  \u00b7  1\u20134 / LB RB: speed  \u00b7  R / X: restart  \u00b7  F / Y: free camera (WASD, Q E, right mouse)  \u00b7  Esc / B: exit";

    private static readonly ReplayControl[] Controls = Enum.GetValues<ReplayControl>();
    private static readonly float[] Widths = { 130, 80, 64, 64, 64, 130, 180, 150 };
    private readonly TextPainter _text;
    private readonly object _statusKey = new();
    private readonly object _hintKey = new();
    private readonly object[] _labelKeys = Controls.Select(_ => new object()).ToArray();
    private Rectangle[] _boxes = new Rectangle[Controls.Length];

    public ReplayBar(TextPainter text) => _text = text;

    /// <summary>The control the keyboard and pad are on.</summary>
    public ReplayControl Focus { get; set; } = ReplayControl.PauseResume;

    /// <summary>Moves the focus one control left (-1) or right (+1), round the ends.</summary>
    public void MoveFocus(int step) => Focus = Controls[(Array.IndexOf(Controls, Focus) + step + Controls.Length) % Controls.Length];

    /// <summary>The control under a point of the window, as the bar was last drawn; null for none.</summary>
    public ReplayControl? At(System.Numerics.Vector2 point)
    {
        for (int i = 0; i < _boxes.Length; i++)
        {
            if (Raylib.CheckCollisionPointRec(point, _boxes[i]))
            {
                return Controls[i];
            }
        }

        return null;
    }

    public void Draw(UiViewport view, BestRunTheatre theatre, System.Numerics.Vector2 mouse)
    {
        float s = view.Scale;
        float gap = 10 * s;
        float buttons = Widths.Sum() * s + gap * (Widths.Length - 1);
        float width = MathF.Min(view.WindowWidth - 16 * s, MathF.Max(buttons + 40 * s, 1180 * s));
        var strip = new Rectangle((view.WindowWidth - width) / 2f, view.WindowHeight - 128 * s, width, 120 * s);
        Raylib.DrawRectangleRounded(strip, 0.18f, 8, PanelFrame.Back with { A = 235 });
        Raylib.DrawRectangleRoundedLinesEx(strip, 0.18f, 8, MathF.Max(1.5f, 2f * s), PanelFrame.Accent);
        Color statusColor = theatre.ReachedRecordedEnd == false ? new Color(255, 120, 100, 255) : Color.White;
        _text.Draw(_statusKey, theatre.Status(), strip.X + 16 * s, strip.Y + 6 * s, strip.Width - 32 * s, 28 * s, MathF.Round(19 * s), TextAlign.Center, statusColor, false);

        float x = strip.X + (strip.Width - buttons) / 2f;
        for (int i = 0; i < Controls.Length; i++)
        {
            ReplayControl control = Controls[i];
            var box = new Rectangle(x, strip.Y + 38 * s, Widths[i] * s, 44 * s);
            _boxes[i] = box;
            x += box.Width + gap;
            bool focused = control == Focus;
            bool hovered = Raylib.CheckCollisionPointRec(mouse, box);
            bool chosen = IsChosen(control, theatre);
            Color back = focused ? PanelFrame.Accent : hovered ? new Color(70, 84, 110, 255) : new Color(44, 54, 74, 255);
            Raylib.DrawRectangleRounded(box, 0.3f, 8, back);
            if (chosen)
            {
                Raylib.DrawRectangleRoundedLinesEx(box, 0.3f, 8, MathF.Max(1.5f, 2.5f * s), focused ? Color.White : PanelFrame.Accent);
            }

            _text.Draw(_labelKeys[i], Label(control, theatre), box.X, box.Y, box.Width, box.Height, MathF.Round(19 * s), TextAlign.Center, focused ? Color.Black : Color.White, false);
        }

        _text.Draw(_hintKey, KeyHints, strip.X + 12 * s, strip.Y + 88 * s, strip.Width - 24 * s, 26 * s, MathF.Round(14 * s), TextAlign.Center, new Color(190, 198, 214, 255), false);
    }

    private static bool IsChosen(ReplayControl control, BestRunTheatre theatre) => control switch
    {
        ReplayControl.Half => theatre.Pace.Speed == 0.5f,
        ReplayControl.Normal => theatre.Pace.Speed == 1f,
        ReplayControl.Double => theatre.Pace.Speed == 2f,
        ReplayControl.Quadruple => theatre.Pace.Speed == 4f,
        ReplayControl.FreeCamera => theatre.FreeCamera,
        _ => false,
    };

    private static string Label(ReplayControl control, BestRunTheatre theatre) => control switch
    {
        ReplayControl.PauseResume => theatre.AtEnd ? "PLAY AGAIN" : theatre.Pace.Paused ? "RESUME" : "PAUSE",
        ReplayControl.Half => "\u00d70.5",
        ReplayControl.Normal => "\u00d71",
        ReplayControl.Double => "\u00d72",
        ReplayControl.Quadruple => "\u00d74",
        ReplayControl.Restart => "RESTART",
        ReplayControl.FreeCamera => "FREE CAMERA",
        _ => "EXIT (Esc)",
    };
}
