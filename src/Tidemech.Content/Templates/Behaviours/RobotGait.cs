using System.Numerics;
using Tidemech.Platform.Animation;
using Tidemech.Platform.Engine;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>
/// Walks the robot's limbs in step with how fast it really moves: legs swing from the hips, arms
/// counter-swing from the shoulders (inside the joints the recoil kicks), the torso bobs twice a
/// stride and rocks back when a shot goes; the legs swing the way the ground goes by (sideways in a
/// strafe, reversed in a back-pedal) (the animator's "firerobot" turning on). When the robot comes back from the dolphin it rises out of a crouch instead of popping
/// up. Runs after the frame's movement, on game time; allocates nothing per frame.
/// </summary>
public sealed class RobotGait : Behaviour
{
    private const float LegArc = 32f;
    private const float ArmArc = 18f;
    private const float Bob = 0.06f;
    private const float RiseTime = 0.6f;
    private const float CrouchDepth = 0.45f;
    private const float KickDegrees = 7f;
    private const float KickTime = 0.25f;

    private SceneObject? _legL;
    private SceneObject? _legR;
    private SceneObject? _swingL;
    private SceneObject? _swingR;
    private SceneObject? _torso;
    private SceneObject? _lower;
    private Vector3 _torsoRest;
    private Vector3 _last;
    private bool _wasShown = true;
    private float _rise;
    private float _kick;
    private bool _wasFiring;
    private Animator? _animator;

    /// <summary>Ground covered by one full cycle (two steps).</summary>
    public float Stride { get; set; } = 2.6f;

    public float Phase { get; private set; }

    public float Swing { get; private set; }

    /// <summary>The heading of the ground covered in the robot's own frame (radians, 0 ahead), eased; kept while standing.</summary>
    public float Travel { get; private set; }

    protected override void OnStart()
    {
        _legL = Object.FindInTree("LegL");
        _legR = Object.FindInTree("LegR");
        _swingL = Object.FindInTree("SwingL");
        _swingR = Object.FindInTree("SwingR");
        _torso = Object.FindInTree("Torso");
        _lower = _legL?.Parent;
        _torsoRest = _torso?.LocalPosition ?? Vector3.Zero;
        _last = Object.Position;
        _animator = GetBehaviour<Animator>();
    }

    protected override void OnLateUpdate() => Pose(Time.DeltaTime);

    /// <summary>Advances the walk by the ground covered since the last pose and sets the joints.</summary>
    public void Pose(float dt)
    {
        Vector3 moved = Object.Position - _last;
        float distance = GaitCycle.GroundCovered(ref _last, Object.Position);
        if (dt <= 0f)
        {
            return;
        }

        if (distance > 0.2f * dt)
        {
            Travel = GaitCycle.EaseTravel(Travel, GaitCycle.Travel(new Vector3(moved.X, 0f, moved.Z), Object.Rotation), dt);
        }

        Phase = GaitCycle.Advance(Phase, distance, Stride);
        Swing = GaitCycle.EaseSwing(Swing, distance / dt, dt);
        TrackRise(dt);
        TrackKick(dt);

        float s = MathF.Sin(Phase) * Swing;
        float crouch = _rise / RiseTime;
        if (crouch > 0f)
        {
            GaitCycle.Pitch(_legL, LegArc * s - 35f * crouch);
            GaitCycle.Pitch(_legR, -LegArc * s - 35f * crouch);
        }
        else
        {
            GaitCycle.Swing(_legL, LegArc * s, Travel);
            GaitCycle.Swing(_legR, -LegArc * s, Travel);
        }
        GaitCycle.Pitch(_swingL, -ArmArc * s + 20f * crouch);
        GaitCycle.Pitch(_swingR, ArmArc * s + 20f * crouch);
        if (_torso != null)
        {
            float bob = MathF.Abs(MathF.Cos(Phase)) * Bob * Swing;
            _torso.LocalPosition = _torsoRest + new Vector3(0, bob - CrouchDepth * crouch, 0);
            GaitCycle.Pitch(_torso, -KickDegrees * _kick / KickTime);
        }
    }

    private void TrackKick(float dt)
    {
        bool firing = _animator?.GetBool("firerobot") ?? false;
        if (firing && !_wasFiring)
        {
            _kick = KickTime;
        }

        _wasFiring = firing;
        _kick = MathF.Max(0f, _kick - dt);
    }

    private void TrackRise(float dt)
    {
        bool shown = _lower?.ActiveSelf ?? true;
        if (shown && !_wasShown)
        {
            _rise = RiseTime;
        }

        _wasShown = shown;
        _rise = MathF.Max(0f, _rise - dt);
    }
}
