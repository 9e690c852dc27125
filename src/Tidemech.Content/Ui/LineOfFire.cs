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
/// against it. It allocates nothing.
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

    private SceneObject? _robot;
    private SceneObject? _muzzle;
    private SceneObject? _secondMuzzle;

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

        return InTheWay(robot, _muzzle, aimPoint, traffic) || InTheWay(robot, _secondMuzzle, aimPoint, traffic);
    }

    private void FindMuzzles(SceneObject robot)
    {
        _robot = robot;
        playercontroller? single = robot.GetBehaviour<playercontroller>();
        playercontroller1? twin = robot.GetBehaviour<playercontroller1>();
        _muzzle = single?.bulletSpawn ?? twin?.bulletSpawn ?? robot;
        _secondMuzzle = twin?.bulletSpawn1;
    }

    private static bool InTheWay(SceneObject robot, SceneObject? muzzle, Vector3 aimPoint, IReadOnlyList<traficvehicle> traffic)
    {
        if (muzzle == null || muzzle.IsDestroyed)
        {
            return false;
        }

        // Where the muzzle will be when the shell leaves: turned to the aim point, and carried on
        // by the robot's own step while the fire control waits.
        Vector3 step = (robot.GetBehaviour<CharacterBody>()?.Velocity ?? Vector3.Zero) * FireDelay;
        Vector3 from = MuzzleWhenFired(robot, muzzle, aimPoint) + new Vector3(step.X, 0f, step.Z);
        float flight = FireDelay + Vector3.Distance(from, aimPoint) / ShellSpeed + Margin;
        for (int i = 0; i < traffic.Count; i++)
        {
            Collider? box = traffic[i].GetBehaviour<Collider>();
            if (box == null || !box.IsActiveAndEnabled)
            {
                continue;
            }

            box.GetWorldBounds(out Vector3 min, out Vector3 max);
            Vector3 grow = new(Clearance, ShellRadius, Clearance);
            min -= grow;
            max += grow;
            Vector3 travel = (traffic[i].GetBehaviour<NavAgent>()?.Velocity ?? Vector3.Zero) * flight;
            min = Vector3.Min(min, min + travel);
            max = Vector3.Max(max, max + travel);
            if (SegmentMeetsBox(from, aimPoint, min, max))
            {
                return true;
            }
        }

        return false;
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
