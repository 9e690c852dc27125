using Raylib_cs;
using Tidemech.Content.Ui;
using Tidemech.Game.State;
using Tidemech.Platform.Input;

namespace Tidemech.Desktop.Input;

/// <summary>
/// The keys, mouse buttons and gamepad buttons of the player's actions (<see cref="Table"/>), kept in
/// the desktop settings. An input already bound to another action, or one the menus and the window
/// keep for themselves (Escape, Enter, Tab, the arrows, Backspace, F10 and Alt on the keyboard; the
/// D-pad, B, Back and the guide button on a pad), is refused with a message saying why; a reset puts
/// back the defaults. Each action reaches the game as the named key the game reads (<see cref="KeyNames"/>).
/// Tab stays the menus' (it steps the focus), so swapping the shoulder defaults to C and the middle button.
/// Keys are bound by their place on the keyboard and named as the player's <see cref="Layout"/> names
/// them; pad buttons are bound by their place on the pad and named as the pad's <see cref="Family"/> does.
/// </summary>
public sealed class KeyBindings : IKeyLabels
{
    private static readonly KeyboardKey[] KeptKeys =
    {
        KeyboardKey.Escape, KeyboardKey.Enter, KeyboardKey.KpEnter, KeyboardKey.Tab, KeyboardKey.Up, KeyboardKey.Down,
        KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Backspace, KeyboardKey.F10, KeyboardKey.LeftAlt, KeyboardKey.RightAlt,
    };

    private static readonly GamepadButton[] KeptPadButtons =
    {
        GamepadButton.LeftFaceUp, GamepadButton.LeftFaceRight, GamepadButton.LeftFaceDown, GamepadButton.LeftFaceLeft,
        GamepadButton.RightFaceRight, GamepadButton.MiddleLeft, GamepadButton.Middle,
    };

    private readonly BindingMap<KeyboardKey> _keys;
    private readonly BindingMap<BoundMouseButton> _mouse;
    private readonly BindingMap<GamepadButton> _pad;
    private KeyboardLayout _layout = KeyboardLayout.Unknown;
    private PadFamily _detected;
    private PadFamily? _chosen;

    /// <param name="keys">The stored keys, repaired in place.</param>
    /// <param name="mouse">The stored mouse buttons, repaired in place; none gives the defaults.</param>
    /// <param name="pad">The stored gamepad buttons, repaired in place; none gives the defaults.</param>
    public KeyBindings(Dictionary<KeyAction, KeyboardKey> keys, Dictionary<KeyAction, BoundMouseButton>? mouse = null, Dictionary<KeyAction, GamepadButton>? pad = null)
    {
        _keys = new BindingMap<KeyboardKey>(keys, KeyboardKey.Null, KeptKeys, a => a.Key, KeyName, TitleOf, "key");
        _mouse = new BindingMap<BoundMouseButton>(mouse ?? DefaultMouseButtons(), BoundMouseButton.None, Array.Empty<BoundMouseButton>(), a => a.Mouse, MouseLabel, TitleOf, "button");
        _pad = new BindingMap<GamepadButton>(pad ?? DefaultPadButtons(), GamepadButton.Unknown, KeptPadButtons, a => a.Pad, PadName, TitleOf, "button");
    }

    /// <summary>What the player's keyboard layout calls the keys; until told, the US names.</summary>
    public KeyboardLayout Layout
    {
        get => _layout;
        set => Set(ref _layout, value);
    }

    /// <summary>The family of the pad in use (the Xbox style until a pad says otherwise).</summary>
    public PadFamily DetectedFamily
    {
        get => _detected;
        set => Set(ref _detected, value);
    }

    /// <summary>The family chosen by hand in the options, or null to follow the pad in use.</summary>
    public PadFamily? ChosenFamily
    {
        get => _chosen;
        set => Set(ref _chosen, value);
    }

    /// <summary>The family whose names the pad buttons are shown with.</summary>
    public PadFamily Family => _chosen ?? _detected;

    /// <summary>Every action, in the order the keys page and the controls help list them.</summary>
    public static IReadOnlyList<BindableAction> Table { get; } = new BindableAction[]
    {
        new(KeyAction.Forward, "Walk forward", KeyNames.WalkForward, KeyboardKey.W, BoundMouseButton.None, GamepadButton.Unknown),
        new(KeyAction.Back, "Walk back", KeyNames.WalkBack, KeyboardKey.S, BoundMouseButton.None, GamepadButton.Unknown),
        new(KeyAction.Left, "Walk left", KeyNames.WalkLeft, KeyboardKey.A, BoundMouseButton.None, GamepadButton.Unknown),
        new(KeyAction.Right, "Walk right", KeyNames.WalkRight, KeyboardKey.D, BoundMouseButton.None, GamepadButton.Unknown),
        new(KeyAction.LookLeft, "Look left", KeyNames.LookLeft, KeyboardKey.J, BoundMouseButton.None, GamepadButton.Unknown),
        new(KeyAction.LookRight, "Look right", KeyNames.LookRight, KeyboardKey.L, BoundMouseButton.None, GamepadButton.Unknown),
        new(KeyAction.LookUp, "Look up", KeyNames.LookUp, KeyboardKey.I, BoundMouseButton.None, GamepadButton.Unknown),
        new(KeyAction.LookDown, "Look down", KeyNames.LookDown, KeyboardKey.K, BoundMouseButton.None, GamepadButton.Unknown),
        new(KeyAction.Fire, "Fire", KeyNames.Fire, KeyboardKey.Space, BoundMouseButton.Left, GamepadButton.RightTrigger2),
        new(KeyAction.Aim, "Aim closer", KeyNames.Aim, KeyboardKey.LeftShift, BoundMouseButton.Right, GamepadButton.LeftTrigger2),
        new(KeyAction.FireAtAimPoint, "Fire at aim point", KeyNames.FireAtAimPoint, KeyboardKey.T, BoundMouseButton.None, GamepadButton.RightTrigger1),
        new(KeyAction.Transform, "Robot / dolphin", KeyNames.Transform, KeyboardKey.Q, BoundMouseButton.None, GamepadButton.RightFaceUp),
        new(KeyAction.ShoulderSwap, "Swap shoulder", KeyNames.ShoulderSwap, KeyboardKey.C, BoundMouseButton.Middle, GamepadButton.RightThumb),
        new(KeyAction.Map, "Map", KeyNames.Map, KeyboardKey.M, BoundMouseButton.None, GamepadButton.LeftTrigger1),
        new(KeyAction.Pause, "Pause", KeyNames.Pause, KeyboardKey.P, BoundMouseButton.None, GamepadButton.MiddleRight),
        new(KeyAction.Screenshot, "Screenshot", KeyNames.Screenshot, KeyboardKey.F12, BoundMouseButton.None, GamepadButton.Unknown),
        new(KeyAction.Fullscreen, "Fullscreen", KeyNames.Fullscreen, KeyboardKey.F11, BoundMouseButton.None, GamepadButton.Unknown),
    };

    public static IReadOnlyList<KeyAction> Actions { get; } = Table.Select(a => a.Action).ToArray();

    public int Version { get; private set; }

    /// <summary>The default keys.</summary>
    public static Dictionary<KeyAction, KeyboardKey> Defaults() => Table.ToDictionary(a => a.Action, a => a.Key);

    public static Dictionary<KeyAction, BoundMouseButton> DefaultMouseButtons() => Table.ToDictionary(a => a.Action, a => a.Mouse);

    public static Dictionary<KeyAction, GamepadButton> DefaultPadButtons() => Table.ToDictionary(a => a.Action, a => a.Pad);

    public static BindableAction Of(KeyAction action) => Table.First(a => a.Action == action);

    /// <summary>The named key an action reaches the game as.</summary>
    public static string NameOf(KeyAction action) => Of(action).Name;

    /// <summary>The choices of holding or pressing that the titles follow; none names the defaults.</summary>
    public IControlOptions? Controls { get; set; }

    /// <summary>An action's title as the player sees it, with how its input works now ("Aim closer (toggle)").</summary>
    public string TitleOf(KeyAction action)
    {
        BindableAction a = Of(action);
        return ControlsHelp.ActionTitle(a.Name, a.Title, Controls);
    }

    /// <summary>How a key reads on screen on the player's layout: "Z" for the key at W's place on a French keyboard.</summary>
    public string KeyName(KeyboardKey key) => _layout.Name(key) ?? KeyLabel(key);

    /// <summary>How a pad button reads on screen on the pad family in use: "A", "Cross", "RT", "R2".</summary>
    public string PadName(GamepadButton button) => PadButtonNames.Label(button, Family);

    /// <summary>How a key reads on screen on a US keyboard: "W", "Space", "Left Shift".</summary>
    public static string KeyLabel(KeyboardKey key)
    {
        string name = key.ToString();
        if (name.StartsWith("Kp", StringComparison.Ordinal))
        {
            return "Keypad " + name[2..];
        }

        if (name.StartsWith("Left", StringComparison.Ordinal) && name.Length > 4)
        {
            return "Left " + name[4..];
        }

        if (name.StartsWith("Right", StringComparison.Ordinal) && name.Length > 5)
        {
            return "Right " + name[5..];
        }

        return name switch
        {
            "Zero" => "0",
            "One" => "1",
            "Two" => "2",
            "Three" => "3",
            "Four" => "4",
            "Five" => "5",
            "Six" => "6",
            "Seven" => "7",
            "Eight" => "8",
            "Nine" => "9",
            _ => name,
        };
    }

    /// <summary>How a mouse button reads on screen: "Right mouse".</summary>
    public static string MouseLabel(BoundMouseButton button) => button + " mouse";

    public KeyboardKey this[KeyAction action] => _keys[action];

    public BoundMouseButton Mouse(KeyAction action) => _mouse[action];

    public GamepadButton Pad(KeyAction action) => _pad[action];

    /// <summary>Binds a key to an action; false (and why, in <paramref name="message"/>) when the key is taken or kept.</summary>
    public bool TryBind(KeyAction action, KeyboardKey key, out string message) => Changed(_keys.TryBind(action, key, out message));

    /// <summary>Binds a mouse button to an action, refused like a key.</summary>
    public bool TryBindMouse(KeyAction action, BoundMouseButton button, out string message) => Changed(_mouse.TryBind(action, button, out message));

    /// <summary>Binds a gamepad button to an action, refused like a key.</summary>
    public bool TryBindPad(KeyAction action, GamepadButton button, out string message) => Changed(_pad.TryBind(action, button, out message));

    /// <summary>Leaves an action without a binding on one input.</summary>
    public void Clear(KeyAction action, BindingDevice device)
    {
        switch (device)
        {
            case BindingDevice.Keyboard:
                _keys.Clear(action);
                break;
            case BindingDevice.Mouse:
                _mouse.Clear(action);
                break;
            default:
                _pad.Clear(action);
                break;
        }

        Version++;
    }

    /// <summary>An action's binding on one input as the player reads it, "-" for none.</summary>
    public string BindingLabel(KeyAction action, BindingDevice device) => device switch
    {
        BindingDevice.Keyboard => _keys.Label(_keys[action]),
        BindingDevice.Mouse => _mouse.Label(_mouse[action]),
        _ => _pad.Label(_pad[action]),
    };

    public void Reset()
    {
        _keys.Reset();
        _mouse.Reset();
        _pad.Reset();
        Version++;
    }

    public string? Label(string name) => Find(name) is KeyAction a && !_keys.IsNone(_keys[a]) ? KeyName(_keys[a]) : null;

    public string? MouseLabel(string name) => Find(name) is KeyAction a && !_mouse.IsNone(_mouse[a]) ? MouseLabel(_mouse[a]) : null;

    /// <summary>The pad button of an action, or the menus' own confirm and back buttons, named as the pad family in use names them.</summary>
    public string? PadLabel(string name) => name switch
    {
        KeyNames.Confirm => PadName(GamepadButton.RightFaceDown),
        KeyNames.Back => PadName(GamepadButton.RightFaceRight),
        KeyNames.PadBackButton => PadName(GamepadButton.MiddleLeft),
        _ => Find(name) is KeyAction a && !_pad.IsNone(_pad[a]) ? PadName(_pad[a]) : null,
    };

    private static KeyAction? Find(string name)
    {
        for (int i = 0; i < Table.Count; i++)
        {
            if (Table[i].Name == name)
            {
                return Table[i].Action;
            }
        }

        return null;
    }

    private void Set<T>(ref T field, T value)
    {
        if (!EqualityComparer<T>.Default.Equals(field, value))
        {
            field = value;
            Version++;
        }
    }

    private bool Changed(bool bound)
    {
        if (bound)
        {
            Version++;
        }

        return bound;
    }
}
