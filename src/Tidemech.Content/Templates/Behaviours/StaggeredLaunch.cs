using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;

namespace Tidemech.Content.Templates.Behaviours;

/// <summary>
/// Holds a shot at its muzzle, unseen and without a working collider, for <see cref="Delay"/>
/// seconds of game time, then shows it and lets its flight start (the flight takes the aim point
/// when it starts). The twin cannon's second shell leaves this much after its partner, so the two
/// never reach what they hit in the same frame: the partner's burst clears the second shell, and
/// whatever the partner destroyed is gone before the second could count it again.
/// </summary>
public sealed class StaggeredLaunch : Behaviour
{
    public float Delay = 0.1f;

    /// <summary>The flight behaviour, built disabled.</summary>
    public Behaviour Flight = null!;

    /// <summary>The shot's collider, built disabled.</summary>
    public Collider Collider = null!;

    /// <summary>The shot's visible parts, built inactive.</summary>
    public SceneObject[] Looks = Array.Empty<SceneObject>();

    protected override void OnStart() => Invoke(nameof(Launch), Delay);

    private void Launch()
    {
        foreach (SceneObject part in Looks)
        {
            part.SetActive(true);
        }

        Collider.Enabled = true;
        Flight.Enabled = true;
    }
}
