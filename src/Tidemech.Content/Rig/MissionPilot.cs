using System.Numerics;
using Tidemech.Content.Levels;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.Navigation;
using Tidemech.Platform.Physics;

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
internal sealed class MissionPilot
{
    private const float FireRange = 34f;
    private const float MaxTurnPerFrame = 9f;

    /// <summary>Nearer than this the camera behind the robot cannot line a target up, so the robot backs off first.</summary>
    private const float CloseRange = 6f;
    private const float KeepTargetMargin = 2f;
    private const float BackOffMargin = 1.5f;

    /// <summary>How near a civilian vehicle may be before the robot holds its fire and backs away.</summary>
    private const float TrafficClearance = 8f;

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

    /// <summary>How long the robot may stand near a target it has no line of fire to before it backs out.</summary>
    private const float PinnedAfter = 0.6f;

    /// <summary>How far back along its own way a pinned robot goes, in seconds of its track.</summary>
    private const float BackOutReach = 3f;
    private const float TrackEvery = 0.25f;
    private const float PinRange = 16f;

    /// <summary>How near a vehicle's centre the robot's route may not come.</summary>
    private const float VehicleBerth = 3f;

    /// <summary>How far beyond its own radius the robot's route keeps off walls where there is room.</summary>
    private const float WallBerth = 0.45f;

    /// <summary>How near a corner of its route the robot turns for the next one.</summary>
    private const float CornerReached = 1.1f;

    /// <summary>How far ahead along its way the robot looks for water, to turn into the dolphin before it.</summary>
    private const float WaterLookAhead = 2f;

    /// <summary>
    /// How long the robot keeps to its fight after the camera's line to the target is lost (a
    /// corner's edge or the camera's swing breaks it for a frame or two), so it does not switch
    /// between fighting and walking on every frame.
    /// </summary>
    private const float EngageHold = 0.6f;

    private readonly HashSet<string> _keys;

    // Where the robot stood lately, one sample a quarter second, oldest overwritten.
    private readonly Vector3[] _track = new Vector3[(int)(BackOutReach / TrackEvery) + 1];
    private int _trackNext;
    private float _trackIn;
    private float _pinnedFor;
    private float _backOutFor;
    private Vector3 _backOutTo;

    // Filled afresh on each look, kept to spare a list a frame.
    private readonly List<EnemyRagdoll> _soldiers = new();
    private readonly List<carblast> _targets = new();
    private readonly List<traficvehicle> _traffic = new();
    private readonly List<RaycastHit> _sight = new();
    private bool _backingOff;
    private readonly Dictionary<SceneObject, double> _setAside = new();
    private LevelDefinition? _level;
    private GridPathfinder? _routes;
    private int _routesVersion;
    private float _routeRadius;

    // The corners of the route still ahead, the next first.
    private readonly List<Vector3> _path = new();
    private float _replanIn;
    private float _fireIn;
    private float _transformIn;
    private Vector3 _lastPosition;
    private float _stuckFor;
    private float _wiggle;
    private SceneObject? _current;
    private double _currentSince;
    private int _kills;
    private float _engagedFor;
    private SceneObject? _engagedOn;

    // What the last frame of play looked at, for Status.
    private (SceneObject? Robot, SceneObject? Target, ThirdPersonController? Walker) _seen;
    private string _doing = "";
    private float _strafeFor;
    private float _strafeSide = 1f;
    private float _clearWallFor;
    private float _clearWallSide;
    private float _walkAroundFor;

    /// <param name="keys">The held keys the pilot adds "fire" and "transform" to; its owner clears them each frame.</param>
    public MissionPilot(HashSet<string> keys) => _keys = keys;

    /// <summary>What the robot is doing, for diagnostics: put into words only when asked.</summary>
    public string Status => _seen.Robot == null
        ? ""
        : $"robot {_seen.Robot.Position:0.0} target {_seen.Target!.Name} {_seen.Target.Position:0.0} {_doing} path {_path.Count} dolphin {_seen.Walker!.IsDolphin} water {_seen.Walker.InWater}";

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
        _backOutFor = 0f;
        _clearWallFor = 0f;
        _walkAroundFor = 0f;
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
        _clearWallFor -= dt;
        _walkAroundFor -= dt;
        _backOutFor -= dt;
        Track(robot.Position, dt);
        SceneObject? target = ChooseTarget(host, robot.Position, out bool isGoal);
        if (target == null)
        {
            return;
        }

        Vector3 aimPoint = target.Position + new Vector3(0, isGoal ? 0.5f : 1.0f, 0);
        float range = Vector3.Distance(robot.Position, target.Position);
        bool clear = !isGoal && range < FireRange && ClearShot(host, rig, aimPoint, target);
        _engagedFor = clear ? EngageHold : target == _engagedOn ? _engagedFor - dt : 0f;
        _engagedOn = target;
        bool engaging = !isGoal && range < FireRange && (clear || _engagedFor > 0f) && _walkAroundFor <= 0f;
        _seen = (robot, target, walker);
        // Once backing off, it backs off a little further than it started, so it does not step to and fro on the line.
        float closeRange = robot.GetBehaviour<playercontroller1>() != null ? TwinCloseRange : CloseRange;
        bool tooClose = !isGoal && range < (_backingOff ? closeRange + BackOffMargin : closeRange);
        _backingOff = false;
        if (engaging)
        {
            _pinnedFor = 0f;
            _backOutFor = 0f;
            Aim(input, rig, aimPoint);

            // A dolphin cannot fire: on land it turns back into the robot for the fight.
            ChooseForm(walker, robot.Position);
            _doing = "engaging, clear of traffic";
            if (!StepAwayFromTraffic(host, input, rig, robot))
            {
                TryFire(host, rig, robot, target);
                if (_clearWallFor > 0f)
                {
                    _doing = "engaging, clear of a wall";
                    StepClearOfWall(input, rig, robot);
                    return;
                }

                _backingOff = tooClose && BackAway(input, rig, robot, target);
                _doing = _backingOff ? "engaging, backing off" : "engaging, side-stepping";
                if (!_backingOff)
                {
                    Strafe(host, input, rig, robot);
                }
            }

            return;
        }

        if (BackOut(host, input, rig, robot, walker, aimPoint, range, isGoal))
        {
            _doing = "backing out";
            return;
        }

        if (tooClose && InSight(host, robot, aimPoint, target) && BackAway(input, rig, robot, target))
        {
            _backingOff = true;
            Aim(input, rig, aimPoint);
            _doing = "backing off";
            return;
        }

        Vector3 next = NextWaypoint(host, robot, target);
        _doing = "walking";
        Walk(host, input, rig, robot, walker, next);
    }

    /// <summary>
    /// The nearest target, leaving aside for a while one that has held the robot up too long (stuck
    /// behind a corner); the level's goal when no target is left, or when time runs short.
    /// </summary>
    private SceneObject? ChooseTarget(Host host, Vector3 from, out bool isGoal)
    {
        double now = host.Time.Now;
        SceneObject? goal = host.Scene.FindWithTag(Tags.Destination);
        if (goal != null && UImanager.leveltime < 45f)
        {
            isGoal = true;
            return goal;
        }

        SceneObject? target = NearestTarget(host, from, now, out isGoal);
        if (target != _current)
        {
            _current = target;
            _currentSince = now;
            _kills = UImanager.targetacheved;
        }
        else if (UImanager.targetacheved != _kills)
        {
            _kills = UImanager.targetacheved;
            _currentSince = now;
        }
        else if (target != null && !isGoal && now - _currentSince > 10.0)
        {
            _setAside[target] = now + 25.0;
            _current = null;
            _path.Clear();
            target = NearestTarget(host, from, now, out isGoal);
        }

        return target;
    }

    private SceneObject? NearestTarget(Host host, Vector3 from, double now, out bool isGoal)
    {
        isGoal = false;
        SceneObject? best = null;
        float bestDistance = float.MaxValue;
        foreach (EnemyRagdoll soldier in Live(host, _soldiers))
        {
            Consider(soldier.Object);
        }

        foreach (carblast car in Live(host, _targets))
        {
            Consider(car.Object);
        }

        if (best == null)
        {
            SceneObject? goal = host.Scene.FindWithTag(Tags.Destination);
            isGoal = goal != null;
            return goal;
        }

        return best;

        void Consider(SceneObject o)
        {
            if (_setAside.TryGetValue(o, out double until) && until > now)
            {
                return;
            }

            // The target in hand keeps its place against one barely nearer, so two soldiers at
            // the same distance do not turn the robot to and fro.
            float d = Vector3.Distance(o.Position, from) - (o == _current ? KeepTargetMargin : 0f);
            if (d < bestDistance)
            {
                bestDistance = d;
                best = o;
            }
        }
    }

    private static bool ClearShot(Host host, CameraRig rig, Vector3 aimPoint, SceneObject target)
    {
        Vector3 eye = rig.Object.Position;
        Vector3 d = aimPoint - eye;
        float length = d.Length();
        if (length < 0.01f || !host.Physics.Raycast(eye, d / length, out RaycastHit hit, length + 3f))
        {
            return false;
        }

        return IsTargetHit(hit.Collider.Object, target);
    }

    /// <summary>Whether the robot itself sees the target: one round a corner is walked to, not backed away from.</summary>
    private bool InSight(Host host, SceneObject robot, Vector3 aimPoint, SceneObject target)
    {
        Vector3 chest = robot.Position + new Vector3(0, 1.4f, 0);
        Vector3 d = aimPoint - chest;
        float length = d.Length();
        if (length < 0.01f)
        {
            return true;
        }

        host.Physics.RaycastAll(chest, d / length, _sight, length + 1f);
        foreach (RaycastHit hit in _sight)
        {
            if (!hit.Collider.IsTrigger && !Subtree.Contains(robot, hit.Collider.Object))
            {
                return IsTargetHit(hit.Collider.Object, target);
            }
        }

        return true;
    }

    // The chosen target, or any other soldier or target vehicle standing in front of it: in a crowd
    // the nearest one often stands in the line, and shooting it is as good.
    private static bool IsTargetHit(SceneObject hit, SceneObject target)
    {
        for (SceneObject? o = hit; o != null; o = o.Parent)
        {
            if (o == target || o.GetBehaviour<EnemyRagdoll>() != null || o.GetBehaviour<carblast>() != null)
            {
                return true;
            }
        }

        return false;
    }

    private static void Aim(InputState input, CameraRig rig, Vector3 point)
    {
        Vector3 d = point - rig.Object.Position;
        float wantYaw = MathF.Atan2(d.X, d.Z) * 180f / MathF.PI;
        float flat = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
        float wantPitch = -MathF.Atan2(d.Y, flat) * 180f / MathF.PI;
        float dyaw = ((wantYaw - rig.Yaw) % 360f + 540f) % 360f - 180f;
        float dpitch = wantPitch - rig.Pitch;
        float s = rig.Sensitivity <= 0f ? 1f : rig.Sensitivity;
        float inv = rig.InvertY ? -1f : 1f;
        input.Look = new Vector2(Math.Clamp(dyaw, -MaxTurnPerFrame, MaxTurnPerFrame) / s, -Math.Clamp(dpitch, -MaxTurnPerFrame, MaxTurnPerFrame) / s * inv);
    }

    private void TryFire(Host host, CameraRig rig, SceneObject robot, SceneObject target)
    {
        if (_fireIn > 0f)
        {
            return;
        }

        Vector3 eye = rig.Object.Position;
        Vector3 forward = rig.Object.Forward;
        if (!host.Physics.Raycast(eye, forward, out RaycastHit hit) || !IsTargetHit(hit.Collider.Object, target))
        {
            return;
        }

        // The shell flies from the muzzle to the aim point, which may move while it is pending:
        // keep every civilian vehicle well clear of that line.
        Vector3 muzzle = robot.Position + new Vector3(0, 1.4f, 0);

        // The single cannon's shell leaves at once from its muzzle, out to the side: test its line too.
        Vector3 cannon = robot.GetBehaviour<playercontroller>()?.bulletSpawn.Position ?? muzzle;
        foreach (traficvehicle v in Live(host, _traffic))
        {
            Vector3 car = v.Object.Position + new Vector3(0, 0.8f, 0);
            if (Vector3.Distance(car, muzzle) < TrafficClearance)
            {
                return;
            }

            // Traffic keeps driving while the shell is pending and in flight: test where it will be too.
            Vector3 velocity = v.Object.GetBehaviour<NavAgent>()?.Velocity ?? Vector3.Zero;
            for (float ahead = 0f; ahead <= 1.8f; ahead += 0.45f)
            {
                Vector3 there = car + velocity * ahead;
                if (DistanceToSegment(there, muzzle, hit.Point) < 4f || DistanceToSegment(there, cannon, hit.Point) < 4f)
                {
                    return;
                }
            }
        }

        playercontroller1? twin = robot.GetBehaviour<playercontroller1>();
        if (twin != null && !TwinMuzzlesClear(host, robot, twin, hit.Point, target, out float blockedSide))
        {
            _clearWallFor = ClearWallFor;
            _clearWallSide = -blockedSide;
            return;
        }

        _keys.Add(KeyNames.Fire);
        _fireIn = 0.3f;
    }

    /// <summary>
    /// Whether both twin shells get clear of the walls near the muzzles, with the robot turned to the
    /// aim point as the fire control turns it; otherwise which side (-1 left, 1 right) the blocked
    /// muzzle is on.
    /// </summary>
    private bool TwinMuzzlesClear(Host host, SceneObject robot, playercontroller1 twin, Vector3 aimPoint, SceneObject target, out float blockedSide)
    {
        blockedSide = 0f;
        Vector3 ahead = aimPoint - robot.Position;
        if (ahead.LengthSquared() < 1e-4f)
        {
            return true;
        }

        Quaternion turned = Euler.LookRotation(ahead, Vector3.UnitY);
        Quaternion back = Quaternion.Inverse(robot.Rotation);
        return MuzzleClear(host, robot, twin.bulletSpawn, turned, back, aimPoint, target, ref blockedSide)
            && MuzzleClear(host, robot, twin.bulletSpawn1, turned, back, aimPoint, target, ref blockedSide);
    }

    private bool MuzzleClear(Host host, SceneObject robot, SceneObject spawn, Quaternion turned, Quaternion back, Vector3 aimPoint, SceneObject target, ref float blockedSide)
    {
        // From the robot's axis out to the muzzle too: a muzzle standing inside a wall would not see it.
        Vector3 local = Vector3.Transform(spawn.Position - robot.Position, back);
        Vector3 muzzle = robot.Position + Vector3.Transform(local, turned);
        Vector3 axis = new(robot.Position.X, muzzle.Y, robot.Position.Z);
        if (SolidBetween(host, robot, axis, muzzle, target) || SolidBetween(host, robot, muzzle, aimPoint, target, MuzzleClearance))
        {
            blockedSide = local.X < 0f ? -1f : 1f;
            return false;
        }

        return true;
    }

    /// <summary>Whether something solid other than the robot and the target stands on the line from a to b, within reach of a.</summary>
    private bool SolidBetween(Host host, SceneObject robot, Vector3 a, Vector3 b, SceneObject target, float reach = float.MaxValue)
    {
        Vector3 d = b - a;
        float length = d.Length();
        if (length < 0.01f)
        {
            return false;
        }

        host.Physics.RaycastAll(a, d / length, _sight, MathF.Min(length, reach));
        foreach (RaycastHit hit in _sight)
        {
            if (!hit.Collider.IsTrigger && !Subtree.Contains(robot, hit.Collider.Object) && !IsTargetHit(hit.Collider.Object, target))
            {
                return true;
            }
        }

        return false;
    }

    private void Track(Vector3 position, float dt)
    {
        _trackIn -= dt;
        if (_trackIn > 0f)
        {
            return;
        }

        _trackIn = TrackEvery;
        _track[_trackNext % _track.Length] = position;
        _trackNext++;
    }

    /// <summary>
    /// A robot held near a target it cannot shoot (a corner the camera or the twin's muzzles cannot
    /// see round, under fire) walks back the way it came, turned to the target; true while it does.
    /// </summary>
    private bool BackOut(Host host, InputState input, CameraRig rig, SceneObject robot, ThirdPersonController walker, Vector3 aimPoint, float range, bool isGoal)
    {
        if (_backOutFor > 0f)
        {
            Walk(host, input, rig, robot, walker, _backOutTo);
            Aim(input, rig, aimPoint);
            return true;
        }

        bool pinned = !isGoal && range < PinRange && _trackNext >= _track.Length;
        _pinnedFor = pinned ? _pinnedFor + host.Time.DeltaTime : 0f;
        if (_pinnedFor < PinnedAfter)
        {
            return false;
        }

        Vector3 lately = _track[(_trackNext - (int)(PinnedAfter / TrackEvery) + _track.Length * 2) % _track.Length];
        if (Vector3.Distance(Flat(lately), Flat(robot.Position)) > 1.5f)
        {
            // Still getting somewhere: rounding a corner, not held at one.
            return false;
        }

        _pinnedFor = 0f;
        _backOutFor = 1.5f;
        _backOutTo = _track[_trackNext % _track.Length];
        _path.Clear();
        return true;
    }

    /// <summary>Steps sideways away from a wall that grazes a muzzle, where the ground is open.</summary>
    private void StepClearOfWall(InputState input, CameraRig rig, SceneObject robot)
    {
        Vector3 side = rig.FlatRight * _clearWallSide;
        if (OpenGround(robot.Position + side * 2f))
        {
            input.Move = new Vector2(_clearWallSide, 0f);
            return;
        }

        // No room to step aside: walk on towards the target for a while, to a new angle on it.
        _clearWallFor = 0f;
        _walkAroundFor = WalkAroundFor;
    }

    /// <summary>Backs away from a civilian vehicle that is too close to shoot past safely; true while it does.</summary>
    private bool StepAwayFromTraffic(Host host, InputState input, CameraRig rig, SceneObject robot)
    {
        Vector3 away = Vector3.Zero;
        foreach (traficvehicle v in Live(host, _traffic))
        {
            Vector3 d = Flat(robot.Position - v.Object.Position);
            float distance = d.Length();
            if (distance < TrafficClearance && distance > 0.01f)
            {
                away += d / distance * (TrafficClearance - distance);
            }
        }

        if (away == Vector3.Zero)
        {
            return false;
        }

        away = Vector3.Normalize(away);
        input.Move = new Vector2(Vector3.Dot(away, rig.FlatRight), Vector3.Dot(away, rig.FlatForward));
        return true;
    }

    /// <summary>Side-steps back and forth while shooting, so the soldiers' aimed shots miss.</summary>
    private void Strafe(Host host, InputState input, CameraRig rig, SceneObject robot)
    {
        _strafeFor -= host.Time.DeltaTime;
        if (_strafeFor <= 0f)
        {
            _strafeFor = robot.GetBehaviour<playercontroller1>() != null ? TwinStrafePeriod : 0.7f;
            _strafeSide = -_strafeSide;
        }

        // Only step where the ground is open, so the robot does not walk into water or walls.
        Vector3 side = rig.FlatRight * _strafeSide;
        if (!OpenGround(robot.Position + side * 2f))
        {
            _strafeSide = -_strafeSide;
            return;
        }

        input.Move = new Vector2(_strafeSide, 0f);
    }

    /// <summary>Steps straight away from a target that is too close, where the ground behind is open; false when it is not.</summary>
    private bool BackAway(InputState input, CameraRig rig, SceneObject robot, SceneObject target)
    {
        Vector3 away = Flat(robot.Position - target.Position);
        if (away.LengthSquared() < 1e-4f)
        {
            return false;
        }

        away = Vector3.Normalize(away);
        if (!OpenGround(robot.Position + away * 2f))
        {
            return false;
        }

        input.Move = new Vector2(Vector3.Dot(away, rig.FlatRight), Vector3.Dot(away, rig.FlatForward));
        return true;
    }

    /// <summary>A swimmer's path finder over the scene's navigation grid, made afresh when the grid is baked again.</summary>
    private void PrepareRoutes(Host host, SceneObject robot)
    {
        NavigationWorld navigation = host.Navigation;
        if (_routes == null || _routesVersion != navigation.Version)
        {
            _routes = new GridPathfinder(navigation.Grid, NavPassage.Swim);
            _routesVersion = navigation.Version;
            _routeRadius = robot.GetBehaviour<CharacterBody>()?.Radius ?? 0.5f;
            _path.Clear();
        }
    }

    /// <summary>Whether a point is open land for a step: walkable ground on the level's map, clear of the vehicles the route keeps off.</summary>
    private bool OpenGround(Vector3 point) =>
        _level!.CellAt(point) is LevelCell c && LevelLegend.IsWalkable(_level.TerrainAt(c)) && _routes!.IsOpen(point, 0f);

    private Vector3 NextWaypoint(Host host, SceneObject robot, SceneObject target)
    {
        GridPathfinder routes = _routes!;
        if (_replanIn <= 0f || _path.Count == 0)
        {
            _replanIn = 0.75f;
            routes.ClearObstacles();
            foreach (traficvehicle v in Live(host, _traffic))
            {
                routes.AddObstacle(v.Object.Position, VehicleBerth);
            }

            foreach (carblast v in Live(host, _targets))
            {
                if (v.Object != target)
                {
                    routes.AddObstacle(v.Object.Position, VehicleBerth);
                }
            }

            // Well off the walls where there is room, so the robot rounds a corner without catching on it; as near as it fits where there is not.
            Vector3 from = robot.Position;
            int rings = host.Navigation.GoalSearchRings;
            Vector3 to = target.Position;
            if ((routes.FindCorners(from, to, _routeRadius + WallBerth, from.Y, rings, _path) && Reaches(_path, to))
                || routes.FindCorners(from, to, _routeRadius, from.Y, rings, _path))
            {
                _path.RemoveAt(0);
            }
        }

        while (_path.Count > 1 && Vector3.Distance(Flat(_path[0]), Flat(robot.Position)) < CornerReached)
        {
            _path.RemoveAt(0);
        }

        return _path.Count > 0 ? _path[0] : target.Position;
    }

    /// <summary>Whether a route ends at the point itself, not beside it (where the point is too near a wall for the route's width).</summary>
    private static bool Reaches(List<Vector3> route, Vector3 point) => Vector3.DistanceSquared(Flat(route[^1]), Flat(point)) < 1e-4f;

    private void Walk(Host host, InputState input, CameraRig rig, SceneObject robot, ThirdPersonController walker, Vector3 toward)
    {
        Vector3 d = Flat(toward - robot.Position);
        float distance = d.Length();
        if (distance < 0.05f)
        {
            return;
        }

        d /= distance;
        UpdateStuck(host, robot);
        if (_wiggle > 0f)
        {
            // Side-step a little when a corner holds the robot back.
            d = Vector3.Normalize(d + new Vector3(d.Z, 0, -d.X) * 0.9f);
        }

        float yaw = rig.Yaw * MathF.PI / 180f;
        var forward = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
        var right = new Vector3(MathF.Cos(yaw), 0, -MathF.Sin(yaw));
        input.Move = new Vector2(Vector3.Dot(d, right), Vector3.Dot(d, forward));

        // Look where we walk, slightly down, so targets come into view.
        Aim(input, rig, robot.Position + d * 20f + new Vector3(0, 1.2f, 0));
        ChooseForm(walker, robot.Position + d * MathF.Min(distance, WaterLookAhead));
    }

    private void UpdateStuck(Host host, SceneObject robot)
    {
        float dt = host.Time.DeltaTime;
        _wiggle = MathF.Max(0f, _wiggle - dt);
        float moved = Vector3.Distance(Flat(robot.Position), Flat(_lastPosition));
        _lastPosition = robot.Position;
        _stuckFor = moved < 0.6f * dt ? _stuckFor + dt : 0f;
        if (_stuckFor > 0.6f)
        {
            _stuckFor = 0f;
            _wiggle = 0.5f;
            _replanIn = 0f;
        }
    }

    private void ChooseForm(ThirdPersonController walker, Vector3 ahead)
    {
        if (_transformIn > 0f || _level == null)
        {
            return;
        }

        bool waterAhead = _path.Count > 0 && _level.CellAt(ahead) is LevelCell c && _level.TerrainAt(c) == LevelTerrain.Water;
        bool wantDolphin = walker.InWater || waterAhead;
        if (wantDolphin != walker.IsDolphin)
        {
            _keys.Add(KeyNames.Transform);
            _transformIn = 2f;
        }
    }

    private static List<T> Live<T>(Host host, List<T> into) where T : class
    {
        into.Clear();
        host.Scene.FindObjectsOfType(into);
        return into;
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector3.Distance(p, a + ab * t);
    }
}
