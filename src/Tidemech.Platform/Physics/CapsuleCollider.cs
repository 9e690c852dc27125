namespace Tidemech.Platform.Physics;

/// <summary>A vertical capsule (always upright, whatever the object's rotation): total height and radius.</summary>
public sealed class CapsuleCollider : Collider
{
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;
}
