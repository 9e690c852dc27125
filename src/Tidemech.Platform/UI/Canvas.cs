namespace Tidemech.Platform.UI;

/// <summary>The root of a UI tree: fills the reference space. Canvases with a higher sort order draw (and take clicks) on top.</summary>
public sealed class Canvas : UiElement
{
    public Canvas()
    {
        Anchor = UiAnchor.Stretch;
    }

    public int SortOrder { get; set; }

    /// <summary>
    /// The largest zoom the canvas is laid out at, whatever the UI scale: a screen crowded along its
    /// edges (a HUD) that cannot hold its parts side by side beyond it.
    /// </summary>
    public float MostZoom { get; set; } = UiSystem.MaxScale;
}
