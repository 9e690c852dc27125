using System.Numerics;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;

namespace Tidemech.Game.Mission;

/// <summary>
/// A player shot that flies straight to the aim point it copied when it started and bursts into its
/// blast effect on any collision, or 0.2 s of game time after it comes to rest at the aim point.
/// </summary>
public class Bulletmove : Behaviour
{
    public Vector3 target;
    private float speed = 50f;
    public SceneObject Blast = null!;
    private bool onetime;

    // One arrival burst is scheduled, not one per resting frame: the first would win anyway, and
    // a shot resting through a long pause would otherwise pile up delayed calls.
    private bool burstScheduled;

    private const float BurstDelay = 0.2f;

    protected override void OnStart() => target = RayCast.target;

    protected override void OnUpdate()
    {
        if (Vector3.DistanceSquared(Object.Position, target) < ShotFlight.SamePointSquared)
        {
            if (!onetime && !burstScheduled)
            {
                burstScheduled = true;
                Invoke(nameof(waitforshoot), BurstDelay);
            }
        }
        else
        {
            Object.Position = ShotFlight.MoveTowards(Object.Position, target, speed * Time.DeltaTime);
        }
    }

    private void waitforshoot()
    {
        onetime = true;
        Burst();
    }

    protected override void OnCollisionBegin(Contact contact) => Burst();

    private void Burst()
    {
        Blast.SetActive(true);
        Blast.Detach();
        SceneObject? flash = Scene.FindByName(TemplateNames.TwinSecondShellCopy);
        if (flash != null)
        {
            Destroy(flash);
        }

        Destroy(Object);
    }
}
