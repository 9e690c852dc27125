using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.Physics;

namespace Tidemech.Game.Mission;

/// <summary>The aim ray of the camera; the point it last hit is the shared aim point <see cref="target"/>.</summary>
public class RayCast : Behaviour
{
    /// <summary>The last point an aim ray hit; it outlives scene loads, so a new mission starts with the previous aim point.</summary>
    public static Vector3 target;

    private const float RayLength = 100f;

    public void raycassst()
    {
        Vector3 direction = Object.Forward * RayLength;

        // No diagnostic line is drawn: there is no development view to show it in.
        if (Host.Physics.Raycast(Object.Position, direction, out RaycastHit hit))
        {
            target = hit.Point;
        }
    }
}
