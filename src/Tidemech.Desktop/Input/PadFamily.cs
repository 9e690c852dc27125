namespace Tidemech.Desktop.Input;

/// <summary>How a pad's maker names its buttons: the same places, three sets of names (see <see cref="PadButtonNames"/>).</summary>
public enum PadFamily
{
    Xbox,
    PlayStation,
    Nintendo,
}
