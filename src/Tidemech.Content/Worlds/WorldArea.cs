using System.Numerics;

namespace Tidemech.Content.Worlds;

/// <summary>A rectangle on the ground (x, z) given by its centre and its size.</summary>
public readonly record struct WorldArea(Vector2 Centre, Vector2 Size)
{
    /// <summary>Whether <paramref name="point"/> lies within the rectangle grown by <paramref name="margin"/> on every side.</summary>
    public bool Contains(Vector2 point, float margin = 0f) =>
        MathF.Abs(point.X - Centre.X) <= Size.X / 2f + margin && MathF.Abs(point.Y - Centre.Y) <= Size.Y / 2f + margin;
}
