using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Navigation;

/// <summary>
/// Walks its object over the walkable grid towards a destination on the XZ plane (its height stays
/// as it is) with a speed, an acceleration (it speeds up from standing and slows down so as to stop
/// at the stopping distance), an angular speed and a stopping distance measured along the path.
/// <see cref="Velocity"/> is exactly zero whenever the agent stands (arrived within the stopping
/// distance, or no path). Setting the same or a nearby destination every frame is cheap: the path is
/// re-planned only when the goal changes cell or the grid was baked again, and a goal that keeps
/// changing cell is re-planned at most once per <see cref="ReplanInterval"/> (the agent follows
/// its last route meanwhile); a new bake is planned round at once. Routes are searched by the
/// world's <see cref="RoutePlanner"/>, which may spread a long search over frames: until it is
/// done the agent follows the route it has (or stands, if it has none). It moves on game time,
/// so at time scale 0 it stands still where it is.
/// </summary>
public sealed class NavAgent : Behaviour
{
    private const float ArriveEpsilon = 1e-4f;

    /// <summary>
    /// Corners the agent's two route lists hold from the start, more than a level's longest
    /// routes have, so following and re-planning never grow them in play.
    /// </summary>
    public const int RouteCapacity = 64;

    private List<Vector3> _corners = new(RouteCapacity);

    // Where the planner writes the route being searched; it changes places with the route followed when done.
    private List<Vector3> _route = new(RouteCapacity);
    private long _ticket;
    private Vector3 _routeGoal;
    private int _nextCorner;
    private float _speed;
    private long _plannedGoalKey;
    private int _plannedVersion = -1;
    private bool _planned;
    private bool _goalIsExact;
    private float _sincePlan;

    public float Speed { get; set; } = 3.5f;

    /// <summary>Units per second squared; 0 or less means the agent reaches its speed at once.</summary>
    public float Acceleration { get; set; } = 8f;

    /// <summary>Degrees per second the agent turns towards its direction of travel (0: it does not turn itself).</summary>
    public float AngularSpeed { get; set; } = 120f;

    public float StoppingDistance { get; set; }

    public float Radius { get; set; } = 0.5f;

    /// <summary>Game seconds that must pass between two plans for a moving goal (0: every cell change).</summary>
    public float ReplanInterval { get; set; } = 0.25f;

    public Vector3 Velocity { get; internal set; }

    public Vector3? Destination { get; private set; }

    public bool HasPath { get; internal set; }

    /// <summary>Paths planned so far; tests read it to see that re-targeting stays cheap.</summary>
    public int PlanCount { get; private set; }

    /// <summary>Path length left to the end of the route (0 without a path).</summary>
    public float RemainingDistance { get; private set; }

    /// <summary>The corners of the current route, the start first.</summary>
    public IReadOnlyList<Vector3> Corners => _corners;

    public void SetDestination(Vector3 destination)
    {
        Destination = destination;
    }

    public void ResetPath()
    {
        DropRequest();
        Destination = null;
        Velocity = Vector3.Zero;
        HasPath = false;
        _planned = false;
        _corners.Clear();
        _speed = 0f;
        RemainingDistance = 0f;
    }

    protected override void OnUpdate()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }

        if (Destination is not Vector3 goal)
        {
            Stand();
            return;
        }

        _sincePlan += dt;
        Vector3 pos = Object.Position;
        Plan(pos, goal);
        if (!HasPath)
        {
            Stand();
            return;
        }

        float remaining = Remaining(pos);
        RemainingDistance = remaining;
        float toStop = remaining - MathF.Max(0f, StoppingDistance);
        if (toStop <= ArriveEpsilon)
        {
            Stand();
            return;
        }

        float desired = Speed;
        if (Acceleration > 0f)
        {
            desired = MathF.Min(desired, MathF.Sqrt(2f * Acceleration * toStop));
            _speed = _speed < desired ? MathF.Min(desired, _speed + Acceleration * dt) : desired;
        }
        else
        {
            _speed = desired;
        }

        float step = _speed * dt;
        bool arrives = step >= toStop - ArriveEpsilon;
        if (arrives)
        {
            step = toStop;
        }

        Vector3 moved = Advance(pos, step);
        Object.Position = moved;
        RemainingDistance = remaining - step;
        if (arrives || step <= 0f)
        {
            Stand();
            return;
        }

        Vector3 v = (moved - pos) / dt;
        v.Y = 0f;
        Velocity = v;
        Turn(v, dt);
    }

    protected override void OnDisabled() => DropRequest();

    private void Stand()
    {
        Velocity = Vector3.Zero;
        _speed = 0f;
    }

    private void Plan(Vector3 pos, Vector3 goal)
    {
        NavigationWorld nav = Host.Navigation;
        nav.EnsureBaked();
        RoutePlanner planner = nav.Planner;
        if (_ticket != 0)
        {
            planner.Work();
            if (_ticket != 0)
            {
                // Still searched: keep to the route there is.
                return;
            }
        }

        long key = nav.CellKey(goal);
        if (_planned && _plannedVersion == nav.Version)
        {
            if (key == _plannedGoalKey)
            {
                // Same goal cell: keep the route, only follow the goal within its cell.
                if (HasPath && _goalIsExact)
                {
                    _corners[^1] = new Vector3(goal.X, _corners[^1].Y, goal.Z);
                }

                return;
            }

            if (_sincePlan < ReplanInterval)
            {
                return;
            }
        }

        PlanCount++;
        _sincePlan = 0f;
        _planned = true;
        _plannedVersion = nav.Version;
        _ticket = planner.Request(this);
        planner.Work();
    }

    /// <summary>Whether the request with this ticket is still wanted.</summary>
    internal bool Awaits(long ticket) => _ticket == ticket && !IsDestroyed;

    /// <summary>The planner's turn for this agent's request: the search starts from here to the destination as they are now.</summary>
    internal void BeginRoute(GridPathfinder finder, int goalSearchRings)
    {
        Vector3 pos = Object.Position;
        _routeGoal = Destination ?? pos;
        _plannedGoalKey = Host.Navigation.CellKey(_routeGoal);
        finder.BeginCorners(pos, _routeGoal, Radius, pos.Y, goalSearchRings, _route);
    }

    /// <summary>The search is done: its route (empty when none was found) becomes the one followed.</summary>
    internal void TakeRoute(bool found)
    {
        _ticket = 0;
        (_corners, _route) = (_route, _corners);
        HasPath = found;
        _nextCorner = 1;
        _goalIsExact = found && MathF.Abs(_corners[^1].X - _routeGoal.X) < 1e-5f && MathF.Abs(_corners[^1].Z - _routeGoal.Z) < 1e-5f;
        if (!found)
        {
            RemainingDistance = 0f;
        }
    }

    /// <summary>Forgets a request not yet done (the agent plans afresh when it next may).</summary>
    internal void DropRequest()
    {
        if (_ticket != 0)
        {
            _ticket = 0;
            _planned = false;
        }
    }

    private float Remaining(Vector3 pos)
    {
        if (_nextCorner >= _corners.Count)
        {
            return 0f;
        }

        float d = FlatDistance(pos, _corners[_nextCorner]);
        for (int i = _nextCorner + 1; i < _corners.Count; i++)
        {
            d += FlatDistance(_corners[i - 1], _corners[i]);
        }

        return d;
    }

    private Vector3 Advance(Vector3 pos, float step)
    {
        var p = new Vector2(pos.X, pos.Z);
        while (step > 0f && _nextCorner < _corners.Count)
        {
            Vector3 c3 = _corners[_nextCorner];
            var c = new Vector2(c3.X, c3.Z);
            float d = Vector2.Distance(p, c);
            if (d <= step)
            {
                p = c;
                step -= d;
                if (_nextCorner < _corners.Count - 1)
                {
                    _nextCorner++;
                }
                else
                {
                    break;
                }
            }
            else
            {
                p += (c - p) * (step / d);
                step = 0f;
            }
        }

        return new Vector3(p.X, pos.Y, p.Y);
    }

    private void Turn(Vector3 velocity, float dt)
    {
        if (AngularSpeed <= 0f || velocity.LengthSquared() < 1e-10f)
        {
            return;
        }

        Vector3 f = Object.Forward;
        float current = MathF.Atan2(f.X, f.Z);
        float target = MathF.Atan2(velocity.X, velocity.Z);
        float delta = target - current;
        delta = MathF.IEEERemainder(delta, 2f * MathF.PI);
        float maxTurn = AngularSpeed * (MathF.PI / 180f) * dt;
        float heading = current + Math.Clamp(delta, -maxTurn, maxTurn);
        Object.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, heading);
    }

    private static float FlatDistance(Vector3 a, Vector3 b)
    {
        float dx = a.X - b.X;
        float dz = a.Z - b.Z;
        return MathF.Sqrt(dx * dx + dz * dz);
    }
}
