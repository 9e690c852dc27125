using System.Numerics;
using Tidemech.Platform.Engine;

namespace Tidemech.Content.Rig;

/// <summary>
/// The ground a level lets the player on: the rectangle inside its edge walls, centred on the
/// object it sits on, <see cref="Size"/> wide along x and deep along z. The edge walls keep out of
/// the ray casts (shots and the aim fly over the map's edge), so the camera rig reads this instead
/// to keep the camera on the player's side of the edge fence.
/// </summary>
public sealed class PlayArea : Behaviour
{
    public Vector2 Size { get; set; }

    /// <summary>
    /// How far a ray from <paramref name="from"/> (inside the area) runs before it comes within
    /// <paramref name="inset"/> of the edge, counted along the ray; up to <paramref name="length"/>.
    /// </summary>
    public float Clearance(Vector3 from, Vector3 direction, float length, float inset)
    {
        Vector3 centre = Object.Position;
        float room = length;
        room = MathF.Min(room, AxisRoom(from.X - centre.X, direction.X, Size.X / 2f - inset));
        room = MathF.Min(room, AxisRoom(from.Z - centre.Z, direction.Z, Size.Y / 2f - inset));
        return MathF.Max(room, 0f);
    }

    /// <summary>The point moved onto the area, <paramref name="inset"/> inside its edge; its height is kept.</summary>
    public Vector3 Clamp(Vector3 point, float inset)
    {
        Vector3 centre = Object.Position;
        float halfX = MathF.Max(Size.X / 2f - inset, 0f);
        float halfZ = MathF.Max(Size.Y / 2f - inset, 0f);
        return new Vector3(
            Math.Clamp(point.X, centre.X - halfX, centre.X + halfX),
            point.Y,
            Math.Clamp(point.Z, centre.Z - halfZ, centre.Z + halfZ));
    }

    public bool Contains(Vector3 point, float inset = 0f)
    {
        Vector3 centre = Object.Position;
        return MathF.Abs(point.X - centre.X) <= Size.X / 2f - inset && MathF.Abs(point.Z - centre.Z) <= Size.Y / 2f - inset;
    }

    private static float AxisRoom(float offset, float direction, float half)
    {
        if (direction > 1e-6f)
        {
            return (half - offset) / direction;
        }

        if (direction < -1e-6f)
        {
            return (-half - offset) / direction;
        }

        return float.PositiveInfinity;
    }
}
