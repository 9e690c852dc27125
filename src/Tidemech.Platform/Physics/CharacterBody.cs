using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Physics;

/// <summary>
/// Moves a character as a vertical capsule: <see cref="Move"/> slides along static solid colliders
/// instead of entering them and keeps the character standing on the ground or on top of static
/// boxes; gravity pulls it down when it stands on nothing.
/// </summary>
public sealed class CharacterBody : Behaviour
{
    public float Radius { get; set; } = 0.5f;

    public float Height { get; set; } = 2f;

    public bool IsGrounded { get; internal set; }

    /// <summary>Horizontal velocity of the last move, units per second.</summary>
    public Vector3 Velocity { get; internal set; }

    /// <summary>Moves by a displacement this frame; the physics world resolves it against static colliders.</summary>
    public void Move(Vector3 displacement) => Host.Physics.MoveCharacter(this, displacement);
}
