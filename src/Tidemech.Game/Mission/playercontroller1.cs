using Tidemech.Game.State;
using Tidemech.Platform.Animation;
using Tidemech.Platform.Audio;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;

namespace Tidemech.Game.Mission;

/// <summary>
/// The two-muzzle fire control: turns to the aim point (keeping the tilt) and fires a pair of shots
/// 0.7 s of game time after the request; requests while the pair is pending are ignored. Entering a
/// "Destination" trigger opens the level-complete dialog.
/// </summary>
public class playercontroller1 : Behaviour
{
    public Template bulletPrefab = null!;
    public Template bulletPrefab1 = null!;
    public SceneObject bulletSpawn = null!;
    public SceneObject bulletSpawn1 = null!;
    private Animator player = null!;
    private AudioSource audioSource = null!;
    private bool repeatfire;

    protected override void OnStart()
    {
        player = Object.GetBehaviour<Animator>()!;
        audioSource = Object.GetBehaviour<AudioSource>()!;
    }

    protected override void OnUpdate()
    {
        if (Host.Input.WasKeyPressed(playercontroller.FireKey))
        {
            Fire();
        }
    }

    public void Fire()
    {
        if (repeatfire)
        {
            return;
        }

        repeatfire = true;
        Object.LookAt(RayCast.target);
        player.SetBool(playercontroller.FireFlag, true);
        Invoke(nameof(waitforshoot), 0.7f);
        Invoke(nameof(wait), 0.1f);
    }

    private void wait() => player.SetBool(playercontroller.FireFlag, false);

    private void waitforshoot()
    {
        Scene.Instantiate(bulletPrefab, bulletSpawn.Position, bulletSpawn.Rotation);
        Scene.Instantiate(bulletPrefab1, bulletSpawn1.Position, bulletSpawn1.Rotation);
        audioSource.Play();
        repeatfire = false;
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Object.Tag == Tags.Destination)
        {
            Scene.FindWithTag(Tags.UICanvas)!.GetBehaviour<UImanager>()!.LevelCompletedialog();
        }
    }
}
