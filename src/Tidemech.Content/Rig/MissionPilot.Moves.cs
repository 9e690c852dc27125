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

/// <summary>The pilot's moves: its track, its routes, walking them and the steps of a fight.</summary>
internal sealed partial class MissionPilot
{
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

    // Where the robot stood lately, one sample a quarter second, oldest overwritten.
    private readonly Vector3[] _track = new Vector3[(int)(BackOutReach / TrackEvery) + 1];
    private int _trackNext;
    private float _trackIn;
    private float _pinnedFor;
    private Vector3 _backOutTo;

    private GridPathfinder? _routes;
    private int _routesVersion;
    private float _routeRadius;

    // The corners of the route still ahead, the next first.
    private readonly List<Vector3> _path = new();

    // Held up at a corner: how long, and the side-step that frees it.
    private Vector3 _lastPosition;
    private float _stuckFor;
    private float _wiggle;

    // Side-stepping in a fight, and stepping clear of a wall by a twin muzzle.
    private float _strafeFor;
    private float _strafeSide = 1f;
    private float _clearWallSide;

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
    /// Whether the robot is held near a target it cannot shoot (a corner the camera or the twin's
    /// muzzles cannot see round, under fire): near it for a while and no further than a step and a
    /// half from where it stood then.
    /// </summary>
    private bool PinnedAtCorner(in Situation s)
    {
        bool pinned = !s.IsGoal && s.Range < PinRange && _trackNext >= _track.Length;
        _pinnedFor = pinned ? _pinnedFor + s.Host.Time.DeltaTime : 0f;
        if (_pinnedFor < PinnedAfter)
        {
            return false;
        }

        // Further than that it is still getting somewhere: rounding a corner, not held at one.
        Vector3 lately = _track[(_trackNext - (int)(PinnedAfter / TrackEvery) + _track.Length * 2) % _track.Length];
        return Vector3.Distance(Flat(lately), Flat(s.Robot.Position)) <= 1.5f;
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
        Enter(PilotState.WalkingAround, WalkAroundFor);
    }

    /// <summary>Which way is away from the civilian vehicles too close to shoot past safely; zero when none is.</summary>
    private Vector3 AwayFromTraffic(Host host, SceneObject robot)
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

        return away == Vector3.Zero ? away : Vector3.Normalize(away);
    }

    /// <summary>Steps the way chosen with this frame's state (<see cref="_stepAway"/>).</summary>
    private void StepAway(in Situation s) =>
        s.Input.Move = new Vector2(Vector3.Dot(_stepAway, s.Rig.FlatRight), Vector3.Dot(_stepAway, s.Rig.FlatForward));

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

            // Closed in on both sides, it walks on towards the target (the view), out of the gap.
            if (!OpenGround(robot.Position - side * 2f))
            {
                input.Move = new Vector2(0f, 1f);
            }

            return;
        }

        input.Move = new Vector2(_strafeSide, 0f);
    }

    /// <summary>Whether the robot can step straight away from its target, where the ground behind is open; if so that way is this frame's step.</summary>
    private bool CanBackAway(in Situation s)
    {
        Vector3 away = Flat(s.Robot.Position - s.Target.Position);
        if (away.LengthSquared() < 1e-4f)
        {
            return false;
        }

        away = Vector3.Normalize(away);
        if (!OpenGround(s.Robot.Position + away * 2f))
        {
            return false;
        }

        _stepAway = away;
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

    private static Vector3 Flat(Vector3 v) => new(v.X, 0, v.Z);
}
