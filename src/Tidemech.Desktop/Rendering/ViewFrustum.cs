using System.Numerics;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// The volume a perspective camera sees, in the game's world space: four side planes from the
/// vertical field of view and the aspect ratio, and the near and far planes, exactly those the
/// projection clips against. A sphere that lies wholly outside one plane can light no pixel, so
/// skipping it leaves the image unchanged; anything touching the volume counts as seen.
/// </summary>
internal readonly struct ViewFrustum
{
    // Rounding in the plane maths must never drop a shape that touches an edge.
    private const float Slack = 1e-3f;

    private readonly Plane _left;
    private readonly Plane _right;
    private readonly Plane _bottom;
    private readonly Plane _top;
    private readonly Plane _near;
    private readonly Plane _far;

    /// <param name="forward">Unit view direction.</param>
    /// <param name="up">Unit up of the camera, at right angles to <paramref name="forward"/>.</param>
    /// <param name="verticalFov">Vertical field of view in degrees.</param>
    /// <param name="aspect">Width over height of the image.</param>
    public ViewFrustum(Vector3 eye, Vector3 forward, Vector3 up, float verticalFov, float aspect, float near, float far)
    {
        Vector3 side = Vector3.Normalize(Vector3.Cross(up, forward));
        float tanY = MathF.Tan(verticalFov * MathF.PI / 360f);
        float tanX = tanY * aspect;
        _left = Through(eye, forward * tanX + side);
        _right = Through(eye, forward * tanX - side);
        _bottom = Through(eye, forward * tanY + up);
        _top = Through(eye, forward * tanY - up);
        _near = Through(eye + forward * near, forward);
        _far = Through(eye + forward * far, -forward);
    }

    /// <summary>True unless the sphere lies wholly outside one of the six planes.</summary>
    public bool Sees(Vector3 centre, float radius)
    {
        float reach = -radius - Slack;
        return Distance(_left, centre) >= reach
            && Distance(_right, centre) >= reach
            && Distance(_bottom, centre) >= reach
            && Distance(_top, centre) >= reach
            && Distance(_near, centre) >= reach
            && Distance(_far, centre) >= reach;
    }

    /// <summary>
    /// True unless the axis-aligned box (game space) lies wholly outside one of the six planes:
    /// the box's corner furthest into the volume along each plane's normal decides. Tighter than
    /// the box's bounding sphere, which reaches past its corners.
    /// </summary>
    public bool SeesBox(Vector3 low, Vector3 high) =>
        Inside(_left, low, high) && Inside(_right, low, high) && Inside(_bottom, low, high)
        && Inside(_top, low, high) && Inside(_near, low, high) && Inside(_far, low, high);

    private static bool Inside(Plane p, Vector3 low, Vector3 high)
    {
        var corner = new Vector3(p.Normal.X >= 0f ? high.X : low.X, p.Normal.Y >= 0f ? high.Y : low.Y, p.Normal.Z >= 0f ? high.Z : low.Z);
        return Distance(p, corner) >= -Slack;
    }

    /// <summary>A plane through <paramref name="point"/> whose normal points into the volume.</summary>
    private static Plane Through(Vector3 point, Vector3 inward)
    {
        Vector3 n = Vector3.Normalize(inward);
        return new Plane(n, -Vector3.Dot(n, point));
    }

    private static float Distance(Plane p, Vector3 point) => Vector3.Dot(p.Normal, point) + p.D;
}
