using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Physics;

/// <summary>
/// Base of every collider shape, placed at <see cref="Center"/> in its object's local space.
/// A trigger reports trigger contacts; a solid one collision contacts. A collider moves with the
/// <see cref="Rigidbody"/> on its own object or nearest parent; without one it is static.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger { get; set; }

    public Vector3 Center { get; set; }

    /// <summary>The world-space centre of the shape.</summary>
    public Vector3 WorldCenter => Object.TransformPoint(Center);
}
