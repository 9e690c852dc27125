using System.Numerics;
using Tidemech.Content.Ui;
using Tidemech.Desktop.Input;
using Tidemech.Desktop.Rendering;
using Tidemech.Game.Mission;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.Shell;
using Tidemech.Platform.Rendering;

namespace Tidemech.Desktop.Settings;

/// <summary>
/// The desktop settings screen (F10, or a menu button through <see cref="IOptionsPanel"/>): tabs
/// for the sections that have rows, the rows of the chosen section (<see cref="DesktopOptionRows"/>),
/// the help line of the row in focus and a close button. One focus serves the keys, the pad and
/// the pointer (hovering moves it), and it stays where it was between openings while the game
/// runs. Every change is applied and saved at once. While it is open, game time stands still:
/// opening it sets the time scale to 0 and closing it puts back the scale the game had (so a
/// mission's timer, enemies and delayed calls wait behind the panel, and a paused game stays
/// paused). The state works without a window; only drawing needs one.
/// </summary>
public sealed partial class DesktopOptionsPanel : IOptionsPanel, IFrameService, IKeyLabels, IViewOptions, IControlOptions, IAssistOptions, ICueOptions
{
    /// <summary>The focus on the tabs; 0 and up are the section's rows, then the close button.</summary>
    public const int TabsFocus = -1;

    private readonly DesktopSettings _settings;
    private readonly Action<DesktopSettings> _changed;
    private readonly GameTime? _time;
    private readonly List<OptionSection> _sections = new();
    private readonly List<int> _sectionRows = new();
    private readonly (long Version, string Text)?[] _values = new (long, string)?[Rows.Count];
    private readonly (long Version, string Text)?[] _helps = new (long, string)?[Rows.Count];
    private float _timeScaleBefore;
    private int _focus = TabsFocus;
    private int _version;
    private string _rendererName = "";

    /// <param name="time">The game time the panel freezes while open; none, for a panel over no game.</param>
    public DesktopOptionsPanel(DesktopSettings settings, Action<DesktopSettings> changed, GameTime? time = null)
    {
        _settings = settings;
        _changed = changed;
        _time = time;
        settings.Keys ??= KeyBindings.Defaults();
        settings.MouseButtons ??= KeyBindings.DefaultMouseButtons();
        settings.PadButtons ??= KeyBindings.DefaultPadButtons();
        Keys = new KeyBindings(settings.Keys, settings.MouseButtons, settings.PadButtons) { ChosenFamily = FamilyOf(settings.PadGlyphs), Controls = this };
        KeysPage = new KeyBindingsPage(Keys, () => _changed(_settings));
        foreach (OptionSection section in Enum.GetValues<OptionSection>())
        {
            if (Rows.Any(r => r.Section == section))
            {
                _sections.Add(section);
            }
        }

        ShowSection(_sections[0]);
    }

    /// <summary>Every row, as <see cref="DesktopOptionRows.Table"/> lists them; rows are addressed by their place here.</summary>
    public static IReadOnlyList<OptionRow> Rows => DesktopOptionRows.Table;

    /// <summary>The keys of the player's actions, as the input and the help use them.</summary>
    public KeyBindings Keys { get; }

    public KeyBindingsPage KeysPage { get; }

    public int Version => Keys.Version;

    public string? Label(string name) => Keys.Label(name);

    public string? MouseLabel(string name) => Keys.MouseLabel(name);

    public string? PadLabel(string name) => Keys.PadLabel(name);

    public float FieldOfView => _settings.FieldOfView;

    public float ShakeScale => _settings.CameraShake;

    public bool KickOnFire => _settings.KickOnFire;

    public bool ReduceFlashing => _settings.ReduceFlashing;

    public bool AimToggles => _settings.AimToggles;

    public bool MapHeld => _settings.MapHeld;

    public bool AimAssist => _settings.AimAssist;

    public AssistSettings Assists => _settings.Assists;

    public CuePalette Palette => _settings.Palette;

    public bool Captions => _settings.Captions;

    public bool HighContrast => _settings.HighContrastHud;

    /// <summary>Whether the panel shows its page of keys.</summary>
    public bool KeysOpen { get; private set; }

    public bool IsOpen { get; private set; }

    /// <summary>The sections shown as tabs: those with rows.</summary>
    public IReadOnlyList<OptionSection> Sections => _sections;

    public OptionSection Section { get; private set; }

    /// <summary>The rows of the chosen section, as places in <see cref="Rows"/>.</summary>
    public IReadOnlyList<int> SectionRows => _sectionRows;

    /// <summary><see cref="TabsFocus"/>, a row of the section (0 and up), or the close button (<see cref="CloseFocus"/>).</summary>
    public int Focus
    {
        get => _focus;
        private set
        {
            _focus = value;
            ShowFocus();
        }
    }

    public int CloseFocus => _sectionRows.Count;

    /// <summary>The section's row shown first: a section with more rows than <see cref="VisibleRows"/> scrolls so the focus is always shown.</summary>
    public int FirstRow { get; private set; }

    /// <summary>How many of the section's rows are shown.</summary>
    public int ShownRows => Math.Min(VisibleRows, _sectionRows.Count - FirstRow);

    /// <summary>What the panel says while rows lie above those shown, or below.</summary>
    public string MoreAboveText => "↑ " + FirstRow.ToString(System.Globalization.CultureInfo.InvariantCulture) + " more";

    public string MoreBelowText => "↓ " + (_sectionRows.Count - FirstRow - ShownRows).ToString(System.Globalization.CultureInfo.InvariantCulture) + " more";

    /// <summary>The row in focus, as its place in <see cref="Rows"/>, or null on the tabs or the close button.</summary>
    public int? FocusedRow => Focus >= 0 && Focus < _sectionRows.Count ? _sectionRows[Focus] : null;

    public DesktopSettings Settings => _settings;

    /// <summary>The renderer's name, which an Auto quality preset is settled by.</summary>
    /// <summary>Whether any level has been completed (a best run kept); the front end sets it from the records.</summary>
    public Func<bool> AnyCompletion { get; set; } = () => false;

    /// <summary>The "Ghost" option as it stands: the player's choice, else on once a level has been completed.</summary>
    public bool GhostOn => _settings.Ghost ?? AnyCompletion();

    public string RendererName
    {
        get => _rendererName;
        set
        {
            _rendererName = value;
            _version++;
        }
    }

    /// <summary>The window's size in pixels as last seen (see <see cref="SeeWindow"/>): an Auto UI scale is chosen from it.</summary>
    public int WindowWidth { get; private set; } = (int)Platform.UI.UiSystem.ReferenceWidth;

    public int WindowHeight { get; private set; } = (int)Platform.UI.UiSystem.ReferenceHeight;

    /// <summary>The UI scale in use: the chosen one, or the one an Auto setting takes in the window.</summary>
    public float UiScale => UiScaleChoice.Resolve(_settings.UiScale, WindowWidth, WindowHeight);

    /// <summary>Tells the panel the window's size; a new size remakes the texts that depend on it.</summary>
    public void SeeWindow(int width, int height)
    {
        if (width != WindowWidth || height != WindowHeight)
        {
            WindowWidth = width;
            WindowHeight = height;
            _version++;
        }
    }

    /// <summary>
    /// How much larger than at 100 % the panel and its page of keys are drawn: the UI scale, as far
    /// as the page fits in the reference space with a small margin round it.
    /// </summary>
    public float Zoom => PanelZoom(UiScale, KeysOpen ? KeyBindingsPage.Box : Box);

    /// <summary>A point of the reference space (the pointer) in the panel's own layout, which is <see cref="Zoom"/>ed about the centre.</summary>
    public Vector2 Inside(Vector2 reference) => Centre + (reference - Centre) / Zoom;

    /// <summary>The zoom a page of this box is drawn at for a UI scale: never more than fits the reference space less a margin.</summary>
    public static float PanelZoom(float uiScale, Platform.UI.UiBox box)
    {
        const float margin = 8f;
        float fits = MathF.Min((Platform.UI.UiSystem.ReferenceWidth - 2 * margin) / box.Width, (Platform.UI.UiSystem.ReferenceHeight - 2 * margin) / box.Height);
        return MathF.Min(uiScale, fits);
    }

    private static Vector2 Centre => new(Platform.UI.UiSystem.ReferenceWidth / 2f, Platform.UI.UiSystem.ReferenceHeight / 2f);

    /// <summary>What the quality preset draws with now.</summary>
    public QualityProfile Quality => QualityProfiles.Resolve(_settings.Quality, RendererName);

    /// <summary>The help line for what has the focus.</summary>
    public string HelpText => FocusedRow is int row ? Help(row)
        : Focus == TabsFocus ? "Left and right choose a section; Tab, or LB and RB on a gamepad, from anywhere."
        : "Closes the options (Esc or B).";

    /// <summary>The place in <see cref="Rows"/> of the row with this name.</summary>
    public static int RowOf(string name)
    {
        for (int i = 0; i < Rows.Count; i++)
        {
            if (Rows[i].Name == name)
            {
                return i;
            }
        }

        throw new ArgumentException($"No options row is called {name}.", nameof(name));
    }

    /// <summary>Opens the panel where the player left it.</summary>
    public void Open()
    {
        if (!IsOpen && _time != null)
        {
            _timeScaleBefore = _time.TimeScale;
            _time.TimeScale = 0f;
        }

        IsOpen = true;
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
        Saved();
    }

    /// <summary>Up and down: through the tabs, the section's rows and the close button, round and round.</summary>
    public void MoveFocus(int step)
    {
        int count = _sectionRows.Count + 2;
        Focus = ((Focus + 1 + step) % count + count) % count - 1;
    }

    /// <summary>Scrolls the section's rows by a row up (-1) or down (+1), as far as there are rows.</summary>
    public void Scroll(int step) => FirstRow = Math.Clamp(FirstRow + step, 0, Math.Max(0, _sectionRows.Count - VisibleRows));

    // The row in focus is among those shown.
    private void ShowFocus()
    {
        if (Focus >= 0 && Focus < _sectionRows.Count)
        {
            FirstRow = Math.Clamp(FirstRow, Focus - VisibleRows + 1, Focus);
        }

        Scroll(0);
    }

    /// <summary>Tab, LB and RB: the next or the previous section, keeping the focus on the tabs or on the section's first row.</summary>
    public void NextSection(int step)
    {
        int i = _sections.IndexOf(Section);
        ShowSection(_sections[((i + step) % _sections.Count + _sections.Count) % _sections.Count]);
        Focus = Focus == TabsFocus || _sectionRows.Count == 0 ? TabsFocus : 0;
    }

    /// <summary>Left and right: on the tabs another section, on a row a step of it; a page row opens only forward, and the close button takes no step.</summary>
    public void Step(int direction)
    {
        if (Focus == TabsFocus)
        {
            NextSection(direction);
        }
        else if (FocusedRow is int row && (Rows[row].Kind != OptionChange.Page || direction > 0))
        {
            Adjust(row, direction);
        }
    }

    /// <summary>Enter or A: into the section from the tabs, a row's step forward (a page opens), or closing.</summary>
    public void Confirm()
    {
        if (Focus == TabsFocus)
        {
            Focus = _sectionRows.Count > 0 ? 0 : CloseFocus;
        }
        else if (FocusedRow is int row)
        {
            Adjust(row, +1);
        }
        else
        {
            Close();
        }
    }

    /// <summary>Changes a row by one step in a direction (-1 or +1) and saves; a page row opens its page.</summary>
    public void Adjust(int row, int direction)
    {
        OptionRow option = Rows[row];
        option.Change(this, direction);
        if (option.Kind != OptionChange.Page)
        {
            Saved();
        }
    }

    /// <summary>The value shown on a row.</summary>
    public string ValueText(int row) => Cached(_values, row, Rows[row].Value);

    /// <summary>The help line of a row.</summary>
    public string Help(int row) => Cached(_helps, row, Rows[row].Help);

    /// <summary>Names the pad buttons as one family does, or (Auto) as the connected pad's family does.</summary>
    public void ChoosePadGlyphs(PadGlyphs glyphs)
    {
        _settings.PadGlyphs = glyphs;
        Keys.ChosenFamily = FamilyOf(glyphs);
    }

    private static PadFamily? FamilyOf(PadGlyphs glyphs) => glyphs switch
    {
        PadGlyphs.Xbox => PadFamily.Xbox,
        PadGlyphs.PlayStation => PadFamily.PlayStation,
        PadGlyphs.Nintendo => PadFamily.Nintendo,
        _ => null,
    };

    /// <summary>Opens the page of keys (the Keys section's row).</summary>
    public void OpenKeysPage()
    {
        KeysOpen = true;
        KeysPage.Show();
    }

    /// <summary>Back from the page of keys to the panel, when the page asked for it, with the focus on the row that opened it.</summary>
    public void LeaveKeysIfAsked()
    {
        if (KeysOpen && KeysPage.BackRequested)
        {
            KeysOpen = false;
            KeysPage.BackRequested = false;
            ShowSection(OptionSection.Keys);
            Focus = Math.Max(0, _sectionRows.FindIndex(r => Rows[r].Kind == OptionChange.Page));
        }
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

        switch (HitTest(point))
        {
            case (OptionsHit.Tab, int tab):
                ShowSection(_sections[tab]);
                Focus = TabsFocus;
                break;
            case (OptionsHit.Minus, int i):
                Focus = i;
                Adjust(_sectionRows[i], -1);
                break;
            case (OptionsHit.Plus, int i):
                Focus = i;
                Adjust(_sectionRows[i], +1);
                break;
            case (OptionsHit.Row, int i):
                Focus = i;
                break;
            case (OptionsHit.Close, _):
                Close();
                break;
            case (OptionsHit.ScrollUp, _):
                Scroll(-1);
                break;
            case (OptionsHit.ScrollDown, _):
                Scroll(+1);
                break;
        }

        return true;
    }

    /// <summary>The pointer moved over the panel: what is under it takes the focus, so the pointer and the keys light one thing.</summary>
    public void Hover(Vector2 point)
    {
        if (KeysOpen)
        {
            KeysPage.Hover(point);
            return;
        }

        switch (HitTest(point))
        {
            case (OptionsHit.Tab, _):
                Focus = TabsFocus;
                break;
            case (OptionsHit.Minus or OptionsHit.Plus or OptionsHit.Row, int i):
                Focus = i;
                break;
            case (OptionsHit.Close, _):
                Focus = CloseFocus;
                break;
        }
    }

    private void ShowSection(OptionSection section)
    {
        Section = section;
        _sectionRows.Clear();
        for (int i = 0; i < Rows.Count; i++)
        {
            if (Rows[i].Section == section)
            {
                _sectionRows.Add(i);
            }
        }

        FirstRow = 0;
        Focus = Math.Min(Focus, CloseFocus);
    }

    private void Saved()
    {
        _version++;
        _changed(_settings);
    }

    // Texts are made again only after a change (of a setting, or of the keys and the pad in use),
    // so an open panel allocates nothing frame to frame.
    private string Cached((long Version, string Text)?[] cache, int row, Func<DesktopOptionsPanel, string> make)
    {
        long now = ((long)_version << 32) | (uint)Keys.Version;
        if (cache[row] is not (long v, string text) || v != now)
        {
            text = make(this);
            cache[row] = (now, text);
        }

        return text;
    }
}
