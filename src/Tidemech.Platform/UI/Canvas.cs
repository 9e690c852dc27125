namespace Tidemech.Platform.UI;

/// <summary>The root of a UI tree: fills the reference space. Canvases with a higher sort order draw (and take clicks) on top.</summary>
public sealed class Canvas : UiElement
{
    public Canvas()
    {
        Anchor = UiAnchor.Stretch;
    }

    public int SortOrder { get; set; }
}
