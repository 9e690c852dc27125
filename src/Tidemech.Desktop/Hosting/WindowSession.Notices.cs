using Raylib_cs;
using Tidemech.Desktop.Settings;
using Tidemech.Desktop.Ui;
using Tidemech.Platform.UI;

namespace Tidemech.Desktop.Hosting;

// The lines the window itself draws over every screen: a passing notice (where a screenshot went,
// a pad that came or went), the strip that stays while saving fails, and the background pause.
internal sealed partial class WindowSession
{
    private const double NoticeSeconds = 3.0;
    private readonly object _noticeKey = new();
    private readonly object _pausedTitleKey = new();
    private readonly object _pausedTextKey = new();
    private readonly object _pausedReasonKey = new();
    private readonly object _saveNoticeKey = new();
    private string? _notice;
    private double _noticeUntil;
    private string? _saveProblem;
    private string? _saveNotice;

    private void Notice(string text)
    {
        _notice = text;
        _noticeUntil = Raylib.GetTime() + NoticeSeconds;
    }

    private void DrawNotice()
    {
        if (_notice == null || Raylib.GetTime() > _noticeUntil)
        {
            _notice = null;
            return;
        }

        float s = NoticeScale(1120f);
        var box = new Rectangle(_view.WindowWidth * 0.5f - 560 * s, _view.WindowHeight - 120 * s, 1120 * s, 56 * s);
        Raylib.DrawRectangleRounded(box, 0.3f, 8, new Color(18, 23, 33, 235));
        _text.Draw(_noticeKey, _notice, box.X, box.Y, box.Width, box.Height, MathF.Round(24 * s), Tidemech.Platform.UI.TextAlign.Center, Color.White, false);
    }

    // While saving fails the player is told on every screen, in a strip of its own.
    private void DrawSaveNotice()
    {
        string? problem = _host.Preferences.SaveProblem ?? _run.Records?.SaveProblem;
        if (problem == null)
        {
            return;
        }

        if (!ReferenceEquals(problem, _saveProblem))
        {
            _saveProblem = problem;
            _saveNotice = UnsavedProgress.Notice(_host.Preferences, _dataFolder) ?? UnsavedProgress.RecordsNotice(_run.Records, _dataFolder);
        }

        // Along the bottom edge, between the on-screen controls of the two corners.
        float s = NoticeScale(740f);
        var strip = new Rectangle(_view.WindowWidth * 0.5f - 370 * s, _view.WindowHeight - 40 * s, 740 * s, 34 * s);
        Raylib.DrawRectangleRounded(strip, 0.4f, 8, new Color(150, 30, 30, 235));
        _text.Draw(_saveNoticeKey, _saveNotice!, strip.X + 8 * s, strip.Y, strip.Width - 16 * s, strip.Height, MathF.Round(18 * s), Tidemech.Platform.UI.TextAlign.Center, Color.White, false);
    }

    private void DrawPausedNotice()
    {
        float s = NoticeScale(760f);
        string? reason = _focusPause.Reason;
        float extra = reason == null ? 0f : 48f;
        Raylib.DrawRectangle(0, 0, _view.WindowWidth, _view.WindowHeight, new Color(0, 0, 0, 140));
        var box = new Rectangle(_view.WindowWidth * 0.5f - 380 * s, _view.WindowHeight * 0.5f - (80 + extra / 2) * s, 760 * s, (160 + extra) * s);
        Raylib.DrawRectangleRounded(box, 0.15f, 8, PanelFrame.Back);
        _text.Draw(_pausedTitleKey, "PAUSED", box.X, box.Y + 12 * s, box.Width, 70 * s, MathF.Round(48 * s), Tidemech.Platform.UI.TextAlign.Center, PanelFrame.Accent, true);
        if (reason != null)
        {
            _text.Draw(_pausedReasonKey, reason, box.X, box.Y + 84 * s, box.Width, 44 * s, MathF.Round(24 * s), Tidemech.Platform.UI.TextAlign.Center, Color.White, false);
        }

        _text.Draw(_pausedTextKey, "Click or press a key to play on", box.X, box.Y + (88 + extra) * s, box.Width, 50 * s, MathF.Round(28 * s), Tidemech.Platform.UI.TextAlign.Center, Color.White, false);
    }

    // The notices drawn here grow with the UI scale as far as one of this width (at 100 %) fits the window.
    private float NoticeScale(float width) => _view.Scale * MathF.Min(_host.Ui.Scale, (UiSystem.ReferenceWidth - 40f) / width);
}
