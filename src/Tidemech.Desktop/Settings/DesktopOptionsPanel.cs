using System.Globalization;
using System.Numerics;
using Raylib_cs;
using Tidemech.Desktop.Rendering;
using Tidemech.Desktop.Input;
using Tidemech.Desktop.Ui;
using Tidemech.Platform.Input;
using Tidemech.Platform.Shell;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Desktop.Settings;

/// <summary>
/// The desktop settings screen (F10, or a menu button through <see cref="IOptionsPanel"/>). Rows
/// are chosen with up/down and changed with left/right or the on-screen minus and plus; every
/// change is applied and saved at once. While it is open, game time stands still: opening it
/// sets the time scale to 0 and closing it puts back the scale the game had (so a mission's timer,
/// enemies and delayed calls wait behind the panel, and a paused game stays paused). The state
/// works without a window; only <see cref="Draw"/> needs one.
/// </summary>
public sealed class DesktopOptionsPanel : IOptionsPanel, IFrameService, IKeyLabels
{
    public const int RowCount = 12;
    public const int QualityRow = 6;
    public const int TouchRow = 7;
    public const int VsyncRow = 8;
    public const int FpsRow = 9;
    public const int KeysRow = 10;
    public const int CloseRow = RowCount - 1;

    private static readonly string[] Names = { "Window", "Master volume", "Music volume", "Effects volume", "Mouse sensitivity", "Invert mouse Y", "Quality", "Touch controls", "VSync", "FPS counter", "Keys", "Close" };
    private static UiBox PanelBox => PanelFrame.Box;

    private readonly DesktopSettings _settings;
    private readonly Action<DesktopSettings> _changed;
    private readonly GameTime? _time;
    private float _timeScaleBefore;
    private readonly object[] _keys = Enumerable.Range(0, RowCount * 2 + 1).Select(_ => new object()).ToArray();
    private readonly string?[] _valueTexts = new string?[RowCount];
    private readonly object _summaryKey = new();

    /// <param name="time">The game time the panel freezes while open; none, for a panel over no game.</param>
    public DesktopOptionsPanel(DesktopSettings settings, Action<DesktopSettings> changed, GameTime? time = null)
    {
        _settings = settings;
        _changed = changed;
        _time = time;
        settings.Keys ??= KeyBindings.Defaults();
        settings.MouseButtons ??= KeyBindings.DefaultMouseButtons();
        settings.PadButtons ??= KeyBindings.DefaultPadButtons();
        Keys = new KeyBindings(settings.Keys, settings.MouseButtons, settings.PadButtons);
        KeysPage = new KeyBindingsPage(Keys, () => _changed(_settings));
    }

    /// <summary>The keys of the rebindable actions, as the input and the help use them.</summary>
    public KeyBindings Keys { get; }

    public KeyBindingsPage KeysPage { get; }

    public int Version => Keys.Version;

    public string? Label(string name) => Keys.Label(name);

    public string? MouseLabel(string name) => Keys.MouseLabel(name);

    public string? PadLabel(string name) => Keys.PadLabel(name);

    /// <summary>Whether the panel shows its page of keys.</summary>
    public bool KeysOpen { get; private set; }

    public bool IsOpen { get; private set; }

    public int Selected { get; private set; }

    public DesktopSettings Settings => _settings;

    /// <summary>The renderer's name, which an Auto quality preset is settled by.</summary>
    public string RendererName { get; set; } = "";

    /// <summary>What the quality preset draws with now.</summary>
    public QualityProfile Quality => QualityProfiles.Resolve(_settings.Quality, RendererName);

    public void Open()
    {
        if (!IsOpen && _time != null)
        {
            _timeScaleBefore = _time.TimeScale;
            _time.TimeScale = 0f;
        }

        IsOpen = true;
        Selected = 0;
        KeysOpen = false;
    }

    public void Close()
    {
        if (IsOpen && _time != null)
        {
            _time.TimeScale = _timeScaleBefore;
        }

        IsOpen = false;
    }

    public void Tick(Host host)
    {
    }

    /// <summary>F11 and Alt+Enter: windowed to fullscreen (at the chosen resolution) and back, applied and saved like any change.</summary>
    public void ToggleFullscreen()
    {
        _settings.WindowMode = _settings.WindowMode == WindowMode.Windowed ? WindowMode.Fullscreen : WindowMode.Windowed;
        _valueTexts[0] = null;
        _changed(_settings);
    }

    public void MoveSelection(int step) => Selected = ((Selected + step) % RowCount + RowCount) % RowCount;

    /// <summary>Back from the page of keys to the first page, when the page asked for it.</summary>
    public void LeaveKeysIfAsked()
    {
        if (KeysOpen && KeysPage.BackRequested)
        {
            KeysOpen = false;
            KeysPage.BackRequested = false;
            Selected = KeysRow;
        }
    }

    /// <summary>Changes a row by one step in a direction (-1 or +1); on the close row any step closes.</summary>
    public void Adjust(int row, int direction)
    {
        const float step = 0.1f;
        switch (row)
        {
            case 0:
                FullscreenResolutions.Choose(_settings, FullscreenResolutions.ChoiceOf(_settings) + direction);
                break;
            case 1:
                _settings.MasterVolume = Snap(_settings.MasterVolume + direction * step);
                break;
            case 2:
                _settings.MusicVolume = Snap(_settings.MusicVolume + direction * step);
                break;
            case 3:
                _settings.EffectsVolume = Snap(_settings.EffectsVolume + direction * step);
                break;
            case 4:
                _settings.MouseSensitivity = Snap(_settings.MouseSensitivity + direction * step);
                break;
            case 5:
                _settings.InvertY = !_settings.InvertY;
                break;
            case QualityRow:
                _settings.Quality = QualityProfiles.Step(_settings.Quality, direction);
                break;
            case TouchRow:
                _settings.TouchControls = (TouchControlsMode)(((int)_settings.TouchControls + direction + 3) % 3);
                break;
            case VsyncRow:
                _settings.Vsync = !_settings.Vsync;
                break;
            case FpsRow:
                _settings.ShowFps = !_settings.ShowFps;
                break;
            case KeysRow:
                KeysOpen = true;
                KeysPage.Show();
                return;
            default:
                Close();
                return;
        }

        _valueTexts[row] = null;
        _changed(_settings);
    }

    /// <summary>A click in reference space; returns whether the panel took it (always, while open: the game behind never sees it).</summary>
    public bool Click(Vector2 point)
    {
        if (!IsOpen)
        {
            return false;
        }

        if (KeysOpen)
        {
            KeysPage.Click(point);
            LeaveKeysIfAsked();
            return true;
        }

        for (int row = 0; row < RowCount; row++)
        {
            if (row == CloseRow)
            {
                if (CloseBox().Contains(point))
                {
                    Close();
                }

                continue;
            }

            if (MinusBox(row).Contains(point))
            {
                Selected = row;
                Adjust(row, -1);
            }
            else if (PlusBox(row).Contains(point))
            {
                Selected = row;
                Adjust(row, +1);
            }
        }

        return true;
    }

    /// <summary>The value shown on a row.</summary>
    public string ValueText(int row) => _valueTexts[row] ??= row switch
    {
        0 => FullscreenResolutions.Text(_settings),
        1 => Percent(_settings.MasterVolume),
        2 => Percent(_settings.MusicVolume),
        3 => Percent(_settings.EffectsVolume),
        4 => _settings.MouseSensitivity.ToString("0.0", CultureInfo.InvariantCulture) + "x",
        5 => _settings.InvertY ? "On" : "Off",
        QualityRow => _settings.Quality == QualityPreset.Auto ? "Auto (" + Quality.Preset + ")" : _settings.Quality.ToString(),
        TouchRow => _settings.TouchControls.ToString(),
        VsyncRow => _settings.Vsync ? "On" : "Off",
        FpsRow => _settings.ShowFps ? "On" : "Off",
        KeysRow => "Change...",
        _ => "",
    };

    internal void Draw(UiViewport view, TextPainter text, Vector2 pointer)
    {
        if (!IsOpen)
        {
            return;
        }

        float s = view.Scale;
        Raylib.DrawRectangle(0, 0, view.WindowWidth, view.WindowHeight, new Color(0, 0, 0, 150));
        if (KeysOpen)
        {
            KeysPage.Draw(view, text);
            return;
        }

        PanelFrame.Draw(view, text, _keys[0], "Options");
        for (int row = 0; row < RowCount; row++)
        {
            UiBox rowBox = RowBox(row);
            var (rx, ry, rw, rh) = view.ToScreen(rowBox);
            bool selected = row == Selected;
            if (selected)
            {
                Raylib.DrawRectangleRounded(new Rectangle(rx, ry, rw, rh), 0.3f, 8, new Color(255, 255, 255, 28));
            }

            if (row == CloseRow)
            {
                var (cx, cy, cw, ch) = view.ToScreen(CloseBox());
                bool hover = CloseBox().Contains(pointer);
                Raylib.DrawRectangleRounded(new Rectangle(cx, cy, cw, ch), 0.3f, 8, hover || selected ? new Color(255, 178, 60, 255) : PanelFrame.Accent);
                text.Draw(_keys[1 + row * 2], "Close", cx, cy, cw, ch, MathF.Round(26 * s), TextAlign.Center, Color.White, true);
                continue;
            }

            text.Draw(_keys[1 + row * 2], Names[row], rx + 16 * s, ry, 260 * s, rh, MathF.Round(24 * s), TextAlign.Left, new Color(235, 238, 245, 255), false);
            DrawStepButton(view, text, MinusBox(row), "-", pointer);
            DrawStepButton(view, text, PlusBox(row), "+", pointer);
            UiBox value = new(MinusBox(row).X + MinusBox(row).Width, rowBox.Y, PlusBox(row).X - MinusBox(row).X - MinusBox(row).Width, rowBox.Height);
            var (vx, vy, vw, vh) = view.ToScreen(value);
            text.Draw(_keys[2 + row * 2], ValueText(row), vx, vy, vw, vh, MathF.Round(24 * s), TextAlign.Center, Color.White, false);
        }

        // What the quality preset changes, under the rows (anti-aliasing takes effect at the next start).
        var (qx, qy, qw, qh) = view.ToScreen(new UiBox(PanelBox.X + 24, RowBox(CloseRow).Y + 54, PanelBox.Width - 48, 44));
        text.Draw(_summaryKey, Quality.Summary, qx, qy, qw, qh, MathF.Round(18 * s), TextAlign.Center, new Color(170, 180, 195, 255), false);
    }

    private void DrawStepButton(UiViewport view, TextPainter text, UiBox box, string sign, Vector2 pointer)
    {
        var (x, y, w, h) = view.ToScreen(box);
        Raylib.DrawRectangleRounded(new Rectangle(x, y, w, h), 0.3f, 8, box.Contains(pointer) ? new Color(70, 130, 210, 255) : new Color(51, 102, 178, 255));
        text.Draw(box, sign, x, y, w, h, MathF.Round(28 * view.Scale), TextAlign.Center, Color.White, false);
    }

    private static float Snap(float v) => MathF.Round(v * 10f) / 10f;

    private static string Percent(float v) => ((int)MathF.Round(v * 100f)).ToString(CultureInfo.InvariantCulture) + "%";

    private static UiBox RowBox(int row) => new(PanelBox.X + 24, PanelBox.Y + 66 + row * 45, PanelBox.Width - 48, 42);

    private static UiBox MinusBox(int row)
    {
        UiBox r = RowBox(row);
        return new UiBox(r.X + r.Width - 280, r.Y + 2, 38, 38);
    }

    private static UiBox PlusBox(int row)
    {
        UiBox r = RowBox(row);
        return new UiBox(r.X + r.Width - 46, r.Y + 2, 38, 38);
    }

    private static UiBox CloseBox()
    {
        UiBox r = RowBox(CloseRow);
        return new UiBox(r.X + (r.Width - 200) / 2, r.Y, 200, r.Height);
    }
}
