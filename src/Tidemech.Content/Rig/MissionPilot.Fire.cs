using System.Numerics;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Input;
using Tidemech.Platform.Navigation;
using Tidemech.Platform.Physics;

namespace Tidemech.Content.Rig;

/// <summary>The pilot's fire control: the camera turned onto the aim point, and a shot only where no civilian and, for the twin cannon, no wall is in its way.</summary>
internal sealed partial class MissionPilot
{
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

        // The fire button's own aim ray: it starts beside the robot, past what stands behind it.
        RayCast? aim = rig.Object.GetBehaviourInChildren<RayCast>();
        if (aim == null || !aim.Cast(out RaycastHit hit) || !IsTargetHit(hit.Collider.Object, target))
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
            Enter(PilotState.SteppingClearOfWall, ClearWallFor);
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

    private static float DistanceToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float t = ab.LengthSquared() > 1e-6f ? Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f) : 0f;
        return Vector3.Distance(p, a + ab * t);
    }
}
