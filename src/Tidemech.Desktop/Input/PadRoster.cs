namespace Tidemech.Desktop.Input;

/// <summary>
/// The pads in the window library's slots: which are connected, what each is called, and which one
/// is in use. The pad in use is the last one played with; until one is, the first to connect. When
/// the pad in use goes, the next connected one (by slot) takes its place for the button names, but
/// only a press makes it the player's again (see <see cref="PadChange.WasActive"/>).
/// </summary>
internal sealed class PadRoster
{
    private readonly string?[] _names;

    public PadRoster(int slots) => _names = new string?[slots];

    /// <summary>The slot of the pad in use, or -1 when none is connected.</summary>
    public int Active { get; private set; } = -1;

    public int Slots => _names.Length;

    public bool Connected(int slot) => _names[slot] != null;

    /// <summary>The connected pad's name, or null for an empty slot.</summary>
    public string? Name(int slot) => _names[slot];

    /// <summary>Brings the slots up to date with the devices, adding each pad that came or went to <paramref name="changes"/>.</summary>
    public void Update(IInputDevices devices, List<PadChange> changes)
    {
        for (int slot = 0; slot < _names.Length; slot++)
        {
            bool connected = devices.PadConnected(slot);
            if (connected && _names[slot] == null)
            {
                string name = devices.PadName(slot);
                _names[slot] = name.Length > 0 ? name : "Gamepad " + (slot + 1);
                changes.Add(new PadChange(slot, _names[slot]!, true, false));
                if (Active < 0)
                {
                    Active = slot;
                }
            }
            else if (!connected && _names[slot] is string gone)
            {
                _names[slot] = null;
                bool wasActive = slot == Active;
                changes.Add(new PadChange(slot, gone, false, wasActive));
                if (wasActive)
                {
                    Active = Array.FindIndex(_names, n => n != null);
                }
            }
        }
    }

    /// <summary>The player used the pad in this slot: it is the one in use from now on.</summary>
    public void Use(int slot)
    {
        if (slot >= 0 && slot < _names.Length && _names[slot] != null)
        {
            Active = slot;
        }
    }
}
