/*
 * Runs one shot through a whole life in one host, spawns it again from the same template, and
 * compares it frame by frame with a first-time instance in a second host. Make and Ground give
 * both sides the same template and surroundings. Fingerprint turns an instance into lines of text
 * by reflection, using Collect to find its parts and Show to print values without depending on
 * object identity. State that a shot fails to reset therefore appears as a differing line naming
 * the behaviour and member.
 */
using System.Collections;
using System.Numerics;
using System.Reflection;
using Tidemech.Content.Templates;
using Tidemech.Game.Mission;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;
using Tidemech.Platform.Rendering;

namespace Tidemech.Tests.Content.Templates;

/// <summary>
/// The shots and shells spawned in play reuse their instances: one taken back after a whole life
/// (flight, burst, blast, destruction) shows the rules exactly what a new one does.
/// </summary>
[Collection("Statics")]
public sealed class ShotReuseTests
{
    private static readonly Vector3 Spawn = new(0, 1.5f, 0);

    public static TheoryData<string> Shots => new() { "PlayerShell", "TwinSecond", "EnemyShot", "Shell" };

    private static Template Make(string shot) => shot switch
    {
        "PlayerShell" => ShotTemplates.PlayerShell("robot1fire", Palette.Glow),
        "TwinSecond" => ShotTemplates.TwinSecond(Palette.Glow),
        "EnemyShot" => ShotTemplates.EnemyShot(),
        _ => MissionProps.Shell(),
    };

    private static Host Ground()
    {
        var (host, _) = TestHosts.WithScene(scene =>
        {
            SceneObject ground = scene.CreateObject("Ground");
            BoxCollider box = ground.AddBehaviour<BoxCollider>();
            box.Size = new Vector3(40, 1, 40);
            // Half the box's height below zero puts the ground's top surface at y 0. The wall's
            // near face is at z 5.5, in the path of a shot pushed along +Z from Spawn.
            box.Center = new Vector3(0, -0.5f, 0);
            SceneObject wall = scene.CreateObject("Wall");
            wall.Position = new Vector3(0, 1.5f, 6);
            wall.AddBehaviour<BoxCollider>().Size = new Vector3(6, 3, 1);
        });
        return host;
    }

    [Theory]
    [MemberData(nameof(Shots))]
    public void AShotTakenBackAfterAWholeLifeShowsWhatANewOneShows(string shot)
    {
        try
        {
            // The aim point is static, so it is set before anything spawns and put back in the
            // finally block even when an assert fails. It lies beyond the wall.
            RayCast.target = new Vector3(0, 1.5f, 12);
            // The same template object has to be used for both spawns in this host, since kept
            // instances are counted per template.
            Template template = Make(shot);
            Host used = Ground();
            SceneObject first = used.Scene.Instantiate(template, Spawn, Quaternion.Identity);
            first.GetBehaviour<Rigidbody>()!.AddImpulse(Vector3.UnitZ * 20f);
            used.StepSeconds(1);
            used.Scene.Destroy(first, 0.5f);
            // Waits until the instance has been taken back, with a limit of 600 so that a shot
            // never returned fails instead of hanging.
            Assert.True(used.StepUntil(() => used.Scene.KeptCount(template) == 1, 600));
            Assert.True(first.IsDestroyed);

            Host fresh = Ground();
            SceneObject reused = used.Scene.Instantiate(template, Spawn, Quaternion.Identity);
            SceneObject made = fresh.Scene.Instantiate(Make(shot), Spawn, Quaternion.Identity);
            // Without this the comparison could pass trivially, by setting one new instance
            // against another.
            Assert.Same(first, reused);
            for (int frame = 0; frame < 90; frame++)
            {
                // Compared before stepping, so the first round checks the state straight after
                // spawning; then both hosts advance in lockstep.
                Assert.Equal(Fingerprint(made), Fingerprint(reused));
                used.Step();
                fresh.Step();
            }
        }
        finally
        {
            RayCast.target = Vector3.Zero;
        }
    }

    /// <summary>What the rules can see of an instance: each object's state and each behaviour's public properties and game fields.</summary>
    private static List<string> Fingerprint(SceneObject root)
    {
        var lines = new List<string>();
        var tree = new List<SceneObject>();
        // The tree is collected in full before any value is printed, because Show refers to parts
        // by their index in it.
        Collect(root, tree);
        foreach (SceneObject o in tree)
        {
            lines.Add($"{o.Name} tag={o.Tag} layer={o.Layer} self={o.ActiveSelf} active={o.ActiveInHierarchy} destroyed={o.IsDestroyed} "
                + $"parent={o.Parent?.Name} at={o.LocalPosition} turn={o.LocalRotation} scale={o.LocalScale} children={string.Join("/", o.Children.Select(c => c.Name))}");
            foreach (Behaviour b in o.Behaviours)
            {
                Type type = b.GetType();
                foreach (PropertyInfo p in type.GetProperties(BindingFlags.Instance | BindingFlags.Public))
                {
                    // Indexers need arguments and by-ref-like values can't be boxed, so neither
                    // can be read this way. The named properties lead to the host and its
                    // services, which belong to the surroundings and not to the shot.
                    if (p.GetIndexParameters().Length == 0 && !p.PropertyType.IsByRefLike && p.Name is not (nameof(Behaviour.Host) or nameof(Behaviour.Scene) or nameof(Behaviour.Time) or nameof(Behaviour.Preferences) or nameof(Behaviour.Log)))
                    {
                        lines.Add($"  {type.Name}.{p.Name}={Show(p.GetValue(b), tree)}");
                    }
                }

                // Private fields are returned only for the type that declares them, so the loop
                // climbs the base types, with DeclaredOnly preventing repeats. It stops at the
                // engine's own assembly, leaving its internal bookkeeping out.
                for (Type? t = type; t != null && t.Assembly != typeof(Behaviour).Assembly; t = t.BaseType)
                {
                    foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                    {
                        lines.Add($"  {t.Name}.{f.Name}={Show(f.GetValue(b), tree)}");
                    }
                }
            }
        }

        return lines;
    }

    // Detached parts (a shown blast) belong to the instance as much as its children do.
    private static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (SceneObject child in o.Children)
        {
            Collect(child, into);
        }

        foreach (Behaviour b in o.Behaviours)
        {
            foreach (FieldInfo f in b.GetType().GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                // A matching Instance marks an object as part of this shot even when it has no
                // parent here. The Contains check ends the recursion when parts refer back to each
                // other.
                if (f.GetValue(b) is SceneObject part && part.Instance == o.Instance && !into.Contains(part))
                {
                    Collect(part, into);
                }
            }
        }
    }

    /// <summary>
    /// Parts print as their position in the tree, so matching parts of two separate instances give
    /// the same text; objects outside it print by name. The string arm must stand before
    /// IEnumerable, since a string is also a sequence of characters.
    /// </summary>
    private static string Show(object? value, List<SceneObject> tree) => value switch
    {
        null => "null",
        SceneObject o => tree.Contains(o) ? $"part {tree.IndexOf(o)}" : o.Name,
        Behaviour b => $"{b.GetType().Name} on {Show(b.Object, tree)}",
        string s => s,
        IEnumerable items => "[" + string.Join(",", items.Cast<object?>().Select(i => Show(i, tree))) + "]",
        _ => value.ToString() ?? "",
    };
}
