using Tidemech.Platform.Rendering;

namespace Tidemech.Platform.UI;

/// <summary>
/// A small picture made in code (a map, a chart): <see cref="PixelWidth"/> × <see cref="PixelHeight"/>
/// pixels of four bytes each (red, green, blue, alpha), row 0 at the top, stretched over its box
/// without smoothing. A front end draws it again from its pixels only when <see cref="Version"/> has
/// changed, so a picture that stays as it is costs one upload.
/// </summary>
public sealed class PixelImage : UiElement
{
    public int PixelWidth { get; private set; }

    public int PixelHeight { get; private set; }

    /// <summary>The pixels, row by row, four bytes each.</summary>
    public byte[] Pixels { get; private set; } = Array.Empty<byte>();

    /// <summary>Changes whenever the pixels do.</summary>
    public int Version { get; private set; }

    /// <summary>Tints the whole picture (its alpha fades it).</summary>
    public Rgba Tint { get; set; } = Rgba.White;

    /// <summary>Starts a picture of the given size, every pixel clear.</summary>
    public void Resize(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        PixelWidth = width;
        PixelHeight = height;
        Pixels = new byte[width * height * 4];
        Version++;
    }

    public void SetPixel(int x, int y, Rgba color)
    {
        int at = (y * PixelWidth + x) * 4;
        Pixels[at] = ToByte(color.R);
        Pixels[at + 1] = ToByte(color.G);
        Pixels[at + 2] = ToByte(color.B);
        Pixels[at + 3] = ToByte(color.A);
    }

    public Rgba GetPixel(int x, int y)
    {
        int at = (y * PixelWidth + x) * 4;
        return Rgba.FromBytes(Pixels[at], Pixels[at + 1], Pixels[at + 2], Pixels[at + 3]);
    }

    /// <summary>Says the pixels changed, after a round of <see cref="SetPixel"/>.</summary>
    public void Changed() => Version++;

    private static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f);
}
