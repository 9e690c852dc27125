using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;

namespace Tidemech.Game.Mission;

/// <summary>A civilian vehicle: one player shot wrecks it, switches it off and tells the HUD, which ends the mission 2 s later.</summary>
public class traficvehicle : Behaviour
{
    public SceneObject demagecar = null!;

    protected override void OnCollisionBegin(Contact contact)
    {
        if (contact.Other.Tag != Tags.Fire)
        {
            return;
        }

        demagecar.Detach();
        demagecar.SetActive(true);
        Scene.FindWithTag(Tags.UICanvas)!.GetBehaviour<UImanager>()!.hitcilivianover();
        Object.SetActive(false);
    }
}
