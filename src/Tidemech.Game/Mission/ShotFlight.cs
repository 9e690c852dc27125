using System.Numerics;

namespace Tidemech.Game.Mission;

/// <summary>The straight, frame-stepped flight shared by the player's shots.</summary>
internal static class ShotFlight
{
    /// <summary>Squared distance below which two positions count as the same point.</summary>
    internal const float SamePointSquared = 9.9999994E-11f;

    /// <summary>Moves at most <paramref name="maxStep"/> towards the target; a step that would pass it lands exactly on it.</summary>
    internal static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxStep)
    {
        Vector3 toTarget = target - current;
        float squared = toTarget.LengthSquared();
        if (squared == 0f || (maxStep >= 0f && squared <= maxStep * maxStep))
        {
            return target;
        }

        float distance = MathF.Sqrt(squared);
        return current + toTarget / distance * maxStep;
    }
}
