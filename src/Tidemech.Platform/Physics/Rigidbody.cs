using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Physics;

/// <summary>
/// A body that moves its object's colliders. Kinematic bodies are moved by code and swept between
/// steps so that fast ones do not pass through thin colliders; dynamic bodies fall with gravity
/// (when enabled), take impulses and are pushed out of static colliders and the ground.
/// </summary>
public sealed class Rigidbody : Behaviour
{
    public float Mass { get; set; } = 1f;

    public bool UseGravity { get; set; } = true;

    public bool IsKinematic { get; set; }

    public Vector3 Velocity { get; set; }

    /// <summary>Velocity lost per second (0: none).</summary>
    public float Drag { get; set; }

    /// <summary>An instant change of momentum: velocity grows by impulse / mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!IsKinematic && Mass > 0f)
        {
            Velocity += impulse / Mass;
        }
    }
}
