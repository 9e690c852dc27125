using System.Numerics;
using Tidemech.Game.State;
using Tidemech.Platform.Animation;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Navigation;
using Tidemech.Platform.Particles;
using Tidemech.Platform.Physics;

namespace Tidemech.Game.Mission;

/// <summary>
/// An enemy soldier: always faces the robot, chases it for good once it has come within
/// <see cref="range"/>, shoots on the repeating tick only while standing after a run, and on a
/// player shot counts as a kill, pays 100 and leaves its ragdoll body behind.
/// </summary>
public class EnemyRagdoll : Behaviour
{
    public SceneObject player = null!;
    private NavAgent agent = null!;
    public float range;
    public float bulletImpulse = 20f;
    private bool onRange;
    public ClipAnimation anim = null!;
    public Template projectile = null!;
    public ParticleEffect dust = null!;
    public SceneObject bulletpos = null!;
    public SceneObject deadplace = null!;
    private bool runcheck;
    private bool avcheck;
    private bool stopcheck;
    private bool counterrun;

    internal const string RunClip = SoldierClips.Run;
    internal const string ShootClip = SoldierClips.Shoot;
    private const float StandingSquared = 9.9999994E-11f;
    private const float ShotLifetime = 2f;
    private const int KillReward = 100;

    // Soldiers stand on their own so they outlive (and move apart from) the layout they came with.
    protected override void OnCreated() => Object.Detach();

    protected override void OnStart()
    {
        player = Scene.FindWithTag(Tags.Player)!;
        agent = Object.GetBehaviour<NavAgent>()!;
        anim = Object.GetBehaviour<ClipAnimation>()!;
        InvokeRepeating(nameof(Shoot), 1f, 0.8f);
    }

    protected override void OnUpdate()
    {
        onRange = Vector3.Distance(Object.Position, player.Position) < range;

        if (agent.Velocity.LengthSquared() >= StandingSquared)
        {
            if (!runcheck)
            {
                avcheck = false;
                runanimation();
                stopcheck = true;
                runcheck = true;
            }
        }
        else if (stopcheck)
        {
            fireanimation();
            stopcheck = false;
            runcheck = false;
            avcheck = true;
        }

        if (onRange)
        {
            counterrun = true;
        }

        if (counterrun)
        {
            agent.SetDestination(player.Position);
        }

        Object.LookAt(player.Position);
    }

    private void Shoot()
    {
        if (!avcheck)
        {
            return;
        }

        dust.Play();
        anim.Stop();
        anim.Play(ShootClip);
        Vector3 forward = Object.Forward;
        SceneObject shot = Scene.Instantiate(projectile, bulletpos.Position + forward, bulletpos.Rotation);
        shot.GetBehaviour<Rigidbody>()!.AddImpulse(forward * bulletImpulse);
        Destroy(shot, ShotLifetime);
    }

    private void runanimation()
    {
        anim.Stop();
        anim.Play(RunClip);
    }

    private void fireanimation()
    {
        anim.Stop();
        anim.Play(ShootClip);
    }

    protected override void OnCollisionBegin(Contact contact)
    {
        if (contact.Other.Tag != Tags.Fire)
        {
            return;
        }

        UImanager.targetacheved++;
        Preferences.AddInt(PreferenceKeys.Earning, KillReward);
        anim.Stop();
        deadplace.Detach();
        deadplace.SetActive(true);
        Destroy(Object);
    }
}
