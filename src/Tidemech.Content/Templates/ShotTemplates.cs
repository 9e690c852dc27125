using System.Numerics;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Particles;
using Tidemech.Platform.Physics;
using Tidemech.Platform.Rendering;

namespace Tidemech.Content.Templates;

/// <summary>
/// The shots: the player's cannon shells (tagged <see cref="Tags.Fire"/>;
/// <see cref="TemplateNames.TwinSecondShell"/> is the twin cannon's second shell, which flies with
/// its partner and is cleared by the partner's burst) and the soldiers' rifle
/// shots (trigger spheres with a hit flare).
/// </summary>
public static class ShotTemplates
{
    /// <summary>A shell that bursts into a blast on any collision or 0.2 s after coming to rest.</summary>
    public static Template PlayerShell(string name, Rgba glow) => new(name, root =>
    {
        PrepareShell(root, glow);
        SceneObject blast = Effects.Blast(root, "Blast", 0.8f, 1.4f);
        blast.SetActive(false);
        root.AddBehaviour<Bulletmove>().Blast = blast;
    });

    /// <summary>The twin cannon's second shell: flies to the aim point and waits there until its partner's burst clears it.</summary>
    public static Template TwinSecond(Rgba glow) => new(TemplateNames.TwinSecondShell, root =>
    {
        PrepareShell(root, glow);
        root.AddBehaviour<Bulletmove1>();

        // A second shell whose partner burst elsewhere would otherwise wait at its aim point for
        // good, a mine for passing traffic; it fizzles out soon after it could have arrived.
        root.AddBehaviour<AutoDestroy>().Lifetime = 1.5f;
    });

    /// <summary>The rifle shot: a dynamic trigger sphere without gravity; it vanishes on its first trigger contact.</summary>
    public static Template EnemyShot() => new("EnemyShot", root =>
    {
        root.Layer = Layers.IgnoreRaycast;
        ModelKit.Glow(root, "Tracer", MeshShape.Capsule, Vector3.Zero, new Vector3(0.12f, 0.6f, 0.12f), new Rgba(1f, 0.35f, 0.2f))
            .LocalEulerAngles = new Vector3(90, 0, 0);
        SceneObject flare = ModelKit.Node(root, "Flare", Vector3.Zero);
        Effects.Flare(flare);
        flare.SetActive(false);
        SphereCollider c = root.AddBehaviour<SphereCollider>();
        c.Radius = 0.22f;
        c.IsTrigger = true;
        Rigidbody body = root.AddBehaviour<Rigidbody>();
        body.UseGravity = false;
        body.Mass = 1f;
        root.AddBehaviour<Enemyfire>().flareparticle = flare;
        root.AddBehaviour<EnemyShotReport>();
    });

    private static void PrepareShell(SceneObject root, Rgba glow)
    {
        root.Tag = Tags.Fire;
        root.Layer = GameLayers.PlayerShot;
        ModelKit.Glow(root, "Core", MeshShape.Sphere, Vector3.Zero, new Vector3(0.34f), glow);
        ModelKit.Glow(root, "Trail", MeshShape.Capsule, new Vector3(0, 0, -0.35f), new Vector3(0.16f, 0.7f, 0.16f), glow.WithAlpha(0.6f))
            .LocalEulerAngles = new Vector3(90, 0, 0);
        root.GetChild(1).GetBehaviour<MeshRenderer>()!.Transparent = true;
        SphereCollider c = root.AddBehaviour<SphereCollider>();
        c.Radius = 0.25f;
        Rigidbody body = root.AddBehaviour<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        root.AddBehaviour<ShellLaunch>().Glow = glow;
        root.AddBehaviour<ShellImpact>();
    }
}
