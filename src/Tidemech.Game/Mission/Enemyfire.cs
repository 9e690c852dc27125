using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;

namespace Tidemech.Game.Mission;

/// <summary>An enemy shot: gone on its first trigger contact or after 2 s; on the robot it shows its flare, shakes the camera and costs health.</summary>
public class Enemyfire : Behaviour
{
    public SceneObject flareparticle = null!;

    private const float Lifetime = 2f;
    private const float FlareLifetime = 1f;
    private const float ShakeTime = 0.1f;

    protected override void OnStart() => Destroy(Object, Lifetime);

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Object.Tag == Tags.Player)
        {
            flareparticle.Detach();
            flareparticle.SetActive(true);

            // The shake starts before the damage, so a hit that fails the mission still shakes behind the dialog.
            Scene.FindWithTag(Tags.MainCamera)!.GetBehaviour<CameraShake>()!.shakeDuration = ShakeTime;
            Scene.FindWithTag(Tags.UICanvas)!.GetBehaviour<UImanager>()!.Damage();
            Destroy(flareparticle, FlareLifetime);
        }

        Destroy(Object);
    }
}
