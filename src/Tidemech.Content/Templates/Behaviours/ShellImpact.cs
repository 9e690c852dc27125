using System.Numerics;
using Tidemech.Content.Ui;
using Tidemech.Game.Mission;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>
/// On a player shell: where it first strikes (or, having struck nothing, where it comes to rest at
/// the aim point), sparks fly and the combat feedback hears what was struck.
/// </summary>
public sealed class ShellImpact : Behaviour
{
    private const float Arrived = 1e-3f;

    private Vector3 _target;
    private bool _struck;

    protected override void OnStart() => _target = RayCast.target;

    protected override void OnUpdate()
    {
        if (!_struck && Vector3.DistanceSquared(Object.Position, _target) < Arrived * Arrived)
        {
            Strike(StrikeKind.Scenery, _target, Vector3.UnitY);
        }
    }

    protected override void OnCollisionBegin(Contact contact)
    {
        if (!_struck)
        {
            Strike(CombatFeedback.Classify(contact.Other), contact.Point, contact.Normal, contact.Other);
        }
    }

    private void Strike(StrikeKind kind, Vector3 point, Vector3 normal, SceneObject? struck = null)
    {
        _struck = true;
        CombatEffects.Sparks(Scene, point, normal);
        Scene.FindObjectOfType<CombatFeedback>()?.ShotStruck(kind, struck, point);
    }
}
