/*
 * Builds the fixtures of the physics tests: Empty makes the host, Box and Sphere put objects into
 * its scene, and Kinematic and Log add a body or a recorder to such an object.
 */
using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;

namespace Tidemech.Tests.Platform.Physics;

/// <summary>Small builders for physics fixtures: a host with an empty scene, and objects with one collider each.</summary>
internal static class PhysicsScene
{
    public static Host Empty(float fixedDelta = 1f / 60f)
    {
        var (host, _) = TestHosts.WithScene(_ => { }, fixedDelta: fixedDelta);
        return host;
    }

    /// <summary>
    /// Does not step the host; a test that needs the simulation to have run calls Step itself.
    /// </summary>
    public static SceneObject Box(Host host, string name, Vector3 position, Vector3 size, bool trigger = false)
    {
        SceneObject o = host.Scene.CreateObject(name);
        o.Position = position;
        o.Add(new BoxCollider { Size = size, IsTrigger = trigger });
        return o;
    }

    public static SceneObject Sphere(Host host, string name, Vector3 position, float radius = 0.5f, bool trigger = false)
    {
        SceneObject o = host.Scene.CreateObject(name);
        o.Position = position;
        o.Add(new SphereCollider { Radius = radius, IsTrigger = trigger });
        return o;
    }

    public static Rigidbody Kinematic(SceneObject o) => o.Add(new Rigidbody { IsKinematic = true });

    /// <summary>
    /// Into is set before Add, so even the first hook writes to the caller's list.
    /// </summary>
    public static ContactLog Log(SceneObject o, List<string> into) => o.Add(new ContactLog { Into = into });
}
