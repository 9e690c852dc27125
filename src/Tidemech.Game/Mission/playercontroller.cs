using Tidemech.Game.State;
using Tidemech.Platform.Animation;
using Tidemech.Platform.Audio;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;

namespace Tidemech.Game.Mission;

/// <summary>
/// The one-muzzle fire control of the robot: turns to the aim point, raises the firing animation,
/// levels the robot again and fires one shot 0.2 s of game time after the request. Requests while a
/// shot is pending are ignored. Entering a "Destination" trigger opens the level-complete dialog.
/// </summary>
public class playercontroller : Behaviour
{
    public Template bulletPrefab = null!;
    public SceneObject bulletSpawn = null!;
    private Animator player = null!;
    private AudioSource audioSource = null!;
    private bool repeatfire;
    private float yRotation;

    internal const string FireFlag = "firerobot";
    internal const string FireKey = KeyNames.FireAtAimPoint;

    protected override void OnStart()
    {
        player = Object.GetBehaviour<Animator>()!;
        audioSource = Object.GetBehaviour<AudioSource>()!;
    }

    protected override void OnUpdate()
    {
        if (Host.Input.WasKeyPressed(FireKey))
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
        yRotation = Object.EulerAngles.Y;
        player.SetBool(FireFlag, true);
        Invoke(nameof(waitforshoot), 0.2f);
        Invoke(nameof(wait), 0.1f);
        Invoke(nameof(WaitRot), 0.1f);
    }

    private void wait() => player.SetBool(FireFlag, false);

    // Keeps the heading towards the aim point but drops the tilt.
    private void WaitRot() => Object.Rotation = Euler.ToQuaternion(0f, yRotation, 0f);

    private void waitforshoot()
    {
        Scene.Instantiate(bulletPrefab, bulletSpawn.Position, bulletSpawn.Rotation);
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
