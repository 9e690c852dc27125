using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;

namespace Tidemech.Game.Mission;

/// <summary>A projectile that leaves its blast effect where it collides; the projectile itself stays.</summary>
public class fireball : Behaviour
{
    public SceneObject Blast = null!;

    protected override void OnCollisionBegin(Contact contact)
    {
        Blast.SetActive(true);
        Blast.Detach();
    }
}
