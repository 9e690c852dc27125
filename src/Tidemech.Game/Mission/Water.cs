using Tidemech.Game.State;
using Tidemech.Platform.Audio;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;

namespace Tidemech.Game.Mission;

/// <summary>A water volume: while the robot touches it the water overlay and the robot's splash show and the volume's water sound is heard.</summary>
public class Water : Behaviour
{
    public SceneObject waterPanel = null!;
    public SceneObject partic = null!;
    public SceneObject player = null!;
    private AudioSource audioS = null!;

    internal const int SplashChild = 4;

    protected override void OnStart()
    {
        player = Scene.FindWithTag(Tags.Player)!;
        partic = player.GetChild(SplashChild);
        audioS = Object.GetBehaviour<AudioSource>()!;
    }

    protected override void OnCollisionBegin(Contact contact)
    {
        if (contact.Other.Tag == Tags.Player)
        {
            waterPanel.SetActive(true);
            partic.SetActive(true);
            audioS.Mute = false;
        }
    }

    protected override void OnCollisionEnd(Contact contact)
    {
        if (contact.Other.Tag == Tags.Player)
        {
            waterPanel.SetActive(false);
            partic.SetActive(false);
            audioS.Mute = true;
        }
    }
}
