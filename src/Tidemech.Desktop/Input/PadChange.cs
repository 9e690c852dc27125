namespace Tidemech.Desktop.Input;

/// <summary>A pad that came (<see cref="Connected"/>) or went, its slot and name, and whether it was the pad in use when it went.</summary>
internal readonly record struct PadChange(int Slot, string Name, bool Connected, bool WasActive);
