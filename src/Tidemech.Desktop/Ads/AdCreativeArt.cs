using Raylib_cs;

namespace Tidemech.Desktop.Ads;

/// <summary>
/// The picture of a stand-in ad creative, drawn from shapes so no image file is needed: a
/// poster of sky, sun and rolling hills in the product's own colours, with the product's
/// initial on a badge. The same product always gets the same poster.
/// </summary>
internal static class AdCreativeArt
{
    private static readonly (Color Sky, Color Glow, Color Hill, Color Badge)[] Themes =
    {
        (new Color(40, 160, 170, 255), new Color(190, 250, 230, 255), new Color(20, 90, 110, 255), new Color(250, 120, 90, 255)),
        (new Color(230, 130, 60, 255), new Color(255, 230, 150, 255), new Color(120, 70, 40, 255), new Color(60, 110, 200, 255)),
        (new Color(90, 150, 230, 255), new Color(255, 250, 220, 255), new Color(40, 80, 150, 255), new Color(250, 200, 40, 255)),
        (new Color(210, 170, 110, 255), new Color(255, 240, 200, 255), new Color(140, 90, 50, 255), new Color(200, 60, 60, 255)),
        (new Color(60, 50, 110, 255), new Color(255, 220, 120, 255), new Color(30, 25, 60, 255), new Color(250, 200, 80, 255)),
        (new Color(70, 130, 190, 255), new Color(220, 240, 255, 255), new Color(30, 70, 110, 255), new Color(240, 240, 245, 255)),
    };

    public static int ThemeOf(string product) => (int)((uint)StringComparer.Ordinal.GetHashCode(product) % (uint)Themes.Length);

    public static Color BadgeColour(string product) => Themes[ThemeOf(product)].Badge;

    /// <summary>Draws the poster into a screen rectangle; <paramref name="clock"/> drifts the sun so the creative is not still.</summary>
    public static void Draw(string product, Rectangle area, float clock)
    {
        var (sky, glow, hill, badge) = Themes[ThemeOf(product)];
        int x = (int)area.X, y = (int)area.Y, w = (int)area.Width, h = (int)area.Height;
        Raylib.BeginScissorMode(x, y, w, h);
        Raylib.DrawRectangleGradientV(x, y, w, h, sky, glow);
        float sunX = area.X + area.Width * (0.68f + 0.04f * MathF.Sin(clock * 0.5f));
        float sunY = area.Y + area.Height * 0.42f;
        Raylib.DrawCircleGradient((int)sunX, (int)sunY, area.Height * 0.32f, new Color(255, 255, 255, 120), new Color(255, 255, 255, 0));
        Raylib.DrawCircle((int)sunX, (int)sunY, area.Height * 0.13f, new Color(255, 252, 235, 255));
        Hill(area, 0.62f, 0.9f, Shade(hill, 1.35f));
        Hill(area, 0.74f, 1.6f, hill);
        Raylib.DrawRectangle(x, (int)(area.Y + area.Height * 0.86f), w, h, Shade(hill, 0.7f));
        float r = area.Height * 0.16f;
        var centre = new System.Numerics.Vector2(area.X + area.Width * 0.24f, area.Y + area.Height * 0.3f);
        Raylib.DrawCircleV(centre + new System.Numerics.Vector2(0, r * 0.12f), r, new Color(0, 0, 0, 60));
        Raylib.DrawCircleV(centre, r, badge);
        Raylib.DrawCircleLinesV(centre, r * 0.82f, new Color(255, 255, 255, 200));
        Raylib.EndScissorMode();
    }

    public static Color Shade(Color c, float f) =>
        new((byte)Math.Clamp(c.R * f, 0, 255), (byte)Math.Clamp(c.G * f, 0, 255), (byte)Math.Clamp(c.B * f, 0, 255), c.A);

    /// <summary>A band of hill drawn as thin columns following a sum of waves.</summary>
    private static void Hill(Rectangle area, float level, float frequency, Color colour)
    {
        const int columns = 160;
        float step = area.Width / columns;
        for (int i = 0; i < columns; i++)
        {
            float u = (i + 0.5f) / columns;
            float top = area.Y + area.Height * (level - 0.08f * MathF.Sin(u * MathF.Tau * frequency + level * 9f) - 0.04f * MathF.Sin(u * 17f));
            Raylib.DrawRectangleRec(new Rectangle(area.X + i * step, top, step + 1f, area.Y + area.Height - top), colour);
        }
    }
}
