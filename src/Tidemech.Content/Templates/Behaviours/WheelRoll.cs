using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>
/// Rolls a vehicle's "Wheel" children by the ground its root covers along its nose, each by its own
/// radius (the axle's height). Allocates nothing per frame.
/// </summary>
public sealed class WheelRoll : Behaviour
{
    private SceneObject[] _wheels = Array.Empty<SceneObject>();
    private Vector3 _last;

    /// <summary>Radians the wheels have turned (1 unit of ground at radius 1 is 1 radian).</summary>
    public float Turned { get; private set; }

    protected override void OnStart()
    {
        var wheels = new List<SceneObject>();
        foreach (SceneObject child in Object.Children)
        {
            if (child.Name == "Wheel" && child.LocalPosition.Y > 0f)
            {
                wheels.Add(child);
            }
        }

        _wheels = wheels.ToArray();
        _last = Object.Position;
    }

    protected override void OnLateUpdate()
    {
        Vector3 now = Object.Position;
        float along = Vector3.Dot(now - _last, Object.Forward);
        _last = now;
        if (along == 0f)
        {
            return;
        }

        Turned = (Turned + along) % (MathF.Tau * 100f);
        for (int i = 0; i < _wheels.Length; i++)
        {
            SceneObject w = _wheels[i];
            w.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, Turned / w.LocalPosition.Y);
        }
    }
}
