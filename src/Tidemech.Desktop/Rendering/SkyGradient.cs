using Tidemech.Platform.Rendering;

namespace Tidemech.Desktop.Rendering;

/// <summary>The sky's colour by elevation: zenith overhead, horizon at eye level, ground just below it.</summary>
public static class SkyGradient
{
    public static Rgba ColourAt(SkyMaterial sky, float elevationDegrees)
    {
        if (elevationDegrees >= 0f)
        {
            float t = MathF.Pow(Math.Clamp(elevationDegrees / 90f, 0f, 1f), 0.6f);
            return Rgba.Lerp(sky.Horizon, sky.Zenith, t);
        }

        return Rgba.Lerp(sky.Horizon, sky.Ground, Math.Clamp(-elevationDegrees / 12f, 0f, 1f));
    }

    /// <summary>The screen row of the horizon for a camera pitched by <paramref name="pitchDegrees"/> (up positive) with a vertical field of view.</summary>
    public static float HorizonRow(float pitchDegrees, float fovDegrees, int screenHeight)
    {
        float half = screenHeight / 2f;
        float tanHalf = MathF.Tan(fovDegrees * MathF.PI / 360f);
        float pitch = Math.Clamp(pitchDegrees, -89f, 89f) * MathF.PI / 180f;
        return half + MathF.Tan(pitch) / tanHalf * half;
    }

    /// <summary>Elevation in degrees seen at a screen row (the inverse of <see cref="HorizonRow"/> for the row's own ray).</summary>
    public static float ElevationAtRow(float row, float pitchDegrees, float fovDegrees, int screenHeight)
    {
        float half = screenHeight / 2f;
        float tanHalf = MathF.Tan(fovDegrees * MathF.PI / 360f);
        float offset = (half - row) / half * tanHalf;
        return pitchDegrees + MathF.Atan(offset) * 180f / MathF.PI;
    }
}
