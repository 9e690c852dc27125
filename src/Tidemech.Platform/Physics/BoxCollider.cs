using System.Numerics;

namespace Tidemech.Platform.Physics;

/// <summary>An oriented box of the given size in the object's local space (scaled by its world scale, turned by its rotation).</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Size { get; set; } = Vector3.One;
}
