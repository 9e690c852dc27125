using System.Numerics;

namespace Tidemech.Platform.Physics;

/// <summary>An oriented box of the given size in the object's local space (scaled by its world scale, turned by its rotation).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;

    internal override void ComputeShape(out ShapeData shape)
    {
        Vector3 scale = Object.WorldScale;
        Quaternion rotation = Object.Rotation;
        Vector3 center = Object.Position + Vector3.Transform(Center * scale, rotation);
        Vector3 half = Vector3.Abs(Size * scale) * 0.5f;
        shape = ShapeData.Box(
            center,
            Vector3.Transform(Vector3.UnitX, rotation),
            Vector3.Transform(Vector3.UnitY, rotation),
            Vector3.Transform(Vector3.UnitZ, rotation),
            half);
    }
}
