using System.Numerics;

namespace Tidemech.Content.Worlds;

/// <summary>
/// One prop of a generated world: its kind, where it stands (x, z), its heading in degrees, its
/// size against the kind's usual one, and the radius of ground it takes (kept clear of roads,
/// water and other props' ground).
/// </summary>
public readonly record struct WorldProp(WorldPropKind Kind, Vector2 At, float Yaw, float Scale, float Radius)
{
    /// <summary>Whether the prop stands inside the square of half side <paramref name="half"/> the player can drive in.</summary>
    public bool Reachable(float half) => MathF.Abs(At.X) < half + Radius && MathF.Abs(At.Y) < half + Radius;
}
