using Tidemech.Platform.Rendering;

namespace Tidemech.Tests.Content.Ui;

/// <summary>
/// How a colour looks to a viewer with a full dichromacy, after Machado, Oliveira and Fernandes
/// (2009, severity 1): their matrix on linear RGB. Differences are measured in CIELAB: the hue
/// difference ΔH (what is left of ΔE once lightness and chroma are taken out), the chromatic
/// distance in the a*b* plane, and the WCAG contrast ratio of relative luminances.
/// </summary>
public static class ColourVision
{
    public enum Deficiency
    {
        None,
        Protanopia,
        Deuteranopia,
        Tritanopia,
    }

    private static readonly float[][] Protan =
    {
        new[] { 0.152286f, 1.052583f, -0.204868f },
        new[] { 0.114503f, 0.786281f, 0.099216f },
        new[] { -0.003882f, -0.048116f, 1.051998f },
    };

    private static readonly float[][] Deutan =
    {
        new[] { 0.367322f, 0.860646f, -0.227968f },
        new[] { 0.280085f, 0.672501f, 0.047413f },
        new[] { -0.011820f, 0.042940f, 0.968881f },
    };

    private static readonly float[][] Tritan =
    {
        new[] { 1.255528f, -0.076749f, -0.178779f },
        new[] { -0.078411f, 0.930809f, 0.147602f },
        new[] { 0.004733f, 0.691367f, 0.303900f },
    };

    /// <summary>The colour as the viewer sees it, in linear RGB.</summary>
    public static (double R, double G, double B) Seen(Rgba c, Deficiency d)
    {
        double r = Linear(c.R), g = Linear(c.G), b = Linear(c.B);
        float[][]? m = d switch
        {
            Deficiency.Protanopia => Protan,
            Deficiency.Deuteranopia => Deutan,
            Deficiency.Tritanopia => Tritan,
            _ => null,
        };
        if (m == null)
        {
            return (r, g, b);
        }

        return (Clamp(m[0][0] * r + m[0][1] * g + m[0][2] * b), Clamp(m[1][0] * r + m[1][1] * g + m[1][2] * b), Clamp(m[2][0] * r + m[2][1] * g + m[2][2] * b));
    }

    /// <summary>How far apart two colours are in hue alone, as the viewer sees them (CIELAB ΔH).</summary>
    public static double HueDifference(Rgba x, Rgba y, Deficiency d)
    {
        var (l1, a1, b1) = Lab(Seen(x, d));
        var (l2, a2, b2) = Lab(Seen(y, d));
        double e2 = Sq(l1 - l2) + Sq(a1 - a2) + Sq(b1 - b2);
        double dc = Math.Sqrt(Sq(a1) + Sq(b1)) - Math.Sqrt(Sq(a2) + Sq(b2));
        return Math.Sqrt(Math.Max(0, e2 - Sq(l1 - l2) - Sq(dc)));
    }

    /// <summary>How far apart two colours are in colour, lightness left out (the a*b* plane).</summary>
    public static double ChromaticDistance(Rgba x, Rgba y, Deficiency d)
    {
        var (_, a1, b1) = Lab(Seen(x, d));
        var (_, a2, b2) = Lab(Seen(y, d));
        return Math.Sqrt(Sq(a1 - a2) + Sq(b1 - b2));
    }

    /// <summary>The whole CIELAB difference ΔE*ab, lightness included.</summary>
    public static double Difference(Rgba x, Rgba y, Deficiency d)
    {
        var (l1, a1, b1) = Lab(Seen(x, d));
        var (l2, a2, b2) = Lab(Seen(y, d));
        return Math.Sqrt(Sq(l1 - l2) + Sq(a1 - a2) + Sq(b1 - b2));
    }

    /// <summary>The WCAG contrast ratio of two colours as the viewer sees them, 1 to 21.</summary>
    public static double Contrast(Rgba x, Rgba y, Deficiency d)
    {
        double lx = Luminance(Seen(x, d)), ly = Luminance(Seen(y, d));
        return (Math.Max(lx, ly) + 0.05) / (Math.Min(lx, ly) + 0.05);
    }

    private static double Luminance((double R, double G, double B) c) => 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;

    private static (double L, double A, double B) Lab((double R, double G, double B) c)
    {
        double x = (0.4124 * c.R + 0.3576 * c.G + 0.1805 * c.B) / 0.95047;
        double y = 0.2126 * c.R + 0.7152 * c.G + 0.0722 * c.B;
        double z = (0.0193 * c.R + 0.1192 * c.G + 0.9505 * c.B) / 1.08883;
        double fx = F(x), fy = F(y), fz = F(z);
        return (116 * fy - 16, 500 * (fx - fy), 200 * (fy - fz));
    }

    private static double F(double t) => t > 0.008856 ? Math.Cbrt(t) : 7.787 * t + 16.0 / 116.0;

    private static double Linear(float c) => c <= 0.04045f ? c / 12.92 : Math.Pow((c + 0.055) / 1.055, 2.4);

    private static double Clamp(double v) => Math.Clamp(v, 0.0, 1.0);

    private static double Sq(double v) => v * v;
}
