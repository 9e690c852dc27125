using System.Numerics;

namespace Tidemech.Platform.Physics;

/// <summary>A sphere; the radius is scaled by the largest axis of the object's world scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    internal override void ComputeShape(out ShapeData shape)
    {
        Vector3 scale = Object.WorldScale;
        Vector3 center = Object.Position + Vector3.Transform(Center * scale, Object.Rotation);
        float radius = MathF.Abs(Radius) * MaxAbs(scale.X, MaxAbs(scale.Y, scale.Z));
        shape = ShapeData.Sphere(center, radius);
    }
}
