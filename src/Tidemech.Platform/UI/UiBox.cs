using System.Numerics;

namespace Tidemech.Platform.UI;

/// <summary>A rectangle in UI reference space (1280×720, origin top left, y down).</summary>
public readonly record struct UiBox(float X, float Y, float Width, float Height)
{
    public static readonly UiBox Reference = new(0, 0, UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);

    public Vector2 Center => new(X + Width / 2f, Y + Height / 2f);

    public bool Contains(Vector2 p) => p.X >= X && p.X <= X + Width && p.Y >= Y && p.Y <= Y + Height;
}
