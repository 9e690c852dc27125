using System.Numerics;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Game.Mission;
using Tidemech.Platform.Animation;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Navigation;
using Tidemech.Platform.Physics;

namespace Tidemech.Content.Templates;

/// <summary>The enemy soldier: a navigation agent, "Run" and "Shot_Rifle" clips on its limbs, a muzzle, dust, and a body that falls when it dies.</summary>
public static class SoldierTemplate
{
    /// <summary>A soldier; <paramref name="variant"/> picks its colour set.</summary>
    public static Template Create(float range, Template shot, int variant = 0) => new("Soldier", root =>
    {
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
        clips.AddClip(RunClip());
        clips.AddClip(ShootClip());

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

    private static AnimationClip RunClip()
    {
        var clip = new AnimationClip("Run", 0.6f, loop: true);
        clip.AddTrack(new AnimationTrack("LegL").Rotation(0, 35, 0, 0).Rotation(0.3f, -35, 0, 0).Rotation(0.6f, 35, 0, 0));
        clip.AddTrack(new AnimationTrack("LegR").Rotation(0, -35, 0, 0).Rotation(0.3f, 35, 0, 0).Rotation(0.6f, -35, 0, 0));
        clip.AddTrack(new AnimationTrack("ArmL").Rotation(0, -30, 0, 0).Rotation(0.3f, 30, 0, 0).Rotation(0.6f, -30, 0, 0));
        clip.AddTrack(new AnimationTrack("ArmR").Rotation(0, 30, 0, 0).Rotation(0.3f, -30, 0, 0).Rotation(0.6f, 30, 0, 0));
        clip.AddTrack(new AnimationTrack("Chest").Rotation(0, 10, 0, 0).Rotation(0.6f, 10, 0, 0));
        return clip;
    }

    private static AnimationClip ShootClip()
    {
        var clip = new AnimationClip("Shot_Rifle", 0.8f, loop: true);
        clip.AddTrack(new AnimationTrack("ArmL").Rotation(0, -80, 0, 0).Rotation(0.1f, -70, 0, 0).Rotation(0.8f, -80, 0, 0));
        clip.AddTrack(new AnimationTrack("ArmR").Rotation(0, -85, 0, 0).Rotation(0.1f, -75, 0, 0).Rotation(0.8f, -85, 0, 0));
        clip.AddTrack(new AnimationTrack("Chest").Rotation(0, 0, 0, 0).Rotation(0.08f, -6, 0, 0).Rotation(0.8f, 0, 0, 0));
        clip.AddTrack(new AnimationTrack("LegL").Rotation(0, 12, 0, 0).Rotation(0.8f, 12, 0, 0));
        clip.AddTrack(new AnimationTrack("LegR").Rotation(0, -12, 0, 0).Rotation(0.8f, -12, 0, 0));
        return clip;
    }
}
