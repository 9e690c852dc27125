using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Physics;

/// <summary>
/// Moves a character as a vertical capsule whose bottom is the object's position (its feet):
/// <see cref="Move"/> slides along static solid colliders instead of entering them and keeps the
/// character standing on the ground plane or on top of static colliders; each physics step pulls
/// it down by gravity while it stands on nothing, so the displacement given to Move should be the
/// walk alone. Radius and height are in world units. For contacts, colliders on the character's
/// object count as kinematic (they are not swept: the character is resolved as it moves, and a
/// character placed somewhere new must not touch everything on the way).
/// </summary>
public sealed class CharacterBody : Behaviour, IIndexedItem
{
    int IIndexedItem.Index { get; set; } = -1;
    internal PhysicsWorld? World;
    internal float VerticalSpeed;

    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    /// <summary>
    /// Layers (a bit per layer) whose solid colliders do not hold the character back; contacts
    /// with them are still reported. By default the water layer, which characters wade through.
    /// </summary>
    public int PassThroughLayers { get; set; } = 1 << Layers.Water;

    public bool IsGrounded { get; internal set; }

    /// <summary>Horizontal velocity of the last move, units per second.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>Speed along the vertical axis from gravity, units per second (0 while grounded).</summary>
    public float FallSpeed => VerticalSpeed;

    /// <summary>Moves by a displacement this frame; the physics world resolves it against static colliders at once.</summary>
    public void Move(Vector3 displacement) => Host.Physics.MoveCharacter(this, displacement);

    protected override void OnEnabled() => Host.Physics.AddCharacter(this);

    protected override void OnDisabled() => World?.RemoveCharacter(this);
}
