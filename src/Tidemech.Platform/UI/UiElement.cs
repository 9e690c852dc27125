using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Platform.UI;

/// <summary>
/// Base of every UI element. Its box is laid out in the 1280×720 reference space inside the box of
/// the nearest parent element (or the whole reference space): <see cref="Anchor"/> picks the point of
/// the parent it hangs from, <see cref="Offset"/> moves it (x right, y down) and <see cref="Size"/>
/// sizes it; with <see cref="UiAnchor.Stretch"/> it fills the parent less <see cref="Offset"/> as a margin.
/// An element is visible while its object is active in the hierarchy.
/// </summary>
public abstract class UiElement : Behaviour
{
    public UiAnchor Anchor { get; set; } = UiAnchor.Center;

    public Vector2 Offset { get; set; }

    public Vector2 Size { get; set; } = new(100, 40);

    public bool Visible => IsActiveAndEnabled;

    /// <summary>The element's box in reference space.</summary>
    public UiBox Box
    {
        get
        {
            UiBox parent = ParentElement()?.Box ?? UiBox.Reference;
            if (Anchor == UiAnchor.Stretch)
            {
                return new UiBox(parent.X + Offset.X, parent.Y + Offset.Y, parent.Width - 2 * Offset.X, parent.Height - 2 * Offset.Y);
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

            float x = parent.X + parent.Width * ax - Size.X * ax + Offset.X;
            float y = parent.Y + parent.Height * ay - Size.Y * ay + Offset.Y;
            return new UiBox(x, y, Size.X, Size.Y);
        }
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
