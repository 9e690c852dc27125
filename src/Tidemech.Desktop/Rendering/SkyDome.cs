/*
 * Projects fixed directions round the eye to screen points and paints flat shapes there. The
 * constructor works out the cloud layout once, and Draw only reads it. Cloud positions come from
 * the clock passed in, so no state is carried from one frame to the next. The sun is painted
 * first, so clouds crossing it cover it.
 */
using System.Numerics;
using Raylib_cs;
using Tidemech.Platform.Rendering;

namespace Tidemech.Desktop.Rendering;

/// <summary>
/// What hangs in the sky over the gradient: the sun's disc and glow where the sunlight comes
/// from, and a ring of soft clouds fixed in the world that drift slowly round. Drawn in screen
/// space before the 3D view, so everything in the world stands in front of it. Allocates nothing.
/// </summary>
internal sealed class SkyDome
{
    private const int CloudCount = 10;
    /// <summary>
    /// Measured from the eye, so walking never brings the sky nearer; drawn sizes come from the
    /// screen height, not from this distance.
    /// </summary>
    private const float DomeRadius = 800f;
    private const float DriftDegreesPerSecond = 0.6f;

    private readonly (float Azimuth, float Elevation, float Size)[] _clouds = new (float, float, float)[CloudCount];

    public SkyDome()
    {
        for (int i = 0; i < CloudCount; i++)
        {
            // A multiplicative hash that wraps at 32 bits scatters the clouds identically on every
            // run.
            uint h = (uint)(i + 1) * 2654435761u;
            // Each cloud keeps to its own 36° sector with up to 19° of jitter, so neighbours start
            // at least 17° apart. The first gets azimuth 9, elevation 7 and size 1.0.
            _clouds[i] = (i * 36f + (h >> 8) % 20, 6f + (h >> 16) % 14, 0.7f + ((h >> 4) % 8) / 10f);
        }
    }

    public void Draw(RenderSettings settings, Camera3D view, Vector3 eye, Vector3 forward, float clock, int width, int height)
    {
        Vector3 toSun = -Vector3.Normalize(settings.SunDirection);
        // A point behind the camera would still project, mirrored, onto the screen.
        if (Vector3.Dot(toSun, forward) > 0.1f)
        {
            Vector2 at = Raylib.GetWorldToScreenEx(Handedness.ToRaylib(eye + toSun * DomeRadius), view, width, height);
            float r = height * 0.035f;
            Rgba sun = settings.SunColor;
            Raylib.DrawCircleGradient((int)at.X, (int)at.Y, r * 5f, Colors.ToColor(sun.WithAlpha(0.35f)), Colors.ToColor(sun.WithAlpha(0f)));
            Raylib.DrawCircleV(at, r * 1.3f, Colors.ToColor(Rgba.Lerp(sun, Rgba.White, 0.5f).WithAlpha(0.5f)));
            Raylib.DrawCircleV(at, r, Colors.ToColor(Rgba.Lerp(sun, Rgba.White, 0.7f)));
        }

        Rgba tint = Rgba.Lerp(Rgba.White, settings.Sky.Horizon, 0.25f);
        float drift = clock * DriftDegreesPerSecond;
        for (int i = 0; i < CloudCount; i++)
        {
            (float azimuth, float elevation, float size) = _clouds[i];
            // One shared drift keeps the spacing; a full turn takes 360 / 0.6 = 600 seconds.
            float a = (azimuth + drift) * MathF.PI / 180f;
            float e = elevation * MathF.PI / 180f;
            var direction = new Vector3(MathF.Cos(e) * MathF.Sin(a), MathF.Sin(e), MathF.Cos(e) * MathF.Cos(a));
            if (Vector3.Dot(direction, forward) < 0.3f)
            {
                continue;
            }

            Vector2 at = Raylib.GetWorldToScreenEx(Handedness.ToRaylib(eye + direction * DomeRadius), view, width, height);
            float w = height * 0.11f * size;
            Color puff = Colors.ToColor(tint.WithAlpha(0.55f));
            Color shade = Colors.ToColor(Rgba.Lerp(tint, settings.Sky.Zenith, 0.2f).WithAlpha(0.45f));
            // The darker underside goes first and slightly lower, so the three puffs overlap its
            // top.
            Raylib.DrawEllipse((int)at.X, (int)(at.Y + w * 0.12f), w * 1.3f, w * 0.22f, shade);
            Raylib.DrawEllipse((int)(at.X - w * 0.45f), (int)at.Y, w * 0.6f, w * 0.3f, puff);
            Raylib.DrawEllipse((int)(at.X + w * 0.35f), (int)(at.Y - w * 0.05f), w * 0.7f, w * 0.36f, puff);
            Raylib.DrawEllipse((int)at.X, (int)(at.Y - w * 0.18f), w * 0.5f, w * 0.34f, puff);
        }
    }
}
