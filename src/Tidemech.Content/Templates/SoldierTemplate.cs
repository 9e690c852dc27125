using System.Numerics;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Animation;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Navigation;
using Tidemech.Platform.Physics;

namespace Tidemech.Content.Templates;

/// <summary>
/// The enemy soldier: a navigation agent, limbs moved by its gait (the "Run" and "Shot_Rifle" clips
/// its behaviour plays name what it is doing and move nothing themselves), a muzzle, dust, and a body
/// that falls when it dies.
/// </summary>
public static class SoldierTemplate
{
    /// <summary>A soldier; <paramref name="variant"/> picks its colour set.</summary>
    public static Template Create(float range, Template shot, int variant = 0) => new("Soldier", root =>
    {
        root.Layer = GameLayers.Soldier;
        SoldierKit kit = SoldierKit.For(variant);
        CreatureModels.BuildSoldier(root, kit);
        SceneObject muzzle = ModelKit.Node(root, "Muzzle", new Vector3(0.12f, 1.25f, 0.8f));
        SceneObject dust = ModelKit.Node(muzzle, "Dust", Vector3.Zero);
        var dustEffect = Effects.MuzzleDust(dust);
        SceneObject dead = ModelKit.Node(root, "Ragdoll", Vector3.Zero);
        SceneObject body = ModelKit.Node(dead, "Body", Vector3.Zero);
        CreatureModels.BuildSoldier(body, kit.Darkened());
        CreatureModels.LayRifleDown(body);
        dead.AddBehaviour<RagdollFall>().Body = body;
        dead.SetActive(false);

        ClipAnimation clips = root.AddBehaviour<ClipAnimation>();
        clips.AddClip(new AnimationClip(SoldierClips.Run, 0.6f, loop: true));
        clips.AddClip(new AnimationClip(SoldierClips.Shoot, 0.8f, loop: true));
        root.AddBehaviour<SoldierGait>();

        NavAgent agent = root.AddBehaviour<NavAgent>();
        agent.Speed = 3.4f;
        agent.Acceleration = 10f;
        agent.AngularSpeed = 0f;
        agent.StoppingDistance = 7f;
        agent.Radius = 0.45f;

        CapsuleCollider collider = root.AddBehaviour<CapsuleCollider>();
        collider.Radius = 0.4f;
        collider.Height = 1.9f;
        collider.Center = new Vector3(0, 0.95f, 0);
        Rigidbody rb = root.AddBehaviour<Rigidbody>();
        rb.IsKinematic = true;
        rb.UseGravity = false;

        EnemyRagdoll soldier = root.AddBehaviour<EnemyRagdoll>();
        soldier.range = range;
        soldier.projectile = shot;
        soldier.dust = dustEffect;
        soldier.bulletpos = muzzle;
        soldier.deadplace = dead;
    });
}
