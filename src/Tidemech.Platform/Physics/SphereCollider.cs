namespace Tidemech.Platform.Physics;

/// <summary>A sphere; the radius is scaled by the largest axis of the object's world scale.</summary>
public sealed class SphereCollider : Collider
{
    public float Radius { get; set; } = 0.5f;
}
