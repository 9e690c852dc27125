using System.Numerics;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;

namespace Tidemech.Game.Mission;

/// <summary>
/// The aim ray of the camera; the point it last hit is the shared aim point <see cref="target"/>.
/// The ray runs along the camera's forward axis (the crosshair) but starts where that axis passes
/// the robot tagged "Player", so nothing standing between the camera and the robot (a tree at the
/// robot's back, a wall behind the camera) takes the aim; with no robot, or the robot behind the
/// camera, it starts at the camera.
/// </summary>
public class RayCast : Behaviour
{
    /// <summary>The last point an aim ray hit; it outlives scene loads, so a new mission starts with the previous aim point.</summary>
    public static Vector3 target;

    private const float RayLength = 100f;

    private SceneObject? robot;

    public void raycassst()
    {
        // No diagnostic line is drawn: there is no development view to show it in.
        if (Cast(out RaycastHit hit))
        {
            target = hit.Point;
        }
    }

    /// <summary>Casts the aim ray without moving the aim point (the crosshair reads it every frame).</summary>
    public bool Cast(out RaycastHit hit)
    {
        Vector3 origin = AimOrigin();
        Vector3 direction = Object.Forward * RayLength;
        return Host.Physics.Raycast(origin, direction, out hit);
    }

    /// <summary>Where the aim ray starts: the point of the camera's forward axis nearest the robot's position.</summary>
    public Vector3 AimOrigin()
    {
        Vector3 eye = Object.Position;
        if (robot == null || robot.IsDestroyed || !robot.ActiveInHierarchy)
        {
            robot = Scene.FindWithTag(Tags.Player);
        }

        if (robot == null)
        {
            return eye;
        }

        Vector3 forward = Object.Forward;
        float depth = Vector3.Dot(robot.Position - eye, forward);
        return depth > 0f ? eye + forward * depth : eye;
    }
}
