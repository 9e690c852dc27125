using Raylib_cs;
using Tidemech.Game.State;
using Tidemech.Platform.Input;

namespace Tidemech.Desktop.Input;

/// <summary>
/// The keyboard keys of the rebindable actions, kept in the desktop settings. A key already bound to
/// another action, or one the menus and the window keep for themselves (Escape, Enter, Tab, the
/// arrows, F10 to F12, Alt), is refused with a message saying why; a reset puts back the defaults.
/// Each action reaches the game as the named key the game reads (<see cref="KeyNames"/>:
/// the walk keys, "transform" and fire at the aim point).
/// </summary>
public sealed class KeyBindings : IKeyLabels
{
    private static readonly KeyboardKey[] Reserved =
    {
        KeyboardKey.Escape, KeyboardKey.Enter, KeyboardKey.KpEnter, KeyboardKey.Tab, KeyboardKey.Up, KeyboardKey.Down,
        KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.F10, KeyboardKey.F11, KeyboardKey.F12, KeyboardKey.LeftAlt, KeyboardKey.RightAlt,
    };

    private readonly Dictionary<KeyAction, KeyboardKey> _keys;

    public KeyBindings(Dictionary<KeyAction, KeyboardKey> keys)
    {
        _keys = keys;
        Repair();
    }

    public static IReadOnlyList<KeyAction> Actions { get; } = Enum.GetValues<KeyAction>();

    public int Version { get; private set; }

    public static Dictionary<KeyAction, KeyboardKey> Defaults() => new()
    {
        [KeyAction.Forward] = KeyboardKey.W,
        [KeyAction.Back] = KeyboardKey.S,
        [KeyAction.Left] = KeyboardKey.A,
        [KeyAction.Right] = KeyboardKey.D,
        [KeyAction.Transform] = KeyboardKey.Q,
        [KeyAction.FireAtAimPoint] = KeyboardKey.T,
    };

    /// <summary>The named key an action reaches the game as.</summary>
    public static string NameOf(KeyAction action) => action switch
    {
        KeyAction.Forward => KeyNames.WalkForward,
        KeyAction.Back => KeyNames.WalkBack,
        KeyAction.Left => KeyNames.WalkLeft,
        KeyAction.Right => KeyNames.WalkRight,
        KeyAction.Transform => KeyNames.Transform,
        _ => KeyNames.FireAtAimPoint,
    };

    public static string Title(KeyAction action) => action switch
    {
        KeyAction.Forward => "Forward",
        KeyAction.Back => "Back",
        KeyAction.Left => "Left",
        KeyAction.Right => "Right",
        KeyAction.Transform => "Robot / dolphin",
        _ => "Fire at aim point",
    };

    /// <summary>How a key reads on screen: "W", "Space", "Left Shift".</summary>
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

    public KeyboardKey this[KeyAction action] => _keys[action];

    /// <summary>Binds a key to an action; false (and why, in <paramref name="message"/>) when the key is taken or kept.</summary>
    public bool TryBind(KeyAction action, KeyboardKey key, out string message)
    {
        if (Array.IndexOf(Reserved, key) >= 0 || key == KeyboardKey.Null)
        {
            message = $"{KeyLabel(key)} is kept for the menus and the window.";
            return false;
        }

        foreach (var (other, bound) in _keys)
        {
            if (other != action && bound == key)
            {
                message = $"{KeyLabel(key)} is already {Title(other)}; choose another key.";
                return false;
            }
        }

        _keys[action] = key;
        Version++;
        message = $"{Title(action)}: {KeyLabel(key)}";
        return true;
    }

    public void Reset()
    {
        _keys.Clear();
        foreach (var (action, key) in Defaults())
        {
            _keys[action] = key;
        }

        Version++;
    }

    public string? Label(string name)
    {
        foreach (KeyAction action in Actions)
        {
            if (NameOf(action) == name)
            {
                return KeyLabel(_keys[action]);
            }
        }

        return null;
    }

    /// <summary>A hand-edited file may miss actions, name unknown keys or bind one key twice: missing ones get their default, and a clash or a kept key puts every default back.</summary>
    private void Repair()
    {
        foreach (var (action, key) in Defaults())
        {
            if (!_keys.ContainsKey(action))
            {
                _keys[action] = key;
            }
        }

        foreach (KeyAction extra in _keys.Keys.Where(a => !Enum.IsDefined(a)).ToList())
        {
            _keys.Remove(extra);
        }

        bool clash = _keys.Values.Distinct().Count() != _keys.Count
            || _keys.Values.Any(k => !Enum.IsDefined(k) || Array.IndexOf(Reserved, k) >= 0 || k == KeyboardKey.Null);
        if (clash)
        {
            Reset();
        }
    }
}
