/*
 * Builds a repeatable physics scene and keeps its objects in motion for benchmarks. The
 * constructor boots a host on an empty scene, then creates the objects, drawing their places,
 * shapes and velocities from one seeded generator. Callers advance them with Move and reach the
 * physics through World; Move only changes positions, so stepping the world is up to the caller.
 */
using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;

namespace Tidemech.Bench;

/// <summary>A level-sized field of moving spheres and boxes on kinematic bodies, shared by the physics benchmarks.</summary>
internal sealed class PhysicsBenchScene
{
    public const float HalfArea = 200f;

    private readonly SceneObject[] _objects;
    private readonly Vector3[] _velocities;

    /// <summary>
    /// The same count and seed give the same field, since the random draws happen in a fixed order;
    /// adding or moving one changes the values after it. The ground takes no draws, so switching it
    /// on leaves the objects as they were.
    /// </summary>
    public PhysicsBenchScene(int count, int seed, bool withGround)
    {
        Host = new Host(new HostOptions { Scenes = new SceneList().Add("Bench", _ => { }), Seed = seed });
        Host.Boot();
        Host.Step();
        var random = new Random(seed);
        float R(float lo, float hi) => lo + (float)random.NextDouble() * (hi - lo);
        _objects = new SceneObject[count];
        _velocities = new Vector3[count];
        if (withGround)
        {
            SceneObject ground = Host.Scene.CreateObject("ground");
            // The box is 1 high and centred at -0.5, so its top lies at y = 0. It is not stored in
            // _objects, so Move leaves it still.
            ground.Position = new Vector3(0f, -0.5f, 0f);
            ground.Add(new BoxCollider { Size = new Vector3(HalfArea * 2f, 1f, HalfArea * 2f) });
        }

        for (int i = 0; i < count; i++)
        {
            SceneObject o = Host.Scene.CreateObject("m" + i);
            o.Position = new Vector3(R(-HalfArea, HalfArea), R(0.5f, 4f), R(-HalfArea, HalfArea));
            o.EulerAngles = new Vector3(0f, R(0f, 360f), 0f);
            if (i % 2 == 0)
            {
                o.Add(new SphereCollider { Radius = R(0.3f, 1.2f) });
            }
            else
            {
                o.Add(new BoxCollider { Size = new Vector3(R(0.5f, 2.5f), R(0.5f, 2.5f), R(0.5f, 2.5f)) });
            }

            o.Add(new Rigidbody { IsKinematic = true });
            _objects[i] = o;
            float angle = R(0f, MathF.Tau);
            _velocities[i] = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * R(1f, 8f);
        }
    }

    public Host Host { get; }

    public PhysicsWorld World => Host.Physics;

    /// <summary>Moves every object by its velocity, turning back at the edges of the area.</summary>
    public void Move(float dt)
    {
        for (int i = 0; i < _objects.Length; i++)
        {
            Vector3 p = _objects[i].Position + _velocities[i] * dt;
            if (MathF.Abs(p.X) > HalfArea)
            {
                // Only the velocity flips; the overshot position is still stored. At x = 199.95
                // with speed 6 and a step of 1/60, the object lands on 200.05 and the next equal
                // step returns it to 199.95.
                _velocities[i].X = -_velocities[i].X;
            }

            if (MathF.Abs(p.Z) > HalfArea)
            {
                _velocities[i].Z = -_velocities[i].Z;
            }

            _objects[i].Position = p;
        }
    }

    /// <summary>
    /// Sorts the caller's list in place and takes the middle value, or the upper of the two for an
    /// even count: index 3 of 7, index 2 of 4. An empty list throws.
    /// </summary>
    public static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
