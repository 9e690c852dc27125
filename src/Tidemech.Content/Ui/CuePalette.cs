namespace Tidemech.Content.Ui;

/// <summary>Which colours the HUD's cues are drawn in: the game's own, or a set chosen to stay apart for one kind of colour blindness.</summary>
public enum CuePalette
{
    Default,
    Protanopia,
    Deuteranopia,
    Tritanopia,
}
