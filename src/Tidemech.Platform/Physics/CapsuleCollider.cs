using System.Numerics;

namespace Tidemech.Platform.Physics;

/// <summary>
/// A vertical capsule (always upright, whatever the object's rotation): total height and radius.
/// The radius is scaled by the larger horizontal axis of the world scale, the height by the vertical one;
/// a height below twice the radius makes a sphere.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    internal override void ComputeShape(out ShapeData shape)
    {
        Vector3 scale = Object.WorldScale;
        Vector3 center = Object.Position + Vector3.Transform(Center * scale, Object.Rotation);
        float radius = MathF.Abs(Radius) * MaxAbs(scale.X, scale.Z);
        float half = MathF.Max(0f, MathF.Abs(Height * scale.Y) * 0.5f - radius);
        var up = new Vector3(0f, half, 0f);
        shape = ShapeData.Segment(center - up, center + up, radius);
    }
}
