using System.Numerics;
using Tidemech.Platform.Engine;
using Tidemech.Platform.UI;

namespace Tidemech.Content.Ui;

/// <summary>Where a world point lies as the camera sees it, for the marks the HUD puts around the crosshair and at the screen's edge.</summary>
public static class ViewDirection
{
    /// <summary>The reference canvas's width over its height.</summary>
    public const float Aspect = UiSystem.ReferenceWidth / UiSystem.ReferenceHeight;

    /// <summary>The heading of a point seen from <paramref name="from"/>, in degrees clockwise from the camera's level forward (0 ahead, 90 right, ±180 behind).</summary>
    public static float Heading(SceneObject camera, Vector3 from, Vector3 point)
    {
        Vector3 forward = camera.Forward;
        Vector3 flatForward = Vector3.Normalize(new Vector3(forward.X, 0, forward.Z) + new Vector3(0, 0, 1e-6f));
        Vector3 flatRight = new(flatForward.Z, 0, -flatForward.X);
        Vector3 d = point - from;
        return MathF.Atan2(Vector3.Dot(d, flatRight), Vector3.Dot(d, flatForward)) * 180f / MathF.PI;
    }

    /// <summary>
    /// True when the point falls inside the camera's view. Otherwise <paramref name="towards"/> is
    /// the screen direction to it (x right, y down, unit length); a point behind the camera points
    /// to the bottom edge, towards its side.
    /// </summary>
    public static bool OnScreen(SceneObject camera, float fieldOfView, Vector3 point, out Vector2 towards)
    {
        Vector3 d = point - camera.Position;
        float z = Vector3.Dot(d, camera.Forward);
        float x = Vector3.Dot(d, camera.Right);
        float y = Vector3.Dot(d, camera.Up);
        float tanV = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        float tanH = tanV * Aspect;
        if (z > 0.01f && MathF.Abs(x / z) <= tanH && MathF.Abs(y / z) <= tanV)
        {
            towards = Vector2.Zero;
            return true;
        }

        Vector2 screen = z > 0.01f ? new Vector2(x / tanH, -y / tanV) : new Vector2(x / tanH, MathF.Abs(y / tanV) - z);
        towards = screen.LengthSquared() > 1e-8f ? Vector2.Normalize(screen) : new Vector2(0, 1);
        return false;
    }

    /// <summary>
    /// Where a world point falls on the screen, as an offset from the centre in reference pixels
    /// (x right, y down); false, and <paramref name="offset"/> zero, when it is behind the camera.
    /// </summary>
    public static bool Project(SceneObject camera, float fieldOfView, Vector3 point, out Vector2 offset)
    {
        Vector3 d = point - camera.Position;
        float z = Vector3.Dot(d, camera.Forward);
        if (z <= 0.01f)
        {
            offset = Vector2.Zero;
            return false;
        }

        float tanV = MathF.Tan(fieldOfView * 0.5f * MathF.PI / 180f);
        float tanH = tanV * Aspect;
        float x = Vector3.Dot(d, camera.Right) / z / tanH;
        float y = Vector3.Dot(d, camera.Up) / z / tanV;
        offset = new Vector2(x * UiSystem.ReferenceWidth / 2f, -y * UiSystem.ReferenceHeight / 2f);
        return true;
    }

    /// <summary>The point where a direction from the screen's centre meets a box inset from the edges, as an offset from the centre.</summary>
    public static Vector2 EdgePoint(Vector2 towards, float inset)
    {
        float hx = UiSystem.ReferenceWidth / 2f - inset;
        float hy = UiSystem.ReferenceHeight / 2f - inset;
        float sx = MathF.Abs(towards.X) > 1e-6f ? hx / MathF.Abs(towards.X) : float.MaxValue;
        float sy = MathF.Abs(towards.Y) > 1e-6f ? hy / MathF.Abs(towards.Y) : float.MaxValue;
        return towards * MathF.Min(sx, sy);
    }
}
