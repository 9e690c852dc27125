/*
 * Paints the game icon at each window size and at 512 pixels, then inspects the raw bytes, four
 * per pixel, in place of comparing against a stored picture.
 */
using Tidemech.Desktop.Branding;

namespace Tidemech.Tests.Desktop;

public sealed class GameIconTests
{
    public static TheoryData<int> Sizes() => new(GameIcon.WindowSizes.Append(512));

    [Theory]
    [MemberData(nameof(Sizes))]
    public void TheIconIsARoundedOpaqueTileWithAPictureOnIt(int size)
    {
        byte[] rgba = GameIcon.Paint(size);
        Assert.Equal(size * size * 4, rgba.Length);

        // Rows follow one another without padding, and alpha is the fourth byte of a pixel.
        byte Alpha(int x, int y) => rgba[(y * size + x) * 4 + 3];
        Assert.Equal(0, Alpha(0, 0));
        Assert.Equal(0, Alpha(size - 1, size - 1));
        Assert.Equal(255, Alpha(size / 2, size / 2));

        var colours = new HashSet<int>();
        for (int i = 0; i < rgba.Length; i += 4)
        {
            // Only fully opaque pixels count, so half-transparent edge pixels cannot make a plain
            // tile look like a picture.
            if (rgba[i + 3] == 255)
            {
                colours.Add(rgba[i] << 16 | rgba[i + 1] << 8 | rgba[i + 2]);
            }
        }

        Assert.True(colours.Count >= 4, $"only {colours.Count} colours at {size} px");
    }

    [Fact]
    public void TheSameSizeAlwaysGivesTheSameBytes() => Assert.Equal(GameIcon.Paint(48), GameIcon.Paint(48));

    [Fact]
    public void ANonPositiveSizeIsRefused() => Assert.Throws<ArgumentOutOfRangeException>(() => GameIcon.Paint(0));
}
