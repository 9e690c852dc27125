using System.Numerics;
using Tidemech.Content.Templates.Behaviours;
using Tidemech.Game.Mission;
using Tidemech.Game.State;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;

namespace Tidemech.Content.Rig;

/// <summary>The pilot's targets: which one it goes for, and whether it sees and can hit it.</summary>
internal sealed partial class MissionPilot
{
    // Filled afresh on each look, kept to spare a list a frame.
    private readonly List<EnemyRagdoll> _soldiers = new();
    private readonly List<carblast> _targets = new();
    private readonly List<traficvehicle> _traffic = new();
    private readonly List<RaycastHit> _sight = new();

    // The target in hand, since when it has held the robot up, and the ones left aside for a while.
    private readonly Dictionary<SceneObject, double> _setAside = new();
    private SceneObject? _current;
    private double _currentSince;
    private int _kills;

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
        // From where the aim ray starts: beside the robot, past what stands behind it.
        Vector3 eye = rig.Object.GetBehaviourInChildren<RayCast>()?.AimOrigin() ?? rig.Object.Position;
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

    private static List<T> Live<T>(Host host, List<T> into) where T : class
    {
        into.Clear();
        host.Scene.FindObjectsOfType(into);
        return into;
    }
}
