using System.Numerics;
using Tidemech.Game.Mission;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Navigation;
using Tidemech.Platform.Physics;

namespace Tidemech.Content.Ui;

/// <summary>
/// Whether a shell fired now could strike a civilian vehicle on its way. The shell leaves the
/// robot's muzzle, not the camera, so a car parked beside the robot can stand between the muzzle
/// and a soldier the crosshair lies on; and a car driving on the road can cross the way while the
/// fire control waits and the shell flies. So the way is taken from where the muzzle will be when
/// the shell leaves (the robot turned level towards the aim point, moved on by its own walk) to the aim point, and each
/// civilian vehicle's box, grown by the shell's radius (and beside it the robot's step during the wait), and
/// for a car on the move stretched along its velocity over the wait and the flight, is tested
/// against it. A car whose ball (round its origin, holding its box at any heading, grown and
/// swept the same way) keeps clear of the way is passed over before its box is worked out; each
/// car's collider and agent are looked up once. It allocates nothing in steady play.
/// </summary>
public sealed class LineOfFire
{
    /// <summary>How far beside a car's box a shell still strikes it: its radius and a robot's step while the fire control waits.</summary>
    public const float Clearance = 0.6f;

    /// <summary>How far above a car's roof a shell still strikes it.</summary>
    public const float ShellRadius = 0.3f;

    // The fire control's delay, the shell's speed and a little more: how long the way must stay clear.
    private const float FireDelay = 0.2f;
    private const float ShellSpeed = 50f;
    private const float Margin = 0.3f;
    private static readonly float Sqrt3 = MathF.Sqrt(3f);

    private SceneObject? _robot;
    private SceneObject? _muzzle;
    private SceneObject? _secondMuzzle;
    private Car[] _cars = [];
    private CharacterBody? _body;

    /// <summary>
    /// Whether one of <paramref name="traffic"/> (this frame's civilian vehicles) stands on, or
    /// will cross, the way from the robot's muzzle (either muzzle of a twin cannon) to the aim
    /// point. False with no robot.
    /// </summary>
    public bool CivilianInTheWay(SceneObject? robot, Vector3 aimPoint, IReadOnlyList<traficvehicle> traffic)
    {
        if (robot == null || traffic.Count == 0)
        {
            return false;
        }

        if (robot != _robot)
        {
            FindMuzzles(robot);
        }

        if (_cars.Length < traffic.Count)
        {
            Array.Resize(ref _cars, Math.Max(traffic.Count, _cars.Length * 2));
        }

        // Wherever the fire control turns the robot, each muzzle stays as far from the robot's
        // origin as it is now: the shell's way lies within that much of the line from the robot to
        // the aim point, and its flight is no longer than from that far out.
        Vector3 robotAt = robot.Position;

        // The robot's own step while the fire control waits carries the muzzle on (level).
        if (_body == null || _body.IsDestroyed)
        {
            _body = robot.GetBehaviour<CharacterBody>();
        }

        Vector3 walk = (_body?.Velocity ?? Vector3.Zero) * FireDelay;
        Vector3 step = new(walk.X, 0f, walk.Z);
        float muzzleReach = MathF.Max(Offset(robot, robotAt, _muzzle), Offset(robot, robotAt, _secondMuzzle)) + step.Length();
        float longest = FireDelay + ((Vector3.Distance(robotAt, aimPoint) + muzzleReach) / ShellSpeed) + Margin;
        bool measured = false;
        Shot one = default, two = default;
        bool first = false, second = false;
        for (int i = 0; i < traffic.Count; i++)
        {
            ref Car car = ref _cars[i];
            traficvehicle vehicle = traffic[i];
            if (car.Vehicle != vehicle || car.Box is { IsDestroyed: true })
            {
                Remember(ref car, vehicle);
            }

            if (car.Box == null || !car.Box.IsActiveAndEnabled)
            {
                continue;
            }

            // Most cars are nowhere near the way: the ball round the car, swept along its travel,
            // misses the whole stretch, and neither its box nor the muzzles' ways are worked out.
            Vector3 velocity = car.Agent?.Velocity ?? Vector3.Zero;
            if (!Shot.Near(car.Vehicle.Object.Position, velocity * longest, car.Reach + muzzleReach, robotAt, aimPoint))
            {
                continue;
            }

            if (!measured)
            {
                measured = true;
                first = Way(robot, _muzzle, aimPoint, step, out one);
                second = Way(robot, _secondMuzzle, aimPoint, step, out two);
            }

            car.Box.GetWorldBounds(out Vector3 min, out Vector3 max);
            Vector3 grow = new(Clearance, ShellRadius, Clearance);
            min -= grow;
            max += grow;
            if ((first && one.Meets(min, max, velocity)) || (second && two.Meets(min, max, velocity)))
            {
                return true;
            }
        }

        return false;
    }

    private static float Offset(SceneObject robot, Vector3 robotAt, SceneObject? muzzle)
    {
        if (muzzle == null || muzzle.IsDestroyed || muzzle == robot)
        {
            return 0f;
        }

        // A muzzle on the robot itself stands its scaled local offset away, however the robot turns.
        return muzzle.Parent == robot ? (muzzle.LocalPosition * robot.WorldScale).Length() : Vector3.Distance(muzzle.Position, robotAt);
    }

    private void FindMuzzles(SceneObject robot)
    {
        _robot = robot;
        playercontroller? single = robot.GetBehaviour<playercontroller>();
        playercontroller1? twin = robot.GetBehaviour<playercontroller1>();
        _muzzle = single?.bulletSpawn ?? twin?.bulletSpawn ?? robot;
        _secondMuzzle = twin?.bulletSpawn1;
        _body = null;
    }

    // A car's collider, agent and reach, looked up once while the same car stands at its place in the list.
    private static void Remember(ref Car car, traficvehicle vehicle)
    {
        car.Vehicle = vehicle;
        car.Box = vehicle.GetBehaviour<Collider>();
        car.Agent = vehicle.GetBehaviour<NavAgent>();
        car.Reach = 0f;
        if (car.Box != null)
        {
            // The box turns with the car but keeps its size and its place on the car. Its bounds
            // at any heading stay within a cube round its middle as wide as the ball through the
            // corners of today's bounds, so a ball round the car's origin through that cube's
            // corners holds them whichever way the car turns.
            car.Box.GetWorldBounds(out Vector3 min, out Vector3 max);
            car.Reach = Vector3.Distance((min + max) / 2f, vehicle.Object.Position) + (Vector3.Distance(min, max) / 2f * Sqrt3);
        }
    }

    private static bool Way(SceneObject robot, SceneObject? muzzle, Vector3 aimPoint, Vector3 step, out Shot shot)
    {
        if (muzzle == null || muzzle.IsDestroyed)
        {
            shot = default;
            return false;
        }

        // Where the muzzle will be when the shell leaves: turned to the aim point, and carried on
        // by the robot's own step while the fire control waits.
        Vector3 from = MuzzleWhenFired(robot, muzzle, aimPoint) + step;
        shot = new Shot(from, aimPoint, FireDelay + Vector3.Distance(from, aimPoint) / ShellSpeed + Margin);
        return true;
    }

    private struct Car
    {
        public traficvehicle Vehicle;
        public Collider? Box;
        public NavAgent? Agent;
        public float Reach;
    }

    // One muzzle's way to the aim point and how long it must stay clear.
    private readonly struct Shot(Vector3 from, Vector3 to, float flight)
    {
        // The box's growth at its corner: the farthest a grown box reaches past the car's own.
        private static readonly float GrowReach = new Vector3(Clearance, ShellRadius, Clearance).Length();

        // Whether a ball of the reach round the car, at any point of its travel, and grown as the box is, comes within the segment.
        public static bool Near(Vector3 at, Vector3 travel, float reach, Vector3 from, Vector3 to)
        {
            // The travel's length bounded by the sum of its sides: no root taken for a car far off.
            float within = reach + GrowReach + ((MathF.Abs(travel.X) + MathF.Abs(travel.Y) + MathF.Abs(travel.Z)) / 2f);
            return DistanceSquaredToSegment(at + (travel / 2f), from, to) <= within * within;
        }

        public bool Meets(Vector3 min, Vector3 max, Vector3 velocity)
        {
            Vector3 travel = velocity * flight;
            return SegmentMeetsBox(from, to, Vector3.Min(min, min + travel), Vector3.Max(max, max + travel));
        }
    }

    private static float DistanceSquaredToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float lengthSquared = ab.LengthSquared();
        float t = lengthSquared > 1e-12f ? Math.Clamp(Vector3.Dot(p - a, ab) / lengthSquared, 0f, 1f) : 0f;
        return Vector3.DistanceSquared(p, a + (ab * t));
    }

    /// <summary>Whether the segment from <paramref name="a"/> to <paramref name="b"/> meets the axis-aligned box (slabs).</summary>
    public static bool SegmentMeetsBox(Vector3 a, Vector3 b, Vector3 min, Vector3 max)
    {
        Vector3 d = b - a;
        float enter = 0f;
        float leave = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float start = a[axis];
            float step = d[axis];
            if (MathF.Abs(step) < 1e-6f)
            {
                if (start < min[axis] || start > max[axis])
                {
                    return false;
                }

                continue;
            }

            float t0 = (min[axis] - start) / step;
            float t1 = (max[axis] - start) / step;
            if (t0 > t1)
            {
                (t0, t1) = (t1, t0);
            }

            enter = MathF.Max(enter, t0);
            leave = MathF.Min(leave, t1);
            if (enter > leave)
            {
                return false;
            }
        }

        return true;
    }

    // The fire control turns the robot to the aim point and levels it before the shell leaves.
    private static Vector3 MuzzleWhenFired(SceneObject robot, SceneObject muzzle, Vector3 aimPoint)
    {
        Vector3 local = Vector3.Transform(muzzle.Position - robot.Position, Quaternion.Inverse(robot.Rotation));
        Vector3 flat = aimPoint - robot.Position;
        flat.Y = 0f;
        if (flat.LengthSquared() < 1e-6f)
        {
            return muzzle.Position;
        }

        float yaw = MathF.Atan2(flat.X, flat.Z);
        return robot.Position + Vector3.Transform(local, Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw));
    }
}
