using System.Numerics;
using Tidemech.Content.Levels;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.Navigation;

namespace Tidemech.Content.Rig;

/// <summary>
/// Plays a mission through the move and look axes and the fire and transform keys: walks a route
/// on the navigation grid to the nearest target (a swimmer's route, since the robot turns into the
/// dolphin for water, kept off the walls where there is room and round the vehicles in the way),
/// turns the camera to aim, fires when the crosshair is on a target and no civilian is in the line
/// of fire, turns into the dolphin for water and back on land, backs out the way it came when held
/// near a target it cannot shoot round a corner, and walks to the goal when no target is left.
/// With the twin cannon, whose shots leave late from muzzles out on the shoulders, it fires only
/// where both shells get clear of the walls beside it and keeps further off.
/// </summary>
/// <remarks>
/// Each frame the pilot looks (<see cref="Fly"/> builds a <see cref="Situation"/>), fights if it
/// can (aims, picks its form and fires), chooses its <see cref="PilotState"/> in
/// <see cref="Choose"/> and runs that state's handler, which makes the frame's move. Three states
/// are held for a time once entered: stepping clear of a wall, walking round and backing out.
/// This file holds the states; the targets, the fire control and the moves have files of their own.
/// </remarks>
internal sealed partial class MissionPilot
{
    private const float FireRange = 34f;
    private const float MaxTurnPerFrame = 8f;

    /// <summary>Nearer than this the camera behind the robot cannot line a target up, so the robot backs off first.</summary>
    private const float CloseRange = 6f;
    private const float KeepTargetMargin = 2f;
    private const float BackOffMargin = 1.5f;

    /// <summary>How near a civilian vehicle may be before the robot holds its fire and backs away.</summary>
    private const float TrafficClearance = 10.5f;

    /// <summary>
    /// The twin cannon's shots go 0.7 s after the press, from where the muzzles stand then: its robot
    /// keeps further from its target and side-steps longer, so it is out of the soldiers' crossfire
    /// and a step does not turn back while a shot is pending.
    /// </summary>
    private const float TwinCloseRange = 8f;
    private const float TwinStrafePeriod = 1.1f;

    /// <summary>How near the muzzle a wall may not stand on the shell's line, for the twin cannon.</summary>
    private const float MuzzleClearance = 1.5f;

    /// <summary>How long the robot steps sideways away from a wall that grazes the twin's muzzle.</summary>
    private const float ClearWallFor = 0.4f;

    /// <summary>How long the robot walks on towards the target when a wall by the twin's muzzle leaves no room to step aside.</summary>
    private const float WalkAroundFor = 0.6f;

    /// <summary>How long a robot held at a corner walks back the way it came.</summary>
    private const float BackOutFor = 1.5f;

    /// <summary>
    /// How long the robot keeps to its fight after the camera's line to the target is lost (a
    /// corner's edge or the camera's swing breaks it for a frame or two), so it does not switch
    /// between fighting and walking on every frame.
    /// </summary>
    private const float EngageHold = 0.6f;

    /// <summary>What the robot does; one handler each, and the status names it.</summary>
    private enum PilotState
    {
        /// <summary>Walks its route towards the target, looking where it goes.</summary>
        Walking,

        /// <summary>Too close to a target it sees but cannot shoot yet: steps straight away from it.</summary>
        BackingOff,

        /// <summary>Held near a target it has no line of fire to: notes the way back, to back out from the next frame.</summary>
        HeldAtCorner,

        /// <summary>Walks back the way it came, turned to the target (held for <see cref="BackOutFor"/>).</summary>
        BackingOut,

        /// <summary>Fights: side-steps to and fro while it fires, so the soldiers' aimed shots miss.</summary>
        SideStepping,

        /// <summary>Fights, too close to the target for the camera: steps straight away from it.</summary>
        FightingBackingOff,

        /// <summary>Fights with a civilian vehicle near: holds its fire and steps away from the traffic.</summary>
        SteppingClearOfTraffic,

        /// <summary>Fights with a wall grazing a twin muzzle: steps sideways from it (held for <see cref="ClearWallFor"/>).</summary>
        SteppingClearOfWall,

        /// <summary>No room to step clear of the wall: walks on, without fighting, to a new angle (held for <see cref="WalkAroundFor"/>).</summary>
        WalkingAround,
    }

    /// <summary>What one frame of play sees, worked out once before the state is chosen.</summary>
    private readonly record struct Situation(
        Host Host,
        InputState Input,
        CameraRig Rig,
        SceneObject Robot,
        ThirdPersonController Walker,
        SceneObject Target,
        bool IsGoal,
        Vector3 AimPoint,
        float Range,
        bool Engaging,
        bool TooClose);

    private readonly HashSet<string> _keys;
    private LevelDefinition? _level;

    /// <summary>This frame's state: what the robot does, and what the status names.</summary>
    private PilotState _state;

    /// <summary>
    /// A state entered for a time, and the time left, counted down every frame: the fight or the
    /// walk keeps to it while it lasts and applies (a step clear of a wall waits out a frame of
    /// traffic, say), and a fight ends a back-out.
    /// </summary>
    private PilotState _held;
    private float _heldLeft;

    // The fight: how long it holds on after the line to the target is lost, and on what.
    private float _engagedFor;
    private SceneObject? _engagedOn;

    /// <summary>The last frame stepped away from its target, so this one backs off a little further (no to and fro on the line).</summary>
    private bool _backedOff;

    /// <summary>Where this frame's step away (from traffic or from the target) goes; chosen with the state.</summary>
    private Vector3 _stepAway;

    // Cooldowns, counted down every frame: the next press of fire, the next transform, the next re-plan.
    private float _fireIn;
    private float _transformIn;
    private float _replanIn;

    // What the last frame of play looked at, for Status.
    private (SceneObject? Robot, SceneObject? Target, ThirdPersonController? Walker) _seen;

    /// <param name="keys">The held keys the pilot adds "fire" and "transform" to; its owner clears them each frame.</param>
    public MissionPilot(HashSet<string> keys) => _keys = keys;

    /// <summary>What the robot is doing, for diagnostics: put into words only when asked.</summary>
    public string Status => _seen.Robot == null
        ? ""
        : $"robot {_seen.Robot.Position:0.0} target {_seen.Target!.Name} {_seen.Target.Position:0.0} {Describe(_state)} path {_path.Count} dolphin {_seen.Walker!.IsDolphin} water {_seen.Walker.InWater}";

    /// <summary>Starts afresh in a newly loaded scene: on this level's mission, or nowhere (null).</summary>
    public void Begin(LevelDefinition? level)
    {
        _level = level;
        _routes = null;
        _engagedOn = null;
        _seen = default;
        _setAside.Clear();
        _current = null;
        _path.Clear();
        _trackNext = 0;
        _pinnedFor = 0f;
        _state = PilotState.Walking;
        _heldLeft = 0f;
    }

    /// <summary>One frame of play: chooses a target, then aims and fires at it or walks towards it.</summary>
    public void Fly(Host host, InputState input)
    {
        SceneObject? robot = host.Scene.FindWithTag(Tags.Player);
        CameraRig? rig = host.Scene.FindObjectOfType<CameraRig>();
        ThirdPersonController? walker = robot?.GetBehaviour<ThirdPersonController>();
        if (robot == null || rig == null || walker == null || _level == null || host.Time.TimeScale == 0f)
        {
            return;
        }

        PrepareRoutes(host, robot);

        float dt = host.Time.UnscaledDeltaTime;
        _replanIn -= dt;
        _fireIn -= dt;
        _transformIn -= dt;
        _heldLeft -= dt;
        Track(robot.Position, dt);
        SceneObject? target = ChooseTarget(host, robot.Position, out bool isGoal);
        if (target == null)
        {
            return;
        }

        Situation s = Look(host, input, rig, robot, walker, target, isGoal);
        _seen = (robot, target, walker);
        _backedOff = false;
        if (s.Engaging)
        {
            Engage(s);
        }

        _state = Choose(s);
        Run(s);
    }

    private Situation Look(Host host, InputState input, CameraRig rig, SceneObject robot, ThirdPersonController walker, SceneObject target, bool isGoal)
    {
        float dt = host.Time.UnscaledDeltaTime;
        Vector3 aimPoint = target.Position + new Vector3(0, isGoal ? 0.5f : 1.0f, 0);
        float range = Vector3.Distance(robot.Position, target.Position);
        bool clear = !isGoal && range < FireRange && ClearShot(host, rig, aimPoint, target);
        _engagedFor = clear ? EngageHold : target == _engagedOn ? _engagedFor - dt : 0f;
        _engagedOn = target;
        bool engaging = !isGoal && range < FireRange && (clear || _engagedFor > 0f) && !Holding(PilotState.WalkingAround);

        // Once backing off, it backs off a little further than it started, so it does not step to and fro on the line.
        float closeRange = robot.GetBehaviour<playercontroller1>() != null ? TwinCloseRange : CloseRange;
        bool tooClose = !isGoal && range < (_backedOff ? closeRange + BackOffMargin : closeRange);
        return new Situation(host, input, rig, robot, walker, target, isGoal, aimPoint, range, engaging, tooClose);
    }

    /// <summary>
    /// The fight's fire control, before its step is chosen: turns the camera onto the target, turns
    /// back into the robot on land (a dolphin cannot fire), and fires unless a civilian vehicle is
    /// near enough to step away from.
    /// </summary>
    private void Engage(in Situation s)
    {
        _pinnedFor = 0f;
        if (_held == PilotState.BackingOut)
        {
            _heldLeft = 0f;
        }

        Aim(s.Input, s.Rig, s.AimPoint);
        ChooseForm(s.Walker, s.Robot.Position);
        _stepAway = AwayFromTraffic(s.Host, s.Robot);
        if (_stepAway == Vector3.Zero)
        {
            TryFire(s.Host, s.Rig, s.Robot, s.Target);
        }
    }

    /// <summary>The state for this frame, from the held one and what the frame sees, in order of precedence.</summary>
    private PilotState Choose(in Situation s)
    {
        if (s.Engaging)
        {
            if (_stepAway != Vector3.Zero)
            {
                return PilotState.SteppingClearOfTraffic;
            }

            if (Holding(PilotState.SteppingClearOfWall))
            {
                return PilotState.SteppingClearOfWall;
            }

            return s.TooClose && CanBackAway(s) ? PilotState.FightingBackingOff : PilotState.SideStepping;
        }

        if (Holding(PilotState.BackingOut))
        {
            return PilotState.BackingOut;
        }

        if (PinnedAtCorner(s))
        {
            return PilotState.HeldAtCorner;
        }

        if (Holding(PilotState.WalkingAround))
        {
            return PilotState.WalkingAround;
        }

        return ShouldBackOff(s) ? PilotState.BackingOff : PilotState.Walking;
    }

    private void Run(in Situation s)
    {
        switch (_state)
        {
            case PilotState.Walking:
                WalkToTarget(s);
                break;
            case PilotState.BackingOff:
                BackOff(s);
                break;
            case PilotState.HeldAtCorner:
                HoldAtCorner();
                break;
            case PilotState.BackingOut:
                BackOut(s);
                break;
            case PilotState.SideStepping:
                Strafe(s.Host, s.Input, s.Rig, s.Robot);
                break;
            case PilotState.FightingBackingOff:
                BackAwayInFight(s);
                break;
            case PilotState.SteppingClearOfTraffic:
                StepAway(s);
                break;
            case PilotState.SteppingClearOfWall:
                StepClearOfWall(s.Input, s.Rig, s.Robot);
                break;
            case PilotState.WalkingAround:
                WalkAround(s);
                break;
        }
    }

    private static string Describe(PilotState state) => state switch
    {
        PilotState.Walking => "walking",
        PilotState.BackingOff => "backing off",
        PilotState.HeldAtCorner => "held at a corner",
        PilotState.BackingOut => "backing out",
        PilotState.SideStepping => "engaging, side-stepping",
        PilotState.FightingBackingOff => "engaging, backing off",
        PilotState.SteppingClearOfTraffic => "engaging, clear of traffic",
        PilotState.SteppingClearOfWall => "engaging, clear of a wall",
        PilotState.WalkingAround => "walking round to a new angle",
        _ => state.ToString(),
    };

    /// <summary>Enters a state held for a time, from this frame's choice on (see <see cref="_held"/>); it replaces any held before.</summary>
    private void Enter(PilotState state, float seconds)
    {
        _held = state;
        _heldLeft = seconds;
    }

    private bool Holding(PilotState state) => _held == state && _heldLeft > 0f;

    // ---- the handlers ----

    private void WalkToTarget(in Situation s) =>
        Walk(s.Host, s.Input, s.Rig, s.Robot, s.Walker, NextWaypoint(s.Host, s.Robot, s.Target));

    /// <summary>Steps straight away from the target, still aiming at it.</summary>
    private void BackOff(in Situation s)
    {
        StepAway(s);
        _backedOff = true;
        Aim(s.Input, s.Rig, s.AimPoint);
    }

    /// <summary>Steps straight away from the target while the fight aims at it.</summary>
    private void BackAwayInFight(in Situation s)
    {
        StepAway(s);
        _backedOff = true;
    }

    /// <summary>Notes the way back (the oldest place on its track) and backs out from the next frame.</summary>
    private void HoldAtCorner()
    {
        _pinnedFor = 0f;
        _backOutTo = _track[_trackNext % _track.Length];
        _path.Clear();
        Enter(PilotState.BackingOut, BackOutFor);
    }

    private void BackOut(in Situation s)
    {
        Walk(s.Host, s.Input, s.Rig, s.Robot, s.Walker, _backOutTo);
        Aim(s.Input, s.Rig, s.AimPoint);
    }

    /// <summary>The walk round goes like any walk, backing off a target that comes too close, but does not fight.</summary>
    private void WalkAround(in Situation s)
    {
        if (ShouldBackOff(s))
        {
            BackOff(s);
            return;
        }

        WalkToTarget(s);
    }

    /// <summary>Too close to a target the robot itself sees (one round a corner is walked to), with open ground behind.</summary>
    private bool ShouldBackOff(in Situation s) => s.TooClose && InSight(s.Host, s.Robot, s.AimPoint, s.Target) && CanBackAway(s);
}
