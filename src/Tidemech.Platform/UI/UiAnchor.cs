namespace Tidemech.Platform.UI;

/// <summary>Where an element sits inside its parent's rectangle; Stretch fills it (less the offsets as margins).</summary>
public enum UiAnchor
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
    Stretch,
}
