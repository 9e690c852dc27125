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
/// The shots: the player's cannon shells (tagged <see cref="Tags.Fire"/>; <see cref="TwinSecondName"/>
/// is the twin cannon's second shell, which leaves just after its partner) and the soldiers' rifle
/// shots (trigger spheres with a hit flare). No shot is named <see cref="TemplateNames.TwinSecondShell"/>,
/// so a shell's burst clears no other shot. Every shot template reuses its instances
/// (<see cref="Template.ReusesInstances"/>); <see cref="Prewarmed"/> instances of each are built while the scene loads.
/// </summary>
public static class ShotTemplates
{
    public const string TwinSecondName = "robot2fire2";

    /// <summary>Instances of each player shot built while the mission loads: a shot every 0.2 s in flight and bursting (about 1.7 s) at once.</summary>
    public const int Prewarmed = 10;

    /// <summary>Enemy shots built while the mission loads, per soldier: a soldier fires every 0.8 s and each shot lasts up to 2 s.</summary>
    public const int PrewarmedPerSoldier = 4;

    /// <summary>A shell that bursts into a blast on any collision or 0.2 s after coming to rest.</summary>
    public static Template PlayerShell(string name, Rgba glow) => new(name, root =>
    {
        PrepareShell(root, glow);
        SceneObject blast = Effects.Blast(root, "Blast", 0.8f, 1.4f);
        blast.SetActive(false);
        root.AddBehaviour<Bulletmove>().Blast = blast;
    })
    { ReusesInstances = true };

    /// <summary>
    /// The twin cannon's second shell: leaves 0.1 s after its partner, so the pair never reaches
    /// what it hits in the same frame and one press never counts one kill twice, yet an intact
    /// target vehicle still takes both hits; it flies to the aim point and ends on any collision.
    /// </summary>
    public static Template TwinSecond(Rgba glow) => new(TwinSecondName, root =>
    {
        PrepareShell(root, glow);
        Bulletmove1 flight = root.AddBehaviour<Bulletmove1>();
        flight.Enabled = false;
        StaggeredLaunch launch = root.AddBehaviour<StaggeredLaunch>();
        launch.Flight = flight;
        launch.Collider = root.GetBehaviour<SphereCollider>()!;
        launch.Collider.Enabled = false;
        launch.Looks = new[] { root.GetChild(0), root.GetChild(1) };
        foreach (SceneObject part in launch.Looks)
        {
            part.SetActive(false);
        }

        // A second shell whose partner burst elsewhere would otherwise wait at its aim point for
        // good, a mine for passing traffic; it fizzles out soon after it could have arrived.
        root.AddBehaviour<AutoDestroy>().Lifetime = 1.5f;
    })
    { ReusesInstances = true };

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
    })
    { ReusesInstances = true };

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
