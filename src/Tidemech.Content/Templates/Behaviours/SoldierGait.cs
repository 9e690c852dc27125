using System.Numerics;
using Tidemech.Game.State;
using Tidemech.Platform.Animation;
using Tidemech.Platform.Engine;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>
/// Moves a soldier's limbs from what it does: while it runs the legs swing from the hips and the
/// arms counter-swing in step with the ground it covers, the chest leaning into the run; while its
/// "Shot_Rifle" clip is the current one it stands braced and raises both arms and the rifle towards
/// the robot's chest, and each further shot kicks the rifle back. Starts and stops ease in. Runs after
/// the frame's movement on game time and allocates nothing per frame; the clips only name the state.
/// </summary>
public sealed class SoldierGait : Behaviour
{
    private const float LegArc = 38f;
    private const float ArmArc = 30f;
    private const float RunLean = 10f;
    private const float Stance = 12f;
    private const float AimArmL = -80f;
    private const float AimArmR = -86f;
    private const float AimEase = 7f;
    private const float MaxElevation = 40f;
    private const float KickTime = 0.15f;
    private const float KickDegrees = 8f;
    private const float KickBack = 0.07f;

    /// <summary>Height above the robot's origin the rifle is raised towards.</summary>
    public const float TargetHeight = 1.6f;

    /// <summary>The rifle's place on the chest when raised to the shoulder.</summary>
    public static readonly Vector3 ShoulderedRifle = new(0.1f, 0.44f, 0.3f);

    private SceneObject? _legL;
    private SceneObject? _legR;
    private SceneObject? _chest;
    private SceneObject? _armL;
    private SceneObject? _armR;
    private SceneObject? _rifle;
    private SceneObject? _target;
    private ClipAnimation? _clips;
    private Vector3 _rifleRest;
    private Vector3 _last;
    private int _plays;
    private float _kick;

    /// <summary>Ground covered by one full cycle (two steps).</summary>
    public float Stride { get; set; } = 2.0f;

    /// <summary>Speed at which the limbs swing their full arc (the soldier's own running speed).</summary>
    public float RunSpeed { get; set; } = 3.4f;

    public float Phase { get; private set; }

    public float Swing { get; private set; }

    /// <summary>0 arms at the sides, 1 rifle raised at the robot.</summary>
    public float Aim { get; private set; }

    /// <summary>Degrees the rifle is raised above the soldier's level to point at the robot.</summary>
    public float Elevation { get; private set; }

    protected override void OnStart()
    {
        _legL = Object.FindChild("LegL");
        _legR = Object.FindChild("LegR");
        _chest = Object.FindChild("Chest");
        _armL = _chest?.FindChild("ArmL");
        _armR = _chest?.FindChild("ArmR");
        _rifle = _chest?.FindChild("Rifle");
        _rifleRest = _rifle?.LocalPosition ?? Vector3.Zero;
        _target = Scene.FindWithTag(Tags.Player);
        _clips = GetBehaviour<ClipAnimation>();
        _plays = _clips?.PlayCount ?? 0;
        _last = Object.Position;
    }

    protected override void OnLateUpdate() => Pose(Time.DeltaTime);

    /// <summary>Advances the run by the ground covered since the last pose, follows the aim and sets the joints.</summary>
    public void Pose(float dt)
    {
        float distance = GaitCycle.GroundCovered(ref _last, Object.Position);
        if (dt <= 0f)
        {
            return;
        }

        Phase = GaitCycle.Advance(Phase, distance, Stride);
        Swing = GaitCycle.EaseSwing(Swing, distance / dt, dt, RunSpeed);
        TrackAim(dt);

        float s = MathF.Sin(Phase) * Swing * (1f - Aim);
        GaitCycle.Pitch(_legL, LegArc * s + Stance * Aim);
        GaitCycle.Pitch(_legR, -LegArc * s - Stance * Aim);
        float raise = -Elevation * Aim;
        GaitCycle.Pitch(_armL, -ArmArc * s + (AimArmL + raise) * Aim);
        GaitCycle.Pitch(_armR, ArmArc * s + (AimArmR + raise) * Aim);
        float kick = _kick / KickTime;
        GaitCycle.Pitch(_chest, RunLean * Swing * (1f - Aim) - 0.5f * KickDegrees * kick);
        if (_rifle != null)
        {
            _rifle.LocalPosition = Vector3.Lerp(_rifleRest, ShoulderedRifle, Aim) - new Vector3(0, 0, KickBack * kick);
            GaitCycle.Pitch(_rifle, raise - KickDegrees * kick);
        }
    }

    private void TrackAim(float dt)
    {
        bool aiming = _clips != null && _clips.IsPlaying(SoldierClips.Shoot);
        int plays = _clips?.PlayCount ?? 0;
        if (aiming && plays != _plays && Aim > 0.5f)
        {
            _kick = KickTime;
        }

        _plays = plays;
        _kick = MathF.Max(0f, _kick - dt);
        Aim += ((aiming ? 1f : 0f) - Aim) * (1f - MathF.Exp(-AimEase * dt));
        Elevation = ElevationTo(_target);
    }

    /// <summary>How far above the soldier's own level the robot's chest stands, in degrees, as seen from the rifle.</summary>
    private float ElevationTo(SceneObject? target)
    {
        if (target == null || target.IsDestroyed || _chest == null)
        {
            return 0f;
        }

        Vector3 from = _chest.TransformPoint(ShoulderedRifle);
        Vector3 local = Vector3.Transform(target.Position + new Vector3(0, TargetHeight, 0) - from, Quaternion.Conjugate(Object.Rotation));
        float level = new Vector2(local.X, local.Z).Length();
        if (level < 1e-4f)
        {
            return 0f;
        }

        return Math.Clamp(MathF.Atan2(local.Y, level) * 180f / MathF.PI, -MaxElevation, MaxElevation);
    }
}
