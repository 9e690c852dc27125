using Raylib_cs;

namespace Tidemech.Desktop.Ui;

/// <summary>
/// The UI font: a bold TTF rasterised large with mipmaps and trilinear filtering so it stays
/// crisp at any size, or raylib's built-in font when no TTF is installed. Needs a window.
/// </summary>
internal sealed class FontSet : IDisposable
{
    public const int BaseSize = 72;

    private static readonly string[] Candidates =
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
        string? path = Candidates.FirstOrDefault(File.Exists);
        if (path != null)
        {
            Font font = Raylib.LoadFontEx(path, BaseSize, Codepoints(), Codepoints().Length);
            if (font.Texture.Id != 0 && font.GlyphCount > 0)
            {
                Raylib.GenTextureMipmaps(ref font.Texture);
                Raylib.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                Font = font;
                _owned = true;
                IsTrueType = true;
                return;
            }
        }

        warn("No TrueType font found; the UI uses raylib's built-in font.");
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
