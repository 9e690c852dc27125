using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;

namespace Tidemech.Game.Mission;

/// <summary>A player shot that flies straight to the aim point it copied when it started, rests there, and is destroyed on any collision.</summary>
public class Bulletmove1 : Behaviour
{
    public Vector3 target;
    private float speed = 50f;

    protected override void OnStart() => target = RayCast.target;

    protected override void OnUpdate() =>
        Object.Position = ShotFlight.MoveTowards(Object.Position, target, speed * Time.DeltaTime);

    protected override void OnCollisionBegin(Contact contact) => Destroy(Object);
}
