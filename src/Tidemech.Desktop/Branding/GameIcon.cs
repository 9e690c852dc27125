using System.Numerics;

namespace Tidemech.Desktop.Branding;

/// <summary>
/// The game's icon, painted in code at any size: a robot's head with a glowing visor rising out
/// of a wave, on a rounded tile of sky. Pixels are RGBA, 8 bits a channel, rows top to bottom,
/// straight (not premultiplied) alpha; edges are smoothed by sampling each pixel 4 × 4 times.
/// The same size always gives the same bytes.
/// </summary>
public static class GameIcon
{
    /// <summary>The sizes the window is offered; the system picks the one it needs.</summary>
    public static readonly int[] WindowSizes = { 16, 32, 48, 64, 128, 256 };

    private const int Samples = 4;

    private static readonly Vector3 SkyTop = Rgb(0x2F, 0x6F, 0xD6);
    private static readonly Vector3 SkyLow = Rgb(0x9C, 0xD6, 0xFF);
    private static readonly Vector3 SeaTop = Rgb(0x13, 0x86, 0xA6);
    private static readonly Vector3 SeaLow = Rgb(0x07, 0x2E, 0x52);
    private static readonly Vector3 Foam = Rgb(0xF2, 0xFA, 0xFF);
    private static readonly Vector3 Steel = Rgb(0xCF, 0xD6, 0xDE);
    private static readonly Vector3 SteelShade = Rgb(0x6B, 0x76, 0x84);
    private static readonly Vector3 VisorFrame = Rgb(0x22, 0x2A, 0x36);
    private static readonly Vector3 Visor = Rgb(0xFF, 0x8A, 0x1F);
    private static readonly Vector3 VisorGlow = Rgb(0xFF, 0xE0, 0x8A);

    public static byte[] Paint(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 1);
        var pixels = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                Vector3 colour = Vector3.Zero;
                float cover = 0f;
                for (int sy = 0; sy < Samples; sy++)
                {
                    for (int sx = 0; sx < Samples; sx++)
                    {
                        float u = (x + (sx + 0.5f) / Samples) / size;
                        float v = (y + (sy + 0.5f) / Samples) / size;
                        if (InTile(u, v))
                        {
                            colour += Sample(u, v);
                            cover += 1f;
                        }
                    }
                }

                int at = (y * size + x) * 4;
                if (cover > 0f)
                {
                    colour /= cover;
                    pixels[at] = Byte(colour.X);
                    pixels[at + 1] = Byte(colour.Y);
                    pixels[at + 2] = Byte(colour.Z);
                }

                pixels[at + 3] = Byte(cover / (Samples * Samples));
            }
        }

        return pixels;
    }

    // The rounded tile everything is painted on; outside it the icon is transparent.
    private static bool InTile(float u, float v) => InRoundedBox(u, v, 0.5f, 0.5f, 0.47f, 0.47f, 0.2f);

    private static Vector3 Sample(float u, float v)
    {
        float surface = 0.68f + 0.035f * MathF.Sin((u * 1.6f + 0.1f) * MathF.Tau);
        if (v > surface + 0.03f)
        {
            return Vector3.Lerp(SeaTop, SeaLow, Math.Clamp((v - surface) / (1f - surface), 0f, 1f));
        }

        if (v > surface)
        {
            return Foam;
        }

        // The head: a rounded block with a shaded rim, a visor slit and a short antenna.
        if (InRoundedBox(u, v, 0.5f, 0.49f, 0.25f, 0.2f, 0.08f))
        {
            if (InRoundedBox(u, v, 0.5f, 0.45f, 0.18f, 0.045f, 0.04f))
            {
                float glow = 1f - Math.Clamp(MathF.Abs(v - 0.45f) / 0.045f, 0f, 1f);
                return Vector3.Lerp(Visor, VisorGlow, glow * glow);
            }

            if (InRoundedBox(u, v, 0.5f, 0.45f, 0.205f, 0.07f, 0.06f))
            {
                return VisorFrame;
            }

            bool rim = !InRoundedBox(u, v, 0.5f, 0.49f, 0.22f, 0.17f, 0.06f);
            return rim ? SteelShade : Steel;
        }

        if (InRoundedBox(u, v, 0.62f, 0.245f, 0.012f, 0.05f, 0.006f) || Vector2.Distance(new Vector2(u, v), new Vector2(0.62f, 0.19f)) < 0.03f)
        {
            return SteelShade;
        }

        return Vector3.Lerp(SkyTop, SkyLow, Math.Clamp(v / surface, 0f, 1f));
    }

    private static bool InRoundedBox(float u, float v, float cx, float cy, float halfWidth, float halfHeight, float radius)
    {
        float dx = MathF.Max(MathF.Abs(u - cx) - (halfWidth - radius), 0f);
        float dy = MathF.Max(MathF.Abs(v - cy) - (halfHeight - radius), 0f);
        return MathF.Abs(u - cx) <= halfWidth && MathF.Abs(v - cy) <= halfHeight && dx * dx + dy * dy <= radius * radius;
    }

    private static Vector3 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    private static byte Byte(float value) => (byte)Math.Clamp((int)MathF.Round(value * 255f), 0, 255);
}
