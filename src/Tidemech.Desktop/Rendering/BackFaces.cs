using System.Numerics;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// Which triangles face away from the eye, worked out where the corners already stand in the
/// world so the driver is never given them: the renderer culls back faces anyway, but only after
/// it has shaded their corners and set them up. A triangle faces the eye when its corners run
/// anticlockwise seen from there (the renderer's front), the same test the rasteriser makes on
/// screen, since a perspective view keeps which side of a plane the eye is on. Triangles within
/// a hair of edge-on are kept: they cover no pixel either way, and dropping one the rasteriser
/// would have drawn as a sliver could open a hole along an outline.
/// </summary>
internal static class BackFaces
{
    /// <summary>How far past edge-on (as the sine of the angle) a triangle is still kept.</summary>
    public const float EdgeOnTolerance = 1e-3f;

    /// <summary>Whether the triangle a, b, c (anticlockwise is its front) shows its back to <paramref name="eye"/>.</summary>
    public static bool FacesAway(Vector3 a, Vector3 b, Vector3 c, Vector3 eye)
    {
        Vector3 normal = Vector3.Cross(b - a, c - a);
        Vector3 toEye = eye - a;
        float side = Vector3.Dot(normal, toEye);
        return side < 0f && side * side > EdgeOnTolerance * EdgeOnTolerance * normal.LengthSquared() * toEye.LengthSquared();
    }
}
