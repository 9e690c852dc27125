namespace Tidemech.Desktop.Settings;

/// <summary>Which pad family's names the game shows for the buttons: the connected pad's (Auto), or one chosen by hand.</summary>
public enum PadGlyphs
{
    Auto,
    Xbox,
    PlayStation,
    Nintendo,
}
