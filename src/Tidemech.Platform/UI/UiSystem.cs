using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;

namespace Tidemech.Platform.UI;

/// <summary>
/// Hit testing and pointer dispatch. The topmost active, visible, interactable button under a
/// point takes the press: higher canvas sort order first, then the element created later (drawn
/// later) first. A click is delivered when the pointer is released over the same button it went
/// down on. A visible panel marked as blocking, drawn above a button, shields it. Tests press buttons with <see cref="Click(Vector2)"/> or <see cref="PressButton"/>,
/// which take the same path. A named key pressed in the frame presses the topmost reachable button
/// whose <see cref="Button.Shortcut"/> it is (one button per key and frame): a dialog's "escape"
/// button shields the screen's own under the dialog, so the back key closes the topmost dialog first.
/// A key a shortcut took is consumed (see <see cref="InputState.Consume"/>): the behaviours do not see
/// it held until it is released, so a screen that opens a dialog while the key is held does not
/// open it again behind the press that closed it.
/// </summary>
public sealed class UiSystem
{
    public const float ReferenceWidth = 1280f;
    public const float ReferenceHeight = 720f;

    /// <summary>The smallest UI scale a player can choose (75 %).</summary>
    public const float MinScale = 0.75f;

    /// <summary>The largest UI scale a player can choose (200 %).</summary>
    public const float MaxScale = 2f;

    private readonly Host _host;
    private readonly List<Button> _buttons = new();
    private readonly List<Panel> _panels = new();
    private readonly List<Button> _shortcuts = new();
    private Button? _armed;
    private SceneObject? _keyScope;

    private float _scale = 1f;

    internal UiSystem(Host host) => _host = host;

    /// <summary>
    /// The player's UI scale, <see cref="MinScale"/> to <see cref="MaxScale"/> (1 unless the front
    /// end sets it; out-of-range values are brought into range, a value that is not a number gives 1).
    /// Every element is laid out at it (see <see cref="UiElement.Zoom"/>), so boxes, hit tests and
    /// shortcuts follow a change at once.
    /// </summary>
    public float Scale
    {
        get => _scale;
        set => _scale = float.IsFinite(value) ? Math.Clamp(value, MinScale, MaxScale) : 1f;
    }

    /// <summary>Whether the pointer is over any visible UI element that takes input (a button or a panel marked as blocking).</summary>
    public bool PointerOverButton { get; private set; }

    /// <summary>
    /// Whether a dialog is showing: a visible blocking panel that covers the whole screen (the dim
    /// layer under a dialog box, a loading panel). What is drawn before it is behind the dialog.
    /// </summary>
    public bool DialogShowing
    {
        get
        {
            _panels.Clear();
            _host.Scene.FindObjectsOfType(_panels);
            foreach (Panel p in _panels)
            {
                if (IsDialogBack(p))
                {
                    return true;
                }
            }

            return false;
        }
    }

    /// <summary>Whether a panel is a dialog's full-screen back: blocking, stretched over its canvas, visible.</summary>
    public static bool IsDialogBack(Panel panel) => panel.BlocksPointer && panel.Anchor == UiAnchor.Stretch && panel.Visible;

    /// <summary>The topmost button that would take a press at this point, or null.</summary>
    public Button? HitTest(Vector2 point)
    {
        Button? best = null;
        int bestSort = int.MinValue;
        long bestOrder = long.MinValue;
        _buttons.Clear();
        _host.Scene.FindObjectsOfType(_buttons);
        if (_shortcuts.Capacity < _buttons.Capacity)
        {
            // Both hold the buttons showing; grown together, the first key press on a screen allocates nothing.
            _shortcuts.Capacity = _buttons.Capacity;
        }

        foreach (Button b in _buttons)
        {
            if (!b.CanPress || !b.Box.Contains(point))
            {
                continue;
            }

            int sort = SortOrderOf(b);
            long order = b.Object.CreationOrder;
            if (sort > bestSort || (sort == bestSort && order > bestOrder))
            {
                best = b;
                bestSort = sort;
                bestOrder = order;
            }
        }

        if (best != null)
        {
            _panels.Clear();
            _host.Scene.FindObjectsOfType(_panels);
            foreach (Panel p in _panels)
            {
                if (!p.BlocksPointer || !p.Visible || !p.Box.Contains(point) || IsAncestorOf(p.Object, best.Object))
                {
                    continue;
                }

                int sort = SortOrderOf(p);
                if (sort > bestSort || (sort == bestSort && p.Object.CreationOrder > bestOrder))
                {
                    return null;
                }
            }
        }

        return best;
    }

    /// <summary>A full click (down and up) at a point: presses the topmost button there, if any.</summary>
    public Button? Click(Vector2 point)
    {
        Button? b = HitTest(point);
        b?.Press();
        return b;
    }

    /// <summary>Clicks at the centre of a button, through hit testing, as a player would.</summary>
    public bool PressButton(Button button)
    {
        Button? hit = HitTest(button.Box.Center);
        if (hit != button)
        {
            return false;
        }

        button.Press();
        return true;
    }

    /// <summary>Delivers the frame's pointer edges to buttons.</summary>
    internal void DispatchPointer()
    {
        var input = _host.Input;
        if (input.Blocked)
        {
            _armed = null;
            PointerOverButton = false;
            return;
        }

        Button? under = HitTest(input.PointerPosition);
        PointerOverButton = under != null;
        if (input.PointerPressed)
        {
            _armed = under;
        }

        if (input.PointerReleased)
        {
            if (_armed != null && _armed == under)
            {
                _armed.Press();
            }

            _armed = null;
        }

        DispatchShortcuts(input);
    }

    private void DispatchShortcuts(InputState input)
    {
        if (input.PressedKeys.Count == 0)
        {
            return;
        }

        _shortcuts.Clear();
        _host.Scene.FindObjectsOfType(_shortcuts);
        foreach (string key in input.PressedKeySet)
        {
            // A press something else already took (an overlay, the menu focus) presses nothing more.
            Button? best = input.WasKeyPressed(key) ? BestShortcut(key) : null;
            if (best != null)
            {
                best.Press();
                input.Consume(key);
            }
        }
    }

    /// <summary>The button a press of the named key would press now through its shortcut, or null.</summary>
    public Button? ShortcutFor(string key)
    {
        _shortcuts.Clear();
        _host.Scene.FindObjectsOfType(_shortcuts);
        return BestShortcut(key);
    }

    private Button? BestShortcut(string key)
    {
        Button? best = null;
        int bestSort = int.MinValue;
        foreach (Button b in _shortcuts)
        {
            if (b.Shortcut != key || HitTest(b.Box.Center) != b)
            {
                continue;
            }

            int sort = SortOrderOf(b);
            if (best == null || sort > bestSort || (sort == bestSort && b.Object.CreationOrder > best.Object.CreationOrder))
            {
                best = b;
                bestSort = sort;
            }
        }

        return best;
    }

    /// <summary>
    /// While set, the menu focus and the game's key actions that press on-screen buttons (fire,
    /// transform) reach only the buttons under this object. A screen's modal layers set it to the
    /// layer on top, so Enter on a tutorial's GOT IT never presses a focused button of the HUD
    /// around it, nor does the fire key fire through it. A scope whose object was destroyed (its
    /// scene gone) is none. Shortcuts (Enter on GOT IT, Escape on the pause button) and pointer
    /// clicks are not scoped: they go to whatever a click there would press.
    /// </summary>
    public SceneObject? KeyScope
    {
        get => _keyScope is { IsDestroyed: false } ? _keyScope : null;
        set => _keyScope = value;
    }

    /// <summary>Whether the keyboard and pad may press a button now: there is no <see cref="KeyScope"/>, or the button lies under it.</summary>
    public bool InKeyScope(Button button)
    {
        SceneObject? scope = KeyScope;
        if (scope == null)
        {
            return true;
        }

        for (SceneObject? o = button.Object; o != null; o = o.Parent)
        {
            if (o == scope)
            {
                return true;
            }
        }

        return false;
    }

    private static bool IsAncestorOf(SceneObject ancestor, SceneObject obj)
    {
        for (SceneObject? o = obj.Parent; o != null; o = o.Parent)
        {
            if (o == ancestor)
            {
                return true;
            }
        }

        return false;
    }

    private static int SortOrderOf(UiElement e)
    {
        for (SceneObject? o = e.Object; o != null; o = o.Parent)
        {
            Canvas? c = o.GetBehaviour<Canvas>();
            if (c != null)
            {
                return c.SortOrder;
            }
        }

        return 0;
    }
}
