using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Physics;

/// <summary>
/// A body that moves its object's colliders (those on its object and on children without a
/// nearer body). Kinematic bodies are moved by code and swept between steps so that fast ones do
/// not pass through thin colliders: the contact is reported and the code decides what follows.
/// Dynamic bodies fall with gravity (when enabled), lose <see cref="Drag"/> per second, take
/// impulses, and are pushed out of static solid colliders and the ground plane, losing the part
/// of their velocity that points into the surface and some of the sliding part (<see cref="Friction"/>).
/// Dynamic bodies do not push one another; their contacts are still reported.
/// </summary>
public sealed class Rigidbody : Behaviour, IIndexedItem
{
    internal readonly List<Collider> Colliders = new();
    int IIndexedItem.Index { get; set; } = -1;
    internal PhysicsWorld? World;

    // The body's first step lists the colliders it moves; room for all of its tree's keeps that step allocation-free.
    internal override void AfterBuild() => Colliders.EnsureCapacity(CollidersUnder(Object));

    private static int CollidersUnder(SceneObject o)
    {
        int n = 0;
        IReadOnlyList<Behaviour> behaviours = o.Behaviours;
        for (int i = 0; i < behaviours.Count; i++)
        {
            n += behaviours[i] is Collider ? 1 : 0;
        }

        for (int c = 0; c < o.ChildCount; c++)
        {
            n += CollidersUnder(o.GetChild(c));
        }

        return n;
    }

    public float Mass { get; set; } = 1f;

    public bool UseGravity { get; set; } = true;

    public bool IsKinematic { get; set; }

    public Vector3 Velocity { get; set; }

    /// <summary>Velocity lost per second (0: none).</summary>
    public float Drag { get; set; }

    /// <summary>Sliding friction against surfaces: 0 slides freely, 1 stops a sliding body as fast as the surface push allows.</summary>
    public float Friction { get; set; } = 0.5f;

    /// <summary>An instant change of momentum: velocity grows by impulse / mass.</summary>
    public void AddImpulse(Vector3 impulse)
    {
        if (!IsKinematic && Mass > 0f)
        {
            Velocity += impulse / Mass;
        }
    }

    protected override void OnEnabled() => Host.Physics.AddBody(this);

    protected override void OnDisabled() => World?.RemoveBody(this);
}
