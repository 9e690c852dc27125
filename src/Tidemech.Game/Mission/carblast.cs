using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;

namespace Tidemech.Game.Mission;

/// <summary>A target vehicle: the first player shot marks it damaged, the second destroys it, leaves its wreck, counts as a target and pays 50.</summary>
public class carblast : Behaviour
{
    public SceneObject destroycar = null!;
    public bool healthDown;

    private const int DestroyReward = 50;

    protected override void OnCollisionBegin(Contact contact)
    {
        if (contact.Other.Tag != Tags.Fire)
        {
            return;
        }

        if (!healthDown)
        {
            healthDown = true;
            return;
        }

        Preferences.AddInt(PreferenceKeys.Earning, DestroyReward);
        UImanager.targetacheved++;
        destroycar.Detach();
        destroycar.SetActive(true);
        Destroy(Object);
    }
}
