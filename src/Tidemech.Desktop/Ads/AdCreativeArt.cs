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
        (new Color(70, 130, 190, 255), new Color(220, 240, 255, 255), new Color(30, 70, 110, 255), new Color(200, 55, 95, 255)),
    };

    /// <summary>The product's theme, from a hash of its name that is the same in every run (string hash codes differ per process).</summary>
    public static int ThemeOf(string product)
    {
        uint hash = 2166136261u;
        foreach (char c in product)
        {
            hash = (hash ^ c) * 16777619u;
        }

        return (int)(hash % (uint)Themes.Length);
    }

    public static Color BadgeColour(string product) => Themes[ThemeOf(product)].Badge;

    public static int ThemeCount => Themes.Length;

    public static Color BadgeOfTheme(int theme) => Themes[theme].Badge;

    private static readonly Color DarkInk = new(28, 30, 38, 255);

    /// <summary>Text colour that reads best on a background: white or near-black, whichever stands out more.</summary>
    public static Color InkOn(Color background) =>
        Contrast(background, Color.White) >= Contrast(background, DarkInk) ? Color.White : DarkInk;

    /// <summary>How far apart two colours' brightness is, from 1 (the same) to 21 (black on white).</summary>
    public static float Contrast(Color a, Color b)
    {
        float la = Luminance(a), lb = Luminance(b);
        return (MathF.Max(la, lb) + 0.05f) / (MathF.Min(la, lb) + 0.05f);
    }

    /// <summary>Relative brightness from 0 (black) to 1 (white) of the light a colour gives, weighted as the eye sees the channels.</summary>
    public static float Luminance(Color c) => 0.2126f * Linear(c.R) + 0.7152f * Linear(c.G) + 0.0722f * Linear(c.B);

    private static float Linear(byte channel)
    {
        float v = channel / 255f;
        return v <= 0.03928f ? v / 12.92f : MathF.Pow((v + 0.055f) / 1.055f, 2.4f);
    }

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
