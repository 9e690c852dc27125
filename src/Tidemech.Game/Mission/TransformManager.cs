using Tidemech.Game.State;
using Tidemech.Platform.Animation;
using Tidemech.Platform.Audio;
using Tidemech.Platform.Engine;

namespace Tidemech.Game.Mission;

/// <summary>
/// Turns the robot into the dolphin and back through the transformation model, on game time
/// (a pause stretches a change). Only one of the two buttons shows at a time, and neither during a change.
/// </summary>
public class TransformManager : Behaviour
{
    public SceneObject rob = null!;
    public SceneObject rob1 = null!;
    public SceneObject dolphin = null!;
    public SceneObject transModel = null!;
    private Animator anim = null!;
    public SceneObject RTBtn = null!;
    public SceneObject DTBtn = null!;
    public SceneObject player = null!;
    public AudioClip transformClip = null!;
    private AudioSource audioS = null!;

    internal const int DolphinChild = 2;
    internal const int TransformChild = 3;

    // Runs after the level set-up activated the chosen model, so its parts are the ones found.
    protected override void OnStart()
    {
        player = Scene.FindWithTag(Tags.Player)!;
        rob = Scene.FindWithTag(Tags.RobotLower)!;
        rob1 = Scene.FindWithTag(Tags.RobotUpper)!;
        dolphin = player.GetChild(DolphinChild);
        transModel = player.GetChild(TransformChild);
        anim = transModel.GetBehaviour<Animator>()!;
        audioS = Object.GetBehaviour<AudioSource>()!;
    }

    public void RobotTBtn()
    {
        rob.SetActive(false);
        rob1.SetActive(false);
        transModel.SetActive(true);
        RTBtn.SetActive(false);
        anim.SetTrigger("For");
        Invoke(nameof(Dolphinwait), 1.2f);
        Sound();
    }

    private void Dolphinwait()
    {
        dolphin.SetActive(true);
        DTBtn.SetActive(true);
    }

    public void DolphinTBtn()
    {
        Invoke(nameof(DOff), 0.5f);
        anim.SetTrigger("Rev");
        DTBtn.SetActive(false);
        Invoke(nameof(RobotWait), 1.5f);
        Sound();
    }

    private void DOff() => dolphin.SetActive(false);

    private void RobotWait()
    {
        rob.SetActive(true);
        rob1.SetActive(true);
        RTBtn.SetActive(true);
        transModel.SetActive(false);
    }

    private void Sound() => audioS.PlayOneShot(transformClip);
}
