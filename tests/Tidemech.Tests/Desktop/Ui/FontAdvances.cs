using System.Buffers.Binary;
using Tidemech.Desktop.Ui;

namespace Tidemech.Tests.Desktop.Ui;

/// <summary>
/// How wide a line of the game's UI font is, read from the font file's own advance widths (no
/// window needed): a font size is the font's ascent-to-descent height, as the window library
/// rasterises it, and letters are not spaced apart. The library rounds each advance down, so a
/// line it draws is never wider than this says.
/// </summary>
internal sealed class FontAdvances
{
    private readonly Dictionary<int, int> _advance = new();
    private readonly float _height;
    private readonly int _fallback;

    private FontAdvances(byte[] font)
    {
        var tables = new Dictionary<string, int>();
        int count = U16(font, 4);
        for (int i = 0; i < count; i++)
        {
            int record = 12 + 16 * i;
            tables[System.Text.Encoding.ASCII.GetString(font, record, 4)] = (int)BinaryPrimitives.ReadUInt32BigEndian(font.AsSpan(record + 8));
        }

        int hhea = tables["hhea"];
        _height = (short)U16(font, hhea + 4) - (short)U16(font, hhea + 6);
        int metrics = U16(font, hhea + 34);
        int hmtx = tables["hmtx"];
        foreach (var (codepoint, glyph) in Glyphs(font, tables["cmap"]))
        {
            _advance[codepoint] = U16(font, hmtx + 4 * Math.Min(glyph, metrics - 1));
        }

        _fallback = _advance['?'];
    }

    public static FontAdvances Game { get; } = new(FontSet.BundledFile() ?? throw new InvalidOperationException("The build carries no UI font."));

    /// <summary>The width in pixels of a line at a font size in pixels.</summary>
    public float Width(string text, float size)
    {
        long units = 0;
        foreach (System.Text.Rune rune in text.EnumerateRunes())
        {
            units += _advance.TryGetValue(rune.Value, out int a) ? a : _fallback;
        }

        return units * size / _height;
    }

    private static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at));

    // The Windows Unicode map (format 4) of the font's character map.
    private static IEnumerable<(int Codepoint, int Glyph)> Glyphs(byte[] b, int cmap)
    {
        int sub = -1;
        for (int i = 0; i < U16(b, cmap + 2); i++)
        {
            int record = cmap + 4 + 8 * i;
            if (U16(b, record) == 3 && U16(b, record + 2) == 1)
            {
                sub = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(record + 4));
            }
        }

        int segments = U16(b, sub + 6) / 2;
        int ends = sub + 14;
        int starts = ends + 2 * segments + 2;
        int deltas = starts + 2 * segments;
        int ranges = deltas + 2 * segments;
        for (int s = 0; s < segments; s++)
        {
            int start = U16(b, starts + 2 * s);
            int end = U16(b, ends + 2 * s);
            int delta = (short)U16(b, deltas + 2 * s);
            int range = U16(b, ranges + 2 * s);
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph = range == 0 ? (c + delta) & 0xFFFF : U16(b, ranges + 2 * s + range + 2 * (c - start));
                if (range != 0 && glyph != 0)
                {
                    glyph = (glyph + delta) & 0xFFFF;
                }

                yield return (c, glyph);
            }
        }
    }
}
