using Tidemech.Platform.Rendering;

namespace Tidemech.Platform.UI;

/// <summary>A line (or lines) of text in its box. The font size is in reference pixels.</summary>
public sealed class Label : UiElement
{
    public string Text { get; set; } = "";

    public float FontSize { get; set; } = 28f;

    public Rgba Color { get; set; } = Rgba.White;

    public TextAlign Align { get; set; } = TextAlign.Center;

    public bool Shadow { get; set; } = true;
}
