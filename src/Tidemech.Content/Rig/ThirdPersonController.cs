using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;

namespace Tidemech.Content.Rig;

/// <summary>
/// Walks the robot with the move axes and the on-screen joystick, relative to the camera's view,
/// through its character body. In water the robot wades slowly and the dolphin (the robot's
/// third child, shown while transformed) swims fast; on land the dolphin only flops along.
/// Movement runs on game time, so it stops while the game is frozen.
/// <para>
/// The robot turns towards the view's forward at <see cref="TurnSpeed"/> (faster while far off, so
/// a quick look round does not leave it behind), walking or standing, so a step sideways is a
/// strafe and a step back a back-pedal, and its cannon never swings into the crosshair beside it;
/// while the view aims it faces the view's forward at once. The dolphin and a vehicle (which
/// cannot strafe) turn towards where they go instead, and only while they go.
/// When something else turns the robot (the fire control turning it to the aim point and levelling
/// it again), the controller leaves its heading alone for <see cref="TurnHold"/> and then turns on
/// from there.
/// </para>
/// </summary>
public sealed class ThirdPersonController : Behaviour
{
    private CharacterBody? _body;
    private CameraRig? _rig;
    private const float CatchUpRate = 14f;

    private int _waterContacts;
    private Quaternion _turnedTo;
    private float _holdFor;

    public float WalkSpeed { get; set; } = 7f;

    public float WadeSpeed { get; set; } = 2.6f;

    public float SwimSpeed { get; set; } = 11f;

    public float FlopSpeed { get; set; } = 1.6f;

    /// <summary>Degrees per second the robot turns towards the view (or the dolphin towards where it swims).</summary>
    public float TurnSpeed { get; set; } = 360f;

    /// <summary>Seconds the heading is left alone after something else turned the robot: past the twin cannon's 0.7 s, so its pair leaves from where it turned.</summary>
    public float TurnHold { get; set; } = 0.8f;

    /// <summary>Whether walking keeps the robot turned to the view (strafing); false turns it to where it goes, as a vehicle.</summary>
    public bool FacesView { get; set; } = true;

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
        Face(direction, forward, dt);
    }

    /// <summary>Turns the robot for this frame: to the view while aiming or walking, to where it goes when it cannot strafe.</summary>
    private void Face(Vector3 direction, Vector3 viewForward, float dt)
    {
        if (Quaternion.Dot(Object.Rotation, _turnedTo) is < 0.99999f and > -0.99999f)
        {
            // Turned by something else since the last frame: its turn stands for a while.
            _holdFor = TurnHold;
            _turnedTo = Object.Rotation;
        }

        if (_holdFor > 0f)
        {
            _holdFor -= dt;
            return;
        }

        bool strafes = FacesView && !IsDolphin && _rig != null;
        if (strafes)
        {
            TurnTo(viewForward, _rig!.Aiming ? float.MaxValue : TurnSpeed * dt, dt);
        }
        else if (direction.LengthSquared() > 0.01f)
        {
            TurnTo(direction, TurnSpeed * dt, dt);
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

    /// <param name="most">The most degrees of the turn this frame, unless far off: a turn of more than that closes at least a share of the angle left each frame.</param>
    private void TurnTo(Vector3 direction, float most, float dt)
    {
        float want = MathF.Atan2(direction.X, direction.Z) * 180f / MathF.PI;
        Vector3 euler = Object.EulerAngles;
        float delta = ((want - euler.Y) % 360f + 540f) % 360f - 180f;
        most = MathF.Max(most, MathF.Abs(delta) * (1f - MathF.Exp(-CatchUpRate * dt)));
        float step = Math.Clamp(delta, -most, most);
        Object.Rotation = Euler.ToQuaternion(0, euler.Y + step, 0);
        _turnedTo = Object.Rotation;
    }
}
