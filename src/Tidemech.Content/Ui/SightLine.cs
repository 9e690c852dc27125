using System.Numerics;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;

namespace Tidemech.Content.Ui;

/// <summary>
/// Whether an objective is hidden from the view: the first solid thing on the line from the camera
/// to the objective's middle is scenery that never moves (a building, a wall, a tree, a rock),
/// not the objective itself. The robot, triggers (water, goals) and anything that moves (soldiers,
/// cars) hide nothing. Casts allocate nothing.
/// </summary>
public static class SightLine
{
    // How many triggers and parts of the robot a view looks past at most.
    private const int MaxSteps = 8;
    private const float StepPast = 0.05f;

    /// <summary>Whether something solid stands between the eye and the objective.</summary>
    public static bool Behind(PhysicsWorld physics, Vector3 eye, ObjectiveMarker objective)
    {
        Vector3 middle = objective.Object.Position + new Vector3(0, objective.Height * 0.45f, 0);
        Vector3 way = middle - eye;
        float length = way.Length();
        if (length < 0.5f)
        {
            return false;
        }

        // Nearest hit after nearest hit: past a trigger or the robot the ray goes on from inside it,
        // where it is not hit again.
        Vector3 direction = way / length;
        Vector3 from = eye;
        float left = length;
        for (int step = 0; step < MaxSteps && physics.Raycast(from, direction, out RaycastHit hit, left); step++)
        {
            Collider collider = hit.Collider;
            if (!collider.IsTrigger && !IsPlayer(collider.Object))
            {
                return collider.IsStatic && !Within(collider.Object, objective.Object);
            }

            float on = hit.Distance + StepPast;
            from += direction * on;
            left -= on;
            if (left <= 0f)
            {
                break;
            }
        }

        return false;
    }

    private static bool IsPlayer(SceneObject obj)
    {
        for (SceneObject? o = obj; o != null; o = o.Parent)
        {
            if (o.Tag == Tags.Player)
            {
                return true;
            }
        }

        return false;
    }

    private static bool Within(SceneObject obj, SceneObject root)
    {
        for (SceneObject? o = obj; o != null; o = o.Parent)
        {
            if (o == root)
            {
                return true;
            }
        }

        return false;
    }
}
