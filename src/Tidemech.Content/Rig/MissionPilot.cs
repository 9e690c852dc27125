using System.Numerics;
using Tidemech.Content.Levels;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.Navigation;
using Tidemech.Platform.Physics;

namespace Tidemech.Content.Rig;

/// <summary>
/// Plays a mission through the move and look axes and the fire and transform keys: walks a path
/// over the level's cells to the nearest target, turns the camera to aim, fires when the crosshair
/// is on a target and no civilian is in the line of fire, turns into the dolphin for water and back
/// on land, and walks to the goal when no target is left.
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

    private readonly HashSet<string> _keys;

    // Filled afresh on each look, kept to spare a list a frame.
    private readonly List<EnemyRagdoll> _soldiers = new();
    private readonly List<carblast> _targets = new();
    private readonly List<traficvehicle> _traffic = new();
    private readonly List<RaycastHit> _sight = new();
    private bool _backingOff;
    private readonly Dictionary<SceneObject, double> _setAside = new();
    private LevelDefinition? _level;
    private CellPathfinder? _paths;
    private List<LevelCell> _path = new();
    private float _replanIn;
    private float _fireIn;
    private float _transformIn;
    private Vector3 _lastPosition;
    private float _stuckFor;
    private float _wiggle;
    private SceneObject? _current;
    private double _currentSince;
    private int _kills;
    private float _strafeFor;
    private float _strafeSide = 1f;

    /// <param name="keys">The held keys the pilot adds "fire" and "transform" to; its owner clears them each frame.</param>
    public MissionPilot(HashSet<string> keys) => _keys = keys;

    /// <summary>What the robot is doing, for diagnostics.</summary>
    public string Status { get; private set; } = "";

    /// <summary>Starts afresh in a newly loaded scene: on this level's mission, or nowhere (null).</summary>
    public void Begin(LevelDefinition? level)
    {
        _level = level;
        _paths = level == null ? null : new CellPathfinder(level);
        _setAside.Clear();
        _current = null;
        _path.Clear();
    }

    /// <summary>One frame of play: chooses a target, then aims and fires at it or walks towards it.</summary>
    public void Fly(Host host, InputState input)
    {
        SceneObject? robot = host.Scene.FindWithTag(Tags.Player);
        CameraRig? rig = host.Scene.FindObjectOfType<CameraRig>();
        ThirdPersonController? walker = robot?.GetBehaviour<ThirdPersonController>();
        if (robot == null || rig == null || walker == null || _level == null || _paths == null || host.Time.TimeScale == 0f)
        {
            return;
        }

        float dt = host.Time.UnscaledDeltaTime;
        _replanIn -= dt;
        _fireIn -= dt;
        _transformIn -= dt;
        SceneObject? target = ChooseTarget(host, robot.Position, out bool isGoal);
        if (target == null)
        {
            return;
        }

        Vector3 aimPoint = target.Position + new Vector3(0, isGoal ? 0.5f : 1.0f, 0);
        float range = Vector3.Distance(robot.Position, target.Position);
        bool engaging = !isGoal && range < FireRange && ClearShot(host, rig, aimPoint, target);
        Status = $"robot {robot.Position:0.0} target {target.Name} {target.Position:0.0} engaging {engaging} path {_path.Count} dolphin {walker.IsDolphin} water {walker.InWater}";
        // Once backing off, it backs off a little further than it started, so it does not step to and fro on the line.
        bool tooClose = !isGoal && range < (_backingOff ? CloseRange + BackOffMargin : CloseRange);
        _backingOff = false;
        if (engaging)
        {
            Aim(input, rig, aimPoint);
            if (!StepAwayFromTraffic(host, input, rig, robot))
            {
                TryFire(host, rig, target);
                _backingOff = tooClose && BackAway(input, rig, robot, target);
                if (!_backingOff)
                {
                    Strafe(host, input, robot);
                }
            }

            return;
        }

        if (tooClose && InSight(host, robot, aimPoint, target) && BackAway(input, rig, robot, target))
        {
            _backingOff = true;
            Aim(input, rig, aimPoint);
            return;
        }

        Vector3 next = NextWaypoint(host, robot, target);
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
            if (!hit.Collider.IsTrigger && !IsUnder(hit.Collider.Object, robot))
            {
                return IsTargetHit(hit.Collider.Object, target);
            }
        }

        return true;
    }

    private static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (SceneObject? p = o; p != null; p = p.Parent)
        {
            if (p == root)
            {
                return true;
            }
        }

        return false;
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

    private void TryFire(Host host, CameraRig rig, SceneObject target)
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
        SceneObject? robot = host.Scene.FindWithTag(Tags.Player);
        if (robot != null)
        {
            Vector3 muzzle = robot.Position + new Vector3(0, 1.4f, 0);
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
                    if (DistanceToSegment(car + velocity * ahead, muzzle, hit.Point) < 4f)
                    {
                        return;
                    }
                }
            }
        }

        _keys.Add(KeyNames.Fire);
        _fireIn = 0.3f;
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
    private void Strafe(Host host, InputState input, SceneObject robot)
    {
        _strafeFor -= host.Time.DeltaTime;
        if (_strafeFor <= 0f)
        {
            _strafeFor = 0.7f;
            _strafeSide = -_strafeSide;
        }

        // Only step where the ground is open, so the robot does not walk into water or walls.
        var rig = host.Scene.FindObjectOfType<CameraRig>()!;
        Vector3 side = rig.FlatRight * _strafeSide;
        if (_level!.CellAt(robot.Position + side * 2f) is not LevelCell c || _paths!.IsBlocked(c) || _level.TerrainAt(c) == LevelTerrain.Water)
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
        if (_level!.CellAt(robot.Position + away * 2f) is not LevelCell c || _paths!.IsBlocked(c) || _level.TerrainAt(c) == LevelTerrain.Water)
        {
            return false;
        }

        input.Move = new Vector2(Vector3.Dot(away, rig.FlatRight), Vector3.Dot(away, rig.FlatForward));
        return true;
    }

    private Vector3 NextWaypoint(Host host, SceneObject robot, SceneObject target)
    {
        LevelDefinition level = _level!;
        if (_replanIn <= 0f || _path.Count == 0)
        {
            _replanIn = 0.75f;
            _paths!.ClearExtraBlocks();
            foreach (traficvehicle v in Live(host, _traffic))
            {
                BlockAround(level, v.Object.Position, 2.6f);
            }

            foreach (carblast v in Live(host, _targets))
            {
                if (v.Object != target)
                {
                    BlockAround(level, v.Object.Position, 2.6f);
                }
            }

            LevelCell? start = level.CellAt(robot.Position);
            LevelCell? goal = level.CellAt(target.Position);
            _path = start is LevelCell s && goal is LevelCell g ? _paths.FindPath(s, g) : new List<LevelCell>();
        }

        while (_path.Count > 1 && Vector3.Distance(Flat(level.CellCenter(_path[0])), Flat(robot.Position)) < 1.1f)
        {
            _path.RemoveAt(0);
        }

        return _path.Count > 0 ? level.CellCenter(_path[0]) : target.Position;
    }

    private void BlockAround(LevelDefinition level, Vector3 at, float radius)
    {
        for (float x = -radius; x <= radius; x += 1f)
        {
            for (float z = -radius; z <= radius; z += 1f)
            {
                if (level.CellAt(at + new Vector3(x, 0, z)) is LevelCell c)
                {
                    _paths!.Block(c);
                }
            }
        }
    }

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
        ChooseForm(walker);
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

    private void ChooseForm(ThirdPersonController walker)
    {
        if (_transformIn > 0f || _level == null)
        {
            return;
        }

        bool waterAhead = _path.Count > 0 && _level.TerrainAt(_path[0]) == LevelTerrain.Water;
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
