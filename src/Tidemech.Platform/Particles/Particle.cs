using System.Numerics;
using Tidemech.Platform.Rendering;

namespace Tidemech.Platform.Particles;

/// <summary>One live particle in world space, with its size and colour for the current moment of its life.</summary>
public struct Particle
{
    public Vector3 Position;
    public Vector3 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public Rgba Color;
}
