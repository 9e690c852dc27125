using Tidemech.Platform.Rendering;

namespace Tidemech.Platform.UI;

/// <summary>A filled rectangle (a dialog's background, an overlay, a lock badge).</summary>
public sealed class Panel : UiElement
{
    public Rgba Color { get; set; } = new(0.08f, 0.1f, 0.14f, 0.85f);

    /// <summary>Rounded corners, as a fraction of the shorter side (0 to 1).</summary>
    public float Roundness { get; set; } = 0.15f;

    public Rgba Border { get; set; } = Rgba.Clear;

    /// <summary>A blocking panel takes the pointer: buttons it covers (drawn before it) cannot be pressed through it.</summary>
    public bool BlocksPointer { get; set; }
}
