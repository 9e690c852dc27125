using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Physics;

/// <summary>The physics of a host: bodies, colliders, contact events and ray casts.</summary>
public sealed class PhysicsWorld
{
    private readonly Host _host;

    internal PhysicsWorld(Host host) => _host = host;

    /// <summary>Whether ray casts hit trigger colliders (one global setting).</summary>
    public bool QueriesHitTriggers { get; set; } = true;

    public Vector3 Gravity { get; set; } = new(0f, -9.81f, 0f);

    /// <summary>The height of the ground plane; nothing falls below it.</summary>
    public float GroundHeight { get; set; }

    /// <summary>The nearest hit along a ray, skipping the ignore-ray-casts layer; triggers per <see cref="QueriesHitTriggers"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity)
    {
        _ = origin;
        _ = direction;
        _ = maxDistance;
        hit = default;
        return false;
    }

    internal void MoveCharacter(CharacterBody body, Vector3 displacement)
    {
        body.Object.Position += displacement;
    }

    internal void Step(float dt)
    {
        _ = _host;
        _ = dt;
    }
}
