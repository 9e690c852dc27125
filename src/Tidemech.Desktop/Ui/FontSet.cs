using Raylib_cs;

namespace Tidemech.Desktop.Ui;

/// <summary>
/// The UI font: the game's own DejaVu Sans Bold, carried inside the program (so a checkout and
/// every release draw the same letters on every system), rasterised large with mipmaps and
/// trilinear filtering so it stays crisp at any size. Should that fail, a bold TTF installed on
/// the system is used, and without one raylib's built-in font. Needs a window.
/// </summary>
internal sealed class FontSet : IDisposable
{
    /// <summary>The size the glyphs are rasterised at on a display of scale 1; a high-DPI display gets up to twice it.</summary>
    public const int BaseSize = 72;

    /// <summary>The font inside the program (its licence is in THIRD-PARTY-NOTICES).</summary>
    public const string BundledResource = "Tidemech.Desktop.Ui.Fonts.DejaVuSans-Bold.ttf";

    private static readonly string[] SystemFonts =
    {
        "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf",
        "/usr/share/fonts/truetype/noto/NotoSans-Bold.ttf",
        "/Library/Fonts/Arial Bold.ttf",
        "C:\\Windows\\Fonts\\arialbd.ttf",
    };

    private readonly bool _owned;

    public FontSet(Action<string> warn)
    {
        // Text is sized in points; on a high-DPI window each point is several pixels, so the glyphs are made larger.
        int rasterSize = RasterSize(Raylib.GetWindowScaleDPI().X);
        if (TryLoad(rasterSize, out Font font))
        {
            Raylib.GenTextureMipmaps(ref font.Texture);
            Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
            Font = font;
            _owned = true;
            IsTrueType = true;
            return;
        }

        warn("No TrueType font could be loaded; the UI uses raylib's built-in font.");
        Font = Raylib.GetFontDefault();
    }

    public Font Font { get; }

    public bool IsTrueType { get; }

    /// <summary>Letter spacing for a size: the built-in bitmap font needs a little air, the TTF none.</summary>
    public float Spacing(float size) => IsTrueType ? 0f : size / 10f;

    public void Dispose()
    {
        if (_owned)
        {
            Raylib.UnloadFont(Font);
        }
    }

    /// <summary>The bundled font's file, or null when the program was built without it.</summary>
    public static byte[]? BundledFile()
    {
        using Stream? stream = typeof(FontSet).Assembly.GetManifestResourceStream(BundledResource);
        if (stream == null)
        {
            return null;
        }

        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        return bytes;
    }

    /// <summary>The glyphs' size for a display scale: <see cref="BaseSize"/> times the scale, from 1 to 2.</summary>
    public static int RasterSize(float displayScale) =>
        (int)MathF.Round(BaseSize * (float.IsFinite(displayScale) ? Math.Clamp(displayScale, 1f, 2f) : 1f));

    // The bundled font first; the system's only when it cannot be loaded.
    private static bool TryLoad(int size, out Font font)
    {
        if (TryBundled(size, out font))
        {
            return true;
        }

        foreach (string path in SystemFonts)
        {
            if (File.Exists(path) && TryFile(path, size, out font))
            {
                return true;
            }
        }

        return false;
    }

    private static bool TryBundled(int size, out Font font)
    {
        byte[]? file = BundledFile();
        int[] codepoints = Codepoints();
        font = file == null ? default : Raylib.LoadFontFromMemory(".ttf", file, size, codepoints, codepoints.Length);
        return Loaded(font);
    }

    private static bool TryFile(string path, int size, out Font font)
    {
        int[] codepoints = Codepoints();
        font = Raylib.LoadFontEx(path, size, codepoints, codepoints.Length);
        return Loaded(font);
    }

    private static bool Loaded(Font font)
    {
        if (font.Texture.Id != 0 && font.GlyphCount > 0)
        {
            return true;
        }

        if (font.Texture.Id != 0)
        {
            Raylib.UnloadFont(font);
        }

        return false;
    }

    private static int[] Codepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (int c = 160; c < 384; c++)
        {
            list.Add(c);
        }

        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2605, 0x2713, 0x2715 });
        return list.ToArray();
    }
}
