using Tidemech.Platform.Engine;
using Tidemech.Platform.Navigation;

namespace Tidemech.Game.Mission;

/// <summary>Sends its walker's navigation agent to the goal's position once, at start; later moves of the goal are not followed.</summary>
public class Navmovement : Behaviour
{
    public SceneObject goal = null!;

    protected override void OnStart()
    {
        GetBehaviour<NavAgent>()!.SetDestination(goal.Position);
    }
}
