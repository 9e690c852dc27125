using Tidemech.Platform.Rendering;

namespace Tidemech.Platform.UI;

/// <summary>
/// A polygon with corners evenly round the ellipse inscribed in its box, the first one at the top:
/// three sides make a triangle, four a diamond; a box taller than wide makes a narrow arrow. Then
/// the shape is turned by <see cref="Rotation"/> degrees clockwise about the box's centre, so an
/// arrow turned by a direction's angle points along it.
/// </summary>
public sealed class Polygon : UiElement
{
    public int Sides { get; set; } = 3;

    /// <summary>Degrees clockwise from up that the first corner is turned to.</summary>
    public float Rotation { get; set; }

    public Rgba Color { get; set; } = Rgba.White;

    public Rgba Border { get; set; } = Rgba.Clear;
}
