using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Content.Rig;

/// <summary>
/// The third-person camera rig. It orbits the object tagged "Player" from behind its shoulder,
/// turned by the look axes and the touch area, and carries the camera as its child (the camera's
/// own local position is left to the camera shake). The screen centre, where the crosshair sits,
/// is the camera's forward axis, which is what the aim ray follows. The view holds still while game
/// time is frozen.
/// </summary>
public sealed class CameraRig : Behaviour
{
    private SceneObject? _target;

    public float Yaw { get; set; }

    public float Pitch { get; set; } = 8f;

    public float MinPitch { get; set; } = -25f;

    public float MaxPitch { get; set; } = 50f;

    public float Distance { get; set; } = 6.5f;

    public float PivotHeight { get; set; } = 2.4f;

    /// <summary>Sideways offset to the right, so the robot does not cover the crosshair.</summary>
    public float Shoulder { get; set; } = 1.1f;

    /// <summary>Multiplies the look axes (degrees per frame) and the touch area's turn.</summary>
    public float Sensitivity { get; set; } = 1f;

    public bool InvertY { get; set; }

    public TouchLookArea? TouchArea { get; set; }

    /// <summary>The horizontal forward of the view (for camera-relative movement).</summary>
    public Vector3 FlatForward => Vector3.Transform(Vector3.UnitZ, Euler.ToQuaternion(0, Yaw, 0));

    public Vector3 FlatRight => Vector3.Transform(Vector3.UnitX, Euler.ToQuaternion(0, Yaw, 0));

    /// <summary>Turns the view to look at a world point (the autoplayer aims this way).</summary>
    public void AimAt(Vector3 point)
    {
        Vector3 pivot = PivotPosition();
        Vector3 d = point - pivot;
        Yaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        Pitch = Math.Clamp(-MathF.Atan2(d.Y, flat) * 180f / MathF.PI, MinPitch, MaxPitch);
    }

    protected override void OnStart()
    {
        _target = Scene.FindWithTag("Player");
        if (_target != null)
        {
            Yaw = _target.EulerAngles.Y;
        }

        Place();
    }

    protected override void OnLateUpdate()
    {
        if (_target == null || _target.IsDestroyed || !_target.ActiveInHierarchy)
        {
            _target = Scene.FindWithTag("Player");
        }

        if (Time.TimeScale > 0f && !Host.Input.Blocked)
        {
            Vector2 look = Host.Input.Look + (TouchArea?.Delta ?? Vector2.Zero);
            Yaw = (Yaw + look.X * Sensitivity) % 360f;
            float dy = look.Y * Sensitivity * (InvertY ? -1f : 1f);
            Pitch = Math.Clamp(Pitch - dy, MinPitch, MaxPitch);
        }

        Place();
    }

    private Vector3 PivotPosition() => (_target?.Position ?? Object.Position) + new Vector3(0, PivotHeight, 0);

    private void Place()
    {
        if (_target == null)
        {
            return;
        }

        Quaternion view = Euler.ToQuaternion(Pitch, Yaw, 0);
        Vector3 pivot = PivotPosition();
        Vector3 back = Vector3.Transform(new Vector3(Shoulder, 0, -Distance), view);
        float reach = back.Length();
        // Pull the camera in front of walls between it and the robot.
        if (Host.Physics.Raycast(pivot, back / reach, out var hit, reach) && !hit.Collider.IsTrigger && hit.Collider.Object.Layer != Layers.IgnoreRaycast)
        {
            back *= MathF.Max(0.2f, (hit.Distance - 0.3f) / reach);
        }

        Object.Position = pivot + back;
        Object.Rotation = view;
    }
}
