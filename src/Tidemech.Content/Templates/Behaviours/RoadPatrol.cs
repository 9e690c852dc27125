using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Navigation;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>Drives traffic back and forth between the two ends of its road: when the agent stands at one end, it heads for the other.</summary>
public sealed class RoadPatrol : Behaviour
{
    private NavAgent? _agent;
    private bool _towardsB = true;
    private float _standing;

    public Vector3 EndA { get; set; }

    public Vector3 EndB { get; set; }

    protected override void OnStart() => _agent = GetBehaviour<NavAgent>();

    protected override void OnUpdate()
    {
        if (_agent == null || Time.DeltaTime <= 0f)
        {
            return;
        }

        if (_agent.Velocity != Vector3.Zero)
        {
            _standing = 0f;
            return;
        }

        _standing += Time.DeltaTime;
        if (_standing > 0.5f)
        {
            _standing = 0f;
            Vector3 goal = _towardsB ? EndB : EndA;
            if (Vector3.DistanceSquared(goal, Object.Position) < 4f)
            {
                _towardsB = !_towardsB;
                goal = _towardsB ? EndB : EndA;
            }

            _agent.SetDestination(goal);
        }
    }
}
