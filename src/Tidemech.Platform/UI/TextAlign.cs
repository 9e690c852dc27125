namespace Tidemech.Platform.UI;

/// <summary>Horizontal alignment of a label's text in its box.</summary>
public enum TextAlign
{
    Left,
    Center,
    Right,
}
