using Tidemech.Platform.Rendering;

namespace Tidemech.Platform.UI;

/// <summary>
/// A regular polygon filling the circle inscribed in its box: three sides make a triangle, four a
/// diamond. Its first corner points at <see cref="Rotation"/> degrees clockwise from straight up,
/// so a triangle turned by a direction's angle points along it.
/// </summary>
public sealed class Polygon : UiElement
{
    public int Sides { get; set; } = 3;

    /// <summary>Degrees clockwise from up of the first corner.</summary>
    public float Rotation { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    public Rgba Border { get; set; } = Rgba.Clear;
}
