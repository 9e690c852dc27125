using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>
/// A car that drives up and down one lane of a road between two ends, turning round at each, on
/// game time (it stands still while the game is frozen). It needs no navigation, so scenes
/// without a baked grid can have traffic.
/// </summary>
public sealed class LaneTraffic : Behaviour
{
    private bool _towardsB = true;

    public Vector3 EndA { get; set; }

    public Vector3 EndB { get; set; }

    public float Speed { get; set; } = 9f;

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        Vector3 goal = _towardsB ? EndB : EndA;
        Vector3 to = goal - Object.Position;
        float left = to.Length();
        float step = Speed * dt;
        if (left <= step)
        {
            Object.Position = goal;
            _towardsB = !_towardsB;
            return;
        }

        Vector3 direction = to / left;
        Object.Position += direction * step;
        Object.Rotation = Euler.ToQuaternion(0, MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI, 0);
    }
}
