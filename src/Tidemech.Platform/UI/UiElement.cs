using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Platform.UI;

/// <summary>
/// Base of every UI element. Its box is laid out in the 1280×720 reference space inside the box of
/// the nearest parent element (or the whole reference space): <see cref="Anchor"/> picks the point of
/// the parent it hangs from, <see cref="Offset"/> moves it (x right, y down) and <see cref="Size"/>
/// sizes it; with <see cref="UiAnchor.Stretch"/> it fills the parent less <see cref="Offset"/> as a margin.
/// An element is visible while its object is active in the hierarchy.
/// <para>
/// Sizes, offsets and font sizes are written for a UI scale of 100 %; every element is drawn at its
/// <see cref="Zoom"/>: the player's scale (<see cref="UiSystem.Scale"/>), lessened inside an element
/// that <see cref="ShrinkToFit"/>s. Offsets and sizes are multiplied by the zoom about the anchor
/// point, so an element hung from a corner grows out of that corner and one in the middle grows
/// about the middle; an element whose <see cref="OffsetIsScreenPoint"/> keeps its offset as given.
/// </para>
/// </summary>
public abstract class UiElement : Behaviour
{
    public UiAnchor Anchor { get; set; } = UiAnchor.Center;

    public Vector2 Offset { get; set; }

    public Vector2 Size { get; set; } = new(100, 40);

    /// <summary>
    /// When the element at its zoom would be wider or taller than its parent's box, it and
    /// everything in it are drawn smaller, by one factor, until it fits (a dialog box at a large UI
    /// scale). Its offset is kept within what the fit leaves.
    /// </summary>
    public bool ShrinkToFit { get; set; }

    /// <summary>
    /// The offset is a point on the screen found from the world (a mark over an object, a pointer at
    /// the edge), in reference pixels from the anchor: it is not multiplied by the zoom. The size is.
    /// </summary>
    public bool OffsetIsScreenPoint { get; set; }

    /// <summary>
    /// For a stretched element, room kept free along each edge of its parent besides the margin, in
    /// reference pixels at every scale: what the screen's edges hold that does not scale (the ad banners).
    /// </summary>
    public UiInsets Insets { get; set; }

    /// <summary>
    /// The box spans its parent's width less <see cref="Offset"/>.X (times the zoom) on either side,
    /// whatever the anchor and <see cref="Size"/>.X say: a title between a screen's corner buttons,
    /// which stays clear of them at any scale.
    /// </summary>
    public bool FillsWidth { get; set; }

    public bool Visible => IsActiveAndEnabled;

    /// <summary>The element's box in reference space.</summary>
    public UiBox Box => Layout().Box;

    /// <summary>How much larger than written the element is drawn: its parent's zoom (the UI scale at the root), less any fit.</summary>
    public float Zoom => Layout().Zoom;

    private (UiBox Box, float Zoom) Layout()
    {
        UiElement? parentElement = ParentElement();
        (UiBox parent, float zoom) = parentElement != null ? parentElement.Layout() : (UiBox.Reference, this is Canvas canvas ? MathF.Min(Host.Ui.Scale, canvas.MostZoom) : Host.Ui.Scale);
        if (Anchor == UiAnchor.Stretch)
        {
            Vector2 margin = Offset * zoom;
            UiInsets i = Insets;
            return (new UiBox(parent.X + margin.X + i.Left, parent.Y + margin.Y + i.Top, parent.Width - 2 * margin.X - i.Left - i.Right, parent.Height - 2 * margin.Y - i.Top - i.Bottom), zoom);
        }

        Vector2 size = Size * zoom;
        Vector2 offset = OffsetIsScreenPoint ? Offset : Offset * zoom;
        if (ShrinkToFit && (size.X > parent.Width || size.Y > parent.Height) && Size.X > 0f && Size.Y > 0f)
        {
            float fit = MathF.Min(parent.Width / size.X, parent.Height / size.Y);
            zoom *= fit;
            size *= fit;
            offset *= fit;
        }

        (float ax, float ay) = Anchor switch
        {
            UiAnchor.TopLeft => (0f, 0f),
            UiAnchor.Top => (0.5f, 0f),
            UiAnchor.TopRight => (1f, 0f),
            UiAnchor.Left => (0f, 0.5f),
            UiAnchor.Center => (0.5f, 0.5f),
            UiAnchor.Right => (1f, 0.5f),
            UiAnchor.BottomLeft => (0f, 1f),
            UiAnchor.Bottom => (0.5f, 1f),
            _ => (1f, 1f),
        };

        if (FillsWidth)
        {
            size.X = MathF.Max(0f, parent.Width - 2f * offset.X);
            offset.X = 0f;
            ax = 0.5f;
        }

        float x = parent.X + parent.Width * ax - size.X * ax + offset.X;
        float y = parent.Y + parent.Height * ay - size.Y * ay + offset.Y;
        if (ShrinkToFit)
        {
            x = Math.Clamp(x, parent.X, MathF.Max(parent.X, parent.X + parent.Width - size.X));
            y = Math.Clamp(y, parent.Y, MathF.Max(parent.Y, parent.Y + parent.Height - size.Y));
        }

        return (new UiBox(x, y, size.X, size.Y), zoom);
    }

    private UiElement? ParentElement()
    {
        for (SceneObject? p = Object.Parent; p != null; p = p.Parent)
        {
            UiElement? e = p.GetBehaviour<UiElement>();
            if (e != null)
            {
                return e;
            }
        }

        return null;
    }
}
