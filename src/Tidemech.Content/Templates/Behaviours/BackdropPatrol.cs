using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>
/// Moves a backdrop prop along a straight line at a steady speed on game time, facing where it
/// goes: back and forth between the two ends, or (<see cref="Wrap"/>) out at one end and in again
/// at the other. A gentle roll makes boats ride the swell. Allocates nothing per frame.
/// </summary>
public sealed class BackdropPatrol : Behaviour
{
    private float _along;
    private int _direction = 1;

    public Vector3 From { get; set; }

    public Vector3 To { get; set; }

    public float Speed { get; set; } = 2f;

    public bool Wrap { get; set; }

    /// <summary>Degrees of roll either side (0: none).</summary>
    public float Roll { get; set; }

    protected override void OnStart() => Place();

    protected override void OnUpdate()
    {
        float length = Vector3.Distance(From, To);
        if (length <= 0f || Time.DeltaTime <= 0f)
        {
            return;
        }

        _along += _direction * Speed * Time.DeltaTime / length;
        if (_along > 1f)
        {
            if (Wrap)
            {
                _along -= 1f;
            }
            else
            {
                _along = 1f;
                _direction = -1;
            }
        }
        else if (_along < 0f)
        {
            _along = 0f;
            _direction = 1;
        }

        Place();
    }

    private void Place()
    {
        Vector3 heading = (To - From) * _direction;
        Object.Position = Vector3.Lerp(From, To, _along);
        float yaw = MathF.Atan2(heading.X, heading.Z) * 180f / MathF.PI;
        float roll = Roll * MathF.Sin((float)Time.Now * 1.3f);
        Object.Rotation = Euler.ToQuaternion(0.4f * roll, yaw, roll);
    }
}
