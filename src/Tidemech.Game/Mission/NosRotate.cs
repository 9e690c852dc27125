using Tidemech.Platform.Engine;

namespace Tidemech.Game.Mission;

/// <summary>Spins its object 1 degree per frame about its local vertical axis: per frame, not per second, and not scaled by the time scale.</summary>
public class NosRotate : Behaviour
{
    private const float DegreesPerFrame = 1f;

    protected override void OnUpdate()
    {
        Object.Rotate(0f, DegreesPerFrame, 0f);
    }
}
