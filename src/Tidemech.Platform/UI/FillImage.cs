using Tidemech.Platform.Rendering;

namespace Tidemech.Platform.UI;

/// <summary>A bar filled from the left by <see cref="FillAmount"/> (0 to 1; values outside are drawn clamped but kept as set).</summary>
public sealed class FillImage : UiElement
{
    public float FillAmount { get; set; } = 1f;

    public Rgba Color { get; set; } = new(0.3f, 0.85f, 0.4f);

    public Rgba Background { get; set; } = new(0f, 0f, 0f, 0.5f);
}
