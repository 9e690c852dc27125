using Raylib_cs;

namespace Tidemech.Desktop.Input;

/// <summary>
/// What the player's keyboard layout prints on the keys that type: a key code names a place on the
/// keyboard (where the key sits on a US keyboard), the layout says what that key types there
/// ("Z" at the place of W on a French keyboard). Keys the layout does not name (Space, Shift, the
/// F keys) and every key where the layout cannot be told (<see cref="Known"/> false) read as the
/// US names.
/// </summary>
public sealed class KeyboardLayout
{
    private readonly IReadOnlyDictionary<KeyboardKey, string> _names;

    public KeyboardLayout(IReadOnlyDictionary<KeyboardKey, string> names)
    {
        _names = names;
        Known = true;
    }

    private KeyboardLayout()
    {
        _names = new Dictionary<KeyboardKey, string>();
    }

    /// <summary>No layout could be told: every key reads as its US name.</summary>
    public static KeyboardLayout Unknown { get; } = new();

    /// <summary>Whether the system told the layout.</summary>
    public bool Known { get; }

    /// <summary>What the key at this place types on this layout, or null where the US name stands.</summary>
    public string? Name(KeyboardKey key) => _names.TryGetValue(key, out string? name) ? name : null;
}
