using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Platform.Navigation;

/// <summary>
/// Walks its object over the walkable grid towards a destination with a speed, an acceleration,
/// an angular speed and a stopping distance. <see cref="Velocity"/> is exactly zero whenever the
/// agent stands (arrived within the stopping distance, or no path). Setting the same or a nearby
/// destination every frame is cheap: the path is re-planned only when the goal changes cell or the
/// path is blocked.
/// </summary>
public sealed class NavAgent : Behaviour
{
    public float Speed { get; set; } = 3.5f;

    public float Acceleration { get; set; } = 8f;

    /// <summary>Degrees per second the agent turns towards its direction of travel (0: it does not turn itself).</summary>
    public float AngularSpeed { get; set; } = 120f;

    public float StoppingDistance { get; set; }

    public float Radius { get; set; } = 0.5f;

    public Vector3 Velocity { get; internal set; }

    public Vector3? Destination { get; private set; }

    public bool HasPath { get; internal set; }

    public void SetDestination(Vector3 destination)
    {
        Destination = destination;
    }

    public void ResetPath()
    {
        Destination = null;
        Velocity = Vector3.Zero;
        HasPath = false;
    }
}
