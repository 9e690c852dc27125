using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;

namespace Tidemech.Content.Rig;

/// <summary>
/// Walks the robot with the move axes and the on-screen joystick, relative to the camera's view,
/// through its character body. In water the robot wades slowly and the dolphin (the robot's
/// third child, shown while transformed) swims fast; on land the dolphin only flops along.
/// Movement runs on game time, so it stops while the game is frozen.
/// </summary>
public sealed class ThirdPersonController : Behaviour
{
    private CharacterBody? _body;
    private CameraRig? _rig;
    private int _waterContacts;

    public float WalkSpeed { get; set; } = 7f;

    public float WadeSpeed { get; set; } = 2.6f;

    public float SwimSpeed { get; set; } = 11f;

    public float FlopSpeed { get; set; } = 1.6f;

    /// <summary>Degrees per second the robot turns towards where it walks.</summary>
    public float TurnSpeed { get; set; } = 540f;

    public VirtualJoystick? Joystick { get; set; }

    /// <summary>Whether the object is a robot that can turn into a dolphin; a free-roam vehicle cannot.</summary>
    public bool CanTransform { get; set; } = true;

    public bool InWater => _waterContacts > 0;

    public bool IsDolphin => CanTransform && Object.ChildCount > 2 && Object.GetChild(2).ActiveSelf;

    public float CurrentSpeed => InWater ? (IsDolphin ? SwimSpeed : WadeSpeed) : (IsDolphin ? FlopSpeed : WalkSpeed);

    protected override void OnStart()
    {
        _body = GetBehaviour<CharacterBody>();
        _rig = Scene.FindObjectOfType<CameraRig>();

        // A vehicle placed before its scene's joystick was built finds it here.
        Joystick ??= Scene.FindObjectOfType<VirtualJoystick>();
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f || _body == null)
        {
            return;
        }

        Vector2 stick = Host.Input.Blocked ? Vector2.Zero : Host.Input.Move + (Joystick?.Value ?? Vector2.Zero);
        if (stick.LengthSquared() > 1f)
        {
            stick = Vector2.Normalize(stick);
        }

        Vector3 forward = _rig?.FlatForward ?? Vector3.UnitZ;
        Vector3 right = _rig?.FlatRight ?? Vector3.UnitX;
        Vector3 direction = forward * stick.Y + right * stick.X;
        _body.Move(direction * (CurrentSpeed * dt));
        if (direction.LengthSquared() > 0.01f)
        {
            TurnTowards(direction, dt);
        }
    }

    protected override void OnCollisionBegin(Contact contact)
    {
        if (contact.Other.Layer == Layers.Water)
        {
            _waterContacts++;
        }
    }

    protected override void OnCollisionEnd(Contact contact)
    {
        if (contact.Other.Layer == Layers.Water && _waterContacts > 0)
        {
            _waterContacts--;
        }
    }

    private void TurnTowards(Vector3 direction, float dt)
    {
        float want = MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;
        Vector3 euler = Object.EulerAngles;
        float delta = ((want - euler.Y) % 360f + 540f) % 360f - 180f;
        float step = Math.Clamp(delta, -TurnSpeed * dt, TurnSpeed * dt);
        Object.Rotation = Euler.ToQuaternion(0, euler.Y + step, 0);
    }
}
