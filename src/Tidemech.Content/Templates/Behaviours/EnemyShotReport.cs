using System.Numerics;
using Tidemech.Content.Ui;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>
/// On a soldier's shot: tells the combat feedback who fired it when it leaves the rifle (the
/// soldier nearest the muzzle) and, when it strikes the robot, where the hit came from.
/// </summary>
public sealed class EnemyShotReport : Behaviour
{
    private const float MuzzleReach = 3f;

    private static readonly List<EnemyRagdoll> Soldiers = new();

    private SceneObject? _shooter;
    private Vector3 _from;

    protected override void OnStart()
    {
        _from = Object.Position;
        _shooter = NearestSoldier(_from);
        Scene.FindObjectOfType<CombatFeedback>()?.EnemyFired(_shooter, _from);
    }

    protected override void OnTriggerBegin(Collider other)
    {
        if (other.Object.Tag == Tags.Player)
        {
            Scene.FindObjectOfType<CombatFeedback>()?.PlayerHit(_shooter, _from);
        }
    }

    private SceneObject? NearestSoldier(Vector3 at)
    {
        Scene.FindObjectsOfType(Soldiers);
        SceneObject? best = null;
        float bestDistance = MuzzleReach * MuzzleReach;
        foreach (EnemyRagdoll s in Soldiers)
        {
            float d = Vector3.DistanceSquared(s.Object.Position, at);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = s.Object;
            }
        }

        Soldiers.Clear();
        return best;
    }
}
